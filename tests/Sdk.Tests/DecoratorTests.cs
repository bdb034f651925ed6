/*
 * Checks the ad layers that wrap one another: the guard against overlapping calls, the generic
 * layer with capping, connection test and retries, the lazy placeholder, and the analytics
 * reporter. A ScriptedAd at the centre gives the load and show answers a test sets, and its Calls,
 * Loads and Shows record what got through to it. A test scripts the inner ad first, starts Load or
 * Show and keeps the task, moves the time with Advance or Frame, and then reads the result with
 * Done. Cappers passed to the constructors are the state that layers share, so one show can hold
 * back another.
 */
using System.Numerics;
using QV;

namespace Sdk.Tests;

public class GenericAdTests : AdTest
{
    [Fact]
    public void Show_while_the_display_capper_is_capped_gives_Capped_and_does_nothing_else()
    {
        var inner = new ScriptedAd(loaded: true);
        var display = new Capper(30);
        display.Cap();
        var ad = new GenericFullScreenAd(inner, display, new LockCapper(), new NullRetrier());
        Assert.Equal(AdResult.Capped, ad.Show().Done());
        // The cap is checked before anything else: neither the inner ad nor the connection test in
        // the native layer is reached.
        Assert.Empty(inner.Calls);
        Assert.DoesNotContain(Host.Calls, c => c.Tag == "Platform_testConnection");
    }

    [Fact]
    public void A_loaded_ad_without_connection_gives_NoInternet_and_stays_loaded()
    {
        Host.Offline = true;
        var inner = new ScriptedAd(loaded: true);
        // Nothing locks these LockCappers and their Cap starts no interval, so capping stays out
        // of the test and the connection alone decides.
        var ad = new GenericFullScreenAd(inner, new LockCapper(), new LockCapper(), new NullRetrier());
        var show = ad.Show();
        Advance(200);
        Assert.Equal(AdResult.NoInternet, show.Done());
        Assert.Empty(inner.Calls);
        // The refusal comes before the inner show, so the loaded ad is not used up and a later
        // Show can still use it.
        Assert.True(ad.IsLoaded);
    }

    [Fact]
    public void An_unloaded_ad_without_connection_still_starts_a_load()
    {
        Host.Offline = true;
        var inner = new ScriptedAd();
        var ad = new GenericFullScreenAd(inner, new LockCapper(), new LockCapper(), new NullRetrier());
        var show = ad.Show();
        Advance(200);
        Assert.Equal(AdResult.NoInternet, show.Done());
        // The load is started although the answer is NoInternet, so being offline blocks the show
        // but not the attempt to load.
        Assert.Equal(["load"], inner.Calls);
    }

    [Fact]
    public void A_slow_load_gives_NotLoaded_after_the_short_wait_and_goes_on()
    {
        var inner = new ScriptedAd();
        var load = new TaskCompletionSource<bool>();
        // This task is never completed, which keeps the load pending for the whole test. Show must
        // therefore give up by its own wait, unfinished at 99 ms and NotLoaded at 100 ms.
        inner.OnLoad = () => load.Task;
        var ad = new GenericFullScreenAd(inner, new LockCapper(), new LockCapper(), new NullRetrier());
        var show = ad.Show();
        Advance(99);
        Assert.False(show.IsCompleted);
        Advance(1);
        Assert.Equal(AdResult.NotLoaded, show.Done());
        Assert.Equal(1, inner.Loads);
        // Giving up on the show does not end the load: it was asked for once and is still running.
        Assert.False(load.Task.IsCompleted);
    }

    [Fact]
    public void A_load_that_lands_during_the_wait_lets_the_show_go_on()
    {
        var inner = new ScriptedAd();
        // Loaded is set as well as the result, because the ad must report itself loaded for the
        // show to proceed after the wait.
        inner.OnLoad = () => { inner.Loaded = true; return Task.FromResult(true); };
        var ad = new GenericFullScreenAd(inner, new LockCapper(), new LockCapper(), new NullRetrier());
        var show = ad.Show();
        Advance(100);
        Assert.Equal(AdResult.Completed, show.Done());
    }

