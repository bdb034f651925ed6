/*
 * Checks the stacking of a message box over the booster shop that raised it, on the main menu and
 * on the factory map. Each test prepares a record with an unlocked but empty booster, opens the
 * play confirm dialog and taps the booster icon, which brings up the shop. Both then share one
 * routine that asks for a video, reads the message and closes it. That routine takes MenuBase, so
 * the same steps hold for either scene.
 */
using Engine;
using Game.Foundation.Data;
using Game.Foundation.Timing;
using Game.Foundation.Ui;
using Game.Metagame.FactoryMap;
using Game.Metagame.MainMenu;
using Game.Services.Ads;
using Game.Tests.Services;

namespace Game.Tests.Menu;

/// <summary>A message asked for by a dialog opens above it on either menu: its OK takes the tap at its place and
/// closes it, and the dialog that asked stands again under it.</summary>
public sealed class MessageOverDialogTests : GameFixture
{
    public MessageOverDialogTests() : base(Start.Menu) => Game.Foundation.Startup.ServiceLocator.AddService<IMultiAdsManager>(new FakeAds());

    /// <summary>
    /// An unlocked kind with a count of 0 makes a tap on its icon open the shop instead of picking
    /// the booster.
    /// </summary>
    static void UnlockedWithNone(int kind)
    {
        DataManager.Data.boosterUnlock[kind] = true;
        DataManager.Data.boosters[kind] = 0;
        DataManager.Data.lastDailyBoosterAds[kind] = 0;
    }

    // The booster shop's free booster with no video to show: the "VIDEO" message over the shop.
    void AskForAVideoInTheBoosterShop(MenuBase menu)
    {
        var shop = menu.dialogBooster!;
        // The caller must already have opened the shop; this routine starts from there.
        Assert.True(shop.IsShown);
        Tap(shop.adsButton!);
        // No message is expected straight after the tap; the request for a video is given 3.6
        // seconds to come to nothing.
        Seconds(3.6);
        Settle();
        Assert.True(menu.modelOK!.IsShown);
        Assert.Equal("No video availble", menu.description!.Text);
        // The smaller Z belongs to the dialog in front.
        Assert.True(menu.modelOK.model!.Transform.Position.Z < shop.model!.Transform.Position.Z);

        // The tap goes to the button's place on screen, so a shop lying above the message would
        // take it and leave the message open.
        Tap(Button(menu.modelOK, "okButton"));
        Settle();
        Assert.False(menu.modelOK.IsShown);
        Assert.True(shop.IsShown);
    }

    [Fact]
    public void On_the_main_menu_the_booster_shop_s_video_message_opens_over_it()
    {
        Player(level: 30, maxLevel: 29, golds: 100);
        UnlockedWithNone(0);
        var main = OpenMenu();
        Tap(main.playButton!);
        Settle();
        Tap(main.boosterIcon[0]);
        Settle();
        AskForAVideoInTheBoosterShop(main);
    }

    [Fact]
    public void On_the_factory_map_the_booster_shop_s_video_message_opens_over_it()
    {
        Player(level: 30, maxLevel: 29, golds: 100);
        UnlockedWithNone(0);
        // The record is completed before the scene loads: level 30 belongs to area 5, today's
        // bonus counts as taken, and the flags of all areas are set.
        DataManager.Data.currentArea = MenuRules.AreaOfLevel(30);
        DataManager.Data.lastDailyBonusDate = Epoch.CurrentDate;
        for (int a = 0; a < DataManager.Data.GotLucky.Length; a++) DataManager.Data.GotLucky[a] = true;
        for (int a = 0; a < DataManager.Data.factoryUnlock.Length; a++) DataManager.Data.factoryUnlock[a] = true;
        SceneManager.LoadScene(FactoriesScene.Name);
        Host.RunFrames(3);
        Settle();
        var map = MainMenuScript.this_main!;
        var strip = map.loopHorizontal!;
        Tap(strip.GetFactoryLevelOn(30)!.GetLevelTransform(30)!.GetComponent<LevelButtonScript>()!);
        Settle();
        Assert.True(map.modelConfirm!.IsShown);
        Tap(map.confirm.boosterIcon[0]);
        Settle();
        AskForAVideoInTheBoosterShop(map);
    }
}
