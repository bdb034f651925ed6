using System.Numerics;
using Game.LevelPlay.Boards;

namespace Game.LevelPlay.Rules;

/// <summary>Where a board card lies and how it looks for cards over it.</summary>
public sealed class CardFootprint
{
    /// <summary>World position; z orders the cards, smaller z lying on top.</summary>
    public Vector3 Position { get; init; }

    /// <summary>Turn about the view axis, in degrees.</summary>
    public float Rotation { get; init; }

    /// <summary>Overlap points in the card's own frame (before its rotation).</summary>
    public IReadOnlyList<Vector2> OverlapPoints { get; init; } = [];

    public float SmallRadius { get; init; }
    public float BigRadius { get; init; }

    /// <summary>Size of the card's collider.</summary>
    public Vector2 Size { get; init; } = BoardLayout.CardSize;

    /// <summary>An overlap point in world x-y.</summary>
    public Vector2 WorldPoint(Vector2 local)
    {
        var (sin, cos) = MathF.SinCos(Rotation * MathF.PI / 180f);
        return new Vector2(Position.X + local.X * cos - local.Y * sin, Position.Y + local.X * sin + local.Y * cos);
    }

    /// <summary>Whether this card's collider reaches into a circle (in the x-y plane).</summary>
    public bool ColliderTouches(Vector2 centre, float radius)
    {
        // Into the collider's own frame, then the nearest point of the box.
        var (sin, cos) = MathF.SinCos(-Rotation * MathF.PI / 180f);
        float dx = centre.X - Position.X, dy = centre.Y - Position.Y;
        float lx = dx * cos - dy * sin, ly = dx * sin + dy * cos;
        float hx = Size.X / 2, hy = Size.Y / 2;
        float nx = Math.Clamp(lx, -hx, hx), ny = Math.Clamp(ly, -hy, hy);
        float ex = lx - nx, ey = ly - ny;
        return ex * ex + ey * ey <= radius * radius;
    }
}

/// <summary>Which cards lie over which, and whether a card is free.</summary>
public static class FreeTest
{
    /// <summary>Cards whose z differ by less than this count as one layer and never cover each other.</summary>
    public const float SameZ = 1e-4f;

    /// <summary>
    /// The cards over card <paramref name="index"/>: every present card with a smaller z whose collider reaches an
    /// overlap circle or the centre circle; each once, in the order found (circles in order, then the centre).
    /// </summary>
    public static List<int> FindCardsOver(IReadOnlyList<CardFootprint> cards, int index, Func<int, bool>? present = null)
        => FindCardsOver(cards, index, present, out _);

    /// <summary>As above; <paramref name="bottom"/> is false when some card lies under this one.</summary>
    public static List<int> FindCardsOver(IReadOnlyList<CardFootprint> cards, int index, Func<int, bool>? present, out bool bottom)
    {
        var me = cards[index];
        var found = new List<int>();
        bottom = true;
        bool isBottom = true;

        void Probe(Vector2 centre, float radius)
        {
            for (int j = 0; j < cards.Count; j++)
            {
                if (j == index || (present != null && !present(j))) continue;
                var other = cards[j];
                float dz = other.Position.Z - me.Position.Z;
                if (MathF.Abs(dz) < SameZ || !other.ColliderTouches(centre, radius)) continue;
                if (dz > 0) { isBottom = false; continue; }
                if (!found.Contains(j)) found.Add(j);
            }
        }

        foreach (var p in me.OverlapPoints) Probe(me.WorldPoint(p), me.SmallRadius);
        Probe(new Vector2(me.Position.X, me.Position.Y), me.BigRadius);
        bottom = isBottom;
        return found;
    }

    /// <summary>The covering lists of a whole board, all cards present.</summary>
    public static List<int>[] CoverLists(IReadOnlyList<CardFootprint> cards)
    {
        var lists = new List<int>[cards.Count];
        for (int i = 0; i < cards.Count; i++) lists[i] = FindCardsOver(cards, i);
        return lists;
    }

    /// <summary>A card is free when it is active and none of the cards recorded over it is.</summary>
    public static bool IsFree(int index, IReadOnlyList<IReadOnlyList<int>> over, Func<int, bool> active)
    {
        if (!active(index)) return false;
        foreach (var j in over[index])
            if (active(j)) return false;
        return true;
    }
}
