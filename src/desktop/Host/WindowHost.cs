using System.Diagnostics;
using System.Numerics;
using Engine;
using Platform.Native.Networks;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Desktop.Host;

/// <summary>A frame grabbed from the window: RGBA bytes, rows from the top.</summary>
public sealed record Screenshot(int Width, int Height, byte[] Rgba)
{
    /// <summary>True when every pixel has the same colour.</summary>
    public bool IsBlank
    {
        get
        {
            for (int i = 4; i + 3 < Rgba.Length; i += 4)
                if (Rgba[i] != Rgba[0] || Rgba[i + 1] != Rgba[1] || Rgba[i + 2] != Rgba[2]) return false;
            return true;
        }
    }

    public int DistinctColours => Enumerable.Range(0, Rgba.Length / 4).Select(i => BitConverter.ToInt32(Rgba, i * 4)).Distinct().Count();
}

/// <summary>
/// The desktop host: a resizable window drawn with Raylib, the mouse as the touch, Escape as back, window focus as
/// app focus, minimising as pause and closing as quit. The only code that calls Raylib.
/// </summary>
public sealed unsafe class WindowHost : GameHost
{
    readonly RaylibGraphics graphics;
    readonly AdOverlayDraw? adOverlay;
    readonly UiDraw? ui;
    readonly QuickClicks clicks;
    readonly XExposeWatch? exposed;
    readonly Stopwatch clock = Stopwatch.StartNew();
    double lastFrameStart = -1;
    bool drewLastFrame;
    // Raylib clears its close flag at every event poll, and a frame after a skipped one polls twice.
    bool closeRequested;
    bool forceDraw = true;
    bool focused = true, minimized;
    bool firstFrameRecorded;
    double lastPresent = double.NegativeInfinity, lastTouch = double.NegativeInfinity;
    Vector2 lastMouse;
    // The bottom of the last frames' draw order, kept in an offscreen layer while it stays the same, so a redraw
    // copies it in one blit and draws only what lies above it.
    RenderTexture2D layer;
    readonly List<DrawItem> layerItems = new();
    readonly List<DrawItem> previousItems = new();
    LayerView layerView, previousView;

    readonly record struct LayerView(Vector2 Camera, float Size, int Width, int Height, Engine.Color Background);

    /// <summary>Fewer unchanged items than this at the bottom of a frame are simply drawn again.</summary>
    const int MinLayerItems = 4;

    public WindowHost(int width = 450, int height = 800, string title = "Window", bool paced = true) : base("window")
    {
        Paced = paced;
        StartPreload();
        // The sound device opens on a worker while the window and its GL context come up. Its failure is said
        // once, by us; the library's own warnings stay quiet until both are up.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var audio = Task.Run(RaylibAudio.Open);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady())
        {
            if (audio.GetAwaiter().GetResult() is IDisposable unused) unused.Dispose();
            Dispose();
            throw new InvalidOperationException("The window could not be opened (no display or no OpenGL)");
        }
        Ready = true;
        // Escape is the back key, not a way out.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(200, 300);
        Raylib.SetTargetFPS(0);
        graphics = new RaylibGraphics();
        Assets.Device = graphics;
        adOverlay = new AdOverlayDraw(graphics.Font);
        AdOverlay.Interactive = true;
        ui = new UiDraw();
        Audio.Device = audio.GetAwaiter().GetResult();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        clicks = QuickClicks.Open();
        exposed = XExposeWatch.TryOpen();
        ReportScreen(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Dpi());
    }

    bool Ready { get; }

