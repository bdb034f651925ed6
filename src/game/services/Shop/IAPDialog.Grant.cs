/*
 * Turns a tapped pack, a free spin or a watched video into rewards: amounts go into the record,
 * sprites fly to the coin counter, and analytics get an event. A tap enters at OnPackClicked, and
 * GrantPack sorts the key into the spin, a coin pack or an offer pack, then saves after a pack.
 * UpdatePopupOffer lends an offer cell to the popup offer and keeps the cell's own look in popupId
 * and the saved fields; ResetOffer gives it back. The flights are decoration: amounts are added at
 * once, and nothing waits for a landing.
 */
using System.Numerics;
using Engine;
using Game.Foundation.Data;
using Game.Foundation.Dialog;
using Game.Foundation.Flight;
using Game.Foundation.Sound;
using Game.Foundation.Timing;
using Game.Services.Ads;
using Game.Services.Analytics;
using Game.Services.Offers;

namespace Game.Services.Shop;

public sealed partial class IAPDialog
{
    public const string Category = "dialog_iap";
    public const int MaxFlying = 30;

    static AnalyticsController Analytics => AnalyticsController.GetInstance();

    /// <summary>
    /// The key was fixed when the button was built: k for a coin pack, OfferKeyBase + k for an
    /// offer pack. The IsReady test sits here, so a direct call to GrantPack is held back by the
    /// latch alone.
    /// </summary>
    public void OnPackClicked(int key)
    {
        Breadcrumb.Log(key.ToString());
        if (!IsReady) return;
        GrantPack(key);
    }

    /// <summary>Grants a picked pack (a pack key) or the super-lucky spin: one pack per opening of the shop.</summary>
    public void GrantPack(int pick)
    {
        if (GrantLatch) return;
        // The super spin takes no grant of its own: the latch stays clear for a pack.
        if (pick == ShopRules.SuperLucky)
        {
            ConversionManager.TrackPurchase();
            // Without an owner the call yields null, which is not true, so no event is sent.
            if (owner?.SpinSuperLucky() == true)
                Analytics.TrackEventItem("dialog_super_lucky", "item_buy_done", "", "source_item", "free_super_lucky", 1);
            return;
        }
        // Closed before any reward is given, so a second tap during the flights is ignored.
        GrantLatch = true;
        ConversionManager.TrackPurchase();
        if (ShopRules.IsCoinPack(pick)) GrantCoinPack(pick);
        else if (ShopRules.IsOfferPack(pick)) GrantOfferPack(pick - ShopRules.OfferKeyBase);
        else
        {
            Log.Warning($"Shop: {pick} is no pack");
            return;
        }
        // A grant is kept at once, not at the next focus loss.
        DataManager.SaveProgress();
    }

    void GrantCoinPack(int k)
    {
        int m = ShopRules.CoinPack(DataManager.shopConfig, k);
        // A pack configured with no coins ends here, before any sound, flight or event.
        if (m <= 0) return;
        SoundManager.instance.PlaySoundCoinFly();
        // trans[0] is the video cell, so coin pack 0 flies from trans[1].
        FlyReward(trans[k + 1], flyGold, m, 0f);
        AddCoins(m);
        Analytics.TrackEventIAP(Category, "iap_buy_done", "", "source_coin", ShopRules.PackIdentifier(k), m);
    }

