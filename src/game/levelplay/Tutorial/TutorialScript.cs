using System.Numerics;
using Engine;
using Game.Foundation.Data;
using Game.LevelPlay.Boards;
using Game.LevelPlay.Flow;
using Game.LevelPlay.Rules;

namespace Game.LevelPlay.Tutorial;

/// <summary>
/// The in-level tutorial overlay: one step at a time dims the screen around one or two light holes over the cards
/// or buttons it explains, points at them and lets only the tap it asks for through. Its step numbers also index the
/// tutorial flags of the player record; a step that ends sets its flag, so it shows once per player.
/// </summary>
public partial class TutorialScript : Behaviour
{
    public enum TutorialStep
    {
        None = 0, Undo = 1, MoreCard = 2, HowToPlay = 3, HowToWin = 4, FlipDeck = 5, Wild = 6, Combo = 7, Web = 8,
        SnakeKnife = 9, Up = 10, Bomb = 11, Fish = 12, Down = 13, Rainbow = 14, Chocolate = 15, Jelly = 16,
        SuitOnly = 17, Raspberry = 18, FrootLoop = 19,
    }

    public static readonly Vector2 lightHoleSize = new(200f, 200f);
    public static readonly Vector2 lightHoleComboSize = new(400f, 200f);

    public static readonly string[] tutorialTexts =
    [
        "",
        "Tap here to undo if you need to",
        "Pay coins or watch an ad to get more cards",
        "Tap on a card one digit higher\nor lower than the bottom card.",
        "Keep going!\nGet all the cards to win.",
        "Tap here if you can't get any cards.",
        "Lets you play any card on the board\nPerfect for extending a long streak",
        "Get cards continuously to get combos.\nIf each card has the same color, the reward is doubled!",
        "Play 2 cards to get this card!",
        "Tap on one of these cards to remove both",
        "After any action,\nthis card's number will go up.",
        "Get the bomb before it explodes!",
        "Get this card to release the fish!",
        "After any action,\nthis card's number will go down",
        "After geting 5 other cards,\nthe rainbow will unlock~Get this one to start",
        "Get this card quick!\nBefore the chocolate melts",
        "The jellyfish swims to another card\neach time you get an other card~Tap this card",
        "You get these cards if the bottom card has the same rank",
        "When you get this card, you'll get another combo point!",
        "Tap on the cereal loops to remove the bowl",
    ];

    // The overlay's scene objects.
    public GameObject? tutorial;
    public Transform? blackBgr;
    public Transform? holeHand;
    public Transform? hole1;
    public GameObject? hand;
    public SpriteRenderer? handImg;
    public Transform? hole2;
    public SpriteRenderer? hole2Image;
    public WorldText? text1, text2;
    public Transform? undoButton;
    public Transform? comboDot;
    public GameObject? dimTemplate;

    /// <summary>World units per overlay unit (the holes' sizes and the texts' moves are in overlay units).</summary>
    public float unit = LevelFlowScene.Scale;
    public Rect screen = new(-3f, -4f, 6f, 10f);
    public Vector2 hole1Size = lightHoleSize;
    public Vector2 hole2Size = new(170f, 170f);
    public const float DimAlpha = 0.8f, FadeTime = 0.5f;
    /// <summary>How far from the middle a text's centre may sit and still fit on the screen.</summary>
    public const float TextReach = 0.8f;

    /// <summary>The step being shown, and for a short while after it ended; None when none.</summary>
    public TutorialStep TutorialIndex { get; private set; }

    /// <summary>A step is up on the screen (from its start until it ends).</summary>
    public bool IsShowing { get; private set; }

    readonly List<SpriteRenderer> dims = [];
    readonly List<card> marked = [];
    int generation;
    float dimAlpha;

    static deck? Deck => deck.this_deck;
    static bool[]? Flags => DataManager.Data.Tutorials;

    static bool Done(TutorialStep step) => deck.TutorialFlag((int)step);

    static bool HardReplay => Deck is { } d && d.Hardness > 0;

    public bool IsHaveTutorial() => TutorialRules.IsHaveTutorial(Flags);

