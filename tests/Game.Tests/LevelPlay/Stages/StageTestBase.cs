/*
 * Opens a stage scene by number for the stage tests and returns its running deck. The constructor
 * registers the stage scenes and puts the player on level 5 with nine free undos. StartStage then
 * loads the scene and waits until play can begin, after which TwoFree, SetValue and TapAndWait
 * pick, rewrite and play cards on it.
 */
using Engine;
using Game.Foundation.Data;
using Game.LevelPlay;
using Game.LevelPlay.Stages;

namespace Game.Tests.LevelPlay.Stages;

/// <summary>A stage scene opened by name, with helpers to give free cards the values a case needs.</summary>
public abstract class StageTestBase : GameFixture
{
    protected StageTestBase() : base(Start.Level)
    {
        StageScenes.Register();
        DataManager.Data.CurrentLevel = 5;
        DataManager.Data.FreeUndo = 9;
    }

    protected static GameMaster Master => GameMaster.Live ?? throw new InvalidOperationException("no stage manager");

    protected deck StartStage(int stage, int seed = 11)
    {
        // The seed is set before the load, so random choices made while the scene starts repeat
        // for the same seed.
        GameRandom.InitState(seed);
        SceneManager.LoadScene(stageButton.ScenePrefix + stage);
        Host.RunFrames(1);
        Assert.True(Host.RunUntil(() => deck.this_deck is { game_started: true, player_can_move: true }, 900), "the stage did not start");
        return Deck;
    }

    protected static void SetValue(card c, int suit, int rank)
    {
        // The value is held in two places; both change before the face is redrawn, so they cannot
        // disagree.
        c.my_suit = c.my.suit = suit;
        c.my_rank = c.my.rank = rank;
        c.Update_card_appearance();
    }

    /// <summary>Two free, normal board cards.</summary>
    protected static (card A, card B) TwoFree(deck d)
    {
        var free = FreeCards(d).Where(c => c.card_type_selected == Game.LevelPlay.Rules.CardType.normal && c.padlock_model_selected == Game.LevelPlay.Rules.PadlockModel.none).ToList();
        Assert.True(free.Count >= 2, "fewer than two free cards");
        return (free[0], free[1]);
    }

    protected void TapAndWait(card c)
    {
        Tap(c);
        Host.RunSeconds(0.2);
    }
}