    void GrantOfferPack(int k)
    {
        Data.HadBuyOffer = true;
        var amounts = ShopRules.Offer(DataManager.shopConfig, k);
        var popup = PopupOfferScript.Instance;
        // The popup's extra goes with the cell that shows it: with popupId 2, pack 2 gets both
        // amounts and pack 3 its plain offer. The sum is taken before the status update, which
        // clears popupId and ends the offer.
        if (k == popupId && popup.IsPopupActive)
        {
            amounts += ShopRules.Popup(DataManager.popupConfig, popup.OfferPopupIndex);
            UpdatePopupOfferPurchaseStatus();
        }
        var from = offerTrans[k];
        string id = ShopRules.PackIdentifier(ShopRules.OfferKeyBase + k);
        if (amounts.Coins >= 1)
        {
            SoundManager.instance.PlaySoundCoinFly();
            FlyReward(from, flyGold, amounts.Coins, 0f);
            AddCoins(amounts.Coins);
            Analytics.TrackEventIAP(Category, "iap_buy_done", "", "source_coin", id, amounts.Coins);
        }
        // Delays rise by half a second so that the kinds leave in turn: coins at 0, undo at 0.5,
        // wild cards at 2. Double credit and lucky pass no template, so they are counted and
        // reported without a flight.
        Item(IapReward.IapUndo, amounts.Undo, from, flyUndo, 0.5f, "free_undo");
        Item(IapReward.IapMoreFiveCard, amounts.Five, from, fly5Card, 1f, "free_five_cards");
        Item(IapReward.IapFreeRound, amounts.Ticket, from, flyTicket, 1.5f, "free_play");
        Item(IapReward.IapWildCard, amounts.Wild, from, flyWildCard, 2f, "free_wild_card");
        Item(IapReward.IapDoubleCredit, amounts.Double, null, null, 0f, "double_credit");
        Item(IapReward.IapLucky, amounts.Lucky, null, null, 0f, "free_super_lucky");
        if (amounts.Booster >= 1)
        {
            // The booster count goes into the last place of PackAmounts, and the loop reports that
            // full count once per booster name.
            ShopRules.AddItems(Data, new PackAmounts(0, 0, 0, 0, 0, 0, 0, amounts.Booster));
            foreach (var name in ShopRules.BoosterNames)
                Analytics.TrackEventBooster(Category, "booster_buy_done", "", "source_booster", name, amounts.Booster);
        }
    }

    void Item(IapReward kind, int n, Transform? from, GameObject? template, float delay, string itemName)
    {
        if (n < 1) return;
        if (template != null) FlyReward(from, template, n, delay);
        // Each arm puts n in its kind's place and zero elsewhere. The last arm takes IapLucky and
        // any kind not listed, so a new kind needs an arm of its own.
        ShopRules.AddItems(Data, kind switch
        {
            IapReward.IapUndo => new PackAmounts(0, n, 0, 0, 0, 0, 0, 0),
            IapReward.IapMoreFiveCard => new PackAmounts(0, 0, n, 0, 0, 0, 0, 0),
            IapReward.IapFreeRound => new PackAmounts(0, 0, 0, n, 0, 0, 0, 0),
            IapReward.IapWildCard => new PackAmounts(0, 0, 0, 0, n, 0, 0, 0),
            IapReward.IapDoubleCredit => new PackAmounts(0, 0, 0, 0, 0, n, 0, 0),
            _ => new PackAmounts(0, 0, 0, 0, 0, 0, n, 0),
        });
        owner?.RefreshItem(kind);
        Analytics.TrackEventItem(Category, "item_buy_done", "", "source_item", itemName, n);
    }

    void AddCoins(int coins) => Wallet.Add(coins);

