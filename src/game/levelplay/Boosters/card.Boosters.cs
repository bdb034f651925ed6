/*
 * Carries out a booster's effect on one board card. The deck picks the cards and calls RemoveMe,
 * ClearMe, UndoClearMe or DropMe, and the timed work runs as routines on the deck. When a card
 * leaves, returns or drops in, a throwaway copy from ShowCopy does the flying, and the real card
 * is only switched on or off and placed. Where the web takes the hit, the card stays and loses one
 * strength instead. A clear leaves clearHitWeb and hpBeforeClear for UndoClearMe to read.
 * SetToBeTheWildCard has to run before DropMe, which lands the card on my_start_position.
 */
#pragma warning disable CS8981 // the card-game core keeps its lower-case names
using System.Numerics;
using Engine;
using Game.Foundation.Data;
using Game.LevelPlay.Rules;

namespace Game.LevelPlay;

/// <summary>A board card under the boosters: removed, cleared, dropped in as a wild card, brought back by undo.</summary>
public partial class card
{
    // What a clear did to the card, for its undo.
    bool clearHitWeb;
    /// <summary>
    /// Taken before the clear changes anything; only the undo of a full clear reads it, as a web
    /// hit is undone by UndoWebHit.
    /// </summary>
    int hpBeforeClear;

    // The web takes a hit in the card's place only where the board counts web strength.
    bool WebTakesHit(deck d) => Kind.TakesBoosterHit(this, d);

    /// <summary>A copy that only shows the card, for the flights; the card itself stays out of them.</summary>
    GameObject ShowCopy()
    {
        var go = new GameObject(GameObject.Name + " (flight)", Transform.Parent);
        go.Transform.Position = Transform.Position;
        go.Transform.Rotation = Transform.Rotation;
        go.Transform.LocalScale = Transform.LocalScale;
        var sr = go.AddComponent<SpriteRenderer>();
        // A card without a CardFace lends its own renderer's sprite, which then serves as both
        // face and back below.
        var mine = face?.Renderer ?? GetComponent<SpriteRenderer>();
        sr.Sprite = mine?.Sprite;
        sr.SortingOrder = 3;
        var f = go.AddComponent<CardFace>();
        f.Renderer = sr;
        // Set picks the visible side from the transform at once, so the rotation is copied before
        // this.
        f.Set(face?.Face ?? sr.Sprite, face?.Back ?? sr.Sprite);
        return go;
    }

    public void RemoveMe(bool updateScore)
    {
        // A card already off the board is passed over, so the board counters are not lowered twice
        // for it. The deck runs the routine because the card itself is switched off partway.
        if (GameObject.ActiveSelf) Deck?.StartRoutine(Remove_this_card(updateScore));
    }

    /// <summary>
    /// Unlike Clear_this_card, this keeps nothing for an undo.
    /// </summary>
    public IEnumerator<object?> Remove_this_card(bool updateScore)
    {
        var d = Deck!;
        if (WebTakesHit(d))
        {
            current_padlock_hp -= 1;
            Update_padlock_text();
            if (current_padlock_hp <= 0)
            {
                DestroyWeb();
                // The card stays on the board once its web is gone, so the pulse plays on the card
                // itself and ends at its starting scale.
                var seq = new Sequence().SetOwner(this);
                seq.Append(Tween.Scale(Transform, 1.4f, 0.5f).SetEase(Ease.InOutSine));
                seq.AppendInterval(0.5f);
                seq.Append(Tween.Scale(Transform, my_start_localScale, 0.5f).SetEase(Ease.InOutSine));
            }
            // A web hit lowers only the board's web strength; the card count stays, and
            // RunningPadlockCards gets false where a card that leaves passes true.
            d.current_total_padlock_hp_on_board -= 1;
            Card_removed(updateScore, false);
            d.RunningPadlockCards(false, null);
            yield return null;
            yield break;
        }
        d.combo?.AddDotFromCard(this);
        var copy = ShowCopy();
        // Half a turn about y makes CardFace show the side that was hidden.
        copy.Transform.LocalRotation = copy.Transform.LocalRotation * Rotation.Euler(0, 180, 0);
        GameObject.SetActive(false);
        var s = new Sequence().SetOwner(copy);
        s.Append(Tween.Scale(copy.Transform, copy.Transform.LocalScale * 1.4f, 0.5f).SetEase(Ease.InOutSine));
        // Four full turns (1440°) while the copy shrinks to nothing.
        s.Append(Tween.RotateBy(copy.Transform, new Vector3(0, 0, 1440), 0.5f).SetEase(Ease.InOutSine));
        s.Join(Tween.Scale(copy.Transform, 0f, 0.5f).SetEase(Ease.InOutSine));
        s.AppendCallback(() => OnAfterRemoveThisCard(copy));
        d.current_total_card_on_board -= 1;
        Card_removed(updateScore, false);
        d.RunningPadlockCards(true, null);
        yield return null;
    }

