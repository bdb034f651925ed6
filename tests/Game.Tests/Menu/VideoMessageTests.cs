/*
 * Asks for a video from a menu dialog or from the shop inside a level, lets the wait run out, and
 * checks that the message panel shows and that a tap on its OK hides it. Both classes follow the
 * same path through the fixture: open a dialog, tap its video button, let game time pass, then tap
 * OK.
 */
using Game.Foundation.Data;
using Game.Foundation.Timing;
using Game.Foundation.Ui;
using Game.Metagame.MainMenu;
using Game.Services.Ads;
using Game.Services.Shop;
using Game.Tests.Services;

namespace Game.Tests.Menu;

/// <summary>The "VIDEO" message after a video that did not come stands over the dialog that asked for it, so its
/// OK takes the tap and the player is not left behind two open dialogs.</summary>
public sealed class VideoMessageTests : GameFixture
{
    /// <summary>
    /// The base constructor brings up the menu first; the fake ads are registered after it and
    /// before the test opens any dialog.
    /// </summary>
    public VideoMessageTests() : base(Start.Menu) => Game.Foundation.Startup.ServiceLocator.AddService<IMultiAdsManager>(new FakeAds());

    [Theory]
    [InlineData("inboxButton")]
    [InlineData("hourlyButton")]
    [InlineData("shopButton")]
    public void The_no_video_message_over_a_menu_dialog_closes_with_its_OK(string opener)
    {
        Player(golds: 100);
        // One full hour, 3600 seconds, has passed since the hourly bonus began; this is set for
        // all three openers.
        DataManager.Data.hourlyBonusBegin = Epoch.CurrentSeconds - 3600;
        var main = OpenMenu();
        Tap(Button(main.GameObject, opener));
        Settle();
        MenuButton video = opener switch
        {
            "inboxButton" => main.inboxDialog!.videoBonusButton!,
            "hourlyButton" => main.hourlyDialog!.adsButton!,
            _ => main.modelIAP!.videoButton!,
        };
        Tap(video);
        // The message is not there at once: the test lets 3.6 seconds pass after the tap before
        // looking for it.
        Seconds(3.6);
        Settle();
        Assert.True(main.modelOK!.IsShown);
        Assert.Equal("No video availble", main.description!.Text);

        Tap(Button(main.modelOK, "okButton"));
        Settle();
        Assert.False(main.modelOK.IsShown);
    }
}

public sealed class LevelVideoMessageTests : GameFixture
{
    public LevelVideoMessageTests() : base(Start.Flow) { }

    [Fact]
    public void The_no_video_message_over_the_level_s_shop_closes_with_its_OK()
    {
        var d = StartLevel(3);
        d.ShowIAPDialog();
        Settle();
        var shop = d.modelIAP!.GetComponent<IAPDialog>()!;
        Tap(shop.videoButton!);
        Seconds(3.6);
        Settle();
        var message = d.modelOK!.GetComponent<PanelDialog>()!;
        Assert.True(message.IsShown);

        Tap(Button(message, "OK"));
        Settle();
        Assert.False(message.IsShown);
    }
}
