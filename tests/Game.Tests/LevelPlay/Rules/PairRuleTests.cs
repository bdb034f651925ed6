/*
 * Checks the rules for play by pairs as pure functions: given ranks, obstacle points and the state
 * of the pick, each returns a decision and touches no scene. PairRule judges two ranks, a tap on
 * the board and a tap on the pile, while TakeRule decides earlier whether a card reaches those
 * rules at all. A last theory covers the fallback for a stored skin index. Nothing is shared
 * between the cases, so they run in any order.
 */
using Game.LevelPlay.Rules;

namespace Game.Tests.LevelPlay.Rules;

public class PairRuleTests
{
    /// <summary>
    /// Ranks count from zero, so faces adding to 13 are ranks adding to 11: 5 + 6 and 0 + 11 pair,
    /// 5 + 5 does not. Two None ranks are equal, yet the same-rank rule must refuse them.
    /// </summary>
    [Theory]
    [InlineData(MainRule.sum13, 5, 6, true)]    // 6 + 7
    [InlineData(MainRule.sum13, 5, 5, false)]   // 6 + 6
    [InlineData(MainRule.sum13, 0, 11, true)]   // ace + queen
    [InlineData(MainRule.sum13, 12, 0, false)]  // a king pairs with nothing
    [InlineData(MainRule.sum13, CardValues.None, 12, false)]
    [InlineData(MainRule.matchSameRank, 11, 11, true)]
    [InlineData(MainRule.matchSameRank, 11, 12, false)]
    [InlineData(MainRule.matchSameRank, CardValues.None, CardValues.None, false)]
    [InlineData(MainRule.chain, 5, 6, false)]
    public void Ranks_pair_by_the_rule(MainRule rule, int a, int b, bool pair) => Assert.Equal(pair, PairRule.RanksPair(rule, a, b));

    /// <summary>
    /// A king leaves alone only under sum13 and only with no points left, whether or not another
    /// card is picked. Under matchSameRank it is picked like any rank.
    /// </summary>
    [Theory]
    [InlineData(MainRule.sum13, 12, 0, true, false, PairPick.LoneKing)]
    [InlineData(MainRule.sum13, 12, 1, true, false, PairPick.RefuseKing)]
    [InlineData(MainRule.sum13, 12, 0, false, false, PairPick.LoneKing)]
    [InlineData(MainRule.matchSameRank, 12, 0, true, false, PairPick.Pick)]
    [InlineData(MainRule.sum13, 5, 0, true, false, PairPick.Pick)]
    [InlineData(MainRule.sum13, 5, 0, false, true, PairPick.Unpick)]
    [InlineData(MainRule.sum13, 5, 2, false, false, PairPick.Compare)]
    public void A_board_tap_picks_unpicks_compares_or_takes_a_lone_king(MainRule rule, int rank, int hp, bool empty, bool same, PairPick expected) =>
        Assert.Equal(expected, PairRule.OnBoardTap(rule, rank, hp, empty, same));

    /// <summary>
    /// Chain ignores the tap even though nothing is picked, where sum13 would switch the marker.
    /// With a pick, the joker is asked before the rank: red pairs 2 with a 9 of suit 3, but on suit
    /// 1 only 9 with 9 pairs.
    /// </summary>
    [Theory]
    [InlineData(MainRule.chain, true, JokerType.none, -99, false, 0, 5, PileTap.Ignore)]
    [InlineData(MainRule.sum13, false, JokerType.none, 5, false, 0, 12, PileTap.DiscardKing)]
    [InlineData(MainRule.sum13, true, JokerType.none, -99, false, 0, 5, PileTap.MarkOn)]
    [InlineData(MainRule.sum13, true, JokerType.none, -99, true, 0, 5, PileTap.MarkOff)]
    [InlineData(MainRule.sum13, false, JokerType.none, 5, false, 0, 6, PileTap.Pair)]
    [InlineData(MainRule.sum13, false, JokerType.none, 5, false, 0, 5, PileTap.Refuse)]
    [InlineData(MainRule.matchSameRank, false, JokerType.red, 2, false, 3, 9, PileTap.Pair)]   // red joker, hearts
    [InlineData(MainRule.matchSameRank, false, JokerType.red, 2, false, 1, 9, PileTap.Refuse)] // red joker, spades: the rank decides
    [InlineData(MainRule.matchSameRank, false, JokerType.red, 9, false, 1, 9, PileTap.Pair)]
    [InlineData(MainRule.sum13, false, JokerType.black, 0, false, 0, 0, PileTap.Pair)]
    [InlineData(MainRule.sum13, false, JokerType.normal, 0, false, 2, 0, PileTap.Pair)]
    public void A_pile_tap(MainRule rule, bool empty, JokerType joker, int pickRank, bool markOn, int pileSuit, int pileRank, PileTap expected) =>
        Assert.Equal(expected, PairRule.OnPileTap(rule, empty, joker, pickRank, markOn, CardValue.Normal(pileSuit, pileRank)));

    /// <summary>
    /// The pile is empty here, so the hand-over to pairing must come before any check of the pile
    /// card, and the jelly refusal before the hand-over.
    /// </summary>
    [Fact]
    public void A_web_or_bomb_card_goes_to_the_pair_rules_and_a_jelly_is_refused()
    {
        Assert.Equal(TapOutcome.Pair, TakeRule.Decide(TapCard.Normal(0, 5, PadlockModel.web, 2), CardValue.Empty, default, MainRule.sum13));
        Assert.Equal(TapOutcome.Pair, TakeRule.Decide(TapCard.Normal(0, 5, PadlockModel.bomb, 5), CardValue.Empty, default, MainRule.matchSameRank));
        Assert.Equal(TapOutcome.Refuse, TakeRule.Decide(TapCard.Normal(0, 5, PadlockModel.jelly, 1), CardValue.Empty, default, MainRule.sum13));
    }

    /// <summary>
    /// Valid indexes run from 0 to offered - 1, so 3 of 3 is already too high. With nothing offered
    /// the result is still 0, which does not prove that a choice exists.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 0)]
    [InlineData(2, 3, 2)]
    [InlineData(3, 3, 0)]
    [InlineData(-1, 3, 0)]
    [InlineData(7, 0, 0)]
    public void A_stored_skin_index_beyond_the_choices_falls_back_to_the_first(int stored, int offered, int used) =>
        Assert.Equal(used, SkinChoice.Usable(stored, offered));
}
