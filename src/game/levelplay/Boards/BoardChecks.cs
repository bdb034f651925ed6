/*
 * Checks a parsed board and returns its faults as text, an empty list meaning that it may be
 * played; LevelBoards.Load refuses a board with any fault. The settings are checked first, then
 * each card by itself, then the counts that must match across the whole board. Faults are
 * collected rather than thrown, so one run can report many of them.
 */
using Game.LevelPlay.Rules;
namespace Game.LevelPlay.Boards;

/// <summary>Rules every board must keep before it is played; each fault is one line naming the level.</summary>
public static class BoardChecks
{
    public static List<string> Validate(LevelBoard board)
    {
        var errors = new List<string>();
        void Fail(string message) => errors.Add($"Level {board.level}: {message}");

        var s = board.settings;
        // Missing settings count as one fault and the cards are still checked.
        if (s == null) Fail("no settings");
        else
        {
            if (s.totalCard < 1) Fail($"a stock of {s.totalCard} cards");
            if (!float.IsFinite(s.multiplierStar) || s.multiplierStar < 0) Fail($"star multiplier {s.multiplierStar} out of range");
            if (!float.IsFinite(s.uselessHard) || s.uselessHard < 0) Fail($"difficulty value {s.uselessHard} out of range");
            if (s.firstRankList == null || s.firstSuitList == null) Fail("first stock card lists missing");
            else
            {
                // CardValues.Random is the lowest value allowed and means that the card is drawn.
                // King is itself a rank, so its bound is inclusive, while SuitCount is a count and
                // its bound is exclusive.
                foreach (var r in s.firstRankList)
                    if (r < CardValues.Random || r > CardValues.King) Fail($"first stock rank {r} out of range");
                foreach (var u in s.firstSuitList)
                    if (u < CardValues.Random || u >= CardValues.SuitCount) Fail($"first stock suit {u} out of range");
            }
        }

        var cards = board.cards;
        // Nothing below can run without a list of cards, so this is the one early return.
        if (cards == null || cards.Count == 0)
        {
            Fail("no cards");
            return errors;
        }

        var ids = new HashSet<int>();
        for (int i = 0; i < cards.Count; i++)
        {
            var c = cards[i];
            // An empty entry has no id to name, so its index is reported. It stays in the list,
            // which is why the counts further down use c?.
            if (c == null) { Fail($"card #{i} is empty"); continue; }
            string who = $"card {c.id}";
            // Add returns false for an id already seen, so an id used three times is reported
            // twice.
            if (!ids.Add(c.id)) Fail($"duplicate card id {c.id}");

            // The order matters: x, y and z have values only once the first test has passed, and
            // the bounds are tested only on finite numbers. A card gets at most one fault from
            // this chain.
            if (c.x is not { } x || c.y is not { } y || c.z is not { } z) Fail($"{who} has no position");
            else if (!float.IsFinite(x) || !float.IsFinite(y) || !float.IsFinite(z) || !float.IsFinite(c.rotation)) Fail($"{who} has a position that is not a number");
            else if (!BoardLayout.InsideBoard(x, y)) Fail($"{who} at ({x}, {y}) lies outside the board");

            // The JSON enum converter also accepts plain numbers, so a value with no matching
            // member can get this far.
            if (!Enum.IsDefined(c.card_type_selected)) Fail($"{who} has unknown type {(int)c.card_type_selected}");
            else if (c.card_type_selected == CardType.ClearCard) Fail($"{who} is a clear card, which only the stock holds");
            if (!Enum.IsDefined(c.my_setup_selected)) Fail($"{who} has unknown set-up {(int)c.my_setup_selected}");
            if (!Enum.IsDefined(c.joker_type_selected)) Fail($"{who} has unknown joker type {(int)c.joker_type_selected}");
            if (!Enum.IsDefined(c.padlock_model_selected)) Fail($"{who} has unknown obstacle {(int)c.padlock_model_selected}");
            if (!Enum.IsDefined(c.loopColor)) Fail($"{who} has unknown loop colour {(int)c.loopColor}");
            if (!Enum.IsDefined(c.raspberryColor)) Fail($"{who} has unknown raspberry colour {(int)c.raspberryColor}");

            if (c.card_suit_selected < CardValues.Random || c.card_suit_selected >= CardValues.SuitCount) Fail($"{who} has suit {c.card_suit_selected} out of range");
            if (c.card_rank_selected < CardValues.Random || c.card_rank_selected > CardValues.King) Fail($"{who} has rank {c.card_rank_selected} out of range");

            // The pattern also catches a null point. ToFootprint silently drops points that are
            // not pairs, so a bad one has to be reported here.
            if (c.overlap_small == null || c.overlap_small.Length == 0) Fail($"{who} has no overlap points");
            else if (c.overlap_small.Any(p => p is not { Length: 2 } || !float.IsFinite(p[0]) || !float.IsFinite(p[1]))) Fail($"{who} has an overlap point that is not an x-y pair");
            // The small radius must be above zero, but the big one may be zero.
            if (!float.IsFinite(c.small_radius) || c.small_radius <= 0) Fail($"{who} has overlap radius {c.small_radius}");
            if (!float.IsFinite(c.big_radius) || c.big_radius < 0) Fail($"{who} has centre radius {c.big_radius}");

            if (c.padlock_hp < 0) Fail($"{who} has obstacle strength {c.padlock_hp}");
            // For a bowl padlock_hp is the number of loops it takes, so zero is refused here
            // although the general test above allows it.
            if (c.card_type_selected == CardType.FrootBowl)
            {
                if (c.padlock_hp < 1) Fail($"{who} is a bowl for {c.padlock_hp} loops");
            }
            else if (c.card_type_selected != CardType.normal && c.padlock_model_selected != PadlockModel.none)
                Fail($"{who} is a {c.card_type_selected} with obstacle {c.padlock_model_selected}; only normal cards carry one");

            if (c.card_type_selected == CardType.normal)
            {
                // The pattern covers web and bomb together before the strength is tested; other
                // obstacles may have a strength of 0.
                if (c.padlock_model_selected is PadlockModel.web or PadlockModel.bomb && c.padlock_hp < 1)
                    Fail($"{who} has a {c.padlock_model_selected} of strength {c.padlock_hp}");
            }
        }

        // Knives and snakes must be equal in number, and a board with none of either passes.
        int knives = cards.Count(c => c?.card_type_selected == CardType.KnifeCard);
        int snakes = cards.Count(c => c?.card_type_selected == CardType.SnakeCard);
        if (knives > snakes) Fail(snakes == 0 ? "a knife without a snake" : $"{knives} knives for {snakes} snakes");
        else if (snakes > knives) Fail(knives == 0 ? "a snake without a knife" : $"{snakes} snakes for {knives} knives");

        foreach (var colour in Enum.GetValues<FrootloopColor>())
        {
            // Loops count only on normal cards, the one type allowed to carry an obstacle.
            int loops = cards.Count(c => c?.card_type_selected == CardType.normal && c.padlock_model_selected == PadlockModel.frootLoop && c.loopColor == colour);
            var bowls = cards.Where(c => c?.card_type_selected == CardType.FrootBowl && c.loopColor == colour).ToList();
            // A negative capacity, already reported above, counts as 0 so that it does not reduce
            // what the other bowls of the colour hold.
            int capacity = bowls.Sum(b => Math.Max(0, b.padlock_hp));
            // Capacity must equal the loops of the colour: bowls of 2 and 1 suit 3 green loops,
            // while two bowls of 2 give 4 and fail here. The case without bowls comes before the
            // last one, which would also match it.
            if (bowls.Count > 0 && capacity > loops)
                Fail($"a {colour} bowl for {capacity} loops but {loops} {colour} loops on the board");
            else if (loops > 0 && bowls.Count == 0)
                Fail($"{loops} {colour} loops and no {colour} bowl");
            else if (loops > capacity)
                Fail($"{loops} {colour} loops but {colour} bowls for {capacity}");
        }

        return errors;
    }
}
