#pragma warning disable CS8981 // the card-game core keeps its lower-case names
using Engine;
using Game.Foundation.Data;
using Game.Foundation.Startup;
using Game.LevelPlay;
using Game.LevelPlay.Boards;
using Game.LevelPlay.Rules;
using Game.LevelPlay.Scene;

namespace LevelBot;

/// <summary>One game the bot played.</summary>
public sealed record BotGame(int Level, int Seed, bool Won, int Takes, int Spends, int Kills, int Draws, int Frames, string Note)
{
    public override string ToString() =>
        $"level {Level} seed {Seed}: {(Won ? "won" : "lost")} takes {Takes} spends {Spends} kills {Kills} draws {Draws} frames {Frames}{(Note.Length > 0 ? " (" + Note + ")" : "")}";
}

/// <summary>
/// A player that plays the game's own level scene on a headless host, through what a tap does: it asks the take rule
/// which free cards the pile card takes, taps one (a knife or snake pair first, tapping the one that uncovers most, then the take that uncovers most, a
/// bomb before the rest, the pile spent on a web last), and taps the stock when nothing fits. It never undoes and
/// never buys more cards, so a level it wins is won by the rules alone.
/// </summary>
public sealed class Bot(HeadlessHost host)
{
    /// <summary>Most moves in one game; the biggest board needs about 100.</summary>
    public const int MaxMoves = 600;

    /// <summary>A private record and the level scenes, once per process; boards from a folder when one is given.</summary>
    public static void PrepareProcess(string dataDir, string? boardsDir = null)
    {
        Directory.CreateDirectory(dataDir);
        AppPaths.SetPersistentDataPath(dataDir);
        Log.ConsoleLevel = LogLevel.Error;
        DataManager.Reset();
        DataManager.Load(null);
        if (boardsDir != null)
        {
            LevelBoards.Directory = boardsDir;
            LevelBoards.ClearCache();
        }
        LevelScenes.Register();
        if (!SceneManager.IsRegistered(GameScenes.MainScene))
            SceneManager.Register(GameScenes.MainScene, () => new GameObject("Menu stand-in"));
    }

    /// <summary>Plays one deal of the level to its end.</summary>
    public BotGame Play(int level, int seed)
    {
        var data = DataManager.Data;
        data.CurrentLevel = level;
        data.Golds = 1_000_000;
        data.FreeUndo = 0;
        if (data.Tutorials != null) Array.Fill(data.Tutorials, true);
        if (data.replayHardness != null && level - 1 < data.replayHardness.Length) data.replayHardness[level - 1] = 0;
        DataManager.IsShowDialog = false;
        GameRandom.InitState(seed);
        long start = Time.FrameCount;
        SceneManager.LoadScene(LevelBoards.SceneName(LevelBoards.AreaOfLevel(level)));
        host.RunFrames(1);
        if (!host.RunUntil(() => deck.this_deck is { game_started: true, player_can_move: true }, 900))
            return new BotGame(level, seed, false, 0, 0, 0, 0, Frames(start), "the level did not start");
        var d = deck.this_deck!;
        var rng = new Random(seed);
        int takes = 0, spends = 0, kills = 0, draws = 0;
        string note = "";
        for (int move = 0; move < MaxMoves && !d.game_end; move++)
        {
            if (!host.RunUntil(() => d.game_end || Idle(d), 1200))
            {
                note = "the board stayed busy";
                break;
            }
            if (d.game_end) break;
            var (pick, outcome) = Choose(d, rng);
            if (pick != null)
            {
                pick.OnCardClicked(false);
                switch (outcome)
                {
                    case TapOutcome.KillPartner: kills++; break;
                    case TapOutcome.SpendOnWeb: spends++; break;
                    default: takes++; break;
                }
            }
            else if (d.deck_card_left >= 2)
            {
                d.OnStockTapped();
                draws++;
            }
            else
            {
                note = $"out of cards with {d.current_total_card_on_board} cards and {d.current_total_padlock_hp_on_board} web points left";
                break;
            }
            host.RunFrames(1);
        }
        // The ending is decided at the end of the last removal.
        host.RunUntil(() => d.game_end, 300);
        if (!d.game_end && note.Length == 0) note = "no ending";
        return new BotGame(level, seed, d.game_end && d.player_win, takes, spends, kills, draws, Frames(start), note);
    }

