#pragma warning disable CS8981 // the card-game core keeps its lower-case names
using System.Numerics;
using Engine;
using Game.Foundation.Data;
using Game.LevelPlay.Boards;
using Game.LevelPlay.Obstacles;
using Game.LevelPlay.Rules;
using Game.LevelPlay.Combo;

namespace Game.LevelPlay;

/// <summary>The obstacles on the board controller: their pictures, the ticks of every move, the bomb's end, and the
/// pile card spent on a web.</summary>
public sealed partial class deck
{
    /// <summary>Effect objects; index 9 is the bomb's explosion (optional).</summary>
    public GameObject?[] particlesObj = [];

    bool bombExploded;

    /// <summary>A new deal: no explosion, no jelly records, nothing in flight.</summary>
    void ResetObstacles()
    {
        bombExploded = false;
        last_Jelly.Clear();
        obstacleFlights = 0;
        PlugObstaclesIn();
    }

    /// <summary>What the combo track and the boosters ask of the obstacles.</summary>
    static void PlugObstaclesIn()
    {
        ComboScript.FlyRaspberry = (c, dot) =>
            c.GetComponent<RaspberryCard>()?.DoRaspberry(dot?.Transform, c.padlock_front?.Sprite) ?? 0f;
        BoosterHooks.AfterCleared = c => c.Kind.Leaves(c, last_move.none);
        BoosterHooks.UndoDestroyCard = (c, destroyed) => destroyed.TypeKind?.UndoReached(destroyed) == true;
        BoosterHooks.PadlockRemoved = c => c.Hide_padlock();
        BoosterHooks.ChocolateCoins = c => c.ChocolateBonus();
    }

    // A card skin brings its own four of these (the skin's pictures are kept in pictures).
    public Sprite? web_padlock_sprite => pictures.web_padlock_sprite ?? Card("web_padlock");
    public Sprite? bomb_padlock_sprite => pictures.bomb_padlock_sprite ?? Icon("bomb_padlock");
    public Sprite? up_padlock_sprite => pictures.up_padlock_sprite ?? Icon("up_padlock");
    public Sprite? down_padlock_sprite => pictures.down_padlock_sprite ?? Icon("down_padlock");
    public Sprite? fish_padlock_sprite => Icon("fish_padlock");
    public Sprite? rainbow_padlock_sprite => Icon("rainbow_padlock");
    public Sprite? chocolate_padlock_sprite => Icon("chocolate_padlock");
    public Sprite? jelly_padlock_sprite => Icon("jelly_padlock");
    public Sprite? raspberry_red_sprite => Icon("raspberry_red");
    public Sprite? raspberry_black_sprite => Icon("raspberry_black");
    /// <summary>Indexed by loop colour.</summary>
    public Sprite?[] froot_loop_padlock_sprites => loopPadlockSprites ??= ByLoopColour("froot_loop_padlock_");
    public Sprite?[] froot_loops_sprites => loopsSprites ??= ByLoopColour("froot_loops_");

    Sprite?[]? loopPadlockSprites, loopsSprites;

    static Sprite?[] ByLoopColour(string prefix) =>
        Enum.GetValues<FrootloopColor>().Select(c => Icon(prefix + (int)c)).ToArray();

    /// <summary>The entry of a loop colour; none for a colour the arrays do not hold.</summary>
    public static Sprite? OfColour(Sprite?[] sprites, FrootloopColor c) => (uint)c < (uint)sprites.Length ? sprites[(int)c] : null;

    static Sprite? Card(string name) => Assets.LoadSprite("Textures/Cards/" + name, LevelPictures.CardPixelsPerUnit);
    static Sprite? Icon(string name) => Assets.LoadSprite("Textures/Cards/" + name, ObstacleParts.IconPixelsPerUnit);

    /// <summary>The picture of an obstacle kind (none for no obstacle).</summary>
    public Sprite? PadlockSprite(PadlockModel kind, FrootloopColor loop, RaspberryColor raspberry) =>
        ObstacleKinds.Of(kind).Picture(this, loop, raspberry);

    /// <summary>The webs' strength on a freshly read board.</summary>
    public static int WebStrengthOf(IEnumerable<card> cards) =>
        cards.Sum(c => PadlockRule.WebStrength(c.padlock_model_selected, c.card_type_selected, c.padlock_hp));

