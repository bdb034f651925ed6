using System.Diagnostics;
using Raylib_cs;

namespace Desktop.Host;

/// <summary>A small window with one line, closed by a click, a key or after a few seconds; for a start that goes
/// no further (the game is already running).</summary>
public static class MessageWindow
{
    public static void Show(string title, string line, double seconds = 6)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.TopmostWindow);
        Raylib.InitWindow(440, 110, title);
        if (!Raylib.IsWindowReady()) return;
        Raylib.SetTargetFPS(20);
        var clock = Stopwatch.StartNew();
        double raised = 0;
        int size = 20, width = Raylib.MeasureText(line, size);
        while (!Raylib.WindowShouldClose() && clock.Elapsed.TotalSeconds < seconds &&
               !Raylib.IsMouseButtonPressed(MouseButton.Left) && Raylib.GetKeyPressed() == 0)
        {
            // The running game's window may open after this one (two copies started at once): come back on top.
            if (clock.Elapsed.TotalSeconds - raised >= 0.25)
            {
                raised = clock.Elapsed.TotalSeconds;
                Raylib.SetWindowFocused();
            }
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(16, 82, 46, 255));
            Raylib.DrawText(line, Math.Max(10, (440 - width) / 2), 45, size, Color.White);
            Raylib.EndDrawing();
        }
        Raylib.CloseWindow();
    }
}
