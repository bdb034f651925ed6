/*
 * Plays the rewarded video flow in a real window whose frames the tests step by hand. OutOfCards
 * starts the services, loads the level and draws the stock down until the offer panel shows; each
 * test then presses the panel's button and runs frames between its checks of the overlay, the
 * messages and the card count. Game, SDK and ad state is static, so the constructor and Dispose
 * both reset it. Watches takes the place of analytics and writes into the list that the tests
 * compare at the end.
 */
using System.Diagnostics;
using Desktop.Host;
using Engine;
using Game;
using Game.Foundation.Data;
using Game.Foundation.Startup;
using Game.LevelPlay;
using Game.LevelPlay.Boards;
using Game.Services.Ads;
using Platform.Native;
using Platform.Native.Networks;
using Xunit.Abstractions;

namespace Desktop.Tests.App;

/// <summary>A player out of cards on level 3 asks for the three more cards in the window: the rewarded video comes
/// from the simulated networks and pays only when it has run to the end.</summary>
public sealed class RewardedVideoWindowTests : IDisposable
{
    readonly ITestOutputHelper output;
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "solitaire-video-" + Guid.NewGuid().ToString("N"));
    readonly string shots = Path.Combine(AppContext.BaseDirectory, "TestResults");
    readonly List<string> watches = new();

    public RewardedVideoWindowTests(ITestOutputHelper output)
    {
        this.output = output;
        Directory.CreateDirectory(dataDir);
        Directory.CreateDirectory(shots);
        AppPaths.SetPersistentDataPath(dataDir);
        Log.ConsoleLevel = LogLevel.Error;
        ResetSdk();
        ResetGame();
        // A new native host drops the settings made on the previous one, such as the NoFill flag
        // that a test puts on its ad networks.
        NativeHost.Install(new NativeHost());
        AdOverlay.Reset();
    }

    static void ResetGame()
    {
        AdOverlay.Reset();
        ServiceLocator.Reset();
        Game.Services.Analytics.AnalyticsController.Reset();
        MultiAdsController.Reset();
        DataManager.Reset();
        Game.Foundation.Dialog.DialogAction.Reset();
        Game.Foundation.Dialog.DialogAction.NumDialogShown = 0;
        deck.this_deck = null;
    }

    public void Dispose()
    {
        ResetGame();
        ResetSdk();
        NativeHost.Install(new NativeHost());
        AppPaths.SetPersistentDataPath(null);
        Log.ConsoleLevel = LogLevel.Info;
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    static void ResetSdk()
    {
        foreach (var type in new[] { typeof(QV.PluginManager), typeof(QV.ServiceLocator), typeof(QV.Internal.Thread), typeof(QV.Platform) })
        {
            // Reflection reaches a static Reset without parameters whether or not it is public; a
            // type that has none is passed over.
            var reset = type.GetMethod("Reset", System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic |
                                                System.Reflection.BindingFlags.Public, Type.EmptyTypes);
            reset?.Invoke(null, null);
        }
    }

    /// <summary>
    /// Steps the game until the condition holds and reports whether it did. The condition is tested
    /// before each frame, so one that is already true costs no frame, and once more after the
    /// deadline.
    /// </summary>
    static bool RunUntil(WindowHost host, Func<bool> condition, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (condition()) return true;
            host.RunFrame();
            Thread.Sleep(1);
        }
        return condition();
    }

    /// <summary>
    /// A condition that is never true makes the loop last the whole time.
    /// </summary>
    static void RunFor(WindowHost host, double seconds) => RunUntil(host, () => false, seconds);

    /// <summary>Level 3 with the ads service started and the stock drawn down to its last card.</summary>
    deck OutOfCards(WindowHost host)
    {
        // Services are registered and initialized before the scene loads, and the save is adjusted
        // after Load, which would otherwise supply its own level and tutorial values.
        GameApp.Register();
        ServiceLocator.AddService<Game.Services.Analytics.IAnalyticsManager>(new Watches(watches));
        QV.PluginManager.InitializePlugins();
        ServiceLocator.AddService<IMultiAdsManager>(new MultiAdsManager());
        ServiceLocator.GetService<IMultiAdsManager>().Initialize();
        DataManager.Load(null);
        // A player who has seen the tutorial: no step holds the stock back.
        Array.Fill(DataManager.Data.Tutorials, true);
        DataManager.Data.CurrentLevel = 3;
        DataManager.Data.MaxLevel = 2;
        SceneManager.LoadScene(LevelBoards.SceneName(LevelBoards.AreaOfLevel(3)));
        // The pattern is also false while this_deck is null, so waiting can begin before the scene
        // has built the deck.
        Assert.True(RunUntil(host, () => deck.this_deck is { game_started: true, player_can_move: true }, 20), "the level did not start");
        var d = deck.this_deck!;
        // The cap of 100 taps, about 50 s, turns a stock that never runs down into a failed panel
        // check instead of an endless loop.
        for (int i = 0; i < 100 && d.deck_card_left > 1; i++)
        {
            d.OnStockTapped();
            RunFor(host, 0.5);
        }
        Assert.True(RunUntil(host, () => d.freeThreeCardButton!.Shown, 10), "the three more cards panel did not show");
        RunFor(host, 1);
        return d;
    }

    string Shot(WindowHost host, string name)
    {
        var path = Path.Combine(shots, name);
        // The picture is saved and its path logged before the colour check, so a failed check
        // still leaves a file to look at. More than 50 colours rules out a blank or
        // single-coloured frame.
        var shot = host.Capture(path);
        output.WriteLine("screenshot: " + path);
        Assert.True(shot.DistinctColours > 50, $"{name}: only {shot.DistinctColours} colours");
        return path;
    }

    [WindowFact]
    public void The_three_cards_come_only_after_the_video_has_run_to_the_end()
    {
        using var host = new WindowHost(450, 800, "video", paced: false);
        var d = OutOfCards(host);
        Shot(host, "video-0-out-of-cards.png");
        var ads = ServiceLocator.GetService<IMultiAdsManager>();
        // A load needs frames to complete, so the button is pressed only once a video is ready.
        Assert.True(RunUntil(host, ads.IsRewardedVideoAvailable, 10), "no rewarded video loaded");

        // Closed early: nothing is paid and the panel stays.
        int left = d.deck_card_left;
        d.freeThreeCardButton!.Click_me();
        Assert.True(RunUntil(host, () => AdOverlay.IsShowing, 5), "no video on screen");
        RunFor(host, 1.5);
        Shot(host, "video-1-countdown.png");
        // Guards the premise of this half: the countdown must still be running, or closing would
        // count as a full watch.
        Assert.True(AdOverlay.Current!.SecondsLeft > 0);
        AdOverlay.Close();
        Assert.True(RunUntil(host, () => d.descriptionOK!.Text == deck.CancelVideoText, 5), "no cancel message");
        RunFor(host, 0.7);
        Shot(host, "video-2-closed-early.png");
        Assert.Equal(left, d.deck_card_left);
        Assert.True(d.isShowFreeThreeCard);
        // Dismisses the cancel message before the panel's button is pressed a second time.
        d.OnOKButtonClicked();
        RunFor(host, 0.7);

        // Watched to the end: the close button pays the three cards.
        Assert.True(RunUntil(host, ads.IsRewardedVideoAvailable, 10), "no second video loaded");
        d.freeThreeCardButton!.Click_me();
        Assert.True(RunUntil(host, () => AdOverlay.IsShowing, 5), "no video on screen");
        // Current may be null between videos, and the pattern then simply does not match.
        Assert.True(RunUntil(host, () => AdOverlay.Current is { SecondsLeft: 0 }, 10));
        RunFor(host, 0.2);
        Shot(host, "video-3-reward-earned.png");
        // Reaching zero pays nothing yet; the cards come after Close. With 1 card left, the count
        // stays 1 here and must become 4 below.
        Assert.Equal(left, d.deck_card_left);
        AdOverlay.Close();
        Assert.True(RunUntil(host, () => d.deck_card_left == left + 3, 5), "the three cards did not come");
        RunFor(host, 1);
        Shot(host, "video-4-three-cards.png");
        // The first video accounts for the first pair and the second for the other. Comparing the
        // whole list also catches a repeated or misplaced event.
        Assert.Equal(["watch_show", "watch_cancel", "watch_show", "watch_done"], watches);
    }

    [WindowFact]
    public void With_no_network_able_to_fill_the_player_is_told_after_the_wait_and_plays_on()
    {
        // Set before OutOfCards starts the ads service, so that even the first load request finds
        // nothing.
        NativeHost.Current.AdNetworks.ForAll(s => s.NoFill = true);
        using var host = new WindowHost(450, 800, "no video", paced: false);
        var d = OutOfCards(host);
        int left = d.deck_card_left;
        // Timing starts before the press. The waiting panel must be up after 1.5 s, and a message
        // within 3.4 s would mean the player was refused without the wait.
        var asked = Stopwatch.StartNew();
        d.freeThreeCardButton!.Click_me();
        RunFor(host, 1.5);
        Shot(host, "novideo-1-waiting.png");
        Assert.True(d.playScene!.waitingPanel!.ActiveSelf);
        Assert.True(RunUntil(host, () => d.descriptionOK!.Text == deck.NoVideoText, 20));
        Assert.True(asked.Elapsed.TotalSeconds > 3.4, $"the message came after {asked.Elapsed.TotalSeconds:F1} s");
        RunFor(host, 0.7);
        Shot(host, "novideo-2-message.png");
        Assert.False(AdOverlay.IsShowing);
        Assert.Equal(left, d.deck_card_left);
        d.OnOKButtonClicked();
        RunFor(host, 0.7);
        Assert.False(DataManager.IsShowDialog);
        // No video was shown, so no watch event may be logged, not even a cancel.
        Assert.Empty(watches);
    }

    /// <summary>The results of the "track_watch" events.</summary>
    sealed class Watches(List<string> results) : Game.Services.Analytics.IAnalyticsManager
    {
        /// <summary>
        /// Calls back at once, so nothing that waits for analytics is held up.
        /// </summary>
        public void Init(Action callback) => callback();

        public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object>> parameters)
        {
            // Single throws unless the event has exactly one "Result", and the cast throws unless
            // it is a string.
            if (name == "track_watch") results.Add((string)parameters.Single(p => p.Key == "Result").Value);
        }
    }
}
