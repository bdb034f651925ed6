#pragma warning disable CS8981 // the card-game core keeps its lower-case names
using System.Numerics;
using Engine;
using Game.Foundation.Data;
using Game.LevelPlay.Rules;

namespace Game.LevelPlay.Obstacles;

/// <summary>A jelly on a card: it makes the card untakeable and hops to another free card after each take, up to
/// the configured number of cards, then swims away.</summary>
public sealed class JellyCard : Behaviour
{
    card? owner;
    public int CurrentMove { get; set; } = 1;

    card Card => owner ??= GetComponent<card>()!;
    Transform? padlock => Card.padlock_front?.Transform;

    public static JellyCard Of(card c) => c.GetComponent<JellyCard>() ?? c.GameObject.AddComponent<JellyCard>();

    /// <summary>Leaves this card for the target, or swims away without one; the flight's seconds.</summary>
    public float DoJelly(card? target)
    {
        var d = deck.this_deck!;
        var c = Card;
        ObstacleParts.Ensure(c);
        if (target != null)
        {
            ObstacleParts.Ensure(target);
            Of(target).ResetJellyPosition();
        }
        var flight = ObstacleFlight.Make("Jelly", c.Transform.Parent, padlock!, d.jelly_padlock_sprite, ObstacleParts.ScaleOf(PadlockModel.jelly));
        RemoveJelly();
        var origin = flight.Transform.Position;
        var dest = target != null ? target.padlock_front!.Transform.Position : d.OffBoardPoint(0.5f);
        dest.Z = origin.Z;
        var control = new Vector3(dest.X, origin.Y, origin.Z);
        float dist = Vector3.Distance(origin, dest);
        int moves = CurrentMove + 1;
        float duration = dist * 0.4f;
        d.ObstacleFlightStarted();
        ObstacleFlight.Fly(flight, origin, control, dest, (int)(dist * 20f), duration, false, () => OnAfterDoJelly(flight, target, moves));
        d.TrackJellyFlight(flight);
        ObstacleFlight.AnimateSwiming(flight, duration);
        return duration;
    }

    static void OnAfterDoJelly(GameObject flight, card? target, int moves)
    {
        Destroy(flight);
        deck.this_deck?.ObstacleFlightEnded();
        if (target != null) Of(target).AddJelly(moves);
    }

    /// <summary>The card becomes a jelly card with this hop count.</summary>
    public void AddJelly(int n)
    {
        var c = Card;
        CurrentMove = n;
        c.padlock_model_selected = PadlockModel.jelly;
        c.Update_padlock_appearance();
        ResetJellyPosition();
        if (c.padlock_front != null)
        {
            c.padlock_front.Color = Color.White;
            c.padlock_front.Enabled = true;
        }
    }

    /// <summary>The jelly has left: the card is an ordinary card from now on.</summary>
    public void RemoveJelly()
    {
        Card.padlock_model_selected = PadlockModel.none;
        Card.Hide_padlock();
    }

    /// <summary>Undo: the jelly is back on the card it left.</summary>
    public void ReturnJelly()
    {
        var c = Card;
        c.padlock_model_selected = PadlockModel.jelly;
        c.Update_padlock_appearance();
        ResetJellyPosition();
        if (c.padlock_front == null) return;
        c.padlock_front.Color = new Color(1f, 1f, 1f, 0f);
        c.padlock_front.Enabled = true;
        Tween.Fade(c.padlock_front, 1f, 0.5f);
    }

    /// <summary>Undo: the card the jelly landed on gets back what it was before.</summary>
    public void ReturnNormal(PadlockModel before)
    {
        var c = Card;
        c.padlock_model_selected = before;
        if (c.padlock_front == null) return;
        if (before == PadlockModel.none)
        {
            Tween.Fade(c.padlock_front, 0f, 0.5f);
            return;
        }
        c.Hide_padlock();
        c.Update_padlock_appearance();
        c.ShowPadlock();
    }

    public void ResetJellyPosition()
    {
        if (Card.padlock_front is { } f) ObstacleParts.Place(Card, PadlockModel.jelly);
    }
}

