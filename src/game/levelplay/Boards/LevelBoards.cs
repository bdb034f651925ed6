/*
 * Finds, reads and checks the authored board of a level. Load turns the level into an area, gets
 * that area's file through ReadArea, picks the board out and passes it to BoardChecks. Parse
 * checks the file as a whole before any board is taken from it. Failures come back as a message in
 * the result instead of a board, and Load also logs them. Parsed areas are kept in a static cache,
 * so call ClearCache after changing Directory or the files.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;
using Game.Foundation.Startup;

namespace Game.LevelPlay.Boards;

/// <summary>A board ready to play, or why it was refused.</summary>
public sealed record BoardLoadResult(LevelBoard? Board, string? Error)
{
    public bool Ok => Board != null;
}

/// <summary>The authored boards: levels 1-190 in twelve area files under content/Levels.</summary>
public static class LevelBoards
{
    public const int LevelCount = 190;
    public const int AreaCount = GameScenes.AreaCount;

    /// <summary>First level of each area.</summary>
    public static readonly IReadOnlyList<int> AreaFirstLevels = [1, 5, 10, 21, 30, 51, 71, 91, 111, 131, 151, 171];

    /// <summary>
    /// Enums are written by name in the files, and comments and trailing commas are accepted.
    /// </summary>
    static readonly JsonSerializerOptions Json = new()
    {
        Converters = { new JsonStringEnumConverter() },
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// Keyed by area number alone, not by folder. Errors are kept too, so a file that failed is not
    /// read again until ClearCache.
    /// </summary>
    static readonly Dictionary<int, (AreaBoards? Area, string? Error)> cache = [];

    /// <summary>Folder of the board files; tests point it elsewhere.</summary>
    public static string Directory { get; set; } = DefaultDirectory;

    public static string DefaultDirectory => Path.Combine(AppPaths.ContentDirectory, "Levels");

    /// <summary>Area (1-12) whose scene plays a level; 12 for every level from 171.</summary>
    public static int AreaOfLevel(int level)
    {
        // The index of the first area starting after the level equals the number of the area
        // before it. For level 12 that is index 3 (first level 21), so area 3. Levels below 1 stop
        // at index 0 and are raised to area 1.
        for (int i = 0; i < AreaFirstLevels.Count; i++)
            if (AreaFirstLevels[i] > level) return Math.Max(1, i);
        return AreaCount;
    }

    public static int FirstLevelOfArea(int area) => AreaFirstLevels[area - 1];
    /// <summary>
    /// The list counts from 0, so AreaFirstLevels[area] is the next area's first level: area 2 ends
    /// at 10 - 1 = 9. The last area has no next one and ends at LevelCount.
    /// </summary>
    public static int LastLevelOfArea(int area) => area == AreaCount ? LevelCount : AreaFirstLevels[area] - 1;

    /// <summary>The level number before the area's first level.</summary>
    public static int StartLevelOfArea(int area) => FirstLevelOfArea(area) - 1;

    public static string SceneName(int area) => GameScenes.AreaScene(area);

    public static string AreaFile(int area) => Path.Combine(Directory, $"area_{area}.json");

    public static void ClearCache() => cache.Clear();

    /// <summary>The board of a level, checked; never throws.</summary>
    public static BoardLoadResult Load(int level)
    {
        // AreaOfLevel gives an area for any number, so levels that do not exist have to be stopped
        // here.
        if (level < 1 || level > LevelCount) return Refuse($"Level {level}: no such level (1 to {LevelCount})");
        int area = AreaOfLevel(level);
        var (file, error) = ReadArea(area);
        if (file == null) return Refuse($"Level {level}: {error}");

        // Parse returns an area only when its levels list is present; entries in it may still be
        // null.
        var board = file.levels!.FirstOrDefault(b => b?.level == level);
        if (board == null) return Refuse($"Level {level}: missing from {Path.GetFileName(AreaFile(area))}");
        var faults = BoardChecks.Validate(board);
        if (faults.Count > 0) return Refuse(string.Join("; ", faults));
        return new BoardLoadResult(board, null);
    }

    /// <summary>Every level of an area with its result, in level order.</summary>
    public static List<BoardLoadResult> LoadArea(int area)
    {
        // Refused levels stay in the list with their error, so the index plus the area's first
        // level gives the level number. The file is read at most once, through the cache.
        var results = new List<BoardLoadResult>();
        for (int level = FirstLevelOfArea(area); level <= LastLevelOfArea(area); level++) results.Add(Load(level));
        return results;
    }

    /// <summary>Parses an area file's text; the error names what is wrong.</summary>
    public static (AreaBoards? Area, string? Error) Parse(string text, int area)
    {
        AreaBoards? parsed;
        try
        {
            parsed = JsonSerializer.Deserialize<AreaBoards>(text, Json);
        }
        catch (JsonException e)
        {
            return (null, $"area_{area}.json is broken: {e.Message}");
        }
        // The JSON text null parses without an exception and gives a null object, which is caught
        // here too.
        if (parsed?.levels == null) return (null, $"area_{area}.json holds no levels");
        if (parsed.area != area) return (null, $"area_{area}.json says it is area {parsed.area}");
        foreach (var b in parsed.levels)
            if (b != null && AreaOfLevel(b.level) != area)
                return (null, $"area_{area}.json holds level {b.level}, which belongs to area {AreaOfLevel(b.level)}");
        // Load takes the first board with a matching number, so a second one would be ignored
        // without notice; the whole file is refused instead.
        var dup = parsed.levels.Where(b => b != null).GroupBy(b => b.level).FirstOrDefault(g => g.Count() > 1);
        if (dup != null) return (null, $"area_{area}.json holds level {dup.Key} twice");
        return (parsed, null);
    }

    static (AreaBoards? Area, string? Error) ReadArea(int area)
    {
        if (cache.TryGetValue(area, out var hit)) return hit;
        var path = AreaFile(area);
        (AreaBoards?, string?) result;
        try
        {
            // A missing file becomes an error result like a broken one, and both are cached below.
            result = File.Exists(path) ? Parse(File.ReadAllText(path), area) : (null, $"{Path.GetFileName(path)} not found in {Directory}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            result = (null, $"{Path.GetFileName(path)} could not be read: {e.Message}");
        }
        cache[area] = result;
        return result;
    }

    static BoardLoadResult Refuse(string message)
    {
        // Runs on each refused Load, so asking again for the same bad level logs it again even
        // when its area comes from the cache.
        Log.Error("Board refused: " + message);
        return new BoardLoadResult(null, message);
    }
}
