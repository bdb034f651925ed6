/*
 * Builds tweens by giving Tween.To a getter, a setter, a target and a duration, then setting the
 * component's GameObject as owner. Each setter checks IsAlive first, so a step that comes after
 * the component's end writes nothing.
 */
using System.Numerics;

namespace Engine;

/// <summary>Tweens of UI rectangles; they belong to the rectangle's object and die with it.</summary>
public static class UiTween
{
    public static Tween AnchorPos(RectTransform rt, Vector2 to, float duration) =>
        Tween.To(() => rt.AnchoredPosition, v => { if (rt.IsAlive()) rt.AnchoredPosition = v; }, to, duration).SetOwner(rt.GameObject);

    /// <summary>
    /// Rereads the position at each step and replaces only Y, so X can be changed elsewhere
    /// meanwhile.
    /// </summary>
    public static Tween AnchorPosY(RectTransform rt, float to, float duration) =>
        Tween.To(() => rt.AnchoredPosition.Y, v => { if (rt.IsAlive()) rt.AnchoredPosition = rt.AnchoredPosition with { Y = v }; }, to, duration).SetOwner(rt.GameObject);

    public static Tween SizeDelta(RectTransform rt, Vector2 to, float duration) =>
        Tween.To(() => rt.SizeDelta, v => { if (rt.IsAlive()) rt.SizeDelta = v; }, to, duration).SetOwner(rt.GameObject);

    public static Tween FillAmount(Image image, float to, float duration) =>
        Tween.To(() => image.FillAmount, v => { if (image.IsAlive()) image.FillAmount = v; }, to, duration).SetOwner(image.GameObject);
}
