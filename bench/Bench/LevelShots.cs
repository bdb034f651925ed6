/*
 * Drives one level in a real window with scripted taps and saves numbered PNGs of the board along
 * the way. Run prepares a record, loads the level's scene, waits until the deck accepts moves,
 * then alternates three local helpers: a tap on a card or the stock, Frames to let the animation
 * advance in real time, and Shot to write the picture. Which card to tap is asked of TakeRule
 * against the deck's current selected card, so the script follows whatever was dealt.
 * PrepareRecord also serves the other benchmarks, which call it before they load a level.
 */
using Desktop.Host;
using Engine;
using Game.Foundation.Data;
using Game.LevelPlay;
using Game.LevelPlay.Boards;
using Game.LevelPlay.Rules;
using Game.LevelPlay.Scene;

namespace Bench;

/// <summary>Plays level 1 in the window and writes what it shows at each step.</summary>
public static class LevelShots
{
    /// <summary>A fresh player record in a private folder, at the given level.</summary>
    public static void PrepareRecord(int level)
    {
        // The process id keeps parallel runs apart; calls within one process share the folder.
        var dir = Path.Combine(Path.GetTempPath(), "solitaire-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        // The path is set before Reset and Load, so the record is not looked for in the player's
        // own folder.
        AppPaths.SetPersistentDataPath(dir);
        DataManager.Reset();
        DataManager.Load(null);
        DataManager.Data.CurrentLevel = level;
        DataManager.Data.Golds = 250;
        // Reseeding on each call restarts GameRandom's sequence, so earlier draws in the process
        // don't carry over.
        GameRandom.InitState(3);
    }

    /// <summary>
    /// Level 1 is played unless SHOT_LEVEL holds a number. Returns 1 without a display, otherwise
    /// 0.
    /// </summary>
    public static int Run(string outDir)
    {
        if (!WindowHost.DisplayAvailable)
        {
            Console.WriteLine("no display (run under xvfb-run)");
            return 1;
        }
        Directory.CreateDirectory(outDir);
        using var window = new WindowHost(450, 800, "level shots", paced: false);
        int level = int.TryParse(Environment.GetEnvironmentVariable("SHOT_LEVEL"), out var l) ? l : 1;
        PrepareRecord(level);
        // The array is zero-based: level 1 is entry 0. This and the grants below must follow
        // PrepareRecord, which reloads the data.
        if (int.TryParse(Environment.GetEnvironmentVariable("SHOT_HARDNESS"), out var h)) DataManager.Data.replayHardness[level - 1] = h;
        DataManager.Data.FreeUndo = 2;
        DataManager.Data.FreeWildCard = 1;
        LevelScenes.Register();
        SceneManager.LoadScene(LevelBoards.SceneName(LevelBoards.AreaOfLevel(level)));
        // The window's clock is real time: hold 60 frames a second.
        void Frames(double seconds)
        {
            var sw = System.Diagnostics.Stopwatch.StartNew();
            while (sw.Elapsed.TotalSeconds < seconds)
            {
                var frame = System.Diagnostics.Stopwatch.StartNew();
                window.RunFrame();
                // Sleeps off what is left of 16 ms: a 5 ms frame rests 11, one of 16 ms or more
                // doesn't rest.
                int rest = 16 - (int)frame.ElapsedMilliseconds;
                if (rest > 0) Thread.Sleep(rest);
            }
        }
        void Shot(string name)
        {
            var path = Path.Combine(outDir, name + ".png");
            window.Capture(path);
            Console.WriteLine(path);
        }

        Frames(0.7);
        Shot("01-deal");
        // The pattern also fails on a null deck, so this waits through the scene load too. It
        // gives up after 300 rounds, at least 5 s.
        for (int i = 0; i < 300 && deck.this_deck is not { game_started: true, player_can_move: true }; i++) Frames(1 / 60.0);
        Frames(0.3);
        Shot("02-dealt");
        var d = deck.this_deck!;
        // SHOT_OUT_OF_CARDS=1: draw the whole stock instead, and show the out-of-cards panels beside the undo box.
        if (Environment.GetEnvironmentVariable("SHOT_OUT_OF_CARDS") == "1")
        {
            for (int i = 0; i < 60 && d.deck_card_left > 0; i++)
            {
                d.OnStockTapped();
                Frames(0.6);
            }
            Frames(2);
            Shot("11-out-of-cards");
            return 0;
        }

        // Built anew on each call, because a take can free the cards beneath it.
        List<card> Free() => d.cards_on_board.Where(c => c.This_card_is_free()).ToList();
        // Null means that no free card can be taken on the card selected now; ask again after each
        // move.
        card? Fits() => Free().FirstOrDefault(c => TakeRule.Decide(c.AsTapCard(), d.selected_card.Value, default) == TapOutcome.Take);

        // If no free card is refused, the wrong-tap picture is left out.
        var wrong = Free().FirstOrDefault(c => TakeRule.Decide(c.AsTapCard(), d.selected_card.Value, default) == TapOutcome.Refuse);
        if (wrong != null)
        {
            wrong.OnCardClicked(false);
            Frames(0.22);
            Shot("03-wrong-tap-shakes");
            Frames(1);
        }
        int taken = 0;
        // Draws count as steps too, so the cap of 60 holds even if six takes never come.
        for (int step = 0; step < 60 && !d.game_end; step++)
        {
            var fit = Fits();
            if (fit == null)
            {
                d.OnStockTapped();
                Frames(0.12);
                // Draws in steps 0 to 2 get no picture; one in step 3 becomes 05-draw-03.
                if (step > 2) Shot($"05-draw-{step:D2}");
                Frames(1.2);
                continue;
            }
            fit.OnCardClicked(false);
            taken++;
            if (taken == 1)
            {
                Frames(0.12);
                Shot("04-take-flies");
            }
            Frames(1.2);
            if (taken == 4) Shot("06-after-four-takes");
            if (taken == 6) break;
        }
        Shot("06b-undo-box");
        // Undo walks back the last take (the level's undo is offered from level 3; the call is the same).
        d.Undo_last_move(false);
        // Short enough to catch the card in flight; the longer wait below lets it land.
        Frames(0.15);
        Shot("07-undo-flies-back");
        Frames(1.5);
        Shot("08-after-undo");
        // Plays on without pictures until the game ends, or until nothing fits and fewer than two
        // deck cards are left.
        for (int step = 0; step < 200 && !d.game_end; step++)
        {
            var fit = Fits();
            if (fit != null) fit.OnCardClicked(false);
            else if (d.deck_card_left >= 2) d.OnStockTapped();
            else break;
            Frames(1.1);
        }
        Frames(0.9);
        Shot("09-cleared-leftover-stock");
        Frames(6);
        Shot("10-end");
        return 0;
    }
}
