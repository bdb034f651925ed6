using Engine;

namespace Game.LevelPlay.Boosters;

/// <summary>The boosters of the level: their pictures, and the undo records of the clear cards (the board cards
/// each clear acted on).</summary>
public sealed class BoosterScript : Behaviour
{
    public enum BoosterType { boosterRemoveCar = 0, boosterClearPlayables = 1, boosterWildDrop = 2 }

    /// <summary>Pictures by booster kind; the clear one is also the clear card's face and back.</summary>
    public static readonly string[] boosterSprite =
        ["Textures/Cards/booster_remove", "Textures/Cards/booster_clear", "Textures/Cards/booster_wild"];

    public readonly struct Track_Booster(List<card> lastCards)
    {
        public List<card> LastCards { get; } = lastCards;
    }

    public readonly List<Track_Booster> last_Booster = [];

    public void AddTrackBooster(List<card> _lastCards) => last_Booster.Add(new Track_Booster([.. _lastCards]));

    /// <summary>Takes the newest record off; none when there is no record.</summary>
    public List<card>? GetLastCards()
    {
        if (last_Booster.Count == 0) return null;
        var last = last_Booster[^1];
        last_Booster.RemoveAt(last_Booster.Count - 1);
        return last.LastCards;
    }

    public void ClearTrackBooster() => last_Booster.Clear();
}
