/*
 * Sends unreadable frames and oversized events, or takes the session away, and checks that the
 * client stays usable. Each test first brings Ann to a settled login through LoggedIn. A good
 * event sent after the bad one then proves that the connection still delivers, since events arrive
 * in order.
 */
using Game.Foundation.Data;
using Game.Services.Server;

namespace Game.Tests.Services;

/// <summary>The game-server connection against a server that sends what the client cannot read.</summary>
public sealed class HostileServerTests : SocialFixture
{
    // Ann logged in, registered and inserted as a new player.
    void LoggedIn()
    {
        StartMenu();
        LogInFromMenu();
        Assert.True(Until(() => Net.Handled.GetValueOrDefault("insertPlayerInfo") == 1));
    }

    /// <summary>
    /// The event reaches the client unasked, through the same handler as a poll reply.
    /// </summary>
    void Friend(string id, string name) =>
        Peer.Emit("getActiveFriendList", new { friends = new[] { new { facebookid = id, name, level = 4 } } });

    /// <summary>
    /// The frames are cut-off JSON, an object instead of a list, a number as the event name, an
    /// unclosed list and a packet type that does not exist.
    /// </summary>
    [Theory]
    [InlineData("2[")]
    [InlineData("2{}")]
    [InlineData("2[123,{}]")]
    [InlineData("2[\"getActiveFriendList\"")]
    [InlineData("7")]
    public void A_frame_the_client_cannot_read_is_dropped_and_later_events_still_arrive(string frame)
    {
        LoggedIn();
        Peer.RawFrames(frame);
        Friend("1002", "Bob");
        Assert.True(Until(() => DataManager.ActiveFriendList.Count == 1, 5), "the event after the bad frame did not arrive");
        Assert.True(Until(() => Warnings("dropped").Count == 1), "no log line for the dropped frame");
        Assert.True(Network.socket!.IsConnected);
    }

    [Fact]
    public void An_event_over_the_bound_is_dropped_and_the_connection_goes_on()
    {
        LoggedIn();
        // Each x is one byte, so the name alone already exceeds the bound.
        var huge = new string('x', GameSocket.MaxEventBytes + 10);
        Friend("1003", huge);
        Friend("1002", "Bob");
        Assert.True(Until(() => DataManager.ActiveFriendList.Count == 1), "the event after the large one did not arrive");
        Assert.Equal("Bob", DataManager.ActiveFriendList[0].Name);
        // One and not two: the large event was dropped before it reached its handler.
        Assert.Equal(1, Net.Handled["getActiveFriendList"]);
        Assert.True(Until(() => Warnings("dropped unread").Count == 1), "no log line for the large event");
        Assert.True(Network.socket!.IsConnected);
    }

    [Fact]
    public void A_forgotten_session_logs_in_anew_and_connects_again()
    {
        LoggedIn();
        var first = Platform.Social.AccessToken.CurrentAccessToken;
        Peer.ForgetSessions();
        // The second open is the connection made with the new token.
        Assert.True(Until(() => Net.Handled.GetValueOrDefault("open") == 2), "no connection with a fresh session");
        Assert.True(Agent.isLogedIn);
        Assert.NotEqual(first!.TokenString, Platform.Social.AccessToken.CurrentAccessToken!.TokenString);
        Assert.True(Network.socket!.IsConnected);
    }

    [Fact]
    public void A_session_that_cannot_be_renewed_shows_the_player_logged_out()
    {
        LoggedIn();
        TapDialogButton(Social.dialogFBReward!, "claimButton");
        // With the accounts gone too, the new login fails, unlike in the test before.
        Peer.ForgetSessions(accounts: true);
        Assert.True(Until(() => !Agent.isLogedIn), "the player still shows as logged in");
        Assert.False(Network.socket!.IsOpen);
        // The social button now offers the login again.
        Tap(Social.rectFacebook!);
        Settle();
        Assert.True(Social.dialogLogin!.IsShown);
    }
}
