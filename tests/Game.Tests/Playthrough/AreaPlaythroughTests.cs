/*
 * Plays level scenes through taps at world positions, so that hit testing, board layout and card
 * rules are exercised together. The two playing classes repeat one cycle: find a card that can be
 * taken, tap a point where it is the card hit, or else draw from the stock, then settle before
 * reading the board again. One of them accepts a win or a loss, the other must win. The class
 * between them plays nothing and compares, on a freshly dealt board, which overlapping card is
 * drawn on top with which one a tap hits.
 */
using Engine;
using Game.Foundation.Data;
using Game.LevelPlay;
using Game.LevelPlay.Boards;
using Game.LevelPlay.Rules;

namespace Game.Tests.Playthrough;

/// <summary>A level of every area dealt and played through taps until it is won or the stock runs out.</summary>
public sealed class AreaPlaythroughTests : GameFixture
{
    public AreaPlaythroughTests() : base(Start.Flow) { }

    [Theory]
    [InlineData(5)]
    [InlineData(12)]
    [InlineData(25)]
    [InlineData(30)]
    [InlineData(63)]
    [InlineData(85)]
    [InlineData(100)]
    [InlineData(120)]
    [InlineData(140)]
    [InlineData(160)]
    [InlineData(190)]
    public void A_level_deals_and_plays_to_its_end_without_errors(int level)
    {
        DataManager.Data.Golds = 100_000;
        var d = StartLevel(level);
        Assert.Equal(LevelBoards.SceneName(LevelBoards.AreaOfLevel(level)), SceneManager.ActiveSceneName);
        Assert.True(d.cards_on_board.Count > 0);
        int takes = 0, draws = 0;
        // The step limit keeps a stalled level from looping for ever; the asserts after the loop
        // then tell a stall from a proper end.
        for (int step = 0; step < 300 && !d.game_end; step++)
        {
            var playable = Playable(d);
            if (playable.Count > 0)
            {
                // Takes the first playable card with no strategy, so running out of cards is an
                // accepted result here.
                var target = playable[0];
                var at = VisiblePoint(target);
                Assert.True(at.HasValue, $"card {target.GameObject.Name} is free but hidden under others");
                Host.TapWorld(new System.Numerics.Vector3(at!.Value, 0));
                takes++;
            }
            else if (d.deck_card_left > 1)
            {
                // Draws while more than one card is left; a count of 1 is treated as an empty
                // stock here and in the checks below.
                TapStock();
                draws++;
            }
            else break;
            Settle();
        }
        Assert.True(takes > 0, "no card could be taken");
        Assert.True(d.game_end || d.deck_card_left <= 1, "the level stalled with cards in the stock");
        if (!d.game_end)
        {
            // Out of cards: the give-up ends the level with the prompt.
            Host.RunSeconds(1);
            var giveUp = d.gameEndButton!;
            Assert.True(giveUp.GameObject.ActiveInHierarchy, "no give-up offered on an empty stock");
            Host.TapWorld(giveUp.Transform.Position with { Z = 0 });
            Host.RunSeconds(2);
            Assert.True(d.game_end);
        }
        Host.RunSeconds(6);
        Assert.True(Screen.GameObject.ActiveInHierarchy, "no end screen");
        Assert.Empty(Errors);
    }

    /// <summary>A point of the card where a tap reaches it (not under a nearer card), scanning its face.</summary>
    internal static System.Numerics.Vector2? VisiblePoint(card c)
    {
        var size = BoardLayout.CardSize;
        // Scans rows from the card's middle outwards, trying above and below in turn. For example,
        // fy 0.3 with sy -1 is a point 0.15 of the card's height below the centre.
        for (float fy = 0f; fy <= 0.9f; fy += 0.15f)
        for (float fx = -0.45f; fx <= 0.45f; fx += 0.15f)
        foreach (float sy in new[] { 1f, -1f })
        {
            // Goes through the card's transform, so the sample stays on the face of a turned or
            // scaled card.
            var w = c.Transform.TransformPoint(new System.Numerics.Vector3(fx * size.X, sy * fy / 2f * size.Y, 0));
            var p = new System.Numerics.Vector2(w.X, w.Y);
            if (Physics2D.OverlapPoint(p)?.GameObject == c.GameObject) return p;
        }
        // No sampled point reached the card. A visible strip narrower than the sampling step can
        // also end here.
        return null;
    }
}

/// <summary>Where two cards of one layer overlap, a tap reaches the card that is drawn on top.</summary>
public sealed class OverlapTapTests : GameFixture
{
    public OverlapTapTests() : base(Start.Flow) { }

