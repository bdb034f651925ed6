/*
 * Runs the level's stock: turning its next card onto the pile, taking that draw back on undo,
 * steering which card comes up, adding extra cards and moving the wild card. A tap on the stock
 * steps current_deck_position and lowers deck_card_left, then Ask_new_card checks that position,
 * passes the card on and records the undo move. Take_card_from_deck is the timed part, where the
 * fairness rules may swap or rewrite the stock entry before it is copied onto the pile.
 * player_can_move and player_can_click_deck act as locks across the waits, so an exit from these
 * routines has to leave them in the right state. unused_card_count carries the run of useless
 * draws from one draw to the next and decides how the next card is steered.
 */
#pragma warning disable CS8981
using System.Numerics;
using Engine;
using Game.Foundation.Data;
using Game.LevelPlay.Rules;

namespace Game.LevelPlay;

public sealed partial class deck : ITapHandler
{
    /// <summary>
    /// Carries the count from the undo record to the undo branch of Take_card_from_deck: UndoDraw
    /// sets it before the card starts back, and the routine reads it after its first waits.
    /// </summary>
    int drawUndoCount;

    /// <summary>The flight copies of drawn cards still in the air.</summary>
    readonly List<GameObject> drawFlights = [];

    public void OnTap(PointerEvent e) => OnStockTapped();

    /// <summary>A tap on the stock: turns its next card onto the pile.</summary>
    public void OnStockTapped()
    {
        if (game_end || !game_started || DataManager.IsShowDialog || !combo_is_idle || !player_can_click_deck) return;
        if (!TutorialLetsDraw()) return;
        // A tap needs two cards on the count, so taps stop at 1: with 2 left the draw leaves 1,
        // and the next tap is refused. A touch with more than one finger is ignored.
        if (Input.TouchCount > 1 || deck_card_left < 2) return;
        player_can_move = false;
        lastest_deactivate_board_card = null;
        // The chain rule's pick is the pile card itself, which the draw replaces.
        if (main_rule_selected != MainRule.chain) DeselectCard();
        deck_card_left -= 1;
        // The position must move before the call, because Ask_new_card turns the card at the
        // current position. If there is none, it takes back both this step and the count above.
        current_deck_position += 1;
        Ask_new_card(true);
    }

    /// <summary>Turns the stock card at the draw position onto the pile.</summary>
    public void Ask_new_card(bool allow_undo)
    {
        if (current_deck_position < 0 || current_deck_position >= deck_cards.Count)
        {
            // A stock that holds no card here (a board without a stock) gives nothing to turn.
            Log.Error($"The stock holds {deck_cards.Count} cards; there is no card {current_deck_position} to turn");
            // Takes back the caller's step. In a stock of 5, a tap at position 4 moves to 5, fails
            // here and returns to 4 with its card counted again. At position 0 or below there is
            // no step to return.
            if (current_deck_position > 0)
            {
                current_deck_position -= 1;
                deck_card_left += 1;
            }
            // Frees the lock OnStockTapped took; without this a failed draw would leave the board
            // frozen. No undo record is pushed for it.
            player_can_move = true;
            return;
        }
        LevelSound.Play(LevelSound.FlipDeck);
        DataManager.Streak = 0;
        // Noted before anything below can change the count; the cheat for a useful first card, for
        // one, sets it to 0.
        int countBefore = unused_card_count;
        var entry = deck_cards[current_deck_position];
        // A ClearCard leaves the combo alone: the first test fails and ResetCombo is not called.
        // With no combo object the result is false.
        bool comboReset = entry.card_type_selected != CardType.ClearCard && (combo?.ResetCombo() ?? false);
        if (current_deck_position == 0 && entry.card_type_selected == CardType.normal && first_card_is_always_useful)
        {
            if (useMinimumAmountOfDecksToFillBoardAndBottomDeck) GiveAnUsefulCardForSure_honest();
            else GiveAnUsefulCardForSure_cheat();
            // The honest variant swaps list entries, so the variable may still hold the card that
            // was moved away. Reading again gets the one now at the draw position.
            entry = deck_cards[current_deck_position];
        }
        New_current_deck_card(entry, last_move.ask_new_card_from_deck, false);
        // Undo drops the top pile card and shows the one below, so a draw is recorded only when
        // the pile holds at least two.
        if (!allow_undo || target_deck_cards.Count < 2)
        {
            Update_undo_button(false);
            return;
        }
        PushMove(last_move.ask_new_card_from_deck);
        // Track_Move is a struct, so this is a copy and must be written back. It has to happen
        // before the combo record is pushed, or the count would land in that record instead.
        var draw = last_Moves[^1];
        draw.LastUnusedCount = countBefore;
        last_Moves[^1] = draw;
        // Pushed after the draw so that it lies on top: undo gives the combo back first and the
        // draw second.
        if (comboReset) PushMove(last_move.take_card_from_combo);
        Update_undo_button(true);
    }

