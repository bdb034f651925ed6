/*
 * Checks how rectangles get their place and size: canvas scaling to the window, anchors and
 * pivots, offsets, direct moves, cloning, screen point conversion, layout groups, fitters and text
 * wrapping. The tests build a small tree under a Canvas, let layout run through Host.RunFrame or
 * LayoutRebuilder where a pass is needed, and compare edges with numbers worked out by hand.
 * Corners gives positions in screen pixels, while BoundsOf gives them in the local space of the
 * parent, whose origin is its pivot. With a centred pivot, a parent 400 wide therefore runs from
 * -200 to 200.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public sealed class RectLayoutTests : EngineTest
{
    /// <summary>
    /// Compares by distance, so the tolerance covers both components together rather than each one
    /// alone.
    /// </summary>
    static void Near(Vector2 expected, Vector2 actual, float tol = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// The tests rely on index 0 being the lower-left corner and index 2 the upper-right.
    /// </summary>
    static Vector3[] Corners(RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return c;
    }

    [Theory]
    [InlineData(450, 800)]
    [InlineData(1080, 1920)]
    [InlineData(800, 600)]
    [InlineData(1600, 1200)]
    [InlineData(333, 1000)]
    public void TheOverlayCanvasIs800UnitsWideAtAnyWindowSize(int w, int h)
    {
        Host.Resize(w, h);
        var canvas = Canvas.Create();
        var full = RectTransform.Create("full", canvas.RectTransform);
        full.Stretch();
        var box = RectTransform.Create("box", canvas.RectTransform);
        box.SizeDelta = new Vector2(100, 100);
        Host.RunFrame();

        // The width is fixed at 800 units and the height follows the window's shape: 450 x 800
        // pixels gives 800 x 1422.2 units at a scale of 0.5625.
        Near(new Vector2(800, 800f * h / w), canvas.Size);
        Assert.Equal(w / 800f, canvas.ScaleFactor, 4);
        var c = Corners(full);
        Near(new Vector3(0, 0, 0), c[0]);
        Near(new Vector3(w, h, 0), c[2]);
        // 100 units are w/8 pixels, centred.
        var b = Corners(box);
        // Half the box is 50 units, or w/16 pixels: at w = 450 the box is 56.25 pixels wide and
        // starts 28.125 left of the centre.
        Near(new Vector3(w / 2f - w / 16f, h / 2f - w / 16f, 0), b[0]);
        Near(new Vector3(w / 8f, w / 8f, 0), b[2] - b[0]);
    }

    [Fact]
    public void TheCanvasRefitsWhenTheWindowChanges()
    {
        var canvas = Canvas.Create();
        var corner = RectTransform.Create("corner", canvas.RectTransform);
        // Anchors and pivot all sit at the upper right, so the box's own corner must stay on the
        // window's corner after a resize.
        corner.SetAnchors(new Vector2(1, 1), new Vector2(1, 1));
        corner.Pivot = new Vector2(1, 1);
        corner.SizeDelta = new Vector2(80, 40);
        Host.RunFrame();
        Near(new Vector3(450, 800, 0), Corners(corner)[2]);

        Host.Resize(900, 900);
        Host.RunFrame();
        Near(new Vector2(800, 800), canvas.Size);
        Near(new Vector3(900, 900, 0), Corners(corner)[2]);
        // At 900 pixels wide the scale is 900 / 800 = 1.125, so 80 x 40 units become 90 x 45
        // pixels.
        Near(new Vector3(900 - 90, 900 - 45, 0), Corners(corner)[0]);
    }

    [Fact]
    public void ACanvasUnderAPlainObjectStillCoversTheScreen()
    {
        var keeper = new GameObject("kept");
        // The offset and scale on the parent would shift and double the canvas if it inherited
        // them; the corners below must still match the 450 x 800 screen.
        keeper.Transform.Position = new Vector3(5, 7, 0);
        keeper.Transform.LocalScale = new Vector3(2, 2, 1);
        var go = new GameObject("canvas", keeper.Transform);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        var full = RectTransform.Create("full", canvas.RectTransform);
        full.Stretch();
        Host.RunFrame();
        var c = Corners(full);
        Near(Vector3.Zero, c[0]);
        Near(new Vector3(450, 800, 0), c[2]);
    }

    // Parent 400 x 300 with its pivot at the centre: its local rect runs from (-200, -150) to (200, 150).
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 100, 50, 0, 0, -50, -25, 50, 25)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 100, 50, 10, 20, -190, -130, -90, -80)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 100, 50, -10, -20, 90, 80, 190, 130)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, -20, -40, 0, 0, -190, -130, 190, 130)]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0, 60, 0, 0, -200, 90, 200, 150)]
    [InlineData(0.25f, 0f, 0.75f, 1f, 0f, 0f, 0, 0, 5, 0, -95, -150, 105, 150)]
    public void AnchorsPivotAndSizePlaceTheRectangle(float aminX, float aminY, float amaxX, float amaxY, float px, float py,
        float sdx, float sdy, float apx, float apy, float minX, float minY, float maxX, float maxY)
    {
        // The size is the anchor span times the parent's size plus SizeDelta. The pivot lies at
        // its own fraction of the anchor span, moved by AnchoredPosition. In the last case the
        // anchors span x from -100 to 100, so the width is 200; with pivot 0 and an offset of 5,
        // the rectangle runs from -95 to 105.
        var canvas = Canvas.Create();
        var parent = RectTransform.Create("parent", canvas.RectTransform);
        parent.SizeDelta = new Vector2(400, 300);
        var rt = RectTransform.Create("child", parent);
        rt.SetAnchors(new Vector2(aminX, aminY), new Vector2(amaxX, amaxY));
        rt.Pivot = new Vector2(px, py);
        rt.SizeDelta = new Vector2(sdx, sdy);
        rt.AnchoredPosition = new Vector2(apx, apy);

        var b = parent.BoundsOf(rt);
        Near(new Vector2(minX, minY), new Vector2(b.Min.X, b.Min.Y));
        Near(new Vector2(maxX, maxY), new Vector2(b.Max.X, b.Max.Y));
        // Size must agree with the measured edges, including for stretched cases where SizeDelta
        // is negative or zero.
        Near(new Vector2(maxX - minX, maxY - minY), rt.Size);
    }

    [Fact]
    public void OffsetsAndInsetsMoveTheEdges()
    {
        var canvas = Canvas.Create();
        var parent = RectTransform.Create("parent", canvas.RectTransform);
        parent.SizeDelta = new Vector2(400, 300);
        var rt = RectTransform.Create("child", parent);
        // The arguments are margins inward from the lower-left and upper-right corners. OffsetMax
        // is measured from the upper-right anchor, so its margin reads back negative, and the size
        // is 400 - 10 - 30 by 300 - 20 - 40.
        rt.Stretch(new Vector2(10, 20), new Vector2(30, 40));
        Near(new Vector2(10, 20), rt.OffsetMin);
        Near(new Vector2(-30, -40), rt.OffsetMax);
        Near(new Vector2(360, 240), rt.Size);

        rt.OffsetMin = new Vector2(0, 0);
        // The right edge moves 100 in from the parent's 200, giving 100, while the left edge stays
        // on -200.
        rt.OffsetMax = new Vector2(-100, 0);
        var b = parent.BoundsOf(rt);
        Near(new Vector2(-200, -150), new Vector2(b.Min.X, b.Min.Y));
        Near(new Vector2(100, 150), new Vector2(b.Max.X, b.Max.Y));

        // The inset is taken from the parent's right edge: 200 - 20 = 180, and a width of 50 puts
        // the left edge at 130.
        rt.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Right, 20, 50);
        b = parent.BoundsOf(rt);
        Assert.Equal(130, b.Min.X, 3);
        Assert.Equal(180, b.Max.X, 3);

        // Resizing the parent carries stretched children with it.
        parent.SizeDelta = new Vector2(600, 300);
        // The parent's right edge is now at 300, so the child spans 230 to 280: its width stays 50
        // and its inset 20.
        b = parent.BoundsOf(rt);
        Assert.Equal(230, b.Min.X, 3);
        Assert.Equal(280, b.Max.X, 3);
    }

    [Fact]
    public void MovingTheObjectDirectlyMovesTheAnchoredPosition()
    {
        var canvas = Canvas.Create();
        var parent = RectTransform.Create("parent", canvas.RectTransform);
        parent.SizeDelta = new Vector2(400, 300);
        var rt = RectTransform.Create("child", parent);
        // Both anchors sit on the parent's lower-left corner, which is (-200, -150) in the
        // parent's local space.
        rt.SetAnchors(Vector2.Zero, Vector2.Zero);
        rt.AnchoredPosition = new Vector2(50, 50);
        rt.Transform.LocalPosition = new Vector3(0, 0, 0);
        // Local position zero is the parent's centre, and measured from the anchor corner that is
        // (200, 150).
        Near(new Vector2(200, 150), rt.AnchoredPosition);

        // A tween of the transform is kept too, and a reparent keeping the world pose keeps the place on screen.
        var before = Corners(rt)[0];
        var other = RectTransform.Create("other", canvas.RectTransform);
        other.SizeDelta = new Vector2(100, 100);
        other.AnchoredPosition = new Vector2(-120, 40);
        // The new parent has another size and position, so the anchored position has to be worked
        // out afresh; keeping the old one would make the box jump at the next frame.
        rt.Transform.SetParent(other.Transform, worldPositionStays: true);
        Host.RunFrame();
        Near(before, Corners(rt)[0]);
    }

    [Fact]
    public void ClonesKeepTheirPlaceAndTakeDirectMoves()
    {
        var canvas = Canvas.Create();
        var a = RectTransform.Create("a", canvas.RectTransform);
        a.SizeDelta = new Vector2(400, 300);
        var b = RectTransform.Create("b", canvas.RectTransform);
        b.SizeDelta = new Vector2(200, 100);
        var template = RectTransform.Create("cell", a);
        // Anchoring to the upper-right corner makes the clone's place depend on its new parent's
        // size, which differs from the template's parent.
        template.SetAnchors(new Vector2(1, 1), new Vector2(1, 1));
        template.SizeDelta = new Vector2(40, 20);
        template.AnchoredPosition = new Vector2(-30, -10);
        template.GameObject.AddComponent<Image>().Color = Color.Red;

        var copy = EngineObject.Instantiate(template, b.Transform);
        Host.RunFrame();
        Near(new Vector2(-30, -10), copy.AnchoredPosition);
        var bounds = b.BoundsOf(copy);
        // The anchor corner of b is (100, 50), so the anchored offset of (-30, -10) puts the
        // copy's centre at (70, 40).
        Near(new Vector2(100 - 30, 50 - 10), new Vector2(bounds.Center.X, bounds.Center.Y));
        Assert.Equal(Color.Red, copy.GetComponent<Image>()!.Color);

        var other = EngineObject.Instantiate(template, b.Transform);
        other.Transform.LocalPosition = new Vector3(0, 0, 0); // moved before any layout pass
        Host.RunFrame();
        // The direct move must win over the cloned offset: from the anchor corner (100, 50), local
        // zero lies at (-100, -50).
        Near(new Vector2(-100, -50), other.AnchoredPosition);
    }

    [Fact]
    public void ScreenPointsConvertThroughRotationAndScale()
    {
        var canvas = Canvas.Create(); // 450 x 800 px, 800 units wide: 0.5625 px per unit
        var rt = RectTransform.Create("box", canvas.RectTransform);
        rt.SizeDelta = new Vector2(200, 100);
        rt.Rotation = 90;
        rt.LocalScale = new Vector3(2, 2, 1);
        Host.RunFrame();
        // Pixels per canvas unit, used to turn the unit distances below into screen offsets.
        float s = 450f / 800f;
        var centre = new Vector2(225, 400);
        // Local +x points up the screen after a quarter turn; 10 local units are 20 canvas units.
        Assert.True(rt.ScreenPointToLocal(centre + new Vector2(0, 20 * s), out var local));
        Near(new Vector2(10, 0), local);
        Near(centre + new Vector2(0, 20 * s), rt.LocalToScreenPoint(new Vector2(10, 0)));
        // Scaled by 2, the box measures 400 x 200 units, and the quarter turn stands it upright.
        // It reaches 200 units up and down but only 100 to the sides, so 190 up is inside, 190
        // right is outside and 90 right is inside.
        Assert.True(rt.ContainsScreenPoint(centre + new Vector2(0, 190 * s)));
        Assert.False(rt.ContainsScreenPoint(centre + new Vector2(190 * s, 0)));
        Assert.True(rt.ContainsScreenPoint(centre + new Vector2(90 * s, 0)));
    }

    [Fact]
    public void HorizontalGroupPlacesChildrenWithPaddingSpacingAndPreferredSizes()
    {
        var canvas = Canvas.Create();
        var row = RectTransform.Create("row", canvas.RectTransform);
        row.SizeDelta = new Vector2(500, 100);
        var group = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        group.Padding = new Padding(10, 10, 5, 5);
        group.Spacing = 20;
        // The group now sets the children's widths from their preferred sizes, so the width of 1
        // given to each child below must not survive.
        group.ChildControlWidth = true;
        group.ChildAlignment = TextAnchor.MiddleLeft;
        var widths = new[] { 50f, 80f, 30f };
        var kids = new List<RectTransform>();
        foreach (var w in widths)
        {
            var k = RectTransform.Create("k" + w, row);
            k.SizeDelta = new Vector2(1, 40);
            k.GameObject.AddComponent<LayoutElement>().PreferredWidth = w;
            kids.Add(k);
        }
        // An inactive child must take neither width nor spacing, or the preferred width below
        // would come out larger.
        var hidden = RectTransform.Create("hidden", row);
        hidden.GameObject.SetActive(false);
        LayoutRebuilder.ForceRebuildLayoutImmediate(row);

        // The row's left edge plus the padding. With 20 between them the three children start at
        // -240, -170 and -70.
        float x = -250 + 10;
        for (int i = 0; i < 3; i++)
        {
            var b = row.BoundsOf(kids[i]);
            Assert.Equal(x, b.Min.X, 3);
            Assert.Equal(widths[i], b.Size.X, 3);
            Assert.Equal(0, b.Center.Y, 3); // middle alignment
            x += widths[i] + 20;
        }
        Assert.Equal(10 + 50 + 80 + 30 + 2 * 20 + 10, LayoutUtility.GetPreferredWidth(row), 3);

        // A fitter sizes the row to its preferred width; a new child is picked up by the next pass.
        row.GameObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        var extra = RectTransform.Create("k4", row);
        extra.GameObject.AddComponent<LayoutElement>().PreferredWidth = 40;
        Host.RunFrame();
        // The earlier 220 grows by one more gap of 20 and the new child's 40.
        Assert.Equal(280, row.Width, 3);
    }

    [Theory]
    [InlineData(GridConstraint.FixedColumnCount, 3, 7, 3, 3)]
    [InlineData(GridConstraint.FixedRowCount, 2, 7, 4, 2)]
    [InlineData(GridConstraint.Flexible, 1, 7, 4, 2)]
    public void GridFillsRowsFromTheUpperLeft(GridConstraint constraint, int count, int children, int cols, int rows)
    {
        var canvas = Canvas.Create();
        var grid = RectTransform.Create("grid", canvas.RectTransform);
        grid.SizeDelta = new Vector2(470, 400); // four 100-wide cells with 10 between, plus padding
        var g = grid.GameObject.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(100, 60);
        g.Spacing = new Vector2(10, 5);
        g.Padding = new Padding(15, 15, 20, 0);
        g.Constraint = constraint;
        g.ConstraintCount = count;
        var kids = Enumerable.Range(0, children).Select(i => RectTransform.Create("c" + i, grid)).ToList();
        LayoutRebuilder.ForceRebuildLayoutImmediate(grid);

        // A fixed row count of 2 needs ceil(7 / 2) = 4 columns. In the flexible case the inner
        // width is 470 - 30 = 440; four cells with gaps take 430 and a fifth would need 540.
        Assert.Equal(cols, g.Columns(children));
        for (int i = 0; i < children; i++)
        {
            var b = grid.BoundsOf(kids[i]);
            // Cells step by 100 + 10 across and by 60 + 5 down, with the integer division i / cols
            // giving the row. With four columns, child 5 is in column 1 of row 1, so its left edge
            // is at -110 and its top at 115.
            Assert.Equal(-235 + 15 + i % cols * 110, b.Min.X, 3);
            Assert.Equal(200 - 20 - i / cols * 65, b.Max.Y, 3);
            Assert.Equal(100, b.Size.X, 3);
        }
        // The preferred height follows from the rows and not from the grid's own 400: two rows
        // need 20 + 120 + 5 = 145.
        Assert.Equal(20 + rows * 60 + (rows - 1) * 5, LayoutUtility.GetPreferredHeight(grid), 3);
    }

    [Theory]
    [InlineData(AspectMode.WidthControlsHeight, 2f, 300, 150)]
    [InlineData(AspectMode.HeightControlsWidth, 2f, 200, 100)]
    [InlineData(AspectMode.FitInParent, 1f, 300, 300)]
    [InlineData(AspectMode.EnvelopeParent, 1f, 400, 400)]
    public void AspectFitterKeepsTheRatio(AspectMode mode, float ratio, float w, float h)
    {
        var canvas = Canvas.Create();
        var parent = RectTransform.Create("parent", canvas.RectTransform);
        parent.SizeDelta = new Vector2(400, 300);
        var rt = RectTransform.Create("child", parent);
        rt.SizeDelta = new Vector2(300, 100);
        var fitter = rt.GameObject.AddComponent<AspectRatioFitter>();
        fitter.AspectRatio = ratio;
        fitter.Mode = mode;
        // The size is read without running a frame, so setting the mode must be enough to apply
        // the ratio. At ratio 1, fitting inside 400 x 300 gives the smaller side, 300, and
        // enveloping it gives the larger, 400.
        Near(new Vector2(w, h), rt.Size);
    }

    [Fact]
    public void NumbersUseGroupedThousandsAndLongTextWraps()
    {
        Assert.Equal("13,000", Text.FormatNumber(13000));
        Assert.Equal("0", Text.FormatNumber(0));
        Assert.Equal("-1,234,567", Text.FormatNumber(-1234567));

        var canvas = Canvas.Create();
        var t = RectTransform.Create("label", canvas.RectTransform).GameObject.AddComponent<Text>();
        // At 11 units per character a line holds 12 characters (132 units), since 13 would need
        // 143. "faceup cards" just fits, and "Clears all" cannot take another word.
        t.RectTransform.SizeDelta = new Vector2(140, 100);
        t.FontSize = 20; // the headless device measures 11 units per character
        t.Value = "Clears all faceup cards\nTRY NOW!";
        Assert.Equal(new[] { "Clears all", "faceup cards", "TRY NOW!" }, t.Lines);
        t.Wrap = false;
        // Without wrapping only the written line break remains, and the preferred width is that of
        // the longer line, 23 characters.
        Assert.Equal(2, t.Lines.Count);
        Assert.Equal(23 * 11, t.PreferredSize.X, 3);
    }
}
