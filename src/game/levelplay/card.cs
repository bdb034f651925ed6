#pragma warning disable CS8981 // the card-game core keeps its lower-case names
using System.Numerics;
using Engine;
using Game.Foundation.Data;
using Game.LevelPlay.Boards;
using Game.LevelPlay.Rules;

namespace Game.LevelPlay;

/// <summary>One board card: its value and face, the free test by overlap circles, the tap and the take rule.</summary>
public partial class card : Behaviour, ITapHandler
{
    // Value and type.
    public MySetup my_setup_selected = MySetup.automatic;
    public CardType card_type_selected = CardType.normal;
    public JokerType joker_type_selected = JokerType.none;
    public int card_suit_selected = CardValues.Random;
    public int card_rank_selected = CardValues.Random;
    public int my_suit = CardValues.None;
    public int my_rank = CardValues.None;
    public deck.card_class my = new();
    public int changeRankUpDown;

    // Face and turning.
    public CardFace? face;
    public bool face_up;
    public bool always_face_up;
    public bool causal_face_up;
    public Quaternion current_my_rotation_up, current_my_rotation_down;
    public Quaternion start_my_rotation_up, start_my_rotation_down;
    public Quaternion my_start_rotation;
    public Vector3 my_start_position;
    public Vector3 my_start_localScale = Vector3.One;
    public bool isShaking;

    // Free test.
    public Vector2[] overlap_small = [];
    public float small_radius = BoardLayout.DefaultSmallRadius;
    public float big_radius = BoardLayout.DefaultBigRadius;
    public List<card> start_cards_over_me = [];
    public List<card> current_cards_over_me = [];
    public List<card> CardsUnderMe { get; } = [];
    public bool this_is_a_bottom_card;

    // Obstacle, as data until the obstacle cards act on it.
    public PadlockModel padlock_model_selected = PadlockModel.none;
    public int padlock_hp;
    public int current_padlock_hp;
    public FrootloopColor loopColor;
    public RaspberryColor raspberryColor;

    // Input and removal state.
    public bool player_can_click;
    public bool WillBeDestroy { get; set; }
    public card? DestroyCard { get; set; }
    /// <summary>The card's last leaving put a dot on the combo track (and its raspberry a second), so its undo takes
    /// them off; a wild card, a knife or a snake leaves without one.</summary>
    public bool comboDotAdded;

    Routine? rotating;

    protected static deck? Deck => deck.this_deck;

    /// <summary>The sprite of the card's face (what the ghost shows when it flies in the card's place).</summary>
    public Sprite? my_face_sprite => face?.Face;

    /// <summary>The face-up rotation in the world (the board is not rotated).</summary>
    public Quaternion current_my_rotation_up_world => current_my_rotation_up;

    protected override void Awake() => InitMe();

    /// <summary>Records the card's poses and works out its face-down rotation.</summary>
    public void InitMe()
    {
        face ??= GetComponent<CardFace>();
        player_can_click = false;
        my_start_rotation = Transform.Rotation;
        my_start_position = Transform.Position;
        my_start_localScale = Transform.LocalScale;
        start_my_rotation_up = current_my_rotation_up = Transform.LocalRotation;
        if (card_type_selected != CardType.FrootBowl) Transform.Rotate(new Vector3(0, 180, 0));
        start_my_rotation_down = current_my_rotation_down = Transform.LocalRotation;
        face_up = false;
    }

    /// <summary>Draws the card's value and sets its face.</summary>
    public void Generate_me()
    {
        Padlock_setup();
        var d = Deck;
        if (d != null)
        {
            var (suit, rank) = DealRules.DrawValue(card_suit_selected, card_rank_selected, d.bucketDecks);
            my_suit = suit;
            my_rank = rank;
        }
        else
        {
            my_suit = card_suit_selected;
            my_rank = card_rank_selected;
        }
        Setup_card_appearance();
        my = new deck.card_class
        {
            suit = my_suit,
            rank = my_rank,
            card_type_selected = card_type_selected,
            joker_type_selected = joker_type_selected,
            board_card = this,
        };
        changeRankUpDown = 0;
    }

    /// <summary>Puts the card back into its start state for a replay.</summary>
    public void Reset_me()
    {
        Restore_original_position();
        Transform.Rotation = my_start_rotation;
        Transform.LocalScale = my_start_localScale;
        GameObject.SetActive(true);
        WillBeDestroy = false;
        if (!always_face_up) face_up = causal_face_up = false;
        Transform.LocalRotation = start_my_rotation_down;
    }

    public void Restore_original_position()
    {
        if (Deck is not { game_started: true }) return;
        Transform.Rotation = my_start_rotation;
        Transform.Position = my_start_position;
        Transform.LocalScale = my_start_localScale;
        Transform.LocalRotation = start_my_rotation_up;
        current_my_rotation_up = start_my_rotation_up;
        current_cards_over_me = [.. start_cards_over_me];
    }

