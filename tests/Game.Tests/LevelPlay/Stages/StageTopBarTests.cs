/*
 * Loads stages 0 to 2 in turn and reads the active world texts to check that the top bar names the
 * stage.
 */
using System.Text.RegularExpressions;
using Engine;
using Game.LevelPlay.Stages;

namespace Game.Tests.LevelPlay.Stages;

public class StageTopBarTests : StageTestBase
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_stage_board_s_top_bar_shows_the_stage_s_name_and_no_level_of_the_game(int stage)
    {
        StartStage(stage);
        Settle();
        var shown = EngineObject.FindAll<WorldText>().Where(t => t.GameObject.ActiveInHierarchy).ToList();
        var title = shown.Single(t => t.GameObject.Name == "Level");
        Assert.Equal(StageScenes.StageNames[stage], title.Text);
        // The pattern spans the whole text, so "Level 5" would fail while a stage name merely
        // containing those words passes.
        Assert.DoesNotContain(shown, t => Regex.IsMatch(t.Text, @"^Level \d+$"));
    }
}
