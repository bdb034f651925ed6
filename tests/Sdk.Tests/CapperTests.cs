/*
 * Exercises the timed Capper and the purely manual LockCapper against a clock that the tests move
 * by hand. A test caps or locks, advances the time in milliseconds or seconds, and reads IsCapped
 * to see whether the hold has ended.
 */
using QV;

namespace Sdk.Tests;

public class CapperTests : SdkTest
{
    [Fact]
    public void A_cap_lasts_its_interval()
    {
        // The interval is in seconds, so 0.1 means 100 ms: still capped at 99, free at exactly
        // 100.
        var capper = new Capper(0.1f);
        capper.Cap();
        Assert.True(capper.IsCapped);
        Advance(99);
        Assert.True(capper.IsCapped);
        Advance(1);
        Assert.False(capper.IsCapped);
    }

    [Fact]
    public void The_earliest_running_cap_ends_it()
    {
        var capper = new Capper(30);
        capper.Cap();
        AdvanceSeconds(20);
        // This second cap alone would run to 50 s, but the first one ends at 30 s and clears the
        // capper.
        capper.Cap();
        AdvanceSeconds(10);
        Assert.False(capper.IsCapped);
    }

    [Fact]
    public void A_lock_holds_past_the_cap_until_unlocked()
    {
        var capper = new Capper(0.1f);
        capper.Unlock();
        Assert.False(capper.IsCapped);
        capper.Lock();
        capper.Cap();
        AdvanceSeconds(1);
        Assert.True(capper.IsCapped);
        capper.Unlock();
        Assert.False(capper.IsCapped);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.0005f)]
    [InlineData(-5f)]
    public void A_cap_of_no_whole_millisecond_ends_at_once(float interval)
    {
        var capper = new Capper(interval);
        capper.Cap();
        Assert.False(capper.IsCapped);
    }

    [Fact]
    public void A_lock_capper_is_capped_only_while_locked_and_cap_unlocks()
    {
        var capper = new LockCapper();
        capper.Cap();
        Assert.False(capper.IsCapped);
        capper.Lock();
        Assert.True(capper.IsCapped);
        // On a LockCapper, Cap starts no interval; it releases the lock.
        capper.Cap();
        Assert.False(capper.IsCapped);
    }
}
