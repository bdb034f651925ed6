/*
 * Plays the login, sync, reward and invitation flows through the menu and its dialogs, and
 * compares what the peer received, what the client counted in Net.Handled, and the record in
 * DataManager. A test seeds rows or overrides replies on the peer before it logs in, because the
 * login itself starts the register and player-info exchange. Replies come from another process, so
 * a result is awaited with Until. Where nothing must happen, the test lets some frames or real
 * time pass and then checks that the counts stayed put.
 */
using System.Text.Json.Nodes;
using Engine;
using Game.Foundation.Data;
using Game.Foundation.Timing;
using Game.Metagame.MainMenu;
using Game.Services.Server;
using Game.Services.Social;

namespace Game.Tests.Services;

/// <summary>The game-server client against the real socket.io test server: registration, the sync both ways,
/// polls, invitations and what a bad reply does.</summary>
public sealed class GameServerTests : SocialFixture
{
    /// <summary>
    /// Builds a row as the peer stores it: flags as 0 or 1, lists as comma-separated text. The six
    /// free-item counts all differ, so a reply read into the wrong field shows up in the Cloud
    /// test. The x in replay_hardness stands where a number belongs and is expected to read as 0.
    /// The result is a Dictionary typed as object, which one test casts back to take a key out.
    /// </summary>
    static object KnownRow(string stamp, int golds = 7777) => new Dictionary<string, object>
    {
        ["name"] = "Ann", ["music_off"] = 1, ["sound_off"] = 0, ["current_area"] = 2, ["current_level"] = 7,
        ["max_level"] = 6, ["golds"] = golds, ["factory_unlock"] = "1,1,0", ["booster_unlock"] = "1,0,1",
        ["booster"] = "4,0,9", ["booster_active"] = "0,0,0", ["got_lucky"] = "0,1", ["free_ticket"] = 3,
        ["free_lucky"] = 1, ["double_credit"] = 2, ["free_wildcard"] = 5, ["free_fivecard"] = 6, ["free_undo"] = 8,
        ["replay_hardness"] = "1,2,x", ["had_buy_offer"] = 1, ["time_sync"] = stamp,
    };

    /// <summary>
    /// No row is seeded for 1001, so the client inserts the player instead of updating one. The
    /// sums are 5,000 coins at the start plus the 1,000 reward, which gives 6,000.
    /// </summary>
    [Fact]
    public void A_new_player_is_inserted_and_sees_the_connect_reward_once()
    {
        var menu = StartMenu();
        LogInFromMenu();
        Assert.True(Until(() => Social.dialogFBReward!.IsShown), "no connect reward");
        Assert.Equal("Thank you\nfor connecting with Facebook!\nYour reward is", Social.fbRewardDescText!.Text);
        Assert.Equal("1,000", Social.fbRewardCoinText!.Text);

        // The insert carries the 5,000 from before the claim: the player is stored first, and the
        // reward is added only when the button is tapped.
        var inserted = Assert.Single(Peer.Received("insertPlayerInfo"));
        Assert.Equal("1001", (string?)inserted["facebookid"]);
        Assert.Equal("Ann", (string?)inserted["name"]);
        Assert.Equal(5000, (int)inserted["Golds"]!);
        Assert.Equal("1001", (string?)Peer.Received("register").Single()["facebookid"]);

        TapDialogButton(Social.dialogFBReward!, "claimButton");
        Settle(1.5);
        Assert.Equal(6000, DataManager.Data.Golds);
        Assert.Equal("6,000", menu.coinText!.Text);
        Assert.False(Social.dialogFBReward!.IsShown);
        // Still one after the claim, so taking the reward does not insert the player a second
        // time.
        Assert.Equal(1, Net.Handled["insertPlayerInfo"]);
        var facebook = Events.Events.Where(e => e.Values.TryGetValue("Category", out var c) && (string)c == "dialog_facebook").ToList();
        Assert.Equal(2, facebook.Count);
        Assert.All(facebook, e => Assert.Contains("Facebook Login Reward", e.Values.Values.Select(v => v.ToString())));
    }

