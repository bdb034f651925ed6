/*
 * Shows, hides and swaps dialogs by fading a dimming panel while the box slides and fades, each
 * move taking 0.5 s. MoveIn and MoveOut start the tweens through FaceIn and FaceOut, then After
 * runs the caller's action once they are due to end. MoveOutMoveIn chains both halves, so its last
 * action comes after about 1 s. The static count and DataManager.IsShowDialog are shared by all
 * dialogs, so each MoveIn needs one matching MoveOut, while a swap needs neither.
 */
using Engine;

namespace Game;

/// <summary>
/// Shows, hides and swaps the level's dialogs (a dimming panel and a box), keeping the count of open dialogs and
/// <see cref="DataManager.IsShowDialog"/> true to the screen.
/// </summary>
public static class LevelDialogs
{
    public const float duration = 0.5f;
    public const float PanelAlpha = 0.7f;
    const float SlideUi = 20f;

    /// <summary>Dialogs counted open.</summary>
    public static int NumDialogShown;

    /// <summary>
    /// World units per UI unit: slide distances and caller offsets are given in UI units, while
    /// transforms here are moved in world space.
    /// </summary>
    static float UiToWorld => BoardLayout.ScreenWidth / BoardLayout.UiUnitsPerScreenWidth;

    /// <summary>
    /// Clears only the count; IsShowDialog keeps its value until the next move sets it.
    /// </summary>
    public static void Reset() => NumDialogShown = 0;

    public static void MoveIn(GameObject? modelPanel, GameObject? dialog, Action? action, bool playSound, float offset)
    {
        if (playSound) Whoosh();
        DataManager.IsShowDialog = true;
        NumDialogShown++;
        FaceIn(modelPanel, dialog, offset);
        After(dialog ?? modelPanel, duration, action);
    }

    public static void MoveOut(GameObject? modelPanel, GameObject? dialog, Action? action, bool playSound)
    {
        if (playSound) Whoosh();
        // The count drops at once, before the fade ends, and the floor of 0 keeps an unmatched
        // close from making it negative.
        NumDialogShown = Math.Max(0, NumDialogShown - 1);
        FaceOut(modelPanel, dialog);
        After(dialog ?? modelPanel, duration, () =>
        {
            modelPanel?.SetActive(false);
            dialog?.SetActive(false);
            // The count is read when the fade ends, not when it starts. With two dialogs open,
            // closing one leaves 1, so the flag stays true; a dialog opened during the fade keeps
            // it true as well.
            DataManager.IsShowDialog = NumDialogShown > 0;
            action?.Invoke();
        });
    }

    /// <summary>Replaces an open dialog by another; the count stays as it is.</summary>
    public static void MoveOutMoveIn(GameObject? modelOut, GameObject? dialogOut, GameObject? modelIn, GameObject? dialogIn,
        Action? actionOut, Action? actionIn, bool playSoundOut, bool playSoundIn, float offset)
    {
        if (playSoundOut) Whoosh();
        DataManager.IsShowDialog = true;
        // A panel shared by both dialogs is not faded out here, nor switched off below.
        FaceOut(modelOut == modelIn ? null : modelOut, dialogOut);
        After(dialogIn ?? modelIn, duration, () =>
        {
            if (modelOut != modelIn) modelOut?.SetActive(false);
            if (dialogOut != dialogIn) dialogOut?.SetActive(false);
            actionOut?.Invoke();
            if (playSoundIn) Whoosh();
            FaceIn(modelIn, dialogIn, offset);
            After(dialogIn ?? modelIn, duration, actionIn);
        });
    }

    static void FaceIn(GameObject? modelPanel, GameObject? dialog, float offset)
    {
        if (modelPanel != null)
        {
            modelPanel.SetActive(true);
            if (modelPanel.GetComponent<SpriteRenderer>() is { } dim)
            {
                Tween.Kill(dim);
                dim.Color = dim.Color.WithAlpha(0f);
                Tween.Fade(dim, PanelAlpha, duration);
            }
        }
        if (dialog == null) return;
        dialog.SetActive(true);
        var t = dialog.Transform;
        var box = dialog.GetComponent<DialogBox>() ?? dialog.AddComponent<DialogBox>();
        // The rest height is taken only at the first showing. Both slides change Y, so reading it
        // again later would let the box drift up by 20 UI units with each close.
        if (!box.restSet)
        {
            box.restY = t.Position.Y;
            box.restSet = true;
        }
        float rest = box.restY + offset * UiToWorld;
        Tween.Kill(t);
        // The box enters from 20 UI units below its rest and, in FaceOut, leaves 20 units upward.
        t.Position = t.Position with { Y = rest - SlideUi * UiToWorld };
        Tween.MoveY(t, rest, duration).SetEase(Ease.InOutSine);
        foreach (var c in dialog.GetComponentsInChildren<IColored>()) c.Color = c.Color.WithAlpha(0f);
        Tween.FadeTree(dialog, 1f, duration).SetEase(Ease.InOutSine);
    }

    static void FaceOut(GameObject? modelPanel, GameObject? dialog)
    {
        if (modelPanel?.GetComponent<SpriteRenderer>() is { } dim)
        {
            Tween.Kill(dim);
            Tween.Fade(dim, 0f, duration);
        }
        if (dialog == null) return;
        var t = dialog.Transform;
        Tween.Kill(t);
        Tween.MoveY(t, t.Position.Y + SlideUi * UiToWorld, duration).SetEase(Ease.InOutSine);
        Tween.FadeTree(dialog, 0f, duration).SetEase(Ease.InOutSine);
    }

    static void After(GameObject? owner, float seconds, Action? action)
    {
        // Without an action no timer is made. MoveOut passes its own callback, so its objects are
        // switched off even when the caller gives no action.
        if (action == null) return;
        var seq = new Sequence();
        // The parent is preferred as owner because the dialog itself is switched on and off during
        // these moves.
        if (owner != null) seq.SetOwner(owner.Transform.Parent?.GameObject ?? owner);
        seq.AppendInterval(seconds).AppendCallback(action);
    }

    static void Whoosh()
    {
        if (DataManager.soundWhoosh != null) SoundManager.instance.PlaySoundWhoosh();
    }
}
