using Game.Foundation.Data;
using Game.Services.Server;

namespace Game.Tests.Services;

/// <summary>The connection itself against a server that pings every 0.3 s: it stays up, and it comes back after
/// the server restarts, with the game playing on meanwhile.</summary>
public sealed class ConnectionTests : SocialFixture
{
    public ConnectionTests() : base(pingIntervalMs: 300) { }

    [Fact]
    public void The_connection_stays_up_over_several_ping_intervals()
    {
        StartMenu();
        LogInFromMenu();
        RealSeconds(2.5);
        Assert.True(Network.socket!.IsConnected);
        Assert.Equal(0, Net.Handled.GetValueOrDefault("disconnected"));
        Assert.Equal(1, Net.Handled["open"]);
        DataManager.Data.FriendList = "'Bob'";
        Net.GetActiveFriendList();
        Assert.True(Until(() => Net.Handled.GetValueOrDefault("getActiveFriendList") == 1), "no answer after the pings");
    }

    [Fact]
    public void After_a_server_restart_the_client_reconnects_without_registering_again()
    {
        Peer.Player("1002", new Dictionary<string, object> { ["name"] = "Bob", ["current_level"] = 4 });
        StartMenu();
        LogInFromMenu();
        Assert.True(Until(() => Net.Handled.GetValueOrDefault("insertPlayerInfo") == 1));

        Peer.Stop();
        Assert.True(Until(() => Net.Handled.GetValueOrDefault("disconnected") == 1), "the loss was not seen");
        // The game plays on: frames go by and nothing waits for the server.
        var before = Engine.Time.FrameCount;
        RealSeconds(1);
        Assert.True(Engine.Time.FrameCount - before >= 10, "the frames were held up");
        DataManager.Data.FriendList = "'Bob'";
        Net.GetActiveFriendList();

        Peer.Restart();
        // What the peer received before the restart is gone with it; anything from here on is new.
        Assert.True(Until(() => Net.Handled.GetValueOrDefault("open") == 2, 30), "no reconnection");
        Net.GetActiveFriendList();
        Assert.True(Until(() => DataManager.ActiveFriendList.Count == 1), "no answer after the reconnection");
        Assert.Empty(Peer.Received("register"));
    }

    [Fact]
    public void A_connection_opened_while_the_server_is_down_comes_up_when_it_returns()
    {
        StartMenu();
        LogInFromMenu();
        var token = Platform.Social.AccessToken.CurrentAccessToken;
        Net.Close();
        Peer.Stop();
        Assert.True(Until(() => Network.socket!.IsOpen == false));
        Net.SetListener(true);
        var before = Engine.Time.FrameCount;
        RealSeconds(1.5);
        Assert.True(Engine.Time.FrameCount - before >= 10, "the frames were held up");
        Assert.False(Network.socket!.IsConnected);

        Peer.Restart();
        Assert.True(Until(() => Network.socket!.IsConnected && Net.Handled.GetValueOrDefault("open") == 2, 30), "no connection once the server is back");
        Assert.Same(token, Platform.Social.AccessToken.CurrentAccessToken);
    }
}
