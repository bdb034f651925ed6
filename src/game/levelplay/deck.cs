#pragma warning disable CS8981 // the card-game core keeps its lower-case names
using System.Numerics;
using Engine;
using Game.Foundation.Data;
using Game.LevelPlay.Boards;
using Game.LevelPlay.Rules;
using Game.LevelPlay.Combo;

namespace Game.LevelPlay;

/// <summary>
/// The board controller of a level scene: loads the level's board, deals it and the stock, holds the pile card
/// the take rule compares with, flies taken cards to the pile and serialises the player's input.
/// </summary>
public sealed partial class deck : Behaviour
{
    /// <summary>The live controller of the loaded level scene.</summary>
    public static deck? this_deck;

    /// <summary>The value of one card: on the board, in the stock or on the pile.</summary>
    public sealed class card_class
    {
        public int suit = CardValues.None;
        public int rank = CardValues.None;
        public int card_deck_id;
        public int stock_id;
        public CardType card_type_selected = CardType.normal;
        public JokerType joker_type_selected = JokerType.none;
        public card? board_card;

        /// <summary>The draw-fairness control leaves this card alone.</summary>
        public bool ByPassMinMaxUseless { get; set; }

        public CardValue Value => new(card_type_selected, suit, rank);

        public override string ToString() => $"{card_type_selected} {suit}/{rank}";
    }

    public enum boards_to_use { current_only = 0, multiple = 1 }
    public enum distribute_card_metod { none = 0, random_roll_for_each_card = 1, as_percentage_on_total_cards = 2 }

    // Board and level settings.
    public boards_to_use boards_to_use_selected = boards_to_use.multiple;
    public int current_board;
    public Transform? board;
    public MainRule main_rule_selected = MainRule.chain;
    public int deck_card_left;
    public int start_deck_card_left;
    public float uselessHard;
    public int[] firstRankList = [];
    public int[] firstSuitList = [];
    public bool first_card_is_always_useful;
    public bool never_give_same_card_rank_twice_in_a_row;
    public bool allowCheatWhenGiveANewCard = true;
    public bool useMinimumAmountOfDecksToFillBoardAndBottomDeck;
    public bool show_unused_card_when_player_take_a_new_card_from_the_deck = true;
    public distribute_card_metod distribute_card_metod_for_turn_up_a_covered_card = distribute_card_metod.none;
    public int chance_of_turn_up_a_covered_card_at_start;
    public int percentage_of_turn_up_a_covered_card_at_start;
    public float animation_duration = 0.25f;
    public float rotation_duration = 0.25f;
    public bool enhanced_animation = true;
    public AnimationCurve verticalVariation = new(new Keyframe(0f, 0f), new Keyframe(0.25f, 0.35f), new Keyframe(0.6f, 0f));
    public float verticalVariationMultiplier = 1f;

    /// <summary>The board this level plays, as loaded from the level files.</summary>
    public LevelBoard? level_board;

    // Stock, pile and board state.
    public List<card_class> deck_cards = [];
    public int current_deck_position;
    public List<card_class> target_deck_cards = [];
    public int current_target_deck_position;
    public card_class current_deck_card = new();
    public card_class previous_card = new();
    public card_class selected_card = new();
    public BucketDecks bucketDecks = new(new Random(1));
    public List<card> cards_on_board = [];
    public int total_card_on_board;
    public int current_total_card_on_board;
    public int total_padlock_hp_on_board, current_total_padlock_hp_on_board;
    public int total_royal_padlock_hp_on_board, current_royal_padlock_hp_on_board;
    public card? lastest_deactivate_board_card;
    public int unused_card_count;
    public float timeDeckComming;

    // Flags.
    public bool game_started;
    public bool game_end;
    public bool player_win;
    public bool player_can_move;
    public bool combo_is_idle = true;
    public bool player_can_click_deck = true;
    public bool goals_window_is_open;
    public bool isShowFreeThreeCard = true;

    // Score.
    public int current_score;
    public int undo_previous_score;
    public WorldText? score_text;
    public Transform? iconGold;

