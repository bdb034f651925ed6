/*
 * Drives login, logout, invitations, rewards and picture downloads through the real menu, with FB
 * as the social SDK and the test peer as graph host and game server. Most flows start with
 * StartMenu and LogInFromMenu and go on by tapping dialog buttons. Results arrive over several
 * frames, so a test waits with Until for a visible state and then checks the agent, the menu's
 * social component, the saved data and what FB.Calls or the peer recorded. A few tests call
 * FacebookAgent, FacebookUser or DownloadHelper directly, without a menu.
 */
using Engine;
using Game.Foundation.Data;
using Game.Foundation.Downloads;
using Game.Services.Server;
using Game.Services.Social;
using Platform.Social;

namespace Game.Tests.Services;

/// <summary>The social agent and the menu's social component over the social stand-in and its graph host.</summary>
public sealed class SocialTests : SocialFixture
{
    [Fact]
    public void A_login_fetches_the_name_the_picture_and_the_friends()
    {
        StartMenu();
        // Kept from before the login, since the avatar sprite is replaced once the picture
        // arrives.
        var defaultPicture = Social.avatarLeft!.Sprite;
        LogInFromMenu();
        Assert.Equal(("1001", "Ann"), (Agent.user.id, Agent.user.name));
        Assert.Equal("Ann", DataManager.Data.FacebookName);
        Assert.Equal(new[] { "LogIn public_profile,email,user_friends", "API me?fields=name" },
            FB.Calls.Where(c => c.StartsWith("LogIn") || c.StartsWith("API me")));
        Assert.True(Until(() => Agent.AvatarSprite != null), "no picture");
        // 150 is the width the picture address asks for when no size is given.
        Assert.Equal(150, Agent.AvatarSprite!.Texture.Width);
        Assert.Equal(System.Numerics.Vector2.Zero, Agent.AvatarSprite.Pivot);
        Assert.NotSame(defaultPicture, Social.avatarLeft.Sprite);
        Assert.Same(Agent.AvatarSprite.Texture, Social.avatarRight!.Sprite!.Texture);
        // The new picture is drawn at the default picture's size, whatever the size of its
        // texture.
        Assert.Equal(defaultPicture!.Size, Social.avatarLeft.Sprite!.Size);
        Assert.True(File.Exists(DownloadHelper.CachePath(FacebookUser.getPictureUrl("1001"))));
        // The friends come in a reply of their own, so having the name and the picture does not
        // mean that the list is there.
        Assert.True(Until(() => DataManager.Data.FriendList.Length > 0));
        Assert.Equal("'Bob','O''Neil'", DataManager.Data.FriendList);
        Settle();
        Assert.False(Social.modelWaiting!.ActiveSelf);
    }

    /// <summary>
    /// The login can end in the player's refusal, in an account the graph host does not know, or in
    /// no answer from any server. The three must look the same from outside: one callback with
    /// false, no waiting panel, and the game running at normal speed.
    /// </summary>
    [Theory]
    [InlineData("cancel")]
    [InlineData("unknown account")]
    [InlineData("server down")]
    public void A_failed_login_calls_back_false_and_hides_the_waiting_panel(string how)
    {
        StartMenu();
        var results = new List<bool>();
        Agent.AddLoginCallback(results.Add);
        if (how == "cancel") FB.LoginScreen = () => LoginChoice.Cancel;
        // Rewrites the settings and configures FB again after the menu has started, so the login
        // that follows asks for an account the peer lacks.
        if (how == "unknown account") UseAccount("nobody");
        if (how == "server down") Peer.Stop();
        Tap(Social.rectFacebook!);
        Settle();
        Tap(Button(Social.dialogLogin!, "loginButton"));
        Assert.True(Until(() => results.Count == 1), "no answer");
        Settle();
        Assert.False(results[0]);
        Assert.False(Agent.isLogedIn);
        Assert.False(Social.modelWaiting!.ActiveSelf);
        lock (Logs) Assert.Contains(Logs, l => l.Text == "Login Fail");
        Assert.Equal(1f, Time.TimeScale);
        // The pattern fails for a missing socket as well as for a closed one, so both pass and an
        // open socket alone gives "open".
        Assert.Null(Network.socket is { IsOpen: true } ? "open" : null);
    }

    [Fact]
    public void A_login_the_sdk_remembers_logs_in_at_start_up_without_a_dialog()
    {
        // A session from an earlier run, as the device keeps it.
        var token = LoginOnce();
        // Both resets drop what the first login left in static state, as a new process would.
        // UseAccount then sets the host and the account again, and the token must be restored
        // before Initialize, which looks for it.
        FB.Reset();
        FacebookAgent.Reset();
        UseAccount("ann");
        DataManager.Data.FacebookName = "";
        FB.RestoreSession(token);
        int inits = 0;
        Agent.Initialize(() => inits++);
        // Checked with no frame in between: a restored session counts as logged in at once, while
        // the name and the picture follow later.
        Assert.True(Agent.isLogedIn);
        Assert.True(Until(() => inits == 1 && DataManager.Data.FacebookName == "Ann"));
        Assert.True(Until(() => Agent.AvatarSprite != null));
        OpenMenu();
        Assert.False(Social.dialogLogin!.IsShown);
        Assert.True(Until(() => Net.IsRegister), "the remembered player did not register");
    }

