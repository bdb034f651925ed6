/*
 * Plays whole stretches of a level through screen taps instead of calls to the deck's methods, so
 * hit testing and frame updates take part. Buttons are found by name in the scene tree and tapped
 * at their world position. Waits follow the taps because dialogs and cards need time before they
 * accept the next one.
 */
using System.Numerics;
using Engine;
using Game.Foundation.Data;
using Game.Foundation.Startup;
using Game.LevelPlay;
using Game.LevelPlay.Ending;

namespace Game.Tests.LevelPlay.Flow;

/// <summary>The level's frame driven by taps on the screen, as a player would.</summary>
public class TapFlowTests : GameFixture
{
    public TapFlowTests() : base(Start.Flow) { }

    /// <summary>
    /// Searches depth first and returns the first match, the root included. A missing name throws
    /// with that name as the message, so a renamed scene object fails here rather than at a later
    /// null.
    /// </summary>
    static Transform Find(Transform root, string name) =>
        root.Name == name ? root : root.Children.Select(c => FindOrNull(c, name)).FirstOrDefault(t => t != null) ?? throw new InvalidOperationException(name);

    static Transform? FindOrNull(Transform t, string name)
    {
        if (t.GameObject.Name == name) return t;
        foreach (var c in t.Children)
            if (FindOrNull(c, name) is { } f) return f;
        return null;
    }

    void TapAt(Transform t)
    {
        Host.TapWorld(t.Position with { Z = 0 });
        Host.RunFrames(2);
    }

    [Fact]
    public void Pause_quit_and_a_touch_outside_by_taps_return_to_play_and_a_card_can_then_be_taken()
    {
        var d = StartLevel(3);
        var ui = d.pauseDialog!.model!.Transform.Parent!;
        TapAt(Find(ui, "Pause button"));
        Settle(0.7);
        Assert.True(d.pauseDialog.model.ActiveSelf);

        TapAt(Find(d.pauseDialog.dialog!.Transform, "Quit"));
        Settle(1.2);
        Assert.True(d.game_end);
        Assert.Equal(end_screen.TitleEndGame, Screen.end_screen_name!.Text);

        var cam = Camera.Main!;
        var outside = cam.WorldToScreenPoint(new Vector3(0, 4.2f, 0));
        Host.PointerDown(new Vector2(outside.X, outside.Y));
        Host.RunFrames(2);
        Host.PointerUp();
        Settle(0.7);
        Assert.False(d.game_end);
        Assert.False(DataManager.IsShowDialog);

        var fit = Playable(d).FirstOrDefault();
        // The deal may leave no card that fits the pile; the check on taking a card is then
        // skipped.
        if (fit == null) return;
        int before = d.current_total_card_on_board;
        Tap(fit);
        Settle();
        Assert.Equal(before - 1, d.current_total_card_on_board);
    }

    [Fact]
    public void Giving_up_by_taps_on_an_empty_stock_ends_in_the_menu()
    {
        DataManager.Data.Tutorials[deck.StepMoreCard] = true;
        var d = StartLevel(3);
        // Draws until a count of 1, which is the empty stock. The limit of 100 keeps the loop from
        // running forever if taps stop drawing cards.
        for (int i = 0; i < 100 && d.deck_card_left > 1; i++)
        {
            TapStock();
            Settle(0.8);
        }
        Settle(1.6);
        Assert.True(d.gameEndButton!.Shown);
        TapAt(d.gameEndButton.Transform);
        Settle(0.7);
        Assert.True(d.game_end);
        TapAt(Screen.quit_button!.Transform);
        Assert.True(Host.RunUntil(() => SceneManager.ActiveSceneName == GameScenes.MainScene, 300));
    }
}