    // Scene objects.
    public SpriteRenderer? target_new_card;
    public CardFace? target_new_card_face;
    public Transform? ghost_card;
    public SpriteRenderer? ghost_card_SpriteRenderer;
    public GameObject? ghost_gold;
    public GameObject? addScoreText;
    public Rect background_rect = new(-2.25f, -3f, 4.5f, 8f);
    public stock_container? stock_container_;
    public Transform? stock_anchor;
    public GameObject? new_card_anim;
    public GameObject? wildCardObj;
    public Transform? wildCardBox;
    public GameObject? game_screen;
    public PlaySceneScript? playScene;
    public ComboScript? combo;

    public LevelPictures pictures = new();
    public Sprite? card_back_sprite => pictures.card_back_sprite;
    public Sprite? wild_card_sprite => pictures.wild_card_sprite;

    /// <summary>The random source of card values and the fairness control; tests seed it.</summary>
    public Random random = new(GameRandom.Range(0, int.MaxValue));

    /// <summary>Raised once when the board is cleared and the leftover stock has paid.</summary>
    public event Action? LevelCleared;

    /// <summary>Replay hardness of the current level (0 when the record has none).</summary>
    public int Hardness
    {
        get
        {
            var h = DataManager.Data.replayHardness;
            int i = DataManager.Data.CurrentLevel - 1;
            return h != null && i >= 0 && i < h.Length ? h[i] : 0;
        }
    }

    protected override void Awake()
    {
        this_deck = this;
        start_deck_card_left = deck_card_left;
        start_undo_charges = undo_charges;
    }

    protected override void OnDestroy()
    {
        if (this_deck == this) this_deck = null;
    }

    /// <summary>Plays a board: loads its settings, reads its cards and deals. False when there is none.</summary>
    public bool Begin(LevelBoard levelBoard, Transform boardRoot)
    {
        level_board = levelBoard;
        board = boardRoot;
        if (playScene != null) current_board = DataManager.Data.CurrentLevel - playScene.startLevel - 1;
        Load_board(levelBoard);
        Read_board();
        BeforeFirstDeal();
        Restart(false);
        return true;
    }

    /// <summary>Applies the board's settings and the level's replay hardness.</summary>
    public void Load_board(LevelBoard levelBoard)
    {
        var settings = levelBoard.Settings;
        if (playScene != null) playScene.StarMultiplier = settings.multiplierStar;
        var c = DataManager.dataConfig;
        var replay = new ReplaySettings(c.replayDeckReset, c.replayHardFactor, c.replayMaxHardness,
            c.replayEasyMoreCards ?? [], c.replayEasyHardnessPercent ?? []);
        var (size, difficulty) = DealRules.StockFor(settings, Hardness, replay);
        deck_card_left = start_deck_card_left = size;
        uselessHard = difficulty;
        firstRankList = settings.firstRankList ?? [];
        firstSuitList = settings.firstSuitList ?? [];
        first_card_is_always_useful = settings.firstCardAlwaysUsual;
        never_give_same_card_rank_twice_in_a_row = settings.neverSameCardRankTwiceInARow;
        allowCheatWhenGiveANewCard = settings.allowCheatWhenGiveANewCard;
        useMinimumAmountOfDecksToFillBoardAndBottomDeck = settings.useMinimumAmountOfDecksToFillBoardAndBottomDeck;
    }

    /// <summary>Collects the board cards and web strength, applies a hard replay and builds the buckets.</summary>
    public void Read_board()
    {
        cards_on_board = [];
        total_padlock_hp_on_board = total_royal_padlock_hp_on_board = 0;
        if (board == null) return;
        foreach (var child in board.Children)
        {
            var c = child.GetComponent<card>();
            if (c == null) continue;
            if (c.card_type_selected != CardType.normal) c.padlock_model_selected = PadlockModel.none;
            cards_on_board.Add(c);
        }
        total_card_on_board = cards_on_board.Count;
        total_padlock_hp_on_board = WebStrengthOf(cards_on_board);
        if (Hardness > 0)
            foreach (var c in cards_on_board)
                if (c.card_type_selected == CardType.normal)
                    c.card_suit_selected = c.card_rank_selected = CardValues.Random;
        bucketDecks = new BucketDecks(random);
        bucketDecks.Create(useMinimumAmountOfDecksToFillBoardAndBottomDeck, level_board?.Cards ?? []);
    }

