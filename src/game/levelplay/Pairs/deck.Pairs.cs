#pragma warning disable CS8981
using System.Numerics;
using Engine;
using Game.Foundation.Data;
using Game.LevelPlay.Pairs;
using Game.LevelPlay.Rules;

namespace Game.LevelPlay;

// The pair rules' side of the board controller: the pick, its marker, a matched pair and its undo.
public sealed partial class deck
{
    /// <summary>The pick marker's picture.</summary>
    public Sprite? card_selected_sprite;

    /// <summary>The two values of the last pair (a lone king and an empty value).</summary>
    public card_class previous_match_card_A = new(), previous_match_card_B = new();

    Target_deck? targetDeck;

    /// <summary>The pile's own tap handler, on the pile's object.</summary>
    public Target_deck? target_deck_scrip =>
        targetDeck.IsAlive() ? targetDeck : targetDeck = target_new_card?.GetComponent<Target_deck>();

    public bool PickIsEmpty => selected_card.rank == CardValues.None;

    /// <summary>The pick becomes the value; the marker goes onto the transform.</summary>
    public void SelectCard(card_class target, Transform tr)
    {
        selected_card = target;
        if (ghost_card == null) return;
        ghost_card.SetPositionAndRotation(ghost_card.Position with { X = tr.Position.X, Y = tr.Position.Y }, tr.Rotation);
        ghost_card.LocalScale = Vector3.One;
        SetGhostSprite(card_selected_sprite);
        ghost_card.GameObject.SetActive(true);
    }

    /// <summary>Drops the pick and its marker; nothing happens when nothing is picked.</summary>
    public void DeselectCard()
    {
        if (PickIsEmpty) return;
        if (selected_card.board_card != null) ghost_card?.GameObject.SetActive(false);
        else target_deck_scrip?.SelectMe(false);
        selected_card = new card_class();
    }

    /// <summary>The ghost card shows the sprite at the transform's place (the flying copy of a pile card).</summary>
    public void ShowGhost(Sprite? sprite, Transform at)
    {
        if (ghost_card == null) return;
        ghost_card.SetPositionAndRotation(ghost_card.Position with { X = at.Position.X, Y = at.Position.Y }, at.Rotation);
        ghost_card.LocalScale = Vector3.One;
        SetGhostSprite(sprite);
        ghost_card.GameObject.SetActive(true);
    }

    void SetGhostSprite(Sprite? sprite)
    {
        if (ghost_card == null) return;
        if (ghost_card.GetComponent<CardFace>() is { } face) face.Set(sprite, sprite);
        else if (ghost_card_SpriteRenderer != null) ghost_card_SpriteRenderer.Sprite = sprite;
    }

    /// <summary>Five turns about z, back to the rest rotation (the pile's refusal).</summary>
    public void Shake_transform(Transform t)
    {
        Tween.Kill(t);
        var rest = t.Rotation;
        var seq = new Sequence().SetOwner(t);
        foreach (var angle in new[] { 6f, -12f, 12f, -12f, 6f })
            seq.Append(Tween.RotateBy(t, new Vector3(0, 0, angle), 0.15f).SetEase(Ease.InOutSine));
        seq.AppendCallback(() => t.Rotation = rest);
    }

    /// <summary>Removes a matched pair: a board card with padlock points loses one, else leaves; the pile card is
    /// discarded. The record keeps both cards, so that undo can bring them back.</summary>
    public void DestroyThisMatch(card_class cardA, card_class cardB)
    {
        // The pile's own entry is what gets discarded, so the record keeps that one.
        var pileEntry = cardB.board_card == null && target_deck_cards.Count > 0 ? target_deck_cards[^1] : null;
        PushMove(last_move.cards_matched, cardA.board_card, pileEntry, cardB.board_card);
        previous_match_card_A = cardA;
        previous_match_card_B = cardB;
        Update_undo_button(true);
        foreach (var v in new[] { cardA, cardB })
        {
            if (v.board_card is { } c) c.Pair_damage_or_remove(false);
            else target_deck_scrip?.DestroyMe();
        }
        DeselectCard();
    }

    /// <summary>Undo of a lone king or a pair: the cards come back (a damaged padlock gets its point back),
    /// a discarded pile card returns to the pile, and the coins of a lone king are given back.</summary>
    void UndoPair(Track_Move move)
    {
        int refund = undo_previous_score;
        undo_previous_score = 0;
        if (refund != 0) Undo_score(refund);
        bool back = false, king = move.LastMove == last_move.sum13_destroy_K_on_board;
        foreach (var c in new[] { move.LastCard, move.DestroyCard })
            if (c != null) back |= c.Undo_pair_damage_or_remove(king);
        DeselectCard();
        if (move.LastDeckCard != null && target_deck_scrip is { } pile) StartRoutine(pile.Restore_card(move.LastDeckCard));
        else if (!back) player_can_move = true;
        if (back) StartRoutine(Refresh_card_rotation());
    }
}
