using System.Numerics;
using Engine;
using Game.Foundation.Ui;

namespace Game.Services.Shop;

/// <summary>The shop of coin and item packs. No packs are on sale yet: it opens, says so and closes.</summary>
public sealed class IAPDialog : PanelDialog
{
    public const string NoPacksText = "No packs on sale right now.\nPlease come back later!";
    public MenuButton? closeButton;

    public static IAPDialog Build(Transform parent, float z)
    {
        var d = Create<IAPDialog>("IAPDialog", parent, new Vector2(620, 520), z);
        var box = d.dialog!.Transform;
        UiKit.Label("title", box, "SHOP", new Vector2(0, 200), 52, UiKit.TextDark);
        UiKit.Picture("coin", box, "Textures/UI/coin", new Vector2(0, 90), new Vector2(110, 110), -0.1f);
        UiKit.Label("empty", box, NoPacksText, new Vector2(0, -30), 30, UiKit.TextDark);
        d.closeButton = UiKit.Button("close", box, "button_green", new Vector2(0, -170), new Vector2(240, 90), "OK", 40, d.OnCloseButtonClicked);
        return d;
    }

    public void ShowMe() => MoveIn();

    /// <summary>Takes the place of another dialog.</summary>
    public void ChangeDialogToMe(PanelDialog modelOut) => Swap(modelOut, this);

    public void UpdatePopupOffer() { }

    public void OnCloseButtonClicked()
    {
        if (IsBeingBusy || !IsShown) return;
        IsBeingBusy = true;
        MoveOut(OnAfterMoveOut);
    }
}