    /// <summary>Shows the active popup offer in its base offer cell.</summary>
    public void UpdatePopupOffer()
    {
        Log.Info("IAP DIALOG UPDATE POPUP OFFER");
        // A cell still showing an earlier offer gets its own pack back first.
        ResetOffer();
        popupId = -1;
        var popup = PopupOfferScript.Instance;
        if (!popup.IsPopupActive) return;
        int p = popup.OfferPopupIndex;
        var config = DataManager.popupConfig;
        int b = ShopRules.BaseOf(config, p);
        // A base outside the offer cells shows no popup, and popupId stays -1, so packs are
        // granted with their plain amounts.
        if (b < 0 || b >= ShopRules.Packs) return;
        popupId = b;
        var cell = packOfferInfo[b];
        // Read before the cell is overwritten below, because ResetOffer restores from these
        // fields.
        savedName = cell.packName?.Text;
        savedBackground = cell.background?.Sprite;
        savedIcon = cell.iconPack?.Sprite;
        savedSale = cell.sale?.Sprite;
        // The cell shows one sum, the same one GrantOfferPack gives: 1000 coins in the pack and
        // 500 in the popup read 1500.
        var a = ShopRules.Offer(DataManager.shopConfig, b) + ShopRules.Popup(config, p);
        string name = config.popupOfferName != null && p < config.popupOfferName.Length ? config.popupOfferName[p] ?? "" : "";
        cell.UpdateInfomation(name, a.Coins, a.Undo, a.Five, a.Ticket, a.Wild, a.Double, a.Lucky, a.Booster);
        var package = popup.offerPackage;
        if (package != null)
        {
            SetPicture(cell.background, package.PictureOf("background"), OfferBackgroundSize);
            SetPicture(cell.iconPack, package.PictureOf("iconPack"), OfferIconSize);
            SetPicture(cell.sale, package.PictureOf("sale"), OfferSaleSize);
        }
        cell.sale?.GameObject.SetActive(true);
    }

    public void ResetOffer()
    {
        // A negative popupId means no cell is lent, so repeated calls do nothing.
        if (popupId < 0) return;
        var cell = packOfferInfo[popupId];
        var a = ShopRules.Offer(DataManager.shopConfig, popupId);
        cell.UpdateInfomation(savedName ?? "", a.Coins, a.Undo, a.Five, a.Ticket, a.Wild, 0, 0, 0);
        SetPicture(cell.background, savedBackground, OfferBackgroundSize);
        SetPicture(cell.iconPack, savedIcon, OfferIconSize);
        SetPicture(cell.sale, savedSale, OfferSaleSize);
        cell.sale?.GameObject.SetActive(false);
        popupId = -1;
    }

    // A borrowed picture is drawn at the cell's size, whatever its own.
    static void SetPicture(SpriteRenderer? target, Sprite? sprite, Vector2 size)
    {
        if (target == null || sprite == null) return;
        target.Sprite = sprite;
        // A 920 by 400 sprite for a 460 by 200 cell gets the scale 0.5 both ways; one of another
        // shape is stretched to fit.
        target.Transform.LocalScale = new Vector3(size.X / sprite.Size.X, size.Y / sprite.Size.Y, 1f);
    }

    /// <summary>After a popup offer's grant: the cell goes back, the offer ends, and it is marked taken.</summary>
    public void UpdatePopupOfferPurchaseStatus()
    {
        if (popupId < 0) return;
        // Restoring first sets popupId to -1, so an Ended event raised by the disabling below
        // finds nothing left to reset.
        ResetOffer();
        var popup = PopupOfferScript.Instance;
        if (!popup.IsPopupActive) return;
        int p = popup.OfferPopupIndex;
        popup.DisablePopupOffer(true);
        var ids = DataManager.scheduleConfig.popupOfferId ?? [];
        bool scheduled = false;
        for (int i = 0; i < ids.Length; i++)
        {
            // The loop runs on after a match: with ids 3, 5, 3 and p = 3, slots 0 and 2 are both
            // stamped with the day.
            if (ids[i] != p) continue;
            scheduled = true;
            var taken = Data.HadBuySchedulePopup;
            if (taken != null && i < taken.Length) taken[i] = Epoch.CurrentSecondsOfDateOnly;
        }
        // A scheduled offer is marked by day in its slot, so it leaves the plain flags below
        // alone. An index without a case there sets no flag.
        if (scheduled) return;
        switch (p)
        {
            case OfferRules.Starter: Data.HadBuyStarter = true; break;
            case OfferRules.Astounding: Data.HadBuyAstounding = true; break;
            case OfferRules.Amazing: Data.HadBuyAmazing = true; break;
            case OfferRules.Awesome: Data.HadBuyAwesome = true; break;
        }
    }

