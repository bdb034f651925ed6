/*
 * Closes its panel when a press begins outside the box, handing both objects to
 * DialogAction.MoveOut, whose end callback makes it respond again.
 */
using Engine;

namespace Game.Foundation.Dialog;

/// <summary>An older stand-alone panel with the same tap-outside close as <see cref="DialogBase"/>.</summary>
public sealed class DialogScript : Behaviour
{
    public GameObject? modelIAP;
    public GameObject? dialogIAP;

    public bool IsBeingBusy { get; set; }

    protected override void Update()
    {
        if (DialogAction.NumDialogShown > 1 || !modelIAP.IsAlive() || !modelIAP.ActiveInHierarchy || IsBeingBusy) return;
        if (!Input.PointerDown || !dialogIAP.IsAlive() || !dialogIAP.ActiveInHierarchy) return;
        if (DialogUi.ContainsScreenPoint(dialogIAP, Input.PointerPosition)) return;
        // Set before the hide starts, so further presses during the animation cannot lower the
        // dialog count twice.
        IsBeingBusy = true;
        DialogAction.MoveOut(modelIAP, dialogIAP, () => IsBeingBusy = false, true);
    }
}
