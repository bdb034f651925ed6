using System.Numerics;
using Engine;
using Game.Foundation.Dialog;

namespace Game.Foundation.Ui;

/// <summary>
/// A dialog of the menu built on the dialog framework: a dimming panel over the whole window that also stops taps
/// from reaching the menu, with the box on top. Keeps track of its own moves so that a second close does not
/// count it out twice and a press that lands while it opens (a double tap on its opener) does not close it.
/// </summary>
public class PanelDialog : DialogBase
{
    public SpriteRenderer? dim;
    bool movingIn, movingOut;

    /// <summary>Open and not on its way out.</summary>
    public bool IsShown => model.IsAlive() && model.ActiveSelf && !movingOut;

    /// <summary>Open and standing: its buttons take taps.</summary>
    public bool IsReady => IsShown && !movingIn;

    /// <summary>Makes the panel and an empty box of the given size on its layer under the parent; both start hidden.</summary>
    public static T Create<T>(string name, Transform parent, Vector2 boxSize, DialogLayer layer) where T : PanelDialog, new() =>
        Create<T>(name, parent, boxSize, DialogLayers.Depth(layer));

    /// <summary>The same on a layer of the level's canvas.</summary>
    public static T Create<T>(string name, Transform parent, Vector2 boxSize, LevelLayer layer) where T : PanelDialog, new() =>
        Create<T>(name, parent, boxSize, DialogLayers.Depth(layer));

    /// <summary>Makes the panel and an empty box of the given size under the parent at a depth taken from a layer
    /// (the offer templates pass their caller's); both start hidden.</summary>
    internal static T Create<T>(string name, Transform parent, Vector2 boxSize, float z) where T : PanelDialog, new()
    {
        var model = UiKit.Node(name, parent, Vector2.Zero, z);
        // A 4 x 4 picture drawn 3000 units wide, so that the box is not scaled with it.
        var dim = model.AddComponent<SpriteRenderer>();
        dim.Sprite = Assets.LoadSprite("Textures/UI/dim_panel", 4f / 3000f);
        dim.Color = new Color(0, 0, 0, 0);
        UiKit.BlockTaps(model, new Vector2(3000, 3000));
        var box = UiKit.Sliced(name + "_box", model.Transform, "Textures/UI/dialog_box", Vector2.Zero, boxSize, 48, 48, 48, 48, -0.5f);
        UiKit.BlockTaps(box, boxSize);
        var d = model.AddComponent<T>();
        d.model = model;
        d.dialog = box;
        d.dim = dim;
        model.SetActive(false);
        return d;
    }

    public void MoveIn(Action? action = null, bool playSound = true, float offset = 0f) => Show(this, action, playSound, offset);

    public void MoveOut(Action? action = null, bool playSound = true) => Hide(this, action, playSound);

    public static void Show(PanelDialog d, Action? action, bool playSound = true, float offset = 0f)
    {
        if (d.IsShown) return;
        d.movingIn = true;
        d.movingOut = false;
        DialogAction.MoveIn(d.model!, d.dialog!, () =>
        {
            d.movingIn = false;
            action?.Invoke();
        }, playSound, offset);
    }

    public static void Hide(PanelDialog d, Action? action, bool playSound = true)
    {
        if (!d.IsShown) return;
        d.movingOut = true;
        d.movingIn = false;
        DialogAction.MoveOut(d.model!, d.dialog!, () =>
        {
            d.movingOut = false;
            action?.Invoke();
        }, playSound);
    }

    /// <summary>One dialog out and another in in its place.</summary>
    public static void Swap(PanelDialog outDialog, PanelDialog inDialog, Action? actionIn = null, bool playSoundOut = true,
        bool playSoundIn = true, float offset = 0f)
    {
        if (!outDialog.IsShown || inDialog.IsShown)
        {
            Show(inDialog, actionIn, playSoundIn, offset);
            return;
        }
        outDialog.movingOut = true;
        inDialog.movingIn = true;
        DialogAction.MoveOutMoveIn(outDialog.model!, outDialog.dialog!, inDialog.model!, inDialog.dialog!, null, () =>
        {
            outDialog.movingOut = false;
            inDialog.movingIn = false;
            actionIn?.Invoke();
        }, playSoundOut, playSoundIn, offset);
    }

    /// <summary>The framework's centred show, tracked like <see cref="MoveIn"/>.</summary>
    protected override void ShowMeWithBanner(float dialogWidth, float offsetY, Action? callback)
    {
        if (DialogAds.Current().HasRectangleAd() || !model.IsAlive() || !dialog.IsAlive())
        {
            base.ShowMeWithBanner(dialogWidth, offsetY, callback);
            return;
        }
        var p = DialogUi.GetAnchored(dialog);
        DialogUi.SetAnchored(dialog, new Vector2(0f, p.Y));
        Show(this, callback, true, 0f);
    }

    protected override void HideIfClickedOutside()
    {
        if (movingIn || movingOut) return;
        base.HideIfClickedOutside();
    }

    protected override void OnClickOutSide()
    {
        // The framework moves it out itself; mark the move so the buttons go quiet.
        base.OnClickOutSide();
        movingOut = true;
    }

    protected override void OnAfterMoveOut()
    {
        movingOut = false;
        base.OnAfterMoveOut();
    }

    /// <summary>Closes as a tap outside does (tests and the back key).</summary>
    public void CloseAsOutside()
    {
        if (IsShown && !IsBeingBusy) OnClickOutSide();
    }
}