    /// <summary>The periodic check: the first due step whose trigger holds starts.</summary>
    public void TriggerTutorials()
    {
        var d = Deck;
        if (d == null || HardReplay || TutorialIndex != TutorialStep.None) return;
        // Evaluating how-to-play once slows the checks to one a second.
        if (!Done(TutorialStep.HowToPlay)) d.playScene?.SetTutorialHowToWinInterval();
        var pick = TutorialRules.Next(View(d), Done);
        if (pick != null) Begin(d, pick);
    }

    static TutorialView View(deck d)
    {
        var free = new List<TutorialCard>();
        for (int i = 0; i < d.cards_on_board.Count; i++)
        {
            var c = d.cards_on_board[i];
            if (c.GameObject.ActiveInHierarchy && c.This_card_is_free())
                free.Add(new TutorialCard(i, c.card_type_selected, c.padlock_model_selected, c.Transform.Position.X, true));
        }
        return new TutorialView(DataManager.Data.CurrentLevel, d.deck_card_left, free, d.CheckAllAvaibleMoves(d.selected_card));
    }

    void Begin(deck d, TutorialPick pick)
    {
        StartStep(pick.Step);
        switch (pick.Form)
        {
            case TutorialForm.PileMove:
                var first = Leftmost(d, pick.First);
                if (first == null) break;
                Mark(first);
                PutHole1(first.Transform.Position);
                PutHole2(d.target_new_card?.Transform.Position, true);
                TextAt(text1, first.Transform.Position.Y, 0, -80);
                FadeBackground(withHand: true);
                break;
            case TutorialForm.Stock:
                PutHole1(d.Transform.Position);
                PutHole2(null, false);
                TextAt(text1, d.Transform.Position.Y, 0, 80);
                FadeBackground(withHand: true);
                break;
            case TutorialForm.WildPile:
                d.ShowWildCard(() =>
                {
                    if (!IsShowing || TutorialIndex != TutorialStep.Wild || d.wildCardObj == null) return;
                    var p = d.wildCardObj.Transform.Position;
                    PutHole1(p);
                    PutHole2(null, false);
                    TextAt(text1, p.Y, 0, 80);
                    FadeBackground(withHand: true);
                    LayoutDim();
                    PlaceTexts();
                });
                break;
            case TutorialForm.Combo:
                hole1Size = lightHoleComboSize;
                hand?.SetActive(false);
                var dot = comboDot?.Position ?? Vector3.Zero;
                PutHole1(dot);
                PutHole2(null, false);
                TextAt(text1, dot.Y, 0, 80);
                FadeBackground(withHand: false);
                break;
            case TutorialForm.FormA:
                if (pick.KeepHole2)
                {
                    // The raspberry's second combo dot: the track in the second hole.
                    hole2Size = lightHoleComboSize;
                    PutHole2((comboDot?.Position ?? Vector3.Zero) + new Vector3(0, -10 * unit, 0), true);
                }
                HighlightCardList(d, pick.First, pick.Second.Count > 0 ? pick.Second : null, pick.KeepHole2);
                break;
            case TutorialForm.FormB:
                HighlightHandOnSecond(d, pick.First, pick.Second);
                break;
            case TutorialForm.FormC:
                HighlightHandOnSecondWithTextBetween(d, pick.First, pick.Second);
                break;
        }
        LayoutDim();
        PlaceTexts();
    }

    void StartStep(TutorialStep step)
    {
        generation++;
        TutorialIndex = step;
        IsShowing = true;
        var (a, b) = TutorialRules.Split(tutorialTexts[(int)step]);
        if (text1 != null)
        {
            text1.Text = a;
            text1.GameObject.SetActive(true);
        }
        if (text2 != null)
        {
            text2.Text = b ?? "";
            text2.GameObject.SetActive(b != null);
        }
        // The hand is each form's to show or hide; the undo and more-cards steps keep what the last step left.
    }

    /// <summary>The undo step, when the undo button has slid in.</summary>
    public void TriggerUndo()
    {
        if (HardReplay || TutorialIndex != TutorialStep.None || undoButton == null) return;
        StartStep(TutorialStep.Undo);
        PutHole2(null, false);
        FadeBackground(withHand: false);
        PutHole1(undoButton.Position);
        if (text1 != null)
        {
            // On the button's own point, kept far enough in for the line to fit on the screen.
            var p = undoButton.Position + new Vector3(0, 80 * unit, 0);
            text1.Transform.Position = new Vector3(Math.Clamp(p.X, -TextReach, TextReach), p.Y, text1.Transform.Position.Z);
        }
        LayoutDim();
        PlaceTexts();
    }

