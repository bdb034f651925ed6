/*
 * Plays levels in the real scenes and then checks the state of what is drawn there: transparency,
 * world positions and text outlines, not pixels. Each test starts a level through the fixture,
 * brings the screen into the state in question, waits for it to settle and only then reads the
 * engine objects. The tolerances are in world units, except for the captions, which are measured
 * in their button's local units.
 */
using Engine;
using Game.Foundation.Startup;
using Game.Foundation.Ui;
using Game.LevelPlay;

namespace Game.Tests.Flow;

/// <summary>What the player sees on the level and menu screens: nothing left behind, captions that read.</summary>
public class ScreenFaultTests : GameFixture
{
    public ScreenFaultTests() : base(Start.Flow | Start.Scenes) { }

    [Fact]
    public void A_cleared_level_leaves_no_dark_square_where_the_pile_was()
    {
        var d = StartLevel(1);
        // Clears the board by hand instead of playing it: the cards are hidden and both counters
        // zeroed before the remaining cards are counted, so that the count finds nothing left.
        foreach (var c in d.cards_on_board) c.GameObject.SetActive(false);
        d.current_total_card_on_board = 0;
        d.current_total_padlock_hp_on_board = 0;
        d.Check_how_many_card_remain_on_board();
        d.Show_end_screen(true);
        Assert.True(Host.RunUntil(() => Screen.modelPanel!.ActiveInHierarchy, 900), "the end panel never opened");
        Settle(1.2);

        // The pile may vanish either by being disabled or by fading out. The slot and the shadow
        // are judged by their alpha alone, so disabling them without a fade would fail here.
        var pile = d.target_new_card!;
        var left = EngineObject.FindAll<SpriteRenderer>(true).Single(r => r.GameObject.Name == "Pile slot");
        var shadow = pile.Transform.Find("Shadow")!.GetComponent<SpriteRenderer>()!;
        Assert.False(pile.Enabled && pile.Color.A > 0.01f);
        Assert.True(left.Color.A < 0.01f, $"the pile's slot still shows (alpha {left.Color.A})");
        Assert.True(shadow.Color.A < 0.01f, $"the pile's shadow still shows (alpha {shadow.Color.A})");
    }

    // Bottom and top of a box collider in world units.
    static (float Bottom, float Top) Span(BoxCollider2D box)
    {
        // The two edges go through the transform, so scale and parents count. A mirrored box swaps
        // them, hence the Min and Max: edges at 2 and -1 still give bottom -1 and top 2.
        var t = box.Transform;
        float a = t.TransformPoint(new System.Numerics.Vector3(0, box.Offset.Y - box.Size.Y / 2, 0)).Y;
        float b = t.TransformPoint(new System.Numerics.Vector3(0, box.Offset.Y + box.Size.Y / 2, 0)).Y;
        return (Math.Min(a, b), Math.Max(a, b));
    }

    [Fact]
    public void The_shown_undo_button_keeps_clear_of_the_give_up_bar_and_the_stock()
    {
        var d = StartLevel(5);
        TapStock();
        Settle();
        Assert.True(d.isShowUndoButton, "no undo after a draw");
        d.gameEndButton!.Show_me();
        Settle();

        var undo = Span(d.undo_button!);
        var giveUp = Span(d.gameEndButton.GetComponent<BoxCollider2D>()!);
        // The stock's lower edge is taken as 0.33 below the deck's position, not read from a
        // collider, so a change to the stock's size needs a new number here.
        float stockBottom = d.Transform.Position.Y - 0.33f;
        Assert.True(undo.Bottom - giveUp.Top >= 0.06f, $"undo {undo} crowds the give-up bar {giveUp}");
        Assert.True(stockBottom - undo.Top >= 0.03f, $"undo {undo} runs into the stock (bottom {stockBottom:F2})");
    }

    [Fact]
    public void Button_captions_are_centred_and_rimmed()
    {
        StartLevel(1);

        var buttons = EngineObject.FindAll<MenuButton>(true).Where(b => b.Caption != null).ToList();
        Assert.NotEmpty(buttons);
        foreach (var b in buttons)
        {
            var lines = b.GetComponentsInChildren<WorldText>(true)
                .Where(t => t.Transform.Parent == b.Transform && t.Color.R > 0.9f && t.Color.G > 0.9f && t.Color.B > 0.9f).ToList();
            // Averaging lets a caption have several lines: lines at 10 and -10 average 0 and pass.
            // Average throws on an empty list, so a captioned button without a near-white text
            // directly under it fails too.
            float middle = lines.Average(t => t.Transform.LocalPosition.Y);
            Assert.True(Math.Abs(middle) <= 6f, $"{b.Name}: its text lines sit at {middle:F0} from the middle");
            foreach (var t in lines) Assert.True(t.OutlineWidth > 0f, $"{b.Name}: white \"{t.Text}\" has no dark rim");
        }
    }
}