    void BeforeFirstDeal()
    {
        int level = DataManager.Data.CurrentLevel;
        var tutorials = DataManager.Data.Tutorials;
        if (tutorials != null)
        {
            if (level >= 2)
            {
                SetTutorial(tutorials, StepHowToPlay);
                SetTutorial(tutorials, StepHowToWin);
            }
            if (level >= 3) SetTutorial(tutorials, StepFlipDeck);
        }
        bool wildDone = tutorials != null && StepWild < tutorials.Length && tutorials[StepWild];
        if (Hardness >= 1 || (level >= 7 && wildDone)) ShowWildCard(null);
    }

    static void SetTutorial(bool[] flags, int step)
    {
        if (step < flags.Length) flags[step] = true;
    }

    /// <summary>Resets the level and deals; after_reset replays the same board with new values.</summary>
    public void Restart(bool after_reset)
    {
        current_deck_card = new card_class();
        previous_card = new card_class();
        selected_card = current_deck_card;
        target_deck_cards = [];
        if (target_deck_scrip != null) target_deck_scrip.garbage_cards = [];
        game_started = game_end = player_win = player_can_move = false;
        combo_is_idle = player_can_click_deck = isShowFreeThreeCard = true;
        current_target_deck_position = current_deck_position = unused_card_count = 0;
        undo_previous_score = current_score = 0;
        current_total_card_on_board = total_card_on_board;
        current_total_padlock_hp_on_board = total_padlock_hp_on_board;
        current_royal_padlock_hp_on_board = total_royal_padlock_hp_on_board;
        last_Moves.Clear();
        ResetObstacles();
        DataManager.Streak = 0;
        combo?.RandomReward();
        Counter?.ReleaseAll();
        if (score_text != null) score_text.Text = FormatCoins(DataManager.Data.Golds);
        DataManager.UndoFee = 0;
        DataManager.CalculateUndoFee();
        DataManager.MoreCardFee = 0;
        DataManager.CalculateMoreCardFee();
        if (target_new_card != null) target_new_card.Enabled = false;
        if (game_screen != null) game_screen.SetActive(true);
        isShowUndoButton = true;
        Update_undo_button(false);
        if (restore_undo_charges_when_go_to_next_board || (after_reset && restore_undo_charges_when_retry))
            undo_charges = start_undo_charges;

        if (after_reset)
        {
            deck_card_left = start_deck_card_left;
            foreach (var c in cards_on_board) c.Reset_me();
            Setup_board_card_by_percentage();
            foreach (var c in cards_on_board) c.Generate_me();
        }
        else
        {
            Setup_board_card_by_percentage();
            foreach (var c in cards_on_board) c.Generate_me();
        }

        Fill_deck();
        stock_container_?.InitStocks(start_deck_card_left);
        stock_container_?.UpdateSkin(card_back_sprite);

        if (!after_reset) cards_on_board.Sort(comparePositionCard);

        float total = total_card_on_board * 0.02f + 0.05f;
        this.After(0.1f, playFlip);
        for (int i = 0; i < cards_on_board.Count; i++)
            cards_on_board[i].DoAnimationMovingInBoard(background_rect, 0.05f + 0.02f * i, total, i == cards_on_board.Count - 1);
        if (cards_on_board.Count == 0) Log.Error("The board has no cards; the level cannot start");

        WarmUpEffects();
        this.After(0f, () => AnimatingDeckComing(total));
    }

    void WarmUpEffects()
    {
        if (ghost_gold != null) Destroy(Instantiate(ghost_gold, ghost_gold.Transform.Parent));
        if (addScoreText != null) Destroy(Instantiate(addScoreText, addScoreText.Transform.Parent));
    }

    void playFlip() => LevelSound.Play(LevelSound.LevelIntro);

    /// <summary>Starts the stock's entrance and works out how much longer it lasts than the board deal.</summary>
    public void AnimatingDeckComing(float totalDelay)
    {
        float length = stock_container_?.AnimatingComeIn(deck_card_left) ?? 0f;
        timeDeckComming = Math.Max(0f, length - totalDelay);
    }

