using Engine;
using Game.LevelPlay.Tutorial;

namespace Game.LevelPlay;

public sealed partial class PlaySceneScript
{
    /// <summary>The tutorial check: counts time only while a step may start, and checks when it passes the interval.</summary>
    protected override void Update()
    {
        var d = deck.this_deck;
        if (d == null || d.Hardness > 0 || !ReadyForCheckTutorial || d.game_end || d.IsTutorial() != TutorialScript.TutorialStep.None) return;
        elapsedTimeTutorial += Time.DeltaTime;
        if (elapsedTimeTutorial <= tutorialInterval) return;
        d.CheckTutorials();
        elapsedTimeTutorial = 0f;
    }
}
