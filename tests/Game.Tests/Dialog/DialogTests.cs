/*
 * Drives the static show and hide motions of DialogAction, and the outside press of DialogBase, on
 * world-space dialogs made of sprites and colliders. A show raises NumDialogShown at once and a
 * hide lowers it at once, but DataManager.IsShowDialog stays set until a hide has run its half
 * second and nothing else is counted as shown. The tests start a motion, let the host run
 * simulated seconds and then read the count, the flag, positions and alphas. The count and the
 * flag are static, so they are reset before and after each test.
 */
using System.Numerics;
using Engine;
using Game.Foundation.Data;
using Game.Foundation.Dialog;

namespace Game.Tests.Dialog;

/// <summary>
/// A concrete dialog that counts how often the base class asks for an outside close, and that tests
/// can open with just a callback.
/// </summary>
public sealed class TestDialog : DialogBase
{
    public int OutsideCloses;

    protected override void OnClickOutSide()
    {
        // The base call does the closing; a press that the base class filters out earlier never
        // gets here and is not counted.
        OutsideCloses++;
        base.OnClickOutSide();
    }

    public void ShowMe(Action? callback) => ShowMeWithBanner(360f, -15f, callback);
}

public sealed class DialogTests : IDisposable
{
    readonly HeadlessHost host = new();
    static readonly Vector2 Inside = new(225, 400);
    static readonly Vector2 Outside = new(20, 20);

    public DialogTests()
    {
        DataManager.Reset();
        DialogAction.Reset();
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
    }

    public void Dispose()
    {
        host.Dispose();
        DialogAction.Reset();
        DataManager.Reset();
    }

    /// <summary>
    /// Builds a panel and a box, both switched off as before a first show. The box holds a title,
    /// an icon one level deeper under Row, and a switched-off child that must stay out of the list
    /// of active graphics.
    /// </summary>
    static (GameObject Panel, GameObject Box) MakeDialog(string name, bool boxImage = true)
    {
        var panel = new GameObject(name + " panel");
        panel.AddComponent<SpriteRenderer>();
        var box = new GameObject(name + " box");
        if (boxImage) box.AddComponent<SpriteRenderer>();
        box.AddComponent<BoxCollider2D>().Size = new Vector2(2, 2);
        var title = new GameObject("Title", box.Transform).AddComponent<WorldText>();
        title.Text = name;
        var row = new GameObject("Row", box.Transform);
        new GameObject("Icon", row.Transform).AddComponent<SpriteRenderer>();
        var hidden = new GameObject("Hidden", box.Transform);
        hidden.AddComponent<SpriteRenderer>();
        hidden.SetActive(false);
        panel.SetActive(false);
        box.SetActive(false);
        return (panel, box);
    }

    TestDialog MakeDialogBase(string name)
    {
        var (panel, box) = MakeDialog(name);
        var holder = new GameObject(name);
        var d = holder.AddComponent<TestDialog>();
        d.model = panel;
        d.dialog = box;
        return d;
    }

    /// <summary>
    /// Leaves the pointer down, so the caller must release it before another press can begin.
    /// </summary>
    void Press(Vector2 at)
    {
        host.PointerDown(at);
        host.RunFrames(1);
    }

    [Fact]
    public void Two_shown_one_hidden_keeps_the_flag_until_the_last_hide_ends()
    {
        var a = MakeDialog("a");
        var b = MakeDialog("b");
        DialogAction.MoveIn(a.Panel, a.Box, null, false, 0f);
        DialogAction.MoveIn(b.Panel, b.Box, null, false, 0f);
        Assert.Equal(2, DialogAction.NumDialogShown);
        Assert.True(DataManager.IsShowDialog);

        DialogAction.MoveOut(b.Panel, b.Box, null, false);
        Assert.Equal(1, DialogAction.NumDialogShown);
        host.RunSeconds(0.6);
        Assert.True(DataManager.IsShowDialog);
        Assert.False(b.Box.ActiveSelf);

        DialogAction.MoveOut(a.Panel, a.Box, null, false);
        // The count is already 0 here, but the flag holds until the motion is over.
        Assert.True(DataManager.IsShowDialog);
        host.RunSeconds(0.6);
        Assert.Equal(0, DialogAction.NumDialogShown);
        Assert.False(DataManager.IsShowDialog);
        Assert.False(a.Panel.ActiveSelf);
    }

