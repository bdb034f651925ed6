#pragma warning disable CS8981
using Engine;
using Game.Foundation.Data;
using Game.Foundation.Ui;
using Game.LevelPlay.Rules;

namespace Game.LevelPlay;

public sealed partial class deck
{
    /// <summary>Kinds of undo record.</summary>
    public enum last_move
    {
        none = 0,
        ask_new_card_from_deck = 1,
        take_card_from_board_and_put_it_into_target_deck = 2,
        take_card_from_wild_deck = 3,
        target_deck_kill_card_on_board = 4,
        knife_card_kill_snake_card = 5,
        damage_padlock = 6,
        use_bonus = 7,
        sum13_destroy_K_on_board = 8,
        cards_matched = 9,
        take_card_from_combo = 10,
        target_deck_clear_card_on_board = 11,
    }

    /// <summary>One undoable move.</summary>
    public struct Track_Move
    {
        public last_move LastMove;
        public card? LastCard;
        public int LastScore;
        public card_class? LastDeckCard;
        public card? DestroyCard;
        public int LastStreak;
        /// <summary>The useless-draw count before a draw, put back when the draw is undone.</summary>
        public int LastUnusedCount;
    }

    public readonly List<Track_Move> last_Moves = [];
    public int timeForNextUndo = 1;
    public bool isShowUndoButton;
    public int undo_charges;
    public int start_undo_charges;
    public bool restore_undo_charges_when_go_to_next_board;
    public bool restore_undo_charges_when_retry;

    // Undo box: its anchored height slides between shown and hidden.
    public Transform? undoBox;
    public BoxCollider2D? undo_button;
    public WorldText? undo_count_text;
    public GameObject? freeUndo;
    public WorldText? freeUndoText;
    public const float UndoShownY = -4.6f, UndoHiddenY = -126f;
    /// <summary>World height of the undo box at anchored height 0, and world units per anchored unit: shown, it sits
    /// between the stock and the out-of-cards panels; hidden, below the screen.</summary>
    public float undoBoxBaseY = -2.015f, undoBoxUnitsPerAnchor = 0.0105f;
    float undoUsableAt;

    /// <summary>The not-enough-coins prompt; the level's dialogs hook in here.</summary>
    public event Action<string>? NotEnoughCoins;

    public void ShowNotEnoughDialog(string reason)
    {
        Log.Info("Not enought coin: " + reason);
        NotEnoughCoins?.Invoke(reason);
    }

    /// <summary>Pushes an undo record: score 0 and the current streak.</summary>
    public void PushMove(last_move kind, card? lastCard = null, card_class? deckCard = null, card? destroyed = null)
    {
        last_Moves.Add(new Track_Move
        {
            LastMove = kind,
            LastCard = lastCard,
            LastDeckCard = deckCard,
            DestroyCard = destroyed,
            LastStreak = DataManager.Streak,
            LastUnusedCount = unused_card_count,
        });
    }

    /// <summary>Whether the undo box is offered on this level at all.</summary>
    public bool UndoAllowedOnLevel =>
        !(DataManager.Data.CurrentLevel < DataManager.dataConfig.minLevelUndo && Hardness < 1);

    public bool UndoButtonUsable => undo_button == null || undo_button.Enabled;

    /// <summary>Shows or hides the undo box and writes the fee text.</summary>
    public void Update_undo_button(bool can_undo)
    {
        if (!UndoAllowedOnLevel)
        {
            isShowUndoButton = false;
            PlaceUndoBox(UndoHiddenY, 0f);
            if (undo_button != null) undo_button.Enabled = false;
            return;
        }
        if (last_Moves.Count > 0 && can_undo)
        {
            if (!isShowUndoButton)
            {
                isShowUndoButton = true;
                if (undo_button != null) undo_button.Enabled = true;
                PlaceUndoBox(UndoShownY, 0.5f, OnAfterShowUndo);
            }
        }
        else if (isShowUndoButton)
        {
            isShowUndoButton = false;
            if (undo_button != null) undo_button.Enabled = false;
            PlaceUndoBox(UndoHiddenY, 0.5f);
        }
        if (DataManager.UndoFee <= 0)
        {
            if (undo_count_text != null) undo_count_text.Text = "Free";
            int free = DataManager.Data.FreeUndo;
            if (freeUndo != null) freeUndo.SetActive(free > 0);
            if (freeUndoText != null) freeUndoText.Text = free.ToString();
        }
        else
        {
            if (freeUndo != null) freeUndo.SetActive(false);
            if (undo_count_text != null) undo_count_text.Text = FormatCoins(DataManager.UndoFee);
        }
    }

