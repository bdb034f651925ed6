using Engine;

namespace Game.Foundation.Dialog;

/// <summary>The banner and rectangle ads a dialog hides as it closes; the ads facade supplies them.</summary>
public interface IDialogAds
{
    bool HasRectangleAd();
    bool HasBannerAds();
    void HideRectangleAd();
    void HideBannerAd();
}

public static class DialogAds
{
    sealed class None : IDialogAds
    {
        public bool HasRectangleAd() => false;
        public bool HasBannerAds() => false;
        public void HideRectangleAd() { }
        public void HideBannerAd() { }
    }

    static readonly IDialogAds none = new None();

    /// <summary>Set by the composition root; no ads until then.</summary>
    public static Func<IDialogAds> Current = () => none;
}

/// <summary>A dialog that closes when a press starts outside its box, and opens centred.</summary>
public class DialogBase : Behaviour
{
    public GameObject? model;
    public GameObject? dialog;

    Action? clickOutSideCallback_;
    Action? showMeCallback_;

    public bool IsBeingBusy { get; set; }

    public virtual void SetOnClickOutSideCallBack(Action? clickOutSideCallback) => clickOutSideCallback_ = clickOutSideCallback;

    protected override void Update()
    {
        if (DialogAction.NumDialogShown <= 1 && model.IsAlive() && model.ActiveInHierarchy && !IsBeingBusy)
            HideIfClickedOutside();
    }

    protected virtual void HideIfClickedOutside()
    {
        // A press that starts outside the box; a finger that slides out of it is not a tap outside.
        if (!Input.PointerDown || !dialog.IsAlive() || !dialog.ActiveInHierarchy) return;
        if (!DialogUi.ContainsScreenPoint(dialog, Input.PointerPosition)) OnClickOutSide();
    }

    protected virtual void OnClickOutSide()
    {
        Breadcrumb.Log("", "OnClickOutSide");
        IsBeingBusy = true;
        var ads = DialogAds.Current();
        ads.HideRectangleAd();
        ads.HideBannerAd();
        if (model.IsAlive() && dialog.IsAlive()) DialogAction.MoveOut(model, dialog, OnAfterMoveOut, true);
        else OnAfterMoveOut();
    }

    protected virtual void OnAfterMoveOut()
    {
        IsBeingBusy = false;
        var ads = DialogAds.Current();
        ads.HideRectangleAd();
        ads.HideBannerAd();
        var callback = clickOutSideCallback_;
        if (callback == null) return;
        clickOutSideCallback_ = null;
        callback();
    }

    /// <summary>Shows the dialog centred; no ad is ever shown beside it, so width and offset do not apply.</summary>
    protected virtual void ShowMeWithBanner(float dialogWidth, float offsetY, Action? callback)
    {
        showMeCallback_ = callback;
        if (DialogAds.Current().HasRectangleAd()) return;
        if (!model.IsAlive() || !dialog.IsAlive()) return;
        var p = DialogUi.GetAnchored(dialog);
        DialogUi.SetAnchored(dialog, new System.Numerics.Vector2(0f, p.Y));
        DialogAction.MoveIn(model, dialog, OnAfterShowMe, true, 0f);
    }

    void OnAfterShowMe()
    {
        var callback = showMeCallback_;
        if (callback == null) return;
        showMeCallback_ = null;
        callback();
    }
}