    /// <summary>Gives the window an icon: the picture, centred on a square and scaled to 64 pixels.</summary>
    public void SetIcon(string pngPath)
    {
        if (!File.Exists(pngPath))
        {
            Log.Warning($"Window icon {pngPath} not found");
            return;
        }
        var image = Raylib.LoadImage(pngPath);
        if (image.Data == null) return;
        int side = Math.Max(image.Width, image.Height);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.ImageResizeCanvas(ref image, side, side, (side - image.Width) / 2, (side - image.Height) / 2, new Color(0, 0, 0, 0));
        Raylib.ImageResize(ref image, 64, 64);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    static Thread? preload;
    static bool recordFirstFrame;

    /// <summary>
    /// Starts rasterising the fonts and decoding the textures the first frame needed last time on a worker thread,
    /// so that opening the window overlaps them; only the uploads wait for the GL context. Called early in Main.
    /// </summary>
    /// <param name="rememberFirstFrame">Also decode the textures listed by the last run, and list this run's
    /// (in the persistent data folder); the app does, tests and benchmarks do not.</param>
    public static void StartPreload(bool rememberFirstFrame = false)
    {
        if (preload != null) return;
        // Before any other thread of ours runs.
        SoftwareRaster.LimitThreads();
        recordFirstFrame = rememberFirstFrame;
        preload = new Thread(() =>
        {
            RaylibFonts.Prebake(Path.Combine(AppPaths.ContentDirectory, "Fonts"));
            if (rememberFirstFrame) RaylibGraphics.Prefetch(FirstFrameTextures.Read());
        }) { IsBackground = true, Name = "preload" };
        preload.Start();
    }

    /// <summary>Keep the unchanged bottom of the frame in a layer; off draws every item every frame.</summary>
    public bool LayerCache { get; set; } = true;

    /// <summary>How often the layer was drawn anew.</summary>
    public long LayerRedraws { get; private set; }

    /// <summary>Sleeps to hold Time.TargetFrameRate; the benchmark turns it off.</summary>
    public bool Paced { get; set; }

    /// <summary>Whether a window can be opened here at all.</summary>
    public static bool DisplayAvailable =>
        !OperatingSystem.IsLinux() ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>Runs frames until the app quits or the window is closed.</summary>
    public void Run()
    {
        while (!Finished)
        {
            double start = clock.Elapsed.TotalSeconds;
            RunFrame();
            if (!Finished && CloseRequested) Quit();
            if (Paced && Time.TargetFrameRate > 0)
            {
                double period = 1.0 / Time.TargetFrameRate;
                // At rest the loop itself slows to the untouched rate: timers keep their time, a tap waits at most a frame.
                if (AtRest) period = Math.Max(period, 1.0 / UntouchedRate);
                // Still for longer, it wakes a few times a second or when the window hears the pointer or a key.
                bool still = Still;
                if (still) period = Math.Max(period, 1.0 / StillRate);
                double remaining = period - (clock.Elapsed.TotalSeconds - start);
                if (remaining <= 0) continue;
                // A plain sleep: raylib's WaitTime spins the last part of the wait, a few percent of a core at rest.
                if (still) exposed!.Wait(TimeSpan.FromSeconds(remaining), clicks.Descriptor);
                else Thread.Sleep(TimeSpan.FromSeconds(remaining));
            }
        }
    }

    protected override double NextFrameTime()
    {
        double now = clock.Elapsed.TotalSeconds;
        double dt = lastFrameStart < 0 ? 1.0 / Math.Max(1, Time.TargetFrameRate) : now - lastFrameStart;
        lastFrameStart = now;
        return dt;
    }

    protected override InputFrame PollInput()
    {
        // Drawing a frame already polled events (in EndDrawing); poll only after a skipped draw.
        if (!drewLastFrame) Poll();
        drewLastFrame = false;
        bool f = Raylib.IsWindowFocused();
        if (f != focused)
        {
            focused = f;
            ReportFocus(f);
            forceDraw |= f;
        }
        bool m = Raylib.IsWindowMinimized();
        if (m != minimized)
        {
            minimized = m;
            ReportPause(m);
            forceDraw |= !m;
        }
        ReportScreen(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Dpi());
        // Uncovered or mapped again: the last frame is drawn again, with focus or without.
        if (exposed?.Drain() == true) forceDraw = true;
        RaylibTextInput.Poll();
        var (mouse, held, pressed) = clicks.Apply(Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left),
            Raylib.IsMouseButtonPressed(MouseButton.Left), f, XInputRawButtons.RootToWindow);
        if (held || pressed || mouse != lastMouse || Raylib.GetKeyPressed() != 0 || Raylib.GetMouseWheelMoveV() != Vector2.Zero)
            lastTouch = clock.Elapsed.TotalSeconds;
        lastMouse = mouse;
        // The ads on screen take the pointer (and a full-screen one the back key) from the game.
        if (adOverlay != null && adOverlay.TakePointer(mouse, held, pressed,
                Raylib.GetScreenWidth(), Raylib.GetScreenHeight()))
            held = false;
        return new InputFrame
        {
            PointerHeld = held,
            PointerPosition = new Vector2(mouse.X, Screen.Height - mouse.Y),
            BackPressed = Raylib.IsKeyPressed(KeyboardKey.Escape) && !AdOverlay.IsShowing,
            Scroll = Raylib.GetMouseWheelMoveV(),
        };
    }