    [Theory]
    [InlineData(2)]
    [InlineData(28)]
    [InlineData(140)]
    public void A_tap_on_an_overlap_reaches_the_card_drawn_on_top(int level)
    {
        var d = StartLevel(level);
        Host.RunSeconds(1);
        var items = Host.LastFrame!.Items;
        // Finds the card's place in the last frame's draw list by depth and position, M31 and M32
        // being the matrix's translation. The last match is kept, as later items are drawn over
        // earlier ones; -1 means no sprite matched.
        int DrawIndex(card c)
        {
            var p = c.Transform.Position;
            int found = -1;
            for (int i = 0; i < items.Count; i++)
            {
                var m = items[i].Transform;
                if (items[i].Kind == DrawKind.Sprite && items[i].Depth == p.Z && MathF.Abs(m.M31 - p.X) < 1e-3f && MathF.Abs(m.M32 - p.Y) < 1e-3f)
                    found = i;
            }
            return found;
        }
        var cards = d.cards_on_board.Where(c => c.GameObject.ActiveSelf).ToList();
        int pairs = 0;
        foreach (var a in cards)
        foreach (var b in cards)
        {
            var pa = a.Transform.Position;
            var pb = b.Transform.Position;
            // Skips a card paired with itself and cards of different layers. Each overlap is met
            // twice, as (a, b) and (b, a), which does not matter because the count need only be
            // above zero.
            if (a == b || MathF.Abs(pa.Z - pb.Z) >= FreeTest.SameZ) continue;
            // Keeps the midpoint well inside both cards: at 0.8 of a width apart it lies 0.4 from
            // each centre, short of the edge at 0.5.
            if (MathF.Abs(pa.X - pb.X) > BoardLayout.CardSize.X * 0.8f || MathF.Abs(pa.Y - pb.Y) > BoardLayout.CardSize.Y * 0.8f) continue;
            var mid = new System.Numerics.Vector2((pa.X + pb.X) / 2, (pa.Y + pb.Y) / 2);
            var hit = Physics2D.OverlapPoint(mid)?.GameObject;
            // A third card, or nothing, is hit at the midpoint, so this pair says nothing about
            // its own order.
            if (hit != a.GameObject && hit != b.GameObject) continue;
            int ia = DrawIndex(a), ib = DrawIndex(b);
            Assert.True(ia >= 0 && ib >= 0, "card not drawn");
            var top = ia > ib ? a : b;
            Assert.Equal(top.GameObject.Name, hit!.Name);
            pairs++;
        }
        Assert.True(pairs > 0, "no overlapping cards of one layer on this board");
    }
}

/// <summary>Levels with each kind of special card can be won through taps under the real obstacle rules, with
/// the out-of-cards panel's five more cards when the stock runs dry.</summary>
public sealed class WinnableLevelsTests : GameFixture
{
    public WinnableLevelsTests() : base(Start.Flow) { }

    [Theory]
    [InlineData(7)]   // webs
    [InlineData(11)]  // knife and snake
    [InlineData(19)]  // bomb
    [InlineData(33)]  // rainbow
    [InlineData(44)]  // jelly
    [InlineData(50)]  // suit-only
    [InlineData(63)]  // cereal loops and a bowl
    [InlineData(100)] // a jelly beside a bowl
    [InlineData(140)]
    [InlineData(190)]
    public void A_level_with_special_cards_can_be_won_through_taps(int level)
    {
        DataManager.Data.Golds = 10_000_000;
        var d = StartLevel(level);
        for (int step = 0; step < 1500 && !d.game_end; step++)
        {
            // Being free is not enough: the rule must also give an outcome that a tap can use. The
            // query is lazy, so scanning stops at the first such card with a reachable point.
            var playable = d.cards_on_board.Where(c => c.This_card_is_free() &&
                TakeRule.Decide(c.AsTapCard(), d.selected_card.Value, d.QueryFor(c)) is TapOutcome.Take or TapOutcome.SpendOnWeb or TapOutcome.KillPartner)
                .Select(c => AreaPlaythroughTests.VisiblePoint(c)).FirstOrDefault(p => p.HasValue);
            if (playable is { } at) Host.TapWorld(new System.Numerics.Vector3(at, 0));
            else if (d.deck_card_left > 1) TapStock();
            else
            {
                // Gives the more-cards panel a second to appear. Tapping its button adds cards,
                // and the loop carries on.
                Host.RunSeconds(1);
                Assert.True(d.freeFiveCardButton!.GameObject.ActiveInHierarchy, "no more-cards panel with an empty stock");
                Host.TapWorld(d.freeFiveCardButton.Transform.Position with { Z = 0 });
            }
            Settle();
        }
        var left = d.cards_on_board.Where(c => c.GameObject.ActiveSelf).Select(c => $"{c.card_type_selected}/{c.padlock_model_selected}");
        // Tests the win itself, since game_end also stops the loop on a loss and the step limit
        // may stop it with neither.
        Assert.True(d.player_win, $"not won; left {d.current_total_card_on_board}: {string.Join(" ", left)}");
        Assert.Empty(Errors);
    }
}