/// <summary>A fish on a card: when the card leaves the board it swims to a free card and eats it.</summary>
public sealed class FishCard : Behaviour
{
    card? owner;
    card Card => owner ??= GetComponent<card>()!;

    /// <summary>The fish swims and eats; its take record (or the card's DestroyCard) names the prey.</summary>
    public float DoFish(deck.last_move lastMove)
    {
        var d = deck.this_deck!;
        var c = Card;
        ObstacleParts.Ensure(c);
        var flight = ObstacleFlight.Make("Fish", c.Transform.Parent, c.padlock_front!.Transform, d.fish_padlock_sprite, ObstacleParts.ScaleOf(PadlockModel.fish));
        c.Hide_padlock();
        var prey = GetRandomNormalFreeCard();
        if (prey != null) prey.WillBeDestroy = true;
        var origin = flight.Transform.Position;
        var dest = prey != null ? prey.Transform.Position : d.OffBoardPoint(0.8f);
        dest.Z = origin.Z;
        if (lastMove != deck.last_move.none)
        {
            c.DestroyCard = null;
            d.RecordTake(c, lastMove, prey);
        }
        else c.DestroyCard = prey;
        var control = new Vector3(dest.X, origin.Y, origin.Z);
        float dist = Vector3.Distance(origin, dest);
        float duration = dist * 0.4f;
        d.ObstacleFlightStarted();
        ObstacleFlight.Fly(flight, origin, control, dest, (int)(dist * 20f), duration, true, () => OnAfterDoFish(flight, prey));
        ObstacleFlight.AnimateSwiming(flight, duration);
        return duration;
    }

    static void OnAfterDoFish(GameObject flight, card? prey)
    {
        Destroy(flight);
        var d = deck.this_deck;
        d?.ObstacleFlightEnded();
        if (prey != null) prey.DestroyMeByOther();
        else if (d != null) d.player_can_move = true;
    }

    /// <summary>A random free card that does not fit the fish card's rank, else a fitting one.</summary>
    public card? GetRandomNormalFreeCard()
    {
        var d = deck.this_deck!;
        var cands = d.GetNormalPlayableCards(null);
        int i = MovingRule.PickPrey(cands.Select((x, k) => (k, x.my_rank)).ToList(), Card.my_rank, d.random);
        return i < 0 ? null : cands[i];
    }

    public bool isNearMe(card other) => TakeRule.RankFits(other.my_rank, Card.my_rank);

    public void ResetFishPosition() => ObstacleParts.Place(Card, PadlockModel.fish);
}

/// <summary>A cereal loop on a card: the card is taken only while a free bowl of its colour lies on the board, and
/// the loop flies into that bowl.</summary>
public sealed class FrootLoopCard : Behaviour
{
    card? owner;
    card Card => owner ??= GetComponent<card>()!;

    public bool HadBowlOnBoard() => GetTheBowl() != null;

    /// <summary>The first active, free bowl of the loop's colour that no one is removing.</summary>
    public card? GetTheBowl()
    {
        var d = deck.this_deck;
        if (d == null) return null;
        var colour = Card.loopColor;
        return d.cards_on_board.FirstOrDefault(b => b.card_type_selected == CardType.FrootBowl && b.GameObject.ActiveSelf &&
            b.This_card_is_free() && !b.WillBeDestroy && b.loopColor == colour);
    }