    /// <summary>The more-cards step, when an out-of-cards panel has slid in.</summary>
    public void TriggerMoreCard(GameObject? highlight1, GameObject? highlight2)
    {
        if (HardReplay) return;
        StartStep(TutorialStep.MoreCard);
        PutHole2(highlight2?.Transform.Position, highlight2 != null);
        FadeBackground(withHand: false);
        var p = highlight1?.Transform.Position ?? Vector3.Zero;
        PutHole1(p);
        TextAt(text1, p.Y, 0, 100);
        LayoutDim();
        PlaceTexts();
    }

    /// <summary>Ends the current step: the overlay goes, its flag is set; it still counts as current a moment longer.</summary>
    public void EndTutorial()
    {
        if (TutorialIndex == TutorialStep.None) return;
        tutorial?.SetActive(false);
        hole1Size = lightHoleSize;
        IsShowing = false;
        var step = TutorialIndex;
        if (step != TutorialStep.HowToWin && step != TutorialStep.FlipDeck && Flags is { } flags && (int)step < flags.Length && !flags[(int)step])
        {
            flags[(int)step] = true;
            // A step seen is kept at once: a killed app shows it no second time.
            DataManager.SaveProgress();
        }
        int mine = generation;
        float wait = DataManager.Data.CurrentLevel == 1 ? 0.2f : 1f;
        this.After(wait, () =>
        {
            if (generation == mine) TutorialIndex = TutorialStep.None;
        });
    }

    protected override void Update()
    {
        if (!IsShowing) return;
        var d = Deck;
        if (d == null) return;
        if ((TutorialIndex is TutorialStep.Undo or TutorialStep.Combo && Input.PointerHeld) || d.game_end || TargetGone(d))
            d.EndTutorial();
    }

    // A step whose target went away (taken, killed, covered, hidden) ends rather than leave no tap to end it.
    bool TargetGone(deck d) => TutorialIndex switch
    {
        TutorialStep.FlipDeck => d.deck_card_left < 2,
        TutorialStep.Wild => d.wildCardObj == null || !d.wildCardObj.ActiveInHierarchy,
        TutorialStep.MoreCard => !d.AnyOutOfCardsPanelShown,
        TutorialStep.Undo or TutorialStep.Combo or TutorialStep.None => false,
        _ => marked.Count > 0 && !marked.Any(c => c.IsAlive() && c.isTutorialHighlight && c.GameObject.ActiveInHierarchy && c.This_card_is_free()),
    };

    // Placement.

    static card? Leftmost(deck d, IReadOnlyList<int> cards)
    {
        int? i = TutorialRules.Leftmost(cards, k => d.cards_on_board[k].Transform.Position.X);
        return i is { } k ? d.cards_on_board[k] : null;
    }

    void Mark(card c)
    {
        c.isTutorialHighlight = true;
        marked.Clear();
        marked.Add(c);
    }

    void PutHole1(Vector3 at)
    {
        if (holeHand != null) holeHand.Position = at with { Z = holeHand.Position.Z };
        if (hole1 != null) hole1.LocalScale = Frame(hole1Size);
    }

    void PutHole2(Vector3? at, bool on)
    {
        if (hole2 != null && at is { } p) hole2.Position = p with { Z = hole2.Position.Z };
        if (hole2 != null) hole2.LocalScale = Frame(hole2Size);
        if (hole2Image != null) hole2Image.Enabled = on;
    }

    // The hole frames are pictures one world unit square.
    Vector3 Frame(Vector2 size) => new(size.X * unit, size.Y * unit, 1f);

    /// <summary>A text at the screen's middle at a target's height, moved by (dx, dy) overlay units.</summary>
    void TextAt(WorldText? text, float y, float dx, float dy)
    {
        if (text == null) return;
        var p = text.Transform.Position;
        text.Transform.Position = new Vector3(dx * unit, y + dy * unit, p.Z);
    }