    /// <summary>Marks a share of the board cards to start face up.</summary>
    public void Setup_board_card_by_percentage()
    {
        Log.Info("Setup_board_card_by_percentage");
        if (distribute_card_metod_for_turn_up_a_covered_card != distribute_card_metod.as_percentage_on_total_cards || total_card_on_board == 0) return;
        int n = (int)Math.Ceiling(percentage_of_turn_up_a_covered_card_at_start * 0.01 * total_card_on_board);
        int start = random.Next(total_card_on_board);
        for (int k = 0; k < n && k < cards_on_board.Count; k++)
            cards_on_board[(start + k) % cards_on_board.Count].causal_face_up = true;
    }

    /// <summary>Builds the stock in draw order.</summary>
    public void Fill_deck()
    {
        var settings = new LevelScript
        {
            firstRankList = firstRankList,
            firstSuitList = firstSuitList,
            useMinimumAmountOfDecksToFillBoardAndBottomDeck = useMinimumAmountOfDecksToFillBoardAndBottomDeck,
        };
        deck_cards = DealRules.FillStock(settings, deck_card_left, main_rule_selected, random, bucketDecks)
            .Select(v => new card_class { suit = v.Suit, rank = v.Rank, ByPassMinMaxUseless = v.ByPassMinMaxUseless })
            .ToList();
    }

    /// <summary>Deal order: farther back first, then lower, then further left; closer than 0.01 counts as equal.</summary>
    public static int comparePositionCard(card a, card b)
    {
        var pa = a.my_start_position;
        var pb = b.my_start_position;
        if (MathF.Abs(pa.Z - pb.Z) > 1e-5f) return (int)((pb.Z - pa.Z) * 100);
        int c = (int)((pa.Y - pb.Y) * 100);
        if (c != 0) return c;
        return (int)((pa.X - pb.X) * 100);
    }

    /// <summary>The last board card has landed: the free cards turn up after the stock's entrance.</summary>
    public void OnAfterMovingInBoard() => StartBoosterChain();

    public void OnAfterDeckComeIn(float d)
    {
        foreach (var c in cards_on_board) c.CardsUnderMe.Clear();
        foreach (var c in cards_on_board) c.TurnThisCardWithDelay(d);
        AfterBoardTurned(d);
    }

    public void OnAfterTurnOnCardOnBoard(float d) => this.After(d, () => StartRoutine(FlipTheFirstCard()));

    IEnumerator<object?> FlipTheFirstCard()
    {
        yield return Wait.Seconds(0.2f);
        RunningPadlockCards(false, null);
        Ask_new_card(false);
        if (playScene != null) playScene.ReadyForCheckTutorial = tutorialScript?.IsHaveTutorial() ?? false;
        SetPlayerCanClick(true);
    }

    public void SetPlayerCanClick(bool value)
    {
        foreach (var c in cards_on_board) c.SetPlayerCanClick(value);
    }

    /// <summary>The pile card becomes this record.</summary>
    public void SetNewCurrentCard(card_class r)
    {
        previous_card = current_deck_card;
        current_deck_card = r;
        if (main_rule_selected == MainRule.chain) selected_card = r;
    }

    /// <summary>Makes the record the pile card and starts the routine that lands it.</summary>
    public void New_current_deck_card(card_class r, last_move kind, bool undo, bool wait = false)
    {
        player_can_move = false;
        previous_card = current_deck_card;
        current_deck_card = r;
        switch (kind)
        {
            case last_move.ask_new_card_from_deck: StartRoutine(Take_card_from_deck(undo)); break;
            case last_move.take_card_from_board_and_put_it_into_target_deck: StartRoutine(Take_card_from_board(undo, true, wait)); break;
            case last_move.take_card_from_wild_deck: StartRoutine(Take_card_from_wild_deck(undo)); break;
            case last_move.target_deck_kill_card_on_board: StartRoutine(TakeCardFromTargetKillOnBoard()); break;
            case last_move.target_deck_clear_card_on_board: StartRoutine(TakeCardFromTargetClearOnBoard()); break;
        }
        if (main_rule_selected == MainRule.chain) selected_card = current_deck_card;
    }

