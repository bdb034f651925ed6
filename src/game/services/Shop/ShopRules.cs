using Game.Foundation.Data;
using static Game.Foundation.Config.DataConfigManager;

namespace Game.Services.Shop;

/// <summary>What one pack gives, kind by kind.</summary>
public readonly record struct PackAmounts(int Coins, int Undo, int Five, int Ticket, int Wild, int Double, int Lucky, int Booster)
{
    public static PackAmounts operator +(PackAmounts a, PackAmounts b) => new(a.Coins + b.Coins, a.Undo + b.Undo, a.Five + b.Five,
        a.Ticket + b.Ticket, a.Wild + b.Wild, a.Double + b.Double, a.Lucky + b.Lucky, a.Booster + b.Booster);

    public bool HasExtras => Double != 0 || Lucky != 0 || Booster != 0;
}

/// <summary>The shop's packs: keys, amounts from the configuration, and the items a grant adds to the record.</summary>
public static class ShopRules
{
    public const int Packs = 6;
    public const int OfferKeyBase = 10;
    /// <summary>The pick of the lucky wheel's super spin.</summary>
    public const int SuperLucky = 100;
    public const int RowStep = 150;

    public static readonly string[] BoosterNames = { "booster_remove", "booster_clear", "booster_wild_card" };

    public static bool IsCoinPack(int key) => key is >= 0 and < Packs;

    public static bool IsOfferPack(int key) => key is >= OfferKeyBase and < OfferKeyBase + Packs;

    /// <summary>The fixed name a pack is reported under.</summary>
    public static string PackIdentifier(int key) => IsOfferPack(key) ? "offer_pack_" + (key - OfferKeyBase) : "coin_pack_" + key;

    public static int CoinPack(ShopOfferConfig c, int k) => At(c.packageReward, k);

    public static PackAmounts Offer(ShopOfferConfig c, int k) => new(At(c.offerCoinReward, k), At(c.offerUndoReward, k),
        At(c.offerFiveCardReward, k), At(c.offerTicketReward, k), At(c.offerWildCardReward, k), 0, 0, 0);

    public static PackAmounts Popup(PopupOfferConfig c, int p) => new(At(c.popupCoinReward, p), At(c.popupUndoReward, p),
        At(c.popupFiveCardReward, p), At(c.popupTicketReward, p), At(c.popupWildCardReward, p), At(c.popupDoubleCredit, p),
        At(c.popupLucky, p), At(c.popupBooster, p));

    /// <summary>The base offer pack of a popup offer, or -1.</summary>
    public static int BaseOf(PopupOfferConfig c, int p) => c.popupOfferBase != null && p >= 0 && p < c.popupOfferBase.Length ? c.popupOfferBase[p] : -1;

    /// <summary>The content's height when the shop opens at a popup offer's cell: two offer cells a row.</summary>
    public static float ScrollFor(int basePack) => basePack / 2 * RowStep;

    /// <summary>Adds the items of a pack (everything but its coins) to the record.</summary>
    public static void AddItems(DataInfo d, PackAmounts a)
    {
        if (a.Undo >= 1) d.FreeUndo += a.Undo;
        if (a.Five >= 1) d.FreeFiveCard += a.Five;
        if (a.Ticket >= 1) d.FreeTicket += a.Ticket;
        if (a.Wild >= 1) d.FreeWildCard += a.Wild;
        if (a.Double >= 1) d.DoubleCredit += a.Double;
        if (a.Lucky >= 1) d.FreeSuperLucky += a.Lucky;
        if (a.Booster >= 1)
            for (int i = 0; i < 3 && i < d.boosters.Length; i++) d.boosters[i] += a.Booster;
    }

    static int At(int[]? values, int i) => values != null && i >= 0 && i < values.Length ? values[i] : 0;
}
