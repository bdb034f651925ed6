/*
 * Checks the exact analytics events, in order, for the wild-card pile and the undo button. The
 * fixture registers an EventLog as the analytics service, and Begin starts a small fixed board
 * with chosen items and coins, then empties the log. Tests tap, let the level settle and compare
 * Lines, the sent events as text. They clear the log between steps so that a comparison covers one
 * action.
 */
using Game.Foundation.Data;
using Game.Foundation.Startup;
using Game.LevelPlay;
using Game.LevelPlay.Boards;
using Game.Services;
using Game.Services.Analytics;
using Game.Tests.Services;

namespace Game.Tests.LevelPlay;

/// <summary>The analytics the wild-card pile and the undo button send for free, paid and unaffordable uses.</summary>
public sealed class ItemEventTests : GameFixture
{
    readonly EventLog events = new();

    public ItemEventTests() : base(Game.Tests.Start.Level)
    {
        // ConversionManager keeps state outside the test instance, so it is reset here and again
        // in Dispose to keep tests independent.
        ConversionManager.Reset();
        ServiceLocator.AddService<IAnalyticsManager>(events);
    }

    public override void Dispose()
    {
        ConversionManager.Reset();
        base.Dispose();
    }

    /// <summary>
    /// A stock of 6 with six fixed ranks and suits, and four board cards, so the deal is known
    /// beforehand.
    /// </summary>
    LevelBoard SmallBoard() => Board(6, [3, 8, 10, 1, 6, 11], [2, 0, 1, 3, 0, 1],
        CardAt(1, 0f, 2f, 1.0f, 0, 4),
        CardAt(2, -1.2f, 3f, 1.0f, 1, 2),
        CardAt(3, 1.2f, 3f, 1.0f, 3, 8),
        CardAt(4, 1.2f, 1f, 1.0f, 3, 12));

    /// <summary>
    /// The board and items must be in place before the level starts. The coins are set and the log
    /// emptied last, so that nothing sent during the start or the wild card's appearance reaches
    /// the comparison.
    /// </summary>
    deck Begin(int freeUndo, int golds, int freeWild)
    {
        DataManager.Data.FreeUndo = freeUndo;
        DataManager.Data.FreeWildCard = freeWild;
        UseBoard(SmallBoard(), 3);
        var d = StartLevel(3);
        d.ShowWildCard(null);
        Settle(0.6);
        DataManager.Data.Golds = golds;
        events.Sent.Clear();
        return d;
    }

    /// <summary>
    /// Writes the event name followed by the listed parameters in the order they were sent. An
    /// event with none of them gives its bare name, and an empty value prints as "SourceType=".
    /// </summary>
    string Line(int i) => string.Join(" ", new[] { events.Sent[i].Name }.Concat(events.Sent[i].Parameters
        .Where(p => p.Key is "Category" or "Result" or "SinkType" or "SourceType" or "ItemName" or "IapName" or "Label" or "Value")
        .Select(p => p.Key + "=" + p.Value)));

    /// <summary>
    /// Rebuilt on each read, so it follows the log after a Clear.
    /// </summary>
    List<string> Lines => Enumerable.Range(0, events.Sent.Count).Select(Line).ToList();

    [Fact]
    public void The_wild_card_pile_reports_a_held_item_a_purchase_a_shortfall_and_an_undo()
    {
        var d = Begin(freeUndo: 9, golds: 100000, freeWild: 1);
        var wild = d.wildCardObj!.GetComponent<WildCard>()!;
        Host.TapWorld(wild.Transform.Position with { Z = 0 });
        Settle();
        Assert.Equal(["track_item Category=scene_playing Result=item_used SinkType=sink_item SourceType= ItemName=free_wild_card Value=1"], Lines);

        events.Sent.Clear();
        Assert.True(TapUndo(), "the undo button took no tap");
        Settle(1.8);
        // Two events: the undo spends its own item, and the wild card it takes back returns to the
        // player as a source.
        Assert.Equal([
            "track_item Category=scene_playing Result=item_used SinkType=sink_item SourceType= ItemName=free_undo Value=1",
            "track_item Category=scene_playing Result=item_undo_used SinkType= SourceType=source_item ItemName=free_wild_card Value=1",
        ], Lines);

        events.Sent.Clear();
        // The undo gave the item back, so it is removed again and the pile refreshed; the next tap
        // then has to pay with coins. The fee is read before that tap.
        DataManager.Data.FreeWildCard = 0;
        wild.updateWildCard();
        int fee = DataManager.WildCardFee;
        Host.TapWorld(wild.Transform.Position with { Z = 0 });
        Settle();
        Assert.Equal([
            $"track_iap Category=scene_playing Result=iap_buy_done SinkType=sink_coin SourceType= IapName=free_wild_card Value={fee}",
            "track_item Category=scene_playing Result=item_buy_done SinkType= SourceType=source_item ItemName=free_wild_card Value=1",
            "track_item Category=scene_playing Result=item_used SinkType=sink_item SourceType= ItemName=free_wild_card Value=1",
        ], Lines);

        events.Sent.Clear();
        DataManager.Data.Golds = 0;
        // Makes sure the deck accepts the tap, so that the missing coins are what stops the use.
        d.player_can_move = true;
        Host.TapWorld(wild.Transform.Position with { Z = 0 });
        Assert.Equal(["track_dialog Category=scene_playing Label=Wild Card", "conversion_showed_dialog_not_enough_coin"], Lines);
    }

    [Fact]
    public void A_paid_undo_reports_the_purchase_and_one_without_coins_the_shortfall()
    {
        var d = Begin(freeUndo: 0, golds: 1000, freeWild: 0);
        int fee = DataManager.UndoFee;
        TapStock();
        Settle();
        events.Sent.Clear();
        Assert.True(TapUndo(), "the undo button took no tap");
        Settle(1.8);
        Assert.Equal([
            $"track_iap Category=scene_playing Result=iap_buy_done SinkType=sink_coin SourceType= IapName=free_undo Value={fee}",
            "track_item Category=scene_playing Result=item_buy_done SinkType= SourceType=source_item ItemName=free_undo Value=1",
            "track_item Category=scene_playing Result=item_used SinkType=sink_item SourceType= ItemName=free_undo Value=1",
        ], Lines);

        // The earlier undo took back the first draw, so a new draw is needed to have a move to
        // undo.
        TapStock();
        Settle();
        DataManager.Data.Golds = 0;
        events.Sent.Clear();
        Assert.True(TapUndo(), "the undo button took no tap");
        Settle(1.8);
        Assert.Equal(["track_dialog Category=scene_playing Label=Undo", "conversion_showed_dialog_not_enough_coin"], Lines);
    }
}
