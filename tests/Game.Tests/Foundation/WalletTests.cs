/*
 * Checks that Wallet changes the gold, saves the record and raises Changed as one operation, and
 * that the on-screen counters follow. The tests set DataManager.Data.Golds directly, which
 * bypasses the wallet, and then compare memory, the file read through Saved and the counter's
 * text.
 */
using Game.Foundation.Data;
using Game.Foundation.Ui;

namespace Game.Tests.Foundation;

/// <summary>Every payment goes through the wallet: it never takes more than it holds, it writes the save and it
/// tells the counters, which count to the new amount in one format.</summary>
public sealed class WalletTests : GameFixture
{
    public WalletTests() : base(Start.Flow) { }

    /// <summary>
    /// Reads from disk, so it fails if no save was written.
    /// </summary>
    DataInfo Saved() => DataInfoFile.Read(File.ReadAllBytes(SavePath));

    /// <summary>
    /// The edges of the rule: the exact balance may be spent, one coin more is refused, a negative
    /// cost is refused and cannot add coins, and a cost of 0 succeeds even with an empty wallet.
    /// </summary>
    [Theory]
    [InlineData(100, 40, true, 60)]
    [InlineData(100, 100, true, 0)]
    [InlineData(100, 101, false, 100)]
    [InlineData(100, -5, false, 100)]
    [InlineData(0, 0, true, 0)]
    public void Spend_takes_only_what_the_wallet_holds(int start, int cost, bool taken, int after)
    {
        DataManager.Data.Golds = start;
        Assert.Equal(taken, Wallet.Spend(cost));
        Assert.Equal(after, DataManager.Data.Golds);
    }

    [Fact]
    public void Every_change_is_announced_and_on_disk_and_no_change_is_neither()
    {
        DataManager.Data.Golds = 100;
        var heard = new List<(int, int)>();
        Action<int, int> listen = (from, to) => heard.Add((from, to));
        Wallet.Changed += listen;
        try
        {
            // With the file gone, its presence later proves a write. Adding 0 and a refused
            // payment must not bring it back.
            File.Delete(SavePath);
            Wallet.Add(0);
            Assert.False(Wallet.Spend(500));
            Assert.Empty(heard);
            Assert.False(File.Exists(SavePath));

            Wallet.Add(250);
            Assert.Equal(350, Saved().Golds);
            Assert.True(Wallet.Spend(50));
            Assert.Equal(300, Saved().Golds);
            Assert.Equal(new[] { (100, 350), (350, 300) }, heard);
        }
        finally
        {
            // Changed is static, so a handler left behind would outlive this test.
            Wallet.Changed -= listen;
        }
    }

    [Fact]
    public void The_level_s_coins_are_saved_and_its_counter_counts_to_them()
    {
        var d = StartLevel(1);
        DataManager.Data.Golds = 1000;
        File.Delete(SavePath);
        d.UpdateCoins(1234);
        Assert.Equal(2234, Saved().Golds);
        // The save holds 1000 + 1234 = 2234 at once, but the label is still counting after 0.7
        // seconds and has arrived by 1.7 seconds, with its scale back at 1.
        Host.RunSeconds(0.7);
        Assert.NotEqual("2,234", d.score_text!.Text);
        Host.RunSeconds(1.0);
        Assert.Equal("2,234", d.score_text.Text);
        Assert.Equal(1f, d.score_text.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void A_counter_writes_the_wallet_with_grouped_thousands()
    {
        DataManager.Data.Golds = 1234567;
        var text = UiKit.Label("coins", null, "", System.Numerics.Vector2.Zero, 30, Engine.Color.White);
        CoinCounter.Attach(text);
        // No frame has run since Attach, so the text is written immediately and not by a later
        // update.
        Assert.Equal("1,234,567", text.Text);
    }
}
