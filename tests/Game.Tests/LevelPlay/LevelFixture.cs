/*
 * Sets up and tears down a level scene for the tests, and provides the helpers that build boards,
 * start levels, tap cards and describe the deck's state. The constructor redirects storage to a
 * private folder, then resets the engine, random source, record, boards and sounds; Dispose undoes
 * this. Much of that state is static, so a value changed here without being restored would leak
 * into the next test. A test with its own board calls UseBoard before StartLevel.
 */
using Engine;
using Game.Foundation.Data;
using Game.LevelPlay;
using Game.LevelPlay.Boards;
using Game.LevelPlay.Rules;
using Game.LevelPlay.Scene;

namespace Game.Tests.LevelPlay;

/// <summary>
/// A level scene on the headless host: a fresh engine, a fresh player record in a private folder, a seeded
/// random source, and the sounds and log lines of the test.
/// </summary>
public abstract class LevelFixture : IDisposable
{
    protected readonly HeadlessHost Host;
    protected readonly string Dir;
    protected readonly List<string> Sounds = [];
    protected readonly List<(LogLevel Level, string Text)> Logs = [];
    readonly Action<LogLevel, string> sink;
    readonly LogLevel consoleLevel;

    protected LevelFixture()
    {
        consoleLevel = Log.ConsoleLevel;
        // One step above Error keeps the console quiet; the sink collects log lines for the test
        // instead. The old level is restored in Dispose.
        Log.ConsoleLevel = LogLevel.Error + 1;
        // The lock keeps the list intact if lines are written from more than one thread.
        sink = (l, m) => { lock (Logs) Logs.Add((l, m)); };
        Log.Written += sink;
        Dir = Path.Combine(Path.GetTempPath(), "solitaire-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
        // Must precede DataManager.Load, so that the record comes from the new, empty folder.
        AppPaths.SetPersistentDataPath(Dir);
        Host = new HeadlessHost();
        GameRandom.InitState(7);
        DataManager.Reset();
        DataManager.Load(null);
        LevelBoards.Directory = LevelBoards.DefaultDirectory;
        LevelBoards.ClearCache();
        LevelSound.Reset();
        LevelSound.Played += Sounds.Add;
        LevelScenes.Register();
    }

    public virtual void Dispose()
    {
        LevelSound.Reset();
        Host.Dispose();
        deck.this_deck = null;
        DataManager.Reset();
        LevelBoards.Directory = LevelBoards.DefaultDirectory;
        LevelBoards.ClearCache();
        AppPaths.SetPersistentDataPath(null);
        Log.Written -= sink;
        Log.ConsoleLevel = consoleLevel;
        // A file still in use must not fail a test that has passed, so a leftover folder is
        // accepted.
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }

    /// <summary>Plays a hand-made board as a level of area 1 (the only level of a private area file).</summary>
    protected void UseBoard(LevelBoard board, int level = 1)
    {
        // Overwrites the board's own number with the level to be played. That level has to belong
        // to area 1, because the file written below is the one for that area.
        board.level = level;
        var dir = Path.Combine(Dir, "Levels");
        Directory.CreateDirectory(dir);
        var area = new AreaBoards { area = 1, levels = [board] };
        var json = System.Text.Json.JsonSerializer.Serialize(area, new System.Text.Json.JsonSerializerOptions
        {
            Converters = { new System.Text.Json.Serialization.JsonStringEnumConverter() },
        });
        File.WriteAllText(Path.Combine(dir, "area_1.json"), json);
        // Changing the directory is not enough: boards already read would be served from the
        // cache, so it is cleared as well.
        LevelBoards.Directory = dir;
        LevelBoards.ClearCache();
    }

    /// <summary>
    /// Builds a face with default overlap points and radii, so that tests state just position,
    /// suit, rank and type.
    /// </summary>
    protected static BoardCardData CardAt(int id, float x, float y, float z, int suit, int rank, CardType type = CardType.normal) => new()
    {
        id = id, x = x, y = y, z = z,
        card_suit_selected = suit, card_rank_selected = rank, my_setup_selected = MySetup.manual, card_type_selected = type,
        overlap_small = BoardLayout.DefaultOverlapPoints.Select(p => new[] { p.X, p.Y }).ToArray(),
        small_radius = BoardLayout.DefaultSmallRadius, big_radius = BoardLayout.DefaultBigRadius,
    };

    protected static LevelBoard Board(int stock, int[] firstRanks, int[] firstSuits, params BoardCardData[] cards) => new()
    {
        level = 1,
        name = "test",
        settings = new LevelScript { totalCard = stock, firstRankList = firstRanks, firstSuitList = firstSuits },
        cards = [.. cards],
    };

    protected static deck Deck => deck.this_deck ?? throw new InvalidOperationException("no level scene");

    /// <summary>Loads the level's area scene and waits until the first pile card has landed.</summary>
    protected deck StartLevel(int level, int seed = 11)
    {
        // The level and seed are set before the scene loads, since the deal depends on them; the
        // same level and seed give the same deal.
        DataManager.Data.CurrentLevel = level;
        GameRandom.InitState(seed);
        SceneManager.LoadScene(LevelBoards.SceneName(LevelBoards.AreaOfLevel(level)));
        Host.RunFrames(1);
        // The pattern also fails while this_deck is null, so the wait covers both the scene's
        // creation and the opening deal.
        Assert.True(Host.RunUntil(() => deck.this_deck is { game_started: true, player_can_move: true }, 900), "the level did not start");
        return Deck;
    }

    /// <summary>Lets every flight and follow-up settle.</summary>
    protected void Settle(double seconds = 1.6) => Host.RunSeconds(seconds);

    /// <summary>
    /// Taps go to the plane at z 0, whatever depth the card lies at.
    /// </summary>
    protected void Tap(card c) => Host.TapWorld(c.Transform.Position with { Z = 0 });

    protected void TapStock() => Host.TapWorld(Deck.Transform.Position);

    /// <summary>The free board cards the pile card takes, in board order.</summary>
    protected static List<card> Playable(deck d) =>
        d.cards_on_board.Where(c => c.This_card_is_free() && TakeRule.Decide(c.AsTapCard(), d.selected_card.Value, default) == TapOutcome.Take).ToList();

    protected static List<card> FreeCards(deck d) => d.cards_on_board.Where(c => c.This_card_is_free()).ToList();

    /// <summary>What an undo must restore: board, pile, stock position and coins.</summary>
    protected static string Snapshot(deck d)
    {
        // Writes suit/rank, 1 or 0 for active, and u or d for the side showing: an active, face-up
        // card of suit 2 and rank 8 becomes "2/8:1u". Being plain text, snapshots taken before a
        // move and after its undo can be compared directly.
        var board = string.Join(",", d.cards_on_board.Select(c => $"{c.my_suit}/{c.my_rank}:{(c.GameObject.ActiveSelf ? 1 : 0)}{(c.face_up ? "u" : "d")}"));
        var pile = string.Join(",", d.target_deck_cards.Select(c => $"{c.card_type_selected}{c.suit}/{c.rank}"));
        var stock = string.Join(",", d.deck_cards.Select(c => $"{c.suit}/{c.rank}"));
        return $"board[{board}] pile[{pile}] top[{d.current_deck_card.card_type_selected}{d.current_deck_card.suit}/{d.current_deck_card.rank}] " +
               $"stock[{stock}] pos {d.current_deck_position} left {d.deck_card_left} onboard {d.current_total_card_on_board} " +
               $"coins {DataManager.Data.Golds} score {d.current_score} credit {d.playScene!.CreditCollect} stars {d.playScene.StarPoint}";
    }
}
