using Engine;

namespace Platform.Native.Networks;

public enum AdShowKind
{
    Interstitial,
    AppOpen,
    RewardedInterstitial,
    Rewarded,
}

/// <summary>One full-screen ad on screen: what it is, who serves it, how far its countdown has run.</summary>
public sealed class AdShow
{
    readonly Action _clicked;
    readonly Action<bool> _closed;

    public AdShow(AdShowKind kind, string network, float countdown, Action clicked, Action<bool> closed)
    {
        Kind = kind;
        Network = network;
        Countdown = Math.Max(0f, countdown);
        _clicked = clicked;
        _closed = closed;
    }

    public AdShowKind Kind { get; }

    /// <summary>The serving network's name, as the ad card shows it.</summary>
    public string Network { get; }

    /// <summary>Seconds a rewarded ad must run before it pays; 0 for the others.</summary>
    public float Countdown { get; }

    public float Elapsed { get; internal set; }

    public int Clicks { get; private set; }

    public bool IsClosed { get; private set; }

    public bool IsRewarded => Kind is AdShowKind.Rewarded or AdShowKind.RewardedInterstitial;

    /// <summary>Whole seconds left on the countdown, rounded up.</summary>
    public int SecondsLeft => (int)MathF.Ceiling(Math.Max(0f, Countdown - Elapsed) - 1e-4f);

    /// <summary>A rewarded ad pays once its countdown has run out; the others have nothing to pay.</summary>
    public bool RewardEarned => IsRewarded && Elapsed >= Countdown;

    public string Title => Kind switch
    {
        AdShowKind.Rewarded => "Rewarded video",
        AdShowKind.RewardedInterstitial => "Rewarded ad",
        AdShowKind.AppOpen => "Welcome back",
        _ => "Sponsored",
    };

    internal void Click()
    {
        if (IsClosed) return;
        Clicks++;
        _clicked();
    }

    internal void Close()
    {
        if (IsClosed) return;
        IsClosed = true;
        _closed(RewardEarned);
    }
}

/// <summary>A banner or rectangle as the native side places it: window pixels, origin at the top left.</summary>
public sealed record BannerView(string Key, string Network, bool Rectangle, float X, float Y, float Width, float Height, Action Clicked);

/// <summary>What a viewer does with a full-screen ad when no player is there (the headless host): clicks
/// after some seconds, and closes after some seconds or, by default, once the countdown has run out.</summary>
public sealed record AdViewerScript(float? CloseAfter = null, float? ClickAfter = null)
{
    /// <summary>Seconds a viewer stays after the countdown before closing.</summary>
    public const float Linger = 0.5f;

    public static readonly AdViewerScript WatchToEnd = new();

    public static AdViewerScript CloseAt(float seconds) => new(seconds);

    public float CloseTime(AdShow show) => CloseAfter ?? show.Countdown + Linger;
}

/// <summary>
/// The ads the simulated networks put on screen: at most one full-screen ad, and the visible banners. A
/// window host draws them and hands the player's taps to <see cref="Close"/> and <see cref="Click"/>; without
/// one, the viewer script ends each show. The countdown runs on the engine's unscaled frame time.
/// </summary>
public static class AdOverlay
{
    static readonly object Gate = new();
    static readonly Dictionary<string, BannerView> banners = new();
    static AdShow? current;

    /// <summary>A player sees the ads and taps them (the window host); otherwise the script plays the viewer.</summary>
    public static bool Interactive { get; set; }

    public static AdViewerScript Script { get; set; } = AdViewerScript.WatchToEnd;

    public static AdShow? Current
    {
        get { lock (Gate) return current; }
    }

    public static bool IsShowing => Current != null;

    public static IReadOnlyList<BannerView> Banners
    {
        get { lock (Gate) return banners.Values.ToArray(); }
    }

    /// <summary>Puts a full-screen ad up; false when another one is already showing.</summary>
    public static bool Begin(AdShow show)
    {
        lock (Gate)
        {
            if (current != null) return false;
            current = show;
        }
        Renderer.MarkDirty();
        if (MainThread.IsMainThread) EnsureClock();
        else MainThread.Post(EnsureClock);
        return true;
    }

    /// <summary>Runs the countdown; without a player, follows the viewer script.</summary>
    public static void Tick(float seconds)
    {
        var show = Current;
        if (show == null) return;
        var before = show.SecondsLeft;
        show.Elapsed += Math.Max(0f, seconds);
        if (show.SecondsLeft != before) Renderer.MarkDirty();
        if (Interactive) return;
        var script = Script;
        if (script.ClickAfter is float at && show.Clicks == 0 && show.Elapsed >= at) show.Click();
        if (show.Elapsed >= script.CloseTime(show)) Close();
    }

    /// <summary>The close button: ends the show (a rewarded one pays only if its countdown ran out).</summary>
    public static void Close()
    {
        AdShow? show;
        lock (Gate)
        {
            show = current;
            current = null;
        }
        if (show == null) return;
        Renderer.MarkDirty();
        show.Close();
    }

    /// <summary>A tap on the ad's body: reported as a click; the ad stays up.</summary>
    public static void Click() => Current?.Click();

    public static void SetBanner(BannerView banner)
    {
        lock (Gate) banners[banner.Key] = banner;
        Renderer.MarkDirty();
    }

    public static void RemoveBanner(string key)
    {
        bool removed;
        lock (Gate) removed = banners.Remove(key);
        if (removed) Renderer.MarkDirty();
    }

    /// <summary>Drops every ad without reporting anything (a new native host, a new test).</summary>
    public static void Reset()
    {
        lock (Gate)
        {
            current = null;
            banners.Clear();
        }
        Script = AdViewerScript.WatchToEnd;
    }

    static void EnsureClock()
    {
        if (GameHost.Current == null || EngineObject.FindFirst<AdOverlayClock>().IsAlive()) return;
        var keeper = new GameObject("AdOverlay");
        keeper.AddComponent<AdOverlayClock>();
        EngineObject.DontDestroyOnLoad(keeper);
    }
}

/// <summary>Ticks the overlay once a frame, on unscaled time (a paused game does not pause the ad).</summary>
public sealed class AdOverlayClock : Behaviour
{
    protected override void Update() => AdOverlay.Tick(Time.UnscaledDeltaTime);
}
