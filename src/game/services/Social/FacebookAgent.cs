using System.Globalization;
using System.Numerics;
using Engine;
using Game.Foundation.Data;
using Game.Foundation.Downloads;
using Game.Foundation.Startup;
using Platform.Social;

namespace Game.Services.Social;

/// <summary>
/// The one social-network agent: start-up of the social SDK, login and logout with their callback sets, the
/// player's name, the player's and the friends' pictures, and invitations.
/// </summary>
public sealed class FacebookAgent
{
    public delegate void InitCallback();
    public delegate void LoginCallback(bool loggedIn);
    public delegate void LogoutCallback(bool loggedOut);
    public delegate void InviteCallback(IAppRequestResult? result);

    public static readonly string[] ReadPermissions = { "public_profile", "email", "user_friends" };
    public const string InviteMessage = "Come play this great game!";

    static FacebookAgent? instance;

    public static FacebookAgent Instance => instance ??= new FacebookAgent();
    public static FacebookAgent GetInstacce => Instance;

    public bool initialized;
    public bool isLogedIn;
    public FacebookUser user = new("", "");
    public Sprite? AvatarSprite;
    public readonly Dictionary<string, Sprite> AvatarFriend = new();
    readonly List<LoginCallback> loginCallbacks = new();
    readonly List<LogoutCallback> logoutCallbacks = new();
    InitCallback? initCallback;

    /// <summary>A new agent for the next use (a test starting clean).</summary>
    public static void Reset() => instance = null;

    public int LoginCallbackCount => loginCallbacks.Count;
    public int LogoutCallbackCount => logoutCallbacks.Count;

    public void Initialize(InitCallback? callback)
    {
        initCallback = callback;
        if (!initialized)
        {
            user = new FacebookUser("", "");
            var settings = GameSettings.Current;
            FB.Configure(settings.SocialGraphHost, settings.SocialAccount);
            if (!FB.IsInitialized)
            {
                FB.Init(OnInitComplete, OnHideUnity);
                return;
            }
            initialized = true;
            FB.ActivateApp();
        }
        callback?.Invoke();
    }

    void OnInitComplete()
    {
        if (FB.IsInitialized)
        {
            FB.ActivateApp();
            initialized = true;
            Log.Info("==>>FB INTIT COMPLETE");
            if (FB.IsLoggedIn && AccessToken.CurrentAccessToken is { } token)
            {
                isLogedIn = true;
                user.UpdateInfo(token.UserId, "");
                GetUserName(false);
                DownloadAvatar(user.id);
                return;
            }
        }
        else
        {
            Log.Info("Failed to Initialize the Facebook SDK");
        }
        initCallback?.Invoke();
    }

    static void OnHideUnity(bool isGameShown) => Time.TimeScale = isGameShown ? 1f : 0f;

    public void LogIn(LoginCallback? callback = null)
    {
        AddLoginCallback(callback);
        if (initialized && !isLogedIn)
        {
            FB.LogInWithReadPermissions(ReadPermissions, HandleLoginResult);
        }
        else if (initialized)
        {
            callback?.Invoke(true);
        }
        else
        {
            CallLogin(false);
        }
    }

    public void LogOut()
    {
        isLogedIn = false;
        FB.LogOut();
        foreach (var callback in logoutCallbacks.ToArray()) callback(true);
    }

    /// <summary>A fresh session after a server refused the token; when no login succeeds the player is logged out.</summary>
    public void RenewSession()
    {
        isLogedIn = false;
        FB.LogInWithReadPermissions(ReadPermissions, result =>
        {
            HandleLoginResult(result);
            if (isLogedIn) return;
            Log.Warning("The session could not be renewed; the player is logged out");
            LogOut();
        });
    }

    void HandleLoginResult(ILoginResult? result)
    {
        if (result == null)
        {
            Log.Info("Null Response");
            CallLogin(false);
            return;
        }
        if (!string.IsNullOrEmpty(result.Error) || result.Cancelled)
        {
            CallLogin(false);
            return;
        }
        if (!string.IsNullOrEmpty(result.RawResult) && AccessToken.CurrentAccessToken is { } token)
        {
            isLogedIn = true;
            if (user.id.Length > 0 && user.id != token.UserId) ForgetFriends();
            user.UpdateInfo(token.UserId, "");
            GetUserName(true);
            return;
        }
        CallLogin(false);
    }

