/*
 * Keeps the running score of a level and draws it as star bars, a number and stars that fly to the
 * counter. Points come in through AddStarPoint, and UpdateStarProgress compares the total with
 * three configured thresholds and sets the bar widths through FillAmount and BarImage.SetWidth.
 * CalculateStar settles the final star count, while FlyStars is only an effect and leaves the
 * score alone. The card queries and draw helpers pass through to the current deck and to
 * DrawFairness.
 */
using System.Numerics;
using Engine;
using Game.Foundation.Data;
using Game.Foundation.Flight;
using Game.LevelPlay.Boards;
using Game.LevelPlay.Rules;

namespace Game.LevelPlay;

/// <summary>A bar image whose width is set in UI units and grows from its left edge.</summary>
public sealed class BarImage : Behaviour
{
    public SpriteRenderer? image;
    /// <summary>World x of the left edge, and world units per UI unit.</summary>
    public float left;
    public float worldPerUi = BoardLayout.ScreenWidth / BoardLayout.UiUnitsPerScreenWidth;
    public float Width { get; private set; }

    /// <summary>
    /// The width is recorded even when there is no image, so Width can be read either way. A width
    /// of 0 hides the image.
    /// </summary>
    public void SetWidth(float width)
    {
        Width = width;
        if (image == null) return;
        image.Enabled = width > 0f;
        float w = width * worldPerUi;
        var t = image.Transform;
        t.LocalScale = new Vector3(w, t.LocalScale.Y, 1f);
        // Scaling works about the centre, so the centre moves half a width right of the left edge
        // to keep that edge still: left 2 and w 3 put it at 3.5.
        t.Position = t.Position with { X = left + w / 2f };
    }
}

/// <summary>The level scene's counters: credit, wild cards used, star points and the three-star bar.</summary>
public sealed partial class PlaySceneScript : Behaviour
{
    public static PlaySceneScript? this_scene;

    /// <summary>The level number before the area's first level.</summary>
    public int startLevel;

    public bool VipFiveCardsUsed;
    public int FiveCardUsed;
    public int ThreeCardUsed;
    public int WildCardUsed;
    public int CreditCollect;
    public int StarPoint;
    /// <summary>
    /// Scales the three thresholds, not the score. ResetCounters leaves it as it is, and a change
    /// shows on the bars only at the next UpdateStarProgress.
    /// </summary>
    public float StarMultiplier = 1f;

    public readonly BarImage?[] starProgress = new BarImage?[3];
    public readonly GameObject?[] starFull = new GameObject?[3];
    public WorldText? starPointText;
    public Transform? iconStar;
    public GameObject? flyStar;

    /// <summary>
    /// Full widths in UI units, by the same index as starProgress.
    /// </summary>
    public static readonly float[] BarWidths = [210f, 170f, 130f];
    public const float BarMinimum = 25f;

    protected override void Awake() => this_scene = this;

    protected override void OnDestroy()
    {
        // A newer scene may already have registered itself in Awake, so only the instance still
        // registered clears the reference.
        if (this_scene == this) this_scene = null;
    }