    /// <summary>
    /// Logs in through FB itself, past the agent, to get a token. The callback's result is ignored
    /// and the current token read instead, so a failed login leaves null and the wait runs out.
    /// </summary>
    AccessToken LoginOnce()
    {
        FB.Init();
        AccessToken? token = null;
        FB.LogInWithReadPermissions(FacebookAgent.ReadPermissions, _ => token = AccessToken.CurrentAccessToken);
        Assert.True(Until(() => token != null));
        return token!;
    }

    /// <summary>Logged in, registered, the connect reward claimed: the social button then opens the invite dialog.</summary>
    void OpenInviteFromTheSocialButton()
    {
        StartMenu();
        LogInFromMenu();
        Assert.True(Until(() => Agent.AvatarSprite != null && Network.socket!.IsConnected));
        // The connect reward shows itself after the login; it is claimed first so that the next
        // tap on the social button meets no open dialog.
        Assert.True(Until(() => Social.dialogFBReward!.IsShown));
        TapDialogButton(Social.dialogFBReward!, "claimButton");
        Tap(Social.rectFacebook!);
        Settle();
        Assert.True(Social.dialogInvite!.IsShown);
        Assert.Equal("GET 10,000", Social.fbInviteRewardText2!.Text);
    }

    [Theory]
    [InlineData("close button")]
    [InlineData("tap outside")]
    public void The_social_button_while_logged_in_opens_the_invite_dialog_and_logs_out_when_it_is_closed(string how)
    {
        OpenInviteFromTheSocialButton();
        // The session stays while the dialog is open.
        Assert.True(Agent.isLogedIn);
        // Logging out is tied to closing the dialog, so neither the session nor the socket may end
        // when it opens.
        Assert.True(Network.socket!.IsOpen);
        if (how == "close button") TapDialogButton(Social.dialogInvite!, "closeButton");
        else
        {
            TapOutside();
            Settle();
        }
        Assert.False(Social.dialogInvite!.IsShown);
        Assert.False(Agent.isLogedIn);
        Assert.Null(Agent.AvatarSprite);
        // Assert.Same compares references, so this relies on LoadSprite giving the same sprite for
        // the same name and scale.
        Assert.Same(Assets.LoadSprite(FacebookScript.DefaultAvatar, 1f), Social.avatarLeft!.Sprite);
        Assert.False(Network.socket!.IsOpen);
        // The id and the name stay.
        Assert.Equal(("1001", "Ann"), (Agent.user.id, Agent.user.name));
        // Closing the dialog must not send an invitation on the way out.
        Assert.DoesNotContain("AppRequest", FB.Calls);
    }

    [Fact]
    public void INVITE_from_the_social_button_sends_the_invitation_to_the_game_server_and_says_so()
    {
        OpenInviteFromTheSocialButton();
        TapDialogButton(Social.dialogInvite!, "inviteButton");
        Assert.True(Until(() => Peer.Received("insertInviteList").Count == 1), "no invitation reached the game server");
        var sent = Peer.Received("insertInviteList")[0];
        Assert.Equal("1001", (string)sent["facebookid"]!);
        // The ids are Ann's two friends from the fixture, in the order in which her account lists
        // them.
        Assert.Equal(new[] { "1002", "1003" }, sent["friendlist"]!.AsArray().Select(n => (string)n!));
        var menu = Game.Metagame.MainMenu.MainNoMap.this_main!;
        Assert.True(Until(() => menu.modelOK!.IsShown, 3));
        Assert.Equal("Invitation(s) have been\nsent successfully!", menu.description!.Text);
        lock (Logs) Assert.DoesNotContain(Logs, l => l.Text.Contains("No session"));
    }

    [Fact]
    public void An_invitation_closed_without_recipients_sends_nothing()
    {
        StartMenu();
        LogInFromMenu();
        // A null from the request screen stands for the player closing it with nobody chosen.
        FB.RequestScreen = _ => null;
        Social.ShowInviteConfirm();
        TapDialogButton(Social.dialogInvite!, "inviteButton");
        // Nothing is expected to happen, so there is no state to wait for; the half second gives a
        // wrongly sent message time to arrive.
        RealSeconds(0.5);
        Assert.Empty(Peer.Received("insertInviteList"));
        Assert.False(Game.Metagame.MainMenu.MainNoMap.this_main!.modelOK!.IsShown);
    }

    [Fact]
    public void The_login_dialog_shows_both_rewards()
    {
        StartMenu();
        Tap(Social.rectFacebook!);
        Settle();
        Assert.True(Social.dialogLogin!.IsShown);
        Assert.Equal("TO GET 1,000", Social.fbConnectRewardText!.Text);
        Assert.Equal("GET 10,000", Social.fbInviteRewardText1!.Text);
    }