    void CallLogin(bool ok)
    {
        foreach (var callback in loginCallbacks.ToArray()) callback(ok);
    }

    public void GetUserName(bool afterLogin)
    {
        FB.API("me?fields=name", Platform.Social.HttpMethod.GET, result =>
        {
            if (string.IsNullOrEmpty(result.Error) && result.ResultDictionary?.GetValueOrDefault("name") is { } name)
            {
                var text = Convert.ToString(name, CultureInfo.InvariantCulture) ?? "";
                user.UpdateInfo(user.id, text);
                DataManager.Data.FacebookName = text;
            }
            if (afterLogin) CallLogin(true);
            else initCallback?.Invoke();
        });
    }

    /// <summary>The SDK's app request with the invitation message; the result goes to the callback.</summary>
    public void FacebookInvite(InviteCallback? callback)
    {
        FB.AppRequest(InviteMessage, result =>
        {
            Log.Info(result.RawResult);
            callback?.Invoke(result);
        });
    }

    public void DownloadAvatar(string id)
    {
        WatchEvictions();
        DownloadHelper.Download(FacebookUser.getPictureUrl(id), OnDownloadAvatar);
    }

    static void WatchEvictions()
    {
        DownloadHelper.Evicted -= OnEvicted;
        DownloadHelper.Evicted += OnEvicted;
    }

    // A freed picture is no longer shown: the friend goes back to the default picture.
    static void OnEvicted(Texture texture)
    {
        var agent = instance;
        if (agent == null) return;
        if (agent.AvatarSprite?.Texture == texture) agent.AvatarSprite = null;
        int before = agent.AvatarFriend.Count;
        foreach (var id in agent.AvatarFriend.Where(p => p.Value.Texture == texture).Select(p => p.Key).ToList())
            agent.AvatarFriend.Remove(id);
        if (agent.AvatarFriend.Count != before) agent.FriendsVersion++;
    }

    void OnDownloadAvatar(Texture? texture)
    {
        if (texture != null) AvatarSprite = PictureOf(texture);
    }

    /// <summary>Counts the changes of the friends' pictures (and of the list they belong to), for screens that show them.</summary>
    public int FriendsVersion { get; private set; }

    /// <summary>The pictures of the friends the picture cache can hold beside the player's own, in list order.</summary>
    public void DownloadAvatarFriends()
    {
        WatchEvictions();
        AvatarFriend.Clear();
        FriendsVersion++;
        foreach (var friend in DataManager.ActiveFriendList.Take(DownloadHelper.MaxLoadedPictures - 1).ToArray())
            DownloadHelper.Download(friend.FriendId, FacebookUser.getPictureUrl(friend.FriendId), OnDownloadAvatarFriend);
    }

    void OnDownloadAvatarFriend(string id, Texture? texture)
    {
        if (texture == null) return;
        AvatarFriend[id] = PictureOf(texture);
        FriendsVersion++;
    }

    // Another account logged in: the last one's friends, pending rewards and friend names are not its own.
    void ForgetFriends()
    {
        DataManager.AcceptInviteList.Clear();
        DataManager.ActiveFriendList.Clear();
        DataManager.Data.FriendList = "";
        AvatarFriend.Clear();
        FriendsVersion++;
    }

    /// <summary>The whole texture, pivot at its lower-left corner.</summary>
    public static Sprite PictureOf(Texture texture) =>
        new(texture, new Rect(0, 0, texture.Width, texture.Height), Vector2.Zero);

    public void AddLoginCallback(LoginCallback? callback)
    {
        if (callback != null && !loginCallbacks.Contains(callback)) loginCallbacks.Add(callback);
    }

    public void RemoveLoginCallback(LoginCallback? callback)
    {
        if (callback != null) loginCallbacks.Remove(callback);
    }

    public void AddLogoutCallback(LogoutCallback? callback)
    {
        if (callback != null && !logoutCallbacks.Contains(callback)) logoutCallbacks.Add(callback);
    }

    public void RemoveLogoutCallback(LogoutCallback? callback)
    {
        if (callback != null) logoutCallbacks.Remove(callback);
    }

    /// <summary>The session token, for a server that checks it with the social network; empty when logged out.</summary>
    public string GetToken() => isLogedIn ? AccessToken.CurrentAccessToken?.TokenString ?? "" : "";

    public void FacebookShare() { }

    public void FacebookGameRequest() { }
}
