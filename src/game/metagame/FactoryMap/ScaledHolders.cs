using System.Numerics;
using Engine;

namespace Game.Metagame.FactoryMap;

/// <summary>A decoration that keeps its place on a factory picture drawn s times its authored size.</summary>
public abstract class ScaledHolder : Behaviour
{
    public Vector3 OriginPos;
    bool recorded;

    protected override void Awake() => Record();

    /// <summary>Takes the authored local position (once).</summary>
    public void Record()
    {
        if (recorded) return;
        recorded = true;
        OriginPos = Transform.LocalPosition;
    }

    public void SetScale(float scale)
    {
        Record();
        Transform.LocalScale = new Vector3(scale);
        Transform.LocalPosition = OriginPos * scale;
    }

    protected override void OnCloned(Component template, CloneMap map)
    {
        var t = (ScaledHolder)template;
        OriginPos = t.OriginPos;
        recorded = t.recorded;
    }
}

/// <summary>The animated factory on a cell.</summary>
public sealed class SpineFactoryScript : ScaledHolder;

/// <summary>One candy of a cell's pile.</summary>
public sealed class FloatCandyScript : ScaledHolder;

/// <summary>Sizes its cell to the strip's window the first time it is placed: as tall as the window, in its
/// picture's proportions.</summary>
public sealed class ScrollFactoryCallback : Behaviour
{
    public LayoutElement? element;
    public bool inited;

    public void ScrollCellIndex(Vector2 size)
    {
        if (inited) return;
        element ??= GetComponent<LayoutElement>() ?? GameObject.AddComponent<LayoutElement>();
        var picture = GetComponent<Image>()?.Sprite?.Rect.Size ?? Vector2.One;
        element.PreferredHeight = size.Y;
        element.PreferredWidth = picture.Y > 0f ? size.Y * (picture.X / picture.Y) : size.Y;
        inited = true;
    }
}

/// <summary>The player's marker; friends' markers are copies of it.</summary>
public sealed class MarkerScript : Behaviour
{
    public const string DefaultAvatar = "Textures/MainMenu/avatar";
    public Image? avatar;

    public void updateAvatar(Sprite? picture)
    {
        if (avatar != null) avatar.Sprite = picture;
    }

    /// <summary>Every id shows the default picture: none is fetched.</summary>
    public void updateAvatar(string uid) => updateAvatar(Assets.LoadSprite(DefaultAvatar));

    public void DownloadAvatar(string uid) { }

    public void OnDownloadDelegate(Texture? texture)
    {
        if (texture == null) return;
        updateAvatar(new Sprite(texture, new Rect(0, 0, texture.Width, texture.Height), Vector2.Zero));
    }
}
