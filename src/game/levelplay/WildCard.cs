/*
 * Handles a tap on the wild-card pile: one set of guards, then a free item is spent, the coin
 * price is paid, or the not-enough dialog opens. Both successful paths go through TakeWildCard,
 * which puts a wild card on the deck's pile, pushes the move for undo and records in last_WildCard
 * whether it was free. UndoWildCard pops that record, so the list has to stay in step with the
 * wild-card moves on the deck's undo stack.
 */
using Engine;
using Game.Foundation.Data;
using Game.LevelPlay.Rules;
using Game.Services.Analytics;

namespace Game.LevelPlay;

/// <summary>The wild-card pile beside the stock: puts a wild card on the pile for a free item or for coins.</summary>
public sealed class WildCard : card
{
    public struct Track_WildCard
    {
        public bool FreeWildCard;
    }

    public GameObject? FreeWildCard;
    public WorldText? FreeWildCardText;
    public WorldText? costText;
    public readonly List<Track_WildCard> last_WildCard = [];

    /// <summary>
    /// Does not call the base Awake, so InitMe never runs here and the pile is not turned face
    /// down.
    /// </summary>
    protected override void Awake()
    {
        face ??= GetComponent<CardFace>();
        card_type_selected = CardType.WildCard;
    }

    protected override void Start()
    {
        Transform.Rotation = System.Numerics.Quaternion.Identity;
        last_WildCard.Clear();
        updateWildCard();
    }

    /// <summary>Refreshes the free-item badge and the price.</summary>
    public void updateWildCard()
    {
        var data = DataManager.Data;
        if (data.FreeWildCard <= 0)
        {
            FreeWildCard?.SetActive(false);
            // The fee is worked out before the label reads it. Spending the last free item (1 to
            // 0) lands here through updateWildCard, so the next tap has a price to compare with.
            DataManager.CalculateWildCardFee();
            if (costText != null) costText.Text = deck.FormatCoins(DataManager.WildCardFee);
        }
        else
        {
            FreeWildCard?.SetActive(true);
            if (FreeWildCardText != null) FreeWildCardText.Text = data.FreeWildCard.ToString();
            if (costText != null) costText.Text = "Free";
        }
    }

    public override void OnTap(PointerEvent e) => OnWildCardTapped();

    /// <summary>
    /// Ignores the automatic flag: the same guards apply either way, and player_can_click is not
    /// consulted.
    /// </summary>
    public override void OnCardClicked(bool automatic) => OnWildCardTapped();

    public void OnWildCardTapped()
    {
        var d = Deck;
        // TutorialLetsWild only asks and leaves the step running, unlike TutorialLetsTap; each
        // branch below ends it through EndTutorial.
        if (d == null || d.game_end || !d.combo_is_idle || DataManager.IsShowDialog || !d.TutorialLetsWild() || !d.player_can_move) return;
        var data = DataManager.Data;
        var analytics = AnalyticsController.GetInstance();
        if (data.FreeWildCard >= 1)
        {
            analytics.TrackEventItem("scene_playing", "item_used", "sink_item", "", "free_wild_card", 1);
            TakeWildCard(0);
            if (d.playScene != null) d.playScene.WildCardUsed += 1;
            d.EndTutorial();
            data.FreeWildCard -= 1;
            updateWildCard();
            DataManager.SaveProgress();
        }
        else if (data.Golds < DataManager.WildCardFee)
        {
            analytics.TrackEventNotEnoughCoins("scene_playing", "Wild Card");
            d.EndTutorial();
            d.ShowNotEnoughDialog("Wild Card");
        }
        else
        {
            int fee = DataManager.WildCardFee;
            analytics.TrackEventCoinBuyItemAndUsed("scene_playing", "free_wild_card", fee);
            TakeWildCard(fee);
            if (d.playScene != null) d.playScene.WildCardUsed += 1;
            d.EndTutorial();
            d.CalculateNewScore(-fee);
            DataManager.SaveProgress();
        }
    }

    /// <summary>
    /// Charges nothing itself: the fee only sets the record, 0 as free and 50, say, as bought. The
    /// caller must have checked that Deck exists.
    /// </summary>
    public void TakeWildCard(int wildFee)
    {
        var d = Deck!;
        LevelSound.Play(LevelSound.TakeWildCard);
        var wild = new deck.card_class { card_type_selected = CardType.WildCard };
        d.New_current_deck_card(wild, deck.last_move.take_card_from_wild_deck, false);
        d.PushMove(deck.last_move.take_card_from_wild_deck, this);
        AddTrackWildCard(wildFee == 0);
        d.Update_undo_button(true);
    }

    public void AddTrackWildCard(bool freeCard) => last_WildCard.Add(new Track_WildCard { FreeWildCard = freeCard });

    /// <summary>
    /// Newest first: after a free and then a bought card, the first call returns false and the
    /// second true. An empty list also gives false, so no item is handed back.
    /// </summary>
    public bool GetLastWildCard()
    {
        if (last_WildCard.Count == 0) return false;
        var last = last_WildCard[^1];
        last_WildCard.RemoveAt(last_WildCard.Count - 1);
        return last.FreeWildCard;
    }

    /// <summary>An undone wild card gives back a free item; a bought one gives back no coins.</summary>
    public void UndoWildCard()
    {
        if (GetLastWildCard())
        {
            DataManager.Data.FreeWildCard += 1;
            updateWildCard();
        }
        // The use count drops for free and bought cards alike, mirroring the increment in both tap
        // branches.
        if (Deck?.playScene is { } scene) scene.WildCardUsed -= 1;
        AnalyticsController.GetInstance().TrackEventItem("scene_playing", "item_undo_used", "", "source_item", "free_wild_card", 1);
    }

    public void ClearTrackWildCard() => last_WildCard.Clear();
}