    /// <summary>Starts the landing routine only.</summary>
    public void NewCurrentDeckCard(last_move kind, bool undo)
    {
        switch (kind)
        {
            case last_move.ask_new_card_from_deck: StartRoutine(Take_card_from_deck(undo)); break;
            case last_move.take_card_from_board_and_put_it_into_target_deck: StartRoutine(Take_card_from_board(undo, false, false)); break;
            case last_move.take_card_from_wild_deck: StartRoutine(Take_card_from_wild_deck(undo)); break;
        }
    }

    /// <summary>Appends a copy of the pile card to the pile list.</summary>
    public void Add_new_card_to_target_deck() => target_deck_cards.Add(CopyValue(current_deck_card));

    static card_class CopyValue(card_class r) => new()
    {
        suit = r.suit,
        rank = r.rank,
        card_type_selected = r.card_type_selected,
        joker_type_selected = r.joker_type_selected,
    };

    /// <summary>Shows a card value on the pile's top card.</summary>
    public void ShowPile(card_class value)
    {
        if (target_new_card == null) return;
        // No card (an empty pile) shows nothing; drawing it would repair it into a king the take rule then reads.
        if (value.card_type_selected == CardType.normal && value.rank == CardValues.None && value.suit == CardValues.None)
        {
            target_new_card.Enabled = false;
            return;
        }
        var face = Assign_the_sprite_of_this_card(value);
        if (target_new_card_face != null) target_new_card_face.Set(face, face);
        else target_new_card.Sprite = face;
        target_new_card.Enabled = true;
    }

    public Sprite? Assign_the_sprite_of_this_card(card_class this_card) => pictures.Face(this_card);

    public Sprite? Assign_the_back_sprite_of_this_card(card_class this_card) => pictures.Back(this_card);

    /// <summary>The flight of a card taken from the board; it lands on the pile.</summary>
    public IEnumerator<object?> Move_to_enhanced(Transform start, Transform end, card_class r, last_move kind, bool undo)
    {
        card_class? copy = null;
        if (kind == last_move.take_card_from_board_and_put_it_into_target_deck && !undo)
        {
            copy = CopyValue(r);
            copy.ByPassMinMaxUseless = r.card_type_selected != CardType.normal;
            SetNewCurrentCard(r);
            target_deck_cards.Add(copy);
        }
        if (ghost_card == null) yield break;
        ghost_card.GameObject.SetActive(true);
        var clone = Instantiate(ghost_card.GameObject, ghost_card.Parent).Transform;
        clone.SetPositionAndRotation(start.Position, start.Rotation);
        ghost_card.GameObject.SetActive(false);
        float t = 0f;
        var velocity = Vector3.Zero;
        bool landed = false;
        while (!landed)
        {
            if (DataManager.StopCardMoving)
            {
                if (kind == last_move.take_card_from_board_and_put_it_into_target_deck) NewCurrentDeckCard(kind, undo);
                break;
            }
            player_can_move = false;
            var target = end.Position;
            var pos = Mathf.SmoothDamp(clone.Position, target, ref velocity, animation_duration, float.PositiveInfinity, Time.DeltaTime);
            pos.Y += verticalVariation.Evaluate(t) * verticalVariationMultiplier;
            t += Time.DeltaTime;
            if (pos.Y < target.Y) pos.Y = target.Y;
            clone.Position = pos;
            clone.Rotation = Rotation.Euler(0, 0, Mathf.Lerp(0, 360, t * 1.5f));
            if (Vector3.Distance(pos, target) <= 0.05f)
            {
                landed = true;
                if (kind == last_move.take_card_from_board_and_put_it_into_target_deck)
                {
                    NewCurrentDeckCard(kind, undo);
                    if (copy != null) ShowPile(copy);
                }
                break;
            }
            yield return null;
        }
        Destroy(clone.GameObject);
        ghost_card.GameObject.SetActive(false);
    }

