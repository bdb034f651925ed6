using Engine;
using Game.LevelPlay.Rules;

namespace Game.LevelPlay.Obstacles;

/// <summary>A web: a fitting tap spends the pile card on it, and every hit (the pile card, a fish, a booster) takes a
/// point off its strength instead of the card; at 0 it breaks and the card is ordinary.</summary>
public sealed class WebObstacle : ObstacleKind
{
    public override PadlockModel Model => PadlockModel.web;

    public override Sprite? Picture(deck d, FrootloopColor loop, RaspberryColor raspberry) => d.web_padlock_sprite;

    public override void OnFaceUp(card c)
    {
        if (c.current_padlock_hp >= 1) c.Show_padlock();
    }

    public override void AfterShow(card c)
    {
        base.AfterShow(c);
        // The web's strength is written on it, so that a hit shows.
        if (c.padlock_front_text is { Enabled: false } text) card.FadeInText(text);
    }

    public override bool OnTap(card c, TapOutcome outcome)
    {
        if (outcome != TapOutcome.SpendOnWeb) return false;
        c.CallTargetDeckToKillMe();
        return true;
    }

    public override bool TakesHit(card c) => c.current_padlock_hp > 0;

    public override bool TakesHitBack(card c) => c.GameObject.ActiveSelf && c.current_padlock_hp < c.padlock_hp;

    // Only where the board counts web strength.
    public override bool TakesBoosterHit(card c, deck d) => c.current_padlock_hp > 0 && d.current_total_padlock_hp_on_board > 0;

    // A cleared web card is marked for its undo.
    public override void Cleared(card c) => c.current_padlock_hp = -1;
}
