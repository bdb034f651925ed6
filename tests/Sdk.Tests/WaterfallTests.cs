using System.Numerics;
using QV;

namespace Sdk.Tests;

public class WaterfallTests : AdTest
{
    /// <summary>
    /// The order of the arguments is the order in which the items are tried.
    /// </summary>
    static MultiFullScreenAd Waterfall(params IFullScreenAd[] items)
    {
        var w = new MultiFullScreenAd();
        foreach (var item in items) w.AddItem(item);
        return w;
    }

    /// <summary>
    /// Canceled counts as an answer just like Completed, so no later item is shown after it. C is
    /// still asked to load although B was shown, which prepares it for a later show.
    /// </summary>
    [Theory]
    [InlineData(AdResult.Completed)]
    [InlineData(AdResult.Canceled)]
    public void Items_are_tried_in_order_and_the_first_answer_ends_the_show(AdResult bResult)
    {
        var a = new ScriptedAd("A");
        var b = new ScriptedAd("B", loaded: true, showResult: bResult);
        var c = new ScriptedAd("C", showResult: AdResult.Completed);
        var show = Waterfall(a, b, c).Show();
        Assert.Equal(bResult, show.Done());
        Assert.Equal(["load"], a.Calls);
        Assert.Equal(["show"], b.Calls);
        Assert.Equal(["load"], c.Calls);
    }

    [Fact]
    public void Nothing_loaded_fails_and_every_item_starts_loading()
    {
        var items = new[] { new ScriptedAd("A"), new ScriptedAd("B"), new ScriptedAd("C") };
        Assert.Equal(AdResult.Failed, Waterfall(items).Show().Done());
        Assert.All(items, i => Assert.Equal(["load"], i.Calls));
        Assert.Equal(AdResult.Failed, new MultiFullScreenAd().Show().Done());
    }

    /// <summary>
    /// The network ad was loaded before the guard wrapped it and not through the guard, so the
    /// guard does not count as loaded.
    /// </summary>
    [Fact]
    public void A_guard_with_nothing_loaded_is_passed_over()
    {
        var guard = new GuardedFullScreenAd(new ScriptedAd("network", loaded: true));
        var next = new ScriptedAd("B", loaded: true);
        Assert.Equal(AdResult.Completed, Waterfall(guard, next).Show().Done());
        Assert.Equal(1, next.Shows);
    }

    [Fact]
    public void A_do_nothing_item_never_pays_for_an_ad_that_was_not_shown()
    {
        for (var round = 0; round < 16; round++)
        {
            var show = Waterfall(new NullFullScreenAd()).Show();
            Advance(1000, 100);
            Assert.Equal(AdResult.Failed, show.Done());
        }
        var real = new ScriptedAd("real", loaded: true, showResult: AdResult.Canceled);
        var mixed = Waterfall(new NullFullScreenAd(), real).Show();
        Assert.Equal(AdResult.Canceled, mixed.Done());
    }

    /// <summary>
    /// B finishes first while A is still pending, and the waterfall must not wait for A. A.Loads is
    /// 1 because both loads are started together. With no items there can be no success, so the
    /// answer is false.
    /// </summary>
    [Fact]
    public void Load_gives_true_at_the_first_success()
    {
        var a = new ScriptedAd("A");
        var b = new ScriptedAd("B");
        var aLoad = new TaskCompletionSource<bool>();
        var bLoad = new TaskCompletionSource<bool>();
        a.OnLoad = () => aLoad.Task;
        b.OnLoad = () => bLoad.Task;
        var load = Waterfall(a, b).Load();
        bLoad.SetResult(true);
        Frame();
        Assert.True(load.Done());
        Assert.Equal(1, a.Loads);
        aLoad.SetResult(false);
        Assert.False(Waterfall().Load().Done());
    }

    [Fact]
    public void Load_is_false_when_every_item_fails_and_loaded_items_are_not_asked()
    {
        var a = new ScriptedAd("A");
        var b = new ScriptedAd("B");
        Assert.False(Waterfall(a, b).Load().Done());
        var loaded = new ScriptedAd("L", loaded: true);
        // An item that is already loaded makes the result true by itself, without a Load call.
        Assert.True(Waterfall(a, loaded).Load().Done());
        Assert.Equal(0, loaded.Loads);
    }

    /// <summary>
    /// The inner waterfall counts as loaded because B is, and its Canceled is passed up as the
    /// final answer, so C is not tried.
    /// </summary>
    [Fact]
    public void Nested_waterfalls_show_their_first_loaded_item()
    {
        var inner = Waterfall(new ScriptedAd("A"), new ScriptedAd("B", loaded: true, showResult: AdResult.Canceled));
        var c = new ScriptedAd("C", loaded: true);
        var outer = Waterfall(inner, c);
        Assert.True(outer.IsLoaded);
        Assert.Equal(AdResult.Canceled, outer.Show().Done());
        Assert.Equal(0, c.Shows);
    }