    /// <summary>
    /// Both sides hold the stamp 12345, so there is no conflict to ask about: the client takes a
    /// new stamp from the clock, keeps it in its own record and sends that record.
    /// </summary>
    [Fact]
    public void A_known_player_with_the_same_stamp_is_restamped_and_sent()
    {
        DataManager.Data.TimeOfSync = "12345";
        Peer.Player("1001", KnownRow("12345"));
        StartMenu();
        LogInFromMenu();
        Assert.True(Until(() => Peer.Received("updatePlayerInfo").Count == 1), "no update");
        var update = Peer.Received("updatePlayerInfo")[0];
        // Read after the update has arrived, so the stamp cannot lie ahead of it; the 60 seconds
        // below allow for the time the login and the sending took.
        var now = Epoch.CurrentSeconds;
        Assert.InRange(int.Parse((string)update["TimeOfSync"]!), now - 60, now);
        Assert.Equal((string)update["TimeOfSync"]!, DataManager.Data.TimeOfSync);
        Assert.Single(Peer.Received("getPlayerInfo"));
        Assert.False(Social.dialogSync!.IsShown);
    }

    /// <summary>
    /// The stamps 111 and 222 differ, which brings up the conflict dialog. After the choice of
    /// Local the sent record has the local 4242 coins, not the row's 7777, and still the stamp 111,
    /// unlike the equal-stamp case where a new one is taken.
    /// </summary>
    [Fact]
    public void Local_keeps_the_record_and_sends_it_with_its_old_stamp()
    {
        DataManager.Data.TimeOfSync = "111";
        DataManager.Data.Golds = 4242;
        Peer.Player("1001", KnownRow("222"));
        StartMenu();
        LogInFromMenu();
        Assert.True(Until(() => Social.dialogSync!.IsShown), "no conflict dialog");
        TapDialogButton(Social.dialogSync!, "localButton");
        Assert.True(Until(() => Peer.Received("updatePlayerInfo").Count == 1));
        var update = Peer.Received("updatePlayerInfo")[0];
        Assert.Equal("111", (string?)update["TimeOfSync"]);
        Assert.Equal(4242, (int)update["Golds"]!);
        Assert.Equal(4242, DataManager.Data.Golds);
        Assert.Equal("111", DataManager.Data.TimeOfSync);
    }

    /// <summary>
    /// 16,777,217 is 2^24 + 1, the first whole number a float cannot hold: passed through single
    /// precision it would come back as 16,777,216.
    /// </summary>
    [Fact]
    public void Cloud_takes_the_servers_fields_keeps_the_local_rest_and_reloads_the_menu()
    {
        var d = DataManager.Data;
        // The stamp forces the dialog; the three values after it have no key in the row, so they
        // must come through the takeover unchanged.
        d.TimeOfSync = "111";
        d.Tutorials[3] = true;
        d.levelStars[0] = 3;
        d.lastDailyBonusDate = 20260430;
        Peer.Player("1001", KnownRow("222", golds: 16_777_217));
        var menu = StartMenu();
        LogInFromMenu();
        Assert.True(Until(() => Social.dialogSync!.IsShown), "no conflict dialog");
        TapDialogButton(Social.dialogSync!, "cloudButton");
        // The reload makes a new menu object, so comparing it with the one from StartMenu tells
        // when it is done. The null check covers the moment between the two menus.
        Assert.True(Until(() => MainNoMap.this_main != null && MainNoMap.this_main != menu), "the menu did not reload");

        // Fetched again, so that the checks look at the record in use after the takeover and not
        // at a reference from before it.
        d = DataManager.Data;
        Assert.Equal(16_777_217, d.Golds);
        Assert.Equal("222", d.TimeOfSync);
        Assert.True(d.MusicOff);
        Assert.Equal((2, 7, 6), (d.currentArea, d.CurrentLevel, d.MaxLevel));
        Assert.Equal((3, 1, 2, 5, 6, 8), (d.FreeTicket, d.FreeSuperLucky, d.DoubleCredit, d.FreeWildCard, d.FreeFiveCard, d.FreeUndo));
        Assert.Equal(new[] { 4, 0, 9 }, d.boosters);
        // The row lists only three factories, but the array must keep its configured length, or
        // code that indexes by factory would run past the end. The same holds for replayHardness
        // below.
        Assert.Equal(DataManager.dataConfig.totalFactory, d.factoryUnlock.Length);
        Assert.Equal(new[] { true, true, false }, d.factoryUnlock.Take(3));
        Assert.Equal(DataManager.dataConfig.totalLevel, d.replayHardness.Length);
        Assert.Equal(new[] { 1, 2, 0 }, d.replayHardness.Take(3));
        // Not synced: stays as it was here.
        Assert.True(d.Tutorials[3]);
        Assert.Equal(3, d.levelStars[0]);
        Assert.Equal(20260430, d.lastDailyBonusDate);
        Assert.Equal("Ann", d.FacebookName);
        Assert.True(d.IAmNew);
    }

