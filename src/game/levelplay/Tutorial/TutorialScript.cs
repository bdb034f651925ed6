using Engine;

namespace Game.LevelPlay.Tutorial;

/// <summary>The in-level tutorial overlay. Its step numbers also index the tutorial flags of the player record.</summary>
public partial class TutorialScript : Behaviour
{
    public enum TutorialStep
    {
        None = 0, Undo = 1, MoreCard = 2, HowToPlay = 3, HowToWin = 4, FlipDeck = 5, Wild = 6, Combo = 7, Web = 8,
        SnakeKnife = 9, Up = 10, Bomb = 11, Fish = 12, Down = 13, Rainbow = 14, Chocolate = 15, Jelly = 16,
        SuitOnly = 17, Raspberry = 18, FrootLoop = 19,
    }
}
