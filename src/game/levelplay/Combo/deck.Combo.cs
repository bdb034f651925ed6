/*
 * Moves the combo track's reward cards into the undealt part of deck_cards and, on undo, out
 * again. Going in, AddRewardCardToDeck makes the card, starts TakeCardFromCombo and records the
 * move; the routine runs the flight and inserts the card on a timer of its own. Going out,
 * UndoComboMove returns coins, removes the card, flies it back to the icon and only then undoes
 * the move beneath. Both ways share iconCombo, ghost_card and the combo_is_idle flag. Every
 * missing scene object has a shortcut that still reaches the last step, so counters and undo do
 * not hang on the pictures.
 */
#pragma warning disable CS8981 // the card-game core keeps its lower-case names
using System.Numerics;
using Engine;
using Game.Foundation.Flight;
using Game.LevelPlay.Rules;
using Game.LevelPlay.Combo;

namespace Game.LevelPlay;

/// <summary>The combo track's reward cards: into the stock at a random place, and back out of it on undo.</summary>
public sealed partial class deck
{
    /// <summary>The combo's reward icon, where reward cards start and end their flights.</summary>
    public Transform? iconCombo;

    /// <summary>Reward cards created and not yet landed in the stock.</summary>
    public int RewardCardsInFlight { get; private set; }

    /// <summary>
    /// An empty or reversed range gives its lower bound instead of reaching the random source, so
    /// Range(5, 5) is 5.
    /// </summary>
    static int Range(int a, int b) => b <= a ? a : GameRandom.Range(a, b);

    public void AddCardFromComboToDeck(bool isTheMainReward) => AddRewardCardToDeck(false, isTheMainReward);

    public void AddWildCardFromComboToDeck(bool isTheMainReward) => AddRewardCardToDeck(true, isTheMainReward);

    void AddRewardCardToDeck(bool wild, bool isTheMainReward)
    {
        // Cleared for either kind of reward, but set again on landing only by the main one, in
        // OnAfterMoveIntoDeck.
        combo_is_idle = false;
        LevelSound.Play(LevelSound.EndDeck);
        int r = ComboRules.RewardPlace(Range, current_deck_position, deck_cards.Count);
        // stock_id counts from the first undealt card: with current_deck_position 10 and r 14 the
        // card is number 3 in the stock, and place 11 would be number 0.
        var new_card = new card_class { card_deck_id = r, stock_id = r - current_deck_position - 1 };
        if (wild)
        {
            new_card.card_type_selected = CardType.WildCard;
            new_card.ByPassMinMaxUseless = true;
        }
        else
        {
            new_card.suit = Range(0, 4);
            new_card.rank = Range(0, 13);
        }
        // Raised here and lowered once in OnAfterMoveIntoDeck, so each way out of the animation
        // has to end there.
        RewardCardsInFlight += 1;
        StartRoutine(TakeCardFromCombo(r, new_card.stock_id, new_card, isTheMainReward));
        // The record holds the card object itself, because the undo searches deck_cards for it.
        PushMove(last_move.take_card_from_combo, null, new_card);
        Update_undo_button(true);
    }

    /// <summary>The flight, then the card enters the stock.</summary>
    public IEnumerator<object?> TakeCardFromCombo(int r, int rStock, card_class new_card, bool isTheMainReward)
    {
        // The flight takes about 0.7 s (0.2 s drop, 0.5 s curve), but the card joins the stock
        // after 0.4 s, while its picture is still in the air. RewardCardsInFlight falls only at
        // the landing.
        AnimateRewardCardIntoDeck(r, rStock, new_card, isTheMainReward);
        yield return Wait.Seconds(0.4f);
        stock_container_?.AddCardToDeck(rStock, new_card.card_type_selected);
        AddNewCardIntoDeck(r, new_card);
    }

    /// <summary>Inserts a card into the stock list; the out-of-cards panels go away.</summary>
    public void AddNewCardIntoDeck(int index, card_class newCard)
    {
        deck_card_left += 1;
        // The index was chosen 0.4 s earlier and the list may have changed since; Insert throws
        // outside 0 to Count, hence the clamp.
        deck_cards.Insert(Math.Clamp(index, 0, deck_cards.Count), newCard);
        HidePanels();
    }

    /// <summary>
    /// A wild card is recognisable in flight, while an ordinary one shows only the common back.
    /// </summary>
    Sprite? FlyingBack(card_class value) => value.card_type_selected == CardType.WildCard ? wild_card_sprite : card_back_sprite;