    /// <summary>The draw routine, or with undo the card's way back into the stock.</summary>
    public IEnumerator<object?> Take_card_from_deck(bool undo)
    {
        if (undo)
        {
            player_can_click_deck = false;
            var back = previous_card;
            FlyDrawnCard(back, toStock: true);
            stock_container_?.AddCardToDeck(0, back.card_type_selected);
            yield return Wait.Seconds(0.05f);
            ShowPile(current_deck_card);
            // The count goes back to what it was before the draw, so undone draws never leave it below 0.
            unused_card_count = drawUndoCount;
            // Both locks are held until the returning card has had time to land, then released
            // together.
            yield return Wait.Seconds(0.3f);
            player_can_move = true;
            player_can_click_deck = true;
            yield return Wait.Seconds(0.1f);
            UndoRunningPadlockCards(false, null);
            yield break;
        }

        player_can_click_deck = false;
        SetPlayerCanClick(false);
        current_target_deck_position += 1;
        // The opening card is drawn while game_started is still false, so it is neither steered
        // nor counted as a useless draw.
        if (game_started)
        {
            // Must run before the copy below, since it may swap another card to this position or
            // rewrite this one. It also judges by the count as it stood before this draw.
            if (deck_cards[current_deck_position].card_type_selected == CardType.normal) DrawFairness();
            if (target_deck_cards.Count > 0) CountUselessDraw();
        }
        // The pile gets its own object, so later rewrites of the stock entry can't change a card
        // already played. The board_card reference is still shared.
        var drawn = CopyCard(deck_cards[current_deck_position]);
        current_deck_card = drawn;
        if (main_rule_selected == MainRule.chain) selected_card = drawn;
        Add_new_card_to_target_deck();
        // The stock opens again before the flight lands, so quick draws can overlap. A ClearCard
        // keeps it shut.
        if (drawn.card_type_selected != CardType.ClearCard) player_can_click_deck = true;

        var flight = FlyDrawnCard(drawn, toStock: false);
        stock_container_?.TakeCardFromDeck(0);
        yield return Wait.Seconds(animation_duration);
        DataManager.StopCardMoving = true;
        // Worked out before game_started is set further down, so a ClearCard turned as the opening
        // card does not clear the board.
        bool clearing = drawn.card_type_selected == CardType.ClearCard && game_started;
        if (!clearing) SetPlayerCanClick(true);
        yield return Wait.Seconds(0.05f);
        if (flight != null)
        {
            drawFlights.Remove(flight);
            Destroy(flight);
        }
        // A later take may already sit on the pile; only a draw still on top shows.
        if (target_deck_cards.Count > 0 && ReferenceEquals(current_deck_card, drawn)) ShowPile(drawn);
        yield return Wait.Seconds(0.1f);
        // The first draw only starts the game; padlock cards tick from the second draw on.
        if (!game_started) game_started = true;
        else RunningPadlockCards(false, null);
        // This path leaves player_can_move as it is and skips the end check, handing control to
        // the clearing move.
        if (clearing)
        {
            MoveTargetDeckToClearPlayableCards();
            yield break;
        }
        player_can_move = true;
        CheckToShowEndGame();
    }

