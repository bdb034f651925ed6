#pragma warning disable CS8981 // the card-game core keeps its lower-case names
using System.Numerics;
using Engine;
using Game.Foundation.Data;
using Game.LevelPlay.Rules;
using Game.LevelPlay.Boosters;

namespace Game.LevelPlay;

/// <summary>The boosters in the deal (clear card into the stock, removals, wild cards dropped behind board cards) and
/// the clear card drawn later, with its undo.</summary>
public sealed partial class deck
{
    public BoosterScript? booster;

    /// <summary>What is left to apply of this deal's picks; each step takes its own off when it starts.</summary>
    public BoosterPlan boosterPlan;

    float BackgroundWidth => background_rect.Width;

    static void UseBooster(int kind) => DataManager.DecreaseBooster(kind);

    /// <summary>The last board card has landed: the clear card goes into the stock first when picked.</summary>
    public void StartBoosterChain()
    {
        var data = DataManager.Data;
        boosterPlan = BoosterRules.Plan(data.boosterActive, data.boosters);
        if (boosterPlan.Clear)
        {
            boosterPlan = boosterPlan with { Clear = false };
            UseBooster(BoosterRules.Clear);
            this.After(timeDeckComming, AddClearBoosterCard);
        }
        else OnAfterDeckComeIn(timeDeckComming);
    }

    /// <summary>The board has turned: the removals, else the wild cards, else on to the first card.</summary>
    void AfterBoardTurned(float d)
    {
        if (boosterPlan.Remove)
        {
            boosterPlan = boosterPlan with { Remove = false };
            UseBooster(BoosterRules.Remove);
            this.After(d, DoBoosterRemoveCard);
        }
        else if (boosterPlan.Wild)
        {
            boosterPlan = boosterPlan with { Wild = false };
            UseBooster(BoosterRules.Wild);
            this.After(d, AddWildDropBoosterCard);
        }
        else OnAfterTurnOnCardOnBoard(d);
    }

    static BoosterCard AsBoosterCard(card c) =>
        new(c.GameObject.ActiveSelf, c.This_card_is_free(), c.card_type_selected, c.padlock_model_selected, c.current_padlock_hp,
            BoosterHooks.ChocolateCoins?.Invoke(c) ?? 0);

    // The clear card into the stock.

    public void AddClearBoosterCard()
    {
        player_can_move = false;
        LevelSound.Play(LevelSound.EndDeck);
        var data = DataManager.Data;
        int r = BoosterRules.ClearCardPlace(Range, deck_cards.Count, !data.IsHadUseClearCard);
        data.IsHadUseClearCard = true;
        var new_card = new card_class { card_type_selected = CardType.ClearCard, ByPassMinMaxUseless = true, card_deck_id = r, stock_id = r };
        StartRoutine(AddBoosterCardIntoDeck(r, r, new_card));
    }

    public IEnumerator<object?> AddBoosterCardIntoDeck(int r, int rStock, card_class new_card)
    {
        AnimateBoosterCardIntoBoard(r, rStock, new_card);
        yield return Wait.Seconds(1.25f);
        stock_container_?.AddCardToDeck(rStock, CardType.ClearCard);
        AddNewCardIntoDeck(r, new_card);
    }

    /// <summary>The clear card falls spinning from the top of the board and slides into its place in the stock.</summary>
    public void AnimateBoosterCardIntoBoard(int r, int rStock, card_class new_card)
    {
        var end = StockPoint(rStock);
        var ghost = FlyingCard(new_card, new Vector3(end.X, background_rect.Y + background_rect.Height, end.Z - 0.5f));
        if (ghost == null)
        {
            this.After(1.6f, () => OnAfterMoveBoosterIntoDeck(null));
            return;
        }
        var back = Assign_the_back_sprite_of_this_card(new_card);
        ghost.GetComponent<CardFace>()?.Set(back, back);
        var t = ghost.Transform;
        t.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        var seq = new Sequence().SetOwner(ghost);
        seq.Append(Tween.Move(t, new Vector3(t.Position.X, 2f, t.Position.Z), 1f).SetEase(Ease.InOutSine));
        seq.Join(Tween.RotateBy(t, new Vector3(0, 1080, 0), 1f));
        seq.AppendInterval(0.1f);
        seq.Append(Tween.Move(t, end with { Z = t.Position.Z }, 0.5f).SetEase(Ease.InOutSine));
        seq.Join(Tween.Scale(t, Vector3.One, 0.2f).SetEase(Ease.InOutSine));
        seq.AppendCallback(() => OnAfterMoveBoosterIntoDeck(ghost));
    }

    public void OnAfterMoveBoosterIntoDeck(GameObject? ghost)
    {
        if (ghost != null)
        {
            ghost.SetActive(false);
            Destroy(ghost);
        }
        OnAfterDeckComeIn(0f);
    }

    // The remove booster.

    public List<card> GetNonFishPlayableCards(card? _thecard) =>
        cards_on_board.Where(c => c != _thecard && BoosterRules.IsRemovable(AsBoosterCard(c))).ToList();