    [Theory]
    [InlineData(AdResult.Completed, true)]
    [InlineData(AdResult.Canceled, false)]
    [InlineData(AdResult.Failed, false)]
    public void An_interstitial_rests_its_interval_after_a_completed_show_only(AdResult first, bool rests)
    {
        var inner = new ScriptedAd(loaded: true, showResult: first);
        var ad = new GenericFullScreenAd(inner, new Capper(30), new LockCapper(), new NullRetrier());
        var show = ad.Show();
        Advance(1);
        Assert.Equal(first, show.Done());
        // Ten seconds lie inside the 30 s spacing. After Completed the second show is therefore
        // Capped, while Canceled and Failed start no spacing and the second show completes.
        AdvanceSeconds(10);
        inner.OnShow = () => Task.FromResult(AdResult.Completed);
        var second = ad.Show();
        Advance(1);
        Assert.Equal(rests ? AdResult.Capped : AdResult.Completed, second.Done());
        if (!rests) return;
        // 10 s plus 21 s is 31 s since the completed show, just past the 30 s spacing, so the
        // third show goes through.
        AdvanceSeconds(21);
        var third = ad.Show();
        Advance(1);
        Assert.Equal(AdResult.Completed, third.Done());
    }

    [Fact]
    public void Every_show_starts_a_reload()
    {
        var inner = new ScriptedAd(loaded: true, showResult: AdResult.Failed);
        var ad = new GenericFullScreenAd(inner, new LockCapper(), new LockCapper(), new NullRetrier());
        var show = ad.Show();
        Advance(1);
        Assert.Equal(AdResult.Failed, show.Done());
        // The reload follows the show even when that show failed, and it comes after it, not
        // before.
        Assert.Equal(["show", "load"], inner.Calls);
    }

    [Fact]
    public void Capped_retries_fail_without_asking_the_network_and_wait_longer()
    {
        var inner = new ScriptedAd();
        var times = new List<double>();
        var start = Clock.GetUtcNow();
        // Notes the second, counted from the start, at which each load really reaches the inner
        // ad; capped tries leave no entry.
        inner.OnLoad = () => { times.Add(Math.Round((Clock.GetUtcNow() - start).TotalSeconds)); return Task.FromResult(false); };
        // The waits double from 1 to 8 s, so tries fall at 1, 1+2=3, 3+4=7 and 7+8=15 s. A capped
        // try counts as a failure and lengthens the next wait.
        var ad = new GenericAd(inner, new Capper(10), new Retrier(1, 2, 8));
        Assert.False(ad.Load().Done());
        AdvanceSeconds(16, 50);
        // Retries at 1, 3 and 7 s fall inside the 10 s spacing; the one at 15 s asks the network again.
        Assert.Equal(new double[] { 0, 15 }, times);
    }

    [Fact]
    public void A_successful_load_stops_the_retries()
    {
        var inner = new ScriptedAd();
        var answers = new Queue<bool>([false, true]);
        // Once both answers are used up this returns false instead of throwing on an empty queue,
        // so an unwanted retry shows up as a third load.
        inner.OnLoad = () => Task.FromResult(answers.Count > 0 && answers.Dequeue());
        var ad = new GenericAd(inner, new LockCapper(), new Retrier(1, 2, 8));
        Assert.False(ad.Load().Done());
        Assert.True(ad.Load().Done());
        // The first failure would have brought a retry after 1 s. Five seconds without a third
        // load show that the success cancelled it.
        AdvanceSeconds(5);
        Assert.Equal(2, inner.Loads);
    }

