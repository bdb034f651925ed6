/*
 * Supplies the bomb's answers to the obstacle hooks: picture, counter, pulse and clock. Setup
 * clears the time gathered, the show hooks bring up counter and pulse, and Tick then turns frame
 * time into whole-second steps that the card itself counts down.
 */
using System.Numerics;
using Engine;
using Game.LevelPlay.Rules;

namespace Game.LevelPlay.Obstacles;

/// <summary>A bomb: it counts its seconds down while its card lies free and face up, pulsing; at 0 it goes off and
/// the level is lost.</summary>
public sealed class BombObstacle : ObstacleKind
{
    public override PadlockModel Model => PadlockModel.bomb;

    public override Sprite? Picture(deck d, FrootloopColor loop, RaspberryColor raspberry) => d.bomb_padlock_sprite;

    public override Vector3 PictureOffset => new(0f, 0.02f, 0f);

    public override bool CounterOnCanvas => true;

    public override void Setup(card c) => c.timePadLockCount = 0f;

    public override void ShowAtDeal(card c) => c.animateBomb();

    public override void AfterShow(card c)
    {
        // Only a hidden counter is faded in, so a repeated call does not restart the fade.
        if (c.padlockCanvas is { ActiveSelf: false } canvas)
        {
            canvas.SetActive(true);
            if (c.padlockTimeBase != null)
            {
                c.padlockTimeBase.Color = new Color(1f, 1f, 1f, 0f);
                Tween.Fade(c.padlockTimeBase, 1f, 0.5f);
            }
            card.FadeInText(c.padlock_front_text);
        }
        // The pulse may already run from ShowAtDeal, so it is started only when none is active.
        if (c.bombAnim is not { IsActive: true }) c.animateBomb();
    }

    public override bool HasClock => true;

    public override void Tick(card c, float deltaTime)
    {
        // The frame's time is added into the card's field by ref; the count drops and the tick
        // sounds only when the rule reports a second.
        if (!PadlockRule.BombSecond(ref c.timePadLockCount, deltaTime)) return;
        c.RunningDownBomb();
        LevelSound.Play(LevelSound.Tick);
    }

    public override void Returned(card c) => c.ResetCardBomb();
}
