/*
 * Draws a text label by breaking its string into measured lines and turning them into draw items.
 * Populate is the drawing path: it picks the wrap width, gets the lines from Layout, places them
 * in the rectangle by the alignment and adds one item for each line that has characters.
 * PreferredSize and Lines go through the same Layout, which measures with the lazily loaded font
 * and remembers only its latest result. Property setters that change a value call
 * Renderer.MarkDirty; they don't clear the line cache, because its key holds what the breaks
 * depend on.
 */
using System.Globalization;
using System.Numerics;

namespace Engine;

/// <summary>
/// The order matters: Populate reads the column as value % 3 and the row as value / 3, so
/// MiddleRight (5) gives column 2 (right) and row 1 (middle).
/// </summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// A label in its rectangle: font, size (UI units per line), colour, outline and alignment. Lines break at "\n"
/// and, with Wrap, between words that would pass the rectangle's width.
/// </summary>
public sealed class Text : Graphic
{
    string value = "";
    Font? font;
    string fontPath = Assets.DefaultFontPath;
    bool fontLoaded;
    float fontSize = 24f;
    TextAnchor alignment = TextAnchor.MiddleCenter;
    Color outlineColor = Color.Black;
    float outlineWidth;
    float lineSpacing = 1.15f;
    bool wrap = true;
    // Line-break cache.
    string? cacheKey;
    /// <summary>
    /// Handed out by Layout without a copy, so callers must only read it.
    /// </summary>
    List<(string line, float width)> cachedLines = new();

    public Text() => RaycastTarget = false;

    /// <summary>The text shown.</summary>
    public string Value
    {
        get => value;
        set { value ??= ""; if (this.value != value) { this.value = value; Renderer.MarkDirty(); } }
    }

    /// <summary>Shows a whole number with grouped thousands ("N0": 13000 as "13,000").</summary>
    public void SetNumber(long number) => Value = FormatNumber(number);

    public static string FormatNumber(long number) => number.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>Content path of the font ("Fonts/DejaVuSans-Bold"); the default font when unset.</summary>
    public string FontPath
    {
        get => fontPath;
        set
        {
            value = string.IsNullOrEmpty(value) ? Assets.DefaultFontPath : value;
            if (fontPath == value) return;
            fontPath = value;
            // Makes the next read of Font load from the new path; until then the old font object
            // stays in its field.
            fontLoaded = false;
            Renderer.MarkDirty();
        }
    }

    public Font? Font
    {
        get
        {
            if (!fontLoaded)
            {
                // Set before the load, so a load that gives null is not tried again on each read,
                // only after FontPath changes.
                fontLoaded = true;
                font = Assets.LoadFont(fontPath);
            }
            return font;
        }
    }

    /// <summary>Line height in UI units.</summary>
    public float FontSize
    {
        get => fontSize;
        // NaN, infinite and negative sizes become 0, at which Populate draws nothing.
        set { value = float.IsFinite(value) ? MathF.Max(0f, value) : 0f; if (fontSize != value) { fontSize = value; Renderer.MarkDirty(); } }
    }

    public TextAnchor Alignment
    {
        get => alignment;
        set { if (alignment != value) { alignment = value; Renderer.MarkDirty(); } }
    }

    public Color OutlineColor
    {
        get => outlineColor;
        set { if (outlineColor != value) { outlineColor = value; Renderer.MarkDirty(); } }
    }

    /// <summary>Outline thickness in UI units; 0 for none.</summary>
    public float OutlineWidth
    {
        get => outlineWidth;
        set { value = float.IsFinite(value) ? MathF.Max(0f, value) : 0f; if (outlineWidth != value) { outlineWidth = value; Renderer.MarkDirty(); } }
    }

    /// <summary>Line advance as a multiple of the font size.</summary>
    public float LineSpacing
    {
        get => lineSpacing;
        // Unlike the font size, a NaN or infinite value is ignored and the previous spacing stays.
        set { if (lineSpacing != value && float.IsFinite(value)) { lineSpacing = value; Renderer.MarkDirty(); } }
    }

    public bool Wrap
    {
        get => wrap;
        set { if (wrap != value) { wrap = value; Renderer.MarkDirty(); } }
    }

    /// <summary>Width of the longest line without wrapping, and the height of all lines.</summary>
    public override Vector2 PreferredSize
    {
        get
        {
            var lines = Layout(float.PositiveInfinity);
            float w = 0f;
            foreach (var l in lines) w = MathF.Max(w, l.width);
            // The first line takes one font size and each further line one advance: three lines at
            // size 24 and spacing 1.15 give 24 * (1 + 2 * 1.15) = 79.2, the same as total in
            // Populate.
            return new Vector2(w, lines.Count == 0 ? 0f : fontSize * (1 + (lines.Count - 1) * lineSpacing));
        }
    }

    /// <summary>The lines as they are drawn in the current rectangle.</summary>
    public IReadOnlyList<string> Lines => Layout(wrap ? RectTransform.Width : float.PositiveInfinity).Select(l => l.line).ToList();

    float Measure(string s) => s.Length == 0 ? 0f : Assets.Device.MeasureText(s, fontSize, Font).X;