    /// <summary>
    /// Only the vertical values change: y becomes the view height minus y, and anchor y becomes 1
    /// minus itself. In the last row 1920 - 100 = 1820 and 1 - 0.25 = 0.75, while x stays 10 and
    /// anchor x stays 1.
    /// </summary>
    [Theory]
    [InlineData(540, 0, 0.5, 0, 540, 1920, 0.5, 1)]
    [InlineData(0, 1920, 0, 1, 0, 0, 0, 0)]
    [InlineData(10, 100, 1, 0.25, 10, 1820, 1, 0.75)]
    public void Banner_coordinates_flip_between_the_two_origins(float px, float py, float ax, float ay,
        float npx, float npy, float nax, float nay)
    {
        // The flip takes its height from the native view, so this must be set before Position is
        // assigned.
        Host.ViewSize = () => (1080, 1920);
        var inner = new ScriptedAd();
        var banner = new GenericBannerAd(inner, new LockCapper(), new NullRetrier());
        banner.Anchor = new Vector2(ax, ay);
        banner.Position = new Vector2(px, py);
        banner.Size = new Vector2(320, 50);
        // Each setter passes its value on at once, in the order of assignment. Size has no origin
        // and goes through unchanged.
        Assert.Equal([$"anchor {nax} {nay}", $"position {npx} {npy}", "size 320 50"], inner.Calls);
    }
}

/// <summary>
/// The guard keeps its own loading, loaded and displaying state and refuses calls that do not fit
/// it. These tests hold the inner task open to look at the guard in the middle of a call.
/// </summary>
public class GuardTests : AdTest
{
    [Fact]
    public void Overlapping_loads_reach_the_network_once()
    {
        var inner = new ScriptedAd();
        var load = new TaskCompletionSource<bool>();
        inner.OnLoad = () => load.Task;
        var guard = new GuardedFullScreenAd(inner);
        var first = guard.Load();
        // A load during a pending load is answered false at once; it neither joins the first one
        // nor waits for it.
        Assert.False(guard.Load().Done());
        load.SetResult(true);
        Frame();
        Assert.True(first.Done());
        Assert.True(guard.IsLoaded);
        // When the guard is already loaded, Load answers true without asking the inner ad, so the
        // count below stays at 1.
        Assert.True(guard.Load().Done());
        Assert.Equal(1, inner.Loads);
    }

    [Fact]
    public void Show_needs_a_load_and_forgets_it()
    {
        var inner = new ScriptedAd(loaded: true);
        var guard = new GuardedFullScreenAd(inner);
        // The inner ad says it is loaded, but the guard counts only a load made through itself and
        // refuses.
        Assert.Equal(AdResult.Failed, guard.Show().Done());
        inner.OnLoad = () => Task.FromResult(true);
        guard.Load();
        Frame();
        var show = new TaskCompletionSource<AdResult>();
        inner.OnShow = () => show.Task;
        var first = guard.Show();
        Assert.True(guard.IsDisplaying);
        // The load is spent as soon as the show starts, not when it ends, so a second show needs a
        // new load.
        Assert.False(guard.IsLoaded);
        Assert.Equal(AdResult.Failed, guard.Show().Done());
        // Loading is refused too while the ad is on screen.
        Assert.False(guard.Load().Done());
        show.SetResult(AdResult.Canceled);
        Frame();
        Assert.Equal(AdResult.Canceled, first.Done());
        Assert.False(guard.IsDisplaying);
        // Two of the three Show calls were refused, before the load and during the display, and
        // neither reached the inner ad.
        Assert.Equal(1, inner.Shows);
    }

    [Fact]
    public void Events_pass_through_but_do_not_change_the_guard()
    {
        var inner = new ScriptedAd();
        var guard = new GuardedBannerAd(inner);
        var seen = new List<string>();
        var result = new AdLoadResult { Network = "ad_mob", Result = true };
        // Each observer sets only some callbacks, so events without a handler must be passed over.
        // The load result has to arrive as the same object, not as a copy.
        guard.AddObserver(new AdObserver { OnLoaded = () => seen.Add("loaded"), OnLoadResult = r => seen.Add(ReferenceEquals(r, result) ? "same result" : "copy") });
        guard.AddObserver(new AdObserver { OnClicked = () => seen.Add("clicked") });
        inner.RaiseLoaded();
        inner.RaiseLoadResult(result);
        inner.RaiseClicked();
        Assert.Equal(["loaded", "same result", "clicked"], seen);
        // A loaded event from the inner ad does not make the guard loaded; that follows from its
        // own Load call.
        Assert.False(guard.IsLoaded);
    }