    protected override bool ForceDraw => forceDraw || AdOverlay.IsShowing;

    /// <summary>Presents per second of an animation nobody touches; the steps still run at the frame rate.</summary>
    public const int UntouchedRate = 30;

    /// <summary>How long after the last touch every changed frame is presented.</summary>
    const double TouchedFor = 0.5;

    /// <summary>Nothing presented for this long (and nothing touched) is a screen at rest.</summary>
    const double RestAfter = 0.25;

    /// <summary>Loops a second of a screen still for StillAfter seconds, woken early by the window's events.</summary>
    const int StillRate = 5;

    const double StillAfter = 2;

    /// <summary>At rest for a while: a change that comes of itself (a timer) shows at most a fifth of a second late,
    /// what the player does wakes the loop at once; looping clips stream in buffers long enough for it.</summary>
    bool Still
    {
        get
        {
            double now = clock.Elapsed.TotalSeconds;
            return exposed != null && AtRest && now - lastPresent > StillAfter && now - lastTouch > StillAfter;
        }
    }

    bool AtRest
    {
        get
        {
            double now = clock.Elapsed.TotalSeconds;
            return !forceDraw && !AdOverlay.IsShowing && now - lastPresent > RestAfter && now - lastTouch > TouchedFor;
        }
    }

    // The eye follows a moving pointer at every frame; an animation left alone looks as smooth at half the rate,
    // for half the drawing (software GL draws the whole window each time).
    protected override bool DrawDue
    {
        get
        {
            double now = clock.Elapsed.TotalSeconds;
            return !Paced || now - lastTouch < TouchedFor || now - lastPresent >= 1.0 / UntouchedRate - 0.25 / Math.Max(1, Time.TargetFrameRate);
        }
    }

    protected override void Present(DrawList list)
    {
        forceDraw = false;
        lastPresent = clock.Elapsed.TotalSeconds;
        Raylib.BeginDrawing();
        DrawItems(list);
        EndDrawing();
        if (!firstFrameRecorded)
        {
            firstFrameRecorded = true;
            preload?.Join();
            if (recordFirstFrame) FirstFrameTextures.Write(graphics.LoadedPaths);
        }
        if (FirstFramePresented is { } first)
        {
            FirstFramePresented = null;
            first();
        }
    }

    void Poll()
    {
        Raylib.PollInputEvents();
        closeRequested |= Raylib.WindowShouldClose();
    }

    // Presenting polls the events too.
    void EndDrawing()
    {
        Raylib.EndDrawing();
        closeRequested |= Raylib.WindowShouldClose();
        drewLastFrame = true;
    }

    /// <summary>True once the window was asked to close (its close button, the window manager).</summary>
    bool CloseRequested => closeRequested || Raylib.WindowShouldClose();

    /// <summary>Raised once, right after the first frame went to the screen.</summary>
    public event Action? FirstFramePresented;