    /// <summary>Form A: the leftmost card marked with the hand on it; with a second list its leftmost is marked too and
    /// shown in the second hole, without the hand.</summary>
    void HighlightCardList(deck d, IReadOnlyList<int> cards, IReadOnlyList<int>? secondCards, bool keepHole2)
    {
        var first = Leftmost(d, cards);
        if (first == null) return;
        Mark(first);
        PutHole1(first.Transform.Position);
        var second = secondCards == null ? null : Leftmost(d, secondCards);
        if (second == null)
        {
            TextAt(text1, first.Transform.Position.Y, 0, -80);
            if (!keepHole2) PutHole2(null, false);
            FadeBackground(withHand: true);
            return;
        }
        second.isTutorialHighlight = true;
        marked.Add(second);
        hand?.SetActive(false);
        PutHole2(second.Transform.Position, true);
        TextAt(text1, MathF.Min(first.Transform.Position.Y, second.Transform.Position.Y), 0, -80);
        FadeBackground(withHand: false);
    }

    /// <summary>Form B: the card to take marked with the hand and the second text; the obstacle in the second hole
    /// with the first text.</summary>
    void HighlightHandOnSecond(deck d, IReadOnlyList<int> cards, IReadOnlyList<int> secondCards)
    {
        var take = Leftmost(d, secondCards);
        var obstacle = Leftmost(d, cards);
        if (take == null || obstacle == null) return;
        Mark(take);
        PutHole1(take.Transform.Position);
        TextAt(text2, take.Transform.Position.Y, 0, -80);
        PutHole2(obstacle.Transform.Position, true);
        TextAt(text1, obstacle.Transform.Position.Y, 150, -80);
        FadeBackground(withHand: true);
    }

    /// <summary>Form C: the card to take marked with the hand, the bowl in the second hole, the text halfway.</summary>
    void HighlightHandOnSecondWithTextBetween(deck d, IReadOnlyList<int> cards, IReadOnlyList<int> secondCards)
    {
        var take = Leftmost(d, secondCards);
        var bowl = Leftmost(d, cards);
        if (take == null || bowl == null) return;
        Mark(take);
        PutHole1(take.Transform.Position);
        PutHole2(bowl.Transform.Position, true);
        TextAt(text1, (bowl.Transform.Position.Y + take.Transform.Position.Y) * 0.5f, 0, 0);
        FadeBackground(withHand: true);
    }

    // The texts on the screen, clear of the holes, the stock and the pile, and of each other.

    /// <summary>How far the texts keep from the screen's edges.</summary>
    public const float TextMargin = 0.05f;
    /// <summary>The least space between a text and what it keeps clear of.</summary>
    public const float TextGap = 0.03f;
    readonly Dictionary<WorldText, float> fullTextSize = [];

    /// <summary>Moves each shown text, from where its step put it, up or down to the nearest height where it lies
    /// on the screen and over nothing to keep clear; a line too long for the screen is drawn smaller.</summary>
    public void PlaceTexts()
    {
        var screenRect = VisibleScreen();
        var keepClear = new List<Rect>();
        if (holeHand != null && hole1 != null) keepClear.Add(Centred(holeHand.Position, hole1Size));
        if (hole2 != null && hole2Image is { Enabled: true }) keepClear.Add(Centred(hole2.Position, hole2Size));
        if (Deck is { } d)
        {
            if (d.GetComponent<BoxCollider2D>() is { } stock) keepClear.Add(Centred(d.Transform.Position, stock.Size, 1f));
            if (d.target_new_card != null) keepClear.Add(Centred(d.target_new_card.Transform.Position, BoardLayout.CardSize, 1f));
        }
        foreach (var t in new[] { text1, text2 })
        {
            if (t == null || !t.GameObject.ActiveSelf || t.Text.Length == 0) continue;
            if (!fullTextSize.TryGetValue(t, out float full)) fullTextSize[t] = full = t.FontSize;
            float scale = t.Transform.LossyScale.X;
            t.FontSize = full;
            var size = Assets.Device.MeasureText(t.Text, full) * scale;
            float room = screenRect.Width - 2 * TextGap;
            if (size.X > room && size.X > 0f)
            {
                t.FontSize = full * room / size.X;
                size = Assets.Device.MeasureText(t.Text, t.FontSize) * scale;
            }
            var p = t.Transform.Position;
            var at = TutorialRules.PlaceText(screenRect, new Vector2(p.X, p.Y), size + new Vector2(2 * TextGap), keepClear);
            t.Transform.Position = new Vector3(at, p.Z);
            keepClear.Add(new Rect(at.X - size.X / 2f, at.Y - size.Y / 2f, size.X, size.Y));
        }
    }