    // The card that flies between the stock and the pile, turning over on the way.
    GameObject? FlyDrawnCard(card_class value, bool toStock)
    {
        if (new_card_anim == null || target_new_card == null) return null;
        var face = Assign_the_sprite_of_this_card(value);
        var backSprite = Assign_the_back_sprite_of_this_card(value);
        // The template is active only while it is copied, and stays hidden otherwise.
        new_card_anim.SetActive(true);
        var copy = Instantiate(new_card_anim, new_card_anim.Transform.Parent);
        new_card_anim.SetActive(false);
        copy.GetComponent<CardFace>()?.Set(face, backSprite);
        var stockPos = stock_container_ != null ? stock_container_.Transform.Position : Transform.Position;
        var pilePos = target_new_card.Transform.Position + new Vector3(0, 0, -0.05f);
        var from = toStock ? pilePos : stockPos + new Vector3(0, 0, -0.6f);
        var to = toStock ? stockPos + new Vector3(0, 0, -0.6f) : pilePos;
        var t = copy.Transform;
        t.Position = from;
        t.Rotation = toStock ? Quaternion.Identity : Rotation.Euler(0, 180, 0);
        // The floor gives the tweens a real length even when animation_duration is 0.
        float time = Math.Max(0.05f, animation_duration);
        Tween.Move(t, to, time).SetEase(Ease.OutQuad);
        Tween.RotateTo(t, toStock ? Rotation.Euler(0, 180, 0) : Quaternion.Identity, time);
        drawFlights.Add(copy);
        // The undo branch ignores the returned object, so a copy bound for the stock is destroyed
        // by timer. A drawn card's copy is destroyed by Take_card_from_deck.
        if (toStock) Destroy(copy, time + 0.05f);
        return copy;
    }

    /// <summary>A copy of a card value, without its place in the stock.</summary>
    public static card_class CopyCard(card_class c) => new()
    {
        ByPassMinMaxUseless = c.ByPassMinMaxUseless,
        rank = c.rank,
        suit = c.suit,
        card_type_selected = c.card_type_selected,
        joker_type_selected = c.joker_type_selected,
        board_card = c.board_card,
    };

    void CountUselessDraw()
    {
        // Looks at the card that was on the pile before the draw. No move for it means the draw
        // was forced and counts as useless; otherwise the player missed a move, and the count
        // stays as it is.
        var moves = CheckAllAvaibleMoves(previous_card);
        if (moves.Count == 0)
        {
            unused_card_count += 1;
            return;
        }
        LevelSound.Play(LevelSound.MissCard);
        if (show_unused_card_when_player_take_a_new_card_from_the_deck)
            foreach (var i in moves) Shake_card(cards_on_board[i]);
    }

    /// <summary>Leaves the drawn card to chance, or makes it useless or useful by the useless-draw count.</summary>
    void DrawFairness()
    {
        int active = playScene?.GetRemainCardsOnBoard() ?? cards_on_board.Count(c => c.GameObject.ActiveSelf);
        // The full name is needed because inside this class DrawFairness means this method.
        var (minUC, maxUC) = Game.LevelPlay.Rules.DrawFairness.Bounds(DataManager.Data.CurrentLevel, uselessHard, active);
        int c = unused_card_count;
        var entry = deck_cards[current_deck_position];
        // With bounds 2 and 5, for example, counts 0 and 1 force a useless card, 2 to 4 leave the
        // draw to chance apart from repeated ranks, and 5 or more force a useful one.
        if (c < minUC) GiveAnUselessCard();
        else if (c < maxUC)
        {
            if (entry.board_card == null && entry.rank == previous_card.rank && never_give_same_card_rank_twice_in_a_row)
            {
                if (useMinimumAmountOfDecksToFillBoardAndBottomDeck) TryToNeverGiveSameCardRankTwiceInARow();
                else Change_rank_by_one();
            }
        }
        else if (useMinimumAmountOfDecksToFillBoardAndBottomDeck) GiveAnUsefulCardForSure_honest();
        else GiveAnUsefulCardForSure_cheat();
    }

    static bool Untouchable(card_class c) =>
        c.ByPassMinMaxUseless || c.card_type_selected is CardType.WildCard or CardType.ClearCard;

    /// <summary>An eligible board card: a rank, free, active, face up, not locked by a rainbow or a jelly.</summary>
    bool Eligible(card c) =>
        c.my_rank >= 0 && c.This_card_is_free() && c.face_up &&
        !c.Kind.Locks(c);

    /// <summary>Whether some eligible board card would take a pile card of this rank and suit.</summary>
    public bool FitsEligibleBoardCard(int rank, int suit)
    {
        foreach (var c in cards_on_board)
        {
            if (!Eligible(c)) continue;
            // A suit-only card compares suits and ignores rank. Others need a neighbouring rank on
            // a circle of 13: a board rank of 0 takes 1 or 12.
            if (c.card_type_selected == CardType.SuitOnlyCard) { if (suit == c.my_suit) return true; }
            else if (rank == (c.my_rank + 1) % 13 || rank == (c.my_rank + 12) % 13) return true;
        }
        return false;
    }