    // The level scene writes the player record when the app loses focus or quits.
    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused) DataManager.SaveOnApplicationQuit();
    }

    protected override void OnApplicationQuit() => DataManager.SaveOnApplicationQuit();

    public void ResetCounters()
    {
        VipFiveCardsUsed = false;
        FiveCardUsed = ThreeCardUsed = WildCardUsed = CreditCollect = StarPoint = 0;
        UpdateStarProgress();
    }

    /// <summary>
    /// A missing config entry gives 0, which a score of 0 already reaches.
    /// </summary>
    float Threshold(int i)
    {
        var points = DataManager.dataConfig.starPoints;
        float p = points != null && i < points.Length ? points[i] : 0f;
        return p * StarMultiplier;
    }

    public void AddStarPoint(int points)
    {
        StarPoint += points;
        UpdateStarProgress();
    }

    /// <summary>
    /// Each bar covers only the stretch from the previous threshold to its own. With thresholds
    /// 100, 200 and 300, a score of 150 gives one star, a full first bar of 210, a second bar at
    /// half of 170, which is 85, and an empty third.
    /// </summary>
    public void UpdateStarProgress()
    {
        if (starPointText != null) starPointText.Text = StarPoint.ToString();
        float p = StarPoint, t0 = Threshold(0), t1 = Threshold(1), t2 = Threshold(2);
        // A score equal to a threshold has reached it.
        int stars = p < t0 ? 0 : p < t1 ? 1 : p < t2 ? 2 : 3;
        for (int i = 0; i < 3; i++) starFull[i]?.SetActive(i < stars);
        if (stars == 0)
        {
            FillAmount(starProgress[0], t0 > 0 ? p / t0 : 1f, BarMinimum, BarWidths[0]);
            FillAmount(starProgress[1], 0f, BarMinimum, BarWidths[1]);
            FillAmount(starProgress[2], 0f, BarMinimum, BarWidths[2]);
        }
        else if (stars == 1)
        {
            FillAmount(starProgress[1], t1 > t0 ? (p - t0) / (t1 - t0) : 1f, BarMinimum, BarWidths[1]);
            FillAmount(starProgress[2], 0f, BarMinimum, BarWidths[2]);
        }
        else if (stars == 2)
            FillAmount(starProgress[2], t2 > t1 ? (p - t1) / (t2 - t1) : 1f, BarMinimum, BarWidths[2]);
        // A reached star shows its bar full.
        for (int i = 0; i < stars; i++) starProgress[i]?.SetWidth(BarWidths[i]);
    }

    /// <summary>Width = amount × maximum; a sliver above 0 is drawn at the minimum width.</summary>
    public static float FillAmount(BarImage? image, float amount, float minimum, float maximum)
    {
        float width = amount * maximum;
        // With a maximum of 210 and a minimum of 25, an amount of 0.05 gives 10.5 and is drawn at
        // 25, while 0 stays 0 and hides the bar.
        if (width > 0f && width < minimum) width = minimum;
        image?.SetWidth(width);
        return width;
    }

    /// <summary>Stars of a won level; a score below the first star is raised to it.</summary>
    public int CalculateStar()
    {
        float t0 = Threshold(0);
        if (StarPoint < t0)
        {
            // The cast drops the fraction, so adding a half first rounds to the nearest whole
            // point. This changes StarPoint itself, so the call suits only a level that is won.
            StarPoint = (int)(t0 + 0.5f);
            UpdateStarProgress();
        }
        return StarsAt(StarPoint);
    }

    /// <summary>Stars a score of star points reaches.</summary>
    public int StarsAt(int points)
    {
        float t0 = Threshold(0), t1 = Threshold(1), t2 = Threshold(2);
        return t2 <= points ? 3 : t1 <= points ? 2 : t0 <= points ? 1 : 0;
    }

    /// <summary>Board cards still on the board.</summary>
    public int GetRemainCardsOnBoard() => deck.this_deck?.cards_on_board.Count(c => c.GameObject.ActiveSelf) ?? 0;

    public int GetMaxUC(float uselessHard) => DrawFairness.GetMaxUC(uselessHard, GetRemainCardsOnBoard());

    public int GetMinUC(int maxUC) => DrawFairness.GetMinUC(maxUC);

    public void GiveAnUselessCard() => deck.this_deck?.GiveAnUselessCard();

    public bool FoundUsefulCardInTheDeck(int rank, int suit) => deck.this_deck?.FitsEligibleBoardCard(rank, suit) ?? false;

    /// <summary>Up to 30 stars fly from a world point to the star counter along curved paths.</summary>
    public void FlyStars(Vector3 from, int n, Random random)
    {
        if (flyStar == null || iconStar == null) return;
        var to = iconStar.Position;
        float distance = Vector3.Distance(from, to) * BoardLayout.UiUnitsPerWorldUnit;
        // Flight time follows distance between 320 and 400 UI units; shorter flights take 0.8
        // seconds and longer ones 1 second.
        float duration = Math.Min(1f, Math.Max(0.8f, distance * 0.25f / 100f));
        float ui = 1f / BoardLayout.UiUnitsPerWorldUnit;
        // A random offset of up to the given range in UI units either way, converted to world
        // units.
        float Jitter(float range) => (random.NextSingle() * 2f - 1f) * range * ui;
        for (int i = 0; i < Math.Min(n, 30); i++)
        {
            var a = from + 0.05f * (to - from) + new Vector3(Jitter(60), Jitter(60), 0);
            var c = from + 0.7f * (to - from) + new Vector3(Jitter(30), Jitter(30), 0);
            // The whole path stays at the counter's depth.
            a.Z = c.Z = to.Z;
            var points = GeneratePoints.GenerateBezierPoints(a, c, to, 16);
            var star = Instantiate(flyStar, flyStar.Transform.Parent);
            star.SetActive(true);
            star.Transform.Position = a;
            var sr = star.GetComponent<SpriteRenderer>();
            // The star stays transparent at its start point until its delay has passed.
            if (sr != null) sr.Color = sr.Color with { A = 0f };
            var seq = new Sequence().SetOwner(star);
            // Later stars tend to wait longer: the star at index 10 starts after 0.1 to 0.3
            // seconds.
            seq.AppendInterval(i * (0.01f + random.NextSingle() * 0.02f));
            seq.AppendCallback(() => { if (sr != null) sr.Color = sr.Color with { A = 1f }; });
            seq.Append(Tween.MovePath(star.Transform, points, duration));
            seq.Append(Tween.Scale(star.Transform, 0.02f, 0.53f));
            seq.AppendCallback(() => Destroy(star));
        }
    }
}