    /// <summary>Face and back by type and value.</summary>
    public void Setup_card_appearance()
    {
        (my_suit, my_rank) = DealRules.ApplyType(card_type_selected, my_suit, my_rank);
        var d = Deck;
        if (d == null || face == null) return;
        var value = new deck.card_class { suit = my_suit, rank = my_rank, card_type_selected = card_type_selected };
        Sprite? front = card_type_selected == CardType.normal && joker_type_selected != JokerType.none ? face.Face
            : card_type_selected == CardType.FrootBowl ? d.pictures.froot_loop_front_sprite : d.pictures.Face(value);
        Sprite? back = card_type_selected switch
        {
            CardType.WildCard => d.wild_card_sprite,
            CardType.FrootBowl => face.Back,
            _ => d.card_back_sprite,
        };
        face.Set(front, back);
        if (face.Renderer != null) face.Renderer.Color = Color.White;
    }

    public void Update_card_appearance()
    {
        Setup_card_appearance();
        Update_padlock_appearance();
    }

    /// <summary>The card in the take rule's terms.</summary>
    public TapCard AsTapCard() => new(card_type_selected, my_suit, my_rank, padlock_model_selected, current_padlock_hp);

    /// <summary>Finds the board cards that lie over this one (a smaller z is nearer the viewer).</summary>
    public void Find_cards_over_me()
    {
        var found = new List<card>();
        this_is_a_bottom_card = true;
        float z = Transform.Position.Z;
        void Probe(Vector2 centre, float radius)
        {
            foreach (var col in Physics2D.OverlapCircleAll(centre, radius))
            {
                var other = col.GetComponent<card>();
                if (other == null || other == this || other.card_type_selected == CardType.WildCard && other is WildCard) continue;
                float oz = col.Z;
                if (MathF.Abs(oz - z) < FreeTest.SameZ) continue;
                if (oz > z) { this_is_a_bottom_card = false; continue; }
                if (!found.Contains(other)) found.Add(other);
            }
        }
        foreach (var (centre, radius) in OverlapCircles()) Probe(centre, radius);
        if (Deck is not { game_started: true })
        {
            start_cards_over_me = found;
            current_cards_over_me = [.. found];
        }
        else current_cards_over_me = found;
        foreach (var over in found) over.CardsUnderMe.Add(this);
    }

    /// <summary>The circles a nearer card's outline must reach to lie over this one: the overlap points, then the centre.</summary>
    public IEnumerable<(Vector2 Centre, float Radius)> OverlapCircles()
    {
        foreach (var p in overlap_small)
        {
            var w = Transform.TransformPoint(new Vector3(p, 0));
            yield return (new Vector2(w.X, w.Y), small_radius);
        }
        var pos = Transform.Position;
        yield return (new Vector2(pos.X, pos.Y), big_radius);
    }

    /// <summary>Whether this card's outline reaches one of the other card's circles, whatever their depths.</summary>
    public bool Reaches(card other)
    {
        var outline = GetComponent<Collider2D>();
        return outline != null && other.OverlapCircles().Any(c => outline.OverlapsCircle(c.Centre, c.Radius));
    }

    /// <summary>Active, and no active card lies over it.</summary>
    public bool This_card_is_free()
    {
        if (!GameObject.ActiveSelf || IsDestroyed) return false;
        foreach (var c in current_cards_over_me)
            if (c.IsAlive() && c.GameObject.ActiveSelf) return false;
        return true;
    }

    /// <summary>Turns the card face up when free, face down when covered.</summary>
    public void Turn_this_card()
    {
        var d = Deck;
        ObstacleBeforeTurn(This_card_is_free());
        if (d is { game_started: false } && d.distribute_card_metod_for_turn_up_a_covered_card == deck.distribute_card_metod.random_roll_for_each_card)
            if (d.chance_of_turn_up_a_covered_card_at_start >= d.random.Next(1, 100)) causal_face_up = true;
        if (always_face_up || causal_face_up)
        {
            face_up = true;
            TurnUp();
            return;
        }
        bool free = This_card_is_free();
        if (face_up != free) LevelSound.Play(LevelSound.FlipDeck);
        face_up = free;
        if (free) TurnUp();
        else if (CardFace.IsFront(Transform.LocalRotation) == CardFace.IsFront(current_my_rotation_up))
        {
            PadlockOnTurnDown();
            if (d is { game_started: true }) Rotate(current_my_rotation_down);
            else
            {
                Transform.Rotate(new Vector3(0, 180, 0));
                current_my_rotation_down = Transform.LocalRotation;
            }
        }
    }

    void TurnUp()
    {
        Rotate(current_my_rotation_up);
        PadlockOnTurnUp();
    }

