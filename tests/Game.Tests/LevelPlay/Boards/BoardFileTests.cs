/*
 * Checks LevelBoards from two sides. AuthoredBoardTests reads the shipped boards from the default
 * directory and checks their sizes, obstacle order and area mapping; RefusedBoardTests points the
 * loader at a temporary folder, writes small area files there and expects exact error messages.
 * The directory and cache are static state shared by both classes, so each sets the directory and
 * clears the cache before loading, and clears the cache again afterwards. The test framework
 * builds a new instance per test case, so this happens around every case.
 */
using Engine;
using Game.LevelPlay.Boards;
using Game.LevelPlay.Rules;

namespace Game.Tests.LevelPlay.Boards;

public class AuthoredBoardTests : IDisposable
{
    public AuthoredBoardTests()
    {
        LevelBoards.Directory = LevelBoards.DefaultDirectory;
        LevelBoards.ClearCache();
    }

    public void Dispose() => LevelBoards.ClearCache();

    [Fact]
    public void Every_level_loads_and_passes_its_checks()
    {
        var refused = new List<string>();
        for (int level = 1; level <= LevelBoards.LevelCount; level++)
        {
            var r = LevelBoards.Load(level);
            // Refusals are collected, so one run names all the refused levels; a loaded board must
            // also carry the number it was asked for.
            if (!r.Ok) refused.Add(r.Error!);
            else Assert.Equal(level, r.Board!.level);
        }
        Assert.Empty(refused);
    }

    [Fact]
    public void Boards_have_playable_sizes_and_free_cards_at_the_start()
    {
        for (int level = 1; level <= LevelBoards.LevelCount; level++)
        {
            var board = LevelBoards.Load(level).Board!;
            Assert.InRange(board.Cards.Count, 18, 41);
            Assert.InRange(board.Settings.totalCard, 1, 30);
            // One list per card, and an empty one means nothing covers that card. A board without
            // any would offer no card to play at the start.
            var over = FreeTest.CoverLists(board.Footprints());
            Assert.Contains(over, o => o.Count == 0);
        }
    }

    [Fact]
    public void Obstacles_come_one_at_a_time_in_the_order_of_the_tutorial()
    {
        // The first level on which each obstacle appears, in tutorial order.
        var kinds = new (string Name, Func<BoardCardData, bool> Has)[]
        {
            ("web", c => c.padlock_model_selected == PadlockModel.web),
            ("knife and snake", c => c.card_type_selected is CardType.KnifeCard or CardType.SnakeCard),
            ("up", c => c.padlock_model_selected == PadlockModel.up),
            ("bomb", c => c.padlock_model_selected == PadlockModel.bomb),
            ("fish", c => c.padlock_model_selected == PadlockModel.fish),
            ("down", c => c.padlock_model_selected == PadlockModel.down),
            ("rainbow", c => c.padlock_model_selected == PadlockModel.rainbow),
            ("chocolate", c => c.padlock_model_selected == PadlockModel.chocolate),
            ("jelly", c => c.padlock_model_selected == PadlockModel.jelly),
            ("suit-only", c => c.card_type_selected == CardType.SuitOnlyCard),
            ("raspberry", c => c.padlock_model_selected == PadlockModel.raspberry),
            ("cereal loop", c => c.padlock_model_selected == PadlockModel.frootLoop || c.card_type_selected == CardType.FrootBowl),
        };
        // Index 0 holds level 1, so board index and level number differ by one throughout this
        // test.
        var boards = Enumerable.Range(1, LevelBoards.LevelCount).Select(l => LevelBoards.Load(l).Board!).ToList();
        // FindIndex gives -1 for an obstacle that no board has, which becomes 0 here and fails the
        // check for f > 0 below.
        var first = kinds.Select(k => boards.FindIndex(b => b.Cards.Any(k.Has)) + 1).ToList();

        Assert.All(first, f => Assert.True(f > 0));
        // Sorting must change nothing. Two equal levels would pass this line, but the loop below
        // rejects them, since an introducing board may hold no other kind of obstacle, not even
        // one introduced earlier.
        Assert.Equal(first.Order(), first);
        for (int i = 0; i < kinds.Length; i++)
        {
            var introBoard = boards[first[i] - 1];
            var others = kinds.Where((_, j) => j != i).Where(k => introBoard.Cards.Any(k.Has)).Select(k => k.Name);
            Assert.Empty(others);
        }
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(4, 1)]
    [InlineData(5, 2)]
    [InlineData(20, 3)]
    [InlineData(21, 4)]
    [InlineData(50, 5)]
    [InlineData(170, 11)]
    [InlineData(171, 12)]
    [InlineData(190, 12)]
    [InlineData(250, 12)]
    public void Levels_map_to_their_area_scenes(int level, int area)
    {
        // The rows sit on area borders: level 4 is still in area 1 and level 5 opens area 2; level
        // 170 is in area 11 and 171 in area 12.
        Assert.Equal(area, LevelBoards.AreaOfLevel(level));
        // Area 12 is the last and takes every later level, such as 250, so it is given no upper
        // bound here.
        Assert.InRange(level, LevelBoards.FirstLevelOfArea(area), area == 12 ? int.MaxValue : LevelBoards.LastLevelOfArea(area));
        Assert.Equal(LevelBoards.FirstLevelOfArea(area) - 1, LevelBoards.StartLevelOfArea(area));
    }
}

