/*
 * Flies copies of a template sprite along randomly bent curves to a target and reports back when
 * the flight lands. The public entry points play a sound and hand over to FlyObject, which puts
 * the sprites in a fresh container, gets each curve from GeneratePoints and queues one sequence
 * per sprite: wait, show, travel, shrink, remove. RemoveFlyObject ends each sequence, and the
 * sprite with the highest index also destroys the container and runs the callback, so a flight
 * reports once however many sprites it has.
 */
using System.Numerics;
using Engine;
using Game.Foundation.Sound;

namespace Game.Foundation.Flight;

/// <summary>Coins or stars flying from where a reward comes from to its counter, up to 30 at a time.</summary>
public sealed class FlyingCoin : Behaviour
{
    public const int MaxSprites = 30;
    public const int PathSegments = 16;
    public const float ShrinkTime = 0.53f;

    public static void FlyCoins(Transform from, Transform to, GameObject flyGold, Transform parent, int numCoin, Action? callback)
    {
        SoundManager.instance.PlaySoundCoinFly();
        FlyObject(from.Position, to, flyGold, parent, numCoin, callback);
    }

    public static void FlyCoinsFromPoint(Vector3 startPoint, Transform to, GameObject flyGold, Transform parent, int numCoin, Action? callback)
    {
        SoundManager.instance.PlaySoundCoinFly();
        FlyObject(startPoint, to, flyGold, parent, numCoin, callback);
    }

    public static void FlyStars(Transform from, Transform to, GameObject flyStar, Transform parent, int numCoin, Action? callback)
    {
        SoundManager.instance.PlaySoundStarSmall();
        FlyObject(from.Position, to, flyStar, parent, numCoin, callback);
    }

    /// <summary>Seconds each sprite takes along its path, from the straight distance of the flight.</summary>
    public static float FlightTime(float distance) => MathF.Min(1f, MathF.Max(0.8f, distance * 0.25f / 100f));

    /// <summary>
    /// The target position is read once, before the sprites start, so a counter that moves during
    /// the flight is not followed.
    /// </summary>
    static void FlyObject(Vector3 start, Transform to, GameObject template, Transform parent, int numCoin, Action? callback)
    {
        var container = new GameObject("flyContainer", parent);
        var target = to.Position;
        if (numCoin < 1)
        {
            // Nothing flies, but a caller waiting for the landing must still hear of it.
            Destroy(container);
            callback?.Invoke();
            return;
        }
        int n = Math.Min(numCoin, MaxSprites);
        var d = target - start;
        // Anchors for the curve at 5% and 70% of the straight line: for a flight from x = 0 to x =
        // 400 they lie at x = 20 and x = 280. The random offsets below spread the sprites around
        // them, while the end point stays exact.
        var a = start + 0.05f * d;
        var b = start + 0.7f * d;
        float f = FlightTime(Vector3.Distance(target, start));
        for (int i = 0; i < n; i++)
        {
            var sprite = Instantiate(template, container.Transform);
            sprite.Transform.Position = start;
            sprite.SetActive(true);
            // Declared inside the loop so that each sequence's closure keeps its own value.
            bool last = i == n - 1;
            float r1 = GameRandom.Range(-60f, 60f), r2 = GameRandom.Range(-60f, 60f);
            float r3 = GameRandom.Range(-30f, 30f), r4 = GameRandom.Range(-30f, 30f);
            var origin = new Vector3(a.X + r1, a.Y + r2, 0f);
            var control = new Vector3(b.X + r3, b.Y + r4, 0f);
            var path = GeneratePoints.GenerateBezierPoints(origin, control, target, PathSegments);
            // The delay grows with the index but is random: sprite 10 waits 0.1 to 0.3 seconds, so
            // a later sprite can overtake an earlier one.
            float delay = GameRandom.Range(0.01f, 0.03f) * i;
            var image = sprite.GetComponent<IColored>();
            if (image != null) image.Color = image.Color.WithAlpha(0f);
            new Sequence()
                .AppendInterval(delay)
                .AppendCallback(() =>
                {
                    if (image != null) image.Color = image.Color.WithAlpha(1f);
                })
                .Append(Tween.MovePath(sprite.Transform, path, f))
                .Append(Tween.Scale(sprite.Transform, 0.02f, ShrinkTime))
                .AppendCallback(() => RemoveFlyObject(container, sprite, last, callback))
                .SetOwner(sprite);
        }
    }

    static void RemoveFlyObject(GameObject container, GameObject sprite, bool last, Action? callback)
    {
        sprite.SetActive(false);
        Destroy(sprite);
        if (!last) return;
        // Sprites still on their way go with the container.
        Destroy(container);
        callback?.Invoke();
    }
}
