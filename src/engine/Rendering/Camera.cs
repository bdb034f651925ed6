using System.Numerics;

namespace Engine;

/// <summary>An orthographic camera looking along +z; the main one (tag "MainCamera") is the view the host draws.</summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";
    internal static readonly List<Camera> All = new();
    float orthographicSize = 5f;
    Color background = Color.Black;

    /// <summary>The first live, enabled camera tagged MainCamera, else the first live enabled camera; null when none.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? any = null;
            foreach (var cam in All)
            {
                if (!cam.IsActiveAndEnabled) continue;
                if (cam.GameObject.Tag == MainCameraTag) return cam;
                any ??= cam;
            }
            return any;
        }
    }

    /// <summary>Half the view's height in world units.</summary>
    public float OrthographicSize
    {
        get => orthographicSize;
        set
        {
            var v = value > 0f && float.IsFinite(value) ? value : 5f;
            if (v != orthographicSize) { orthographicSize = v; Renderer.MarkDirty(); }
        }
    }

    public Color Background
    {
        get => background;
        set { if (background != value) { background = value; Renderer.MarkDirty(); } }
    }

    float PixelsPerUnit => Screen.Height / (2f * orthographicSize);

    /// <summary>World point to screen pixels (lower-left origin); z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var c = Transform.Position;
        float ppu = PixelsPerUnit;
        return new Vector3((world.X - c.X) * ppu + Screen.Width / 2f, (world.Y - c.Y) * ppu + Screen.Height / 2f, world.Z - c.Z);
    }

    /// <summary>Screen pixels (lower-left origin) to a world point; screen z is the distance in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var c = Transform.Position;
        float ppu = PixelsPerUnit;
        return new Vector3((screen.X - Screen.Width / 2f) / ppu + c.X, (screen.Y - Screen.Height / 2f) / ppu + c.Y, c.Z + screen.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector2 screen) => ScreenToWorldPoint(new Vector3(screen, 0f));

    protected internal override void OnCloned(Component template, CloneMap map)
    {
        var t = (Camera)template;
        orthographicSize = t.orthographicSize;
        background = t.background;
    }
}
