/*
 * Plays a list of levels one after another in a single window, letting LevelBot choose the moves,
 * and saves PNGs around the first move that involves an obstacle. For each level it prepares a new
 * record, loads the scene, waits for the new deck, and then repeats a cycle: wait until the bot
 * calls the deck idle, choose, tap, let frames run. The first interesting move is pictured, undone
 * and pictured again; four moves later a last picture ends the level. Waits have time limits, so a
 * stuck level can't hold up the rest.
 */
#pragma warning disable CS8981 // the card-game core keeps its lower-case names
using Desktop.Host;
using Engine;
using Game.Foundation.Data;
using Game.LevelPlay;
using Game.LevelPlay.Boards;
using Game.LevelPlay.Rules;
using Game.LevelPlay.Scene;

namespace Bench;

/// <summary>Plays the first level of each obstacle in the window with the bot and writes what it shows: the dealt board,
/// the first move the obstacle takes part in (during and after), its undo (during and after), and a few moves on.</summary>
public static class ObstacleShots
{
    /// <summary>
    /// Used when Run is given null; an empty list from the caller plays nothing.
    /// </summary>
    public static readonly int[] Levels = [7, 11, 15, 19, 24, 28, 33, 38, 44, 56, 63];

    public static int Run(string outDir, IReadOnlyList<int>? levels = null)
    {
        if (!WindowHost.DisplayAvailable)
        {
            Console.WriteLine("no display (run under xvfb-run)");
            return 1;
        }
        Directory.CreateDirectory(outDir);
        using var window = new WindowHost(450, 800, "obstacle shots", paced: false);
        void Frames(double seconds)
        {
            var sw = System.Diagnostics.Stopwatch.StartNew();
            while (sw.Elapsed.TotalSeconds < seconds)
            {
                var frame = System.Diagnostics.Stopwatch.StartNew();
                window.RunFrame();
                int rest = 16 - (int)frame.ElapsedMilliseconds;
                if (rest > 0) Thread.Sleep(rest);
            }
        }
        // Tests before the first frame, so a condition already met costs no time. The final test
        // lets one met by the last frame count as success.
        bool FramesUntil(Func<bool> done, double seconds)
        {
            var sw = System.Diagnostics.Stopwatch.StartNew();
            while (!done() && sw.Elapsed.TotalSeconds < seconds) Frames(1 / 60.0);
            return done();
        }
        foreach (int level in levels ?? Levels)
        {
            void Shot(string name)
            {
                // The level is padded to three digits so files sort by level: 007-1-dealt.png
                // comes before 011-1-dealt.png.
                var path = Path.Combine(outDir, $"{level:D3}-{name}.png");
                window.Capture(path);
                Console.WriteLine(path);
            }
            // Must come before the grants below: it reloads the data and sets Golds to 250.
            LevelShots.PrepareRecord(level);
            DataManager.Data.FreeUndo = 5;
            DataManager.Data.Golds = 100_000;
            Array.Fill(DataManager.Data.Tutorials, true);
            LevelScenes.Register();
            // The static still holds the previous level's deck, which may look ready. Comparing
            // with it makes the wait below hold out for the new one.
            var before = deck.this_deck;
            SceneManager.LoadScene(LevelBoards.SceneName(LevelBoards.AreaOfLevel(level)));
            FramesUntil(() => deck.this_deck != before && deck.this_deck is { game_started: true, player_can_move: true }, 10);
            Frames(0.6);
            Shot("1-dealt");
            var d = deck.this_deck!;
            // Seeded by the level, so the bot's random choices start from the same sequence in
            // each run.
            var rng = new Random(level);
            int shown = -1;
            for (int move = 0; move < 80 && !d.game_end; move++)
            {
                // A deck not idle within 8 s ends this level only; the outer loop goes on to the
                // next.
                if (!FramesUntil(() => d.game_end || LevelBot.Bot.Idle(d), 8)) break;
                if (d.game_end) break;
                var (pick, outcome) = LevelBot.Bot.Choose(d, rng);
                // Judged before the tap, which changes the board. The first two tests look at the
                // chosen move, the last two at the board, so the pictured move can also be a draw.
                // Once shown is set, this stays false.
                bool interesting = shown < 0 && (outcome is TapOutcome.KillPartner or TapOutcome.SpendOnWeb ||
                    pick is { padlock_model_selected: not PadlockModel.none } || d.GetJellyPlayableCards().Count > 0 ||
                    d.cards_on_board.Any(c => c.GameObject.ActiveSelf && c.face_up && c.This_card_is_free() &&
                        c.padlock_model_selected is PadlockModel.up or PadlockModel.down or PadlockModel.rainbow));
                if (pick != null) pick.OnCardClicked(false);
                else if (d.deck_card_left >= 2) d.OnStockTapped();
                else break;
                if (interesting)
                {
                    shown = move;
                    Frames(0.25);
                    Shot("2-acts");
                    Frames(0.35);
                    Shot("3-acts-later");
                    // The move must come to rest before its end state is pictured and undone.
                    FramesUntil(() => LevelBot.Bot.Idle(d), 8);
                    Frames(0.3);
                    Shot("4-after");
                    d.Undo_last_move(false);
                    Frames(0.25);
                    Shot("5-undo");
                    FramesUntil(() => LevelBot.Bot.Idle(d), 8);
                    Frames(0.5);
                    Shot("6-after-undo");
                }
                else if (shown >= 0 && move == shown + 4)
                {
                    // With the obstacle at move 3, this is reached at move 7: move 3 was undone,
                    // so four further moves have been tapped.
                    FramesUntil(() => LevelBot.Bot.Idle(d), 8);
                    Frames(0.4);
                    Shot("7-moves-on");
                    break;
                }
                // Gives the tap some frames before the next round asks whether the deck is idle.
                Frames(0.05);
            }
        }
        return 0;
    }
}
