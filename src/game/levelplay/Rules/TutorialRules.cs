using System.Numerics;
using Engine;
using static Game.LevelPlay.Tutorial.TutorialScript;

namespace Game.LevelPlay.Rules;

/// <summary>A board card as the tutorial's triggers see it (Index into the board's card list).</summary>
public readonly record struct TutorialCard(int Index, CardType Type, PadlockModel Padlock, float X, bool Free);

/// <summary>What the periodic check reads of the level: the board's free shown cards, the pile card's moves.</summary>
public sealed record TutorialView(int Level, int DeckCardLeft, IReadOnlyList<TutorialCard> Free, IReadOnlyList<int> Moves);

/// <summary>How a step highlights: one card (with the pile), the stock, the wild pile, the combo track, or a
/// form over two lists of cards.</summary>
public enum TutorialForm { PileMove, Stock, WildPile, Combo, FormA, FormB, FormC }

/// <summary>A step that starts, with the cards (board indices) of its first and second list.</summary>
public sealed record TutorialPick(TutorialStep Step, TutorialForm Form, IReadOnlyList<int> First, IReadOnlyList<int> Second,
    bool KeepHole2 = false);

/// <summary>The tutorial's rules: which step is due, the texts, the leftmost card, and the dim around the holes.</summary>
public static class TutorialRules
{
    /// <summary>A step is still due when any flag from how-to-play on is not set (undo and more cards not counted).</summary>
    public static bool IsHaveTutorial(bool[]? flags)
    {
        if (flags == null) return false;
        for (int i = (int)TutorialStep.HowToPlay; i < flags.Length; i++)
            if (!flags[i]) return true;
        return false;
    }

    /// <summary>The first part of a step's text and the second (after "~"), or none.</summary>
    public static (string First, string? Second) Split(string text)
    {
        int i = text.IndexOf('~');
        return i < 0 ? (text, null) : (text[..i], text[(i + 1)..]);
    }

    /// <summary>The card with the smallest x; on a tie the earlier one stays.</summary>
    public static int? Leftmost(IReadOnlyList<int>? cards, Func<int, float> x)
    {
        if (cards == null || cards.Count == 0) return null;
        int best = cards[0];
        foreach (var c in cards)
            if (x(c) < x(best)) best = c;
        return best;
    }

    /// <summary>The first step, from how-to-play on, whose flag is not set and whose trigger holds.</summary>
    public static TutorialPick? Next(TutorialView v, Func<TutorialStep, bool> done)
    {
        for (var step = TutorialStep.HowToPlay; step <= TutorialStep.FrootLoop; step++)
        {
            if (done(step)) continue;
            var pick = Trigger(step, v, done);
            if (pick != null) return pick;
        }
        return null;
    }

    static TutorialPick? Trigger(TutorialStep step, TutorialView v, Func<TutorialStep, bool> done)
    {
        bool hasMove = v.Moves.Count > 0;
        List<int> With(PadlockModel p) => v.Free.Where(c => c.Padlock == p).Select(c => c.Index).ToList();
        List<int> OfType(CardType t) => v.Free.Where(c => c.Type == t).Select(c => c.Index).ToList();
        TutorialPick? A(List<int> cards, List<int>? second = null, bool keep = false) =>
            cards.Count > 0 ? new(step, TutorialForm.FormA, cards, second ?? [], keep) : null;
        TutorialPick? B(List<int> cards) => cards.Count > 0 && hasMove ? new(step, TutorialForm.FormB, cards, [.. v.Moves]) : null;
        switch (step)
        {
            case TutorialStep.HowToPlay:
                return hasMove ? new(step, TutorialForm.PileMove, [.. v.Moves], []) : null;
            case TutorialStep.HowToWin:
                return done(TutorialStep.HowToPlay) && hasMove ? new(step, TutorialForm.PileMove, [.. v.Moves], []) : null;
            case TutorialStep.FlipDeck:
                return v.DeckCardLeft >= 2 && !hasMove ? new(step, TutorialForm.Stock, [], []) : null;
            case TutorialStep.Wild:
                return v.Level >= 6 && done(TutorialStep.FlipDeck) && !hasMove ? new(step, TutorialForm.WildPile, [], []) : null;
            case TutorialStep.Combo:
                return v.Level == 3 ? new(step, TutorialForm.Combo, [], []) : null;
            case TutorialStep.Web: return A(With(PadlockModel.web));
            case TutorialStep.SnakeKnife:
                var knives = OfType(CardType.KnifeCard);
                var snakes = OfType(CardType.SnakeCard);
                return knives.Count > 0 && snakes.Count > 0 ? A(knives, snakes) : null;
            case TutorialStep.Up: return A(With(PadlockModel.up));
            case TutorialStep.Bomb: return A(With(PadlockModel.bomb));
            case TutorialStep.Fish: return A(With(PadlockModel.fish));
            case TutorialStep.Down: return A(With(PadlockModel.down));
            case TutorialStep.Rainbow: return B(With(PadlockModel.rainbow));
            case TutorialStep.Chocolate: return A(With(PadlockModel.chocolate));
            case TutorialStep.Jelly: return B(With(PadlockModel.jelly));
            case TutorialStep.SuitOnly:
                var suitOnly = v.Moves.Where(i => v.Free.Any(c => c.Index == i && c.Type == CardType.SuitOnlyCard)).ToList();
                return A(suitOnly);
            case TutorialStep.Raspberry: return A(With(PadlockModel.raspberry), keep: true);
            case TutorialStep.FrootLoop:
                var bowls = OfType(CardType.FrootBowl);
                return bowls.Count > 0 && hasMove ? new(step, TutorialForm.FormC, [bowls[0]], [v.Moves[0]]) : null;
        }
        return null;
    }