    /// <summary>
    /// The first hide ends about 0.5 s after it began, when the second dialog has been coming in
    /// for 0.3 s. It must look at the count at that moment, find 1 and leave the flag set.
    /// </summary>
    [Fact]
    public void A_dialog_shown_during_another_ones_hide_keeps_the_flag()
    {
        var a = MakeDialog("a");
        var b = MakeDialog("b");
        DialogAction.MoveIn(a.Panel, a.Box, null, false, 0f);
        host.RunSeconds(0.6);
        DialogAction.MoveOut(a.Panel, a.Box, null, false);
        host.RunSeconds(0.2);
        DialogAction.MoveIn(b.Panel, b.Box, null, false, 0f);
        host.RunSeconds(0.6);
        Assert.Equal(1, DialogAction.NumDialogShown);
        Assert.True(DataManager.IsShowDialog);
    }

    /// <summary>
    /// The second show comes 0.2 s into the hide. The pending end of that hide must not switch the
    /// objects off or upset the count afterwards.
    /// </summary>
    [Fact]
    public void A_dialog_shown_again_while_it_hides_stays_visible_and_its_next_hide_frees_the_board()
    {
        var a = MakeDialog("a");
        DialogAction.MoveIn(a.Panel, a.Box, null, false, 0f);
        host.RunSeconds(0.6);
        DialogAction.MoveOut(a.Panel, a.Box, null, false);
        host.RunSeconds(0.2);
        DialogAction.MoveIn(a.Panel, a.Box, null, false, 0f);
        host.RunSeconds(0.6);

        Assert.True(a.Panel.ActiveSelf && a.Box.ActiveSelf);
        Assert.Equal(1f, a.Box.GetComponent<SpriteRenderer>()!.Color.A, 3);
        Assert.Equal(1, DialogAction.NumDialogShown);

        DialogAction.MoveOut(a.Panel, a.Box, null, false);
        host.RunSeconds(0.6);
        Assert.False(a.Box.ActiveSelf);
        Assert.False(DataManager.IsShowDialog);
    }

    [Fact]
    public void More_hides_than_shows_go_below_zero_until_the_hide_ends()
    {
        var a = MakeDialog("a");
        DialogAction.MoveIn(a.Panel, a.Box, null, false, 0f);
        // Forces the count out of step: the hide takes it to -1, and the end of the hide brings it
        // back to 0 and frees the flag.
        DialogAction.NumDialogShown = 0;
        DialogAction.MoveOut(a.Panel, a.Box, null, false);
        Assert.Equal(-1, DialogAction.NumDialogShown);
        host.RunSeconds(0.6);
        Assert.Equal(0, DialogAction.NumDialogShown);
        Assert.False(DataManager.IsShowDialog);
    }

    [Fact]
    public void Show_and_hide_call_back_after_half_a_second()
    {
        var a = MakeDialog("a");
        int shown = 0, hidden = 0;
        DialogAction.MoveIn(a.Panel, a.Box, () => shown++, false, 0f);
        // 0.45 s is just short of the half second and 0.55 s just past it. The extra second at the
        // end shows that neither callback repeats.
        host.RunSeconds(0.45);
        Assert.Equal(0, shown);
        host.RunSeconds(0.1);
        Assert.Equal(1, shown);
        DialogAction.MoveOut(a.Panel, a.Box, () => hidden++, false);
        host.RunSeconds(0.45);
        Assert.Equal(0, hidden);
        host.RunSeconds(0.1);
        Assert.Equal(1, hidden);
        host.RunSeconds(1);
        Assert.Equal((1, 1), (shown, hidden));
    }

