using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Game.Foundation.Data;
using Game.Foundation.Dialog;
using Game.Foundation.Startup;
using Game.Foundation.Timing;
using Game.Foundation.Ui;
using Game.Services.Social;

namespace Game.Services.Server;

/// <summary>
/// The game-server client: registers a logged-in player, keeps the record in step with the server's copy (with
/// the local-or-server choice when their sync stamps differ), polls the accepted invitations and the friends who
/// play, and sends invitations and reward claims. Events are handled in order on the main thread, once a frame.
/// </summary>
public sealed class Network : Behaviour
{
    public static float delayToGetAcceptInvite = 300f;
    public static float delayToGetActiveFriend = 600f;
    public const string PendingClaimsKey = "network_pending_claims";

    static Network? instance;

    public static GameSocket? socket;

    public float timeGetAcceptInvite;
    public float timeGetActiveFriend = delayToGetActiveFriend - 2f;
    public PanelDialog? dialog;
    public DataInfo? serverData;

    bool listening;
    bool renewing;
    string registeredId = "";
    readonly Dictionary<string, Action<JsonElement?>> handlers = new();

    /// <summary>Registered with the server in this run.</summary>
    public bool IsRegister { get; private set; }

    /// <summary>How many times each event was handled (tests watch the handling is not multiplied).</summary>
    public Dictionary<string, int> Handled { get; } = new();

    public static Network Instance
    {
        get
        {
            if (!instance.IsAlive())
            {
                var go = new GameObject("Network");
                go.Transform.Position = new Vector3(9999999, 9999999, 9999999);
                instance = go.AddComponent<Network>();
                DontDestroyOnLoad(go);
            }
            return instance!;
        }
    }

    /// <summary>Closes the connection and forgets the client (a test starting clean).</summary>
    public static void Reset()
    {
        socket?.Close();
        socket = null;
        instance = null;
    }

    static FacebookAgent Agent => FacebookAgent.Instance;

    /// <summary>Registers the handlers on the first call only; with connect, also opens the connection.</summary>
    public void SetListener(bool connect)
    {
        socket ??= new GameSocket(GameSettings.Current.GameServer);
        if (!listening)
        {
            listening = true;
            handlers["open"] = _ => OnOpen();
            handlers["register"] = OnRegister;
            handlers["insertPlayerInfo"] = _ => FacebookScript.Live?.ShowFBRewardDialog(FacebookScript.FBRewardType.FBRewardConnect, "");
            handlers["updatePlayerInfo"] = _ => { };
            handlers["getPlayerInfo"] = OnGetPlayerInfo;
            handlers["getAcceptInviteList"] = OnGetAcceptInviteList;
            handlers["getActiveFriendList"] = OnGetActiveFriendList;
            handlers["disconnected"] = _ => { };
            handlers[GameSocket.Refused] = _ => OnRefused();
        }
        if (connect && !socket.IsOpen) socket.Open(Agent.GetToken());
    }

    /// <summary>Closes the connection (at logout); polls stop until a player is logged in again.</summary>
    public void Close() => socket?.Close();

    public void SetConfirmSync(PanelDialog? confirm) => dialog = confirm;

    protected override void Update()
    {
        if (socket != null)
            foreach (var e in socket.TakeReceived()) Handle(e);
        // Polls only for a registered player who is still logged in.
        if (!IsRegister || !Agent.isLogedIn) return;
        timeGetAcceptInvite += Time.DeltaTime;
        if (timeGetAcceptInvite > delayToGetAcceptInvite)
        {
            timeGetAcceptInvite = 0f;
            GetAcceptInviteList();
        }
        timeGetActiveFriend += Time.DeltaTime;
        if (timeGetActiveFriend > delayToGetActiveFriend)
        {
            timeGetActiveFriend = 0f;
            GetActiveFriendList();
        }
    }

    void Handle(ServerEvent e)
    {
        if (!handlers.TryGetValue(e.Name, out var handler)) return;
        Handled[e.Name] = Handled.GetValueOrDefault(e.Name) + 1;
        try { handler(e.Payload); }
        catch (Exception ex) { Log.Exception(ex); }
    }

    // The server forgot the session: one fresh login connects again; a second refusal logs the player out.
    void OnRefused()
    {
        socket?.Close();
        if (!Agent.isLogedIn) return;
        if (renewing)
        {
            renewing = false;
            Log.Warning("Game server refused the renewed session too; the player is logged out");
            Agent.LogOut();
            return;
        }
        renewing = true;
        Agent.RenewSession();
    }

    void OnOpen()
    {
        renewing = false;
        var id = Agent.user.id;
        // The same player is registered once per run; another account logged in later registers too.
        if (IsRegister && registeredId == id)
        {
            ResendClaims();
            return;
        }
        if (string.IsNullOrEmpty(id)) return;
        IsRegister = true;
        registeredId = id;
        Register(id);
        ResendClaims();
    }