    [Fact]
    public void On_the_factory_map_its_own_social_component_logs_in_and_pays_the_connect_reward()
    {
        // Bob gets a player row on the game server and O'Neil does not, which is why one active
        // friend is expected below.
        Peer.Player("1002", new Dictionary<string, object> { ["name"] = "Bob", ["current_level"] = 5 });
        Agent.Initialize(null);
        // Today's daily popup is done, so that nothing else pays meanwhile.
        DataManager.Data.lastDailyBonusDate = Game.Foundation.Timing.Epoch.CurrentDate;
        SceneManager.LoadScene(Game.Metagame.MainMenu.FactoriesScene.Name);
        Host.RunSeconds(1.1);
        Assert.NotNull(Game.Metagame.MainMenu.MainMenuScript.this_main);
        Assert.True(Social.isOnMap);
        // Read after the scene has loaded and before the login, so the difference of 1000 is the
        // connect reward by itself.
        int golds = DataManager.Data.Golds;
        LogInFromMenu();
        Assert.True(Until(() => Social.dialogFBReward!.IsShown), "no connect reward on the map");
        TapDialogButton(Social.dialogFBReward!, "claimButton");
        Settle(1.5);
        Assert.Equal(golds + 1000, DataManager.Data.Golds);
        Assert.True(Until(() => DataManager.ActiveFriendList.Count == 1), "no friends on the map");
    }

    [Fact]
    public void Coming_back_to_the_foreground_reports_an_app_activation()
    {
        // Creating it twice must not double the reports. Two creations and one return from the
        // background give one Init and one ActivateApp; the second return adds one more
        // ActivateApp.
        FacebookAppEvent.Create();
        FacebookAppEvent.Create();
        Frame();
        Host.SetPaused(true);
        Frame();
        Host.SetPaused(false);
        Frame();
        Assert.Equal(new[] { "Init", "ActivateApp" }, FB.Calls);
        Host.SetPaused(true);
        Frame();
        Host.SetPaused(false);
        Frame();
        Assert.Equal(new[] { "Init", "ActivateApp", "ActivateApp" }, FB.Calls);
    }

    [Fact]
    public void A_login_before_the_sdk_is_initialised_fails_at_once()
    {
        var results = new List<bool>();
        Agent.LogIn(results.Add);
        // No frame has run since LogIn, so the callback must be called within the call itself.
        Assert.Equal(new[] { false }, results);
    }

    [Fact]
    public void Callbacks_are_held_once_however_often_they_are_added()
    {
        var calls = 0;
        FacebookAgent.LogoutCallback callback = _ => calls++;
        Agent.AddLogoutCallback(callback);
        Agent.AddLogoutCallback(callback);
        // Adding null must be harmless: the logout below would fail if it were held and called.
        Agent.AddLogoutCallback(null);
        Agent.LogOut();
        Assert.Equal(1, calls);
        // One removal is enough although the callback was added twice, so the second logout leaves
        // the count at 1.
        Agent.RemoveLogoutCallback(callback);
        Agent.LogOut();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_picture_id_from_a_server_stays_one_path_segment()
    {
        UseAccount("ann");
        // Slashes, the question mark and the equals sign are escaped. Left as they are, the id
        // would climb out of its segment and address /test/state on the host with a query of its
        // own.
        Assert.Equal(Peer.GraphHost + "/..%2F..%2Ftest%2Fstate%3Fx%3D1/picture?height=150&width=150",
            FacebookUser.getPictureUrl("../../test/state?x=1"));
        // The arguments are width, then height, while the address names the height first.
        Assert.Equal(Peer.GraphHost + "/1002/picture?height=20&width=10", FacebookUser.getPictureUrl("1002", 10, 20));
    }

    [Fact]
    public void Pictures_come_once_per_address_and_a_failure_calls_back_with_none()
    {
        var url = FacebookUser.getPictureUrl("1002");
        var got = new List<Texture?>();
        DownloadHelper.Download(url, got.Add);
        // Asks for the same address while the first request may still be running; both callbacks
        // must get the one texture.
        DownloadHelper.Download(url, got.Add);
        DownloadHelper.Download(FacebookUser.getPictureUrl("no-such-user"), got.Add);
        DownloadHelper.Download("http://example.com/x.png", got.Add);
        Assert.True(Until(() => got.Count == 4));
        // Of the four answers two carry a texture. The unknown user and the refused address must
        // still call back, with null, or a caller would wait forever.
        Assert.Equal(2, got.Count(t => t != null));
        Assert.Same(got.First(t => t != null), got.Last(t => t != null));
        Assert.Single(Warnings("Picture address refused"));

        // Cached on disk: a new run reads it without asking the server.
        DownloadHelper.Reset();
        // With the peer stopped, the picture can come from nowhere but the file on disk.
        Peer.Stop();
        Texture? again = null;
        DownloadHelper.Download(url, t => again = t);
        Assert.True(Until(() => again != null, 3));
    }
}