public class RefusedBoardTests : IDisposable
{
    /// <summary>
    /// A fresh name per test case keeps the files of one case out of another.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "boards-" + Guid.NewGuid().ToString("N"));
    readonly List<string> errors = [];

    public RefusedBoardTests()
    {
        Directory.CreateDirectory(dir);
        LevelBoards.Directory = dir;
        LevelBoards.ClearCache();
        Log.Written += OnLog;
    }

    public void Dispose()
    {
        // Log.Written is static and would otherwise keep this instance alive and still collecting
        // errors.
        Log.Written -= OnLog;
        // The default directory is put back before the temporary one is deleted, so later tests do
        // not load from a folder that is gone.
        LevelBoards.Directory = LevelBoards.DefaultDirectory;
        LevelBoards.ClearCache();
        Directory.Delete(dir, true);
    }

    void OnLog(LogLevel level, string message)
    {
        if (level == LogLevel.Error) errors.Add(message);
    }

    /// <summary>
    /// Valid overlap data shared by the sample cards, so that a refusal comes from the field under
    /// test. The case for missing overlap points leaves it out.
    /// </summary>
    const string Overlap = "\"overlap_small\":[[-0.18,0.28],[0.18,0.28],[-0.18,-0.28],[0.18,-0.28]],\"small_radius\":0.04,\"big_radius\":0.1";

    /// <summary>
    /// The extra fields are appended as they stand, so the text must begin with its own comma.
    /// </summary>
    static string CardJson(int id, float x, string extra = "") =>
        $"{{\"id\":{id},\"x\":{x},\"y\":1.0,\"z\":0.5,{Overlap}{extra}}}";

    /// <summary>
    /// Level 5 is always a good board and level 6 is the one under test. Both belong to area 2,
    /// hence the file name.
    /// </summary>
    void WriteArea2(string level6Cards, string level6Settings = "{\"totalCard\":12}")
    {
        var good = $"{{\"level\":5,\"settings\":{{\"totalCard\":12}},\"cards\":[{CardJson(1, -1f)},{CardJson(2, 1f)}]}}";
        var bad = $"{{\"level\":6,\"settings\":{level6Settings},\"cards\":[{level6Cards}]}}";
        File.WriteAllText(Path.Combine(dir, "area_2.json"), $"{{\"area\":2,\"levels\":[{good},{bad}]}}");
    }