    /// <summary>Where a text of a size goes: on the screen, nearest the wanted centre (moved up or down only), clear of
    /// the rectangles to keep clear; the wanted centre kept on the screen when no height is clear.</summary>
    public static Vector2 PlaceText(Rect screen, Vector2 want, Vector2 size, IReadOnlyList<Rect> keepClear, float step = 0.02f)
    {
        float hx = size.X / 2f, hy = size.Y / 2f;
        float x = size.X >= screen.Width ? screen.Center.X : Math.Clamp(want.X, screen.X + hx, screen.XMax - hx);
        float lo = screen.Y + hy, hi = screen.YMax - hy;
        float y0 = lo <= hi ? Math.Clamp(want.Y, lo, hi) : screen.Center.Y;
        bool Clear(float y)
        {
            if (y < lo - 1e-4f || y > hi + 1e-4f) return false;
            var box = new Rect(x - hx, y - hy, size.X, size.Y);
            return !keepClear.Any(r => Overlap(r, box));
        }
        for (int k = 0; k * step <= screen.Height; k++)
        {
            if (Clear(y0 + k * step)) return new Vector2(x, y0 + k * step);
            if (Clear(y0 - k * step)) return new Vector2(x, y0 - k * step);
        }
        return new Vector2(x, y0);
    }

    public static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    /// <summary>Rectangles that cover the screen except the holes: the dim with its light holes.</summary>
    public static List<Rect> DimAround(Rect screen, IReadOnlyList<Rect> holes)
    {
        var xs = new SortedSet<float> { screen.X, screen.X + screen.Width };
        var ys = new SortedSet<float> { screen.Y, screen.Y + screen.Height };
        foreach (var h in holes)
        {
            xs.Add(Math.Clamp(h.X, screen.X, screen.X + screen.Width));
            xs.Add(Math.Clamp(h.X + h.Width, screen.X, screen.X + screen.Width));
            ys.Add(Math.Clamp(h.Y, screen.Y, screen.Y + screen.Height));
            ys.Add(Math.Clamp(h.Y + h.Height, screen.Y, screen.Y + screen.Height));
        }
        var xa = xs.ToArray();
        var ya = ys.ToArray();
        var cells = new List<Rect>();
        for (int j = 0; j + 1 < ya.Length; j++)
        {
            // Cells of one row that touch are joined, so the dim is a few wide strips.
            float? start = null;
            for (int i = 0; i + 1 < xa.Length; i++)
            {
                var centre = new Vector2((xa[i] + xa[i + 1]) / 2f, (ya[j] + ya[j + 1]) / 2f);
                bool inHole = holes.Any(h => h.Contains(centre));
                if (!inHole && start == null) start = xa[i];
                if (inHole && start != null)
                {
                    cells.Add(new Rect(start.Value, ya[j], xa[i] - start.Value, ya[j + 1] - ya[j]));
                    start = null;
                }
            }
            if (start != null) cells.Add(new Rect(start.Value, ya[j], xa[^1] - start.Value, ya[j + 1] - ya[j]));
        }
        return cells;
    }
}