    [Fact]
    public void An_inner_fault_does_not_leave_the_guard_busy()
    {
        var inner = new ScriptedAd();
        inner.OnLoad = () => Task.FromException<bool>(new InvalidOperationException("load broke"));
        var guard = new GuardedFullScreenAd(inner);
        // The fault is passed to the caller through the task, yet the loading flag is cleared.
        // Were it left set, the next Load would be refused as overlapping.
        Assert.True(guard.Load().IsFaulted);
        Assert.False(guard.IsLoading);
        inner.OnLoad = () => Task.FromResult(true);
        Assert.True(guard.Load().Done());
        inner.OnShow = () => Task.FromException<AdResult>(new InvalidOperationException("show broke"));
        // The same holds for Show: the caller sees the fault and the displaying flag is cleared.
        Assert.True(guard.Show().IsFaulted);
        Assert.False(guard.IsDisplaying);
    }
}

public class LazyAdTests : AdTest
{
    [Fact]
    public void An_empty_placeholder_answers_at_once()
    {
        var capper = new Capper(0.1f);
        var lazy = new LazyFullScreenAd(capper);
        Assert.Equal(AdResult.NotInitialized, lazy.Show().Done());
        Assert.False(lazy.IsLoaded);
        Assert.False(lazy.Load().Done());
        // A show refused for want of a real ad must leave the shared capper free, or an empty
        // placeholder would hold back the other formats.
        Assert.False(capper.IsCapped);
        var banner = new LazyBannerAd();
        Assert.Equal(Vector2.Zero, banner.Size);
        Assert.False(banner.Load().Done());
    }

    [Fact]
    public void The_real_ad_starts_loading_only_when_it_is_set()
    {
        var inner = new ScriptedAd();
        var lazy = new LazyFullScreenAd(new Capper(0.1f));
        Assert.Equal(0, inner.Loads);
        // Assigning Ad is itself what starts the load; no call to Load is needed.
        lazy.Ad = inner;
        Assert.Equal(1, inner.Loads);
    }

    [Fact]
    public void A_banner_set_up_before_its_real_ad_gets_the_settings_then_a_load()
    {
        // These values are stored while there is no real ad and replayed when Ad is set, before
        // the load, so the banner is already placed when it loads. Size was not set, so no size
        // call is replayed.
        var banner = new LazyBannerAd { IsVisible = true, Anchor = new Vector2(0.5f, 0), Position = new Vector2(540, 0) };
        var inner = new ScriptedAd { SizeValue = new Vector2(640, 100) };
        banner.Ad = inner;
        Assert.Equal(["visible True", "anchor 0.5 0", "position 540 0", "load"], inner.Calls);
        // Until the caller sets a size, the getter returns the inner ad's own.
        Assert.Equal(new Vector2(640, 100), banner.Size);
        inner.Calls.Clear();
        var loaded = 0;
        banner.AddObserver(new AdObserver { OnLoaded = () => loaded++ });
        inner.RaiseLoaded();
        // When a visible banner loads, it is hidden and shown again on the inner ad, and the
        // observer is still told once.
        Assert.Equal(["visible False", "visible True"], inner.Calls);
        Assert.Equal(1, loaded);
        banner.Size = new Vector2(320, 50);
        inner.SizeValue = new Vector2(1, 1);
        // Once the caller has set a size, that value wins and the inner ad's later change to 1 by
        // 1 is not seen.
        Assert.Equal(new Vector2(320, 50), banner.Size);
    }

    [Fact]
    public void Full_screen_shows_of_all_formats_are_kept_apart_and_spaced()
    {
        var capper = new Capper(0.1f);
        var interstitial = new ScriptedAd(loaded: true);
        var rewarded = new ScriptedAd(loaded: true);
        var onScreen = new TaskCompletionSource<AdResult>();
        rewarded.OnShow = () => onScreen.Task;
        // Both placeholders get the same capper, which is what keeps the two formats apart.
        var a = new LazyFullScreenAd(capper) { Ad = interstitial };
        var b = new LazyFullScreenAd(capper) { Ad = rewarded };
        var showing = b.Show();
        // The rewarded ad is still on screen and holds the capper locked, so the interstitial is
        // refused however long that takes.
        Assert.Equal(AdResult.Capped, a.Show().Done());
        onScreen.SetResult(AdResult.Completed);
        Frame();
        Assert.Equal(AdResult.Completed, showing.Done());
        // The 0.1 s spacing counts from the end of the show: capped after 50 ms, free after 50
        // more.
        Advance(50);
        Assert.Equal(AdResult.Capped, a.Show().Done());
        Advance(50);
        Assert.Equal(AdResult.Completed, a.Show().Done());
    }

