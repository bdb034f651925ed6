using System.Numerics;
using Engine;
using Game.Foundation.Data;
using Game.Foundation.Dialog;
using Game.Foundation.Startup;
using Game.Foundation.Timing;
using Game.Foundation.Ui;
using Game.LevelPlay;
using Game.LevelPlay.Boards;
using Game.LevelPlay.Rules;
using Game.LevelPlay.Scene;
using Game.Metagame.MainMenu;
using Game.Services.Ads;
using Game.Services.Analytics;
using Game.Services.Notifications;
using Game.Services.Offers;
using Game.Services.Server;
using Game.Services.Social;
using Game.Foundation.Downloads;
using Microsoft.Extensions.Time.Testing;
using Platform.Firebase;
using Platform.Native;
using Platform.Social;

namespace Game.Tests;

/// <summary>What a test class starts with beyond a clean process.</summary>
[Flags]
public enum Start
{
    /// <summary>Clean state, a private data folder, a fake clock, a headless host, the log lines.</summary>
    Clean = 0,
    /// <summary>The record loaded from the (empty) folder, the level scenes registered, the sounds recorded.</summary>
    Level = 1,
    /// <summary>An empty stand-in for the menu scene, so leaving a level loads nothing heavy.</summary>
    MenuStandIn = 2,
    /// <summary>Every scene of the game registered and the services wired, as the app starts.</summary>
    Scenes = 4,
    /// <summary>The game's analytics events recorded (registered as its analytics service).</summary>
    Analytics = 8,
    Flow = Level | MenuStandIn | Analytics,
    Menu = Scenes | Analytics,
}

/// <summary>
/// A clean process for each test: fresh game and SDK stand-in state, a private data folder, one fake clock (behind
/// the game's dates, the SDK's waits and the native host) that <see cref="Frame"/> moves with the frames, a
/// seeded random source, a headless host, and the log lines and sounds of the test.
/// </summary>
public abstract class GameFixture : IDisposable
{
    protected static readonly TimeZoneInfo Plus2 =
        TimeZoneInfo.CreateCustomTimeZone("Test+2", TimeSpan.FromHours(2), "Test+2", "Test+2");

    protected static readonly List<string> OpenedUrls = new();

    protected readonly string Dir;
    protected FakeTimeProvider Clock { get; private set; } = null!;
    protected readonly HeadlessHost Host;
    protected readonly List<(LogLevel Level, string Text)> Logs = new();
    protected readonly List<string> Sounds = new();
    protected readonly RecordingAnalytics Events = new();
    readonly Start start;
    readonly LogLevel consoleLevel;
    readonly Func<System.Diagnostics.ProcessStartInfo, bool> oldLauncher = AppInfo.Launcher;

