/*
 * Checks which frames get drawn, what a drawn frame holds and how sprites are loaded. The tests
 * build a small scene, often through the Sprite helper, step it with Host.RunFrames and then read
 * DrawnFrames or LastFrame. DrawnFrames counts frames drawn, not frames run, and that difference
 * is how an idle screen is told from a busy one.
 */
using System.Numerics;

namespace Engine.Tests;

public sealed class RenderTests : EngineTest
{
    readonly Texture texture = new("t", 100, 50);

    SpriteRenderer Sprite(string name, float z, int order = 0)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(0, 0, z);
        var r = go.AddComponent<SpriteRenderer>();
        // The type needs its namespace here, because inside this class the plain name Sprite means
        // the helper method.
        r.Sprite = Engine.Sprite.FromTexture(texture);
        r.SortingOrder = order;
        return r;
    }

    [Fact]
    public void WorkLeftForAfterTheFrameRunsOnceInThatFrameAfterItIsDrawn()
    {
        MakeCamera();
        Sprite("a", 0);
        var ran = new List<long>();
        // The first callback throws, so the second also shows that one failure is logged and does
        // not stop the rest. Its single entry of 1 means it ran after the first frame was counted
        // and not again in the next two.
        Application.AfterFrame(() => throw new InvalidOperationException("first"));
        Application.AfterFrame(() => ran.Add(Host.DrawnFrames));
        Host.RunFrames(3);
        Assert.Equal(new long[] { 1 }, ran);
        Assert.True(LoggedContaining("first"));
    }

    [Fact]
    public void AnIdleScreenIsNotDrawnAgainWhileTimersRun()
    {
        MakeCamera();
        Sprite("a", 0);
        int fired = 0;
        // The first frame draws the new scene. The next 60 last a second, long enough for the 0.5
        // s callback to fire, yet nothing visible changes and the count stays put.
        new Sequence().AppendInterval(0.5f).AppendCallback(() => fired++);
        Host.RunFrames(1);
        long drawn = Host.DrawnFrames;
        Host.RunFrames(60);
        Assert.Equal(1, fired);
        Assert.Equal(drawn, Host.DrawnFrames);
    }

    [Fact]
    public void AMovingSpriteIsDrawnEveryFrame()
    {
        MakeCamera();
        var s = Sprite("a", 0);
        // The move lasts 60 frames, so all 31 frames run here fall within it and the sprite has a
        // new position in each.
        Tween.MoveX(s.Transform, 3f, 1f);
        Host.RunFrames(1);
        long drawn = Host.DrawnFrames;
        Host.RunFrames(30);
        Assert.Equal(drawn + 30, Host.DrawnFrames);
    }

    [Fact]
    public void ItemsSortByOrderThenFarthestFirst()
    {
        MakeCamera();
        Sprite("near", -1);
        Sprite("far", 5);
        Sprite("overlay", 9, order: 2);
        var hidden = Sprite("hidden", 0);
        hidden.Enabled = false;
        var text = new GameObject("label").AddComponent<WorldText>();
        text.Text = "+12";
        text.Transform.Position = new Vector3(0, 0, 1);
        Host.RunFrames(1);
        var items = Host.LastFrame!.Items;
        // Order 0 comes first, from depth 5 down to -1. The overlay is farthest at 9 but comes
        // last because of its order of 2, and the disabled sprite at depth 0 is left out.
        Assert.Equal(new[] { 5f, 1f, -1f, 9f }, items.Select(i => i.Depth));
        Assert.Equal(DrawKind.Text, items[1].Kind);
        Assert.Equal("+12", items[1].Text);
        // The 100 by 50 pixel texture is 1 by 0.5 units, at 100 pixels per unit. The offset is
        // minus half of that, which centres the picture on its object.
        Assert.Equal(new Vector2(1, 0.5f), items[0].Size);
        Assert.Equal(new Vector2(-0.5f, -0.25f), items[0].Offset);
    }

    [Fact]
    public void MissingTexturesWarnOnceAndDrawNothing()
    {
        var r = new GameObject("a").AddComponent<SpriteRenderer>();
        // The same path is set twice, yet only one log line may name it.
        r.SpritePath = "Textures/none";
        r.SpritePath = "Textures/none";
        Host.RunFrames(1);
        Assert.Null(r.Sprite);
        Assert.Single(Logged, l => l.text.Contains("Textures/none"));
        Assert.Empty(Host.LastFrame!.Items);
    }

    [Fact]
    public void PngSizesAreReadWithoutAWindow()
    {
        var dir = Path.Combine(Path.GetTempPath(), "png-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var path = Path.Combine(dir, "card.png");
            // No picture data follows these bytes, so the size has to come from the header alone.
            var header = new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 0x49, 0x48, 0x44, 0x52, 0, 0, 0, 120, 0, 0, 0, 160, 8, 6, 0, 0, 0 };
            File.WriteAllBytes(path, header);
            var s = Assets.LoadSprite(path);
            Assert.NotNull(s);
            Assert.Equal(new Vector2(1.2f, 1.6f), s!.Size);
            // A second load of the same path must return the same instance, not an equal copy.
            Assert.Same(s, Assets.LoadSprite(path));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