    public void OnAfterRemoveThisCard(GameObject ghost) => Destroy(ghost);

    public void ClearMe(bool updateScore)
    {
        if (GameObject.ActiveSelf) Deck?.StartRoutine(Clear_this_card(updateScore));
    }

    /// <summary>
    /// Everything that pays must happen before the first yield: DoBoosterClearPlayables takes the
    /// score difference right after its ClearMe calls and stores it as the coins an undo takes
    /// back.
    /// </summary>
    public IEnumerator<object?> Clear_this_card(bool updateScore)
    {
        var d = Deck!;
        hpBeforeClear = current_padlock_hp;
        clearHitWeb = WebTakesHit(d);
        if (clearHitWeb)
        {
            current_padlock_hp -= 1;
            Update_padlock_text();
            if (current_padlock_hp <= 0) DestroyWeb();
            d.current_total_padlock_hp_on_board -= 1;
            Card_removed(updateScore, false);
            d.RunningPadlockCards(false, null);
            yield return null;
            yield break;
        }
        // A cleared web card is marked for its undo.
        Kind.Cleared(this);
        d.combo?.AddDotFromCard(this);
        var copy = ShowCopy();
        GameObject.SetActive(false);
        // One background width to the right; UndoClearMe starts the return from the same distance.
        var end = copy.Transform.Position + new Vector3(d.background_rect.Width, 0, 0);
        var s = new Sequence().SetOwner(copy);
        s.Append(Tween.Move(copy.Transform, end, 1.5f).SetEase(Ease.InOutSine));
        s.Join(Tween.RotateBy(copy.Transform, new Vector3(0, 720, 0), 1.5f).SetEase(Ease.InOutSine));
        s.AppendCallback(() => OnAfterClearThisCard(copy));
        d.current_total_card_on_board -= 1;
        Card_removed(updateScore, false);
        d.RunningPadlockCards(true, null);
        // The hook returns how long the card's own effect lasts, and that becomes the delay for
        // ForceWildCardToHandDeck; without a hook it is 0.
        float delay = BoosterHooks.AfterCleared?.Invoke(this) ?? 0f;
        ForceWildCardToHandDeck(delay);
        yield return null;
    }

    public void OnAfterClearThisCard(GameObject ghost) => Destroy(ghost);

    /// <summary>Brings back a card a clear acted on.</summary>
    public void UndoClearMe()
    {
        var d = Deck;
        if (d == null) return;
        if (clearHitWeb)
        {
            // The card never left the board, so there is no flight and no change to the card
            // count.
            clearHitWeb = false;
            UndoWebHit();
            return;
        }
        current_padlock_hp = hpBeforeClear;
        // Must be set before the routine starts, which takes its start from here and subtracts the
        // same width. With a width of 20 and a home at x = 3, the card waits at 23 and ends at 3.
        Transform.Position = my_start_position + new Vector3(d.background_rect.Width, 0, 0);
        GameObject.SetActive(true);
        d.StartRoutine(Undo_clear_effect());
        d.UndoRunningPadlockCards(true, null);
    }

    public IEnumerator<object?> Undo_clear_effect()
    {
        var d = Deck!;
        var copy = ShowCopy();
        var start = Transform.Position;
        var end = start - new Vector3(d.background_rect.Width, 0, 0);
        float t = 0f;
        while (t < 1f)
        {
            // The flight lasts half a second. The last step may overshoot, say 0.98 + 0.016 / 0.5
            // = 1.012, so the position below caps t at 1.
            t += Time.SmoothDeltaTime / 0.5f;
            if (copy.IsAlive()) copy.Transform.Position = start + (end - start) * Math.Min(1f, t);
            yield return null;
        }
        Destroy(copy);
        Transform.Position = end;
        // The card counts again only once it has landed, not when the undo begins.
        d.current_total_card_on_board += 1;
        DataManager.DecreaseStreak();
        if (DestroyCard != null)
        {
            // Both a missing hook and one that returns false lead to the plain return. The link is
            // then dropped so that it is undone only once.
            if (BoosterHooks.UndoDestroyCard?.Invoke(this, DestroyCard) != true) DestroyCard.UndoDestroyMeByOther();
            DestroyCard = null;
        }
    }

