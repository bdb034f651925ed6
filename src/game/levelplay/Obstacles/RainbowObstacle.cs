using Engine;
using Game.LevelPlay.Rules;

namespace Game.LevelPlay.Obstacles;

/// <summary>A rainbow lock: shown from the deal on, also face down; it opens after the configured number of
/// removals while its card lies free and face up, or at once when only locked cards are left.</summary>
public sealed class RainbowObstacle : ObstacleKind
{
    public override PadlockModel Model => PadlockModel.rainbow;

    public override Sprite? Picture(deck d, FrootloopColor loop, RaspberryColor raspberry) => d.rainbow_padlock_sprite;

    public override void ShowAtDeal(card c) => c.Show_padlock();

    public override void OnFaceUp(card c)
    {
        if (c.current_padlock_hp < 1 || c.padlock_front == null) return;
        c.padlock_front.Color = Color.White;
        c.padlock_front.Enabled = true;
    }

    public override void OnFaceDown(card c) { }

    public override void OnMove(card c, TickEffect effect)
    {
        if (effect == TickEffect.RainbowDown) c.RunningDownPadlock();
    }

    public override void UndoMove(card c, TickEffect effect)
    {
        if (effect == TickEffect.RainbowUp) c.RunningUpPadlock();
    }

    public override void Unlock(card c) => c.ClearRainbow();
}
