#pragma warning disable CS8981 // the card-game core keeps its lower-case names
using System.Numerics;
using Engine;
using Game.Foundation.Data;
using Game.LevelPlay.Obstacles;
using Game.LevelPlay.Rules;

namespace Game.LevelPlay;

/// <summary>The moving obstacles on the board controller: the jellies' hops with their own undo stack, and the
/// flights of fish, loops and berries that a move waits for.</summary>
public sealed partial class deck
{
    /// <summary>The jelly step of one take: where each jelly went (none: it swam away), and what the landing card
    /// was before.</summary>
    public sealed class Track_Jelly
    {
        public List<card> OriginCards = [];
        public List<card?> DestCards = [];
        public List<PadlockModel> DestKinds = [];
    }

    /// <summary>One record per take not undone.</summary>
    public readonly List<Track_Jelly> last_Jelly = [];

    readonly List<GameObject> jellyFlights = [];
    int obstacleFlights;

    /// <summary>A jelly, fish, loop or berry is still flying, or a take's follow-up is still to come; undo waits.</summary>
    public bool ObstaclesMoving => obstacleFlights > 0;

    public void ObstacleFlightStarted() => obstacleFlights += 1;

    public void ObstacleFlightEnded() => obstacleFlights = Math.Max(0, obstacleFlights - 1);

    internal void TrackJellyFlight(GameObject flight)
    {
        jellyFlights.RemoveAll(f => !f.IsAlive());
        jellyFlights.Add(flight);
    }

    /// <summary>A point right of the board where a jelly or fish without a card swims off.</summary>
    public Vector3 OffBoardPoint(float beyond) => new(background_rect.X + background_rect.Width + beyond, 0f, 0f);

    /// <summary>The jellies that hop at this take.</summary>
    public List<card> GetJellyPlayableCards() =>
        cards_on_board.Where(c => c.IsAlive() && MovingRule.JellyCanHop(c.AsObstacleSpot())).ToList();

    /// <summary>The cards a jelly can land on.</summary>
    public List<card> GetCardsForJellyLand(card? except) =>
        cards_on_board.Where(c => c != except && c.IsAlive() && MovingRule.JellyCanLand(c.AsObstacleSpot())).ToList();

    /// <summary>The cards a fish can eat.</summary>
    public List<card> GetNormalPlayableCards(card? except) =>
        cards_on_board.Where(c => c != except && c.IsAlive() && MovingRule.FishCanEat(c.AsObstacleSpot())).ToList();

    /// <summary>Every free jelly hops or swims away; the longest flight's seconds.</summary>
    public float FindAndDoJellyOnBoard()
    {
        var jellies = GetJellyPlayableCards();
        var landing = GetCardsForJellyLand(null);
        var hops = jellies.Select(j => JellyCard.Of(j).CurrentMove).ToList();
        var dest = MovingRule.JellyDestinations(hops, DataManager.dataConfig.jellyMaxMove,
            Enumerable.Range(0, landing.Count).ToList(), random);
        var record = new Track_Jelly();
        var targets = new card?[jellies.Count];
        for (int i = 0; i < jellies.Count; i++)
        {
            var target = dest[i] >= 0 ? landing[dest[i]] : null;
            targets[i] = target;
            record.OriginCards.Add(jellies[i]);
            record.DestCards.Add(target);
            record.DestKinds.Add(target?.padlock_model_selected ?? PadlockModel.none);
            // The landing card is untakeable from now on.
            if (target != null) target.padlock_model_selected = PadlockModel.jelly;
        }
        last_Jelly.Add(record);
        float longest = 0f;
        for (int i = 0; i < jellies.Count; i++)
            longest = Math.Max(longest, JellyCard.Of(jellies[i]).DoJelly(targets[i]));
        return longest;
    }

    /// <summary>The undo of the last jelly step: every jelly is back where it was, and the landing cards are what
    /// they were before.</summary>
    public void UndoFindAndDoJellyOnBoard()
    {
        if (last_Jelly.Count == 0) return;
        var record = last_Jelly[^1];
        last_Jelly.RemoveAt(last_Jelly.Count - 1);
        foreach (var f in jellyFlights)
            if (f.IsAlive())
            {
                Destroy(f);
                ObstacleFlightEnded();
            }
        jellyFlights.Clear();
        for (int i = 0; i < record.DestCards.Count; i++)
        {
            JellyCard.Of(record.OriginCards[i]).ReturnJelly();
            if (record.DestCards[i] is { } d) JellyCard.Of(d).ReturnNormal(record.DestKinds[i]);
        }
    }

    /// <summary>Names what a fish or loop reached in the take's record, pushing it if the take has none yet.</summary>
    public void RecordTake(card taken, last_move kind, card? destroyed)
    {
        for (int i = last_Moves.Count - 1; i >= 0; i--)
        {
            if (last_Moves[i].LastCard != taken || last_Moves[i].LastMove != kind) continue;
            var r = last_Moves[i];
            r.DestroyCard = destroyed;
            last_Moves[i] = r;
            return;
        }
        PushMove(kind, taken, null, destroyed);
        Update_undo_button(true);
    }

    /// <summary>Brings back what a removed card's fish ate or where its loop went.</summary>
    public void UndoDestroyCardOf(card? destroyed)
    {
        if (destroyed == null) return;
        if (destroyed.TypeKind?.UndoReached(destroyed) != true) destroyed.UndoDestroyMeByOther();
    }
}
