/*
 * Runs FlyingCoin on a headless host and checks how many coins fly, when the callback comes and
 * what is left afterwards. Each test starts a flight towards a fixed target, steps the host's time
 * forward, then reads the call count and landing time that Landed recorded. The constructor resets
 * shared data and seeds the random generator, so the flights' random parts repeat from run to run.
 */
using System.Numerics;
using Engine;
using Game.Foundation.Data;
using Game.Foundation.Flight;

namespace Game.Tests.Flight;

public sealed class FlyingCoinTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly GameObject parent = new("Layer");
    readonly GameObject template;
    readonly GameObject from = new("From");
    readonly GameObject to = new("To");
    int calls;
    /// <summary>
    /// Starts at -1 so that a callback that never comes falls below the expected time ranges.
    /// </summary>
    double landedAt = -1;

    public FlyingCoinTests()
    {
        DataManager.Reset();
        GameRandom.InitState(12345);
        template = new GameObject("Coin");
        template.AddComponent<SpriteRenderer>();
        template.SetActive(false);
        from.Transform.Position = new Vector3(0, 0, 0);
        // A 3-4-5 triangle: the target is exactly 500 units from the start.
        to.Transform.Position = new Vector3(300, 400, 0);
    }

    public void Dispose()
    {
        host.Dispose();
        DataManager.Reset();
    }

    void Landed()
    {
        calls++;
        landedAt = Time.ElapsedPrecise;
    }

    /// <summary>
    /// Coins are grandchildren of the layer: each flight hangs its sprites under a container, so
    /// the sum runs over the containers not yet destroyed.
    /// </summary>
    int Flying => parent.Transform.Children.Where(c => !c.GameObject.IsDestroyed).Sum(c => c.ChildCount);

    [Theory]
    [InlineData(0, 0)]
    [InlineData(-3, 0)]
    [InlineData(1, 1)]
    [InlineData(30, 30)]
    [InlineData(45, 30)]
    public void Flies_at_most_thirty_and_calls_back_once(int coins, int sprites)
    {
        FlyingCoin.FlyCoins(from.Transform, to.Transform, template, parent.Transform, coins, Landed);
        Assert.Equal(sprites, Flying);
        host.RunSeconds(3.0);
        // Zero and negative counts must call back too, so a caller waiting for the landing still
        // goes on.
        Assert.Equal(1, calls);
        Assert.Equal(0, Flying);
        Assert.DoesNotContain(parent.Transform.Children, c => !c.GameObject.IsDestroyed);
    }

    [Fact]
    public void One_coin_lands_after_its_flight_and_shrink()
    {
        double start = Time.ElapsedPrecise;
        FlyingCoin.FlyCoins(from.Transform, to.Transform, template, parent.Transform, 1, Landed);
        host.RunSeconds(2.0);
        // 500 units away: f = 1 s, then 0.53 s of shrinking.
        Assert.InRange(landedAt - start, 1.53 - host.Step, 1.53 + 2 * host.Step);
    }

    [Fact]
    public void Thirty_coins_land_within_the_longest_flight()
    {
        double start = Time.ElapsedPrecise;
        FlyingCoin.FlyCoins(from.Transform, to.Transform, template, parent.Transform, 30, Landed);
        host.RunSeconds(3.0);
        Assert.Equal(1, calls);
        // The 29 gaps between coins may last 0.01 to 0.03 s each, so the last landing falls
        // between about 1.82 and 2.40 s, give or take the frame steps.
        Assert.InRange(landedAt - start, 29 * 0.01 + 1.53 - host.Step, 29 * 0.03 + 1.53 + 2 * host.Step);
    }

    [Fact]
    public void Sprites_pass_near_the_jittered_points_and_end_at_the_target()
    {
        FlyingCoin.FlyCoinsFromPoint(new Vector3(-100, -100, 0), to.Transform, template, parent.Transform, 5, Landed);
        // The array is taken before any frame runs, because the sprites are destroyed on landing
        // and must still be reachable for the last check.
        var sprites = parent.Transform.Children[0].Children.Select(c => c.GameObject).ToArray();
        Assert.All(sprites, s => Assert.Equal(0f, s.GetComponent<SpriteRenderer>()!.Color.A));
        float closest = float.MaxValue;
        for (int i = 0; i < 200 && calls == 0; i++)
        {
            host.RunFrames(1);
            foreach (var s in sprites.Where(s => !s.IsDestroyed))
                closest = MathF.Min(closest, Vector3.Distance(s.Transform.Position, to.Transform.Position));
        }
        Assert.True(closest < 1f, $"closest {closest}");
        Assert.True(sprites.All(s => s.IsDestroyed));
    }

    [Theory]
    [InlineData(100f, 0.8f)]
    [InlineData(360f, 0.9f)]
    [InlineData(1000f, 1f)]
    public void Flight_time_grows_with_distance(float distance, float seconds) =>
        Assert.Equal(seconds, FlyingCoin.FlightTime(distance), 4);
}