    protected GameFixture(Start start = Start.Clean)
    {
        this.start = start;
        Dir = Path.Combine(Path.GetTempPath(), "solitaire-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
        AppPaths.SetPersistentDataPath(Dir);
        consoleLevel = Log.ConsoleLevel;
        Log.ConsoleLevel = LogLevel.Error + 1;
        Log.Written += OnLog;
        FirebaseSettings.Reset();
        FirebaseSettings.WriteFiles = false;
        SetClock(new DateTimeOffset(2026, 5, 1, 12, 0, 0, TimeSpan.Zero), TimeZoneInfo.Utc);
        ResetSdk();
        ResetGame();
        Host = new HeadlessHost(450, 800);
        PlayerPrefs.Reload();
        GameRandom.InitState(7);
        if ((start & Start.Analytics) != 0) ServiceLocator.AddService<IAnalyticsManager>(Events);
        if ((start & Start.Level) != 0)
        {
            DataManager.Load(null);
            KnowsTheGame();
            LevelSound.Played += Sounds.Add;
            LevelScenes.Register();
        }
        if ((start & Start.MenuStandIn) != 0)
            SceneManager.Register(GameScenes.MainScene, () => new GameObject("Menu stand-in"));
        if ((start & Start.Scenes) != 0) GameApp.Register();
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        ResetGame();
        OpenedUrls.Clear();
        AppInfo.Launcher = oldLauncher;
        Log.Written -= OnLog;
        Log.ConsoleLevel = consoleLevel;
        Epoch.Clock = TimeProvider.System;
        QV.Internal.SdkTime.Provider = TimeProvider.System;
        FirebaseSettings.Reset();
        NativeHost.Install(new NativeHost());
        PlayerPrefs.Reload();
        AppPaths.SetPersistentDataPath(null);
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }

    // The SDK keeps its plugins, services and main-thread record for the process; start each test as a new one.
    static void ResetSdk()
    {
        foreach (var type in new[]
                 {
                     typeof(QV.PluginManager), typeof(QV.ServiceLocator), typeof(QV.Internal.Thread),
                     typeof(QV.Platform), typeof(QV.FirebaseManager),
                 })
        {
            var reset = type.GetMethod("Reset", System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic |
                                                System.Reflection.BindingFlags.Public, Type.EmptyTypes);
            Assert.NotNull(reset);
            reset!.Invoke(null, null);
        }
    }

    static void ResetGame()
    {
        DataManager.Reset();
        DataManager.ResetSounds();
        ServiceLocator.Reset();
        AnalyticsController.Reset();
        MultiAdsController.Reset();
        PopupOfferScript.Reset();
        Game.Services.Shop.IAPDialog.ResetLatch();
        Game.Foundation.Downloads.BundleCache.Reset();
        // No test reaches the shipped bundles or any server unless it sets up its own.
        Game.Foundation.Downloads.BundleCache.InstalledDirectory = null;
        Platform.Downloads.WebFetch.Reset();
        Platform.Downloads.WebFetch.HandlerFactory = () => new Offline();
        Singleton<NotiManager>.ResetForTests();
        Platform.Notifications.LocalNotifications.Reset();
        GameSettings.Reset();
        FB.Reset();
        FacebookAgent.Reset();
        FacebookScript.Reset();
        FacebookAppEvent.Reset();
        Network.Reset();
        DownloadHelper.Reset();
        DialogAction.Reset();
        DialogAction.NumDialogShown = 0;
        MainNoMap.this_main = null;
        deck.this_deck = null;
        LevelSound.Reset();
        AppInfo.Launcher = psi => { lock (OpenedUrls) OpenedUrls.Add(psi.ArgumentList[0]); return true; };
        // A level test may have pointed the boards at its own folder.
        LevelBoards.Directory = LevelBoards.DefaultDirectory;
        LevelBoards.ClearCache();
    }

    void OnLog(LogLevel level, string text)
    {
        lock (Logs) Logs.Add((level, text));
    }

    protected IReadOnlyList<string> Errors
    {
        get { lock (Logs) return Logs.Where(l => l.Level >= LogLevel.Error).Select(l => l.Text).ToArray(); }
    }

    protected List<string> Warnings(string containing)
    {
        lock (Logs) return Logs.Where(l => l.Level >= LogLevel.Warning && l.Text.Contains(containing)).Select(l => l.Text).ToList();
    }

    // ---- Time ----

    /// <summary>A new fake clock showing this wall-clock reading in the zone (UTC+2 unless given); a fake clock
    /// only moves forward, so each jump in a test makes a new one.</summary>
    protected void SetLocal(DateTime local, TimeZoneInfo? zone = null)
    {
        zone ??= Plus2;
        var utc = TimeZoneInfo.ConvertTimeToUtc(DateTime.SpecifyKind(local, DateTimeKind.Unspecified), zone);
        SetClock(new DateTimeOffset(utc, TimeSpan.Zero), zone);
    }

    void SetClock(DateTimeOffset utc, TimeZoneInfo zone)
    {
        Clock = new FakeTimeProvider(utc);
        Clock.SetLocalTimeZone(zone);
        Epoch.Clock = Clock;
        QV.Internal.SdkTime.Provider = Clock;
        FirebaseSettings.Clock = Clock;
        NativeHost.Install(new NativeHost(Clock));
    }

    /// <summary>One frame; the fake clock moves by the same step and the native host's replies are delivered.</summary>
    protected void Frame()
    {
        Host.RunFrame();
        Clock.Advance(TimeSpan.FromSeconds(Host.Step));
        NativeHost.Current.WaitForDeliveries();
    }

    protected void Frames(int count)
    {
        for (int i = 0; i < count; i++) Frame();
    }

    protected void Seconds(double seconds) => Frames((int)Math.Ceiling(seconds / Host.Step - 1e-6));

    /// <summary>Frames (each moving the fake clock) until the condition holds; false when the frames ran out.</summary>
    protected bool FrameUntil(Func<bool> condition, int maxFrames = 1200)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    protected static double Now => Time.ElapsedPrecise;

    // ---- Save files ----

    protected string SavePath => Path.Combine(Dir, "gamesave.save");
    protected string BackupPath => Path.Combine(Dir, "gamesave.save.bak");

    protected string[] SetAside() => Directory.GetFiles(Dir, "*.unreadable-*").OrderBy(f => f).ToArray();

    protected static void LoadNow()
    {
        int calls = 0;
        DataManager.Load(() => calls++);
        Assert.Equal(1, calls);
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

    /// <summary>A player who has seen the in-level tutorial's steps (all but the more-cards one, whose flag is a rule
    /// of the out-of-cards panels), so that no step holds a level test's taps back; tutorial tests clear the flags.</summary>
    protected static void KnowsTheGame()
    {
        var flags = DataManager.Data.Tutorials;
        for (int i = 1; i < flags.Length; i++) flags[i] = i != deck.StepMoreCard;
    }

    // ---- Taps ----

    /// <summary>Lets every flight and follow-up settle (a level's 1.6 s, a menu's 1.1 s).</summary>
    protected void Settle(double? seconds = null) => Host.RunSeconds(seconds ?? ((start & Start.Level) != 0 ? 1.6 : 1.1));

    /// <summary>A real tap at the centre of a widget, then one frame.</summary>
    protected void Tap(Component widget)
    {
        Host.TapWorld(widget.Transform.Position);
        Host.RunFrames(1);
    }

    protected void Tap(GameObject widget) => Tap(widget.Transform);

    /// <summary>A tap on a board card (no extra frame).</summary>
    protected void Tap(card c) => Host.TapWorld(c.Transform.Position with { Z = 0 });

    /// <summary>A tap on the dimming panel, far from any dialog box.</summary>
    protected void TapOutside()
    {
        Host.Tap(new Vector2(10, 10));
        Host.RunFrames(1);
    }

    protected static MenuButton Button(PanelDialog dialog, string name) =>
        dialog.dialog!.GetComponentsInChildren<MenuButton>(true).Single(b => b.GameObject.Name == name);

    protected static MenuButton Button(GameObject root, string name) =>
        root.GetComponentsInChildren<MenuButton>(true).Single(b => b.GameObject.Name == name);

    // ---- The menu ----

    protected MainNoMap OpenMenu()
    {
        SceneManager.LoadScene(GameScenes.MainScene);
        Host.RunFrames(2);
        Assert.Equal(GameScenes.MainScene, SceneManager.ActiveSceneName);
        Host.RunSeconds(1.1);
        return MainNoMap.this_main!;
    }

    // ---- A level ----

    /// <summary>Plays a hand-made board as a level of area 1 (the only level of a private area file).</summary>
    protected void UseBoard(LevelBoard board, int level = 1)
    {
        board.level = level;
        var dir = Path.Combine(Dir, "Levels");
        Directory.CreateDirectory(dir);
        var area = new AreaBoards { area = 1, levels = [board] };
        var json = System.Text.Json.JsonSerializer.Serialize(area, new System.Text.Json.JsonSerializerOptions
        {
            Converters = { new System.Text.Json.Serialization.JsonStringEnumConverter() },
        });
        File.WriteAllText(Path.Combine(dir, "area_1.json"), json);
        LevelBoards.Directory = dir;
        LevelBoards.ClearCache();
    }

    protected static BoardCardData CardAt(int id, float x, float y, float z, int suit, int rank, CardType type = CardType.normal) => new()
    {
        id = id, x = x, y = y, z = z,
        card_suit_selected = suit, card_rank_selected = rank, my_setup_selected = MySetup.manual, card_type_selected = type,
        overlap_small = BoardLayout.DefaultOverlapPoints.Select(p => new[] { p.X, p.Y }).ToArray(),
        small_radius = BoardLayout.DefaultSmallRadius, big_radius = BoardLayout.DefaultBigRadius,
    };

    protected static LevelBoard Board(int stock, int[] firstRanks, int[] firstSuits, params BoardCardData[] cards) => new()
    {
        level = 1,
        name = "test",
        settings = new LevelScript { totalCard = stock, firstRankList = firstRanks, firstSuitList = firstSuits },
        cards = [.. cards],
    };

    protected static deck Deck => deck.this_deck ?? throw new InvalidOperationException("no level scene");

    protected static PlaySceneScript Play => Deck.playScene!;
    protected static Game.LevelPlay.Ending.end_screen Screen => Deck.my_end_screen!;

    /// <summary>Loads the level's area scene and waits until the first pile card has landed.</summary>
    protected deck StartLevel(int level, int seed = 11)
    {
        DataManager.Data.CurrentLevel = level;
        GameRandom.InitState(seed);
        SceneManager.LoadScene(LevelBoards.SceneName(LevelBoards.AreaOfLevel(level)));
        Host.RunFrames(1);
        Assert.True(Host.RunUntil(() => deck.this_deck is { game_started: true, player_can_move: true }, 900), "the level did not start");
        return Deck;
    }

    protected void TapStock() => Host.TapWorld(Deck.Transform.Position);

    /// <summary>A tap on the undo button (offered from the undo level on, or on a hard replay, once there is a move);
    /// true when the pointer delivered it to the button.</summary>
    protected bool TapUndo()
    {
        var button = Deck.undo_button!;
        GameObject? reached = null;
        void OnTapped(GameObject go) => reached ??= go;
        Input.Tapped += OnTapped;
        Host.TapWorld(button.Transform.Position with { Z = 0 });
        Input.Tapped -= OnTapped;
        return reached == button.GameObject;
    }

    /// <summary>Draws until only the pile card is left, with the more-cards step done so the panels show.</summary>
    protected deck EmptyStock(int level)
    {
        DataManager.Data.Tutorials[deck.StepMoreCard] = true;
        var d = StartLevel(level);
        for (int i = 0; i < 100 && d.deck_card_left > 1; i++)
        {
            TapStock();
            Settle(0.8);
        }
        Assert.Equal(1, d.deck_card_left);
        Settle(1.6);
        return d;
    }

    /// <summary>The free board cards the pile card takes, in board order.</summary>
    protected static List<card> Playable(deck d) =>
        d.cards_on_board.Where(c => c.This_card_is_free() && TakeRule.Decide(c.AsTapCard(), d.selected_card.Value, default) == TapOutcome.Take).ToList();

    protected static List<card> FreeCards(deck d) => d.cards_on_board.Where(c => c.This_card_is_free()).ToList();

    /// <summary>What an undo must restore: board, pile, stock position and coins.</summary>
    protected static string Snapshot(deck d)
    {
        var board = string.Join(",", d.cards_on_board.Select(c => $"{c.my_suit}/{c.my_rank}:{(c.GameObject.ActiveSelf ? 1 : 0)}{(c.face_up ? "u" : "d")}"));
        var pile = string.Join(",", d.target_deck_cards.Select(c => $"{c.card_type_selected}{c.suit}/{c.rank}"));
        var stock = string.Join(",", d.deck_cards.Select(c => $"{c.suit}/{c.rank}"));
        return $"board[{board}] pile[{pile}] top[{d.current_deck_card.card_type_selected}{d.current_deck_card.suit}/{d.current_deck_card.rank}] " +
               $"stock[{stock}] pos {d.current_deck_position} left {d.deck_card_left} onboard {d.current_total_card_on_board} " +
               $"coins {DataManager.Data.Golds} score {d.current_score} credit {d.playScene!.CreditCollect} stars {d.playScene.StarPoint}";
    }

    // ---- Analytics ----

    protected RecordingAnalytics Analytics => Events;

    protected List<Dictionary<string, object>> EventsNamed(string name) =>
        Events.Events.Where(e => e.Name == name).Select(e => e.Values).ToList();
}

/// <summary>The network of a test that sets none up: every request fails at once.</summary>
public sealed class Offline : HttpMessageHandler
{
    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
        throw new HttpRequestException("no network in this test");
}

/// <summary>Records the game's analytics events.</summary>
public sealed class RecordingAnalytics : IAnalyticsManager
{
    public readonly List<(string Name, Dictionary<string, object> Values)> Events = new();

    public void Init(Action callback) => callback();

    public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object>> parameters) =>
        Events.Add((name, parameters.ToDictionary(p => p.Key, p => p.Value)));

    public IEnumerable<string> Names => Events.Select(e => e.Name);

    /// <summary>The conversion events, apart from the game events.</summary>
    public readonly List<string> Conversions = new();

    public void TrackConversion(string eventName) => Conversions.Add(eventName);
}
