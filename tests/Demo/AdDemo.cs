/*
 * Registers a scene whose builder makes a camera and one AdDemoScreen, which drives everything
 * else. The screen's Awake lays out the labels and buttons and starts the ads manager without
 * waiting for it; Update then polls the ads' IsLoaded flags each frame. Taps and the screenshot
 * run both go through Show, which lets one full-screen ad run at a time. In a screenshot run the
 * steps are chained by flags: auto-start, capture, close, then quit.
 */
using System.Numerics;
using Desktop.Host;
using Engine;
using Platform.Native.Networks;
using QV;

namespace Demo;

/// <summary>
/// A small scene that starts the SDK with the built-in ads document and shows its ads: a banner at the bottom,
/// and a rewarded video or an interstitial on a tap. With a screenshot path it shows a rewarded video by
/// itself, captures the window two seconds into it, and quits once the video is closed.
/// </summary>
public static class AdDemo
{
    public const string SceneName = "AdDemo";
    const string DocumentPath = "Config/solitaire_android";

    static string? screenshotPath;

    public static void Register(string[] args)
    {
        var i = Array.IndexOf(args, "--screenshot");
        // A "--screenshot" that comes last, with no path after it, is ignored and the demo runs as
        // usual.
        if (i >= 0 && i + 1 < args.Length) screenshotPath = args[i + 1];
        if (!SceneManager.IsRegistered(SceneName)) SceneManager.Register(SceneName, Build);
    }

    static void Build()
    {
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>().Background = new Engine.Color(0.05f, 0.3f, 0.15f);
        new GameObject("Ad demo").AddComponent<AdDemoScreen>().ScreenshotPath = screenshotPath;
    }

    /// <summary>The built-in ads document, or "{}" (no ads) when it is missing.</summary>
    internal static string Document() => Assets.LoadText(DocumentPath) ?? "{}";
}

/// <summary>The demo's labels and buttons, and the ads manager behind them.</summary>
public sealed class AdDemoScreen : Behaviour
{
    /// <summary>
    /// Null means a tap-driven run. Build sets it after AddComponent, so it is read in Update and
    /// not in Awake.
    /// </summary>
    public string? ScreenshotPath;
    DefaultAdsManager? _ads;
    WorldText? _status, _result;
    /// <summary>
    /// The first three go from false to true once and guard one-time steps; _showing is true from
    /// the start of a Show until its ad ends or fails.
    /// </summary>
    bool _bannerShown, _autoStarted, _captured, _showing;
    float _shownFor;

    protected override void Awake()
    {
        Label("Ad demo", new Vector3(0, 4f, 0), 0.55f);
        _status = Label("Starting the ad networks...", new Vector3(0, 3.1f, 0), 0.28f);
        _result = Label("", new Vector3(0, 2.5f, 0), 0.28f);
        Button("Watch a video", new Vector3(0, 0.8f, 0), new Engine.Color(0.16f, 0.6f, 0.3f), () => Show(rewarded: true));
        Button("Interstitial", new Vector3(0, -0.8f, 0), new Engine.Color(0.25f, 0.35f, 0.7f), () => Show(rewarded: false));

        if (PluginManager.Bridge == null) PluginManager.InitializePlugins();
        _ads = new DefaultAdsManager(AdDemo.Document());
        // Update and the buttons work while this is still running, because they look at the ads'
        // state; a fault is logged by NoAwait and does not reach Awake.
        Utils.NoAwait(_ads.Initialize);
    }

    protected override void Update()
    {
        if (_ads == null) return;
        var ready = _ads.RewardedAd.IsLoaded;
        _status!.Text = "Rewarded video: " + (ready ? "ready" : "loading...");
        if (!_bannerShown && _ads.BannerAd.IsLoaded)
        {
            _bannerShown = true;
            var view = QV.Platform.GetViewSize();
            _ads.BannerAd.Anchor = new Vector2(0.5f, 0);
            // The anchor's x of 0.5 matches half the view width: a view 1080 wide puts the
            // banner's middle at 540, on the bottom edge.
            _ads.BannerAd.Position = new Vector2(view.Width * 0.5f, 0);
            _ads.BannerAd.IsVisible = true;
        }
        if (ScreenshotPath == null) return;
        if (!_autoStarted && ready)
        {
            _autoStarted = true;
            Show(rewarded: true);
        }
        // Only time with the overlay up counts, so slow loading does not use up the two seconds;
        // unscaled time keeps the count right if the game's time scale changes.
        if (AdOverlay.IsShowing) _shownFor += Time.UnscaledDeltaTime;
        // Under a host that is not a WindowHost nothing is captured, so the quit below is not
        // reached either.
        if (!_captured && _shownFor >= 2f && GameHost.Current is WindowHost window)
        {
            _captured = true;
            window.Capture(ScreenshotPath);
            Log.Info("Screenshot written to " + ScreenshotPath);
            AdOverlay.Close();
        }
        // Closing the overlay lets the awaited Show finish and clear _showing; quitting waits for
        // that, which may take until a later frame.
        if (_captured && !_showing) Application.Quit();
    }

    /// <summary>
    /// An async void method has no task for a caller to observe, so exceptions are caught and
    /// logged here.
    /// </summary>
    async void Show(bool rewarded)
    {
        if (_ads == null || _showing) return;
        _showing = true;
        _result!.Text = "Showing...";
        try
        {
            var result = await (rewarded ? _ads.RewardedAd : _ads.InterstitialAd).Show();
            _result.Text = (rewarded ? "Rewarded: " : "Interstitial: ") + result +
                           (rewarded && result == AdResult.Completed ? " - reward paid" : "");
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        finally
        {
            _showing = false;
        }
    }

    WorldText Label(string text, Vector3 position, float size)
    {
        var label = new GameObject("Label").AddComponent<WorldText>();
        label.Transform.SetParent(Transform, false);
        label.Transform.LocalPosition = position;
        label.Text = text;
        label.FontSize = size;
        return label;
    }

    void Button(string text, Vector3 position, Engine.Color colour, Action tapped)
    {
        var button = new GameObject(text);
        button.Transform.SetParent(Transform, false);
        button.Transform.LocalPosition = position;
        button.Transform.LocalScale = new Vector3(3.6f, 1.1f, 1);
        var face = button.AddComponent<SpriteRenderer>();
        if (Assets.WhiteTexture is { } white) face.Sprite = Sprite.FromTexture(white, white.Width);
        face.Color = colour;
        button.AddComponent<BoxCollider2D>();
        button.AddComponent<DemoButton>().Tapped = tapped;
        // The label hangs on the screen, not on the button, whose 3.6 by 1.1 scale would stretch
        // the text. Its z of -0.1 brings it nearer than the face to the camera at z -10.
        var label = Label(text, position + new Vector3(0, 0, -0.1f), 0.36f);
        label.Transform.SetParent(Transform, false);
    }
}

public sealed class DemoButton : Behaviour, ITapHandler
{
    public Action? Tapped;

    public void OnTap(PointerEvent e) => Tapped?.Invoke();
}
