using Game.LevelPlay.Rules;

namespace Game.LevelPlay.Obstacles;

/// <summary>The knife and snake card types: a free knife and a free snake remove each other at a tap on either; each
/// shows its picture from its first turn on (LollipopCard). They carry no padlock.</summary>
public sealed class KnifeAndSnakeObstacle : ObstacleKind
{
    public override PadlockModel Model => PadlockModel.none;

    public override void SetupCard(card c)
    {
        if (c.GetComponent<LollipopCard>() == null) LollipopCard.Attach(c);
    }

    public override void OnFirstTurn(card c) =>
        (c.GetComponent<LollipopCard>() ?? LollipopCard.Attach(c)).SetupLollipop(c.card_type_selected);

    public override void OnFaceUp(card c) { }

    public override bool OnTap(card c, TapOutcome outcome)
    {
        if (outcome != TapOutcome.KillPartner || deck.this_deck is not { } d) return false;
        c.KillTheSnakeCard(c.card_type_selected == CardType.KnifeCard ? d.FoundSnakeCard() : d.FoundKnifeCard());
        return true;
    }
}