    void PlaceUndoBox(float anchoredY, float seconds, Action? arrived = null)
    {
        if (undoBox == null) return;
        Tween.Kill(undoBox);
        float y = undoBoxBaseY + anchoredY * undoBoxUnitsPerAnchor;
        if (seconds <= 0f) undoBox.LocalPosition = undoBox.LocalPosition with { Y = y };
        else Tween.MoveLocalY(undoBox, y, seconds).SetOwner(undoBox).OnComplete(arrived);
    }

    /// <summary>The undo button's handler.</summary>
    public void Undo_last_move()
    {
        if (game_end) return;
        if (IsTutorial() == Tutorial.TutorialScript.TutorialStep.Undo) EndTutorial();
        Undo_last_move(false);
    }

    /// <summary>Pops the top record and reverses its move; automatic undos come from the undo chains.</summary>
    public void Undo_last_move(bool automatic)
    {
        if (last_Moves.Count == 0)
        {
            Update_undo_button(false);
            return;
        }
        if (automatic) player_can_move = false;
        else
        {
            if (Time.Elapsed < undoUsableAt) return;
            undoUsableAt = Time.Elapsed + timeForNextUndo;
            if (undo_button != null && undo_button.Enabled)
            {
                var button = undo_button;
                button.Enabled = false;
                this.After(timeForNextUndo, () => { if (isShowUndoButton && button.IsAlive()) button.Enabled = true; });
            }
            if (!player_can_move || !combo_is_idle || ObstaclesMoving) return;
            player_can_move = false;
            var data = DataManager.Data;
            if (data.FreeUndo > 0)
            {
                data.FreeUndo -= 1;
                Analytics.TrackEventItem(CategoryPlaying, "item_used", "sink_item", "", "free_undo", 1);
            }
            else if (data.Golds < DataManager.UndoFee)
            {
                player_can_move = true;
                Analytics.TrackEventNotEnoughCoins(CategoryPlaying, "Undo");
                ShowNotEnoughDialog("Undo");
                return;
            }
            else
            {
                Analytics.TrackEventCoinBuyItemAndUsed(CategoryPlaying, "free_undo", DataManager.UndoFee);
                data.FreeUndo = 0;
                UpdateCoins(-DataManager.UndoFee);
                DataManager.CalculateUndoFee();
            }
            DataManager.SaveProgress();
        }

        CheckToShowEndGame();

        LevelSound.Play(LevelSound.Undo);
        var move = last_Moves[^1];
        last_Moves.RemoveAt(last_Moves.Count - 1);
        if (move.LastCard != null)
        {
            lastest_deactivate_board_card = move.LastCard;
            if (ghost_card != null && ghost_card.GetComponent<CardFace>() is { } ghostFace)
            {
                var face = move.LastCard.my_face_sprite;
                ghostFace.Set(face, face);
            }
            undo_previous_score = move.LastScore;
        }
        Update_undo_button(true);

        if (move.LastMove == last_move.take_card_from_combo)
        {
            combo_is_idle = false;
            UndoComboMove(move);
            return;
        }
        combo_is_idle = true;
        switch (move.LastMove)
        {
            case last_move.ask_new_card_from_deck:
                UndoDraw(move);
                break;
            case last_move.take_card_from_board_and_put_it_into_target_deck:
                UndoTake(move);
                break;
            case last_move.take_card_from_wild_deck:
                UndoWild();
                break;
            case last_move.target_deck_clear_card_on_board:
                UndoTargetDeckClearCardOnBoard(move);
                break;
            case last_move.sum13_destroy_K_on_board:
            case last_move.cards_matched:
                UndoPair(move);
                break;
            default:
                if (!UndoObstacleMove(move)) player_can_move = true;
                break;
        }
    }

