using System.Numerics;
using Engine;

namespace Game.LevelPlay.Obstacles;

/// <summary>The broken-web effect, played where a web breaks.</summary>
public sealed class WrappingScript : Behaviour
{
    /// <summary>Where the effects are made.</summary>
    public Transform? canvas;

    /// <summary>The effect: a web picture with an animation named "broken".</summary>
    public GameObject? animTemplate;

    public const string Broken = "broken";
    public const float BrokenSeconds = 0.5f;

    public void BrokenWrap(SpriteRenderer? web)
    {
        if (web == null) return;
        var instance = animTemplate != null ? Instantiate(animTemplate, canvas ?? Transform.Parent) : MakeEffect();
        instance.SetActive(true);
        var anim = instance.GetComponent<SkeletonAnimation>()!;
        anim.OnComplete += _ => Destroy(instance);
        instance.Transform.SetPositionAndRotation(web.Transform.Position + new Vector3(0, 0, -0.01f), web.Transform.Rotation);
        if (instance.GetComponent<SpriteRenderer>() is { } sr)
        {
            sr.Sprite = web.Sprite;
            // The torn web opens out and fades as it breaks.
            Tween.Scale(instance.Transform, 1.35f, BrokenSeconds).SetEase(Ease.OutQuad);
            Tween.Fade(sr, 0f, BrokenSeconds);
        }
        instance.GetComponent<WrappingEffect>()!.StartRoutine(DoAnimating(anim));
    }

    static IEnumerator<object?> DoAnimating(SkeletonAnimation anim)
    {
        var entry = anim.SetAnimation(Broken, false);
        if (entry == null) yield break;
        yield return Wait.Until(() => entry.TrackTime >= entry.Duration);
    }

    GameObject MakeEffect()
    {
        var go = new GameObject("Broken web", canvas ?? Transform.Parent);
        go.AddComponent<SpriteRenderer>().SortingOrder = 1;
        go.AddComponent<SkeletonAnimation>().AddAnimation(Broken, BrokenSeconds);
        go.AddComponent<WrappingEffect>();
        return go;
    }
}

/// <summary>Runs an effect's routine on the effect itself, so that it ends with it.</summary>
public sealed class WrappingEffect : Behaviour { }
