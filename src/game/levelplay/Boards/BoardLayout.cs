using System.Numerics;

namespace Game.LevelPlay.Boards;

/// <summary>
/// World units of the level scene: a portrait 9:16 screen 800 UI units wide is 4.5 world units wide and
/// 8 high; the orthographic camera's half-height is 4 and it looks at (0, 1). The board sits between the
/// top bar and the stock/pile row.
/// </summary>
public static class BoardLayout
{
    public const float UiUnitsPerScreenWidth = 800f;
    public const float ScreenWidth = 4.5f;
    public const float UiUnitsPerWorldUnit = UiUnitsPerScreenWidth / ScreenWidth;

    public const float CameraHalfHeight = 4f;
    public static readonly Vector2 CameraCentre = new(0f, 1f);

    /// <summary>Card collider and sprite size.</summary>
    public static readonly Vector2 CardSize = new(0.5f, 0.7f);

    /// <summary>Height of the stock and pile row (the wild-card pile comes in at the same height).</summary>
    public const float StockRowY = -1.43f;
    public const float StockX = -1.1f;
    public const float PileX = 0.4f;

    /// <summary>Screen band of the top bar (coins, pause, star bar): nothing of the board reaches into it.</summary>
    public const float TopBarBottom = 4.2f;

    /// <summary>Where board card centres may lie, so that every card shows whole between the bar and the stock row.</summary>
    public const float BoardMinX = -1.95f, BoardMaxX = 1.95f;
    public const float BoardMinY = -0.5f, BoardMaxY = 3.8f;

    /// <summary>Standard overlap points (near the corners, in the card's frame) and radii.</summary>
    public static readonly Vector2[] DefaultOverlapPoints =
        [new(-0.18f, 0.28f), new(0.18f, 0.28f), new(-0.18f, -0.28f), new(0.18f, -0.28f)];
    public const float DefaultSmallRadius = 0.04f;
    public const float DefaultBigRadius = 0.1f;

    public static bool InsideBoard(float x, float y) =>
        x >= BoardMinX - 1e-4f && x <= BoardMaxX + 1e-4f && y >= BoardMinY - 1e-4f && y <= BoardMaxY + 1e-4f;
}
