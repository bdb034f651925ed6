/*
 * Pins down what a tapped board card does against the top card of the pile, using TakeRule alone
 * with no scene. RankFits is the base, a comparison of neighbouring ranks; Decide adds card types,
 * obstacles and facts about the rest of the board, and returns an outcome. IsMove answers the
 * narrower question of whether a card counts as an available move, and differs from Decide when a
 * wild card lies on the pile. The two tables, Taps and Moves, hold one case per row: board card,
 * pile card, board query, expected result.
 */
using Game.LevelPlay.Rules;

namespace Game.Tests.LevelPlay.Rules;

public class TakeRuleTests
{
    /// <summary>
    /// Ranks count from zero, which makes the queen 11 and the king 12. None stands in for the rank
    /// or suit of cards that have neither, such as a wild card.
    /// </summary>
    const int A = 0, K = 12, Q = 11, None = CardValues.None;

    /// <summary>
    /// The ranks form a circle of 13 in which only direct neighbours fit. King and ace touch, but
    /// queen on ace (11 and 0) and rank 1 on king are two steps apart and fail. Equal ranks fail
    /// too, and None fits nothing on either side, itself included.
    /// </summary>
    [Theory]
    [InlineData(K, Q, true)]
    [InlineData(K, A, true)]
    [InlineData(A, K, true)]
    [InlineData(A, 1, true)]
    [InlineData(6, 5, true)]
    [InlineData(6, 7, true)]
    [InlineData(6, 6, false)]
    [InlineData(K, K, false)]
    [InlineData(A, 2, false)]
    [InlineData(K, 10, false)]
    [InlineData(Q, A, false)]
    [InlineData(1, K, false)]
    [InlineData(5, None, false)]
    [InlineData(None, 5, false)]
    [InlineData(None, None, false)]
    [InlineData(A, None, false)]
    public void RankFits_by_one_with_ace_king_wrap(int board, int pile, bool fits) =>
        Assert.Equal(fits, TakeRule.RankFits(board, pile));

