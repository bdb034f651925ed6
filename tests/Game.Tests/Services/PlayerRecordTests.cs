/*
 * Feeds hand-made records, replies and settings to PlayerRecords, FriendNames and GameSocket and
 * compares what comes out. The constructor loads DataManager first, so that the tests have a local
 * record to work on. On the way out GetUserInfo turns that record into JSON; on the way in
 * ParseDataInfo makes a record of a reply or gives null, and ApplyServerCopy then joins it with
 * the local one value by value. Reply supplies a complete valid row, so a test names just the
 * columns it changes.
 */
using System.Text.Json;
using Game.Foundation.Data;
using Game.Services.Server;
using Game.Services.Social;

namespace Game.Tests.Services;

/// <summary>The user info and player info mappings, the friends' names and the server address, without a server.</summary>
public sealed class PlayerRecordTests : GameFixture
{
    public PlayerRecordTests() => DataManager.Load(null);

    [Fact]
    public void The_user_info_carries_lists_as_texts_and_flags_as_numbers()
    {
        var d = DataManager.Data;
        d.boosters = new[] { 2, 0, 5 };
        d.boosterUnlock = new[] { true, false, true };
        d.FreeWildCard = 7;
        d.FreeFiveCard = 4;
        d.MusicOff = true;
        // 16,777,217 is 2^24 + 1, the first whole number a 32-bit float cannot hold; a detour
        // through float would give 16777216.
        d.Golds = 16_777_217;
        d.TimeOfSync = "99";
        var info = PlayerRecords.GetUserInfo(d);
        Assert.Equal("2,0,5", (string?)info["booster"]);
        Assert.Equal("1,0,1", (string?)info["boosterUnlock"]);
        Assert.Equal(7, (int)info["FreeWildCard"]!);
        Assert.Equal(4, (int)info["FreeFiveCard"]!);
        Assert.Equal(1, (int)info["MusicOff"]!);
        Assert.Equal(0, (int)info["SoundOff"]!);
        // Compared as JSON text, so a count written as 16777217.0 fails too.
        Assert.Equal("16777217", info["Golds"]!.ToJsonString());
        Assert.Equal("99", (string?)info["TimeOfSync"]);
        Assert.Equal(20, info.Count);
        // The sequence is compared, so moving a key fails as well as adding or renaming one.
        Assert.Equal(new[] { "MusicOff", "SoundOff", "currentArea", "CurrentLevel", "MaxLevel", "Golds", "factoryUnlock",
            "boosterUnlock", "booster", "boosterActive", "GotLuck", "freeTicket", "freeLucky", "DoubleCredit", "FreeWildCard",
            "FreeFiveCard", "FreeUndo", "replayHardness", "HadBuyOffer", "TimeOfSync" }, info.Select(p => p.Key));
    }