    public void DropMe(int index)
    {
        LevelSound.Play(LevelSound.WildDrop);
        Deck?.StartRoutine(Drop_this_card(index));
    }

    /// <summary>This copy of a board card becomes a wild card lying just behind it.</summary>
    public void SetToBeTheWildCard(card thecard)
    {
        card_type_selected = CardType.WildCard;
        joker_type_selected = JokerType.none;
        var wild = Deck?.wild_card_sprite;
        face?.Set(wild, wild);
        padlock_model_selected = PadlockModel.none;
        padlock_hp = current_padlock_hp = 0;
        my_suit = CardValues.None;
        my_rank = -1;
        WillBeDestroy = false;
        DestroyCard = null;
        // The copy gets a data record of its own, whose board_card points to the copy and not to
        // the card it was made from.
        my = new deck.card_class { card_type_selected = CardType.WildCard, board_card = this };
        BoosterHooks.PadlockRemoved?.Invoke(this);
        start_my_rotation_up = current_my_rotation_up = thecard.current_my_rotation_up;
        start_my_rotation_down = current_my_rotation_down = thecard.current_my_rotation_down;
        my_start_rotation = thecard.my_start_rotation;
        float theta = Rotation.ToEuler(thecard.Transform.Rotation).Z;
        var p = BoosterRules.WildCardBehind(thecard.Transform.Position, theta, thecard.face_up);
        // Home and current position are set together; the deck may still push both deeper before
        // DropMe reads the home as its landing place.
        my_start_position = p;
        Transform.Position = p;
        Transform.LocalRotation = current_my_rotation_down;
        face_up = false;
        always_face_up = causal_face_up = false;
    }

    /// <summary>
    /// The flight takes 1 + 0.5 + 0.5 + 0.5 + 1 = 3.5 seconds. AddWildCardBehindCardList waits 4
    /// seconds after its last drop before it works out anew which cards cover which, so a longer
    /// flight needs a longer wait there.
    /// </summary>
    public IEnumerator<object?> Drop_this_card(int index)
    {
        var copy = ShowCopy();
        var wild = Deck?.wild_card_sprite;
        // Both sides get the wild picture, so the spin never shows the source card.
        copy.GetComponent<CardFace>()?.Set(wild, wild);
        GameObject.SetActive(false);
        var t = copy.Transform;
        t.LocalRotation = Quaternion.Identity;
        // Spreads the copies side by side: index 0, 1 and 2 appear at x = -1, 0 and 1.
        t.Position = new Vector3(index - 1, 0, -9);
        var scale = my_start_localScale;
        t.LocalScale = Vector3.Zero;
        var place = my_start_position;
        var s = new Sequence().SetOwner(copy);
        s.Append(Tween.Scale(t, scale * 1.4f, 1f).SetEase(Ease.InOutSine));
        s.Join(Tween.RotateBy(t, new Vector3(0, 1080, 0), 1f));
        s.Append(Tween.Scale(t, scale, 0.5f).SetEase(Ease.InOutSine));
        s.AppendInterval(0.5f);
        s.Append(Tween.Move(t, new Vector3(place.X, -1, place.Z), 0.5f).SetEase(Ease.InOutSine));
        s.Join(Tween.RotateBy(t, new Vector3(90, 0, 0), 0.5f));
        s.Append(Tween.Move(t, place, 1f).SetEase(Ease.InOutSine));
        s.Join(Tween.RotateBy(t, new Vector3(180, 0, 0), 1f));
        s.AppendCallback(() => OnAfterDropThisCard(copy));
        yield return null;
    }

    public void OnAfterDropThisCard(GameObject ghost)
    {
        Destroy(ghost);
        GameObject.SetActive(true);
        face_up = false;
        // The copy's spin is not carried over; the real card lies face down by its own stored
        // rotation.
        Transform.LocalRotation = current_my_rotation_down;
    }
}

/// <summary>Where the obstacles join the boosters' card steps.</summary>
public static class BoosterHooks
{
    /// <summary>A cleared card's own effect (a cereal loop into its bowl, a fish eating); gives its length.</summary>
    public static Func<card, float>? AfterCleared;

    /// <summary>Undoes what a cleared card did to another card; false leaves the plain return to the caller.</summary>
    public static Func<card, card, bool>? UndoDestroyCard;

    /// <summary>A card lost its obstacle (its padlock pictures go).</summary>
    public static Action<card>? PadlockRemoved;

    /// <summary>The coins a chocolate card still pays (none set: 0).</summary>
    public static Func<card, int>? ChocolateCoins;
}