    [Fact]
    public void Banner_waterfall_shows_the_highest_item_that_ever_loaded()
    {
        var a = new ScriptedAd("A");
        var b = new ScriptedAd("B");
        var w = new MultiBannerAd();
        w.AddItem(a);
        w.AddItem(b);
        w.IsVisible = true;
        // Drops the calls made during setup, so the lists below hold only the reactions to loads.
        a.Calls.Clear();
        b.Calls.Clear();
        b.RaiseLoaded();
        Assert.Same(b, w.ActiveItem);
        Assert.Equal(["visible True"], b.Calls);
        a.RaiseLoaded();
        Assert.Same(a, w.ActiveItem);
        Assert.Equal(["visible True"], a.Calls);
        Assert.Equal(["visible True", "visible False"], b.Calls);
        // B reports a load again but stands below A, so the active item stays.
        b.RaiseLoaded();
        Assert.Same(a, w.ActiveItem);
    }

    [Fact]
    public void Hiding_and_showing_a_banner_waterfall_asks_the_unloaded_items_each_time()
    {
        var a = new ScriptedAd("A");
        var b = new ScriptedAd("B");
        var w = new MultiBannerAd();
        w.AddItem(a);
        w.AddItem(b);
        a.RaiseLoaded();
        a.Calls.Clear();
        b.Calls.Clear();
        // The active item follows each change of visibility, and the unloaded one gets a Load on
        // hiding as well as on showing, hence two.
        w.IsVisible = false;
        w.IsVisible = true;
        Assert.Equal(["visible False", "visible True"], a.Calls);
        Assert.Equal(["load", "load"], b.Calls);
        Assert.False(w.Load().Done());
    }

    /// <summary>
    /// Width and height are taken separately: 320 from the first item and 250 from the second, a
    /// size neither of them has.
    /// </summary>
    [Fact]
    public void Banner_waterfall_size_is_the_largest_of_each_side()
    {
        var w = new MultiBannerAd();
        Assert.Equal(Vector2.Zero, w.Size);
        w.AddItem(new ScriptedAd { SizeValue = new Vector2(320, 50) });
        w.AddItem(new ScriptedAd { SizeValue = new Vector2(300, 250) });
        Assert.Equal(new Vector2(320, 250), w.Size);
    }
}

public class NullAdTests : AdTest
{
    [Fact]
    public void Loads_take_a_second_and_succeed_about_half_the_time()
    {
        var ad = new NullAd();
        var loads = Enumerable.Range(0, 200).Select(_ => ad.Load()).ToList();
        Advance(999, 333);
        Assert.All(loads, l => Assert.False(l.IsCompleted));
        Advance(1);
        var successes = loads.Count(l => l.Done());
        Assert.InRange(successes, 70, 130);
        Assert.False(ad.IsLoaded);
    }

    /// <summary>
    /// With 400 shows, the comparison of Canceled with Failed rests on their frequencies and not on
    /// a fixed sequence.
    /// </summary>
    [Fact]
    public void Shows_never_give_Capped()
    {
        var ad = new NullFullScreenAd();
        var shows = Enumerable.Range(0, 400).Select(_ => ad.Show()).ToList();
        Advance(1000, 500);
        var results = shows.Select(s => s.Done()).ToList();
        Assert.DoesNotContain(AdResult.Capped, results);
        Assert.Contains(AdResult.Completed, results);
        Assert.True(results.Count(r => r == AdResult.Canceled) > results.Count(r => r == AdResult.Failed));
    }

    /// <summary>
    /// NullFullScreenAd does not report itself loaded, so the generic ad answers NotLoaded instead
    /// of passing on a random result.
    /// </summary>
    [Fact]
    public void Behind_a_generic_ad_it_is_never_shown()
    {
        var ad = new GenericFullScreenAd(new NullFullScreenAd(), new LockCapper(), new LockCapper(), new NullRetrier());
        var show = ad.Show();
        Advance(200);
        Assert.Equal(AdResult.NotLoaded, show.Done());
    }

    [Fact]
    public void A_null_banner_keeps_its_rectangle_around_the_reference_point()
    {
        var banner = new NullBannerAd { Size = new Vector2(320, 50) };
        banner.Anchor = new Vector2(0.5f, 1);
        banner.Position = new Vector2(540, 1920);
        // The corner is the position minus anchor times size: 540 - 0.5 * 320 = 380 and 1920 - 1 *
        // 50 = 1870. After the resize the position still holds, giving 540 - 150 = 390 and 1920 -
        // 250 = 1670.
        Assert.Equal(new Vector2(380, 1870), banner.Corner);
        banner.Size = new Vector2(300, 250);
        Assert.Equal(new Vector2(390, 1670), banner.Corner);
    }
}