    void OnRegister(JsonElement? payload)
    {
        if (payload is { ValueKind: JsonValueKind.Object } o && o.TryGetProperty("new", out var isNew) &&
            isNew.ValueKind == JsonValueKind.Number && isNew.TryGetInt32(out var n) && n == 1)
        {
            Log.Info("A NEW USER");
            StampIfUnstamped();
            InsertPlayerInfo(Agent.user.id, Agent.user.name, GetUserInfo());
            return;
        }
        Log.Info("USER HAD DATA ON DATABASE");
        GetPlayerInfo(Agent.user.id);
    }

    void OnGetPlayerInfo(JsonElement? payload)
    {
        var server = ParseDataInfo(payload);
        if (server == null) return;
        var local = DataManager.Data;
        // A record never stamped on either side is no proof of agreement: the player chooses when they differ.
        bool unstamped = string.IsNullOrEmpty(server.TimeOfSync) && string.IsNullOrEmpty(local.TimeOfSync);
        if (server.TimeOfSync != local.TimeOfSync ||
            unstamped && !PlayerRecords.SameRecord(local, ApplyServerCopy(server)))
        {
            SocialMenus.Main()?.ForceHidePopupOfferDialog();
            serverData = server;
            dialog?.MoveIn();
            return;
        }
        if (string.IsNullOrEmpty(Agent.user.name)) Agent.user.UpdateInfo(Agent.user.id, local.FacebookName);
        local.TimeOfSync = Epoch.CurrentSeconds.ToString(CultureInfo.InvariantCulture);
        UpdatePlayerInfo(Agent.user.id, Agent.user.name, GetUserInfo());
    }

    public void OnLocalButtonClicked()
    {
        Breadcrumb.Log();
        if (dialog == null || !dialog.IsShown) return;
        dialog.MoveOut(() =>
        {
            serverData = null;
            StampIfUnstamped();
            UpdatePlayerInfo(Agent.user.id, Agent.user.name, GetUserInfo());
        });
    }

    // A choice made between unstamped records stamps the one kept, so the next start does not ask again.
    static bool StampIfUnstamped()
    {
        if (!string.IsNullOrEmpty(DataManager.Data.TimeOfSync)) return false;
        DataManager.Data.TimeOfSync = Epoch.CurrentSeconds.ToString(CultureInfo.InvariantCulture);
        return true;
    }

    public void OnCloudButtonClicked()
    {
        Breadcrumb.Log();
        if (dialog == null || !dialog.IsShown) return;
        dialog.MoveOut(() =>
        {
            var server = serverData;
            serverData = null;
            if (server == null) return;
            SetData(server);
            if (StampIfUnstamped()) UpdatePlayerInfo(Agent.user.id, Agent.user.name, GetUserInfo());
            SocialMenus.Live?.Reload();
        });
    }

    /// <summary>Takes the server's copy over the local record (field by field, see <see cref="PlayerRecords"/>).</summary>
    public void SetData(DataInfo server) => DataManager.Data = ApplyServerCopy(server);

    static DataInfo ApplyServerCopy(DataInfo server) =>
        PlayerRecords.ApplyServerCopy(DataManager.Data, server, DataManager.dataConfig);

    void OnGetAcceptInviteList(JsonElement? payload)
    {
        if (!TryFriends(payload, "getAcceptInviteList", out var friends)) return;
        var pending = PendingClaims();
        var listed = new HashSet<string>();
        foreach (var f in friends)
        {
            var id = TextOf(f, "friendid");
            var name = TextOf(f, "name");
            if (string.IsNullOrEmpty(id) || string.IsNullOrEmpty(name)) continue;
            listed.Add(id);
            // A claim the server has not taken yet is not paid again: it is sent once more instead.
            if (pending.Contains(Claim(id))) continue;
            if (DataManager.AcceptInviteList.Exists(x => x.FriendId == id)) continue;
            DataManager.AcceptInviteList.Add(new FriendInfo(id, name, 0));
        }
        // A pending claim the server no longer lists has been taken.
        int before = pending.Count;
        pending.RemoveWhere(c => c.StartsWith(Agent.user.id + "\n", StringComparison.Ordinal) && !listed.Contains(c[(Agent.user.id.Length + 1)..]));
        if (pending.Count != before) SavePendingClaims(pending);
        ResendClaims();
    }

    void OnGetActiveFriendList(JsonElement? payload)
    {
        if (!TryFriends(payload, "getActiveFriendList", out var friends)) return;
        DataManager.ActiveFriendList.Clear();
        foreach (var f in friends)
        {
            int level = 0;
            if (f.TryGetProperty("level", out var l))
            {
                if (l.ValueKind == JsonValueKind.Number) level = l.TryGetInt32(out var n) ? n : (int)Math.Truncate(l.GetDouble());
                else if (l.ValueKind == JsonValueKind.String) int.TryParse(l.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out level);
            }
            DataManager.ActiveFriendList.Add(new FriendInfo(TextOf(f, "facebookid"), TextOf(f, "name"), level));
        }
        SocialMenus.Map()?.ShowFriendListMarker();
        Agent.DownloadAvatarFriends();
    }

