/*
 * Checks what the UI sends to the renderer by reading the draw items of Host.LastFrame, not
 * pixels. The constructor makes the canvas and a 100 x 40 sprite, MakeImage puts an image of that
 * sprite on the canvas, and Quads runs a frame and picks out the image's items by their transform.
 * Offsets are local to the image and measured from its centre with y up, whereas source rectangles
 * count texel rows from the top, so the two run in opposite vertical directions.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public sealed class UiDrawTests : EngineTest
{
    readonly Canvas canvas;
    // 100 x 40 texels.
    readonly Sprite sprite;

    public UiDrawTests()
    {
        canvas = Canvas.Create();
        // Four bytes per texel. The contents can stay blank because the tests look at sizes,
        // offsets and source rectangles only.
        sprite = Sprite.FromTexture(Assets.Device.CreateTexture("bar", 100, 40, new byte[100 * 40 * 4]));
    }

    Image MakeImage(string name, Vector2 size)
    {
        var rt = RectTransform.Create(name, canvas.RectTransform);
        rt.SizeDelta = size;
        var img = rt.GameObject.AddComponent<Image>();
        img.Sprite = sprite;
        return img;
    }

    List<DrawItem> Quads(Image img)
    {
        Host.RunFrame();
        // The match is exact, so MatrixOf must copy the same values as the renderer, and images
        // sharing one pose would come back together.
        return Host.LastFrame!.Items.Where(i => i.Kind == DrawKind.Sprite && i.Transform == MatrixOf(img.RectTransform)).ToList();
    }

    [Fact]
    public void SiblingOrderIsDrawOrderAndCanvasesDrawOverTheWorld()
    {
        var a = MakeImage("a", new Vector2(10, 10));
        var b = MakeImage("b", new Vector2(20, 20));
        var world = new GameObject("card").AddComponent<SpriteRenderer>();
        world.Sprite = sprite;
        Host.RunFrame();
        var sizes = Host.LastFrame!.Items.Select(i => i.Size.X).ToList();
        Assert.Equal(new[] { 1f, 10f, 20f }, sizes); // the world sprite (1 unit wide at 100 px per unit) first

        b.Transform.SetAsFirstSibling();
        Host.RunFrame();
        Assert.Equal(new[] { 1f, 20f, 10f }, Host.LastFrame!.Items.Select(i => i.Size.X));
        // Item 0 is the world sprite, so the screen-space check starts after it.
        Assert.All(Host.LastFrame!.Items.Skip(1), i => Assert.True(i.ScreenSpace));
        _ = a;
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, -50, -20, 25, 40, 0, 0, 25, 40)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 25, -20, 25, 40, 75, 0, 25, 40)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, -50, -20, 100, 20, 0, 20, 100, 20)]
    [InlineData(FillMethod.Vertical, 1, 0.5f, -50, 0, 100, 20, 0, 0, 100, 20)]
    public void AFilledImageShowsItsShareFromTheOrigin(FillMethod method, int origin, float amount,
        float x, float y, float w, float h, float sx, float sy, float sw, float sh)
    {
        var img = MakeImage("bar", new Vector2(100, 40));
        img.Type = ImageType.Filled;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillAmount = amount;
        // A fill is one cropped quad, not a squeezed picture: a quarter from the right is 25 wide,
        // starts at 50 - 25 = 25 and reads texels from 75. Filling the lower half shows texel rows
        // 20 to 40.
        var q = Assert.Single(Quads(img));
        Assert.Equal(new Vector2(x, y), q.Offset);
        Assert.Equal(new Vector2(w, h), q.Size);
        Assert.Equal(new Rect(sx, sy, sw, sh), q.Source);

        img.FillAmount = 0f;
        // An empty fill must emit no item at all, not a quad of zero size.
        Assert.Empty(Quads(img));
    }

    [Theory]
    [InlineData(2, true, 0.125f, 1250f, 0f, 1f)]    // from the top, clockwise: up to the upper-right corner
    [InlineData(2, true, 0.25f, 2500f, 0f, 1f)]     // the upper-right quarter
    [InlineData(2, true, 0.5f, 5000f, 0f, 1f)]      // the right half
    [InlineData(2, false, 0.5f, 5000f, -1f, 0f)]    // counter-clockwise: the left half
    [InlineData(0, true, 0.75f, 7500f, -1f, 1f)]    // from the bottom: all but the lower-right quarter
    public void ARadialFillCutsAPieSliceFromTheOrigin(int origin, bool clockwise, float amount, float area, float minX, float maxX)
    {
        var img = MakeImage("ring", new Vector2(100, 100));
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Radial360;
        img.FillOrigin = origin;
        img.FillClockwise = clockwise;
        img.FillAmount = amount;
        var q = Assert.Single(Quads(img));
        Assert.NotNull(q.Mesh);
        float total = 0f;
        // The mesh is a flat list of points, three to a triangle. Half the absolute cross product
        // gives a triangle's area, so the winding does not matter.
        for (int t = 0; t < q.Mesh.Length; t += 3)
        {
            var a = q.Mesh[t]; var b = q.Mesh[t + 1]; var c = q.Mesh[t + 2];
            total += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2f;
        }
        // The whole square is 10000. An eighth from the top ends exactly at the corner and leaves
        // the triangle (0, 0), (0, 50), (50, 50) with area 1250.
        Assert.Equal(area, total, 1);
        Assert.All(q.Mesh, p => Assert.InRange(p.X, minX * 50f - 0.01f, maxX * 50f + 0.01f));
        // Clockwise from the bottom passes left, top and right, so the quarter left empty is the
        // one at positive x and negative y. Area and x range alone would not show which quarter is
        // missing.
        if (origin == 0 && amount == 0.75f) Assert.DoesNotContain(q.Mesh, p => p.X > 0.01f && p.Y < -0.01f);

        img.FillAmount = 1f;
        // A full fill goes back to a plain quad without a mesh.
        Assert.Null(Assert.Single(Quads(img)).Mesh);
    }

    [Fact]
    public void ASlicedImageKeepsItsBordersAndStretchesTheMiddle()
    {
        var img = MakeImage("panel", new Vector2(300, 100));
        img.Type = ImageType.Sliced;
        // Y is the bottom border and W the top one, as the corner sizes below show.
        img.Border = new Vector4(10, 5, 10, 15);
        var quads = Quads(img);
        Assert.Equal(9, quads.Count);
        var lowerLeft = quads.Single(q => q.Offset == new Vector2(-150, -50));
        Assert.Equal(new Vector2(10, 5), lowerLeft.Size);
        Assert.Equal(new Rect(0, 35, 10, 5), lowerLeft.Source); // texel rows run from the top
        var middle = quads.Single(q => q.Offset == new Vector2(-140, -45));
        // The borders take 20 from each direction: 300 x 100 leaves 280 x 80 on screen, and the
        // 100 x 40 texture leaves 80 x 20 texels.
        Assert.Equal(new Vector2(280, 80), middle.Size);
        Assert.Equal(new Rect(10, 15, 80, 20), middle.Source);
        var upperRight = quads.Single(q => q.Offset == new Vector2(140, 35));
        Assert.Equal(new Rect(90, 0, 10, 15), upperRight.Source);

        // Smaller than its borders: they shrink together instead of overlapping.
        img.RectTransform.SizeDelta = new Vector2(10, 10);
        quads = Quads(img);
        Assert.All(quads, q => Assert.True(q.Offset.X >= -5.001f && q.Offset.X + q.Size.X <= 5.001f));
        // The side borders need 20 but have 10, so they halve to 5 each and the bottom row still
        // adds up to the full width.
        Assert.Equal(10f, quads.Where(q => q.Offset.Y == -5f).Sum(q => q.Size.X), 3);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, TextAlign.Left, -100, 40)]
    [InlineData(TextAnchor.MiddleCenter, TextAlign.Center, 0, 11)]
    [InlineData(TextAnchor.LowerRight, TextAlign.Right, 100, -18)]
    public void TextLinesSitWhereTheAlignmentPutsThem(TextAnchor anchor, TextAlign align, float x, float firstLineY)
    {
        var rt = RectTransform.Create("label", canvas.RectTransform);
        rt.SizeDelta = new Vector2(200, 100);
        var t = rt.GameObject.AddComponent<Text>();
        t.FontSize = 20;
        t.LineSpacing = 1.1f;
        t.Value = "one\ntwo";
        t.Alignment = anchor;
        t.Color = new Color(1, 1, 1, 0.5f);
        t.OutlineWidth = 2;
        t.OutlineColor = Color.Black;
        Host.RunFrame();
        var lines = Host.LastFrame!.Items.Where(i => i.Kind == DrawKind.Text).ToList();
        Assert.Equal(new[] { "one", "two" }, lines.Select(l => l.Text));
        // The lines' transforms lead to screen pixels, so the inverse of the label's matrix brings
        // their origins back to label units.
        var canvasToLocal = Matrix3x2.Invert(MatrixOf(rt), out var inv) ? inv : default;
        var p0 = Vector2.Transform(Vector2.Transform(Vector2.Zero, lines[0].Transform), canvasToLocal);
        var p1 = Vector2.Transform(Vector2.Transform(Vector2.Zero, lines[1].Transform), canvasToLocal);
        Assert.Equal(x, p0.X, 3);
        // A line's origin is its vertical centre. Two lines of size 20 set 22 apart make a block
        // 42 high, so the first centre is at 50 - 10 = 40 at the top, 21 - 10 = 11 in the middle
        // and -50 + 42 - 10 = -18 at the bottom.
        Assert.Equal(firstLineY, p0.Y, 3);
        Assert.Equal(firstLineY - 22, p1.Y, 3);
        Assert.All(lines, l => Assert.Equal(align, l.Align));
        // The outline fades with the text.
        Assert.All(lines, l => Assert.Equal(0.5f, l.OutlineColor.A, 3));
    }

    /// <summary>
    /// Keeps the x and y part of the world matrix; System.Numerics stores the translation in the
    /// fourth row, hence M41 and M42.
    /// </summary>
    static Matrix3x2 MatrixOf(RectTransform rt)
    {
        var m = rt.Transform.LocalToWorld;
        return new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
    }

    [Fact]
    public void TheSpinnerTurnsInRealTimeEvenWhenTheGameIsPaused()
    {
        var rt = RectTransform.Create("spin", canvas.RectTransform);
        rt.GameObject.AddComponent<Spinner>().Speed = 90f;
        Time.TimeScale = 0f;
        Host.RunSeconds(0.5);
        // 90 degrees per second for 0.5 s gives 45, compared in whole degrees. A spinner driven by
        // scaled time would still be at 0.
        Assert.Equal(45f, rt.Rotation, 0);
    }

    [Fact]
    public void TextResourcesAreReadOnceByPath()
    {
        var dir = Path.Combine(Path.GetTempPath(), "ui-text-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var path = Path.Combine(dir, "solitaire_android");
            File.WriteAllText(path + ".json", "{\"networks\":[]}");
            // The path is passed without its extension; the loader finds the .json file.
            Assert.Equal("{\"networks\":[]}", Assets.LoadText(path));
            File.WriteAllText(path + ".json", "changed");
            // The file has changed on disk, so getting the old text back proves that the second
            // call did not read it again.
            Assert.Equal("{\"networks\":[]}", Assets.LoadText(path));
            Assert.Null(Assets.LoadText("Config/missing"));
            Assert.Null(Assets.LoadText("Config/missing"));
            Assert.Single(Logged, l => l.text.Contains("Config/missing"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