    /// <summary>
    /// Checks both directions with 2^24 + 1: first the insert up to the peer's store, then the
    /// cloud choice back down into the record.
    /// </summary>
    [Fact]
    public void Coins_above_single_precision_survive_the_round_trip()
    {
        DataManager.Data.Golds = 16_777_217;
        DataManager.Data.TimeOfSync = "1";
        StartMenu();
        LogInFromMenu();
        Assert.True(Until(() => Peer.Received("insertPlayerInfo").Count == 1));
        // Looks into the peer's stored row and not at the received payload, so the number is
        // checked after the server has converted and kept it.
        Assert.Equal(16_777_217, (int)Peer.State()["players"]!["1001"]!["golds"]!);
        // Another device's stamp here: the server's copy is taken back.
        DataManager.Data.TimeOfSync = "0";
        // Overwrites the local coins, so that the last assertion can only pass if the number
        // really came back from the server.
        DataManager.Data.Golds = 1;
        // Asks for the player again over the open connection; with the stamps now different, the
        // reply leads to the conflict dialog without a second login.
        Net.GetPlayerInfo("1001");
        Assert.True(Until(() => Social.dialogSync!.IsShown));
        TapDialogButton(Social.dialogSync!, "cloudButton");
        Assert.Equal(16_777_217, DataManager.Data.Golds);
    }

    /// <summary>
    /// With the stamps 111 and 222 a complete reply would open the conflict dialog. That it stays
    /// shut, with serverData null and no update sent, shows that no part of the incomplete reply
    /// was used.
    /// </summary>
    [Fact]
    public void A_player_info_reply_missing_one_key_is_dropped_whole()
    {
        DataManager.Data.TimeOfSync = "111";
        var row = (Dictionary<string, object>)KnownRow("222");
        Peer.Player("1001", row);
        // The key is removed from a copy, so the seeded row and the overriding reply differ in
        // free_undo alone.
        var partial = new Dictionary<string, object>(row);
        partial.Remove("free_undo");
        Peer.NextReply("getPlayerInfo", partial);
        StartMenu();
        LogInFromMenu();
        // Handled counts a reply that is then dropped as well, so this wait ends once the bad
        // reply has been through the client; the frames after it give a wrong dialog the time to
        // appear.
        Assert.True(Until(() => Net.Handled.GetValueOrDefault("getPlayerInfo") == 1));
        Frames(5);
        Assert.False(Social.dialogSync!.IsShown);
        Assert.Null(Net.serverData);
        Assert.Empty(Peer.Received("updatePlayerInfo"));
        Assert.Equal("111", DataManager.Data.TimeOfSync);
        Assert.Single(Warnings("lacks free_undo"));
    }