    // ---- Video bonus ----

    public void OnVideoButtonClicked()
    {
        Breadcrumb.Log();
        ClaimVideoBonus(OnAfterVideoBonusClicked);
    }

    /// <summary>
    /// The bonus is not given here: the callback gives it, while the other two outcomes end in a
    /// message.
    /// </summary>
    public void ClaimVideoBonus(Action callback) =>
        MultiAdsController.GetInstance().ShowRewardedAd(waitingPanel, waitingRun, Category,
            string.Format("coin {0}", DataManager.dataConfig.videoBonusCoin),
            () => ShowNoVideoDialog("No video availble"),
            callback,
            () => ShowNoVideoDialog("Cancel watching video"));

    /// <summary>
    /// Neither reads nor sets GrantLatch, so a video does not use up the opening's one pack. It
    /// saves for itself because GrantPack is not on this path.
    /// </summary>
    public void OnAfterVideoBonusClicked()
    {
        Breadcrumb.Log();
        int v = DataManager.dataConfig.videoBonusCoin;
        FlyReward(trans[0], flyGold, v, 0f);
        AddCoins(v);
        DataManager.SaveProgress();
        Analytics.TrackEventCoinRewarded(Category, "Ads Watch", v);
    }

    public void ShowNoVideoDialog(string text) => owner?.ShowNoVideoDialog(text);

    // ---- Flights ----

    /// <summary>Up to 30 sprites of the template fly from the cell to the coin counter after the delay.</summary>
    public void FlyReward(Transform? from, GameObject? template, int value, float delay)
    {
        SoundManager.instance.PlaySoundCoinFly();
        var to = iconGold;
        // Leaving here drops the flight and not the reward, since callers add the amount
        // themselves. iconGold is null while there is no owner.
        if (value <= 0 || from == null || template == null || to == null || model == null) return;
        var s = from.Position;
        var e = to.Position;
        var d = e - s;
        float time = FlyingCoin.FlightTime(Vector3.Distance(e, s));
        int n = Math.Min(value, MaxFlying);
        for (int i = 0; i < n; i++)
        {
            var sprite = Instantiate(template, model.Transform);
            sprite.Transform.Position = s;
            sprite.SetActive(true);
            var image = sprite.GetComponent<IColored>();
            // All copies are made at once, so each stays transparent until its turn instead of
            // lying in a heap on the cell.
            if (image != null) image.Color = image.Color.WithAlpha(0f);
            // Each path starts about 5% of the way along and bends near 70%, both scattered at
            // random, so the sprites spread out and still meet at the counter.
            var origin = new Vector3(s.X + 0.05f * d.X + GameRandom.Range(-60f, 60f), s.Y + 0.05f * d.Y + GameRandom.Range(-60f, 60f), s.Z);
            var control = new Vector3(s.X + 0.7f * d.X + GameRandom.Range(-30f, 30f), s.Y + 0.7f * d.Y + GameRandom.Range(-30f, 30f), s.Z);
            var path = GeneratePoints.GenerateBezierPoints(origin, control, e, FlyingCoin.PathSegments);
            // The wait grows with i: sprite 0 adds none, sprite 29 adds 0.29 to 0.87 seconds to
            // the delay.
            float wait = i * GameRandom.Range(0.01f, 0.03f);
            new Sequence()
                .AppendInterval(delay)
                .AppendInterval(wait)
                .AppendCallback(() =>
                {
                    if (image != null) image.Color = image.Color.WithAlpha(1f);
                })
                .Append(Tween.MovePath(sprite.Transform, path, time))
                .Append(Tween.Scale(sprite.Transform, 0.02f, FlyingCoin.ShrinkTime))
                .AppendCallback(() =>
                {
                    sprite.SetActive(false);
                    Destroy(sprite);
                })
                .SetOwner(sprite);
        }
    }
}