    static bool TryFriends(JsonElement? payload, string name, out List<JsonElement> friends)
    {
        friends = new List<JsonElement>();
        if (payload is not { ValueKind: JsonValueKind.Object } o || !o.TryGetProperty("friends", out var list) ||
            list.ValueKind != JsonValueKind.Array)
        {
            Log.Warning($"Game server: the \"{name}\" reply has no friends list; it is ignored");
            return false;
        }
        foreach (var f in list.EnumerateArray())
            if (f.ValueKind == JsonValueKind.Object) friends.Add(f);
        return true;
    }

    static string TextOf(JsonElement o, string key) =>
        o.TryGetProperty(key, out var v)
            ? v.ValueKind switch
            {
                JsonValueKind.String => v.GetString() ?? "",
                JsonValueKind.Number => v.GetRawText(),
                _ => "",
            }
            : "";

    // ---- sends ----

    public void Register(string userId) => Emit("register", new JsonObject { ["facebookid"] = userId });

    public void InsertPlayerInfo(string userId, string name, JsonObject userInfo) =>
        Emit("insertPlayerInfo", WithPlayer(userInfo, userId, name));

    public void UpdatePlayerInfo(string userId, string name, JsonObject userInfo) =>
        Emit("updatePlayerInfo", WithPlayer(userInfo, userId, name));

    public void GetPlayerInfo(string userId) => Emit("getPlayerInfo", new JsonObject { ["facebookid"] = userId });

    public JsonObject GetUserInfo() => PlayerRecords.GetUserInfo(DataManager.Data);

    public DataInfo? ParseDataInfo(JsonElement? reply) => PlayerRecords.ParseDataInfo(reply);

    public void GetAcceptInviteList()
    {
        if (DataManager.AcceptInviteList.Count > 0 || !Agent.isLogedIn || string.IsNullOrEmpty(Agent.user.id)) return;
        Emit("getAcceptInviteList", new JsonObject { ["facebookid"] = Agent.user.id });
    }

    /// <summary>The friends' names as the record's one text: each quoted, a quote inside a name doubled. The text
    /// is written anew from the names read out of it, so a record edited by hand cannot send a stray quote.</summary>
    public void GetActiveFriendList()
    {
        var names = FriendNames.Parse(DataManager.Data.FriendList);
        if (names.Count == 0) return;
        Emit("getActiveFriendList", new JsonObject { ["friendList"] = FriendNames.Join(names) });
    }

    public void InsertInviteList(string userId, IEnumerable<string> invited)
    {
        var list = new JsonArray();
        foreach (var id in invited) list.Add(id);
        Emit("insertInviteList", new JsonObject { ["facebookid"] = userId, ["friendlist"] = list });
    }

    /// <summary>The claim waits (kept across runs) until a later invite reply no longer lists the friend, and is
    /// sent again at each connection and reply meanwhile, so a lost claim is neither lost nor paid twice.</summary>
    public void UpdateAcceptInvite(string userId, string friendId)
    {
        var pending = PendingClaims();
        pending.Add(userId + "\n" + friendId);
        SavePendingClaims(pending);
        Emit("updateAcceptInvite", new JsonObject { ["facebookid"] = userId, ["friendid"] = friendId });
    }

    void ResendClaims()
    {
        var prefix = Agent.user.id + "\n";
        foreach (var c in PendingClaims())
            if (c.StartsWith(prefix, StringComparison.Ordinal))
                Emit("updateAcceptInvite", new JsonObject { ["facebookid"] = Agent.user.id, ["friendid"] = c[prefix.Length..] });
    }

    string Claim(string friendId) => Agent.user.id + "\n" + friendId;

    static HashSet<string> PendingClaims()
    {
        var text = PlayerPrefs.GetString(PendingClaimsKey, "");
        if (text.Length == 0) return new HashSet<string>();
        try
        {
            return JsonSerializer.Deserialize<List<string>>(text)?.ToHashSet() ?? new HashSet<string>();
        }
        catch (JsonException)
        {
            Log.Warning("The pending invite claims could not be read; they are dropped");
            return new HashSet<string>();
        }
    }

    static void SavePendingClaims(HashSet<string> claims)
    {
        PlayerPrefs.SetString(PendingClaimsKey, JsonSerializer.Serialize(claims.ToList()));
        PlayerPrefs.Save();
    }

    static JsonObject WithPlayer(JsonObject userInfo, string userId, string name)
    {
        userInfo["facebookid"] = userId;
        userInfo["name"] = name;
        return userInfo;
    }

    static void Emit(string name, JsonObject payload) => socket?.Emit(name, payload);
}
