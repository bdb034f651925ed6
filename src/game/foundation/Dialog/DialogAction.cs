/*
 * Animates modal dialogs with timed tweens: the panel's alpha fades while the box slides and its
 * graphics fade, and a timer sequence then runs the step that follows. MoveIn raises the shared
 * count at once; MoveOut lowers it at once too, but clears the shown flag and deactivates the
 * objects only when its timer ends. MoveOutMoveIn swaps two dialogs without touching the count, so
 * it expects one to be shown already. The waiting panel uses the same fades but takes no part in
 * the count or the flag.
 */
using System.Numerics;
using Engine;
using Game.Foundation.Data;
using Game.Foundation.Sound;

namespace Game.Foundation.Dialog;

/// <summary>
/// Shows, hides and swaps every modal dialog (a dimming panel and its box), keeping the count of open dialogs
/// and <see cref="DataManager.IsShowDialog"/> true to the screen.
/// </summary>
public static class DialogAction
{
    public const float PanelAlpha = 0.7f;
    public const float SlideDistance = 20f;

    /// <summary>
    /// DialogBase and DialogScript close on an outside press only while this is 1 or less.
    /// </summary>
    public static int NumDialogShown;
    /// <summary>
    /// Read when each animation is built, so a change affects only those started later.
    /// </summary>
    public static float duration = 0.5f;

    /// <summary>Back to process start (a test starting clean).</summary>
    public static void Reset()
    {
        hiding.Clear();
        NumDialogShown = 0;
        duration = 0.5f;
    }

    // The end of each dialog's hide still to come; showing the dialog again before it cancels it.
    static readonly Dictionary<GameObject, Sequence> hiding = new();

    public static void MoveIn(GameObject modelPanel, GameObject dialog, Action? action, bool playSound, float offset)
    {
        // The hide cancelled here has already lowered the count, so the increment below restores
        // it: 1 to 0 in MoveOut, back to 1 here. The action given to that MoveOut is dropped with
        // it.
        if (hiding.Remove(dialog, out var hide)) hide.Kill();
        DoPlaySound(playSound);
        DataManager.IsShowDialog = true;
        NumDialogShown++;
        modelPanel.SetActive(true);
        dialog.SetActive(true);
        FadePanel(modelPanel, 0f, PanelAlpha, duration);
        FaceIn(dialog, offset);
        if (action != null) After(dialog, duration, action);
    }

    public static void MoveOut(GameObject modelPanel, GameObject dialog, Action? action, bool playSound)
    {
        DoPlaySound(playSound);
        NumDialogShown--;
        FadePanel(modelPanel, null, 0f, 0.5f);
        FaceOut(dialog);
        // Hides dropped with their scene never end; forget them.
        foreach (var gone in hiding.Where(h => !h.Value.IsActive).Select(h => h.Key).ToList()) hiding.Remove(gone);
        // Declared before it is assigned so the callback can compare itself with the stored entry:
        // if a second MoveOut of the same dialog has replaced it, the first one's end leaves the
        // newer entry in place.
        Sequence? end = null;
        end = After(dialog, duration, () =>
        {
            if (hiding.TryGetValue(dialog, out var current) && current == end) hiding.Remove(dialog);
            OnAfterMoveOut(modelPanel, dialog, action);
        });
        hiding[dialog] = end;
    }

    public static void MoveOutMoveIn(GameObject modelPanelOut, GameObject dialogOut, GameObject modelPanelIn, GameObject dialogIn,
        Action? actionOut, Action? actionIn, bool playSoundOut, bool playSoundIn, float offset)
    {
        DoPlaySound(playSoundOut);
        FaceOut(dialogOut);
        After(dialogIn, duration, () => StepMoveIn(modelPanelOut, dialogOut, modelPanelIn, dialogIn, offset, actionIn));
    }

    public static void ShowWaiting(GameObject waitingPanel, GameObject waitingRun)
    {
        waitingPanel.SetActive(true);
        FadePanel(waitingPanel, 0f, 0.5f, 1f);
        // A fresh spin each time: a turn left over from before would add to the speed.
        Tween.Kill(waitingRun.Transform);
        // One full turn every half second, repeated until the tween is killed.
        Tween.RotateLocalBy(waitingRun.Transform, new Vector3(0f, 0f, 360f), 0.5f).SetEase(Ease.Linear).SetLoops(-1);
    }

    public static void HideWaiting(GameObject waitingPanel, GameObject waitingRun, Action? callback)
    {
        FadePanel(waitingPanel, null, 0f, 0.5f);
        Tween.Kill(waitingRun.Transform);
        // The delay equals the fade's length, so the panel is switched off as it reaches zero
        // alpha.
        After(waitingPanel, 0.5f, () => AfterHideWaiting(waitingPanel, callback));
    }

    public static void FadeInChildren(GameObject obj) => FadeChildren(obj, 1f);