    /// <summary>
    /// A default query has its flags off, so a knife finds no snake and a froot loop no bowl.
    /// Suit-only cards ignore rank: suit 1 rank 3 goes on suit 1, while equal ranks of suits 1 and
    /// 2 are refused. A web with points spends the pile card only if that card would fit; at 0 it
    /// is an ordinary card. A rainbow blocks while its count is above zero, so -2 is open. Jelly
    /// refuses even a wild pile card. A free bowl only lifts the froot loop's block: rank 6 on 9 is
    /// still refused.
    /// </summary>
    public static TheoryData<TapCard, CardValue, BoardQuery, TapOutcome> Taps => new()
    {
        // normal board card
        { TapCard.Normal(0, 6), CardValue.Normal(2, 7), default, TapOutcome.Take },
        { TapCard.Normal(0, 6), CardValue.Normal(2, 9), default, TapOutcome.Refuse },
        { TapCard.Normal(0, 6), CardValue.Empty, default, TapOutcome.Refuse },
        { TapCard.Normal(0, 6), new CardValue(CardType.WildCard, None, None), default, TapOutcome.Take },
        { TapCard.Normal(0, 6), new CardValue(CardType.KnifeCard, None, None), default, TapOutcome.Refuse },
        { TapCard.Normal(0, 6), new CardValue(CardType.SnakeCard, None, None), default, TapOutcome.Refuse },
        { TapCard.Normal(1, 3), new CardValue(CardType.SuitOnlyCard, 1, 0), default, TapOutcome.Take },
        { TapCard.Normal(1, 0), new CardValue(CardType.SuitOnlyCard, 2, 0), default, TapOutcome.Refuse },
        { TapCard.Normal(1, 6), new CardValue(CardType.ClearCard, 3, 5), default, TapOutcome.Take },
        // special board cards
        { new TapCard(CardType.WildCard, None, None), new CardValue(CardType.KnifeCard, None, None), default, TapOutcome.Take },
        { new TapCard(CardType.SuitOnlyCard, 3, 0), CardValue.Normal(3, 9), default, TapOutcome.Take },
        { new TapCard(CardType.SuitOnlyCard, 3, 0), CardValue.Normal(2, 1), default, TapOutcome.Refuse },
        { new TapCard(CardType.SuitOnlyCard, 3, 0), new CardValue(CardType.WildCard, None, None), default, TapOutcome.Take },
        { new TapCard(CardType.SuitOnlyCard, 3, 0), new CardValue(CardType.KnifeCard, None, None), default, TapOutcome.Refuse },
        { new TapCard(CardType.KnifeCard, None, None), CardValue.Normal(0, 4), new BoardQuery(FreeSnake: true), TapOutcome.KillPartner },
        { new TapCard(CardType.KnifeCard, None, None), CardValue.Normal(0, 4), new BoardQuery(FreeKnife: true), TapOutcome.Refuse },
        { new TapCard(CardType.SnakeCard, None, None), new CardValue(CardType.WildCard, None, None), new BoardQuery(FreeKnife: true), TapOutcome.KillPartner },
        { new TapCard(CardType.SnakeCard, None, None), CardValue.Normal(0, 4), default, TapOutcome.Refuse },
        { new TapCard(CardType.FrootBowl, None, None), CardValue.Normal(0, 4), default, TapOutcome.Nothing },
        // obstacles
        { TapCard.Normal(0, 6, PadlockModel.web, 2), CardValue.Normal(1, 5), default, TapOutcome.SpendOnWeb },
        { TapCard.Normal(0, 6, PadlockModel.web, 1), CardValue.Normal(1, 9), default, TapOutcome.Refuse },
        { TapCard.Normal(0, 6, PadlockModel.web, 1), new CardValue(CardType.WildCard, None, None), default, TapOutcome.SpendOnWeb },
        { TapCard.Normal(0, 6, PadlockModel.web, 1), new CardValue(CardType.SnakeCard, None, None), default, TapOutcome.Refuse },
        { TapCard.Normal(0, 6, PadlockModel.web, 0), CardValue.Normal(1, 5), default, TapOutcome.Take },
        { TapCard.Normal(0, 6, PadlockModel.rainbow, 3), CardValue.Normal(1, 5), default, TapOutcome.Refuse },
        { TapCard.Normal(0, 6, PadlockModel.rainbow, 0), CardValue.Normal(1, 5), default, TapOutcome.Take },
        { TapCard.Normal(0, 6, PadlockModel.rainbow, -2), CardValue.Normal(1, 5), default, TapOutcome.Take },
        { TapCard.Normal(0, 6, PadlockModel.jelly), new CardValue(CardType.WildCard, None, None), default, TapOutcome.Refuse },
        { TapCard.Normal(0, 6, PadlockModel.bomb, 9), CardValue.Normal(1, 7), default, TapOutcome.Take },
        { TapCard.Normal(0, 6, PadlockModel.fish), CardValue.Normal(1, 7), default, TapOutcome.Take },
        { TapCard.Normal(0, 6, PadlockModel.up), CardValue.Normal(1, 7), default, TapOutcome.Take },
        { TapCard.Normal(0, 6, PadlockModel.chocolate), CardValue.Normal(1, 8), default, TapOutcome.Refuse },
        { TapCard.Normal(0, 6, PadlockModel.frootLoop), CardValue.Normal(1, 7), default, TapOutcome.Refuse },
        { TapCard.Normal(0, 6, PadlockModel.frootLoop), CardValue.Normal(1, 7), new BoardQuery(FreeBowlOfColour: true), TapOutcome.Take },
        { TapCard.Normal(0, 6, PadlockModel.frootLoop), CardValue.Normal(1, 9), new BoardQuery(FreeBowlOfColour: true), TapOutcome.Refuse },
    };

    /// <summary>
    /// The rule argument is left out, so every row runs under Decide's default, which compares
    /// neighbouring ranks. A knife needs a free snake and a snake a free knife; a second free knife
    /// does not help the first, and the pile card plays no part in the kill.
    /// </summary>
    [Theory]
    [MemberData(nameof(Taps))]
    public void Decide_follows_the_rule_table(TapCard board, CardValue pile, BoardQuery query, TapOutcome expected) =>
        Assert.Equal(expected, TakeRule.Decide(board, pile, query));