    public void DoBoosterRemoveCard()
    {
        var picks = BoosterRules.Pick(GetNonFishPlayableCards(null), DataManager.dataConfig.cardRemoveByBooster, Range, out bool isShort);
        // Too few cards to remove: the booster is given back; the ones found still go.
        if (isShort) DataManager.Data.boosters[BoosterRules.Remove] += 1;
        StartRoutine(DoRemoveCards(picks));
    }

    public IEnumerator<object?> DoRemoveCards(List<card> removeCards)
    {
        foreach (var c in removeCards)
        {
            LevelSound.Play(LevelSound.Remove3);
            c.RemoveMe(true);
            yield return Wait.Seconds(0.2f);
        }
        yield return Wait.Seconds(1f);
        if (boosterPlan.Wild)
        {
            boosterPlan = boosterPlan with { Wild = false };
            UseBooster(BoosterRules.Wild);
            AddWildDropBoosterCard();
            yield break;
        }
        StartRoutine(Refresh_card_rotation());
        OnAfterTurnOnCardOnBoard(0f);
    }

    // The wild-card booster.

    public List<card> GetActiveCards() => cards_on_board.Where(c => c.GameObject.ActiveSelf).ToList();

    public void AddWildDropBoosterCard()
    {
        var picks = BoosterRules.Pick(GetActiveCards(), DataManager.dataConfig.wildCardFromBooster, Range, out _);
        StartRoutine(AddWildCardBehindCardList(picks));
    }

    public IEnumerator<object?> AddWildCardBehindCardList(List<card> cardList)
    {
        for (int i = 0; i < cardList.Count; i++)
        {
            AddOneWildCardBehindTheCard(cardList[i], i);
            yield return Wait.Seconds(0.2f);
        }
        yield return Wait.Seconds(4f);
        foreach (var c in cards_on_board) c.CardsUnderMe.Clear();
        foreach (var c in cards_on_board) c.Find_cards_over_me();
        StartRoutine(Refresh_card_rotation());
        OnAfterTurnOnCardOnBoard(0f);
    }

    /// <summary>The card stays where it lies, so its neighbours keep their faces; the wild card goes in behind it.</summary>
    public void AddOneWildCardBehindTheCard(card thecard, int index)
    {
        var go = Instantiate(thecard.GameObject, thecard.Transform.Parent);
        var wild = go.GetComponent<card>()!;
        wild.SetToBeTheWildCard(thecard);
        SinkBelowWhatOnlyItCovers(wild, thecard);
        cards_on_board.Add(wild);
        current_total_card_on_board += 1;
        total_card_on_board += 1;
        wild.DropMe(index);
    }

    // The wild card's edge that peeks out beyond its card would lie over cards its card leaves free: it goes in
    // behind those too, so that it covers no card but the ones its card covers.
    void SinkBelowWhatOnlyItCovers(card wild, card thecard)
    {
        float cardZ = thecard.Transform.Position.Z, z = wild.Transform.Position.Z;
        foreach (var c in cards_on_board)
        {
            if (c == thecard || !c.GameObject.ActiveSelf) continue;
            float cz = c.Transform.Position.Z;
            if (cz - cardZ >= FreeTest.SameZ && cz + BoosterRules.WildCardDepth > z && wild.Reaches(c) && !thecard.Reaches(c))
                z = cz + BoosterRules.WildCardDepth;
        }
        var p = wild.Transform.Position with { Z = z };
        wild.Transform.Position = p;
        wild.my_start_position = p;
    }

    // The clear card drawn.

    /// <summary>A drawn clear card leaves the pile and flies over the board, clearing every playable card.</summary>
    public void MoveTargetDeckToClearPlayableCards()
    {
        var clear = current_deck_card;
        bool hasPrevious, drawNext = false;
        if (target_deck_cards.Count <= 1)
        {
            if (target_new_card != null) target_new_card.Enabled = false;
            if (deck_card_left >= 2)
            {
                player_can_move = false;
                lastest_deactivate_board_card = null;
                deck_card_left -= 1;
                current_deck_position += 1;
                previous_card = clear;
                current_deck_card = deck_cards[current_deck_position];
                drawNext = true;
            }
            else
            {
                previous_card = clear;
                current_deck_card = new card_class();
            }
            if (target_deck_cards.Count > 0) target_deck_cards.RemoveAt(target_deck_cards.Count - 1);
            hasPrevious = false;
        }
        else
        {
            previous_card = clear;
            target_deck_cards.RemoveAt(target_deck_cards.Count - 1);
            current_deck_card = target_deck_cards[^1];
            hasPrevious = true;
        }
        selected_card = current_deck_card;
        PushMove(last_move.target_deck_clear_card_on_board, null, clear);
        combo?.AddTrackCombo(false, true);
        ghost_card?.GetComponent<CardFace>()?.Set(Assign_the_sprite_of_this_card(clear), Assign_the_sprite_of_this_card(clear));
        StartRoutine(MoveTargetDeskToClear());
        StartRoutine(ShowPileUnderClearCard(hasPrevious, drawNext));
    }