    /// <summary>The plain flight of the ghost card; back brings the undone card onto the board at the end.</summary>
    public IEnumerator<object?> Move_to(Vector3 startPos, Quaternion startRot, Func<Vector3> endPos, Quaternion endRot, bool back)
    {
        if (ghost_card != null)
        {
            ghost_card.SetPositionAndRotation(startPos, startRot);
            ghost_card.GameObject.SetActive(true);
            float f = 0f;
            while (true)
            {
                if (f >= 1f) break;
                f += Time.SmoothDeltaTime / animation_duration;
                ghost_card.Position = startPos + (endPos() - startPos) * Math.Min(1f, f);
                ghost_card.Rotation = Rotation.Lerp(startRot, endRot, f);
                yield return null;
            }
            ghost_card.GameObject.SetActive(false);
        }
        if (back && lastest_deactivate_board_card is { } c)
        {
            c.GameObject.SetActive(true);
            c.Kind.Returned(c);
            if (c.card_type_selected == CardType.WildCard) Undo_last_move(true);
            else StartRoutine(Refresh_card_rotation());
        }
    }

    /// <summary>The end of a take from the board, or of its undo.</summary>
    public IEnumerator<object?> Take_card_from_board(bool undo, bool add, bool wait)
    {
        if (!undo)
        {
            if (enhanced_animation) yield return null;
            else yield return Wait.Seconds(animation_duration);
            current_target_deck_position += 1;
            if (add)
            {
                Add_new_card_to_target_deck();
                ShowPile(current_deck_card);
            }
            unused_card_count = 0;
            current_total_card_on_board -= 1;
            if (combo_is_idle) Check_how_many_card_remain_on_board();
            player_can_move = true;
        }
        else
        {
            // The amount and the card are taken now: an automatic undo that follows may set the fields anew before
            // the wait ends.
            int refund = undo_previous_score;
            undo_previous_score = 0;
            var taken = lastest_deactivate_board_card;
            ShowPile(current_deck_card);
            yield return Wait.Seconds(animation_duration);
            Undo_score(refund);
            taken?.TakeBackComboDot();
            if (!wait) player_can_move = true;
        }
    }

    /// <summary>Re-turns the board after a removal, then checks whether the player is out of cards.</summary>
    public IEnumerator<object?> Refresh_card_rotation()
    {
        yield return Wait.Seconds(animation_duration);
        foreach (var c in cards_on_board)
        {
            c.my_start_position = c.Transform.Position;
            if (c.GameObject.ActiveSelf) c.Turn_this_card();
        }
        yield return Wait.Seconds(1f);
        CheckToShowEndGame();
    }

    /// <summary>The out-of-cards check; the end-game offers hook in here.</summary>
    public event Action? OutOfCardsCheck;

    public void CheckToShowEndGame() => OutOfCardsCheck?.Invoke();

    /// <summary>The board-cleared test: no cards and no web strength left decides the level's ending.</summary>
    public void Check_how_many_card_remain_on_board() => Board_cleared_test();

    /// <summary>Indices of the board cards that could be taken with this pile card.</summary>
    public List<int> CheckAllAvaibleMoves(card_class pile)
    {
        var list = new List<int>();
        for (int i = 0; i < cards_on_board.Count; i++)
        {
            var c = cards_on_board[i];
            if (!c.This_card_is_free()) continue;
            if (TakeRule.IsMove(c.AsTapCard(), pile.Value, QueryFor(c))) list.Add(i);
        }
        return list;
    }

    /// <summary>What the take rule asks of the board for a tap on this card.</summary>
    public BoardQuery QueryFor(card c) => new(FoundSnakeCard() >= 0, FoundKnifeCard() >= 0,
        c.padlock_model_selected == PadlockModel.frootLoop && FoundFreeBowl(c.loopColor));

    /// <summary>An active, free bowl of the colour is on the board.</summary>
    public bool FoundFreeBowl(FrootloopColor colour) => cards_on_board.Any(b =>
        b.card_type_selected == CardType.FrootBowl && b.GameObject.ActiveSelf && b.loopColor == colour && b.This_card_is_free());

    public card? GetCardByIndex(int index) => index >= 0 && index < cards_on_board.Count ? cards_on_board[index] : null;
    public List<card> GetCardsOnBoard() => cards_on_board;
    public int GetCurrentDeckPosition() => current_deck_position;

    /// <summary>Shakes a board card (the cards the player could have taken).</summary>
    public void Shake_card(card c) => c.StartShake(guard: false);

    public static string FormatCoins(int coins) => Wallet.Format(coins);
}
