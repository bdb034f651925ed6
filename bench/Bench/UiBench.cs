/*
 * Measures frame times of two UI scenes, the animated demo and a still dialog, first on the
 * headless host and then, if there is a display, in a window. Measure loads a scene, warms it up
 * and times single frames; Report turns the times into a median and a 99th percentile. The count
 * of frames really drawn travels beside the times in a static field.
 */
using System.Diagnostics;
using Demo;
using Desktop.Host;
using Engine;

namespace Bench;

/// <summary>Frame times of the UI demo (canvas layout, nine-slices, outlined text, a spinner) and of an idle UI screen.</summary>
public static class UiBench
{
    /// <summary>
    /// Overwritten by each Measure, so Run must read it right after the measurement it wants.
    /// </summary>
    static long lastDrawn;

    /// <summary>
    /// Needs at least one frame, since Report indexes into the times.
    /// </summary>
    public static int Run(int frames)
    {
        Console.WriteLine($"ui benchmark: demo scene and an idle dialog, {frames} frames each");
        using (var headless = new HeadlessHost())
        {
            Report("headless demo", Measure(headless, frames, DemoScene.Name));
            Report("headless idle", Measure(headless, frames, "idle"));
        }
        if (!WindowHost.DisplayAvailable)
        {
            Console.WriteLine("window skipped: no display (run under xvfb-run for the window host)");
            return 0;
        }
        using var window = new WindowHost(450, 800, "ui bench", paced: false);
        Report("window demo", Measure(window, frames, DemoScene.Name));
        Report("window idle", Measure(window, frames, "idle"));
        Console.WriteLine($"window idle: {lastDrawn} of {frames} measured frames drawn");
        return 0;
    }

    static double[] Measure(GameHost host, int frames, string scene)
    {
        DemoScene.Register();
        SceneManager.Register("idle", BuildIdle);
        SceneManager.LoadScene(scene);
        // Untimed frames, so loading and first layout stay out of the figures.
        for (int i = 0; i < 200; i++) host.RunFrame();
        var times = new double[frames];
        var sw = new Stopwatch();
        // Read after the warm-up, so the difference covers the timed frames only.
        long before = host.DrawnFrames;
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            host.RunFrame();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        lastDrawn = host.DrawnFrames - before;
        return times;
    }

    /// <summary>
    /// Nothing here changes after it is built, which lets the drawn count show how many frames a
    /// still screen costs.
    /// </summary>
    static void BuildIdle()
    {
        var canvas = Canvas.Create();
        var box = RectTransform.Create("Dialog", canvas.RectTransform);
        box.SizeDelta = new System.Numerics.Vector2(600, 400);
        var img = box.GameObject.AddComponent<Image>();
        img.SpritePath = "Textures/UI/dialog_box";
        img.Type = ImageType.Sliced;
        img.Border = new System.Numerics.Vector4(48, 48, 48, 48);
        var row = RectTransform.Create("Row", box);
        row.GameObject.AddComponent<HorizontalLayoutGroup>().Spacing = 8;
        for (int i = 0; i < 20; i++)
        {
            var t = RectTransform.Create("t" + i, row).GameObject.AddComponent<Text>();
            t.SetNumber(1000 * i);
        }
    }

    static void Report(string what, double[] times)
    {
        // Sorts the caller's array in place, so frame order is lost. For 600 times the median is
        // entry 300 and p99 entry 593 (594 - 1).
        Array.Sort(times);
        Console.WriteLine($"{what,-14} median {times[times.Length / 2],7:F3} ms   p99 {times[Math.Min(times.Length - 1, (int)Math.Ceiling(times.Length * 0.99) - 1)],7:F3} ms");
    }
}