    // Where a stock card at this visual index lies (the place after the last card when there is none).
    Vector3 StockPoint(int rStock)
    {
        // An inactive or missing stock object gives no position, so the point is worked out from
        // the card spacing: index 3 lies 3 * spaceX along the container, and a negative index
        // counts as 0.
        var stock = stock_container_?.GetStock(rStock);
        if (stock != null && stock.ActiveSelf) return stock.Transform.Position;
        var t = stock_container_?.Transform;
        return t == null ? Transform.Position : t.TransformPoint(new Vector3(Math.Max(0, rStock) * stock_container.spaceX, 0, 0));
    }

    /// <summary>
    /// A null sprite keeps the icon's present picture. A given one also switches the renderer on at
    /// full alpha, as the copied icon may be hidden or faded.
    /// </summary>
    GameObject? IconCopy(Sprite? sprite)
    {
        if (iconCombo == null) return null;
        var copy = Instantiate(iconCombo.GameObject, iconCombo.Parent);
        copy.SetActive(true);
        if (sprite != null && copy.GetComponent<SpriteRenderer>() is { } sr)
        {
            sr.Sprite = sprite;
            sr.Enabled = true;
            sr.Color = sr.Color.WithAlpha(1f);
        }
        return copy;
    }

    GameObject? FlyingCard(card_class value, Vector3 at)
    {
        if (ghost_card == null) return null;
        var back = FlyingBack(value);
        var copy = Instantiate(ghost_card.GameObject, ghost_card.Parent);
        // Both faces get the same picture, so the half turn below cannot reveal the card's suit or
        // rank.
        copy.GetComponent<CardFace>()?.Set(back, back);
        copy.Transform.Position = at;
        copy.Transform.LocalRotation = Rotation.Euler(0, 180, 0);
        copy.SetActive(true);
        return copy;
    }

    /// <summary>The icon drops and grows, then turns into a card that curves into the stock.</summary>
    public void AnimateRewardCardIntoDeck(int r, int rStock, card_class new_card, bool isTheMainReward)
    {
        var icon = IconCopy(null);
        if (icon == null || iconCombo == null)
        {
            // With nothing to animate, the landing step still runs to lower the counter and
            // release the idle flag.
            OnAfterMoveIntoDeck(null, isTheMainReward);
            return;
        }
        var t = icon.Transform;
        var seq = new Sequence().SetOwner(this);
        seq.Append(Tween.MoveLocalY(t, t.LocalPosition.Y - 200f, 0.2f));
        seq.Join(Tween.Scale(t, iconCombo.LocalScale * 2.5f, 0.2f));
        seq.Join(Tween.RotateLocalTo(t, Quaternion.Identity, 0.2f));
        seq.AppendCallback(() => AnimateRewardCardIntoDeckNextStep(r, rStock, new_card, isTheMainReward, icon));
    }

    public void AnimateRewardCardIntoDeckNextStep(int r, int rStock, card_class new_card, bool isTheMainReward, GameObject icon)
    {
        var end = StockPoint(rStock);
        // The icon's position is read before the icon is destroyed. Z stays fixed for the whole
        // flight, 0.5 less than the stock card's.
        var start = icon.Transform.Position with { Z = end.Z - 0.5f };
        Destroy(icon);
        var ghost = FlyingCard(new_card, start);
        if (ghost == null)
        {
            OnAfterMoveIntoDeck(null, isTheMainReward);
            return;
        }
        end.Z = start.Z;
        // The control point has the stock's x and the icon's y, so the card sets off sideways and
        // arrives vertically.
        var control = new Vector3(end.X, start.Y, start.Z);
        Tween.Int(0, 64, 0.5f, k => moveCombo(ghost, GeneratePoints.StepBezierPoint(k, start, control, end, 64).Position))
            .SetEase(Ease.InOutSine).SetOwner(ghost).OnComplete(() => OnAfterMoveIntoDeck(ghost, isTheMainReward));
    }

    public void moveCombo(GameObject ghost, Vector3 point) => ghost.Transform.Position = point;

    public void OnAfterMoveIntoDeck(GameObject? ghost, bool isTheMainReward)
    {
        if (ghost != null)
        {
            ghost.SetActive(false);
            Destroy(ghost);
        }
        RewardCardsInFlight = Math.Max(0, RewardCardsInFlight - 1);
        if (isTheMainReward) combo_is_idle = true;
    }