    /// <summary>The star points of a taken card, then one tick of every other board card.</summary>
    public void RunningPadlockCards(bool isRemoveCardFromBoard, card? thecard)
    {
        if (isRemoveCardFromBoard && thecard != null) thecard.FlyStar(DataManager.dataConfig.starPointCard);
        foreach (var c in cards_on_board.ToArray())
            if (c != thecard) c.RunningPadLock(isRemoveCardFromBoard);
    }

    /// <summary>The exact reversal of <see cref="RunningPadlockCards"/> with the same arguments.</summary>
    public void UndoRunningPadlockCards(bool isRemoveCardFromBoard, card? thecard)
    {
        if (isRemoveCardFromBoard && thecard != null) playScene?.AddStarPoint(-DataManager.dataConfig.starPointCard);
        foreach (var c in cards_on_board.ToArray())
            if (c != thecard) c.UndoRunningPadLock(isRemoveCardFromBoard);
    }

    /// <summary>No card carries a royal padlock.</summary>
    public void Damage_all_free_royal_padlocks() { }

    public void Repair_last_royal_padlocks_damaged() { }

    // The bomb.

    public void ExploreBomb(Vector3 explorePos)
    {
        // Two bombs reaching 0 in one frame end the level once.
        if (bombExploded || game_end) return;
        bombExploded = true;
        LevelSound.Play(LevelSound.Explode);
        if (particlesObj.Length <= 9 || particlesObj[9] == null) Blast(explorePos);
        StartRoutine(FallDownAllCards(explorePos));
    }

    // Without an explosion effect in the scene, a flash that grows and fades where the bomb was.
    void Blast(Vector3 at)
    {
        var go = new GameObject("Explosion", Transform.Parent);
        go.Transform.Position = at with { Z = 0.3f };
        go.Transform.LocalScale = Vector3.One * 0.2f;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = Assets.LoadSprite("Textures/UI/circle", 256f);
        sr.Color = new Color(1f, 0.6f, 0.15f, 0.95f);
        sr.SortingOrder = 4;
        var seq = new Sequence().SetOwner(go);
        seq.Append(Tween.Scale(go.Transform, 3f, 0.5f).SetEase(Ease.OutQuad));
        seq.Join(Tween.Fade(sr, 0f, 0.6f));
        seq.AppendCallback(() => Destroy(go));
    }

    /// <summary>The board falls apart; a second later the level is lost, without a way back.</summary>
    public IEnumerator<object?> FallDownAllCards(Vector3 explorePos)
    {
        // Nothing can be taken while the board falls.
        SetPlayerCanClick(false);
        player_can_move = false;
        gameEndButton?.HideMe();
        freeFiveCardButton?.HideMe();
        freeThreeCardButton?.HideMe();
        Update_undo_button(false);
        Tween.MoveY(Transform, Transform.Position.Y - 2f, 0.5f);
        foreach (var c in cards_on_board)
            if (c.IsAlive() && c.GameObject.ActiveSelf) c.FallDown(explorePos);
        yield return Wait.Seconds(1f);
        Show_end_screen(false);
    }

    // The pile card spent on a web.

    /// <summary>The pile gives up its top card, which flies onto the web; the pile falls back to the card below or
    /// turns the next stock card.</summary>
    public void MoveTargetDeckToKillCardOnBoard(card theCard)
    {
        bool hasPrevious, turnNext = false;
        if (target_deck_cards.Count > 1)
        {
            previous_card = current_deck_card;
            current_deck_card = target_deck_cards[^2];
            target_deck_cards.RemoveAt(target_deck_cards.Count - 1);
            hasPrevious = true;
        }
        else
        {
            if (target_new_card != null) target_new_card.Enabled = false;
            hasPrevious = false;
            previous_card = current_deck_card;
            if (deck_card_left >= 2)
            {
                player_can_move = false;
                lastest_deactivate_board_card = null;
                deck_card_left -= 1;
                current_deck_position += 1;
                current_deck_card = deck_cards[current_deck_position];
                turnNext = true;
            }
            // With the stock empty the pile holds nothing: the spent card leaves the list as well, so that what the
            // list holds is what the pile shows, and the undo puts it back once.
            else current_deck_card = new card_class();
            if (target_deck_cards.Count > 0) target_deck_cards.RemoveAt(target_deck_cards.Count - 1);
        }
        selected_card = current_deck_card;
        PushMove(last_move.target_deck_kill_card_on_board, theCard, previous_card);
        var spent = Assign_the_sprite_of_this_card(previous_card);
        ghost_card?.GetComponent<CardFace>()?.Set(spent, spent);
        StartRoutine(MoveTargetDeskToKill(theCard, spent));
        StartRoutine(UpdateToThePreviousTargetDeck(hasPrevious, turnNext));
    }

