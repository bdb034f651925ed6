using Engine;
using Game.Foundation.Data;
using Game.Foundation.Ui;
using Game.LevelPlay;
using Game.LevelPlay.Ending;
using Game.Services.Ads;
using Game.Services.Shop;
using Game.Tests.Services;

namespace Game.Tests.LevelPlay.Flow;

/// <summary>A message asked for by a level dialog opens above it: the hit test at its OK finds the OK, the tap
/// there closes it, and the dialog that asked stands again under it (or, for "Not enought coin", the shop opens).</summary>
public sealed class LevelMessageOverDialogTests : GameFixture
{
    readonly FakeAds ads = new();

    public LevelMessageOverDialogTests() : base(Start.Flow) => Game.Foundation.Startup.ServiceLocator.AddService<IMultiAdsManager>(ads);

    [Theory]
    [InlineData("three cards", "VIDEO", deck.NoVideoText)]
    [InlineData("five cards", "Level 3", "Not enought coin")]
    [InlineData("shop", "VIDEO", "No video availble")]
    public void The_message_opens_over_the_level_dialog_that_asked_for_it(string asker, string title, string text)
    {
        ads.Available = false;
        Player(level: 3, maxLevel: 2, golds: 0);
        var d = EmptyStock(3);
        var shop = d.modelIAP!.GetComponent<IAPDialog>()!;
        Component asking;
        switch (asker)
        {
            case "three cards":
                asking = d.freeThreeCardButton!;
                break;
            case "five cards":
                Play.VipFiveCardsUsed = true;
                DataManager.Data.FreeFiveCard = 0;
                asking = d.freeFiveCardButton!;
                break;
            default:
                Tap(Play.iapButton!);
                Settle();
                Assert.True(shop.IsReady);
                asking = shop.videoButton!;
                break;
        }
        Tap(asking);
        Seconds(3.6);
        Settle();

        var message = d.modelOK!.GetComponent<PanelDialog>()!;
        Assert.True(message.IsReady);
        Assert.Equal(title, d.dialogTitle!.Text);
        Assert.Equal(text, d.descriptionOK!.Text);
        var ok = Button(message, "OK");
        var at = Camera.Main!.WorldToScreenPoint(ok.Transform.Position);
        Assert.Same(ok.GameObject, Input.HitTest(new System.Numerics.Vector2(at.X, at.Y)));

        Tap(ok);
        Settle();
        Assert.False(message.IsShown);
        if (asker == "shop") Assert.True(shop.IsShown);
        else Assert.True(((EndGame)asking).Shown);
        // "Not enought coin" leads to the shop, which opens in the message's place.
        Assert.Equal(asker != "three cards", shop.IsShown);
    }
}
