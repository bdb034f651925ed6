/*
 * Renders a three-line world text in a window and checks from the screenshot's pixels where each
 * line begins and ends. The label stays at the origin, straight ahead of the camera, so its anchor
 * falls on the middle column of the picture. InkBands reduces the capture to one left and right
 * extent per line of text, and the test compares those extents with the middle column according to
 * the alignment.
 */
using System.Numerics;
using Desktop.Host;
using Engine;
using Xunit.Abstractions;

namespace Desktop.Tests.Host;

public sealed class TextAlignTests(ITestOutputHelper output) : IDisposable
{
    public void Dispose() => Log.ConsoleLevel = LogLevel.Info;

    // Left and right ends of the light pixels in each band of rows that has any, top to bottom.
    static List<(int left, int right)> InkBands(Screenshot shot)
    {
        var bands = new List<(int, int)>();
        // A right of -1 means no band is open; left starts at the maximum so that the first Min
        // takes the row's own value.
        int left = int.MaxValue, right = -1;
        for (int y = 0; y < shot.Height; y++)
        {
            int rowLeft = int.MaxValue, rowRight = -1;
            for (int x = 0; x < shot.Width; x++)
            {
                int i = (y * shot.Width + x) * 4;
                // Skips pixels whose three channels sum to less than 384. The background of 0.05,
                // 0.05, 0.1 sums to about 51, so it never counts as ink.
                if (shot.Rgba[i] + shot.Rgba[i + 1] + shot.Rgba[i + 2] < 3 * 128) continue;
                rowLeft = Math.Min(rowLeft, x);
                rowRight = x;
            }
            if (rowRight >= 0)
            {
                left = Math.Min(left, rowLeft);
                right = Math.Max(right, rowRight);
            }
            else if (right >= 0)
            {
                bands.Add((left, right));
                left = int.MaxValue;
                right = -1;
            }
        }
        // A band that reaches the last row has no empty row after it to close it, so it is added
        // here.
        if (right >= 0) bands.Add((left, right));
        return bands;
    }

    [WindowTheory]
    [InlineData(TextAlign.Left)]
    [InlineData(TextAlign.Center)]
    [InlineData(TextAlign.Right)]
    public void EachLineOfAWorldTextFollowsItsAlignment(TextAlign align)
    {
        Log.ConsoleLevel = LogLevel.Error;
        using var host = new WindowHost(400, 300, "text", paced: false);
        SceneManager.Register("lines", () =>
        {
            var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
            cam.Transform.Position = new Vector3(0, 0, -10);
            cam.AddComponent<Camera>().Background = new Engine.Color(0.05f, 0.05f, 0.1f);
            var text = new GameObject("label").AddComponent<WorldText>();
            text.Text = "Play to level 25\nto unlock\nbooster";
            text.FontSize = 0.6f;
            text.Align = align;
        });
        SceneManager.LoadScene("lines");
        for (int i = 0; i < 3; i++) host.RunFrame();
        var dir = Path.Combine(AppContext.BaseDirectory, "TestResults");
        Directory.CreateDirectory(dir);
        var shot = host.Capture(Path.Combine(dir, $"text-{align}.png"));

        var bands = InkBands(shot);
        Assert.Equal(3, bands.Count);
        float centre = shot.Width / 2f;
        Assert.True(bands[0].right - bands[0].left > bands[1].right - bands[1].left + 20, "the first line is the longest");
        foreach (var (left, right) in bands)
        {
            output.WriteLine($"{align}: {left}..{right}");
            // Lines hang off the anchor (the window's centre) by their alignment, within a few pixels of bearing.
            switch (align)
            {
                // For a shot 400 wide the centre is 200: a left edge may lie in 194 + 5 = 199 to
                // 206, and a right edge in 193 to 201.
                case TextAlign.Left: Assert.InRange(left, centre - 1, centre + 6); break;
                case TextAlign.Right: Assert.InRange(right, centre - 7, centre + 1); break;
                default: Assert.InRange((left + right) / 2f, centre - 4, centre + 4); break;
            }
        }
    }
}
