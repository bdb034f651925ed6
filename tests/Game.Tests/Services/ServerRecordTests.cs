/*
 * Puts a prepared player row into the test peer, signs in through the menu and follows what
 * becomes of the local record. The stamps decide the path: TimeOfSync on the local side and
 * time_sync on the server's. Where the records differ, the Local/Cloud dialog has to be answered
 * before anything is sent, and the peer's list of received messages shows whether that order was
 * kept. The last test needs no login and takes a value through the save file instead.
 */
using Game.Foundation.Data;
using Game.Metagame.MainMenu;

namespace Game.Tests.Services;

/// <summary>What the server's copy of a record can do to the local one: never overwritten unasked, never taken
/// with values the game cannot hold.</summary>
public sealed class ServerRecordTests : SocialFixture
{
    /// <summary>
    /// Values far from those of the local record (999,999 golds against 5000, level 60 against 1),
    /// so a check can tell which side was taken. An empty stamp makes the row unstamped.
    /// </summary>
    static Dictionary<string, object> OtherDevice(string stamp) => new()
    {
        ["name"] = "Ann", ["music_off"] = 0, ["sound_off"] = 0, ["current_area"] = 5, ["current_level"] = 60,
        ["max_level"] = 59, ["golds"] = 999_999, ["factory_unlock"] = "1,1,1,1,1", ["booster_unlock"] = "1,1,1",
        ["booster"] = "3,3,3", ["booster_active"] = "0,0,0", ["got_lucky"] = "1,1,1,1", ["free_ticket"] = 2,
        ["free_lucky"] = 0, ["double_credit"] = 0, ["free_wildcard"] = 1, ["free_fivecard"] = 1, ["free_undo"] = 1,
        ["replay_hardness"] = "1,1,1", ["had_buy_offer"] = 1, ["time_sync"] = stamp,
    };

    [Theory]
    [InlineData("cloudButton")]
    [InlineData("localButton")]
    public void Unstamped_records_that_differ_ask_the_player_and_the_choice_is_stamped(string choice)
    {
        Assert.Equal("", DataManager.Data.TimeOfSync);
        Peer.Player("1001", OtherDevice(""));
        StartMenu();
        LogInFromMenu();
        Assert.True(Until(() => Social.dialogSync!.IsShown), "no Local/Cloud choice");
        // While the dialog waits, nothing may have been sent and the peer's row must be untouched;
        // an early update would destroy the copy the player may be about to choose.
        Assert.Empty(Peer.Received("updatePlayerInfo"));
        Assert.Equal(999_999, (int)Peer.State()["players"]!["1001"]!["golds"]!);

        TapDialogButton(Social.dialogSync!, choice);
        Assert.True(Until(() => Peer.Received("updatePlayerInfo").Count == 1), "the choice was not sent");
        var sent = Peer.Received("updatePlayerInfo")[0];
        int golds = choice == "cloudButton" ? 999_999 : 5000;
        Assert.Equal(golds, DataManager.Data.Golds);
        Assert.Equal(golds, (int)sent["Golds"]!);
        Assert.Equal(choice == "cloudButton" ? 60 : 1, DataManager.Data.CurrentLevel);
        Assert.NotEqual("", DataManager.Data.TimeOfSync);
        // Both sides have to end with the same stamp, whichever copy was chosen.
        Assert.Equal(DataManager.Data.TimeOfSync, (string?)sent["TimeOfSync"]);
    }

    [Fact]
    public void Unstamped_records_that_agree_are_stamped_without_asking()
    {
        StartMenu();
        LogInFromMenu();
        // Has to be waited for, because the row copied below is the one this insert creates.
        Assert.True(Until(() => Peer.Received("insertPlayerInfo").Count == 1));
        // The inserted record carries a stamp; unstamp both sides as an old install left them.
        DataManager.Data.TimeOfSync = "";
        // The values are copied as text, so golds of 5000 come back as "5000"; the entry in the
        // initialiser then replaces the stamp.
        Peer.Player("1001", new Dictionary<string, object>(((System.Text.Json.Nodes.JsonObject)Peer.State()["players"]!["1001"]!)
            .ToDictionary(p => p.Key, p => (object)p.Value!.ToJsonString().Trim('"'))) { ["time_sync"] = "" });
        Net.GetPlayerInfo("1001");
        Assert.True(Until(() => Peer.Received("updatePlayerInfo").Count == 1), "no update");
        Assert.False(Social.dialogSync!.IsShown);
        Assert.NotEqual("", (string?)Peer.Received("updatePlayerInfo")[0]["TimeOfSync"]);
    }

    [Fact]
    public void A_cloud_copy_with_hardness_out_of_range_keeps_the_local_entries_and_the_level_deals()
    {
        // The stamps 111 and 222 differ, which brings up the dialog.
        DataManager.Data.TimeOfSync = "111";
        DataManager.Data.replayHardness[1] = -2;
        var row = OtherDevice("222");
        row["current_level"] = 2;
        row["max_level"] = 1;
        row["replay_hardness"] = "1,-2147483648,2147483647,-3";
        Peer.Player("1001", row);
        StartMenu();
        LogInFromMenu();
        Assert.True(Until(() => Social.dialogSync!.IsShown), "no Local/Cloud choice");
        TapDialogButton(Social.dialogSync!, "cloudButton");
        Assert.True(Until(() => MainNoMap.this_main != null && DataManager.Data.Golds == 999_999), "the cloud copy was not taken");

        // Entry by entry: 1 is taken, the lowest int gives way to the local -2, the highest int to
        // the local 0, and -3 is taken. The local -2 was set above so that a kept entry can be
        // told from a zeroed one.
        Assert.Equal(new[] { 1, -2, 0, -3 }, DataManager.Data.replayHardness.Take(4));
        Assert.Single(Warnings("\"replay_hardness\" has 2 entries outside"));
        var level = StartLevel(2);
        Assert.True(level.deck_card_left > 0);
    }

    [Fact]
    public void A_saved_hardness_of_the_lowest_value_still_deals()
    {
        // int.MinValue has no positive counterpart, so negating it or taking its absolute value
        // overflows.
        DataManager.Data.replayHardness[0] = int.MinValue;
        DataManager.Save();
        // A fresh record takes the place of the old one, so the value checked below can come from
        // nothing but the saved file.
        DataManager.Data = new DataInfo();
        DataManager.Load(null);
        Assert.Equal(int.MinValue, DataManager.Data.replayHardness[0]);
        Assert.True(StartLevel(1).deck_card_left > 0);
    }
}
