using System.Diagnostics;
using System.Numerics;
using Desktop.Host;
using Engine;
using Game.LevelPlay;
using Game.LevelPlay.Boards;
using Game.LevelPlay.Scene;

namespace Bench;

/// <summary>
/// Frame times of a busy scene (60 moving sprites, 100 texts) and of dealt boards of level 1 and of the biggest
/// level (all their cards, a full stock, the top bar, star bar, pile and buttons) on the headless and the window host, and
/// the CPU time of one bot game of the biggest level. "--shots DIR" instead plays level 1 in the window and
/// writes screenshots of the deal, a take, a wrong tap, a draw, an undo and the star bar into DIR; "--obstacle-shots DIR
/// [LEVELS]" plays the first level of each obstacle and writes its deal, the obstacle at work, its undo and after; "startup [RUNS]
/// [--peer CMD]" starts the desktop app RUNS times (5) as a new player and reports its first frame, memory, CPU, idle CPU and
/// threads, with the peer command started the same way between its starts for comparison.
/// </summary>
public static class Program
{
    const int WarmupFrames = 60;

    /// <summary>The last and biggest board: about 40 cards with obstacles.</summary>
    const int BigLevel = LevelBoards.LevelCount;

    public static int Main(string[] args)
    {
        Desktop.AppDefaults.Apply();
        if (args.Length >= 2 && args[0] == "--shots") return LevelShots.Run(args[1]);
        if (args.Length >= 2 && args[0] == "--obstacle-shots")
            return ObstacleShots.Run(args[1], args.Length > 2 ? LevelBot.Program.ParseLevels(args[2]) : null);
        if (args.Length > 0 && args[0] == "startup")
        {
            int peerAt = Array.IndexOf(args, "--peer");
            string? peer = peerAt > 0 && peerAt + 1 < args.Length ? args[peerAt + 1] : null;
            if (peerAt > 0 && peer == null)
            {
                Console.WriteLine("startup --peer needs a command, e.g. --peer \"sol --variation=golf\"");
                return 1;
            }
            return StartupBench.Run(args.Length > 1 && int.TryParse(args[1], out var r) && r > 0 ? r : 5, peer);
        }
        if (args.Length > 0 && args[0] == "ui")
        {
            Log.ConsoleLevel = LogLevel.Error;
            return UiBench.Run(args.Length > 1 && int.TryParse(args[1], out var u) && u > 0 ? u : 600);
        }
        int frames = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 600;
        Log.ConsoleLevel = LogLevel.Error;
        Console.WriteLine($"frame benchmark: 60 moving sprites, 100 texts, {frames} frames (after {WarmupFrames} warm-up)");

        using (var headless = new HeadlessHost())
            Report("headless", Measure(headless, frames, headless.RunFrame));
        using (var headless = new HeadlessHost())
            Report("headless level 1", MeasureLevel(headless, frames, headless.RunFrame, 1));
        using (var headless = new HeadlessHost())
            Report("headless level 190", MeasureLevel(headless, frames, headless.RunFrame, BigLevel));
        using (var headless = new HeadlessHost())
            BotGameCpu(headless, BigLevel);

        if (!WindowHost.DisplayAvailable)
        {
            Console.WriteLine("window   skipped: no display (run under xvfb-run for the window host)");
            return 0;
        }
        try
        {
            // One window for both scenes: the display does not take a second window after the first closed.
            using var window = new WindowHost(450, 800, "bench", paced: false);
            Report("window", Measure(window, frames, window.RunFrame));
            Report("window level 1", MeasureLevel(window, frames, window.RunFrame, 1));
            long redraws = window.LayerRedraws;
            Report("window level 190", MeasureLevel(window, frames, window.RunFrame, BigLevel));
            Console.WriteLine($"level 190: the layer was drawn anew {window.LayerRedraws - redraws} times");
            // The same board with every item drawn every frame, as when its bottom keeps changing.
            var layered = window.Capture();
            window.LayerCache = false;
            var direct = window.Capture();
            int differ = 0, most = 0;
            for (int i = 0; i < Math.Min(layered.Rgba.Length, direct.Rgba.Length); i++)
            {
                int delta = Math.Abs(layered.Rgba[i] - direct.Rgba[i]);
                if (delta > 0) differ++;
                most = Math.Max(most, delta);
            }
            Console.WriteLine($"level 190 through the layer and drawn directly: {differ} of {direct.Rgba.Length} bytes differ, by at most {most}");
            Report("window 190 no layer", MeasureLevel(window, frames, window.RunFrame, BigLevel));
        }
        catch (InvalidOperationException e)
        {
            Console.WriteLine($"window   skipped: {e.Message}");
        }
        return 0;
    }