    /// <summary>Swaps a card that fits no eligible board card to the draw position.</summary>
    public void GiveAnUselessCard()
    {
        if (Untouchable(deck_cards[current_deck_position])) return;
        // Starts at the draw position, so cards already drawn stay put and a card that is already
        // useless is kept without a swap. If none qualifies, the order is unchanged.
        for (int i = current_deck_position; i < deck_cards.Count; i++)
        {
            var e = deck_cards[i];
            if (Untouchable(e) || e.rank == current_deck_card.rank || FitsEligibleBoardCard(e.rank, e.suit)) continue;
            if (i != current_deck_position) SwapDeckCards(current_deck_position, i);
            return;
        }
    }

    // A board card's rank after the draw's tick of a rising or falling obstacle.
    static int RankAfterTick(card c) => PadlockRule.RankAfterTick(c.padlock_model_selected, c.my_rank);

    /// <summary>Swaps a stock card that fits an eligible board card to the draw position.</summary>
    public void GiveAnUsefulCardForSure_honest()
    {
        if (Untouchable(deck_cards[current_deck_position])) return;
        // Ranks are noted as they will be after this draw's tick, so the card chosen still fits
        // once the obstacle has changed.
        var noted = cards_on_board.Where(Eligible).Select(c => (Rank: RankAfterTick(c), Suit: c.my_suit, SuitOnly: c.card_type_selected == CardType.SuitOnlyCard)).ToList();
        int s = noted.Count == 0 ? 0 : random.Next(noted.Count);
        for (int k = 0; k < noted.Count; k++)
        {
            // A random start with wrap-around tries each noted card once: with 3 cards and s = 2
            // the order is 2, 0, 1.
            var n = noted[(s + k) % noted.Count];
            if (FoundUsefulCardInTheDeck(n.Rank, n.Suit, n.SuitOnly)) return;
        }
        if (allowCheatWhenGiveANewCard) GiveAnUsefulCardForSure_cheat();
    }

    /// <summary>
    /// Not a pure test: on success it has already swapped the match to the draw position.
    /// </summary>
    public bool FoundUsefulCardInTheDeck(int avaibleRank, int avaibleSuit, bool isSuitOnly)
    {
        for (int i = current_deck_position; i < deck_cards.Count; i++)
        {
            var e = deck_cards[i];
            if (e.ByPassMinMaxUseless || e.card_type_selected != CardType.normal || e.rank == current_deck_card.rank) continue;
            // For rank 12 the neighbours are 0 and 11, as 13 % 13 = 0 and 24 % 13 = 11.
            bool fits = isSuitOnly ? e.suit == avaibleSuit
                : e.rank == (avaibleRank + 1) % 13 || e.rank == (avaibleRank + 12) % 13;
            if (!fits) continue;
            SwapDeckCards(current_deck_position, i);
            return true;
        }
        return false;
    }

    /// <summary>Rewrites the drawn card so that it fits an eligible board card.</summary>
    public void GiveAnUsefulCardForSure_cheat()
    {
        var entry = deck_cards[current_deck_position];
        if (Untouchable(entry) || cards_on_board.Count == 0) return;
        int s = random.Next(cards_on_board.Count);
        card? target = null;
        for (int k = 0; k < cards_on_board.Count; k++)
        {
            var c = cards_on_board[(s + k) % cards_on_board.Count];
            if (Eligible(c)) { target = c; break; }
        }
        if (target == null) return;
        if (target.card_type_selected == CardType.SuitOnlyCard) entry.suit = target.my_suit;
        else
        {
            // Starts from the target's own rank, then the rule shifts it to one that plays on it.
            // For rank 5, chain gives 4 or 6 and sum13 gives 6.
            entry.rank = RankAfterTick(target);
            switch (main_rule_selected)
            {
                case MainRule.chain: Change_rank_by_one(); break;
                case MainRule.sum13: Change_rank_to_fit_Sum13(); break;
            }
        }
        // Reached only when the card was rewritten; the early returns keep the count, so the next
        // draw is still due a useful card.
        unused_card_count = 0;
    }

    public void Change_rank_by_one()
    {
        var e = deck_cards[current_deck_position];
        if (e.card_type_selected == CardType.SuitOnlyCard) return;
        // Adding 12 is a step down that never goes negative: rank 0 becomes 1 or 12.
        e.rank = random.Next(2) == 1 ? (e.rank + 1) % 13 : (e.rank + 12) % 13;
    }