    // What the main camera shows, less the margin.
    static Rect VisibleScreen()
    {
        var cam = Camera.Main;
        var lo = cam?.ScreenToWorldPoint(Vector2.Zero) ?? new Vector3(-BoardLayout.ScreenWidth / 2f, BoardLayout.CameraCentre.Y - BoardLayout.CameraHalfHeight, 0);
        var hi = cam?.ScreenToWorldPoint(new Vector2(Screen.Width, Screen.Height)) ??
                 new Vector3(BoardLayout.ScreenWidth / 2f, BoardLayout.CameraCentre.Y + BoardLayout.CameraHalfHeight, 0);
        float m = TextMargin - TextGap;
        return new Rect(lo.X + m, lo.Y + m, hi.X - lo.X - 2 * m, hi.Y - lo.Y - 2 * m);
    }

    // The dim with its holes, and the fades.

    /// <summary>Covers the screen with dim strips around the shown holes.</summary>
    public void LayoutDim()
    {
        var holes = new List<Rect>();
        if (holeHand != null && hole1 != null) holes.Add(Centred(holeHand.Position, hole1Size));
        if (hole2 != null && hole2Image is { Enabled: true }) holes.Add(Centred(hole2.Position, hole2Size));
        var cells = TutorialRules.DimAround(screen, holes);
        while (dims.Count < cells.Count && dimTemplate != null && blackBgr != null)
        {
            var go = Instantiate(dimTemplate, blackBgr);
            go.SetActive(true);
            dims.Add(go.GetComponent<SpriteRenderer>()!);
        }
        for (int i = 0; i < dims.Count; i++)
        {
            var sr = dims[i];
            bool on = i < cells.Count;
            sr.GameObject.SetActive(on);
            if (!on) continue;
            var r = cells[i];
            // The dim picture is one world unit square.
            sr.Transform.Position = new Vector3(r.Center, sr.Transform.Position.Z);
            sr.Transform.LocalScale = new Vector3(r.Width, r.Height, 1f);
            sr.Color = sr.Color.WithAlpha(dimAlpha);
        }
    }

    Rect Centred(Vector3 at, Vector2 size) => Centred(at, size, unit);

    static Rect Centred(Vector3 at, Vector2 size, float unit)
    {
        float w = size.X * unit, h = size.Y * unit;
        return new Rect(at.X - w / 2f, at.Y - h / 2f, w, h);
    }

    float DimValue
    {
        get => dimAlpha;
        set
        {
            dimAlpha = value;
            foreach (var sr in dims) sr.Color = sr.Color.WithAlpha(value);
        }
    }

    /// <summary>The dim fades in to 80 %, then the texts; with the hand, the hand fades in too.</summary>
    void FadeBackground(bool withHand)
    {
        tutorial?.SetActive(true);
        DimValue = 0f;
        Tween.To(() => DimValue, v => DimValue = v, DimAlpha, FadeTime).SetEase(Ease.InOutSine).SetOwner(this);
        foreach (var t in new[] { text1, text2 })
        {
            if (t == null || !t.GameObject.ActiveSelf) continue;
            t.Color = t.Color.WithAlpha(0f);
            new Sequence().SetOwner(this).AppendInterval(FadeTime).Append(Tween.Fade(t, 1f, FadeTime).SetEase(Ease.InOutSine));
        }
        if (!withHand || hand == null || handImg == null) return;
        hand.SetActive(true);
        handImg.Color = handImg.Color.WithAlpha(0f);
        Tween.Fade(handImg, 1f, FadeTime).SetEase(Ease.InOutSine).SetOwner(this);
    }
}