    [Fact]
    public void The_box_rises_into_place_and_its_active_children_fade_in()
    {
        var a = MakeDialog("a");
        DialogUi.SetAnchored(a.Box, new Vector2(3f, 77f));
        // The last argument is the resting height. The show keeps x = 3, ignores the old y of 77
        // and starts 20 below the rest: -20 - 20 = -40.
        DialogAction.MoveIn(a.Panel, a.Box, null, false, -20f);
        Assert.Equal(new Vector2(3f, -40f), DialogUi.GetAnchored(a.Box));
        host.RunSeconds(0.6);
        Assert.Equal(new Vector2(3f, -20f), DialogUi.GetAnchored(a.Box));
        Assert.Equal(0.7f, a.Panel.GetComponent<SpriteRenderer>()!.Color.A, 3);
        Assert.Equal(1f, a.Box.GetComponent<SpriteRenderer>()!.Color.A, 3);
        // The two are the title and the icon; the box's own sprite and the switched-off child are
        // not in the list. It is fetched while the box is active and used again after the hide,
        // when the box is off.
        var children = DialogUi.ActiveChildrenGraphics(a.Box);
        Assert.Equal(2, children.Count);
        Assert.All(children, c => Assert.Equal(1f, c.Color.A, 3));

        DialogAction.MoveOut(a.Panel, a.Box, null, false);
        host.RunSeconds(0.6);
        // The hide ends 20 above the rest: -20 + 20 = 0.
        Assert.Equal(new Vector2(3f, 0f), DialogUi.GetAnchored(a.Box));
        Assert.All(children, c => Assert.Equal(0f, c.Color.A, 3));
        // The next entrance starts below its resting place, not from where the hide left it.
        DialogAction.MoveIn(a.Panel, a.Box, null, false, 0f);
        Assert.Equal(new Vector2(3f, -20f), DialogUi.GetAnchored(a.Box));
    }

    [Fact]
    public void A_box_without_its_own_image_still_slides()
    {
        var a = MakeDialog("a", boxImage: false);
        DialogAction.MoveIn(a.Panel, a.Box, null, false, 0f);
        host.RunSeconds(0.6);
        Assert.Equal(Vector2.Zero, DialogUi.GetAnchored(a.Box));
    }

    [Fact]
    public void A_swap_keeps_the_count_and_calls_the_incoming_action_after_a_second()
    {
        var a = MakeDialog("a");
        var b = MakeDialog("b");
        DialogAction.MoveIn(a.Panel, a.Box, null, false, 0f);
        host.RunSeconds(0.6);
        int arrived = 0;
        // One dialog leaves and one arrives, so the count stays 1. The first is gone after about
        // half a second; by then the new panel is fully dim, but its box needs the second half
        // before the callback comes.
        DialogAction.MoveOutMoveIn(a.Panel, a.Box, b.Panel, b.Box, null, () => arrived++, false, false, 0f);
        Assert.Equal(1, DialogAction.NumDialogShown);
        host.RunSeconds(0.55);
        Assert.False(a.Box.ActiveSelf);
        Assert.True(b.Box.ActiveSelf);
        Assert.Equal(0.7f, b.Panel.GetComponent<SpriteRenderer>()!.Color.A, 3);
        Assert.Equal(0, arrived);
        host.RunSeconds(0.5);
        Assert.Equal(1, arrived);
        Assert.Equal(1, DialogAction.NumDialogShown);
        Assert.True(DataManager.IsShowDialog);
    }

