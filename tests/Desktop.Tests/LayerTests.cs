/*
 * Captures the same scene twice, first with the host's LayerCache as the host sets it and then
 * with it switched off, and requires the two pictures to agree. Ten overlapping cards are drawn
 * unchanged for several frames, then the bottom card is altered, so a stale picture of it would
 * show as a difference between the captures.
 */
using System.Numerics;
using Desktop.Host;
using Engine;

namespace Desktop.Tests;

/// <summary>The window host's offscreen layer of unchanged items shows what drawing every item shows.</summary>
public sealed class LayerTests
{
    static Texture Solid(string name, byte r, byte g, byte b)
    {
        var px = new byte[16 * 16 * 4];
        for (int i = 0; i < px.Length; i += 4) (px[i], px[i + 1], px[i + 2], px[i + 3]) = (r, g, b, 255);
        return Assets.Device.CreateTexture(name, 16, 16, px);
    }

    [WindowTheory]
    [InlineData("nothing")]
    [InlineData("colour")]
    [InlineData("move")]
    [InlineData("hide")]
    public void ALayeredFrameMatchesADirectOneAfterTheBottomChanges(string change)
    {
        Log.ConsoleLevel = LogLevel.Error;
        using var host = new WindowHost(450, 800, "layer", paced: false);
        var cards = new List<SpriteRenderer>();
        SceneManager.Register("layer", () =>
        {
            var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
            cam.Transform.Position = new Vector3(0, 0, -10);
            cam.AddComponent<Camera>().Background = new Engine.Color(0.1f, 0.4f, 0.2f);
            var red = Sprite.FromTexture(Solid("red", 220, 30, 30), 16f);
            var white = Sprite.FromTexture(Solid("white", 255, 255, 255), 16f);
            for (int i = 0; i < 10; i++)
            {
                var card = new GameObject("card" + i);
                // Farther first: card0 is at the bottom of the draw order.
                card.Transform.Position = new Vector3(-2 + 0.4f * i, -3 + 0.6f * i, 10 - i);
                // A 16 pixel texture at 16 pixels per unit is one unit wide, so each card is 1.2
                // by 1.6. Steps of 0.4 and 0.6 make neighbours overlap, and their alternating
                // colours make a wrong order visible.
                card.Transform.LocalScale = new Vector3(1.2f, 1.6f, 1);
                var r = card.AddComponent<SpriteRenderer>();
                r.Sprite = i % 2 == 0 ? red : white;
                cards.Add(r);
            }
        });
        SceneManager.LoadScene("layer");
        for (int i = 0; i < 6; i++)
        {
            // Without the mark an unchanged screen would not be drawn again, and the host would
            // not see the same items over repeated frames.
            Renderer.MarkDirty();
            host.RunFrame();
        }

        var bottom = cards[0];
        // The "nothing" case matches no branch and serves as the control, with no card altered.
        switch (change)
        {
            case "colour": bottom.Color = new Engine.Color(0.1f, 0.2f, 0.9f); break;
            case "move": bottom.Transform.Position += new Vector3(1.5f, 0, 0); break;
            case "hide": bottom.GameObject.SetActive(false); break;
        }
        Renderer.MarkDirty();
        host.RunFrame();

        var layered = host.Capture();
        // Switched off only after the layered capture; no frame runs in between, so both captures
        // show the same scene state.
        host.LayerCache = false;
        var direct = host.Capture();

        Assert.False(direct.IsBlank);
        int most = 0;
        // Takes the largest difference of any single channel byte; a difference of 1 out of 255 is
        // tolerated.
        for (int i = 0; i < direct.Rgba.Length; i++) most = Math.Max(most, Math.Abs(layered.Rgba[i] - direct.Rgba[i]));
        Assert.True(most <= 1, $"the layered frame differs from the direct one by up to {most} after '{change}'");
    }
}
