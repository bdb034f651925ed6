using System.Numerics;
using Engine;
using Game.LevelPlay.Rules;

namespace Game.LevelPlay.Obstacles;

/// <summary>A cereal loop and its bowl. A loop card is taken only while a free bowl of its colour lies on the board
/// and is dimmed without one; its loop then flies into the bowl (FrootLoopCard). A bowl card is never taken, counts
/// the loops it still wants and leaves when full (FrootLoopBowl): its steps are the card type's hooks.</summary>
public sealed class CerealLoopObstacle : ObstacleKind
{
    public override PadlockModel Model => PadlockModel.frootLoop;

    public override Sprite? Picture(deck d, FrootloopColor loop, RaspberryColor raspberry) => deck.OfColour(d.froot_loop_padlock_sprites, loop);

    public override Vector3 PictureOffset => new(-0.06f, 0.12f, 0f);

    public override Vector3 PictureScale => new(0.75f, 0.75f, 1f);

    // The bowl: its count at the deal, dimmed while covered, a loop taken back out by undo.

    public override void SetupCard(card c)
    {
        if (c.card_type_selected == CardType.FrootBowl)
            (c.GetComponent<FrootLoopBowl>() ?? FrootLoopBowl.Attach(c)).ResetFrootLoopBowl(c.padlock_hp);
    }

    public override void BeforeTurn(card c, bool free)
    {
        if (c.card_type_selected == CardType.FrootBowl) c.GetComponent<FrootLoopBowl>()?.SetActive(free);
    }

    public override bool UndoReached(card reached)
    {
        if (reached.card_type_selected != CardType.FrootBowl) return false;
        reached.GetComponent<FrootLoopBowl>()?.UndoAddLoopIntoTheBowl();
        return true;
    }

    // The loop.

    public override void Setup(card c)
    {
        if (c.GetComponent<FrootLoopCard>() == null) c.GameObject.AddComponent<FrootLoopCard>();
    }

    public override void BeforeShow(card c) => c.GetComponent<FrootLoopCard>()?.ResetLoopPosition();

    public override float ShownAlpha(card c) => c.GetComponent<FrootLoopCard>() is { } loop && !loop.HadBowlOnBoard() ? 0.5f : 1f;

    public override void BeforeRotate(card c, bool up)
    {
        if (c.GetComponent<FrootLoopCard>() is { } loop) loop.SetActive(!up || loop.HadBowlOnBoard());
    }

    public override float Leaves(card c, deck.last_move move) => c.GetComponent<FrootLoopCard>()?.DoFrootLoop(move) ?? 0f;
}