    /// <summary>
    /// Takes the inside of a JSON object and lays it over the base row by column name. With
    /// "golds":null the golds of 10 are replaced and the other columns stay valid, so a failure can
    /// be blamed on the changed column.
    /// </summary>
    static JsonElement Reply(string changes)
    {
        var baseRow = "\"music_off\":0,\"sound_off\":1,\"current_area\":1,\"current_level\":3,\"max_level\":2,\"golds\":10," +
                      "\"factory_unlock\":\"1,0\",\"booster_unlock\":\"1,1,1\",\"booster\":\"1,2,3\",\"booster_active\":\"0,0,0\"," +
                      "\"got_lucky\":\"\",\"free_ticket\":0,\"free_lucky\":0,\"double_credit\":0,\"free_wildcard\":1," +
                      "\"free_fivecard\":2,\"free_undo\":3,\"replay_hardness\":\"0\",\"had_buy_offer\":0,\"time_sync\":\"5\"";
        var row = JsonDocument.Parse("{" + baseRow + "}").RootElement;
        // Clone copies each element out of its document, so the merged row does not depend on the
        // parsed documents.
        var merged = row.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.Clone());
        foreach (var p in JsonDocument.Parse("{" + changes + "}").RootElement.EnumerateObject()) merged[p.Name] = p.Value.Clone();
        return JsonSerializer.SerializeToElement(merged);
    }

    /// <summary>
    /// Covers a number beyond float precision, the largest int, a fraction that is cut off rather
    /// than rounded (12.9 gives 12), and a number sent as text.
    /// </summary>
    [Theory]
    [InlineData("\"golds\":16777217", 16_777_217)]
    [InlineData("\"golds\":2147483647", int.MaxValue)]
    [InlineData("\"golds\":12.9", 12)]
    [InlineData("\"golds\":\"16777219\"", 16_777_219)]
    public void Coin_counts_are_read_as_whole_numbers(string change, int golds)
    {
        Assert.Equal(golds, PlayerRecords.ParseDataInfo(Reply(change))!.Golds);
    }

    [Fact]
    public void The_reply_keys_land_in_their_fields()
    {
        // The unreadable "x" becomes false in its own place instead of shifting the entries after
        // it, and a flag of 2 does not count as set.
        var d = PlayerRecords.ParseDataInfo(Reply("\"free_wildcard\":8,\"free_fivecard\":9,\"booster_active\":\"1,x,1\",\"sound_off\":2"))!;
        Assert.Equal((8, 9), (d.FreeWildCard, d.FreeFiveCard));
        Assert.Equal(new[] { true, false, true }, d.boosterActive);
        Assert.False(d.SoundOff);
        Assert.Equal(new[] { 1, 2, 3 }, d.boosters);
        Assert.Empty(d.GotLucky);
        Assert.Equal("5", d.TimeOfSync);
    }

    /// <summary>
    /// An object or null for a number, or a list for a text, costs the whole reply and not just
    /// that value; one warning is logged.
    /// </summary>
    [Theory]
    [InlineData("\"golds\":{}")]
    [InlineData("\"golds\":null")]
    [InlineData("\"time_sync\":[1]")]
    public void A_value_of_the_wrong_kind_drops_the_reply(string change)
    {
        Assert.Null(PlayerRecords.ParseDataInfo(Reply(change)));
        Assert.Single(Warnings("is dropped"));
    }

    [Fact]
    public void Values_the_game_cannot_hold_keep_the_local_ones()
    {
        var local = DataManager.Data;
        local.Golds = 300;
        local.CurrentLevel = 5;
        local.boosters = new[] { 1, 1, 1 };
        // Golds, level, area and the second booster are out of range, which makes the four
        // warnings. Of "4,-2" the 4 is taken, -2 gives way to the local 1, and the missing third
        // entry becomes 0.
        var server = PlayerRecords.ParseDataInfo(Reply("\"golds\":-5,\"current_level\":9999,\"current_area\":0,\"booster\":\"4,-2\""))!;
        var d = PlayerRecords.ApplyServerCopy(local, server, DataManager.dataConfig);
        Assert.Equal(300, d.Golds);
        Assert.Equal(5, d.CurrentLevel);
        Assert.Equal(local.currentArea, d.currentArea);
        Assert.Equal(new[] { 4, 1, 0 }, d.boosters);
        Assert.Equal(4, Warnings("Game server").Count);
        Assert.NotSame(local, d);
        // The result must have its own levelStars array, or later changes to it would reach the
        // local record.
        Assert.NotSame(local.levelStars, d.levelStars);
    }

    /// <summary>
    /// Each name is put in single quotes and a quote inside it is doubled, so O'Neil becomes
    /// 'O''Neil'. A comma within the quotes does not part two names, as "Ann, Jr." shows.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Bob" }, "'Bob'")]
    [InlineData(new[] { "O'Neil", "Ann, Jr." }, "'O''Neil','Ann, Jr.'")]
    [InlineData(new[] { "'); DROP TABLE players; --" }, "'''); DROP TABLE players; --'")]
    public void Friend_names_are_quoted_and_read_back(string[] names, string text)
    {
        Assert.Equal(text, FriendNames.Join(names));
        Assert.Equal(names, FriendNames.Parse(text));
    }

    /// <summary>
    /// Loopback hosts keep ws, other hosts get wss even if the setting says ws, and a wss given for
    /// loopback stays. A missing port becomes 3000, and "::" ends at the loopback address.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1:3000", "ws://127.0.0.1:3000/")]
    [InlineData("localhost", "ws://localhost:3000/")]
    [InlineData("games.example:3000", "wss://games.example:3000/")]
    [InlineData("ws://games.example:4000", "wss://games.example:4000/")]
    [InlineData("wss://127.0.0.1:4001", "wss://127.0.0.1:4001/")]
    [InlineData("::", "ws://127.0.0.1:3000/")]
    public void The_server_address_is_secure_off_loopback(string setting, string address)
    {
        Assert.Equal(address, GameSocket.AddressOf(setting).ToString());
    }
}
