/*
 * Drives the options dialog and the rating dialog with taps and checks what they leave in the
 * record, in the analytics events and in the list of opened URLs. The rating tests start from
 * OpenRate, which shows the dialog directly and so skips the rule for when it is due. From there a
 * full rating goes to the store page, a lower one turns the same dialog into a suggestion form
 * sent by mail, and a tap outside closes it with nothing recorded.
 */
using Game.Foundation.Data;
using Game.Foundation.Dialog;
using Game.Foundation.Ui;
using Game.Metagame.MainMenu;

namespace Game.Tests.Menu;

public sealed class OptionsAndRateTests : GameFixture
{
    public OptionsAndRateTests() : base(Start.Menu) { }

    [Fact]
    public void The_switches_flip_their_icons_and_survive_a_restart()
    {
        Player(golds: 100);
        var main = OpenMenu();
        var options = main.modelOption!;
        Tap(main.GetComponentsInChildren<MenuButton>(true).Single(b => b.GameObject.Name == "optionButton"));
        Settle();
        Assert.True(options.IsShown);

        Tap(options.soundButton!);
        Tap(options.musicButton!);
        Assert.True(DataManager.Data.SoundOff);
        Assert.True(DataManager.Data.MusicOff);
        // The extension is removed first, so the check holds whether or not the sprite's name
        // carries it.
        Assert.EndsWith("mute_icon", options.soundImage!.Sprite!.Name.Replace(".png", ""));
        Assert.EndsWith("music_off_icon", options.musicImage!.Sprite!.Name.Replace(".png", ""));
        Assert.Equal(2, Analytics.Events.Count(e => e.Name == "track_click" && (string)e.Values["Category"] == "dialog_setting"));

        // Losing focus makes the menu save. The fresh DataInfo then wipes the flags from memory,
        // so finding them true after Load proves they were written to the file.
        Host.SetFocus(false);
        Host.RunFrames(1);
        DataManager.Data = new DataInfo();
        DataManager.Load(null);
        Assert.True(DataManager.Data.SoundOff);
        Assert.True(DataManager.Data.MusicOff);

        Tap(options.closeButton!);
        Settle();
        Assert.False(options.IsShown);
        // The shown-dialog count must return to 0, since the back key and other dialogs depend on
        // it being balanced.
        Assert.Equal(0, DialogAction.NumDialogShown);
    }

    [Fact]
    public void The_version_line_names_the_version_and_build()
    {
        Player();
        var main = OpenMenu();
        main.modelOption!.ShowMe();
        Settle();
        Assert.StartsWith("Version ", main.modelOption!.versionText!.Text);
        Assert.Contains("- Build ", main.modelOption.versionText.Text);
    }

    RateDialog OpenRate()
    {
        Player(level: 3, maxLevel: 3);
        var main = OpenMenu();
        main.rateDialog!.ShowMe();
        Settle();
        return main.rateDialog;
    }

    /// <summary>A tap on the n-th star (1 to 5).</summary>
    void TapStar(RateDialog rate, int star) => Tap(rate.activeStars[star - 1].Transform.Parent!.GameObject);

    /// <summary>
    /// The last pick wins in both directions: 3 then 5 lights five, 5 then 1 drops to one. Picking
    /// 2 twice keeps two, so a second tap does not switch a star off.
    /// </summary>
    [Theory]
    [InlineData(3, 5, 5)]
    [InlineData(5, 1, 1)]
    [InlineData(2, 2, 2)]
    public void The_stars_light_up_to_the_last_one_picked(int first, int second, int lit)
    {
        var rate = OpenRate();
        // Without a star there is nothing to submit, so the button stays disabled until the first
        // pick.
        Assert.False(rate.rateButton!.Interactable);
        TapStar(rate, first);
        TapStar(rate, second);
        Assert.Equal(lit, rate.activeStars.Count(s => s.GameObject.ActiveSelf));
        Assert.Equal(lit, rate.rate);
        Assert.True(rate.rateButton.Interactable);
    }

    [Fact]
    public void A_full_rating_opens_the_store_page_and_reports_it()
    {
        var rate = OpenRate();
        TapStar(rate, 5);
        Tap(rate.rateButton!);
        Settle();
        Assert.True(DataManager.Data.IsHadRating);
        Assert.False(rate.IsShown);
        var url = Assert.Single(OpenedUrls);
        Assert.StartsWith("https://", url);
        // The category is matched letter for letter, so the spelling here has to follow the one
        // the dialog sends.
        Assert.Single(Analytics.Events, e => e.Name == "track_click" && (string)e.Values["Category"] == "dailog_rate");
    }

    [Fact]
    public void Less_than_full_asks_for_a_suggestion_sent_whole_by_mail()
    {
        var rate = OpenRate();
        TapStar(rate, 4);
        Tap(rate.rateButton!);
        // The rating counts as given from this tap on, before any suggestion is sent, and the
        // analytics event of a full rating is not logged.
        Assert.True(DataManager.Data.IsHadRating);
        Assert.True(rate.IsShown);
        Assert.Equal("DO YOU HAVE ANY SUGGESTIONS ?", rate.title!.Text);
        Assert.True(rate.sendButton!.GameObject.ActiveSelf);
        Assert.Empty(Analytics.Events);

        // With an empty box the send button opens nothing and leaves the dialog up, so the player
        // can still type.
        Tap(rate.sendButton);
        Settle();
        Assert.True(rate.IsShown);
        Assert.Empty(OpenedUrls);

        rate.input!.Text = "Cats & dogs?\nYes please";
        Tap(rate.sendButton);
        Settle();
        var url = Assert.Single(OpenedUrls);
        // Skips the six characters of "&body=" to get the escaped text alone. An unescaped "&" in
        // the suggestion would end the body early, so it must arrive as %26, the question mark as
        // %3F and the line break as %0A.
        var body = url[(url.IndexOf("&body=", StringComparison.Ordinal) + 6)..];
        Assert.Equal("Cats%20%26%20dogs%3F%0AYes%20please", body);
        Assert.Equal("Cats & dogs?\nYes please", Uri.UnescapeDataString(body));
        Assert.Contains("?subject=Marrowbell%20User%20Message&body=", url);
    }

    [Fact]
    public void The_suggestion_is_typed_into_the_box_after_a_tap_on_it()
    {
        var rate = OpenRate();
        TapStar(rate, 2);
        Tap(rate.rateButton!);
        // The tap gives the box the focus; typed text goes to the focused input and shows in its
        // label after a frame.
        Tap(rate.input!);
        Engine.TextInput.Type("Too hard");
        Host.RunFrames(1);
        Assert.Equal("Too hard", rate.input!.Text);
        Assert.Equal("Too hard", rate.input.label!.Text);
        Tap(rate.sendButton!);
        Settle();
        Assert.EndsWith("&body=Too%20hard", Assert.Single(OpenedUrls));
    }

    [Fact]
    public void Closing_the_prompt_outside_leaves_the_rating_to_ask_again()
    {
        var rate = OpenRate();
        bool called = false;
        // Set before the tap, since the callback runs as part of closing by an outside tap.
        rate.SetOnClickOutSideCallBack(() => called = true);
        TapOutside();
        Settle();
        Assert.False(rate.IsShown);
        Assert.True(called);
        // IsHadRating stays false, which leaves the prompt free to become due again.
        Assert.False(DataManager.Data.IsHadRating);
    }
}
