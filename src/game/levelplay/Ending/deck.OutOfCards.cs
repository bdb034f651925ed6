#pragma warning disable CS8981 // the card-game core keeps its lower-case names
using Engine;
using Game.Foundation.Data;
using Game.Foundation.Dialog;
using Game.Foundation.Sound;
using Game.LevelPlay.Ending;
using Game.LevelPlay.Rules;
using Game.Services.Ads;

namespace Game.LevelPlay;

/// <summary>The out-of-cards offers: give up, five more cards, three more cards for a video.</summary>
public sealed partial class deck
{
    IEnumerable<EndGame> Panels => new[] { gameEndButton, freeFiveCardButton, freeThreeCardButton }.OfType<EndGame>();

    public void HidePanels()
    {
        foreach (var p in Panels) p.HideMe();
    }

    /// <summary>Whether an empty stock shows the panels: always on a hard replay, never on level 1, on level 2 only
    /// without a move, later with the more-cards tutorial done or without a move.</summary>
    public static bool ShowsOutOfCardsPanels(int level, int hardness, bool moreCardDone, bool noMoves)
    {
        if (hardness > 0) return true;
        if (level <= 1) return false;
        if (level == 2) return noMoves;
        return moreCardDone || noMoves;
    }

    /// <summary>After a draw, removal or undo: breaks a deadlock of locked cards, then shows or hides the panels.</summary>
    public void Check_to_show_end_game()
    {
        if (game_end) return;
        var moves = CheckAllAvaibleMoves(selected_card);
        if (moves.Count == 0) BreakDeadlock();
        if (deck_card_left != 1)
        {
            HidePanels();
            return;
        }
        if (!ShowsOutOfCardsPanels(Record.CurrentLevel, Hardness, TutorialFlag(StepMoreCard), moves.Count == 0)) return;
        if (GetComponent<SpriteRenderer>() is { } top) top.Enabled = false;
        gameEndButton?.Show_me();
        freeFiveCardButton?.Show_me();
        if (isShowFreeThreeCard) freeThreeCardButton?.Show_me();
    }

    /// <summary>When only knives, snakes, bowls, locked rainbows and jellies are free, the rainbows open and the jellies leave.</summary>
    void BreakDeadlock()
    {
        var free = cards_on_board.Where(c => c.GameObject.ActiveSelf && c.This_card_is_free()).ToList();
        foreach (var c in free)
        {
            // A bowl is never taken, so a free one is no way out of the deadlock.
            if (c.card_type_selected is CardType.KnifeCard or CardType.SnakeCard or CardType.FrootBowl) continue;
            if (!c.Kind.Locks(c)) return;
        }
        foreach (var c in free) c.Kind.Unlock(c);
    }

    public void FreeFiveCard()
    {
        SoundManager.instance.PlaySoundButton();
        var play = playScene;
        var data = Record;
        if (play != null && !play.VipFiveCardsUsed)
        {
            HidePanels();
            AddMoreDeckCard(5);
            play.VipFiveCardsUsed = true;
        }
        else if (data.FreeFiveCard > 0)
        {
            HidePanels();
            Analytics.TrackEventItem(CategoryPlaying, "item_used", "sink_item", "", "free_five_cards", 1);
            data.FreeFiveCard -= 1;
            AddMoreDeckCard(5);
            DataManager.SaveProgress();
            if (play != null) play.FiveCardUsed += 1;
        }
        else if (data.Golds < DataManager.MoreCardFee)
        {
            Analytics.TrackEventNotEnoughCoins(CategoryPlaying, "Free Five Cards");
            ShowNotEnoughDialog("Free Five Cards");
        }
        else
        {
            HidePanels();
            int fee = DataManager.MoreCardFee;
            Analytics.TrackEventCoinBuyItemAndUsed(CategoryPlaying, "free_five_cards", fee);
            AddMoreDeckCard(5);
            if (play != null) play.FiveCardUsed += 1;
            PayFee(fee);
            DataManager.CalculateMoreCardFee();
            DataManager.SaveProgress();
        }
    }

    public void FreeThreeCard() => ClaimVideoBonus(CategoryPlaying, AfterThreeCardShowRewardAds, null);

    /// <summary>A rewarded video; exactly one of reward, "no video" and "cancelled" follows.</summary>
    public void ClaimVideoBonus(string category, Action successCallback, Action? failCallback)
    {
        bool done = false;
        void Once(Action a)
        {
            if (done) return;
            done = true;
            a();
        }
        MultiAdsController.GetInstance().ShowRewardedAd(playScene?.waitingPanel, playScene?.waitingRun, category, "free_three_cards",
            () => Once(() => ShowNoVideoDialog(NoVideoText, failCallback)),
            () => Once(successCallback),
            () => Once(() => ShowNoVideoDialog(CancelVideoText, failCallback)));
    }

    public void ShowNoVideoDialog(string description, Action? failCallback)
    {
        isAskMoreCoins = false;
        if (dialogTitle != null) dialogTitle.Text = "VIDEO";
        if (descriptionOK != null) descriptionOK.Text = description;
        PanelOf(modelOK)?.MoveIn();
        failCallback?.Invoke();
    }

    public void AfterThreeCardShowRewardAds()
    {
        SoundManager.instance.PlaySoundButton();
        HidePanels();
        isShowFreeThreeCard = false;
        AddMoreDeckCard(3);
        if (playScene != null) playScene.ThreeCardUsed += 1;
    }

}