    // The longest start of the word that fits, ended after a path separator or hyphen when one lies in its second half.
    int BreakInside(string word, float maxWidth)
    {
        // Starts at 1 so that a cut takes at least one character even when none fits; otherwise
        // the loop in Layout would not end.
        int fit = 1;
        while (fit < word.Length && Measure(word[..(fit + 1)]) <= maxWidth + 0.01f) fit++;
        int separator = word.LastIndexOfAny(['/', '\\', '-', '_', '.'], fit - 1);
        // With fit 8, a separator at index 4 or later wins and the cut falls just after it, so
        // "abcd/efghijk" gives "abcd/". An earlier one would leave the line too short, and -1
        // (none found) fails the test as well.
        return separator >= fit / 2 && separator + 1 < word.Length ? separator + 1 : fit;
    }

    List<(string line, float width)> Layout(float maxWidth)
    {
        // The separators keep neighbouring fields apart, so text "a1" at size 2 and text "a" at
        // size 12 get different keys. Anything new that affects measuring or breaking must be
        // added here, or stale lines are returned; alignment and line spacing only matter after
        // the layout.
        var key = string.Concat(value, "\u0001", fontSize.ToString(CultureInfo.InvariantCulture), "\u0001",
            maxWidth.ToString(CultureInfo.InvariantCulture), "\u0001", fontPath);
        if (key == cacheKey) return cachedLines;
        var result = new List<(string, float)>();
        if (value.Length > 0)
        {
            foreach (var raw in value.Replace("\r\n", "\n").Split('\n'))
            {
                // With no limit or no usable width, only the explicit line breaks count.
                if (float.IsInfinity(maxWidth) || maxWidth <= 0f)
                {
                    result.Add((raw, Measure(raw)));
                    continue;
                }
                // Splitting on single spaces gives empty words for repeated ones, so double spaces
                // inside a line survive the joining below, while leading spaces vanish because an
                // empty line is replaced by the next word.
                var words = raw.Split(' ');
                string line = "";
                foreach (var word in words)
                {
                    var candidate = line.Length == 0 ? word : line + " " + word;
                    // The first word is accepted whatever its width and is cut below if needed.
                    // The 0.01 tolerance, also used in BreakInside, keeps rounding from breaking a
                    // line that just fits.
                    if (line.Length > 0 && Measure(candidate) > maxWidth + 0.01f)
                    {
                        result.Add((line, Measure(line)));
                        line = word;
                    }
                    else line = candidate;
                    // A word wider than the line (a file path) breaks inside it rather than running off both ends.
                    while (line.Length > 1 && Measure(line) > maxWidth + 0.01f)
                    {
                        int cut = BreakInside(line, maxWidth);
                        result.Add((line[..cut], Measure(line[..cut])));
                        // The remainder stays open, so the following words can still join it.
                        line = line[cut..];
                    }
                }
                // Added even when empty, so a blank line keeps its height.
                result.Add((line, Measure(line)));
            }
        }
        cacheKey = key;
        cachedLines = result;
        return result;
    }

    internal override void Populate(List<DrawItem> items, in UiContext ctx)
    {
        var c = DrawColor;
        if (c.A <= 0f || value.Length == 0 || fontSize <= 0f) return;
        var r = RectTransform.Rect;
        var lines = Layout(wrap ? r.Width : float.PositiveInfinity);
        int n = lines.Count;
        if (n == 0) return;
        float advance = fontSize * lineSpacing;
        float total = fontSize + (n - 1) * advance;
        int col = (int)alignment % 3, row = (int)alignment / 3;
        // Centre of the first line.
        float top = row switch
        {
            0 => r.YMax,
            1 => r.Y + r.Height / 2f + total / 2f,
            _ => r.Y + total,
        };
        float x = col switch { 0 => r.X, 1 => r.X + r.Width / 2f, _ => r.XMax };
        var align = col switch { 0 => TextAlign.Left, 1 => TextAlign.Center, _ => TextAlign.Right };
        var m = Matrix2D();
        var f = Font;
        // The outline fades with the text: outline alpha 1 at text alpha 0.5 is drawn at 0.5.
        var oc = outlineColor with { A = outlineColor.A * c.A };
        for (int i = 0; i < n; i++)
        {
            if (lines[i].line.Length == 0) continue;
            // Here top is the upper edge of the whole block and y a line's centre. For three lines
            // at size 24 and spacing 1.15, centred in a rectangle from -50 to 50, top is 39.6 and
            // the centres are 27.6, 0 and -27.6. Skipped empty lines still count in i.
            float y = top - fontSize / 2f - i * advance;
            items.Add(new DrawItem
            {
                Kind = DrawKind.Text,
                Transform = Matrix3x2.CreateTranslation(x, y) * m,
                Depth = ctx.Depth,
                SortingOrder = ctx.SortingOrder,
                ScreenSpace = ctx.ScreenSpace,
                Color = c,
                Text = lines[i].line,
                FontSize = fontSize,
                Align = align,
                Font = f,
                OutlineWidth = outlineWidth,
                OutlineColor = oc,
                Clip = ctx.Clip,
            });
        }
    }

    protected internal override void OnCloned(Component template, CloneMap map)
    {
        // The fields are copied directly, bypassing the setters, and an already loaded font is
        // shared with the template. The line cache is left out, so the clone's first Layout builds
        // its own list.
        base.OnCloned(template, map);
        var t = (Text)template;
        value = t.value;
        fontPath = t.fontPath;
        font = t.font;
        fontLoaded = t.fontLoaded;
        fontSize = t.fontSize;
        alignment = t.alignment;
        outlineColor = t.outlineColor;
        outlineWidth = t.outlineWidth;
        lineSpacing = t.lineSpacing;
        wrap = t.wrap;
    }
}
