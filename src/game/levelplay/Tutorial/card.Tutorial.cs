#pragma warning disable CS8981 // the card-game core keeps its lower-case names
namespace Game.LevelPlay;

public partial class card
{
    /// <summary>The tutorial's current step asks for a tap on this card.</summary>
    public bool isTutorialHighlight { get; set; }
}