    [Fact]
    public void A_refused_inner_show_still_caps_for_a_tenth_of_a_second()
    {
        var capper = new Capper(0.1f);
        // The inner ad gives NotLoaded. The lazy layer passes that on but caps as after any show,
        // so quick repeated calls are spaced too.
        var lazy = new LazyFullScreenAd(capper) { Ad = new ScriptedAd(showResult: AdResult.NotLoaded) };
        Assert.Equal(AdResult.NotLoaded, lazy.Show().Done());
        Assert.True(capper.IsCapped);
        Advance(100);
        Assert.False(capper.IsCapped);
    }

    [Fact]
    public void An_inner_show_that_throws_does_not_leave_the_shared_capper_locked()
    {
        var capper = new Capper(0.1f);
        // This throws straight from the call instead of returning a faulted task, so no task
        // exists to carry the error.
        var broken = new ScriptedAd(loaded: true) { OnShow = () => throw new InvalidOperationException("show broke") };
        var events = new List<string>();
        var analytics = new RecordingAnalytics();
        var ad = new AnalyticsFullScreenAd(new LazyFullScreenAd(capper) { Ad = broken }, analytics, AdFormat.Rewarded);
        // The exception reaches the caller as Failed, and it is still reported as one analytics
        // line.
        Assert.Equal(AdResult.Failed, ad.Show().Done());
        // Only the 0.1 s cap may remain after the throw. A lock left behind would not end with
        // time and would block each ad that shares the capper.
        Advance(100);
        Assert.False(capper.IsCapped);
        Assert.Equal(["qv_ad format=rewarded result=failed"], analytics.Lines);
    }

    [Fact]
    public void Every_show_is_reported_with_its_result_refusals_included()
    {
        var analytics = new RecordingAnalytics();
        var lazy = new LazyFullScreenAd(new Capper(0.1f));
        // The reporter is the outermost layer, so it also sees refusals made by the lazy layer
        // beneath it.
        var ad = new AnalyticsFullScreenAd(lazy, analytics, AdFormat.Interstitial);
        Assert.Equal(AdResult.NotInitialized, ad.Show().Done());
        Assert.Equal(["qv_ad format=interstitial result=not_initialized"], analytics.Lines);
    }

    [Fact]
    public void A_click_of_the_network_ad_reaches_the_game_facing_ad()
    {
        var network = new ScriptedAd();
        var guard = new GuardedFullScreenAd(network);
        var generic = new GenericFullScreenAd(guard, new LockCapper(), new LockCapper(), new NullRetrier());
        var lazy = new LazyFullScreenAd(new Capper(0.1f)) { Ad = generic };
        // This completes the chain network, guard, generic, lazy, analytics. A click must be
        // forwarded by each layer exactly once; one that drops or doubles it changes the count.
        var outer = new AnalyticsFullScreenAd(lazy, new RecordingAnalytics(), AdFormat.Rewarded);
        var clicks = 0;
        outer.AddObserver(new AdObserver { OnClicked = () => clicks++ });
        network.RaiseClicked();
        Assert.Equal(1, clicks);
    }
}

/// <summary>
/// Turns each event into one text line, the name followed by " key=value" pairs in the order the
/// event gives them. Tests compare whole lines, so a changed parameter order breaks them.
/// </summary>
sealed class RecordingAnalytics : IAnalyticsManager
{
    public readonly List<string> Lines = new();

    public void LogEvent(IAnalyticsEvent e) =>
        Lines.Add(e.EventName + string.Concat(e.Parameters.Select(p => $" {p.Key}={p.Value}")));

    public Task<bool> Initialize() => Task.FromResult(true);
    public void Destroy() { }
}
