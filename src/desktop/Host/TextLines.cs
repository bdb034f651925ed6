using System.Numerics;
using Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Font = Raylib_cs.Font;

namespace Desktop.Host;

/// <summary>
/// Text with line breaks drawn line by line, each line placed by the text's own alignment about the anchor
/// (Raylib alone starts every line at the left edge of the block).
/// </summary>
internal static class TextLines
{
    public readonly record struct Line(string Text, Vector2 Origin);

    /// <summary>
    /// Each line with its origin for DrawTextPro about one anchor: x by the line's width and the alignment, y so
    /// that the whole block is centred on the anchor. <paramref name="blockHeight"/> is the measured height of
    /// all lines, <paramref name="lineHeight"/> that of one.
    /// </summary>
    public static Line[] Layout(string text, TextAlign align, float blockHeight, float lineHeight, Func<string, float> width)
    {
        var parts = text.Split('\n');
        float step = parts.Length > 1 ? (blockHeight - lineHeight) / (parts.Length - 1) : 0f;
        var lines = new Line[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            float w = align == TextAlign.Left ? 0f : width(parts[i]);
            float ox = align switch { TextAlign.Left => 0f, TextAlign.Right => w, _ => w / 2f };
            lines[i] = new Line(parts[i], new Vector2(ox, blockHeight / 2f - i * step));
        }
        return lines;
    }

    public static Line[] Layout(Font font, string text, TextAlign align, float px, float spacing)
    {
        var size = Raylib.MeasureTextEx(font, text, px, spacing);
        if (text.IndexOf('\n') < 0)
        {
            float ox = align switch { TextAlign.Left => 0f, TextAlign.Right => size.X, _ => size.X / 2f };
            return [new Line(text, new Vector2(ox, size.Y / 2f))];
        }
        return Layout(text, align, size.Y, px, s => Raylib.MeasureTextEx(font, s, px, spacing).X);
    }

    public static void Draw(Line[] lines, Font font, Vector2 at, float angle, float px, float spacing, Color color)
    {
        foreach (var l in lines)
            if (l.Text.Length > 0) Raylib.DrawTextPro(font, l.Text, at, l.Origin, angle, px, spacing, color);
    }
}