    static int Frames(long start) => (int)(Time.FrameCount - start);

    /// <summary>The board takes a tap: nothing flies, the cards accept taps, no dialog is open.</summary>
    public static bool Idle(deck d) =>
        d.player_can_move && !d.ObstaclesMoving && d.combo_is_idle && d.player_can_click_deck && !DataManager.IsShowDialog &&
        d.cards_on_board.All(c => !c.GameObject.ActiveSelf || c.player_can_click);

    static int Uncovers(card c) => c.CardsUnderMe.Count(u => u.GameObject.ActiveSelf);

    /// <summary>Whether the knives and snakes left after this pair can only meet by uncovering each other.</summary>
    static bool Strands(deck d, card a, card b)
    {
        var left = d.cards_on_board.Where(c => c != a && c != b && c.GameObject.ActiveSelf &&
            c.card_type_selected is CardType.KnifeCard or CardType.SnakeCard).ToList();
        var knives = left.Where(c => c.card_type_selected == CardType.KnifeCard).ToList();
        var snakes = left.Where(c => c.card_type_selected == CardType.SnakeCard).ToList();
        if (knives.Count == 0 || snakes.Count == 0) return false;
        return snakes.All(s => knives.Any(k => Covers(k, s))) || knives.All(k => snakes.Any(s => Covers(s, k)));
    }

    // Whether the card lies over the other, directly or through cards in between.
    static bool Covers(card top, card below)
    {
        var seen = new HashSet<card>();
        var stack = new Stack<card>([top]);
        while (stack.Count > 0)
        {
            foreach (var u in stack.Pop().CardsUnderMe)
            {
                if (u == below) return true;
                if (seen.Add(u)) stack.Push(u);
            }
        }
        return false;
    }

    /// <summary>The tap to make, or none (then the stock).</summary>
    public static (card? Card, TapOutcome Outcome) Choose(deck d, Random rng)
    {
        card? best = null, spend = null, kill = null;
        double bestScore = double.MinValue, killScore = double.MinValue;
        foreach (var c in d.cards_on_board)
        {
            if (!c.GameObject.ActiveSelf || c.WillBeDestroy || !c.This_card_is_free()) continue;
            switch (TakeRule.Decide(c.AsTapCard(), d.selected_card.Value, d.QueryFor(c), d.main_rule_selected))
            {
                case TapOutcome.Take:
                    double score = Uncovers(c) * 2 +
                                   (c.padlock_model_selected == PadlockModel.bomb ? 50 : 0) +
                                   (c.card_type_selected == CardType.WildCard ? -5 : 1) + rng.NextDouble();
                    if (score > bestScore)
                    {
                        best = c;
                        bestScore = score;
                    }
                    break;
                case TapOutcome.SpendOnWeb:
                    spend ??= c;
                    break;
                case TapOutcome.KillPartner:
                    // The tapped card goes with the first free partner: never leave a knife and a snake of which one
                    // lies over the other, and else tap the one whose leaving uncovers most.
                    var partner = d.GetCardByIndex(c.card_type_selected == CardType.KnifeCard ? d.FoundSnakeCard() : d.FoundKnifeCard());
                    double k = Uncovers(c) - (partner != null && Strands(d, c, partner) ? 100 : 0);
                    if (k > killScore)
                    {
                        kill = c;
                        killScore = k;
                    }
                    break;
            }
        }
        if (kill != null) return (kill, TapOutcome.KillPartner);
        if (best != null) return (best, TapOutcome.Take);
        if (spend != null) return (spend, TapOutcome.SpendOnWeb);
        return (null, TapOutcome.Nothing);
    }
}
