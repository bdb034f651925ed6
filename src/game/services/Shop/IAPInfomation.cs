/*
 * Fills one shop cell from numbers the caller passes in, skipping scene references that are null.
 * The long UpdateInfomation writes the name, calls the short one for the coins, writes the item
 * counts through Set, then picks the badges and the height of the rewards row. The short one can
 * also be called alone to change just the coins.
 */
using System.Numerics;
using Engine;

namespace Game.Services.Shop;

/// <summary>One pack cell of the shop: its name, coins, item amounts, extra badges and pictures.</summary>
public sealed class IAPInfomation : Behaviour
{
    public const float RewardsY = 20f, RewardsYWithExtras = 32f;

    public GameObject? rewards;
    public GameObject? rewardDouble, rewardLucky, rewardBooster;
    public WorldText? packName, coinText;
    public WorldText? UndoText, FiveCardText, TicketText, WildText, DoubleCreditText, LuckyText, BoosterText;
    public Game.Foundation.Ui.MenuButton? button;
    public SpriteRenderer? background, iconPack, sale;

    public void UpdateInfomation(int coin)
    {
        if (coinText != null) coinText.Text = coin.ToString("N0");
    }

    public void UpdateInfomation(string name, int coin, int undo, int five, int ticket, int wild, int doubleCredit, int lucky, int booster)
    {
        // A null or empty name keeps the caption the cell already has.
        if (!string.IsNullOrEmpty(name) && packName != null) packName.Text = name;
        UpdateInfomation(coin);
        Set(UndoText, undo);
        Set(FiveCardText, five);
        Set(TicketText, ticket);
        Set(WildText, wild);
        Set(DoubleCreditText, doubleCredit);
        Set(LuckyText, lucky);
        Set(BoosterText, booster);
        // A non-zero extra raises the row, but a badge needs an amount above zero: with lucky 2
        // and the other two 0, only rewardLucky is on and the row sits at 32 instead of 20.
        bool extras = doubleCredit != 0 || lucky != 0 || booster != 0;
        rewardDouble?.SetActive(extras && doubleCredit > 0);
        rewardLucky?.SetActive(extras && lucky > 0);
        rewardBooster?.SetActive(extras && booster > 0);
        if (rewards != null)
        {
            var p = rewards.Transform.LocalPosition;
            rewards.Transform.LocalPosition = new Vector3(p.X, extras ? RewardsYWithExtras : RewardsY, p.Z);
        }
    }

    static void Set(WorldText? text, int value)
    {
        if (text != null) text.Text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