    public void Change_rank_to_fit_Sum13()
    {
        var e = deck_cards[current_deck_position];
        // Ranks start at 0, so two face values that make 13 have ranks that make 11. Rank 3 (value
        // 4) becomes 8 (value 9).
        e.rank = Math.Abs(e.rank - 11);
    }

    public void TryToNeverGiveSameCardRankTwiceInARow()
    {
        int r = deck_cards[current_deck_position].rank;
        // Searches the whole remaining stock for the rank above before trying the rank below, and
        // changes a rank only if neither is found and cheating is allowed.
        foreach (var want in new[] { (r + 1) % 13, (r + 12) % 13 })
            for (int i = current_deck_position; i < deck_cards.Count; i++)
                if (!deck_cards[i].ByPassMinMaxUseless && deck_cards[i].rank == want)
                {
                    SwapDeckCards(current_deck_position, i);
                    return;
                }
        if (allowCheatWhenGiveANewCard) Change_rank_by_one();
    }

    /// <summary>Swaps two stock entries themselves, so that a card the combo put in can still be found on undo.</summary>
    public void SwapDeckCards(int a, int b) => (deck_cards[a], deck_cards[b]) = (deck_cards[b], deck_cards[a]);

    /// <summary>Extra stock cards (the out-of-cards offers).</summary>
    public void AddMoreDeckCard(int numCard)
    {
        deck_card_left += numCard;
        for (int i = 0; i < numCard; i++)
        {
            int suit = random.Next(4), rank = random.Next(13);
            // In this mode the extra cards come from bucketDecks instead of free chance, replacing
            // the random pair above.
            if (useMinimumAmountOfDecksToFillBoardAndBottomDeck) (suit, rank) = bucketDecks.PickRandom();
            deck_cards.Add(new card_class { suit = suit, rank = rank });
        }
        stock_container_?.AddMoreCards(numCard, card_back_sprite);
    }

    // The wild-card pile.

    public bool WildCardShown { get; private set; }

    public void ShowWildCard(Action? callback)
    {
        // The callback still runs when there is no wild card, so a caller waiting on it goes on.
        if (wildCardObj == null) { callback?.Invoke(); return; }
        WildCardShown = true;
        wildCardObj.SetActive(true);
        wildCardObj.GetComponent<WildCard>()?.updateWildCard();
        var t = wildCardObj.Transform;
        var p = t.Position;
        // Starts from the hidden height so the slide covers the full way, keeping the other
        // coordinates.
        t.Position = p with { Y = WildCardHiddenY };
        Tween.MoveY(t, WildCardShownY, 0.5f).SetEase(Ease.OutQuad).OnComplete(() => OnAfterShowWildCard(callback));
    }

    public const float WildCardShownY = -1.43f, WildCardHiddenY = -3.6f;

    public void OnAfterShowWildCard(Action? callback) => callback?.Invoke();

    void MoveWildCardAway()
    {
        if (wildCardObj == null || !WildCardShown) return;
        Tween.MoveY(wildCardObj.Transform, WildCardHiddenY, 0.5f);
    }

    /// <summary>The wild card's flight onto the pile, or with undo back to its pile.</summary>
    public IEnumerator<object?> Take_card_from_wild_deck(bool undo)
    {
        if (target_new_card == null || wildCardObj == null) yield break;
        var pileT = target_new_card.Transform;
        var wildT = wildCardObj.Transform;
        var ghostFace = ghost_card?.GetComponent<CardFace>();
        ghostFace?.Set(wild_card_sprite, wild_card_sprite);
        if (!undo)
        {
            StartRoutine(Move_to(wildT.Position, wildT.Rotation, () => pileT.Position, pileT.Rotation, false));
            yield return Wait.Seconds(animation_duration);
            // The pile changes only once the card has landed; on undo it changes at once, so the
            // card beneath shows as the wild card leaves.
            ShowPile(current_deck_card);
            current_target_deck_position += 1;
            Add_new_card_to_target_deck();
            if (!goals_window_is_open) player_can_move = true;
        }
        else
        {
            // Read before the wait, because previous_card is shared and may change while the card
            // flies.
            var back = previous_card;
            StartRoutine(Move_to(pileT.Position, pileT.Rotation, () => wildT.Position, wildT.Rotation, false));
            ShowPile(current_deck_card);
            yield return Wait.Seconds(animation_duration);
            if (back.card_type_selected == CardType.WildCard) wildCardObj.GetComponent<WildCard>()?.UndoWildCard();
            if (!goals_window_is_open) player_can_move = true;
        }
    }
}
