using System.Globalization;

namespace Game.Foundation.Data;

/// <summary>
/// The player's coins. Every payment in or out goes through here: the record changes, the save is written and
/// the counters hear of it.
/// </summary>
public static class Wallet
{
    /// <summary>Raised after every change with the amount before and after it.</summary>
    public static event Action<int, int>? Changed;

    public static int Coins => DataManager.Data.Golds;

    /// <summary>Adds coins (a negative amount takes them, as a refund does); 0 does nothing.</summary>
    public static void Add(int coins)
    {
        if (coins == 0) return;
        int from = Coins;
        DataManager.Data.Golds = (int)Math.Clamp((long)from + coins, int.MinValue, int.MaxValue);
        Commit(from);
    }

    /// <summary>Takes coins when there are enough; false, and nothing taken, when there are not.</summary>
    public static bool Spend(int coins)
    {
        if (coins < 0 || Coins < coins) return false;
        if (coins == 0) return true;
        int from = Coins;
        DataManager.Data.Golds = from - coins;
        Commit(from);
        return true;
    }

    /// <summary>How every counter writes an amount of coins: grouped thousands, no decimals.</summary>
    public static string Format(int coins) => coins.ToString("N0", CultureInfo.InvariantCulture);

    static void Commit(int from)
    {
        DataManager.SaveProgress();
        Changed?.Invoke(from, Coins);
    }
}
