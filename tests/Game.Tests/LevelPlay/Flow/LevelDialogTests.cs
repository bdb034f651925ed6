using Game.Foundation.Data;
using Game.Foundation.Dialog;
using Game.Foundation.Ui;

namespace Game.Tests.LevelPlay.Flow;

/// <summary>The level's own dialogs open and close through the dialog framework's component, so that a second
/// tap while one closes does not count it out twice.</summary>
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
}
