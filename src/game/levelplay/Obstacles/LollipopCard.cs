/*
 * Puts a knife or snake overlay on a card and plays the strike when the two meet. Attach builds
 * both pictures hidden under one canvas object, and SetupLollipop later shows the one that fits
 * the card type. AnimateLollipop works on copies under an object of its own, so the strike does
 * not depend on the two cards staying visible. That object destroys itself when the sequence ends.
 */
#pragma warning disable CS8981 // the card-game core keeps its lower-case names
using System.Numerics;
using Engine;
using Game.LevelPlay.Boards;
using Game.LevelPlay.Rules;

namespace Game.LevelPlay.Obstacles;

/// <summary>The knife or snake picture on a knife or snake card, and the strike when the two meet.</summary>
public sealed class LollipopCard : Behaviour
{
    public GameObject? padlockCanvas;
    public SpriteRenderer? snake, knife;

    /// <summary>The overlay of a knife or snake card: it lies on the card's face, so it turns away with it.</summary>
    public static LollipopCard Attach(card c)
    {
        var l = c.GameObject.AddComponent<LollipopCard>();
        var canvas = new GameObject("Lollipop", c.Transform);
        canvas.Transform.LocalPosition = new Vector3(0, 0, -0.002f);
        l.padlockCanvas = canvas;
        l.knife = Picture(canvas.Transform, "Knife", "Textures/Cards/knife_card");
        l.snake = Picture(canvas.Transform, "Snake", "Textures/Cards/snake_card");
        // The overlay stays hidden until SetupLollipop, so a card does not reveal its picture
        // before then.
        canvas.SetActive(false);
        return l;
    }

    static SpriteRenderer Picture(Transform parent, string name, string path)
    {
        var go = new GameObject(name, parent);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = Assets.LoadSprite(path, LevelPictures.CardPixelsPerUnit);
        return sr;
    }

    /// <summary>
    /// Each picture is switched by its own test, so any other card type shows neither.
    /// </summary>
    public void SetupLollipop(CardType cardType)
    {
        padlockCanvas?.SetActive(true);
        knife?.GameObject.SetActive(cardType == CardType.KnifeCard);
        snake?.GameObject.SetActive(cardType == CardType.SnakeCard);
    }

    /// <summary>
    /// Tests the snake's own switch, not its parents', so the answer holds while the canvas is
    /// hidden. The knife is the fallback even when it is switched off, and the result is null if it
    /// was not built.
    /// </summary>
    public SpriteRenderer? GetActiveImage() => snake is { GameObject.ActiveSelf: true } ? snake : knife;

    public void HideLollipop() => padlockCanvas?.SetActive(false);

    public void ShowLollipop() => padlockCanvas?.SetActive(true);

    /// <summary>The knife flies onto the snake in the middle of the screen, the two bounce and spin away.</summary>
    public static void AnimateLollipop(SpriteRenderer snakeImage, SpriteRenderer knifeImage)
    {
        // Falls back from the game screen to the deck's parent; with no deck the box gets no
        // parent.
        var parent = deck.this_deck?.game_screen?.Transform ?? deck.this_deck?.Transform.Parent;
        var box = new GameObject("lollipop", parent);
        box.Transform.LocalScale = Vector3.One;
        box.Transform.Position = new Vector3(BoardLayout.CameraCentre.X, BoardLayout.CameraCentre.Y + 0.8f, 0.15f);
        var s = CloneImage(snakeImage, box.Transform);
        var k = CloneImage(knifeImage, box.Transform);
        // The steps last 1.45 s: 0.5 to meet, 0.05 held, 0.4 of bouncing (0.1 + 0.2 + 0.1) and 0.5
        // to spin away. Join runs a tween beside the last appended one, so changing a Join to
        // Append would lengthen the whole.
        var seq = new Sequence().SetOwner(box);
        // The knife goes to the box's centre at a slightly different depth from the snake, which
        // stops 0.3 above. Both turn upright and grow to 1.6, and the later scaling of the box
        // multiplies that.
        seq.Append(Tween.MoveLocal(k.Transform, new Vector3(0, 0, -0.01f), 0.5f));
        seq.Join(Tween.MoveLocal(s.Transform, new Vector3(0, 0.3f, 0), 0.5f));
        seq.Join(Tween.RotateTo(k.Transform, Quaternion.Identity, 0.5f));
        seq.Join(Tween.RotateTo(s.Transform, Quaternion.Identity, 0.5f));
        seq.Join(Tween.Scale(k.Transform, 1.6f, 0.5f));
        seq.Join(Tween.Scale(s.Transform, 1.6f, 0.5f));
        seq.AppendInterval(0.05f);
        seq.Append(Tween.Scale(box.Transform, 0.5f, 0.1f).SetEase(Ease.InOutSine));
        seq.Append(Tween.Scale(box.Transform, 1f, 0.2f).SetEase(Ease.InOutSine));
        seq.Append(Tween.Scale(box.Transform, 0.7f, 0.1f).SetEase(Ease.InOutSine));
        seq.Append(Tween.Scale(box.Transform, 0f, 0.5f).SetEase(Ease.InOutSine));
        seq.Join(Tween.RotateBy(box.Transform, new Vector3(0, 0, 360f), 0.5f));
        seq.AppendCallback(() => OnAfterAnimateLollipop(box));
    }

    static void OnAfterAnimateLollipop(GameObject box) => Destroy(box);

    /// <summary>A copy of the picture where it lies now, under the animation's object.</summary>
    public static SpriteRenderer CloneImage(SpriteRenderer img, Transform parent)
    {
        var go = new GameObject(img.GameObject.Name, parent);
        // World position and rotation are kept so the copy starts where the picture was, but its
        // depth is the parent's, which puts both copies on the animation's plane. Scale and colour
        // are not copied.
        go.Transform.SetPositionAndRotation(img.Transform.Position with { Z = parent.Position.Z }, img.Transform.Rotation);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = img.Sprite;
        sr.SortingOrder = 3;
        return sr;
    }
}