    /// <summary>Finds the covering cards, then turns a free card after the delay; whether it was free.</summary>
    public bool TurnThisCardWithDelay(float delay)
    {
        ObstacleOnFirstTurn();
        Find_cards_over_me();
        if (!This_card_is_free())
        {
            if (card_type_selected == CardType.FrootBowl) Turn_this_card();
            return false;
        }
        if (delay > 0f) this.After(delay, Turn_this_card);
        else Turn_this_card();
        return true;
    }

    void Rotate(Quaternion target)
    {
        if (!GameObject.ActiveInHierarchy) return;
        if (rotating is { IsRunning: true }) rotating.Stop();
        rotating = StartRoutine(Rotate_me(target));
    }

    /// <summary>Turns the card to the target over the controller's rotation time.</summary>
    public IEnumerator<object?> Rotate_me(Quaternion target)
    {
        if (card_type_selected == CardType.FrootBowl) { yield return null; yield break; }
        ObstacleBeforeRotate(target);
        var start = Transform.Rotation;
        float duration = Deck?.rotation_duration ?? 0.25f;
        float f = 0f;
        while (f < 1f)
        {
            f += Time.SmoothDeltaTime / duration;
            Transform.Rotation = Rotation.Slerp(start, target, f);
            yield return null;
        }
    }

    /// <summary>The card's part of the deal: from the top of the background to its place, face down.</summary>
    public void DoAnimationMovingInBoard(Rect rect, float delay, float total, bool last)
    {
        var place = my_start_position;
        Transform.LocalPosition = new Vector3(0, rect.Height / 100f * 0.5f + (rect.Y + rect.Height), place.Z);
        var e = Rotation.ToEuler(current_my_rotation_down);
        float s = place.X < 0 ? 90f : place.X > 0 ? -90f : 0f;
        Transform.Rotation = Rotation.Euler(e.X - 90f, e.Y, e.Z + s);
        var seq = new Sequence().SetOwner(this);
        seq.AppendInterval(delay);
        seq.Append(Tween.Move(Transform, place, 1f).SetEase(Ease.InOutSine));
        seq.Join(Tween.RotateTo(Transform, current_my_rotation_down, 1f).SetEase(Ease.InOutSine));
        seq.AppendInterval(Math.Max(0f, total - delay));
        if (last) seq.AppendCallback(() => OnAfterMovingInBoard(place));
    }

    void OnAfterMovingInBoard(Vector3 place)
    {
        my_start_position = place;
        Deck?.OnAfterMovingInBoard();
    }

    public void SetPlayerCanClick(bool value) => player_can_click = value;

    public virtual void OnTap(PointerEvent e) => OnCardClicked(false);

    /// <summary>The tap: guards, then the take rule.</summary>
    public virtual void OnCardClicked(bool automatic)
    {
        var d = Deck;
        if (d == null || WillBeDestroy) return;
        if (!automatic && (!player_can_click || DataManager.IsShowDialog)) return;
        if (!d.TutorialLetsTap(this)) return;
        if (d.game_end || Input.TouchCount > 1 || !This_card_is_free()) return;
        if (card_type_selected == CardType.FrootBowl) return;

        var outcome = TakeRule.Decide(AsTapCard(), d.selected_card.Value, d.QueryFor(this), d.main_rule_selected);
        switch (outcome)
        {
            case TapOutcome.Take:
                This_is_the_new_current_deck_card();
                break;
            case TapOutcome.Refuse:
                Wrong_card();
                break;
            case TapOutcome.Pair:
                if (CheckIfCompareThisCard()) CompareCards();
                break;
            default:
                // The kind's own outcomes: a knife's kill, the pile card spent on a web.
                if (TypeKind?.OnTap(this, outcome) != true) Kind.OnTap(this, outcome);
                break;
        }
    }

    /// <summary>Refuses a tap: the wrong-card sound and a shake.</summary>
    public void Wrong_card()
    {
        LevelSound.Play(LevelSound.WrongCard);
        StartShake(guard: true);
        if (Deck is { main_rule_selected: not MainRule.chain } d) d.DeselectCard();
    }

    /// <summary>Five turns about z, 0.75 s in all, back to the rest rotation.</summary>
    public void StartShake(bool guard)
    {
        if (guard && isShaking) return;
        if (!GameObject.ActiveInHierarchy) return;
        isShaking = true;
        Tween.Kill(this);
        Transform.Rotation = my_start_rotation;
        var rest = Transform.Rotation;
        var seq = new Sequence().SetOwner(this);
        foreach (var angle in new[] { 6f, -12f, 12f, -12f, 6f })
            seq.Append(Tween.RotateBy(Transform, new Vector3(0, 0, angle), 0.15f).SetEase(Ease.InOutSine));
        seq.AppendCallback(() =>
        {
            Transform.Rotation = rest;
            isShaking = false;
        });
    }

