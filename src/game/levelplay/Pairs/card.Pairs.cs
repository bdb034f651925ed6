#pragma warning disable CS8981
using Engine;
using Game.LevelPlay.Rules;

namespace Game.LevelPlay;

// The board card under a pair rule: pick, un-pick, a lone king, and the compare with the pick.
public partial class card
{
    /// <summary>Handles a lone king, a first pick and an un-pick; true when this card is to be compared.</summary>
    public bool CheckIfCompareThisCard()
    {
        var d = Deck!;
        var pick = d.selected_card;
        switch (PairRule.OnBoardTap(d.main_rule_selected, my_rank, current_padlock_hp, d.PickIsEmpty, pick.board_card == this))
        {
            case PairPick.RefuseKing:
                Wrong_card();
                return false;
            case PairPick.LoneKing:
                d.DeselectCard();
                // The record goes first, so that the king's coins are written into it and undo gives them back.
                d.PushMove(deck.last_move.sum13_destroy_K_on_board, this);
                d.previous_match_card_A = my;
                d.previous_match_card_B = new deck.card_class();
                Pair_damage_or_remove(true);
                d.Update_undo_button(true);
                d.AfterPairRemoval(true);
                return false;
            case PairPick.Pick:
                d.SelectCard(my, Transform);
                return false;
            case PairPick.Unpick:
                d.DeselectCard();
                return false;
            default:
                return true;
        }
    }

    /// <summary>Compares the pick with this card: a pair leaves the board, anything else is refused.</summary>
    public void CompareCards()
    {
        var d = Deck!;
        var pick = d.selected_card;
        if (d.main_rule_selected == MainRule.chain) return;
        if (d.main_rule_selected == MainRule.sum13) Log.Info("sum: " + PairRule.Sum(pick.rank, my_rank));
        if (PairRule.RanksPair(d.main_rule_selected, pick.rank, my_rank)) d.DestroyThisMatch(pick, my);
        else Wrong_card();
    }

    /// <summary>A card with padlock points loses one; any other leaves the board (paying a take's coins when asked).
    /// True when it left.</summary>
    public bool Pair_damage_or_remove(bool withScore)
    {
        var d = Deck!;
        if (current_padlock_hp > 0)
        {
            // Only a board that counts its padlock points towards clearing keeps them in its total.
            if (d.total_padlock_hp_on_board > 0) d.current_total_padlock_hp_on_board -= 1;
            Damage_padlock();
            return false;
        }
        if (rotating is { IsRunning: true }) rotating.Stop();
        Tween.Kill(this);
        isShaking = false;
        Transform.Rotation = current_my_rotation_up;
        GameObject.SetActive(false);
        d.current_total_card_on_board -= 1;
        if (withScore) Card_removed(true, false);
        return true;
    }

    /// <summary>Reverses <see cref="Pair_damage_or_remove"/>; true when the card came back onto the board.</summary>
    public bool Undo_pair_damage_or_remove()
    {
        var d = Deck!;
        if (GameObject.ActiveSelf)
        {
            current_padlock_hp += 1;
            if (d.total_padlock_hp_on_board > 0) d.current_total_padlock_hp_on_board += 1;
            Update_padlock_text();
            Show_padlock();
            return false;
        }
        // Brought back as it left: no obstacle tick or combo dot was part of a pair's removal.
        WillBeDestroy = false;
        GameObject.SetActive(true);
        Transform.Position = my_start_position;
        Transform.LocalScale = my_start_localScale;
        d.current_total_card_on_board += 1;
        return true;
    }
}