    /// <summary>The CPU time of one bot game of a level on the headless host (after one warm-up game).</summary>
    static void BotGameCpu(HeadlessHost host, int level)
    {
        LevelShots.PrepareRecord(level);
        LevelBot.Bot.PrepareProcess(Path.Combine(Path.GetTempPath(), "solitaire-bench-bot-" + Environment.ProcessId));
        var bot = new LevelBot.Bot(host);
        bot.Play(level, 1);
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        var wall = Stopwatch.StartNew();
        var game = bot.Play(level, 1);
        var used = Process.GetCurrentProcess().TotalProcessorTime - cpu;
        Console.WriteLine($"bot game of level {level}: {used.TotalMilliseconds:F0} ms CPU, {wall.Elapsed.TotalMilliseconds:F0} ms wall, " +
                          $"{game.Frames} frames ({(game.Won ? "won" : "lost")}, {game.Takes} takes, {game.Draws} draws)");
    }

    static double[] Measure(GameHost host, int frames, Action frame)
    {
        SceneManager.Register("bench", Build);
        SceneManager.LoadScene("bench");
        for (int i = 0; i < WarmupFrames; i++) frame();
        var times = new double[frames];
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            frame();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        return times;
    }

    /// <summary>A dealt board at rest: its cards face up or down, the full stock, the pile, the bars and buttons.</summary>
    static double[] MeasureLevel(GameHost host, int frames, Action frame, int level)
    {
        LevelShots.PrepareRecord(level);
        LevelScenes.Register();
        SceneManager.LoadScene(LevelBoards.SceneName(LevelBoards.AreaOfLevel(level)));
        // The deal and the first flip take about 2 s; measure the board that follows.
        var wait = Stopwatch.StartNew();
        for (int i = 0; i < 900 && wait.Elapsed.TotalSeconds < 15 && deck.this_deck is not { game_started: true, player_can_move: true }; i++)
        {
            frame();
            if (host is not HeadlessHost) Thread.Sleep(5);
        }
        for (int i = 0; i < WarmupFrames; i++) frame();
        var d = deck.this_deck;
        if (d != null)
            Console.WriteLine($"level {level}: {d.total_card_on_board} board cards, {d.deck_card_left - 1} in the stock" +
                (d.game_started ? "" : " (still dealing)"));
        var times = new double[frames];
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            // A board at rest draws nothing new; every frame here gathers and draws the whole board.
            Renderer.MarkDirty();
            sw.Restart();
            frame();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        return times;
    }

    static void Report(string host, double[] times)
    {
        Array.Sort(times);
        double median = times[times.Length / 2];
        double p99 = times[Math.Min(times.Length - 1, (int)Math.Ceiling(times.Length * 0.99) - 1)];
        Console.WriteLine($"{host,-19} median {median,7:F3} ms   p99 {p99,7:F3} ms");
    }

    sealed class Counter : Behaviour
    {
        public WorldText? Text;
        int value;

        protected override void Update()
        {
            value++;
            if (Text != null) Text.Text = "+" + value;
        }
    }

    static void Build()
    {
        GameRandom.InitState(7);
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>().Background = new Engine.Color(0.1f, 0.35f, 0.2f);

        var px = new byte[32 * 48 * 4];
        for (int i = 0; i < px.Length; i += 4) (px[i], px[i + 1], px[i + 2], px[i + 3]) = ((byte)(i % 255), 200, 240, 255);
        var sprite = Sprite.FromTexture(Assets.Device.CreateTexture("card", 32, 48, px), 48f);

        for (int i = 0; i < 60; i++)
        {
            var card = new GameObject("card" + i);
            card.Transform.Position = new Vector3(GameRandom.Range(-2.5f, 2.5f), GameRandom.Range(-4.5f, 4.5f), i * 0.01f);
            card.AddComponent<SpriteRenderer>().Sprite = sprite;
            card.AddComponent<CircleCollider2D>().Radius = 0.4f;
            var to = new Vector3(GameRandom.Range(-2.5f, 2.5f), GameRandom.Range(-4.5f, 4.5f), card.Transform.Position.Z);
            Tween.Move(card.Transform, to, GameRandom.Range(0.5f, 2f)).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
            Tween.RotateBy(card.Transform, new Vector3(0, 0, 360), 3f).SetLoops(-1).SetEase(Ease.Linear);
        }
        for (int i = 0; i < 100; i++)
        {
            var label = new GameObject("text" + i);
            label.Transform.Position = new Vector3(-2.5f + i % 10 * 0.55f, -4.5f + i / 10 * 0.9f, -1f);
            var text = label.AddComponent<WorldText>();
            text.Text = "+" + i;
            text.FontSize = 0.3f;
            if (i % 5 == 0) label.AddComponent<Counter>().Text = text;
        }
    }
}