    /// <summary>
    /// Pair here means that the decision is handed on, not that the cards match. Ranks 6 and 1 were
    /// chosen because they fit under neither rule: they add to 7 instead of 11 and are not equal.
    /// </summary>
    [Theory]
    [InlineData(MainRule.sum13)]
    [InlineData(MainRule.matchSameRank)]
    public void Pair_rules_hand_normal_and_web_cards_to_the_pairing(MainRule rule)
    {
        Assert.Equal(TapOutcome.Pair, TakeRule.Decide(TapCard.Normal(0, 6), CardValue.Normal(1, 1), default, rule));
        // A web with a point left also goes to the pairing instead of giving SpendOnWeb, so its
        // points must be handled there.
        Assert.Equal(TapOutcome.Pair, TakeRule.Decide(TapCard.Normal(0, 6, PadlockModel.web, 1), CardValue.Normal(1, 1), default, rule));
        // A wild card has no rank to pair by, so it keeps its direct take under the pair rules.
        Assert.Equal(TapOutcome.Take, TakeRule.Decide(new TapCard(CardType.WildCard, None, None), CardValue.Normal(1, 1), default, rule));
    }

    /// <summary>
    /// An obstacle is looked at before rank or suit: rainbow 1 blocks 6 on 7, and a jelly blocks a
    /// suit-only card whose suit matches. The plain card on a wild pile is false here although
    /// Decide returns Take for the same two cards, so neither method can replace the other. Knife
    /// and snake still depend on the query, not on the pile.
    /// </summary>
    public static TheoryData<TapCard, CardValue, BoardQuery, bool> Moves => new()
    {
        { TapCard.Normal(0, 6), CardValue.Normal(2, 5), default, true },
        { TapCard.Normal(0, 6), CardValue.Normal(2, 6), default, false },
        // a web with strength counts where the pile card would be spent on it
        { TapCard.Normal(0, 6, PadlockModel.web, 2), CardValue.Normal(2, 7), default, true },
        { TapCard.Normal(0, 6, PadlockModel.rainbow, 1), CardValue.Normal(2, 7), default, false },
        { TapCard.Normal(0, 6, PadlockModel.jelly), CardValue.Normal(2, 7), default, false },
        { TapCard.Normal(0, 6, PadlockModel.frootLoop), CardValue.Normal(2, 7), default, false },
        { TapCard.Normal(0, 6, PadlockModel.frootLoop), CardValue.Normal(2, 7), new BoardQuery(FreeBowlOfColour: true), true },
        // a wild pile record (rank -99) yields only wild cards and knife and snake pairs
        { TapCard.Normal(0, 6), new CardValue(CardType.WildCard, None, None), default, false },
        { new TapCard(CardType.WildCard, None, None), new CardValue(CardType.WildCard, None, None), default, true },
        { new TapCard(CardType.KnifeCard, None, None), new CardValue(CardType.WildCard, None, None), new BoardQuery(FreeSnake: true), true },
        { new TapCard(CardType.KnifeCard, None, None), CardValue.Normal(2, 7), default, false },
        // suit-only on either side compares suits
        { new TapCard(CardType.SuitOnlyCard, 2, 0), CardValue.Normal(2, 7), default, true },
        { TapCard.Normal(1, 9), new CardValue(CardType.SuitOnlyCard, 1, 0), default, true },
        { TapCard.Normal(1, 1), new CardValue(CardType.SuitOnlyCard, 2, 0), default, false },
        { new TapCard(CardType.SuitOnlyCard, 2, 0, PadlockModel.jelly), CardValue.Normal(2, 7), default, false },
    };

    /// <summary>
    /// Three different outcomes of Decide count as a move: Take, SpendOnWeb and KillPartner. A new
    /// outcome that uses up a card needs rows in both tables.
    /// </summary>
    [Theory]
    [MemberData(nameof(Moves))]
    public void IsMove_lists_what_the_pile_card_could_take(TapCard board, CardValue pile, BoardQuery query, bool expected) =>
        Assert.Equal(expected, TakeRule.IsMove(board, pile, query));
}
