#pragma warning disable CS8981 // the card-game core keeps its lower-case names
using System.Numerics;
using Engine;
using Game.Foundation.Data;
using Game.LevelPlay.Rules;

namespace Game.LevelPlay.Pairs;

/// <summary>The pile under a pair rule: its pick marker, its tap (compare with the pick, or a lone king) and
/// the discarded pile cards.</summary>
public sealed class Target_deck : Behaviour, ITapHandler
{
    public const float FlyAwaySeconds = 0.5f;
    const float SpinDegreesPerSecond = 1000f;

    public SpriteRenderer? selected;
    public SpriteRenderer? my_face;
    public Transform? my_transform;
    public bool select;
    public List<deck.card_class> garbage_cards = [];

    static deck? Deck => deck.this_deck;

    protected override void Awake()
    {
        my_face ??= GetComponent<SpriteRenderer>();
        my_transform ??= Transform;
    }

    protected override void Start()
    {
        if (selected != null)
        {
            if (Deck?.card_selected_sprite is { } marker) selected.Sprite = marker;
            selected.Enabled = false;
        }
        select = false;
    }

    public void SelectMe(bool _select)
    {
        select = _select;
        if (selected != null) selected.Enabled = _select;
    }

    public void OnTap(PointerEvent e) => OnPileTapped();

    /// <summary>The pile's tap: a lone king, the marker, or a compare with the picked board card.</summary>
    public void OnPileTapped()
    {
        var d = Deck;
        if (d == null || DataManager.IsShowDialog || !d.player_can_move || d.game_end) return;
        var pick = d.selected_card;
        bool empty = pick.rank == CardValues.None;
        switch (PairRule.OnPileTap(d.main_rule_selected, empty, pick.joker_type_selected, pick.rank, select, d.current_deck_card.Value))
        {
            case PileTap.DiscardKing:
                // The marker on a board card stays where it is.
                d.selected_card = new deck.card_class();
                DestroyMe();
                break;
            case PileTap.MarkOn:
                SelectMe(true);
                break;
            case PileTap.MarkOff:
                SelectMe(false);
                break;
            case PileTap.Pair:
                Log.Info("ok");
                d.DestroyThisMatch(pick, d.current_deck_card);
                break;
            case PileTap.Refuse:
                if (d.main_rule_selected == MainRule.sum13) Log.Info("sum: " + PairRule.Sum(pick.rank, d.current_deck_card.rank));
                Wrong_card(d);
                break;
        }
    }

    void Wrong_card(deck d)
    {
        Log.Info("current deck card is wrong");
        d.Shake_transform(Transform);
        d.DeselectCard();
    }

    /// <summary>Discards the pile card: it spins away and the card beneath becomes the pile card.</summary>
    public void DestroyMe()
    {
        var d = Deck;
        if (d == null || d.target_deck_cards.Count == 0) return;
        SelectMe(false);
        d.ShowGhost(my_face?.Sprite, Transform);
        garbage_cards.Add(d.target_deck_cards[^1]);
        d.target_deck_cards.RemoveAt(d.target_deck_cards.Count - 1);
        d.current_target_deck_position = Math.Max(0, d.current_target_deck_position - 1);
        if (d.target_deck_cards.Count > 0)
        {
            d.current_deck_card = d.target_deck_cards[^1];
            d.ShowPile(d.current_deck_card);
        }
        else
        {
            d.current_deck_card = new deck.card_class();
            d.ShowPile(d.current_deck_card);
        }
        d.StartRoutine(FlyAway(d));
    }

    IEnumerator<object?> FlyAway(deck d)
    {
        var ghost = d.ghost_card;
        if (ghost == null) yield break;
        d.player_can_move = false;
        float t = 0f;
        while (t < 1f)
        {
            t += Time.SmoothDeltaTime / FlyAwaySeconds;
            ghost.Rotation *= Rotation.Euler(0, 0, SpinDegreesPerSecond * Time.DeltaTime);
            float s = 1f - Math.Min(t, 1f);
            ghost.LocalScale = new Vector3(s, s, s);
            yield return null;
        }
        ghost.GameObject.SetActive(false);
        ghost.LocalScale = Vector3.One;
        d.player_can_move = true;
    }

    /// <summary>Brings the last discarded card back onto the pile, growing and turning back into place.</summary>
    public IEnumerator<object?> Restore_latest_card() => Restore_card(null);

    /// <summary>Brings a discarded card back onto the pile (the last discarded when none is named).</summary>
    public IEnumerator<object?> Restore_card(deck.card_class? which)
    {
        var d = Deck;
        if (d == null || garbage_cards.Count == 0) yield break;
        // A king discarded since has no undo record, so the card is found by itself, not by its place.
        var back = which != null && garbage_cards.Contains(which) ? which : garbage_cards[^1];
        garbage_cards.Remove(back);
        d.player_can_move = false;
        d.target_deck_cards.Add(back);
        d.current_target_deck_position += 1;
        d.current_deck_card = back;
        var face = d.Assign_the_sprite_of_this_card(back);
        var ghost = d.ghost_card;
        if (ghost != null)
        {
            d.ShowGhost(face, Transform);
            float t = 0f;
            while (t < 1f)
            {
                t += Time.SmoothDeltaTime / FlyAwaySeconds;
                ghost.Rotation *= Rotation.Euler(0, 0, -SpinDegreesPerSecond * Time.DeltaTime);
                float s = Math.Min(t, 1f);
                ghost.LocalScale = new Vector3(s, s, s);
                yield return null;
            }
            ghost.Rotation = Transform.Rotation;
            ghost.LocalScale = Vector3.One;
            ghost.GameObject.SetActive(false);
        }
        d.ShowPile(back);
        d.player_can_move = true;
    }
}
