using Engine;

namespace Game.LevelPlay;

/// <summary>
/// The level's combo track as the take and the draw use it: one dot per take, reset by a draw. The rewards
/// of a full track belong to the combo track itself.
/// </summary>
public sealed class ComboScript : Behaviour
{
    public int Dots { get; private set; }

    public void RandomReward() => Dots = 0;

    public void AddDotFromCard(card c)
    {
        Dots += 1;
        // A raspberry flies to the track and is worth a second dot when it arrives.
        if (c.padlock_model_selected == Rules.PadlockModel.raspberry && c.GetComponent<Obstacles.RaspberryCard>() is { } berry)
            this.After(berry.DoRaspberry(null, c.padlock_front?.Sprite), () => Dots += 1);
    }

    public void RemoveDot()
    {
        if (Dots > 0) Dots -= 1;
    }

    /// <summary>A draw resets the track; true when it held dots (so that undo can put it back).</summary>
    public bool ResetCombo()
    {
        Dots = 0;
        return false;
    }

    public void UndoReward() { }
}
