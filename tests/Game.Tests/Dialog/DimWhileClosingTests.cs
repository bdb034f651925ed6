/*
 * Checks that a dialog's dimming panel is drawn when the dialog opens during another one's close.
 * Each test starts a close, waits a varying time into it, opens a second dialog and lets both
 * motions finish. AssertDimDrawn then looks at the object's state and at the last frame, because
 * the end of the first close must not switch off or fade the second dialog's dim.
 */
using Engine;
using Game.Foundation.Data;
using Game.Foundation.Dialog;
using Game.Foundation.Timing;
using Game.Foundation.Ui;
using Game.Metagame.MainMenu;

namespace Game.Tests.Dialog;

/// <summary>A dialog opened while another is still closing dims the screen as one opened at rest does.</summary>
public sealed class DimWhileClosingTests : GameFixture
{
    public DimWhileClosingTests() : base(Start.Menu) { }

    // Active, opaque enough, and in the frame the host last drew, at the dim's own depth.
    void AssertDimDrawn(PanelDialog d)
    {
        var dim = d.dim!;
        Assert.True(d.IsShown);
        Assert.True(dim.GameObject.ActiveInHierarchy, $"{d.GameObject.Name}: dim not active");
        Assert.Equal(DialogAction.PanelAlpha, dim.Color.A, 3);
        // Depth is matched along with the texture, so a panel with the same texture at another
        // depth cannot stand in for this one.
        Assert.Contains(Host.LastFrame!.Items, it => it.Kind == DrawKind.Sprite && ReferenceEquals(it.Texture, dim.Sprite?.Texture) &&
            it.Depth == dim.Transform.Position.Z && it.Color.A > 0.5f);
    }

    [Theory]
    [InlineData(0.0), InlineData(0.5), InlineData(1.2), InlineData(1.9)]
    public void A_map_dialog_opened_while_the_daily_popup_closes_is_dimmed(double intoTheClose)
    {
        Player(level: 25, maxLevel: 24, golds: 1000);
        DataManager.Data.currentArea = 4;
        SceneManager.LoadScene(FactoriesScene.Name);
        Host.RunFrames(3);
        var main = MainMenuScript.this_main!;
        Assert.True(Host.RunUntil(() => main.dailyReward!.Payouts > 0, 600));
        Host.RunSeconds(intoTheClose);
        // Guards the setup: the popup must still be up even 1.9 s after the payout, or the two
        // dialogs would not overlap.
        Assert.True(main.dailyReward!.modelDaily!.ActiveSelf);

        main.ShowLockDialog(4, 26);
        Host.RunSeconds(3);

        Assert.False(main.dailyReward.modelDaily.ActiveSelf);
        AssertDimDrawn(main.modelOK!);
    }

    /// <summary>
    /// The close is started both ways, as an outside press and by MoveOut, and is interrupted early
    /// and late in each.
    /// </summary>
    [Theory]
    [InlineData(false, 0.1), InlineData(false, 0.45), InlineData(true, 0.1), InlineData(true, 0.45)]
    public void A_menu_dialog_opened_while_another_closes_is_dimmed(bool tapOutside, double intoTheClose)
    {
        var menu = OpenMenu();
        var closing = menu.modelQuit!;
        var opening = menu.modelOK!;
        closing.MoveIn();
        Host.RunSeconds(0.7);
        if (tapOutside) closing.CloseAsOutside();
        else closing.MoveOut();
        Host.RunSeconds(intoTheClose);

        opening.MoveIn();
        Host.RunSeconds(1.5);

        Assert.False(closing.model!.ActiveSelf);
        AssertDimDrawn(opening);
    }
}