    [Fact]
    public void A_press_outside_closes_once_and_calls_back_once()
    {
        var d = MakeDialogBase("d");
        int callbacks = 0;
        d.SetOnClickOutSideCallBack(() => callbacks++);
        DialogAction.MoveIn(d.model!, d.dialog!, null, false, 0f);
        host.RunSeconds(0.6);

        Press(Outside);
        Assert.True(d.IsBeingBusy);
        Assert.Equal(0, DialogAction.NumDialogShown);
        host.PointerUp();
        host.RunFrames(2);
        // Still within the closing half second: the busy dialog does not take a second press, so
        // neither the close nor the callback happens twice.
        Press(Outside);
        Assert.Equal(1, d.OutsideCloses);
        host.PointerUp();
        host.RunSeconds(0.6);
        Assert.False(d.IsBeingBusy);
        Assert.False(d.dialog!.ActiveSelf);
        Assert.False(DataManager.IsShowDialog);
        Assert.Equal(1, callbacks);
    }

    [Fact]
    public void A_press_inside_that_slides_out_does_not_close()
    {
        var d = MakeDialogBase("d");
        DialogAction.MoveIn(d.model!, d.dialog!, null, false, 0f);
        host.RunSeconds(0.6);
        // Where the press began decides, not where the pointer goes while it is held.
        Press(Inside);
        host.PointerMove(Outside);
        host.RunFrames(5);
        Assert.Equal(0, d.OutsideCloses);
        Assert.True(d.dialog!.ActiveSelf);
    }

    [Fact]
    public void With_two_dialogs_counted_a_press_outside_closes_neither_but_a_reset_count_still_checks()
    {
        var d = MakeDialogBase("d");
        var other = MakeDialog("other");
        DialogAction.MoveIn(d.model!, d.dialog!, null, false, 0f);
        DialogAction.MoveIn(other.Panel, other.Box, null, false, 0f);
        host.RunSeconds(0.6);
        Press(Outside);
        host.PointerUp();
        host.RunFrames(1);
        Assert.Equal(0, d.OutsideCloses);

        // The press is refused because two dialogs are counted, not because the count differs from
        // 1: at 0 it closes again.
        DialogAction.NumDialogShown = 0;
        Press(Outside);
        Assert.Equal(1, d.OutsideCloses);
    }

    [Fact]
    public void The_centred_show_rests_at_the_middle_and_calls_the_latest_callback_once()
    {
        var d = MakeDialogBase("d");
        DialogUi.SetAnchored(d.dialog!, new Vector2(120f, 0f));
        int first = 0, second = 0;
        d.ShowMe(() => first++);
        // Comes before the first show is over and replaces its callback, so only the second one
        // runs.
        d.ShowMe(() => second++);
        host.RunSeconds(1.2);
        Assert.Equal(Vector2.Zero, DialogUi.GetAnchored(d.dialog!));
        Assert.Equal((0, 1), (first, second));
    }

    [Fact]
    public void The_spinner_turns_at_the_same_speed_after_a_hide()
    {
        var panel = new GameObject("Waiting");
        panel.AddComponent<SpriteRenderer>();
        var spinner = new GameObject("Spinner", panel.Transform);
        // Shows the spinner from zero rotation and gives the angle it reaches. 0.125 s brings it
        // to about 90 degrees, well short of a full turn, where the angle would wrap.
        float Turned(double seconds)
        {
            spinner.Transform.LocalRotation = Quaternion.Identity;
            DialogAction.ShowWaiting(panel, spinner);
            host.RunSeconds(seconds);
            return spinner.Transform.LocalEulerAngles.Z;
        }

        var first = Turned(0.125);
        int hidden = 0;
        DialogAction.HideWaiting(panel, spinner, () => hidden++);
        host.RunSeconds(0.6);
        Assert.Equal(1, hidden);
        Assert.False(panel.ActiveSelf);
        // A spin left running from before the hide would add to this one and give a larger angle.
        var second = Turned(0.125);
        Assert.Equal(first, second, 1);
        Assert.InRange(first, 80f, 100f);
        Assert.Equal(0, DialogAction.NumDialogShown);
    }
}
