/*
 * Drives a menu's social features between three partners: FacebookAgent for the session, Network
 * for the game server and DataManager for friends and pending rewards. Start registers the
 * component in a static slot and subscribes to the agent and to picture evictions; OnDestroy
 * undoes both. A login runs from the button through the login dialog and waiting panel to
 * Agent.LogIn, and its result returns through OnLoginCallback. Accepted invitations form a queue
 * in AcceptInviteList, claimed one dialog at a time from the front. The friends row is redrawn
 * from LateUpdate when the agent's version count changes.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Game.Foundation.Data;
using Game.Foundation.Dialog;
using Game.Foundation.Flight;
using Game.Foundation.Ui;
using Game.Services.Analytics;
using Game.Services.Server;
using Platform.Social;

namespace Game.Services.Social;

/// <summary>
/// The social component of a menu: the social button, the login, invite and reward dialogs, the player's
/// pictures, the friend list, and the hook-up of the game-server client with its conflict dialog.
/// </summary>
public sealed class FacebookScript : Behaviour
{
    /// <summary>
    /// Selects the text and the amount when the dialog opens, and the payment path when it is
    /// claimed.
    /// </summary>
    public enum FBRewardType { FBRewardConnect = 0, FBRewardInvite = 1 }

    public const string DefaultAvatar = "Textures/MainMenu/avatar";

    /// <summary>
    /// One slot per kind of menu, filled by Start according to isOnMap. A destroyed component is
    /// passed over by the IsAlive checks in Live.
    /// </summary>
    static FacebookScript? onMap, onMain;

    /// <summary>The live menu's social component: the factory map's first, else the main menu's.</summary>
    public static FacebookScript? Live => onMap.IsAlive() ? onMap : onMain.IsAlive() ? onMain : null;

    public bool isOnMap;
    public SpriteRenderer? avatarLeft, avatarRight;
    public GameObject? modelWaiting, waitingRun;
    public PanelDialog? dialogLogin;
    public WorldText? fbConnectRewardText, fbInviteRewardText1;
    public PanelDialog? dialogInvite;
    public WorldText? fbInviteRewardText2;
    public PanelDialog? dialogFBReward;
    public WorldText? fbRewardDescText, fbRewardCoinText;
    public PanelDialog? dialogSync;
    public Transform? canvas;
    public Transform? rectFacebook;
    public Transform? iconGold;
    public GameObject? flyGold;
    /// <summary>
    /// A copy of the static Network.socket, taken again after each SetListener call here so that it
    /// matches the current one.
    /// </summary>
    public GameSocket? socket;
    public Network? network;
    /// <summary>
    /// Set by ShowFBRewardDialog and read again after the claim, so it must not change while a
    /// reward dialog is open.
    /// </summary>
    public FBRewardType fbRewardType;
    /// <summary>Where the menu shows the friends who play (their pictures and levels); none on a menu without it.</summary>
    public Transform? friendsRow;
    public const int FriendsShown = 4;
    /// <summary>
    /// The version the row was last drawn for. It starts at -1, which matches neither the
    /// logged-out value -2 nor the agent's count from 0 up, so the first LateUpdate draws the row.
    /// </summary>
    int shownFriends = -1;
    // The social button's logout, held back while its invite dialog is open so that INVITE still has the session.
    bool logoutWhenInviteCloses;

    static FacebookAgent Agent => FacebookAgent.Instance;

    static DataInfo Data => DataManager.Data;

    static AnalyticsController Analytics => AnalyticsController.GetInstance();

    protected override void Start()
    {
        if (isOnMap) onMap = this;
        else onMain = this;
        network = Network.Instance;
        network.SetConfirmSync(dialogSync);
        socket = Network.socket;
        // The agent is a static singleton that outlives the menu and keeps these delegates in its
        // lists, so OnDestroy has to remove them.
        Agent.AddLoginCallback(OnLoginCallback);
        Agent.AddLogoutCallback(OnLogoutCallback);
        Foundation.Downloads.DownloadHelper.Evicted += OnPictureEvicted;
        // Without an SDK session the listener is set with false, and pictures, friends and rewards
        // wait for a login.
        if (!FB.IsLoggedIn)
        {
            network.SetListener(false);
            socket = Network.socket;
            return;
        }
        DownloadAvatar(Agent.user.id);
        GetFriendsList();
        // True when there is no socket or it is not open: a null socket makes the comparison null
        // != true, which holds.
        network.SetListener(Network.socket?.IsOpen != true);
        socket = Network.socket;
        ShowFriendListMarker();
        ShowAcceptInviteReward();
    }

    protected override void OnDestroy()
    {
        Agent.RemoveLoginCallback(OnLoginCallback);
        Agent.RemoveLogoutCallback(OnLogoutCallback);
        Foundation.Downloads.DownloadHelper.Evicted -= OnPictureEvicted;
        // A slot is cleared only by its own holder, because a newer menu's Start may already have
        // taken it.
        if (onMap == this) onMap = null;
        if (onMain == this) onMain = null;
    }

    /// <summary>Forgets the live components (a test starting clean).</summary>
    public static void Reset() => onMap = onMain = null;

    // ---- login and logout ----

    public void OnFaceBookButtonClicked()
    {
        Breadcrumb.Log();
        Analytics.TrackEventClick("scene_menu", "Facebook Button");
        // For a logged-in player the button means logout, but the invite dialog is offered first.
        if (!Agent.isLogedIn)
        {
            ShowLoginConfirm();
            return;
        }
        // With no dialog to wait for, the logout happens at once.
        if (dialogInvite == null)
        {
            Agent.LogOut();
            return;
        }
        logoutWhenInviteCloses = true;
        // A tap outside the dialog closes it too, so it must lead to the same delayed logout as
        // the close button.
        dialogInvite.SetOnClickOutSideCallBack(OnInviteDialogClosed);
        ShowInviteConfirm();
    }

    /// <summary>The invite dialog closed without an invitation: the social button's logout happens now.</summary>
    public void OnInviteDialogClosed()
    {
        // The flag lets the logout run once per button tap, and not at all after INVITE has
        // cleared it.
        if (!logoutWhenInviteCloses) return;
        logoutWhenInviteCloses = false;
        Agent.LogOut();
    }

    public void ShowLoginConfirm()
    {
        if (fbConnectRewardText != null) fbConnectRewardText.Text = "TO GET " + N0(DataManager.dataConfig.fbConnectReward);
        if (fbInviteRewardText1 != null) fbInviteRewardText1.Text = "GET " + N0(DataManager.dataConfig.fbInviteReward);
        dialogLogin?.MoveIn();
    }

    public void OnLoginButtonClicked()
    {
        Breadcrumb.Log();
        if (dialogLogin == null || !dialogLogin.IsShown) return;
        // Login is handed to MoveOut as its callback, so the waiting panel does not overlap the
        // closing dialog.
        dialogLogin.MoveOut(ShowWaitingAndLogin);
    }

    public void ShowWaitingAndLogin()
    {
        // Must come before LogIn. An agent that is not initialized reports failure inside that
        // call, and OnLoginCallback hides the panel only if it is already active; in the other
        // order it would stay up.
        if (modelWaiting != null && waitingRun != null) DialogAction.ShowWaiting(modelWaiting, waitingRun);
        // No callback is passed, because the one registered in Start receives the result.
        Agent.LogIn();
    }

    public void OnLoginCallback(bool ok)
    {
        if (ok)
        {
            DownloadAvatar(Agent.user.id);
            GetFriendsList();
            // An open socket is left alone; only a missing or closed one gets a new listener.
            if (Network.socket?.IsOpen != true) (network ?? Network.Instance).SetListener(true);
            socket = Network.socket;
        }
        else
        {
            Log.Info("Login Fail");
        }
        // Runs after success and failure alike, so a failed login does not leave the menu blocked.
        // The active check covers logins that began without the panel, such as a session renewal.
        if (modelWaiting != null && waitingRun != null && modelWaiting.ActiveSelf) DialogAction.HideWaiting(modelWaiting, waitingRun, null);
    }

    public void OnLogoutCallback(bool ok)
    {
        // Cleared before the map refreshes its avatar below, so that the old account's picture is
        // no longer held by the agent.
        Agent.AvatarSprite = null;
        var picture = Assets.LoadSprite(DefaultAvatar, 1f);
        if (avatarLeft != null) avatarLeft.Sprite = picture;
        if (avatarRight != null) avatarRight.Sprite = picture;
        SocialMenus.Map()?.UpdateAvatar();
        (network ?? Network.Instance).Close();
    }

    // ---- pictures and friends ----

    public void DownloadAvatar(string id) =>
        Foundation.Downloads.DownloadHelper.Download(FacebookUser.getPictureUrl(id), OnDownloadAvatar);

    public void OnDownloadAvatar(Texture? texture)
    {
        // A failed download keeps whatever picture is showing.
        if (texture == null) return;
        Agent.AvatarSprite = FacebookAgent.PictureOf(texture);
        // The download can end after the menu is gone. The agent outlives it and has its picture
        // by now, but the renderers must not be touched.
        if (!this.IsAlive()) return;
        if (avatarLeft.IsAlive()) avatarLeft!.Sprite = Shown(texture);
        if (avatarRight.IsAlive()) avatarRight!.Sprite = Shown(texture);
        SocialMenus.Map()?.UpdateAvatar();
    }

    // The player's picture was freed: the default one until it is fetched again.
    void OnPictureEvicted(Texture texture)
    {
        var picture = Assets.LoadSprite(DefaultAvatar, 1f);
        // The texture is compared because an eviction may concern a friend's picture, which leaves
        // both avatars as they are.
        if (avatarLeft.IsAlive() && avatarLeft!.Sprite?.Texture == texture) avatarLeft.Sprite = picture;
        if (avatarRight.IsAlive() && avatarRight!.Sprite?.Texture == texture) avatarRight.Sprite = picture;
        if (this == onMain || this == onMap) SocialMenus.Map()?.UpdateAvatar();
    }

    /// <summary>The picture as a menu shows it: centred, drawn as large as the default picture it replaces.</summary>
    static Sprite Shown(Texture texture)
    {
        // Dividing the two widths gives the pixels per unit: a 200-pixel picture replacing a
        // default 100 wide gets 2 and is drawn 100 wide. Without a default sprite the ratio is 1.
        float width = Assets.LoadSprite(DefaultAvatar, 1f)?.Size.X ?? texture.Width;
        return new Sprite(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), texture.Width / width);
    }

    public void GetFriendsList()
    {
        // The names are asked for only while the active friend list is empty.
        if (DataManager.ActiveFriendList.Count > 0) return;
        FB.API("/me/friends", Platform.Social.HttpMethod.GET, result =>
        {
            if (!string.IsNullOrEmpty(result.Error)) return;
            var names = new List<string>();
            // Entries of another shape or without a name are skipped.
            if (result.ResultDictionary?.GetValueOrDefault("data") is List<object?> data)
                foreach (var entry in data)
                    if (entry is Dictionary<string, object?> friend && friend.GetValueOrDefault("name") is { } name)
                        names.Add(Convert.ToString(name, CultureInfo.InvariantCulture) ?? "");
            // An empty answer keeps the stored names instead of wiping them.
            if (names.Count > 0) Data.FriendList = FriendNames.Join(names);
        });
    }

    public void ShowFriendListMarker()
    {
        if (DataManager.ActiveFriendList.Count > 0) SocialMenus.Map()?.ShowFriendListMarker();
    }

    protected override void LateUpdate()
    {
        if (friendsRow == null) return;
        // Logged out counts as version -2, so both login and logout differ from the last drawn
        // value and cause one redraw.
        int version = Agent.isLogedIn ? Agent.FriendsVersion : -2;
        if (version != shownFriends) ShowFriends(version);
    }

    void ShowFriends(int version)
    {
        shownFriends = version;
        // The children are copied to an array first, so destroying them cannot disturb the loop.
        foreach (var child in friendsRow!.Children.ToArray()) Destroy(child.GameObject);
        if (!Agent.isLogedIn) return;
        var friends = DataManager.ActiveFriendList.Take(FriendsShown).ToList();
        for (int i = 0; i < friends.Count; i++)
        {
            var f = friends[i];
            var cell = UiKit.Node("friend" + i, friendsRow, new Vector2(i * 84f, 0f));
            var picture = UiKit.Picture("picture", cell.Transform, DefaultAvatar, new Vector2(0, 12), new Vector2(60, 60));
            // A picture not fetched yet leaves the default in place; its arrival raises
            // FriendsVersion, which redraws the row.
            if (Agent.AvatarFriend.TryGetValue(f.FriendId, out var sprite)) picture.Sprite = Shown(sprite.Texture);
            // Names of up to 7 characters stay whole; longer ones become 6 and a dot, so
            // "Jonathan" shows as "Jonath.".
            var name = f.Name.Length > 7 ? f.Name[..6] + "." : f.Name;
            UiKit.Label("name", cell.Transform, name + " " + f.Level, new Vector2(0, -32), 18, Color.White);
        }
    }

    // ---- invitations ----

    public void ShowInviteConfirm()
    {
        if (fbInviteRewardText2 != null) fbInviteRewardText2.Text = "GET " + N0(DataManager.dataConfig.fbInviteReward);
        dialogInvite?.MoveIn();
    }

    public void OnInviteButtonClicked()
    {
        Breadcrumb.Log();
        if (dialogInvite == null || !dialogInvite.IsShown) return;
        // An inviting player keeps the session: the server's answers about accepted invitations need it.
        logoutWhenInviteCloses = false;
        dialogInvite.MoveOut(() => Agent.FacebookInvite(OnInviteCallback));
    }

    public void OnInviteCallback(IAppRequestResult? result)
    {
        // A null result or one without recipients means nobody was invited, so nothing is sent to
        // the server and no success is shown.
        if (result?.To == null) return;
        var ids = result.To.Where(id => !string.IsNullOrEmpty(id)).ToList();
        if (ids.Count == 0) return;
        Network.Instance.InsertInviteList(Agent.user.id, ids);
        SocialMenus.Live?.ShowInviteSuccess();
    }

    // ---- rewards ----

    public void ShowFBRewardDialog(FBRewardType kind, string friendName)
    {
        fbRewardType = kind;
        if (fbRewardDescText != null)
            fbRewardDescText.Text = kind == FBRewardType.FBRewardInvite
                ? friendName + "\nhas accept your invitation\nYour Reward is "
                : "Thank you\nfor connecting with Facebook!\nYour reward is";
        int amount = kind == FBRewardType.FBRewardInvite ? DataManager.dataConfig.fbInviteReward : DataManager.dataConfig.fbConnectReward;
        if (fbRewardCoinText != null) fbRewardCoinText.Text = N0(amount);
        dialogFBReward?.MoveIn();
    }

    /// <summary>
    /// Opens the dialog for the first pending invitation; the rest follow from
    /// OnAfterFBRewardMoveOut, one after each claim.
    /// </summary>
    public void ShowAcceptInviteReward()
    {
        if (DataManager.AcceptInviteList.Count > 0)
            ShowFBRewardDialog(FBRewardType.FBRewardInvite, DataManager.AcceptInviteList[0].Name);
    }

    public void OnFBRewardButtonClicked()
    {
        Breadcrumb.Log();
        if (dialogFBReward == null || !dialogFBReward.IsReady) return;
        dialogFBReward.MoveOut(OnAfterFBRewardMoveOut);
    }

    /// <summary>
    /// Pays the reward once the dialog has closed. For an invitation it reports the friend to the
    /// server, removes the entry and reopens the dialog for the next: with two pending, the first
    /// claim leaves one and shows it.
    /// </summary>
    public void OnAfterFBRewardMoveOut()
    {
        int amount;
        string rewardName;
        if (fbRewardType == FBRewardType.FBRewardInvite)
        {
            // With no invitation left to claim, nothing is paid or tracked.
            if (DataManager.AcceptInviteList.Count == 0) return;
            amount = DataManager.dataConfig.fbInviteReward;
            rewardName = "Facebook Invite Reward";
            // Taken before RemoveAt, since the server needs this friend's id and index 0 then
            // becomes the next one.
            var friend = DataManager.AcceptInviteList[0];
            Network.Instance.UpdateAcceptInvite(Agent.user.id, friend.FriendId);
            DataManager.AcceptInviteList.RemoveAt(0);
            if (DataManager.AcceptInviteList.Count > 0) ShowFBRewardDialog(FBRewardType.FBRewardInvite, DataManager.AcceptInviteList[0].Name);
        }
        else
        {
            amount = DataManager.dataConfig.fbConnectReward;
            rewardName = "Facebook Login Reward";
        }
        // The flight is decoration: if a reference is missing it is skipped, and the coins are
        // still added below.
        if (rectFacebook != null && iconGold != null && flyGold != null && canvas != null)
            FlyingCoin.FlyCoinsFromPoint(rectFacebook.Position, iconGold, flyGold, canvas, 10, null);
        Wallet.Add(amount);
        Analytics.TrackEventReward("dialog_facebook", "reward_claim", rewardName, 1);
        Analytics.TrackEventCoinRewarded("dialog_facebook", rewardName, amount);
    }

    // ---- the game server's conflict dialog ----

    public void OnLocalButtonClicked()
    {
        Breadcrumb.Log();
        Network.Instance.OnLocalButtonClicked();
    }

    public void OnCloudButtonClicked()
    {
        Breadcrumb.Log();
        Network.Instance.OnCloudButtonClicked();
    }

    /// <summary>
    /// Invariant grouping keeps amounts alike in every locale: 12500 gives "12,500".
    /// </summary>
    static string N0(int n) => n.ToString("N0", CultureInfo.InvariantCulture);
}
