using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// A modal dialog of the menu: a dimming panel over the whole window with its box on top. Shows and hides with
/// 0.5 s animations, keeps the count of open dialogs, and closes on a tap outside its box while it is the only
/// one open and not busy; the one-shot tap-outside callback runs after that close.
/// </summary>
public class MenuDialog : Behaviour
{
    public const float Duration = 0.5f;
    public const float PanelAlpha = 0.7f;

    /// <summary>The count of open dialogs; a menu clears it when its scene starts.</summary>
    public static int NumDialogShown;

    public GameObject? model;
    public GameObject? dialog;
    public SpriteRenderer? dim;
    public bool IsBeingBusy;
    Action? onClickOutSide;
    bool movingIn, movingOut;

    /// <summary>Open and not on its way out.</summary>
    public bool IsShown => model != null && model.ActiveSelf && !movingOut;

    public void SetOnClickOutSideCallBack(Action? action) => onClickOutSide = action;

    /// <summary>Makes the panel and an empty box of the given size under the parent; both start hidden.</summary>
    public static T Create<T>(string name, Transform parent, Vector2 boxSize, float z) where T : MenuDialog, new()
    {
        var model = MenuUi.Node(name, parent, Vector2.Zero, z);
        var dim = MenuUi.Picture(name + "_dim", model.Transform, "Textures/UI/dim_panel", Vector2.Zero, new Vector2(4000, 4000));
        dim.Color = new Color(0, 0, 0, 0);
        dim.GameObject.AddComponent<BoxCollider2D>().Size = new Vector2(4f, 4f);
        var box = MenuUi.Sliced(name + "_box", model.Transform, "Textures/UI/dialog_box", Vector2.Zero, boxSize, 48, 48, 48, 48, -0.5f);
        MenuUi.BlockTaps(box, boxSize);
        var d = model.AddComponent<T>();
        d.model = model;
        d.dialog = box;
        d.dim = dim;
        dim.GameObject.AddComponent<OutsideTap>().Owner = d;
        model.SetActive(false);
        return d;
    }

    public void MoveIn(Action? action = null, bool playSound = true, float offset = 0f) => Show(this, action, playSound, offset);

    public void MoveOut(Action? action = null, bool playSound = true) => Hide(this, action, playSound);

    public static void Show(MenuDialog d, Action? action, bool playSound = true, float offset = 0f)
    {
        if (playSound) MenuSound.PlayButton();
        DataManager.IsShowDialog = true;
        if (!d.IsShown) NumDialogShown++;
        d.movingIn = true;
        d.movingOut = false;
        d.model!.SetActive(true);
        d.dialog!.SetActive(true);
        Tween.Kill(d.dialog.Transform);
        Tween.Kill(d.dim!);
        d.dim!.Color = new Color(0, 0, 0, 0);
        Tween.Fade(d.dim, PanelAlpha, Duration).SetEase(Ease.InOutSine);
        d.dialog.Transform.LocalPosition = new Vector3(0, offset, d.dialog.Transform.LocalPosition.Z);
        d.dialog.Transform.LocalScale = new Vector3(0.3f, 0.3f, 1f);
        Tween.Scale(d.dialog.Transform, 1f, Duration).SetEase(Ease.InOutSine).OnComplete(() =>
        {
            d.movingIn = false;
            action?.Invoke();
        });
    }

    public static void Hide(MenuDialog d, Action? action, bool playSound = true)
    {
        // A second close of the same dialog would count it out twice.
        if (!d.IsShown) return;
        if (playSound) MenuSound.PlayButton();
        d.movingOut = true;
        d.movingIn = false;
        NumDialogShown = Math.Max(0, NumDialogShown - 1);
        Tween.Kill(d.dialog!.Transform);
        Tween.Kill(d.dim!);
        Tween.Fade(d.dim!, 0f, Duration).SetEase(Ease.InOutSine);
        Tween.Scale(d.dialog.Transform, 0.3f, Duration).SetEase(Ease.InOutSine).OnComplete(() =>
        {
            d.movingOut = false;
            d.model!.SetActive(false);
            if (NumDialogShown == 0) DataManager.IsShowDialog = false;
            action?.Invoke();
        });
    }

    /// <summary>One dialog out and another in at the same time.</summary>
    public static void Swap(MenuDialog outDialog, MenuDialog inDialog, Action? actionOut = null, Action? actionIn = null,
        bool playSoundOut = true, bool playSoundIn = true, float offset = 0f)
    {
        Hide(outDialog, actionOut, playSoundOut);
        Show(inDialog, actionIn, playSoundIn, offset);
    }

    /// <summary>A tap on the dimming panel.</summary>
    internal void TapOutside()
    {
        // A tap that lands while the box is still growing (a double tap on the opener) does not close it.
        if (NumDialogShown > 1 || !IsShown || IsBeingBusy || movingIn) return;
        OnClickOutSide();
    }

    protected virtual void OnClickOutSide()
    {
        IsBeingBusy = true;
        MultiAdsController.GetInstance().HideBannerAd();
        MultiAdsController.GetInstance().HideRectangleAd();
        MoveOut(OnAfterMoveOut);
    }

    public virtual void OnAfterMoveOut()
    {
        IsBeingBusy = false;
        MultiAdsController.GetInstance().HideBannerAd();
        MultiAdsController.GetInstance().HideRectangleAd();
        var callback = onClickOutSide;
        onClickOutSide = null;
        callback?.Invoke();
    }
}

/// <summary>The dimming panel's tap handler.</summary>
public sealed class OutsideTap : Behaviour, ITapHandler
{
    public MenuDialog? Owner;

    public void OnTap(PointerEvent e) => Owner?.TapOutside();
}