    void UndoDraw(Track_Move move)
    {
        if (current_deck_position < deck_cards.Count) deck_cards[current_deck_position].ByPassMinMaxUseless = true;
        deck_card_left += 1;
        current_deck_position -= 1;
        drawUndoCount = move.LastUnusedCount;
        PopPile(out var below);
        New_current_deck_card(below, last_move.ask_new_card_from_deck, true);
    }

    void UndoTake(Track_Move move)
    {
        var taken = move.LastCard;
        UndoFindAndDoJellyOnBoard();
        current_total_card_on_board += 1;
        DataManager.DecreaseStreak();
        if (taken != null && target_new_card != null)
        {
            var pileT = target_new_card.Transform;
            var place = taken.my_start_position;
            var rot = taken.current_my_rotation_up_world;
            StartRoutine(Move_to(pileT.Position, pileT.Rotation, () => place, rot, true));
        }
        PopPile(out var below);
        New_current_deck_card(below, last_move.take_card_from_board_and_put_it_into_target_deck, true,
            taken?.card_type_selected == CardType.WildCard);
        UndoDestroyCardOf(move.DestroyCard);
        UndoRunningPadlockCards(true, taken);
    }

    void UndoWild()
    {
        PopPile(out var below);
        New_current_deck_card(below, last_move.take_card_from_wild_deck, true);
    }

    // Drops the pile's top entry and gives the card under it (an empty value when none).
    void PopPile(out card_class below)
    {
        if (target_deck_cards.Count > 0) target_deck_cards.RemoveAt(target_deck_cards.Count - 1);
        current_target_deck_position = Math.Max(0, current_target_deck_position - 1);
        below = target_deck_cards.Count > 0 ? target_deck_cards[^1] : new card_class();
    }

    /// <summary>Adds coins to the wallet; the level's counter counts to them.</summary>
    public void UpdateCoins(int coins) => Wallet.Add(coins);

    CoinCounter? Counter => score_text?.GetComponent<CoinCounter>();

    /// <summary>Adds coins to the wallet without showing them yet (<see cref="ShowCoins"/> does): a win's reward is
    /// saved from the ending decision on, and the counter catches up as the screens show it.</summary>
    public void CreditCoins(int coins)
    {
        Counter?.Hold(coins);
        Wallet.Add(coins);
    }

    /// <summary>Counts coins already in the wallet onto the counter.</summary>
    public void ShowCoins(int coins) => Counter?.Release(coins);

    /// <summary>Pays an amount and writes it into the top undo record, so that undoing that move gives it back.</summary>
    public void CalculateNewScore(int amount)
    {
        UpdateCoins(amount);
        current_score += amount;
        if (last_Moves.Count > 0)
        {
            var top = last_Moves[^1];
            // A move that removes two cards (a knife and a snake, a fish's take and its meal) gives back both payments.
            top.LastScore = PaysTwice(top) ? top.LastScore + amount : amount;
            last_Moves[^1] = top;
        }
    }

    static bool PaysTwice(Track_Move m) =>
        m.LastMove == last_move.knife_card_kill_snake_card ||
        (m.LastMove == last_move.take_card_from_board_and_put_it_into_target_deck && m.DestroyCard != null && m.DestroyCard.card_type_selected != CardType.FrootBowl);

    /// <summary>Pays a purchase out of the wallet and the level's score; it belongs to no move, so no undo
    /// gives it back.</summary>
    public void PayFee(int fee)
    {
        UpdateCoins(-fee);
        current_score -= fee;
    }

    public void Update_score(int amount) => CalculateNewScore(amount);

    /// <summary>Gives back the coins of the move being undone.</summary>
    public void Undo_score() => Undo_score(undo_previous_score);

    void Undo_score(int amount)
    {
        UpdateCoins(-amount);
        current_score -= amount;
        if (playScene != null) playScene.CreditCollect -= amount;
    }
}
