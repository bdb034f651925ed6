using Game.Foundation.Data;
using Game.Foundation.Dialog;
using Game.Foundation.Ui;

namespace Game.Tests.LevelPlay.Flow;

/// <summary>The level's own dialogs open and close through the dialog framework's component, so that a second
/// tap while one opens or closes neither closes it at once nor counts it out twice.</summary>
public class LevelDialogTests : GameFixture
{
    public LevelDialogTests() : base(Start.Flow) { }

    [Fact]
    public void The_message_OK_tapped_twice_while_it_closes_counts_it_out_once()
    {
        var d = StartLevel(3);
        Settle();
        int before = DialogAction.NumDialogShown;
        // The no-video message (raised by the ads facade's callback).
        d.ShowNoVideoDialog("No video", null);
        Settle();
        var message = d.modelOK!.GetComponent<PanelDialog>()!;
        Assert.True(message.IsReady);
        var ok = Button(message, "OK");
        Tap(ok);
        Tap(ok);
        Settle();
        Assert.False(message.IsShown);
        Assert.Equal(before, DialogAction.NumDialogShown);

        // A dialog opened next is counted as the only one open and closes the same way.
        d.ShowNoVideoDialog("No video", null);
        Settle();
        Assert.Equal(before + 1, DialogAction.NumDialogShown);
        Tap(ok);
        Settle();
        Assert.Equal(before, DialogAction.NumDialogShown);
        Assert.Equal(before > 0, DataManager.IsShowDialog);
    }

    [Fact]
    public void A_double_tap_on_the_pause_button_leaves_the_pause_open()
    {
        var d = StartLevel(3);
        Settle();
        var pause = d.pauseDialog!;
        var button = pause.model!.Transform.Parent!.Children.Single(c => c.GameObject.Name == "Pause button");
        // The second tap lands on the dim panel outside the box while the dialog still opens.
        Host.TapWorld(button.Position with { Z = 0 });
        Host.RunFrames(1);
        Host.TapWorld(button.Position with { Z = 0 });
        Settle();
        Assert.True(pause.model.ActiveSelf);
        Assert.True(DataManager.IsShowDialog);
        Assert.Equal(1, DialogAction.NumDialogShown);

        // A tap outside once it stands still closes it.
        TapOutside();
        Settle();
        Assert.False(pause.model.ActiveSelf);
        Assert.False(DataManager.IsShowDialog);
    }
}
