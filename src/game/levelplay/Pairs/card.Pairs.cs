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

    /// <summary>A card with padlock points loses one; any other shrinks off the board (paying a take's coins when
    /// asked).</summary>
    public void Pair_damage_or_remove(bool withScore)
    {
        var d = Deck!;
        if (current_padlock_hp > 0)
        {
            // Only a board that counts its padlock points towards clearing keeps them in its total.
            if (d.total_padlock_hp_on_board > 0) d.current_total_padlock_hp_on_board -= 1;
            Damage_padlock();
            return;
        }
        DestroyMe(withScore);
    }

    /// <summary>Reverses <see cref="Pair_damage_or_remove"/>; a card that paid gives its streak step back. True when
    /// the card came back onto the board.</summary>
    public bool Undo_pair_damage_or_remove(bool paid)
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
        // A fish or loop the card carried brings back what it reached.
        UndoDestroyMe(paid);
        var reached = DestroyCard;
        DestroyCard = null;
        d.UndoDestroyCardOf(reached);
        return true;
    }
}
