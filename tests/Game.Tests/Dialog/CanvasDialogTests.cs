/*
 * Runs the shared show and hide motion on a canvas dialog made of RectTransforms. The constructor
 * builds a stretched panel and a 400 x 300 box, both switched off, and hands them to a TestDialog
 * as its model and dialog; the test shows it, presses inside and then outside, and reads position,
 * alpha and the shared flag. DataManager and DialogAction hold static state, so both are reset
 * before and after the test.
 */
using System.Numerics;
using Engine;
using Game.Foundation.Data;
using Game.Foundation.Dialog;

namespace Game.Tests.Dialog;

/// <summary>A dialog as the scenes build it: a dimming panel and a box on the 800-unit canvas.</summary>
public sealed class CanvasDialogTests : IDisposable
{
    readonly HeadlessHost host = new(450, 800);
    readonly TestDialog dialog;
    readonly RectTransform box;
    readonly Text title;

    public CanvasDialogTests()
    {
        DataManager.Reset();
        DialogAction.Reset();
        var canvas = Canvas.Create();
        var panel = RectTransform.Create("Panel", canvas.RectTransform);
        panel.Stretch();
        panel.GameObject.AddComponent<Image>().SpritePath = "Textures/UI/dim_panel";
        box = RectTransform.Create("Box", canvas.RectTransform);
        box.SizeDelta = new Vector2(400f, 300f);
        box.GameObject.AddComponent<Image>().SpritePath = "Textures/UI/dialog_box";
        title = RectTransform.Create("Title", box).GameObject.AddComponent<Text>();
        title.Value = "PAUSE";
        panel.GameObject.SetActive(false);
        box.GameObject.SetActive(false);
        var holder = new GameObject("Pause");
        dialog = holder.AddComponent<TestDialog>();
        dialog.model = panel.GameObject;
        dialog.dialog = box.GameObject;
    }

    public void Dispose()
    {
        host.Dispose();
        DialogAction.Reset();
        DataManager.Reset();
    }

    [Fact]
    public void Shows_centred_in_canvas_units_and_closes_on_a_press_outside_the_box()
    {
        box.AnchoredPosition = new Vector2(150f, 40f);
        int shown = 0;
        dialog.ShowMe(() => shown++);
        // The show drops the old x of 150 and starts 20 units below the resting place at the
        // centre.
        Assert.Equal(new Vector2(0f, -20f), box.AnchoredPosition);
        host.RunSeconds(0.6);
        Assert.Equal(1, shown);
        Assert.Equal(Vector2.Zero, box.AnchoredPosition);
        Assert.Equal(1f, title.Alpha, 3);
        Assert.True(DataManager.IsShowDialog);

        // The box is 400 of 800 units wide: the screen's middle half.
        host.PointerDown(new Vector2(225f, 400f));
        host.RunFrames(1);
        host.PointerUp();
        host.RunFrames(1);
        Assert.Equal(0, dialog.OutsideCloses);

        // The box starts a quarter of the way across, at x = 112.5, so x = 30 is outside it. The
        // press itself closes the dialog, before any release.
        host.PointerDown(new Vector2(30f, 400f));
        host.RunFrames(1);
        Assert.Equal(1, dialog.OutsideCloses);
        host.PointerUp();
        host.RunSeconds(0.6);
        Assert.False(box.GameObject.ActiveSelf);
        Assert.False(DataManager.IsShowDialog);
        // The hide carries the box 20 units above its resting place and leaves it there.
        Assert.Equal(new Vector2(0f, 20f), box.AnchoredPosition);
    }
}