    public static void FadeOutChildren(GameObject obj) => FadeChildren(obj, 0f);

    /// <summary>
    /// Starts from each graphic's present alpha and leaves obj's own image alone.
    /// </summary>
    static void FadeChildren(GameObject obj, float to)
    {
        foreach (var g in DialogUi.ActiveChildrenGraphics(obj)) Fade(g, obj, to, duration).SetEase(Ease.InOutSine);
    }

    static void FaceIn(GameObject dialog, float offset)
    {
        var image = DialogUi.OwnImage(dialog);
        if (image != null) image.Color = image.Color.WithAlpha(0f);
        var x = DialogUi.GetAnchored(dialog).X;
        // Both ends of the slide come from offset, not from the present height, so the rise left
        // by FaceOut does not add up: with offset 0 the box goes from -20 to 0, and FaceOut later
        // takes it to 20.
        DialogUi.SetAnchored(dialog, new Vector2(x, offset - SlideDistance));
        if (image != null) Fade(image, dialog, 1f, duration).SetEase(Ease.InOutSine);
        Slide(dialog, new Vector2(x, offset));
        foreach (var g in DialogUi.ActiveChildrenGraphics(dialog))
        {
            // Children all end at alpha 1, so one that was half transparent before does not get
            // that value back.
            g.Color = g.Color.WithAlpha(0f);
            Fade(g, dialog, 1f, duration).SetEase(Ease.InOutSine);
        }
    }

    static void FaceOut(GameObject dialog)
    {
        var image = DialogUi.OwnImage(dialog);
        if (image != null) Fade(image, dialog, 0f, duration).SetEase(Ease.InOutSine);
        var p = DialogUi.GetAnchored(dialog);
        Slide(dialog, new Vector2(p.X, p.Y + SlideDistance));
        foreach (var g in DialogUi.ActiveChildrenGraphics(dialog)) Fade(g, dialog, 0f, duration).SetEase(Ease.InOutSine);
    }

    static void StepMoveIn(GameObject modelPanelOut, GameObject dialogOut, GameObject modelPanelIn, GameObject dialogIn, float offset, Action? actionIn)
    {
        modelPanelOut.SetActive(false);
        dialogOut.SetActive(false);
        var panelImage = DialogUi.OwnImage(modelPanelIn);
        // The outgoing panel kept its dimming during the swap and goes off in this same step, so
        // this one starts at full dimming instead of fading in.
        if (panelImage != null) panelImage.Color = panelImage.Color.WithAlpha(PanelAlpha);
        modelPanelIn.SetActive(true);
        dialogIn.SetActive(true);
        FaceIn(dialogIn, offset);
        if (actionIn != null) After(dialogIn, duration, actionIn);
    }

    static void OnAfterMoveOut(GameObject modelPanel, GameObject dialog, Action? action)
    {
        // A dialog opened during the hide keeps the count at 1, and so the flag stays true.
        // Resetting to 0 keeps a MoveOut without a matching MoveIn from leaving the count
        // negative.
        if (NumDialogShown <= 0)
        {
            NumDialogShown = 0;
            DataManager.IsShowDialog = false;
        }
        modelPanel.SetActive(false);
        dialog.SetActive(false);
        // Runs last, so an action that opens another dialog sets the flag again after it was
        // cleared.
        action?.Invoke();
    }

    static void AfterHideWaiting(GameObject waitingPanel, Action? callback)
    {
        waitingPanel.SetActive(false);
        callback?.Invoke();
    }

    static void DoPlaySound(bool playSound)
    {
        if (playSound) SoundManager.instance.PlaySoundWhoosh();
    }

    /// <summary>
    /// A null from fades from the present alpha; a panel without an image is skipped.
    /// </summary>
    static void FadePanel(GameObject panel, float? from, float to, float seconds)
    {
        var image = DialogUi.OwnImage(panel);
        if (image == null) return;
        Tween.Kill(image);
        if (from is float f) image.Color = image.Color.WithAlpha(f);
        Fade(image, panel, to, seconds);
    }

    /// <summary>
    /// The colour is read afresh at each step, so a tint changed during the fade is kept.
    /// </summary>
    static Tween Fade(IColored target, GameObject owner, float to, float seconds) =>
        Tween.To(() => target.Color.A, a => target.Color = target.Color.WithAlpha(a), to, seconds).SetOwner(owner);

    static void Slide(GameObject box, Vector2 to) =>
        Tween.To(() => DialogUi.GetAnchored(box), v => DialogUi.SetAnchored(box, v), to, duration)
            .SetEase(Ease.InOutSine).SetOwner(box);

    // Callbacks run from a timed sequence that belongs to the dialog, so they go with it at a scene change.
    static Sequence After(GameObject owner, float seconds, Action action) =>
        new Sequence().AppendInterval(seconds).AppendCallback(action).SetOwner(owner);
}