    /// <summary>
    /// The cases are a bare number where an object belongs, an object with text for a number, a
    /// friends value that is text instead of a list, and a bare list of numbers.
    /// </summary>
    [Theory]
    [InlineData("getPlayerInfo", "42")]
    [InlineData("getPlayerInfo", "{\"golds\":\"lots\"}")]
    [InlineData("getActiveFriendList", "{\"friends\":\"Bob\"}")]
    [InlineData("getActiveFriendList", "[1,2]")]
    public void A_malformed_reply_leaves_the_state_with_a_log_line(string evt, string raw)
    {
        // Stamped alike: a conflict dialog here would come from the bad reply only.
        DataManager.Data.TimeOfSync = "5";
        Peer.Player("1001", KnownRow("5"));
        // An entry from before the bad reply: if the client emptied the list before it had read
        // the whole reply, the friend named Old would be gone.
        DataManager.ActiveFriendList.Add(new FriendInfo("9", "Old", 3));
        DataManager.Data.FriendList = "'Bob'";
        Peer.NextRawReply(evt, raw);
        StartMenu();
        // No friend poll in this test: its normal reply would replace the list under test.
        Net.timeGetActiveFriend = 0f;
        LogInFromMenu();
        // With the poll switched off the friend list has to be asked for here, whereas
        // getPlayerInfo is already asked for by the login.
        if (evt == "getActiveFriendList") Net.GetActiveFriendList();
        Assert.True(Until(() => Net.Handled.GetValueOrDefault(evt) == 1));
        Frames(3);
        Assert.False(Social.dialogSync!.IsShown);
        Assert.Equal("Old", Assert.Single(DataManager.ActiveFriendList).Name);
        Assert.NotEmpty(Warnings("Game server"));
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The polls run on game time, which Seconds moves on, while the replies come in real time and
    /// are awaited with Until.
    /// </summary>
    [Fact]
    public void The_friend_poll_comes_two_seconds_after_registration_and_the_invite_poll_after_300()
    {
        // Only Bob has a player row, so of the two names sent just one comes back as an active
        // friend, with his level 12.
        Peer.Player("1002", new Dictionary<string, object> { ["name"] = "Bob", ["current_level"] = 12 });
        // The names are in the record already (as after an earlier run), so the poll does not race the graph reply.
        DataManager.Data.FriendList = "'Bob','O''Neil'";
        StartMenu();
        LogInFromMenu();
        // Holds only right after the login, before the two seconds are over; the 2.1 below goes
        // just past them.
        Assert.Empty(Peer.Received("getActiveFriendList"));

        Seconds(2.1);
        Assert.True(Until(() => DataManager.ActiveFriendList.Count == 1), "no friend reply");
        var sent = Assert.Single(Peer.Received("getActiveFriendList"));
        Assert.Equal("'Bob','O''Neil'", (string?)sent["friendList"]);
        var bob = DataManager.ActiveFriendList[0];
        Assert.Equal(("1002", "Bob", 12), (bob.FriendId, bob.Name, bob.Level));
        // The picture is loaded separately after the friend reply, so it needs its own wait; the
        // frame after it lets the row show the picture.
        Assert.True(Until(() => Agent.AvatarFriend.ContainsKey("1002")), "no friend picture");
        Frame();
        var shown = Assert.Single(Social.friendsRow!.Children);
        Assert.Equal("Bob 12", shown.GetComponentsInChildren<Engine.WorldText>(true).Single().Text);
        Assert.Same(Agent.AvatarFriend["1002"].Texture, shown.GetComponentsInChildren<Engine.SpriteRenderer>(true).Single().Sprite!.Texture);

        Assert.Empty(Peer.Received("getAcceptInviteList"));
        Seconds(300);
        Assert.True(Until(() => Peer.Received("getAcceptInviteList").Count == 1));
        // The friend list has still been asked for just once after more than 300 seconds, so its
        // repeat interval is longer than the wait for the first invite poll.
        Assert.Single(Peer.Received("getActiveFriendList"));
    }

    /// <summary>
    /// Follows one invitation from the request screen to the reward. The first claim is lost, so
    /// the client has to remember that Bob was paid while it keeps trying to tell the server.
    /// </summary>
    [Fact]
    public void An_invitation_round_trip_pays_once_even_when_the_claim_is_lost()
    {
        StartMenu();
        LogInFromMenu();
        Assert.True(Until(() => Social.dialogFBReward!.IsShown));
        TapDialogButton(Social.dialogFBReward!, "claimButton");

        // The social button while logged in: the invite dialog, with the session kept for INVITE.
        Platform.Social.FB.RequestScreen = friends => friends.Where(f => f.Name == "Bob").Select(f => f.Id).ToList();
        Tap(Social.rectFacebook!);
        Settle();
        Assert.True(Agent.isLogedIn);
        Assert.True(Social.dialogInvite!.IsShown);
        TapDialogButton(Social.dialogInvite!, "inviteButton");
        Assert.True(Until(() => Peer.Received("insertInviteList").Count == 1), "no invitation sent");
        Assert.Equal(new[] { "1002" }, Peer.Received("insertInviteList")[0]["friendlist"]!.AsArray().Select(n => (string)n!));
        Assert.True(Until(() => MainNoMap.this_main!.modelOK!.IsShown));
        Assert.Equal("Invitation(s) have been\nsent successfully!", MainNoMap.this_main!.description!.Text);

        // Set up before the list is fetched: the acceptance gives the server something to list,
        // and the drop hits the first claim, which goes out when the reward is taken.
        Peer.Accept("1001", "1002", "Bob");
        Peer.DropNext("updateAcceptInvite");
        Net.GetAcceptInviteList();
        Assert.True(Until(() => DataManager.AcceptInviteList.Count == 1));
        // Taken after the connect reward was claimed, so the difference further down is the 10,000
        // for Bob alone.
        int golds = DataManager.Data.Golds;
        // The list is filled by now, but the reward is offered at a menu start, so the menu has to
        // open again.
        OpenMenu();
        Assert.True(Until(() => Social.dialogFBReward!.IsShown), "no invite reward at the menu start");
        Assert.Equal("Bob\nhas accept your invitation\nYour Reward is ", Social.fbRewardDescText!.Text);
        TapDialogButton(Social.dialogFBReward!, "claimButton");
        Assert.Equal(golds + 10000, DataManager.Data.Golds);

        // The claim was lost: the server lists Bob again, but he is not paid twice, and the claim goes again.
        Assert.True(Until(() => Peer.Received("updateAcceptInvite").Count == 1));
        Net.GetAcceptInviteList();
        Assert.True(Until(() => Peer.Received("updateAcceptInvite").Count == 2), "the claim was not sent again");
        // The peer records a dropped claim as received without acting on it, so received stands at
        // 2 while claims reaches 1.
        Assert.True(Until(() => (int)Peer.State()["claims"]! == 1));
        Net.GetAcceptInviteList();
        // The third request comes after the claim has counted. The frames below let its reply in,
        // and Bob must not be listed again.
        Assert.True(Until(() => Peer.Received("getAcceptInviteList").Count == 3));
        Frames(5);
        Assert.Empty(DataManager.AcceptInviteList);
        OpenMenu();
        Assert.False(Social.dialogFBReward!.IsShown);
        Assert.Equal(golds + 10000, DataManager.Data.Golds);
    }

    /// <summary>
    /// Puts the accepted invitations straight into the list, so it checks the queue of rewards and
    /// not how they were fetched: the same dialog serves both, 10,000 coins each, in list order.
    /// </summary>
    [Fact]
    public void Two_accepted_invitations_pay_one_after_the_other()
    {
        StartMenu();
        LogInFromMenu();
        Assert.True(Until(() => Social.dialogFBReward!.IsShown));
        TapDialogButton(Social.dialogFBReward!, "claimButton");
        int golds = DataManager.Data.Golds;
        DataManager.AcceptInviteList.Add(new FriendInfo("1002", "Bob", 0));
        DataManager.AcceptInviteList.Add(new FriendInfo("1003", "O'Neil", 0));
        OpenMenu();
        // Waits for IsReady and not just IsShown, because the text is read and the button tapped
        // at once, and the same dialog comes back for the second friend.
        Assert.True(Until(() => Social.dialogFBReward!.IsReady));
        Assert.StartsWith("Bob\n", Social.fbRewardDescText!.Text);
        TapDialogButton(Social.dialogFBReward!, "claimButton");
        Assert.Equal(golds + 10000, DataManager.Data.Golds);
        Assert.True(Until(() => Social.dialogFBReward!.IsReady));
        Assert.StartsWith("O'Neil\n", Social.fbRewardDescText!.Text);
        TapDialogButton(Social.dialogFBReward!, "claimButton");
        Assert.Equal(golds + 20000, DataManager.Data.Golds);
        Assert.True(Until(() => Peer.Received("updateAcceptInvite").Count == 2));
        Assert.Equal(new[] { "1002", "1003" }, Peer.Received("updateAcceptInvite").Select(p => (string)p["friendid"]!));
    }

    /// <summary>
    /// A handler attached anew at each menu start would raise these counts: three starts would
    /// handle one reply three times. Each count must stay at 1.
    /// </summary>
    [Fact]
    public void Menu_starts_do_not_multiply_the_handling_and_polls_stop_after_logout()
    {
        Peer.Player("1002", new Dictionary<string, object> { ["name"] = "Bob", ["current_level"] = 12 });
        StartMenu();
        LogInFromMenu();
        OpenMenu();
        OpenMenu();
        Assert.True(Until(() => Net.Handled.GetValueOrDefault("insertPlayerInfo") == 1));
        Frames(5);
        Assert.Equal(1, Net.Handled["register"]);
        Assert.Equal(1, Agent.LoginCallbackCount);
        Assert.Equal(1, Agent.LogoutCallbackCount);

        Agent.LogOut();
        // A missing socket compares as null and not as false, so the wait ends only on a socket
        // that exists and is closed.
        Assert.True(Until(() => Network.socket?.IsOpen == false));
        // A poll sent just before the logout may still be on its way, or fail on the closing socket: count
        // once the server saw the close.
        Assert.True(Until(() => Peer.Connections() == 0), "the server still holds the connection");
        // Kept as the base for the comparison after the wait, since polls from before the logout
        // are legitimate and their number depends on timing.
        int friendPolls = Peer.Received("getActiveFriendList").Count, invitePolls = Peer.Received("getAcceptInviteList").Count;
        int logsBefore;
        lock (Logs) logsBefore = Logs.Count;
        // 610 seconds hold two full 300-second invite intervals, so a poll that went on running
        // would have come due; the real time after it lets a sent one reach the peer.
        Seconds(610);
        RealSeconds(0.3);
        Assert.Equal(friendPolls, Peer.Received("getActiveFriendList").Count);
        Assert.Equal(invitePolls, Peer.Received("getAcceptInviteList").Count);
        // Catches a poll that still runs but finds the socket closed: it would never reach the
        // peer and would leave only this log line.
        lock (Logs) Assert.DoesNotContain(Logs.Skip(logsBefore), l => l.Text.Contains("not sent"));
    }

    [Fact]
    public void The_same_player_is_registered_once_a_run_and_another_account_registers_too()
    {
        StartMenu();
        LogInFromMenu();
        // The register is sent on its way when the client marks itself registered; let it reach the peer before
        // the logout closes the connection under it.
        Assert.True(Until(() => Peer.Received("register").Count == 1), "the player never registered");
        Agent.LogOut();
        Agent.LogIn();
        Assert.True(Until(() => Agent.isLogedIn));
        // The count is for the whole run, so 2 means the first connection and the one after the
        // second login.
        Assert.True(Until(() => Net.Handled.GetValueOrDefault("open") == 2), "no reconnection");
        // A repeated register would need a moment to arrive, so the single one is checked only
        // after real time has passed.
        RealSeconds(0.5);
        Assert.Single(Peer.Received("register"));

        Agent.LogOut();
        // Ann's unclaimed reward and friends are not Bob's to claim or to send.
        DataManager.AcceptInviteList.Add(new FriendInfo("1003", "O'Neil", 0));
        DataManager.ActiveFriendList.Add(new FriendInfo("1003", "O'Neil", 4));
        // The account is switched while logged out, so that the next login is the one that brings
        // the other player.
        UseAccount("bob");
        Agent.LogIn();
        Assert.True(Until(() => Peer.Received("register").Count == 2), "the second account did not register");
        Assert.Equal("1002", (string?)Peer.Received("register")[1]["facebookid"]);
        Assert.Empty(DataManager.AcceptInviteList);
        Assert.True(Until(() => DataManager.Data.FriendList == "'Ann'"), "Bob's friends were not fetched");
    }

    /// <summary>
    /// Sends 40 requests without waiting between them, so that sends overtaking each other would
    /// show as a changed order at the peer.
    /// </summary>
    [Fact]
    public void Events_reach_the_server_in_the_order_the_game_sent_them()
    {
        StartMenu();
        LogInFromMenu();
        var ids = Enumerable.Range(0, 40).Select(i => "order" + i).ToList();
        foreach (var id in ids) Net.GetPlayerInfo(id);
        // The login asks for player 1001 by itself; the prefix keeps that request out of the count
        // and the comparison.
        Assert.True(Until(() => Peer.Received("getPlayerInfo").Count(p => ((string?)p["facebookid"])!.StartsWith("order")) == ids.Count));
        var heard = Peer.Received("getPlayerInfo").Select(p => (string)p["facebookid"]!).Where(id => id.StartsWith("order")).ToList();
        Assert.Equal(ids, heard);
    }

    /// <summary>
    /// Sets the logged-in state by hand with a forged token, so the client believes in its session
    /// and only the server can turn it down.
    /// </summary>
    [Fact]
    public void The_session_token_goes_with_the_connection_and_a_bad_one_is_refused()
    {
        Agent.Initialize(null);
        Agent.isLogedIn = true;
        Agent.user.UpdateInfo("1001", "Ann");
        Platform.Social.FB.RestoreSession(new Platform.Social.AccessToken("1001", "forged"));
        // Called last, because this opens the connection, and the user and token have to be in
        // place by then.
        Net.SetListener(true);
        Assert.True(Until(() => Peer.ServerLog.Any(l => l.Contains("without a valid session token"))), "the forged token was not refused");
        // Leaves time for a register that might still be sent after the refusal, before the checks
        // that none was.
        RealSeconds(0.3);
        Assert.False(Net.IsRegister);
        Assert.Empty(Peer.Received("register"));
    }
}
