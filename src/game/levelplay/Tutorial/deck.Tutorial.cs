#pragma warning disable CS8981 // the card-game core keeps its lower-case names
using Game.LevelPlay.Rules;
using Game.LevelPlay.Tutorial;
using static Game.LevelPlay.Tutorial.TutorialScript;

namespace Game.LevelPlay;

/// <summary>The board controller's side of the tutorial: the check, the end of a step, and the guards that let only
/// the tap a step asks for through.</summary>
public sealed partial class deck
{
    public TutorialScript? tutorialScript;

    public TutorialStep IsTutorial() => tutorialScript?.TutorialIndex ?? TutorialStep.None;

    /// <summary>The periodic check, while the level takes moves (never on a hard replay, nor on a pair-rule board,
    /// whose taps the steps' texts do not describe).</summary>
    public void CheckTutorials()
    {
        if (Hardness > 0 || game_end || !player_can_move || main_rule_selected != MainRule.chain) return;
        tutorialScript?.TriggerTutorials();
    }

    /// <summary>Ends the current step; the more-cards step also takes the panels' highlights away.</summary>
    public void EndTutorial()
    {
        if (IsTutorial() == TutorialStep.MoreCard)
        {
            freeFiveCardButton?.highlight?.SetActive(false);
            freeThreeCardButton?.highlight?.SetActive(false);
        }
        tutorialScript?.EndTutorial();
    }

    /// <summary>While a step is current only a marked card takes a tap; that tap ends the step.</summary>
    public bool TutorialLetsTap(card c)
    {
        if (IsTutorial() == TutorialStep.None) return true;
        if (!c.isTutorialHighlight) return false;
        c.isTutorialHighlight = false;
        EndTutorial();
        return true;
    }

    /// <summary>While a step is current the stock draws only for the flip-the-stock step, which the draw ends.</summary>
    public bool TutorialLetsDraw()
    {
        var step = IsTutorial();
        if (step == TutorialStep.None) return true;
        if (step != TutorialStep.FlipDeck) return false;
        EndTutorial();
        return true;
    }

    public bool TutorialLetsWild() => IsTutorial() is TutorialStep.None or TutorialStep.Wild;

    /// <summary>The undo box has slid in: the undo step, once per player.</summary>
    public void OnAfterShowUndo()
    {
        if (!TutorialFlag((int)TutorialStep.Undo)) tutorialScript?.TriggerUndo();
    }

    public bool AnyOutOfCardsPanelShown => Panels.Any(p => p.Shown);

    /// <summary>An out-of-cards panel has slid in: the more-cards step, once per player.</summary>
    public void OnAfterShowFiveCardButton()
    {
        if (game_end || TutorialFlag(StepMoreCard) || IsTutorial() != TutorialStep.None) return;
        tutorialScript?.TriggerMoreCard(freeFiveCardButton?.highlight ?? freeFiveCardButton?.GameObject,
            freeThreeCardButton?.highlight ?? freeThreeCardButton?.GameObject);
    }
}
