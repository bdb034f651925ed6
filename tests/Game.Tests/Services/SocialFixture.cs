using System.Diagnostics;
using Engine;
using Game.Foundation.Data;
using Game.Foundation.Startup;
using Game.Foundation.Ui;
using Game.Metagame.MainMenu;
using Game.Services.Server;
using Game.Services.Social;
using Platform.Social;

namespace Game.Tests.Services;

/// <summary>
/// The menus with the social stand-in and the game-server client pointed at a real test peer on loopback: the
/// player "Ann" (1001) whose friends are Bob (1002) and O'Neil (1003).
/// </summary>
public abstract class SocialFixture : GameFixture
{
    protected readonly GameServerPeer Peer;

    protected SocialFixture(int pingIntervalMs = 25000) : base(Start.Menu)
    {
        Peer = new GameServerPeer(pingIntervalMs);
        // The pictures come from the peer on loopback.
        Platform.Downloads.WebFetch.HandlerFactory = Platform.Downloads.WebFetch.DefaultHandler;
        Peer.Account("ann", "1001", "Ann", "1002", "1003");
        Peer.Account("bob", "1002", "Bob", "1001");
        Peer.Account("oneil", "1003", "O'Neil", "1001");
        UseAccount("ann");
        DataManager.Load(null);
        DataManager.Data.Golds = 5000;
    }

    /// <summary>The settings file in the data folder points the game at the peer and signs in with this account.</summary>
    protected void UseAccount(string account)
    {
        File.WriteAllText(Path.Combine(Dir, GameSettings.FileName),
            $"{{\"gameServer\":\"{Peer.Host}\",\"socialGraphHost\":\"{Peer.GraphHost}\",\"socialAccount\":\"{account}\"}}");
        GameSettings.Reset();
        FB.Configure(GameSettings.Current.SocialGraphHost, GameSettings.Current.SocialAccount);
    }

    public override void Dispose()
    {
        Network.Reset();
        Peer.Dispose();
        base.Dispose();
    }

    protected static FacebookAgent Agent => FacebookAgent.Instance;
    protected static Network Net => Network.Instance;
    protected static FacebookScript Social => FacebookScript.Live!;

    /// <summary>Frames until the condition holds, for at most this much real time (the peer answers on its own
    /// threads); false when the time ran out.</summary>
    protected bool Until(Func<bool> condition, double seconds = 15)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            if (condition()) return true;
            Frame();
            Thread.Sleep(2);
        }
        return condition();
    }

    /// <summary>Frames for this much real time.</summary>
    protected void RealSeconds(double seconds) => Until(() => false, seconds);

    /// <summary>The social SDK started as the launcher starts it, then the menu.</summary>
    protected MainNoMap StartMenu()
    {
        Agent.Initialize(null);
        return OpenMenu();
    }

    /// <summary>The social button, the login dialog's button, and the wait for the server's registration.</summary>
    protected void LogInFromMenu(bool waitForRegister = true)
    {
        Tap(Social.rectFacebook!);
        Settle();
        Assert.True(Social.dialogLogin!.IsShown);
        Tap(Button(Social.dialogLogin, "loginButton"));
        Assert.True(Until(() => Agent.isLogedIn && DataManager.Data.FacebookName.Length > 0), "the login did not complete");
        if (waitForRegister) Assert.True(Until(() => Net.IsRegister), "the client did not register");
    }

    protected void TapDialogButton(PanelDialog dialog, string name)
    {
        Assert.True(Until(() => dialog.IsReady, 3), dialog.GameObject.Name + " is not open");
        Tap(Button(dialog, name));
        Settle();
    }
}
