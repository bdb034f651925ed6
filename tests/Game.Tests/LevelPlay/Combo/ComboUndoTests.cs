using Game.Foundation.Data;
using Game.LevelPlay;
using Game.LevelPlay.Boosters;
using Game.LevelPlay.Combo;
using Game.LevelPlay.Flow;
using Game.LevelPlay.Rules;

namespace Game.Tests.LevelPlay.Combo;

/// <summary>Undo takes off the combo track only the dots the undone move put there.</summary>
public class ComboUndoTests : GameFixture
{
    public ComboUndoTests() : base(Game.Tests.Start.Level) { }

    deck Begin(int level)
    {
        DataManager.Data.FreeUndo = 50;
        DataManager.Data.Golds = 1000;
        var d = StartLevel(level);
        Settle();
        Assert.True(d.combo!.isComboEnable);
        return d;
    }

    void Take(card c)
    {
        Tap(c);
        Settle();
    }

    void TapUndo(deck d)
    {
        Assert.True(FrameUntil(() => d.player_can_move && d.combo_is_idle && d.isShowUndoButton), "the board does not take an undo");
        Settle(0.6);
        int moves = d.last_Moves.Count;
        Tap(d.undo_button!);
        Assert.True(d.last_Moves.Count < moves, "the tap did not reach the undo button");
        Settle(3);
    }

    [Fact]
    public void Undoing_a_knife_and_snake_kill_keeps_the_dot_of_the_take_before_it()
    {
        // Level 11: the pile card takes a free card; a free knife and a free snake lie on the board.
        var d = Begin(11);
        Take(Playable(d)[0]);
        Assert.Equal(1, d.combo!.DotIndex);
        var knife = FreeCards(d).First(c => c.card_type_selected == CardType.KnifeCard);
        var snake = FreeCards(d).First(c => c.card_type_selected == CardType.SnakeCard);
        Take(knife);
        Assert.False(knife.GameObject.ActiveSelf || snake.GameObject.ActiveSelf);
        Assert.Equal(1, d.combo.DotIndex);

        TapUndo(d);
        Assert.True(knife.GameObject.ActiveSelf && snake.GameObject.ActiveSelf);
        Assert.Equal(1, d.combo.DotIndex);
        Assert.Equal(ComboScript.dotStatus.dotNone, d.combo.statusList[1]);
        Assert.NotEqual(ComboScript.dotStatus.dotNone, d.combo.statusList[0]);
    }

    [Fact]
    public void Undoing_a_take_that_freed_a_board_wild_card_takes_off_the_take_s_dot_only()
    {
        // Level 40: a first take, then a second that frees the board's wild card, which goes to the pile by itself.
        var d = Begin(40);
        var wild = d.cards_on_board.Single(c => c.card_type_selected == CardType.WildCard);
        Take(Playable(d).First(c => !wild.current_cards_over_me.Contains(c)));
        var freeing = Playable(d).Single(c => wild.current_cards_over_me.Contains(c));
        Take(freeing);
        Assert.True(FrameUntil(() => !wild.GameObject.ActiveSelf && d.player_can_move, 600), "the wild card was not taken");
        Settle();
        Assert.Equal(CardType.WildCard, d.current_deck_card.card_type_selected);
        Assert.Equal(2, d.combo!.DotIndex);

        // One press undoes the wild card's take and the take that freed it.
        TapUndo(d);
        Assert.True(wild.GameObject.ActiveSelf && freeing.GameObject.ActiveSelf);
        Assert.Equal(1, d.combo.DotIndex);
    }
}
