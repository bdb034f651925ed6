using System.Numerics;
using Engine;
using Raylib_cs;
using Font = Raylib_cs.Font;

namespace Desktop.Host;

/// <summary>
/// Text in the game's fonts (with outlines) and the elliptic clip of circle masks, for the window host's draw loop.
/// Consecutive items with the same clip share one shader pass; quads of one texture batch together.
/// </summary>
internal sealed class UiDraw : IDisposable
{
    const string ClipShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 clipEllipse;
        out vec4 finalColor;
        void main()
        {
            vec2 d = (gl_FragCoord.xy - clipEllipse.xy) / clipEllipse.zw;
            // About one pixel of soft edge.
            float edge = clamp((1.0 - length(d)) * min(clipEllipse.z, clipEllipse.w) + 0.5, 0.0, 1.0);
            if (edge <= 0.0) discard;
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            finalColor = vec4(c.rgb, c.a * edge);
        }
        """;

    static readonly Vector2[] OutlineDirections = BuildDirections();
    readonly Shader shader;
    readonly int clipLocation;
    readonly bool shaderOk;
    Vector4 activeClip;
    bool warnedFont;

    public UiDraw()
    {
        shader = Raylib.LoadShaderFromMemory(null, ClipShader);
        shaderOk = shader.Id != 0 && Raylib.IsShaderValid(shader);
        if (shaderOk) clipLocation = Raylib.GetShaderLocation(shader, "clipEllipse");
        else Log.Warning("The circle-mask shader could not be built; masks will not clip");
    }

    static Vector2[] BuildDirections()
    {
        var d = new Vector2[8];
        for (int i = 0; i < 8; i++) d[i] = new Vector2(MathF.Cos(i * MathF.PI / 4f), MathF.Sin(i * MathF.PI / 4f));
        return d;
    }

    /// <summary>Call before each item: switches the clip when it changes.</summary>
    public void UseClip(in DrawItem item, DrawList list)
    {
        var clip = item.Clip;
        if (clip.Z > 0f && !item.ScreenSpace)
        {
            // A world-space mask: centre in world units, radii in world units; to window pixels, y up.
            var c = list.WorldToWindow(new Vector2(clip.X, clip.Y));
            clip = new Vector4(c.X, list.ScreenHeight - c.Y, clip.Z * list.PixelsPerUnit, clip.W * list.PixelsPerUnit);
        }
        if (clip == activeClip) return;
        Rlgl.DrawRenderBatchActive();
        activeClip = clip;
        if (!shaderOk) return;
        if (clip.Z <= 0f)
        {
            Raylib.EndShaderMode();
            return;
        }
        Raylib.BeginShaderMode(shader);
        Raylib.SetShaderValue(shader, clipLocation, clip, ShaderUniformDataType.Vec4);
    }

    /// <summary>After the last item of a frame.</summary>
    public void EndFrame()
    {
        if (activeClip.Z > 0f && shaderOk) Raylib.EndShaderMode();
        activeClip = default;
    }

    /// <summary>The triangles of a partly drawn quad (a radial fill), textured as the whole quad would be.</summary>
    public static void DrawMesh(in DrawItem item, Func<Vector2, Vector2> toWindow)
    {
        if (item.Mesh == null || item.Texture?.Handle is not Texture2D tex || item.Size.X <= 0f || item.Size.Y <= 0f) return;
        var c = WindowHost.ToRaylib(item.Color);
        var mesh = item.Mesh;
        // Triangles go in as quads with the last corner twice: a change of draw mode would drop the texture.
        Rlgl.CheckRenderBatchLimit(mesh.Length / 3 * 4);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int t = 0; t + 2 < mesh.Length; t += 3)
        {
            for (int k = 0; k < 4; k++)
            {
                var p = mesh[t + Math.Min(k, 2)];
                float fx = (p.X - item.Offset.X) / item.Size.X, fy = (p.Y - item.Offset.Y) / item.Size.Y;
                float u = (item.Source.X + fx * item.Source.Width) / tex.Width;
                float v = (item.Source.Y + (1f - fy) * item.Source.Height) / tex.Height;
                var w = toWindow(p);
                Rlgl.TexCoord2f(u, v);
                Rlgl.Vertex2f(w.X, w.Y);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void DrawText(DrawList list, in DrawItem item, Vector2 at, Font fallback)
    {
        if (string.IsNullOrEmpty(item.Text)) return;
        var m = item.Transform;
        float unitsPerLocal = new Vector2(m.M21, m.M22).Length();
        float scale = unitsPerLocal * (item.ScreenSpace ? 1f : list.PixelsPerUnit);
        float px = item.FontSize * scale;
        if (px < 1f) return;
        float angle = -MathF.Atan2(m.M12, m.M11) * 180f / MathF.PI;
        Font font;
        float spacing;
        if (item.Font?.Handle is RaylibFonts.Pair pair)
        {
            font = pair.For(px);
            spacing = 0f;
        }
        else
        {
            if (item.Font != null && !warnedFont)
            {
                warnedFont = true;
                Log.Warning($"Font {item.Font.Name} is not a window font; drawing with the built-in one");
            }
            font = fallback;
            spacing = px / 10f;
        }
        var lines = TextLines.Layout(font, item.Text, item.Align, px, spacing);
        float outline = item.OutlineWidth * scale;
        if (outline >= 0.5f && item.OutlineColor.A > 0f)
        {
            var oc = WindowHost.ToRaylib(item.OutlineColor);
            foreach (var d in OutlineDirections)
                TextLines.Draw(lines, font, at + new Vector2(d.X * outline, d.Y * outline), angle, px, spacing, oc);
        }
        TextLines.Draw(lines, font, at, angle, px, spacing, WindowHost.ToRaylib(item.Color));
    }

    public void Dispose()
    {
        if (shaderOk) Raylib.UnloadShader(shader);
    }
}

/// <summary>Keys typed in the window, handed to the engine's focused input field.</summary>
internal static class RaylibTextInput
{
    public static void Poll()
    {
        int ch;
        while ((ch = Raylib.GetCharPressed()) != 0)
        {
            if (ch is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF)) TextInput.Type(char.ConvertFromUtf32(ch));
        }
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) TextInput.Backspace();
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)) TextInput.Submit();
    }
}