    /// <summary>The loop flies into its bowl; without one it vanishes at once.</summary>
    public float DoFrootLoop(deck.last_move lastMove)
    {
        var d = deck.this_deck!;
        var c = Card;
        d.SetPlayerCanClick(true);
        ObstacleParts.Ensure(c);
        var bowlCard = GetTheBowl();
        c.Hide_padlock();
        if (bowlCard == null)
        {
            if (lastMove != deck.last_move.none)
            {
                c.DestroyCard = null;
                d.RecordTake(c, lastMove, null);
            }
            return 0f;
        }
        var flight = ObstacleFlight.Make("Loop", c.Transform.Parent, c.padlock_front!.Transform,
            deck.OfColour(d.froot_loop_padlock_sprites, c.loopColor), ObstacleParts.ScaleOf(PadlockModel.frootLoop));
        // The bowl comes in front of the other cards to catch the loop.
        var bp = bowlCard.Transform.Position;
        bowlCard.Transform.Position = bp with { Z = ObstacleFlight.FlightZ + 0.02f };
        var dest = new Vector3(bp.X, bp.Y, ObstacleFlight.FlightZ);
        if (lastMove != deck.last_move.none)
        {
            c.DestroyCard = null;
            d.RecordTake(c, lastMove, bowlCard);
        }
        else c.DestroyCard = bowlCard;
        var origin = flight.Transform.Position with { Z = dest.Z };
        var control = new Vector3(dest.X, dest.Y + 1f, dest.Z);
        float dist = Vector3.Distance(origin, dest);
        float duration = dist * 0.4f;
        var bowl = bowlCard.GetComponent<FrootLoopBowl>();
        d.ObstacleFlightStarted();
        ObstacleFlight.Fly(flight, origin, control, dest, 2 * (int)(dist * 10f), duration, false, () =>
        {
            Destroy(flight);
            d.ObstacleFlightEnded();
            bowl?.AddLoopIntoTheBowl();
        });
        return duration;
    }

    /// <summary>A loop card is dimmed while it waits for a bowl.</summary>
    public void SetActive(bool v)
    {
        var c = Card;
        if (c.face?.Renderer is { } sr) sr.Color = sr.Color with { A = v ? 1f : 0.5f };
        if (c.padlock_front is { } p) p.Color = p.Color with { A = v ? 1f : 0.5f };
    }

    public void ResetLoopPosition() => ObstacleParts.Place(Card, PadlockModel.frootLoop);
}

/// <summary>A bowl on the board: it counts the loops it still wants and leaves the board when full.</summary>
public sealed class FrootLoopBowl : Behaviour
{
    public WorldText? loopText;
    public SpriteRenderer? loops;
    public int loopInBowl;
    public int currentLoopInBowl;
    card? owner;
    card Card => owner ??= GetComponent<card>()!;

    /// <summary>The bowl's icon and count on a bowl card.</summary>
    public static FrootLoopBowl Attach(card c)
    {
        var bowl = c.GameObject.AddComponent<FrootLoopBowl>();
        bowl.owner = c;
        var icon = new GameObject("Bowl loops", c.Transform);
        icon.Transform.LocalPosition = new Vector3(0, 0.17f, -0.003f);
        bowl.loops = icon.AddComponent<SpriteRenderer>();
        var text = new GameObject("Bowl count", c.Transform);
        text.Transform.LocalPosition = new Vector3(0, -0.06f, -0.004f);
        var t = text.AddComponent<WorldText>();
        t.FontSize = 0.2f;
        t.Color = Color.White;
        t.OutlineWidth = 0.02f;
        t.OutlineColor = new Color(0.3f, 0f, 0.1f, 0.9f);
        bowl.loopText = t;
        return bowl;
    }

    public void ResetFrootLoopBowl(int capacity)
    {
        loopInBowl = capacity;
        currentLoopInBowl = 0;
        if (loopText != null) loopText.Text = capacity.ToString();
        if (loops != null) loops.Sprite = (deck.this_deck is { } d ? deck.OfColour(d.froot_loops_sprites, Card.loopColor) : null);
    }

    public void AddLoopIntoTheBowl()
    {
        currentLoopInBowl += 1;
        if (loopText != null) loopText.Text = (loopInBowl - currentLoopInBowl).ToString();
        if (currentLoopInBowl >= loopInBowl) RemoveBowl();
    }

    public void RemoveBowl()
    {
        if (!GameObject.ActiveSelf) return;
        var d = deck.this_deck;
        d?.StartRoutine(RemoveThisBowl());
    }