    /// <summary>Takes the card to the pile.</summary>
    public void This_is_the_new_current_deck_card()
    {
        var d = Deck!;
        d.SetPlayerCanClick(false);
        comboDotAdded = my_suit is >= 0 and <= 3;
        if (comboDotAdded) d.combo?.AddDotFromCard(this);
        d.RunningPadlockCards(true, this);
        d.player_can_move = false;
        DataManager.StopCardMoving = false;
        d.undo_previous_score = 0;
        if (d.ghost_card?.GetComponent<CardFace>() is { } ghost) ghost.Set(face?.Face, face?.Face);
        if (rotating is { IsRunning: true }) rotating.Stop();
        Tween.Kill(this);
        isShaking = false;
        Transform.Rotation = current_my_rotation_up;
        GameObject.SetActive(false);
        if (d.target_new_card != null)
            d.StartRoutine(d.Move_to_enhanced(Transform, d.target_new_card.Transform, my, deck.last_move.take_card_from_board_and_put_it_into_target_deck, false));

        // The take's own record goes on the stack before its coins are paid, so that the coins are written into it.
        d.PushMove(deck.last_move.take_card_from_board_and_put_it_into_target_deck, this);
        d.Update_undo_button(true);
        Card_removed(true, true);
        ScheduleAfterTake();
    }

    /// <summary>Pays a removed card's coins and refreshes the board.</summary>
    public void Card_removed(bool pay, bool refresh)
    {
        var d = Deck!;
        if (pay)
        {
            int coins = MyScoreValue();
            if (coins > 0) AnimateAddNewScore(coins);
        }
        if (refresh && d.current_total_card_on_board > 0) d.StartRoutine(d.Refresh_card_rotation());
    }

    /// <summary>Coins of this card: the streak after raising it.</summary>
    public int MyScoreValue()
    {
        DataManager.IncreaseStreak();
        return DataManager.Streak + ChocolateBonus();
    }

    /// <summary>Coin sprites, the floating score text, and the payment.</summary>
    public void AnimateAddNewScore(int coins)
    {
        var d = Deck!;
        LevelSound.PlayCardGet();
        var pos = Transform.Position;
        if (d.ghost_gold != null)
            for (int i = 0; i < Math.Min(coins, 30); i++)
            {
                var g = Instantiate(d.ghost_gold, d.ghost_gold.Transform.Parent);
                g.SetActive(true);
                g.Transform.Position = pos with { Z = -3f };
                if (g.GetComponent<SpriteRenderer>() is { } sr) sr.SortingOrder = 1;
                var to = new Vector3(pos.X + d.random.NextSingle() * 1.2f - 0.6f, pos.Y + d.random.NextSingle() * 1.2f - 0.6f, -3f);
                var seq = new Sequence().SetOwner(g);
                seq.Append(Tween.Jump(g.Transform, to, 1f, 1, 1f));
                seq.Insert(0.5f, Tween.FadeTree(g, 0f, 0.5f));
                seq.AppendCallback(() => Destroy(g));
            }
        if (d.addScoreText != null)
        {
            var t = Instantiate(d.addScoreText, d.addScoreText.Transform.Parent);
            t.SetActive(true);
            t.Transform.Position = pos with { Z = -3.5f };
            if (t.GetComponent<WorldText>() is { } text)
            {
                text.Text = "+" + coins;
                text.SortingOrder = 2;
            }
            var seq = new Sequence().SetOwner(t);
            seq.Append(Tween.MoveY(t.Transform, pos.Y + 1f, 2f));
            seq.Insert(0.5f, Tween.FadeTree(t, 0f, 1f));
            seq.AppendCallback(() => Destroy(t));
        }
        d.CalculateNewScore(coins);
        if (d.playScene != null) d.playScene.CreditCollect += coins;
    }

    /// <summary>Adds the star points and flies star sprites to the star counter.</summary>
    public void FlyStar(int n)
    {
        var d = Deck;
        var scene = d?.playScene;
        if (scene == null) return;
        scene.AddStarPoint(n);
        if (n > 0) scene.FlyStars(Transform.Position, n, d!.random);
    }

    /// <summary>Freed wild cards are taken by themselves; taps come back after the wait.</summary>
    public void ForceWildCardToHandDeck(float delay)
    {
        var d = Deck!;
        float w = 0f;
        foreach (var under in CardsUnderMe)
        {
            if (under.card_type_selected != CardType.WildCard || !under.This_card_is_free()) continue;
            w = 2f;
            var wild = under;
            d.After(d.rotation_duration + 0.5f, () => wild.OnCardClicked(true));
        }
        float wait = Math.Max(w, delay);
        if (wait > 0f) d.After(wait, () => d.SetPlayerCanClick(true));
        else d.SetPlayerCanClick(true);
    }
}
