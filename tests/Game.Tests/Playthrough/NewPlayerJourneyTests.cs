/*
 * Plays a new player's first minutes as one continuous run: launcher, level 1, end screen, menu
 * and the paid start of level 2. World taps drive the game and the static deck and menu instances
 * are read to decide where to tap next and what to assert. The stages depend on one another, since
 * coins, stars and the current level carry over from the win to the menu, so an early failure
 * stops the rest.
 */
using Engine;
using Game.Foundation.Data;
using Game.Foundation.Dialog;
using Game.Foundation.Startup;
using Game.Foundation.Ui;
using Game.LevelPlay;
using Game.LevelPlay.Tutorial;
using Game.LevelPlay.Rules;
using Game.LevelPlay.Scene;
using Game.Metagame.MainMenu;

namespace Game.Tests.Playthrough;

/// <summary>A new player from an empty data folder: launcher, level 1 won through taps, the menu, the next level.</summary>
public sealed class NewPlayerJourneyTests : GameFixture
{
    [Fact]
    public void Launcher_level_one_win_menu_and_the_paid_start_of_level_two()
    {
        LevelScenes.Register();
        GameApp.Register();
        // A fixed seed, set before the launcher loads, keeps the random draws repeatable between
        // runs.
        GameRandom.InitState(5);
        SceneManager.LoadScene(GameScenes.Launcher);
        Frame();
        // The launcher must lead into a level without a tap; the wait gives up after 1800 frames
        // and the message below then tells how far it came.
        bool started = FrameUntil(() => deck.this_deck is { game_started: true, player_can_move: true }, 60 * 30);
        Assert.True(started, $"level 1 never started: scene {SceneManager.ActiveSceneName}, deck {(deck.this_deck == null ? "none" : $"started={deck.this_deck.game_started} move={deck.this_deck.player_can_move} end={deck.this_deck.game_end}")}, dialogs {DialogAction.NumDialogShown}, errors: {string.Join(" | ", Errors)}");
        Assert.Equal("area_1", SceneManager.ActiveSceneName);
        var d = deck.this_deck!;
        int startCoins = DataManager.Data.Golds;

        // A new player follows the tutorial: while a step shows, the card it points at, or the stock.
        var shown = new HashSet<TutorialScript.TutorialStep>();
        // The cap of 200 taps ends the loop if the level cannot be won; the win is asserted after
        // it.
        for (int step = 0; step < 200 && !d.game_end; step++)
        {
            var tutorial = d.tutorialScript!;
            // Steps are noted before the tap, because the tap may end the step.
            if (tutorial.IsShowing) shown.Add(d.IsTutorial());
            var marked = tutorial.IsShowing ? d.cards_on_board.FirstOrDefault(c => c.isTutorialHighlight && c.This_card_is_free()) : null;
            // With no marked card, the first free card that the rule lets the player take on the
            // current pile card is used.
            var take = marked ?? d.cards_on_board.FirstOrDefault(c => c.This_card_is_free() &&
                TakeRule.Decide(c.AsTapCard(), d.selected_card.Value, default) == TapOutcome.Take);
            // The stock is tapped when no card fits, and also during the FlipDeck step even if one
            // does, since that step asks for the stock.
            if (take != null && d.IsTutorial() != TutorialScript.TutorialStep.FlipDeck) Host.TapWorld(take.Transform.Position with { Z = 0 });
            else Host.TapWorld(d.Transform.Position);
            // Time for the card to travel and the board to update before the next choice is made.
            Seconds(1.6);
        }
        Assert.Contains(TutorialScript.TutorialStep.HowToPlay, shown);
        Assert.Contains(TutorialScript.TutorialStep.HowToWin, shown);
        Assert.True(d.game_end && d.player_win, "level 1 was not won");
        var screen = d.my_end_screen!;
        // The button can be active before it accepts a tap, so both conditions are awaited.
        Assert.True(FrameUntil(() => screen.normal_button is { } b && b.ActiveInHierarchy && screen.ChoiceButtonsUsable, 60 * 20));
        Seconds(3);
        Assert.Equal(3, DataManager.Data.levelStars[0]);
        Assert.True(DataManager.Data.Golds > startCoins);

        Host.TapWorld(screen.normal_button!.Transform.Position with { Z = 0 });
        Assert.True(FrameUntil(() => SceneManager.ActiveSceneName == GameScenes.MainScene, 60 * 20), "Continue did not reach the menu");
        Seconds(3);
        var main = MainNoMap.this_main!;
        // Read again in the menu, after the win's reward, so that the later check measures the
        // level's price alone.
        int coins = DataManager.Data.Golds;
        Assert.Equal(2, DataManager.Data.CurrentLevel);
        Assert.Equal(coins.ToString("N0"), main.coinText!.Text);
        Assert.Equal("3", main.starText!.Text);
        Assert.True(main.modelConfirm!.dialog!.ActiveInHierarchy, "the confirm dialog did not open at once");
        Assert.Equal("Level 2", main.headerText!.Text);
        Assert.Equal("1,000", main.amountCoinText!.Text);

        // Single also fails if the dialog holds two objects of this name.
        var yes = main.modelConfirm.dialog.GetComponentsInChildren<MenuButton>(true).Single(b => b.GameObject.Name == "yesButton");
        Host.TapWorld(yes.Transform.Position with { Z = 0 });
        // The finished deck also has game_started set, so the wait asks for a different deck
        // object.
        Assert.True(FrameUntil(() => deck.this_deck is { game_started: true } n && n != d, 60 * 20), "level 2 never started");
        Assert.Equal("area_1", SceneManager.ActiveSceneName);
        Assert.Equal(coins - 1000, DataManager.Data.Golds);

        // The save file is looked for after quitting, when the game has had its chance to write
        // it.
        Host.Quit();
        Assert.True(File.Exists(Path.Combine(Dir, "gamesave.save")));
        Assert.Empty(Errors);
    }
}