    /// <summary>Undo of a combo record: a reward card leaves the stock and flies back before the move beneath is
    /// undone; with no card (coins, or a draw that emptied the track) the move beneath goes at once.</summary>
    void UndoComboMove(Track_Move move)
    {
        // The coins a coin reward paid go back with it.
        if (move.LastScore != 0) Undo_score(move.LastScore);
        // A null card means there is nothing to fly, and the call below goes straight to the move
        // beneath.
        UndoAddCardFromComboToDeck(move.LastDeckCard);
    }

    public void UndoAddCardFromComboToDeck(card_class? lastDeckCard)
    {
        if (lastDeckCard == null)
        {
            combo_is_idle = true;
            Undo_last_move(true);
            combo?.UndoLastCombo();
            return;
        }
        combo_is_idle = false;
        // The card itself is looked for: draw fairness may have swapped it to another place.
        int index = deck_cards.IndexOf(lastDeckCard);
        if (index < 0) index = lastDeckCard.card_deck_id;
        // Only undealt places may be emptied; one at or before current_deck_position is already
        // dealt. A failed test just warns and the flight goes on, since the move beneath is undone
        // at its end.
        if (index > current_deck_position && index < deck_cards.Count)
        {
            deck_cards.RemoveAt(index);
            deck_card_left -= 1;
        }
        else Log.Warning($"The combo's reward card {lastDeckCard} is no longer in the stock; nothing is taken out");
        // The reverse of the stock_id sum: place 14 at position 10 is visual index 3.
        int rStock = index - current_deck_position - 1;
        stock_container_?.TakeCardFromDeck(rStock);
        AnimateRewardCardBackFromDeck(lastDeckCard, rStock);
    }

    public void AnimateRewardCardBackFromDeck(card_class lastDeckCard, int rStock)
    {
        var start = StockPoint(rStock);
        start.Z -= 0.5f;
        var iconPoint = iconCombo?.Position ?? start;
        // The flight ends 200 units under the icon, exactly where the next step puts the enlarged
        // icon copy.
        var end = iconCombo?.Parent?.TransformPoint(iconCombo.LocalPosition - new Vector3(0, 200f, 0)) ?? iconPoint;
        end.Z = start.Z;
        var ghost = FlyingCard(lastDeckCard, start);
        if (ghost == null)
        {
            AnimateRewardCardBackFromDeckNextStep(lastDeckCard, null);
            return;
        }
        // The same corner as on the way in, so the card retraces that curve backwards.
        var control = new Vector3(start.X, end.Y, end.Z);
        Tween.Int(0, 64, 0.5f, k => moveCombo(ghost, GeneratePoints.StepBezierPoint(k, start, control, end, 64).Position))
            .SetEase(Ease.InOutSine).SetOwner(ghost).OnComplete(() => AnimateRewardCardBackFromDeckNextStep(lastDeckCard, ghost));
    }

    public void AnimateRewardCardBackFromDeckNextStep(card_class lastDeckCard, GameObject? ghost)
    {
        if (ghost != null) Destroy(ghost);
        // The track is put back before the icon copy is made and before the move beneath is
        // undone.
        combo?.UndoLastCombo();
        var reward = lastDeckCard.card_type_selected == CardType.WildCard ? ComboScript.comboReward.comboWildCard : ComboScript.comboReward.comboCard;
        var icon = IconCopy(combo?.GetSpriteOfReward(reward));
        if (icon == null || iconCombo == null)
        {
            Undo_last_move(true);
            return;
        }
        var t = icon.Transform;
        t.LocalPosition = iconCombo.LocalPosition - new Vector3(0, 200f, 0);
        t.LocalScale = iconCombo.LocalScale * 2.5f;
        var seq = new Sequence().SetOwner(this);
        seq.Append(Tween.MoveLocalY(t, iconCombo.LocalPosition.Y, 0.2f));
        seq.Join(Tween.Scale(t, iconCombo.LocalScale, 0.2f));
        seq.Join(Tween.RotateLocalTo(t, iconCombo.LocalRotation, 0.2f));
        seq.AppendCallback(() =>
        {
            // The move beneath waits until the icon is home; the copy stays another 0.2 s and is
            // then destroyed.
            Undo_last_move(true);
            this.After(0.2f, () => OnAfterMoveBackFromDeck(icon));
        });
    }

    public void OnAfterMoveBackFromDeck(GameObject icon) => Destroy(icon);
}