    /// <summary>The spent card's flight onto the web; the web loses a point when it lands.</summary>
    public IEnumerator<object?> MoveTargetDeskToKill(card theCard, Sprite? spent)
    {
        if (ghost_card == null || target_new_card == null) yield break;
        var pileT = target_new_card.Transform;
        var start = pileT.Position with { Z = ghost_card.Position.Z };
        var startRot = pileT.Rotation;
        var end = theCard.Transform.Position with { Z = ghost_card.Position.Z };
        var r = theCard.Transform.Rotation;
        var endRot = Quaternion.Normalize(r with { X = r.X + 0.7853982f });
        ghost_card.GameObject.SetActive(true);
        var copy = Instantiate(ghost_card.GameObject, ghost_card.Parent).Transform;
        copy.SetPositionAndRotation(start, startRot);
        copy.GetComponent<CardFace>()?.Set(spent, spent);
        ghost_card.GameObject.SetActive(false);
        float t = 0f;
        while (t < 1f)
        {
            t += Time.SmoothDeltaTime / 0.4f;
            copy.Position = Vector3.Lerp(start, end, Math.Clamp(t, 0f, 1f));
            copy.Rotation = Rotation.Lerp(startRot, endRot, t);
            yield return null;
        }
        Destroy(copy.GameObject);
        bool hit = theCard.Kind.TakesHit(theCard);
        theCard.DestroyMeByOther();
        if (!hit)
        {
            Update_undo_button(true);
            yield break;
        }
        LevelSound.Play(LevelSound.Wrapping);
        current_total_padlock_hp_on_board -= 1;
        ghost_card.GameObject.SetActive(true);
        var spin = Instantiate(ghost_card.GameObject, ghost_card.Parent).Transform;
        ghost_card.GameObject.SetActive(false);
        spin.SetPositionAndRotation(end, theCard.Transform.Rotation);
        spin.GetComponent<CardFace>()?.Set(spent, spent);
        t = 0f;
        while (t < 1f)
        {
            t += Time.SmoothDeltaTime / 0.5f;
            spin.Rotate(new Vector3(0, 0, 1000f * Time.SmoothDeltaTime));
            spin.LocalScale = Vector3.One * (1f - Math.Clamp(t, 0f, 1f));
            yield return null;
        }
        Destroy(spin.GameObject);
        Update_undo_button(true);
    }

    /// <summary>After the spend: the pile shows the card below, or the next stock card is turned.</summary>
    public IEnumerator<object?> UpdateToThePreviousTargetDeck(bool hasPrevious, bool turnNext = true)
    {
        yield return Wait.Seconds(0.05f);
        if (target_deck_cards.Count == 0)
        {
            if (turnNext) Ask_new_card(true);
            else player_can_move = true;
        }
        else if (target_new_card != null)
        {
            ShowPile(current_deck_card);
            target_new_card.Enabled = hasPrevious;
        }
    }

    /// <summary>The undo of a spend: the spent card flies back onto the pile and the web gets its point back (or
    /// the card that the spend removed returns). A stock card the spend turned stays drawn, under the spent card.</summary>
    public void UndoTargetDeckKillCardOnBoard(card lastCard, card_class lastDeckCard)
    {
        previous_card = current_deck_card;
        current_deck_card = lastDeckCard;
        selected_card = lastDeckCard;
        var face = Assign_the_sprite_of_this_card(lastDeckCard);
        ghost_card?.GetComponent<CardFace>()?.Set(face, face);
        StartRoutine(MoveDeckCardBack(lastCard, lastDeckCard));
        lastCard.UndoDestroyMeByOther();
        StartRoutine(Refresh_card_rotation());
        Undo_score();
    }

