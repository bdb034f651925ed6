/*
 * Drives the popup offer through its life in the main menu and the launcher: which offer index
 * comes up for a player record and clock, how its button and dialog appear, and what follows when
 * the countdown ends. Tests that open the menu set the record, and sometimes the local time,
 * beforehand, because the choice of offer depends on them. Results are read from the shared
 * PopupOfferScript instance. Both classes point BundleCache at the default installed directory in
 * their constructors, before an offer can load.
 */
using Engine;
using Game.Foundation.Data;
using Game.Foundation.Dialog;
using Game.Foundation.Downloads;
using Game.Foundation.Startup;
using Game.Metagame.MainMenu;
using Game.Services.Offers;

namespace Game.Tests.Offers;

/// <summary>The popup offers in the main menu, from the bundles the game ships.</summary>
public sealed class PopupOfferMenuTests : GameFixture
{
    public PopupOfferMenuTests() : base(Start.Menu) => BundleCache.InstalledDirectory = BundleCache.DefaultInstalledDirectory;

    static PopupOfferScript Popup => PopupOfferScript.Instance;

    [Fact]
    public void The_starter_offer_appears_in_the_menu_and_its_button_opens_its_dialog()
    {
        Player(level: 3, maxLevel: 2, golds: 50_000);
        var main = OpenMenu();
        Assert.Equal(0, Popup.OfferPopupIndex);
        var button = Popup.popupButton!;
        Assert.Same(main.popupOffer, button.Root.Transform.Parent);
        Settle(1.6);
        Assert.Equal(1f, button.Root.Transform.LocalScale.X, 3);
        // Entered with no level to start, the menu opens the offer's dialog by itself.
        Assert.True(Popup.model!.IsShown);
        TapOutside();
        Settle();
        Assert.False(Popup.model.IsShown);

        Tap(button.RootButton!);
        Settle();
        Assert.True(Popup.model.IsShown);
        Assert.Contains(Analytics.Events, e => e.Name == "track_click" && (string)e.Values["ButtonName"] == "Popup Button");
        // The dialog has been up twice by now, once by itself and once by the tap, yet the count
        // is 1, so it is not a running total of both.
        Assert.Equal(1, DialogAction.NumDialogShown);

        // Back in the menu with the offer still active, its dialog opens by itself.
        SceneManager.LoadScene(GameScenes.MainScene);
        Host.RunFrames(2);
        Settle();
        Assert.True(Popup.model!.IsShown);
    }

    [Fact]
    public void A_scheduled_offer_counts_down_and_at_zero_leaves_the_menu_then_the_next_is_looked_for()
    {
        SetLocal(new DateTime(2026, 5, 5, 18, 0, 0));
        Player(level: 3, maxLevel: 2, golds: 50_000);
        OpenMenu();
        Assert.Equal(2, Popup.OfferPopupIndex);
        // Slightly over a second, so that a whole one-second tick has passed. From 18:00 about
        // five hours remain, hence a text such as 04:59:5x.
        Seconds(1.05);
        // The menu's own frames have moved the clock a little past the hour's start.
        Assert.StartsWith("04:59:5", Popup.popupButton!.Get<WorldText>("timeText")!.Text);
        Assert.Equal(Popup.popupButton.Get<WorldText>("timeText")!.Text, Popup.popupDialog!.Get<WorldText>("timeText")!.Text);

        // Kept in a local because popupButton is read again at the end for the new button.
        var oldButton = Popup.popupButton.Root;
        // Shortens the five hours to one second, so the next tick ends the offer.
        Popup.timeRemain = 1;
        Seconds(1.05);
        Assert.False(Popup.IsPopupActive);
        Host.RunFrames(1);
        Assert.True(oldButton.IsDestroyed);
        // The search for the next offer waits: there is still none after these 2.5 seconds, and
        // one more second plus three frames bring it.
        Seconds(2.5);
        Assert.False(Popup.IsPopupActive);
        Seconds(1);
        Host.RunFrames(3);
        // Still in the window: the same offer comes back.
        Assert.Equal(2, Popup.OfferPopupIndex);
        Assert.NotNull(Popup.popupButton);
    }

    [Theory]
    [InlineData(7, 0, "Play Level 70 to unlock tier 2")]
    [InlineData(6, 1, "Play Level 130 to unlock tier 3")]
    [InlineData(5, 2, "")]
    public void A_winner_dialog_shows_its_tier_and_footer(int offer, int header, string footer)
    {
        Player(level: 151, maxLevel: 150, golds: 50_000);
        DataManager.Data.HadBuyStarter = true;
        // Each purchase flag moves the choice on by one: with neither set the offer is 5, with the
        // first set it is 6, with both it is 7.
        DataManager.Data.HadBuyAstounding = offer > 5;
        DataManager.Data.HadBuyAmazing = offer > 6;
        OpenMenu();
        Assert.Equal(offer, Popup.OfferPopupIndex);
        var view = Popup.popupDialog!.Root.GetComponent<PopupOfferDialog>()!;
        Assert.Equal(footer, view.footerText!.Text);
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i == header), view.headers.Select(h => h.ActiveSelf));
        Assert.Equal(DataManager.popupConfig.popupCoinReward![offer].ToString("N0"), view.coinsText!.Text);
    }
}

/// <summary>The launcher's offer step, with the bundles the game ships.</summary>
public sealed class LauncherOfferTests : GameFixture
{
    public LauncherOfferTests() => BundleCache.InstalledDirectory = BundleCache.DefaultInstalledDirectory;

    static PopupOfferScript Popup => PopupOfferScript.Instance;

    [Fact]
    public void The_launcher_loads_the_due_offer_before_the_menu()
    {
        GameApp.Register();
        SceneManager.LoadScene(GameScenes.Launcher);
        Frame();
        var launcher = EngineObject.FindFirst<LauncherScript>()!;
        // On a time-out the message lists the launcher's steps, which shows how far it came within
        // 1500 frames.
        Assert.True(FrameUntil(() => SceneManager.ActiveSceneName != GameScenes.Launcher, 1500),
            "the launcher did not finish: " + string.Join(", ", launcher.Steps.Select(s => s.Step)));
        // Checked as soon as the launcher is no longer the active scene, so the offer must have
        // been loaded during the launcher's own steps.
        Assert.True(Popup.IsPopupActive);
        Assert.NotNull(Popup.offerButton);
    }
}