    // The pile shows its new top card; with none left the stock card made ready is turned.
    IEnumerator<object?> ShowPileUnderClearCard(bool hasPrevious, bool drawNext)
    {
        yield return Wait.Seconds(0.05f);
        if (hasPrevious) ShowPile(current_deck_card);
        else if (drawNext) Ask_new_card(false);
    }

    public IEnumerator<object?> MoveTargetDeskToClear()
    {
        if (ghost_card == null || target_new_card == null) yield break;
        var pile = target_new_card.Transform.Position;
        var end = new Vector3(pile.X, 0f, pile.Z - 0.6f);
        ghost_card.GameObject.SetActive(true);
        var copy = Instantiate(ghost_card.GameObject, ghost_card.Parent);
        ghost_card.GameObject.SetActive(false);
        copy.Transform.Position = pile with { Z = pile.Z - 0.6f };
        copy.SetActive(true);
        LevelSound.Play(LevelSound.Clear);
        var seq = new Sequence().SetOwner(copy);
        seq.Append(Tween.Move(copy.Transform, end, 0.5f).SetEase(Ease.InOutSine));
        seq.Join(Tween.RotateBy(copy.Transform, new Vector3(0, 1080, 0), 0.5f).SetEase(Ease.InOutSine));
        seq.AppendCallback(() => DoBoosterClearPlayables(copy, end));
        yield return Wait.Seconds(0.6f);
        StartRoutine(Refresh_card_rotation());
    }

    public List<card> GetPlayableCards() => cards_on_board.Where(c => BoosterRules.IsPlayable(AsBoosterCard(c))).ToList();

    public void DoBoosterClearPlayables(GameObject copy, Vector3 end)
    {
        var cards = GetPlayableCards();
        booster?.AddTrackBooster(cards);
        int before = current_score;
        foreach (var c in cards) c.ClearMe(true);
        // The clear's record carries every coin its cards paid, so that undoing it takes them all back.
        int paid = current_score - before;
        int top = last_Moves.FindLastIndex(m => m.LastMove == last_move.target_deck_clear_card_on_board);
        if (top >= 0)
        {
            var m = last_Moves[top];
            m.LastScore = paid;
            last_Moves[top] = m;
        }
        var seq = new Sequence().SetOwner(copy);
        seq.Append(Tween.Move(copy.Transform, end with { X = end.X + BackgroundWidth }, 1.5f).SetEase(Ease.InOutSine));
        seq.Join(Tween.RotateBy(copy.Transform, new Vector3(0, 720, 0), 1.5f).SetEase(Ease.InOutSine));
        seq.AppendCallback(() => OnAfterClearPlayableCards(copy));
    }

    public void OnAfterClearPlayableCards(GameObject copy)
    {
        Destroy(copy);
        Update_undo_button(true);
        if (combo_is_idle) Check_how_many_card_remain_on_board();
        player_can_move = true;
        player_can_click_deck = true;
        SetPlayerCanClick(true);
    }

    /// <summary>Undo of a clear: the cleared cards come back, the clear card lands on the pile again and its draw is
    /// undone with it, and the coins the clear paid are taken back.</summary>
    void UndoTargetDeckClearCardOnBoard(Track_Move move)
    {
        if (move.LastScore != 0) Undo_score(move.LastScore);
        UndoTargetDeckClearCardOnBoard(move.LastDeckCard ?? new card_class { card_type_selected = CardType.ClearCard });
    }

    public void UndoTargetDeckClearCardOnBoard(card_class lastDeckCard)
    {
        previous_card = current_deck_card;
        current_deck_card = selected_card = lastDeckCard;
        var face = Assign_the_sprite_of_this_card(lastDeckCard);
        ghost_card?.GetComponent<CardFace>()?.Set(face, face);
        StartRoutine(MoveBoosterCardsBack(lastDeckCard));
        var cards = booster?.GetLastCards();
        if (cards != null)
            foreach (var c in cards) c.UndoClearMe();
        this.After(1f, () => StartRoutine(Refresh_card_rotation()));
    }

    public IEnumerator<object?> MoveBoosterCardsBack(card_class lastDeckCard)
    {
        if (ghost_card != null && target_new_card != null)
        {
            var end = target_new_card.Transform.Position;
            var start = new Vector3(end.X + BackgroundWidth, 0f, end.Z);
            ghost_card.SetPositionAndRotation(start, target_new_card.Transform.Rotation);
            ghost_card.GameObject.SetActive(true);
            float t = 0f;
            while (t < 1f)
            {
                t += Time.SmoothDeltaTime / animation_duration;
                ghost_card.Position = start + (end - start) * Math.Min(1f, t);
                yield return null;
            }
        }
        New_current_deck_card(lastDeckCard, last_move.target_deck_clear_card_on_board, false);
        yield return Wait.Seconds(0.2f);
        ghost_card?.GameObject.SetActive(false);
        Undo_last_move(true);
        combo?.UndoLastCombo();
    }

    /// <summary>The clear card lands on the pile again.</summary>
    public IEnumerator<object?> TakeCardFromTargetClearOnBoard()
    {
        if (!enhanced_animation) yield return Wait.Seconds(animation_duration);
        current_target_deck_position += 1;
        Add_new_card_to_target_deck();
        ShowPile(current_deck_card);
    }
}