    /// <summary>The spent card's flight from the web back to the pile.</summary>
    public IEnumerator<object?> MoveDeckCardBack(card lastCard, card_class lastDeckCard)
    {
        if (ghost_card == null || target_new_card == null)
        {
            New_current_deck_card(lastDeckCard, last_move.target_deck_kill_card_on_board, false);
            yield break;
        }
        var from = lastCard.Transform.Position with { Z = ghost_card.Position.Z };
        var fromRot = lastCard.Transform.Rotation;
        ghost_card.SetPositionAndRotation(from, fromRot);
        ghost_card.GameObject.SetActive(true);
        float t = 0f;
        while (t < 1f)
        {
            t += Time.SmoothDeltaTime / animation_duration;
            var pileT = target_new_card.Transform;
            ghost_card.Position = Vector3.Lerp(from, pileT.Position with { Z = from.Z }, Math.Clamp(t, 0f, 1f));
            ghost_card.Rotation = Rotation.Lerp(fromRot, pileT.Rotation, t);
            yield return null;
        }
        New_current_deck_card(lastDeckCard, last_move.target_deck_kill_card_on_board, false);
        yield return Wait.Seconds(0.2f);
        ghost_card.GameObject.SetActive(false);
    }

    /// <summary>The spent card lands back on the pile.</summary>
    public IEnumerator<object?> TakeCardFromTargetKillOnBoard()
    {
        if (!enhanced_animation) yield return Wait.Seconds(animation_duration);
        current_target_deck_position += 1;
        Add_new_card_to_target_deck();
        ShowPile(current_deck_card);
        if (!goals_window_is_open) player_can_move = true;
    }

    /// <summary>The undo of the obstacles' own records (kinds 4 and 5); false for any other kind.</summary>
    bool UndoObstacleMove(Track_Move move)
    {
        switch (move.LastMove)
        {
            case last_move.target_deck_kill_card_on_board when move.LastCard != null && move.LastDeckCard != null:
                UndoTargetDeckKillCardOnBoard(move.LastCard, move.LastDeckCard);
                return true;
            case last_move.knife_card_kill_snake_card when move.LastCard != null && move.DestroyCard != null:
                UndoKnifeCardKillSnakeCard(move.LastCard, move.DestroyCard);
                return true;
        }
        return false;
    }

    // Knife and snake.

    /// <summary>The index of the first free knife (or snake) not already being removed; −1 when there is none.</summary>
    public int FoundKnifeCard() => FoundFree(CardType.KnifeCard);

    public int FoundSnakeCard() => FoundFree(CardType.SnakeCard);

    int FoundFree(CardType type) => cards_on_board.FindIndex(c => c.card_type_selected == type && c.This_card_is_free() && !c.WillBeDestroy);

    /// <summary>The tapped knife or snake and its partner remove each other.</summary>
    public void MoveTheCardToKillSnakeCard(card theCard, int snakeIndex)
    {
        var partner = GetCardByIndex(snakeIndex);
        if (partner == null || partner == theCard) return;
        partner.WillBeDestroy = true;
        PushMove(last_move.knife_card_kill_snake_card, theCard, null, partner);
        ghost_card?.GetComponent<CardFace>()?.Set(theCard.my_face_sprite, theCard.my_face_sprite);
        StartRoutine(MoveKnifeToKillSnake(theCard, partner));
    }

    public IEnumerator<object?> MoveKnifeToKillSnake(card tapped, card partner)
    {
        var knife = tapped.card_type_selected == CardType.KnifeCard ? tapped : partner;
        var snake = knife == tapped ? partner : tapped;
        var knifeImg = knife.GetComponent<LollipopCard>()?.GetActiveImage();
        var snakeImg = snake.GetComponent<LollipopCard>()?.GetActiveImage();
        if (knifeImg != null && snakeImg != null) LollipopCard.AnimateLollipop(snakeImg, knifeImg);
        tapped.GetComponent<LollipopCard>()?.HideLollipop();
        tapped.DestroyMeByOther();
        partner.GetComponent<LollipopCard>()?.HideLollipop();
        partner.DestroyMeByOther();
        Update_undo_button(true);
        yield return null;
    }

    /// <summary>Both cards come back with their pictures; the ticks of the two removals stay.</summary>
    public void UndoKnifeCardKillSnakeCard(card knifeCard, card snakeCard)
    {
        ghost_card?.GetComponent<CardFace>()?.Set(knifeCard.my_face_sprite, knifeCard.my_face_sprite);
        StartRoutine(MoveKnifeCardBack(knifeCard, snakeCard));
        Undo_score();
    }

    public IEnumerator<object?> MoveKnifeCardBack(card knifeCard, card snakeCard)
    {
        knifeCard.GetComponent<LollipopCard>()?.ShowLollipop();
        knifeCard.UndoDestroyMe();
        snakeCard.GetComponent<LollipopCard>()?.ShowLollipop();
        snakeCard.UndoDestroyMe();
        yield return null;
        StartRoutine(Refresh_card_rotation());
    }
}