    /// <summary>Draws the current state again and reads it back; optionally writes it as a PNG.</summary>
    public Screenshot Capture(string? pngPath = null)
    {
        var list = new DrawList();
        Renderer.Gather(list);
        Raylib.BeginDrawing();
        DrawItems(list);
        // Flush the batch and read the back buffer before it is swapped away.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        EndDrawing();
        try
        {
            var colours = Raylib.LoadImageColors(image);
            var bytes = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(colours, bytes.Length).CopyTo(bytes);
            Raylib.UnloadImageColors(colours);
            if (pngPath != null && !Raylib.ExportImage(image, pngPath))
                Log.Warning($"Screenshot could not be written to {pngPath}");
            return new Screenshot(image.Width, image.Height, bytes);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    void DrawItems(DrawList list)
    {
        // Mirrored sprites (cards turned about y) wind the other way; draw both faces. The batch is drawn
        // later, so culling stays off rather than being switched back on here.
        Rlgl.DisableBackfaceCulling();
        int from = DrawLayer(list);
        if (from == 0) Raylib.ClearBackground(ToRaylib(list.Background));
        DrawRange(list, from, list.Items.Count);
        ui?.EndFrame();
        adOverlay?.Draw(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>Copies the layer to the screen when it still holds the bottom of this frame; returns the items it covers.</summary>
    int DrawLayer(DrawList list)
    {
        var items = list.Items;
        var view = new LayerView(list.CameraPosition, list.OrthographicSize, list.ScreenWidth, list.ScreenHeight, list.Background);
        int stable = view == previousView ? CommonBottom(items, previousItems) : 0;
        previousItems.Clear();
        previousItems.AddRange(items);
        previousView = view;
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        // Scaled (high-dpi) framebuffers draw through a scaled projection; they skip the layer.
        if (!LayerCache || w != Raylib.GetScreenWidth() || h != Raylib.GetScreenHeight() || w <= 0 || h <= 0)
        {
            DropLayer();
            return 0;
        }
        bool hit = layerItems.Count > 0 && view == layerView && layer.Texture.Width == w && layer.Texture.Height == h &&
                   CommonBottom(items, layerItems) >= layerItems.Count;
        // A layer taken while more was moving grows once those items have come to rest.
        if (!hit || stable >= layerItems.Count + MinLayerItems)
        {
            if (stable < MinLayerItems) return 0;
            if (layer.Id == 0 || layer.Texture.Width != w || layer.Texture.Height != h)
            {
                DropLayer();
                layer = Raylib.LoadRenderTexture(w, h);
                if (layer.Id == 0) return 0;
            }
            Raylib.BeginTextureMode(layer);
            Raylib.ClearBackground(ToRaylib(list.Background));
            Rlgl.DisableBackfaceCulling();
            DrawRange(list, 0, stable);
            ui?.EndFrame();
            Raylib.EndTextureMode();
            layerItems.Clear();
            layerItems.AddRange(items.GetRange(0, stable));
            layerView = view;
            LayerRedraws++;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, layer.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        BlitFramebuffer(0, 0, w, h, 0, 0, w, h, ColorBufferBit);
        Rlgl.BindFramebuffer(Framebuffer, 0);
        return layerItems.Count;
    }

    const uint Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
    const int ColorBufferBit = 0x4000;

    [System.Runtime.InteropServices.DllImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    void DropLayer()
    {
        if (layer.Id != 0) Raylib.UnloadRenderTexture(layer);
        layer = default;
        layerItems.Clear();
    }

    /// <summary>How many items from the bottom are the same in both lists. Radial fills may change their triangles in place and never count.</summary>
    static int CommonBottom(List<DrawItem> a, List<DrawItem> b)
    {
        int n = Math.Min(a.Count, b.Count), i = 0;
        while (i < n && Same(a[i], b[i])) i++;
        return i;
    }

    static bool Same(in DrawItem a, in DrawItem b) =>
        a.Mesh == null && b.Mesh == null && a.Kind == b.Kind && a.Transform == b.Transform && a.Depth == b.Depth &&
        a.SortingOrder == b.SortingOrder && a.ScreenSpace == b.ScreenSpace && a.Color == b.Color &&
        ReferenceEquals(a.Texture, b.Texture) && a.Source == b.Source && a.Offset == b.Offset && a.Size == b.Size &&
        a.Text == b.Text && a.FontSize == b.FontSize && a.Align == b.Align && ReferenceEquals(a.Font, b.Font) &&
        a.OutlineWidth == b.OutlineWidth && a.OutlineColor == b.OutlineColor && a.Clip == b.Clip;

    void DrawRange(DrawList list, int from, int to)
    {
        for (int i = from; i < to; i++)
        {
            var item = list.Items[i];
            // A fully transparent cover or faded text changes no pixel, yet would cost a pass over its area.
            if (Invisible(item)) continue;
            ui?.UseClip(item, list);
            if (item.Kind == DrawKind.Sprite && item.Mesh != null)
            {
                var it = item;
                UiDraw.DrawMesh(item, p => ToWindow(list, it, p));
            }
            else if (item.Kind == DrawKind.Sprite) DrawSprite(list, item);
            else if (ui != null) ui.DrawText(list, item, ToWindow(list, item, Vector2.Zero), graphics.Font);
            else DrawText(list, item);
        }
    }

    const float Transparent = 0.5f / 255f;

    static bool Invisible(in DrawItem item) =>
        item.Color.A < Transparent && (item.Kind == DrawKind.Sprite || item.OutlineWidth <= 0f || item.OutlineColor.A < Transparent);

    static Vector2 ToWindow(DrawList list, in DrawItem item, Vector2 local)
    {
        var p = Vector2.Transform(local, item.Transform);
        return item.ScreenSpace ? list.ScreenToWindow(p) : list.WorldToWindow(p);
    }

    static void DrawSprite(DrawList list, in DrawItem item)
    {
        if (item.Texture?.Handle is not Texture2D tex) return;
        var o = item.Offset;
        var s = item.Size;
        var bl = ToWindow(list, item, o);
        var br = ToWindow(list, item, new Vector2(o.X + s.X, o.Y));
        var tr = ToWindow(list, item, o + s);
        var tl = ToWindow(list, item, new Vector2(o.X, o.Y + s.Y));
        float u0 = item.Source.X / tex.Width, u1 = (item.Source.X + item.Source.Width) / tex.Width;
        float v0 = item.Source.Y / tex.Height, v1 = (item.Source.Y + item.Source.Height) / tex.Height;
        var c = ToRaylib(item.Color);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    void DrawText(DrawList list, in DrawItem item)
    {
        if (string.IsNullOrEmpty(item.Text)) return;
        var m = item.Transform;
        float unitsPerLocal = new Vector2(m.M21, m.M22).Length();
        float px = item.FontSize * unitsPerLocal * (item.ScreenSpace ? 1f : list.PixelsPerUnit);
        if (px < 1f) return;
        float angle = -MathF.Atan2(m.M12, m.M11) * 180f / MathF.PI;
        var font = graphics.Font;
        float spacing = px / 10f;
        var lines = TextLines.Layout(font, item.Text, item.Align, px, spacing);
        TextLines.Draw(lines, font, ToWindow(list, item, Vector2.Zero), angle, px, spacing, ToRaylib(item.Color));
    }

    internal static Color ToRaylib(Engine.Color c) => new(
        (byte)Math.Clamp(MathF.Round(c.R * 255f), 0, 255), (byte)Math.Clamp(MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.B * 255f), 0, 255), (byte)Math.Clamp(MathF.Round(c.A * 255f), 0, 255));

    static float Dpi()
    {
        var scale = Raylib.GetWindowScaleDPI();
        return 96f * (scale.X > 0 ? scale.X : 1f);
    }

    protected override void OnDispose()
    {
        // What the preload still has in hand is dropped with the graphics; the next window preloads again.
        preload?.Join();
        preload = null;
        if (!Ready) return;
        clicks?.Dispose();
        exposed?.Dispose();
        Assets.Device = new NullGraphicsDevice();
        AdOverlay.Interactive = false;
        adOverlay?.Dispose();
        if (Audio.Device is IDisposable audio) audio.Dispose();
        Audio.Device = new NullAudioDevice();
        DropLayer();
        ui?.Dispose();
        graphics?.Dispose();
        Raylib.CloseWindow();
    }
}
