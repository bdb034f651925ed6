using Game.LevelPlay.Rules;

namespace Game.LevelPlay.Obstacles;

/// <summary>No obstacle: nothing shows and nothing ticks.</summary>
public sealed class NoObstacle : ObstacleKind
{
    public override PadlockModel Model => PadlockModel.none;

    public override void OnFaceUp(card c) { }
}