    /// <summary>
    /// Each row holds the cards of level 6, its settings and the expected message. In the bowl row,
    /// for example, padlock_hp 3 asks for three red loops while cards 2 and 3 supply only two.
    /// </summary>
    public static TheoryData<string, string, string> Broken => new()
    {
        { CardJson(1, 0f), "{\"totalCard\":0}", "Level 6: a stock of 0 cards" },
        { "", "{\"totalCard\":10}", "Level 6: no cards" },
        { $"{CardJson(1, -1f)},{CardJson(1, 1f)}", "{\"totalCard\":10}", "Level 6: duplicate card id 1" },
        { $"{CardJson(1, -1f, ",\"card_type_selected\":\"KnifeCard\"")},{CardJson(2, 1f)}", "{\"totalCard\":10}", "Level 6: a knife without a snake" },
        { $"{CardJson(1, -1f, ",\"card_type_selected\":\"FrootBowl\",\"padlock_hp\":3,\"loopColor\":\"red\"")},"
          + $"{CardJson(2, 0f, ",\"padlock_model_selected\":\"frootLoop\",\"loopColor\":\"red\"")},"
          + $"{CardJson(3, 1f, ",\"padlock_model_selected\":\"frootLoop\",\"loopColor\":\"red\"")}",
          "{\"totalCard\":10}", "Level 6: a red bowl for 3 loops but 2 red loops on the board" },
        { "{\"id\":1,\"x\":0,\"y\":1,\"z\":0.5,\"small_radius\":0.04}", "{\"totalCard\":10}", "Level 6: card 1 has no overlap points" },
        { CardJson(1, 0f, ",\"card_rank_selected\":13"), "{\"totalCard\":10}", "Level 6: card 1 has rank 13 out of range" },
        { CardJson(1, 0f, ",\"card_suit_selected\":4"), "{\"totalCard\":10}", "Level 6: card 1 has suit 4 out of range" },
        { CardJson(1, 0f, ",\"padlock_model_selected\":\"web\""), "{\"totalCard\":10}", "Level 6: card 1 has a web of strength 0" },
        { CardJson(1, 0f, ",\"padlock_model_selected\":42"), "{\"totalCard\":10}", "Level 6: card 1 has unknown obstacle 42" },
        { CardJson(1, 9f), "{\"totalCard\":10}", "Level 6: card 1 at (9, 1) lies outside the board" },
        { "{\"id\":1,\"y\":1,\"z\":0.5," + Overlap + "}", "{\"totalCard\":10}", "Level 6: card 1 has no position" },
        { CardJson(1, 0f), "{\"totalCard\":10,\"firstRankList\":[12,13]}", "Level 6: first stock rank 13 out of range" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_board_is_refused_with_a_message_naming_the_level(string cards, string settings, string message)
    {
        WriteArea2(cards, settings);

        var r = LevelBoards.Load(6);

        Assert.False(r.Ok);
        Assert.Contains(message, r.Error);
        // The refusal must reach the error log as well as the returned result.
        Assert.Contains(errors, e => e.Contains(message));
        // The other boards of the file still play.
        Assert.True(LevelBoards.Load(5).Ok);
    }

    [Fact]
    public void A_broken_file_or_a_missing_level_is_refused_without_a_throw()
    {
        // The JSON stops in the middle of level 1, so asking for level 2, in the same area, fails
        // on the whole file.
        File.WriteAllText(Path.Combine(dir, "area_1.json"), "{\"area\":1,\"levels\":[{\"level\":1,");
        var broken = LevelBoards.Load(2);
        Assert.False(broken.Ok);
        Assert.StartsWith("Level 2: area_1.json is broken", broken.Error);

        // This file holds levels 5 and 6 only, so level 7, also of area 2, is missing from a
        // readable file, while level 10 needs area_3.json, which was never written.
        WriteArea2(CardJson(1, 0f));
        Assert.Equal("Level 7: missing from area_2.json", LevelBoards.Load(7).Error);
        Assert.StartsWith("Level 10: area_3.json not found", LevelBoards.Load(10).Error);
        Assert.StartsWith("Level 0: no such level", LevelBoards.Load(0).Error);
    }

    [Fact]
    public void A_file_holding_another_area_s_level_is_refused()
    {
        // Level 30 belongs to area 5, and its presence refuses the file even though level 5 was
        // the one asked for.
        var stray = $"{{\"level\":30,\"settings\":{{\"totalCard\":12}},\"cards\":[{CardJson(1, 0f)}]}}";
        File.WriteAllText(Path.Combine(dir, "area_2.json"), $"{{\"area\":2,\"levels\":[{stray}]}}");
        Assert.Equal("Level 5: area_2.json holds level 30, which belongs to area 5", LevelBoards.Load(5).Error);
    }

    [Fact]
    public void Knife_and_snake_pairs_and_loops_that_fill_their_bowl_pass()
    {
        // The valid counterpart of the broken rows: the knife has its snake, the blue bowl's
        // padlock_hp of 2 matches the two blue loops, and the web has a strength above 0.
        var cards = string.Join(",",
            CardJson(1, -1.5f, ",\"card_type_selected\":\"KnifeCard\""),
            CardJson(2, -0.9f, ",\"card_type_selected\":\"SnakeCard\""),
            CardJson(3, -0.3f, ",\"card_type_selected\":\"FrootBowl\",\"padlock_hp\":2,\"loopColor\":\"blue\""),
            CardJson(4, 0.3f, ",\"padlock_model_selected\":\"frootLoop\",\"loopColor\":\"blue\""),
            CardJson(5, 0.9f, ",\"padlock_model_selected\":\"frootLoop\",\"loopColor\":\"blue\""),
            CardJson(6, 1.5f, ",\"padlock_model_selected\":\"web\",\"padlock_hp\":2"));
        WriteArea2(cards);
        var r = LevelBoards.Load(6);
        Assert.True(r.Ok, r.Error);
        // Cards keep the order of the file, so index 2 is the card with id 3, the bowl, and index
        // 3 the first loop.
        Assert.Equal(CardType.FrootBowl, r.Board!.Cards[2].card_type_selected);
        Assert.Equal(FrootloopColor.blue, r.Board.Cards[3].loopColor);
    }
}
