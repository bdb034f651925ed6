/*
 * Starts level 7 against a save record filled in by the test, waits until the wild-card pile has
 * slid in, clicks it with a real X pointer and checks the card and the count. RunUntil drives the
 * frames between these steps, and WindowClick.At does the pointer work.
 */
using Desktop.Host;
using Engine;
using Game;
using Game.Foundation.Data;
using Game.LevelPlay;
using Game.LevelPlay.Rules;
using Game.LevelPlay.Tutorial;
using Xunit.Abstractions;

namespace Desktop.Tests.UI;

/// <summary>The wild-card pile in a real window takes a click sent through the X server.</summary>
public sealed class WildPileWindowTests(ITestOutputHelper output) : GameWindowTest("solitaire-wild-window")
{
    [ClickFact]
    public void On_level_7_a_click_on_the_wild_card_pile_puts_a_wild_card_on_the_pile()
    {
        Log.ConsoleLevel = LogLevel.Error;
        Directory.CreateDirectory(dir);
        // The path must be switched before the reload and DataManager.Load, so that both work on
        // the test's folder.
        AppPaths.SetPersistentDataPath(dir);
        PlayerPrefs.Reload();
        using var host = new WindowHost(450, 800, "wild pile", paced: false);
        DataManager.Load(null);
        var record = DataManager.Data;
        record.CurrentLevel = 7;
        record.MaxLevel = 6;
        // One free wild card is what the click spends; the count must drop from 1 to 0.
        record.FreeWildCard = 1;
        // Every tutorial step seen: the pile shows from the start.
        for (int i = 1; i < record.Tutorials.Length; i++) record.Tutorials[i] = i != (int)TutorialScript.TutorialStep.MoreCard;
        GameApp.Register();
        GameRandom.InitState(5);
        SceneManager.LoadScene("area_2");
        static bool Started() => deck.this_deck.IsAlive() && deck.this_deck is { game_started: true, player_can_move: true };
        Assert.True(RunUntil(host, Started, 30), "the level did not start");
        var d = deck.this_deck!;
        // At reads the position only once, so a click sent while the pile still slides could miss
        // it.
        Assert.True(RunUntil(host, () => d.wildCardObj is { ActiveInHierarchy: true } w && MathF.Abs(w.Transform.Position.Y - deck.WildCardShownY) < 0.01f),
            "the wild-card pile did not come in");

        WindowClick.At(host, d.wildCardObj!.Transform.Position);
        Assert.True(RunUntil(host, () => d.current_deck_card.card_type_selected == CardType.WildCard && d.player_can_move), "no wild card on the pile");
        Assert.Equal(0, record.FreeWildCard);
        var shots = Path.Combine(AppContext.BaseDirectory, "TestResults");
        Directory.CreateDirectory(shots);
        var shot = Path.Combine(shots, "level-7-wild-card.png");
        Assert.False(host.Capture(shot).IsBlank);
        output.WriteLine($"screenshot: {shot}");
    }
}
