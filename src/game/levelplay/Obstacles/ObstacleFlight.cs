using System.Numerics;
using Engine;
using Game.Foundation.Flight;

namespace Game.LevelPlay.Obstacles;

/// <summary>The flying copy of a jelly, fish, loop or berry: an object with a picture on its first child, moved
/// point by point along a quadratic curve. Its tweens belong to it and die with it.</summary>
public static class ObstacleFlight
{
    /// <summary>In front of the board's cards, behind the level's own flights and texts.</summary>
    public const float FlightZ = 0.45f;

    /// <summary>A flight object under the parent at the padlock's place, showing its picture.</summary>
    public static GameObject Make(string name, Transform? parent, Transform from, Sprite? sprite, Vector3 scale)
    {
        var go = new GameObject(name, parent);
        go.Transform.SetPositionAndRotation(from.Position with { Z = FlightZ }, from.Rotation);
        var child = new GameObject(name + " picture", go.Transform);
        child.Transform.LocalScale = scale;
        var sr = child.AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        sr.SortingOrder = 3;
        child.AddComponent<LoopScript>().loop = sr;
        return go;
    }

    /// <summary>Moves the object through segments + 1 points of the curve over the duration (sine in and out);
    /// with turn set it heads along the curve. The end callback runs when it arrives.</summary>
    public static float Fly(GameObject flight, Vector3 origin, Vector3 control, Vector3 destination, int segments, float duration,
        bool turn, Action onArrive)
    {
        segments = Math.Max(1, segments);
        var t = flight.Transform;
        int last = -1;
        void Step(int step)
        {
            if (step == last) return;
            last = step;
            var p = GeneratePoints.StepBezierPoint(step, origin, control, destination, segments);
            t.Position = p.Position with { Z = FlightZ };
            if (!turn) return;
            t.Rotation = Rotation.Euler(0, 0, p.Angle);
            if (p.Flip) t.LocalScale = new Vector3(1, -1, 1);
        }
        Step(0);
        Tween.Int(0, segments, duration, Step).SetEase(Ease.InOutSine).SetOwner(flight).OnComplete(onArrive);
        return duration;
    }

    /// <summary>The swimmer bobs up and down while it flies; a flight shorter than 0.4 s bobs until it ends.</summary>
    public static void AnimateSwiming(GameObject flight, float duration)
    {
        LevelSound.Play(LevelSound.Swim);
        var children = flight.Transform.Children.ToList();
        if (children.Count == 0) return;
        var child = children[0];
        child.LocalPosition = new Vector3(0, 0.05f, 0);
        var seq = new Sequence().SetOwner(flight);
        seq.Append(Tween.MoveLocal(child, new Vector3(0, -0.04f, 0), 0.2f).SetEase(Ease.InOutSine));
        seq.Append(Tween.MoveLocal(child, new Vector3(0, 0.04f, 0), 0.2f).SetEase(Ease.InOutSine));
        int loops = (int)(duration / 0.4f) - 1;
        seq.SetLoops(loops == 0 ? 1 : loops, LoopType.Yoyo);
    }
}

/// <summary>The picture of a flight object.</summary>
public sealed class LoopScript : Behaviour
{
    public SpriteRenderer? loop;

    public void SetLoopSprite(Sprite? sprite)
    {
        if (loop != null) loop.Sprite = sprite;
    }
}
