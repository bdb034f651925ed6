#pragma warning disable CS8981 // the card-game core keeps its lower-case names
using System.Numerics;
using Engine;
using Game.Foundation.Data;
using Game.LevelPlay.Obstacles;
using Game.LevelPlay.Rules;

namespace Game.LevelPlay;

/// <summary>A board card removed on behalf of another card (a knife, a snake, a fish, the pile card on a web), and
/// brought back by undo.</summary>
public partial class card
{
    /// <summary>The pile card flies onto this card's web.</summary>
    public void CallTargetDeckToKillMe()
    {
        DataManager.StopCardMoving = true;
        Deck?.MoveTargetDeckToKillCardOnBoard(this);
    }

    /// <summary>This knife or snake and its partner remove each other.</summary>
    public void KillTheSnakeCard(int snakeIndex) => Deck?.MoveTheCardToKillSnakeCard(this, snakeIndex);

    /// <summary>Removes the card, or takes a point off its intact web (which then pays like a take).</summary>
    public void DestroyMeByOther()
    {
        var d = Deck;
        if (d == null || !GameObject.ActiveSelf) return;
        if (!Kind.TakesHit(this))
        {
            DestroyMe(true);
            d.RunningPadlockCards(true, null);
            return;
        }
        current_padlock_hp -= 1;
        Update_padlock_text();
        if (current_padlock_hp == 0) DestroyWeb();
        Card_removed(true, true);
        d.RunningPadlockCards(false, null);
    }

    /// <summary>The card's combo dot and moving obstacle, then its shrink off the board.</summary>
    public void DestroyMe(bool updateScore)
    {
        var d = Deck;
        if (d == null || !GameObject.ActiveSelf) return;
        comboDotAdded = card_type_selected is CardType.normal or CardType.SuitOnlyCard;
        if (comboDotAdded) d.combo?.AddDotFromCard(this);
        Kind.Leaves(this, deck.last_move.none);
        d.StartRoutine(Destroy_this_card(updateScore, false));
    }

    /// <summary>The shrink: the card spins down to nothing, then leaves the board and pays.</summary>
    public IEnumerator<object?> Destroy_this_card(bool updateScore, bool isWaitForFish)
    {
        var d = Deck!;
        d.player_can_move = false;
        LevelSound.Play(LevelSound.Lollipop);
        if (rotating is { IsRunning: true }) rotating.Stop();
        Tween.Kill(this);
        isShaking = false;
        float t = 0f;
        while (t < 1f)
        {
            t += Time.SmoothDeltaTime / 0.5f;
            Transform.Rotate(new Vector3(0, 0, 1000f * Time.DeltaTime));
            Transform.LocalScale = my_start_localScale * (1f - Math.Clamp(t, 0f, 1f));
            yield return null;
        }
        GameObject.SetActive(false);
        if (my_rank is >= 10 and <= 12) d.Damage_all_free_royal_padlocks();
        d.current_total_card_on_board -= 1;
        Card_removed(updateScore, true);
        if (d.combo_is_idle) d.Check_how_many_card_remain_on_board();
        if (!isWaitForFish) d.player_can_move = true;
    }

    /// <summary>The undo of a removal by another card: an intact web gets its point back, any other card returns.</summary>
    public void UndoDestroyMeByOther()
    {
        var d = Deck;
        WillBeDestroy = false;
        if (d == null) return;
        if (Kind.TakesHitBack(this))
        {
            UndoWebHit();
            return;
        }
        UndoDestroyMe();
        d.UndoRunningPadlockCards(true, null);
        // A fish or loop this card carried went on when it left: what it reached comes back with it.
        var reached = DestroyCard;
        DestroyCard = null;
        d.UndoDestroyCardOf(reached);
    }

    /// <summary>The web gets a hit point back and shows again; the other cards tick back as for a move that removed
    /// nothing.</summary>
    public void UndoWebHit()
    {
        var d = Deck;
        if (d == null) return;
        current_padlock_hp += 1;
        Update_padlock_text();
        Show_padlock();
        d.current_total_padlock_hp_on_board += 1;
        d.UndoRunningPadlockCards(false, null);
    }

    /// <summary>A removed card grows back onto the board.</summary>
    public void UndoDestroyMe(bool lowerStreak = true)
    {
        var d = Deck;
        WillBeDestroy = false;
        if (d == null) return;
        bool wasGone = !GameObject.ActiveSelf;
        GameObject.SetActive(true);
        if (!wasGone) return;
        TakeBackComboDot();
        d.StartRoutine(GrowBack(lowerStreak));
    }

    /// <summary>Takes off the dots this card's leaving added, none when it added none.</summary>
    public void TakeBackComboDot()
    {
        if (!comboDotAdded) return;
        comboDotAdded = false;
        Deck?.combo?.RemoveDot();
        if (padlock_model_selected == PadlockModel.raspberry) Deck?.combo?.RemoveDot();
    }

    IEnumerator<object?> GrowBack(bool lowerStreak)
    {
        var d = Deck!;
        d.player_can_move = false;
        Transform.LocalScale = Vector3.Zero;
        float t = 0f;
        while (t < 0.5f)
        {
            t += Time.SmoothDeltaTime;
            Transform.Rotate(new Vector3(0, 0, 1000f * Time.DeltaTime));
            Transform.LocalScale = my_start_localScale * Math.Clamp(t / 0.5f, 0f, 1f);
            yield return null;
        }
        Transform.Rotation = current_my_rotation_up;
        Transform.LocalScale = my_start_localScale;
        d.current_total_card_on_board += 1;
        if (lowerStreak) DataManager.DecreaseStreak();
        d.player_can_move = true;
    }
}
