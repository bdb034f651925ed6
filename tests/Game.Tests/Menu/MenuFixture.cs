/*
 * Prepares the process-wide state that a menu test runs on and puts it back afterwards. The
 * constructor swaps in a temporary data folder, a fake clock and a recording URL launcher, resets
 * the static game classes, then registers the analytics recorder, creates the headless host and
 * registers the scenes. A test fills the record with Player, opens the menu with OpenMenu and
 * drives it through the tap helpers, which run frames so that input takes effect. Dispose undoes
 * the swaps, because the statics would otherwise carry over into the next test.
 */
using System.Numerics;
using Engine;
using Microsoft.Extensions.Time.Testing;
using Game.Foundation.Data;
using Game.Foundation.Dialog;
using Game.Foundation.Startup;
using Game.Foundation.Timing;
using Game.Foundation.Ui;
using Game.Metagame.MainMenu;
using Game.Services.Ads;
using Game.Services.Analytics;
using Game.Services.Offers;

namespace Game.Tests.Menu;

/// <summary>Records the game's analytics events.</summary>
public sealed class RecordingAnalytics : IAnalyticsManager
{
    public readonly List<(string Name, Dictionary<string, object> Values)> Events = new();

    /// <summary>
    /// Calls back at once, so code waiting for analytics to start goes on within the same call.
    /// </summary>
    public void Init(Action callback) => callback();

    /// <summary>
    /// Copies the parameters into a dictionary for lookup by key; a key given twice in one event
    /// throws here.
    /// </summary>
    public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object>> parameters) =>
        Events.Add((name, parameters.ToDictionary(p => p.Key, p => p.Value)));

    public IEnumerable<string> Names => Events.Select(e => e.Name);
}

/// <summary>A fresh process for each test: a headless host, a private data folder, a fixed local clock and clean
/// game state, with the menu scene registered.</summary>
public abstract class MenuFixture : IDisposable
{
    protected readonly string Dir;
    protected readonly FakeTimeProvider Clock = new(new DateTimeOffset(2026, 5, 1, 12, 0, 0, TimeSpan.Zero));
    protected readonly HeadlessHost Host;
    protected readonly RecordingAnalytics Analytics = new();
    protected static readonly List<string> OpenedUrls = new();
    readonly TimeProvider oldClock;
    /// <summary>
    /// A field initializer runs before the constructor body, so this holds the launcher from before
    /// ResetGame replaces it.
    /// </summary>
    readonly Func<System.Diagnostics.ProcessStartInfo, bool> oldLauncher = AppInfo.Launcher;
    readonly LogLevel consoleLevel;

    protected MenuFixture()
    {
        Dir = Path.Combine(Path.GetTempPath(), "solitaire-menu-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
        AppPaths.SetPersistentDataPath(Dir);
        consoleLevel = Log.ConsoleLevel;
        Log.ConsoleLevel = LogLevel.Error + 1;
        oldClock = Epoch.Clock;
        // Pins the local zone to UTC, so the calendar date the game works out does not depend on
        // the machine running the tests.
        Clock.SetLocalTimeZone(TimeZoneInfo.Utc);
        Epoch.Clock = Clock;
        // Must come before AddService: ResetGame resets the service locator, which would undo the
        // registration.
        ResetGame();
        ServiceLocator.AddService<IAnalyticsManager>(Analytics);
        Host = new HeadlessHost(450, 800);
        GameApp.Register();
    }

    static void ResetGame()
    {
        DataManager.Reset();
        ServiceLocator.Reset();
        AnalyticsController.Reset();
        MultiAdsController.Reset();
        PopupOfferScript.Reset();
        DialogAction.Reset();
        // Notes the first process argument, the URL, and reports success without starting a
        // browser. The list is static, hence the lock.
        AppInfo.Launcher = psi => { lock (OpenedUrls) OpenedUrls.Add(psi.ArgumentList[0]); return true; };
        DialogAction.NumDialogShown = 0;
        MainNoMap.this_main = null;
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        // ResetGame installs the recording launcher again, so the old launcher can be restored
        // only after this call.
        ResetGame();
        OpenedUrls.Clear();
        AppInfo.Launcher = oldLauncher;
        Epoch.Clock = oldClock;
        Log.ConsoleLevel = consoleLevel;
        AppPaths.SetPersistentDataPath(null);
        // A file still in use raises IOException, which is ignored so that cleanup does not fail a
        // test; other exception types still surface.
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }

    /// <summary>A player with every array of the record in place, as the save load leaves it.</summary>
    protected static void Player(int level = 1, int maxLevel = 0, int golds = 0, int tickets = 0)
    {
        var d = DataManager.Data;
        var c = DataManager.dataConfig;
        d.levelStars = new int[c.totalLevel];
        d.replayHardness = new int[c.totalLevel];
        d.Tutorials = new bool[20];
        d.factoryUnlock = new bool[c.totalFactory];
        d.GotLucky = new bool[c.totalFactory];
        d.HadBuySchedulePopup = new int[8];
        d.IAmNew = true;
        d.CurrentLevel = level;
        d.MaxLevel = maxLevel;
        d.Golds = golds;
        d.FreeTicket = tickets;
        int now = Epoch.CurrentSeconds;
        d.timeBonusCoinBegin = now;
        d.hourlyBonusBegin = now;
    }

    protected MainNoMap OpenMenu()
    {
        // The load is given two frames to take effect before the scene name is checked, then a
        // further 1.1 seconds pass before the menu is handed out.
        SceneManager.LoadScene(GameScenes.MainScene);
        Host.RunFrames(2);
        Assert.Equal(GameScenes.MainScene, SceneManager.ActiveSceneName);
        Host.RunSeconds(1.1);
        return MainNoMap.this_main!;
    }

    protected void Settle() => Host.RunSeconds(1.1);

    /// <summary>A real tap at the centre of a widget.</summary>
    protected void Tap(Component widget)
    {
        Host.TapWorld(widget.Transform.Position);
        Host.RunFrames(1);
    }

    protected void Tap(GameObject widget) => Tap(widget.Transform);

    /// <summary>A tap on the dimming panel, far from any dialog box.</summary>
    protected void TapOutside()
    {
        Host.Tap(new Vector2(10, 10));
        Host.RunFrames(1);
    }

    /// <summary>
    /// Searches inactive objects too; Single throws when no button, or more than one, has the name.
    /// </summary>
    protected static MenuButton Button(PanelDialog dialog, string name) =>
        dialog.dialog!.GetComponentsInChildren<MenuButton>(true).Single(b => b.GameObject.Name == name);

    protected static MenuButton Button(GameObject root, string name) =>
        root.GetComponentsInChildren<MenuButton>(true).Single(b => b.GameObject.Name == name);
}