    IEnumerator<object?> RemoveThisBowl()
    {
        var d = deck.this_deck!;
        var c = Card;
        var copy = new GameObject("Bowl leaving", c.Transform.Parent);
        copy.Transform.SetPositionAndRotation(c.Transform.Position, c.Transform.Rotation);
        var sr = copy.AddComponent<SpriteRenderer>();
        sr.Sprite = c.face?.Face;
        sr.SortingOrder = 3;
        GameObject.SetActive(false);
        d.current_total_card_on_board -= 1;
        var seq = new Sequence().SetOwner(copy);
        seq.Append(Tween.Scale(copy.Transform, 1.4f, 0.5f).SetEase(Ease.InOutSine));
        seq.Append(Tween.RotateBy(copy.Transform, new Vector3(0, 0, 1440f), 0.5f).SetEase(Ease.InOutSine));
        seq.Join(Tween.Scale(copy.Transform, 0f, 0.5f).SetEase(Ease.InOutSine));
        yield return seq;
        Destroy(copy);
        // A full bowl can be the board's last card: the board-cleared test follows every removal.
        if (d.current_total_card_on_board > 0) d.StartRoutine(d.Refresh_card_rotation());
        if (d.combo_is_idle) d.Check_how_many_card_remain_on_board();
    }

    public void UndoAddLoopIntoTheBowl()
    {
        currentLoopInBowl -= 1;
        if (loopText != null) loopText.Text = (loopInBowl - currentLoopInBowl).ToString();
        if (!GameObject.ActiveSelf) UndoRemoveBowl();
    }

    void UndoRemoveBowl()
    {
        GameObject.SetActive(true);
        deck.this_deck?.StartRoutine(Undo_damage_effect());
    }

    IEnumerator<object?> Undo_damage_effect()
    {
        var d = deck.this_deck!;
        var c = Card;
        d.player_can_move = false;
        float t = 0f;
        c.Transform.LocalScale = Vector3.Zero;
        while (t < 0.5f)
        {
            t += Time.SmoothDeltaTime;
            c.Transform.Rotate(new Vector3(0, 0, -1000f * Time.SmoothDeltaTime));
            c.Transform.LocalScale = c.my_start_localScale * Math.Clamp(t / 0.5f, 0f, 1f);
            yield return null;
        }
        d.current_total_card_on_board += 1;
        c.Transform.Rotation = c.my_start_rotation;
        c.Transform.LocalScale = c.my_start_localScale;
        d.player_can_move = true;
    }

    /// <summary>A covered bowl is drawn at half alpha.</summary>
    public void SetActive(bool free)
    {
        float a = free ? 1f : 0.5f;
        if (Card.face?.Renderer is { } sr) sr.Color = sr.Color with { A = a };
        if (loops != null) loops.Color = loops.Color with { A = a };
        if (loopText != null) loopText.Color = loopText.Color with { A = a };
    }
}

/// <summary>A raspberry on a card: it flies to the combo track, which gives an extra dot for it.</summary>
public sealed class RaspberryCard : Behaviour
{
    card? owner;
    card Card => owner ??= GetComponent<card>()!;

    /// <summary>The berry's flight to the dot (to the star counter where the track shows no dot); its seconds.</summary>
    public float DoRaspberry(Transform? targetDot, Sprite? berry)
    {
        var d = deck.this_deck!;
        var c = Card;
        ObstacleParts.Ensure(c);
        var flight = ObstacleFlight.Make("Raspberry", c.Transform.Parent, c.padlock_front!.Transform, berry, ObstacleParts.ScaleOf(PadlockModel.raspberry));
        var origin = flight.Transform.Position;
        var to = targetDot ?? d.playScene?.iconStar;
        var dest = to != null ? to.Position with { Z = origin.Z } : origin + new Vector3(0, 3f, 0);
        var control = new Vector3(origin.X, dest.Y, dest.Z);
        float dist = Vector3.Distance(origin, dest);
        // A floor keeps the berry's short flight on this small board visible.
        float duration = Math.Max(0.3f, dist * 0.04f);
        d.ObstacleFlightStarted();
        ObstacleFlight.Fly(flight, origin, control, dest, 10 * (int)(2 * dist), duration, false, () =>
        {
            Destroy(flight);
            d.ObstacleFlightEnded();
        });
        return duration;
    }

    public void ResetRaspberryPosition() => ObstacleParts.Place(Card, PadlockModel.raspberry);
}
