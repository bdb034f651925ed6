using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Engine;

namespace Platform.Social;

/// <summary>What every answer of the social network carries.</summary>
public interface IResult
{
    /// <summary>Empty or null when the call went through.</summary>
    string? Error { get; }
    bool Cancelled { get; }
    string RawResult { get; }
    IReadOnlyDictionary<string, object?>? ResultDictionary { get; }
}

public interface ILoginResult : IResult { }

public interface IGraphResult : IResult { }

public interface IAppRequestResult : IResult
{
    /// <summary>The user ids the request went to; null when none was sent.</summary>
    IReadOnlyList<string>? To { get; }
}

public delegate void FacebookDelegate<in T>(T result) where T : IResult;

public delegate void InitDelegate();

/// <summary>False while the social network's screens cover the game.</summary>
public delegate void HideUnityDelegate(bool isGameShown);

public enum HttpMethod { GET, POST }

/// <summary>The logged-in session: the user's id and the token a server can check with the social network.</summary>
public sealed record AccessToken(string UserId, string TokenString)
{
    public static AccessToken? CurrentAccessToken { get; internal set; }
}

/// <summary>What the player does on the login screen.</summary>
public enum LoginChoice { Accept, Cancel }

/// <summary>One friend the invitation screen offers.</summary>
public sealed record FriendChoice(string Id, string Name);

/// <summary>
/// Stand-in of the social network SDK. It talks to a graph host over HTTP: a login gives a session token, the
/// name, the friends and the app requests are asked with it, and the pictures are served at the graph host's
/// picture address. The screens a device would show (login, friend picker) are <see cref="LoginScreen"/> and
/// <see cref="RequestScreen"/>. Answers reach their handlers on the main thread.
/// </summary>
public static class FB
{
    static readonly object Gate = new();
    static readonly List<string> calls = new();
    static HttpClient http = NewClient();
    static HideUnityDelegate? onHideUnity;

    public static bool IsInitialized { get; private set; }

    public static bool IsLoggedIn => AccessToken.CurrentAccessToken != null;

    /// <summary>The graph host, e.g. "https://graph.example" (plain http only on loopback); empty: not set up.</summary>
    public static string GraphHost { get; private set; } = "";

    /// <summary>The account the login screen signs in with (the device's player).</summary>
    public static string Account { get; private set; } = "";

    /// <summary>The login screen: accept or cancel. By default the player accepts.</summary>
    public static Func<LoginChoice> LoginScreen { get; set; } = () => LoginChoice.Accept;

    /// <summary>The invitation screen: given the player's friends, the ids picked, or null when it is closed.
    /// By default every friend is picked.</summary>
    public static Func<IReadOnlyList<FriendChoice>, IReadOnlyList<string>?> RequestScreen { get; set; } =
        friends => friends.Select(f => f.Id).ToList();

    /// <summary>Where the SDK finds the social network and which account the device signs in with.</summary>
    public static void Configure(string graphHost, string account)
    {
        var host = graphHost.Trim().TrimEnd('/');
        if (host.Length > 0 && !IsAllowedHost(host))
        {
            Log.Warning("Social graph host must be https (plain http only on loopback); the social network is off");
            host = "";
        }
        GraphHost = host;
        Account = account;
    }

    /// <summary>Marks the SDK initialised and calls back on the caller's thread.</summary>
    public static void Init(InitDelegate? onInitComplete = null, HideUnityDelegate? hideUnity = null)
    {
        Record("Init");
        IsInitialized = true;
        onHideUnity = hideUnity;
        onInitComplete?.Invoke();
    }

    public static void ActivateApp() => Record("ActivateApp");

    /// <summary>A session the device kept from an earlier run (a test sets it up as the device would).</summary>
    public static void RestoreSession(AccessToken? token) => AccessToken.CurrentAccessToken = token;

    public static void LogInWithReadPermissions(IEnumerable<string> permissions, FacebookDelegate<ILoginResult> callback)
    {
        Record("LogIn " + string.Join(",", permissions));
        if (!IsInitialized)
        {
            Deliver(callback, Result.Failed("The social SDK is not initialised"));
            return;
        }
        onHideUnity?.Invoke(false);
        if (LoginScreen() == LoginChoice.Cancel)
        {
            onHideUnity?.Invoke(true);
            Deliver(callback, Result.Cancel());
            return;
        }
        Run(callback, async () =>
        {
            var (status, text, dict) = await Send(System.Net.Http.HttpMethod.Post, "login",
                JsonSerializer.Serialize(new Dictionary<string, string> { ["account"] = Account }), withToken: false);
            if (status != 200) return Result.Failed(ErrorText(dict, status));
            var id = dict?.GetValueOrDefault("user_id") as string;
            var token = dict?.GetValueOrDefault("access_token") as string;
            if (string.IsNullOrEmpty(id) || string.IsNullOrEmpty(token)) return Result.Failed("The login answer lacks a session");
            AccessToken.CurrentAccessToken = new AccessToken(id, token);
            // The token stays out of what the game gets as text.
            return new Result(null, false, JsonSerializer.Serialize(new Dictionary<string, string> { ["user_id"] = id }),
                new Dictionary<string, object?> { ["user_id"] = id });
        }, after: () => onHideUnity?.Invoke(true));
    }

    public static void LogOut()
    {
        Record("LogOut");
        AccessToken.CurrentAccessToken = null;
    }

    /// <summary>A graph request such as "me?fields=name" or "/me/friends".</summary>
    public static void API(string query, HttpMethod method, FacebookDelegate<IGraphResult> callback)
    {
        Record("API " + query);
        if (!IsLoggedIn)
        {
            Deliver(callback, Result.Failed("No session"));
            return;
        }
        Run(callback, async () =>
        {
            var (status, text, dict) = await Send(method == HttpMethod.GET ? System.Net.Http.HttpMethod.Get : System.Net.Http.HttpMethod.Post,
                query.TrimStart('/'), null, withToken: true);
            return status == 200 ? new Result(null, false, text, dict) : Result.Failed(ErrorText(dict, status));
        });
    }

    /// <summary>An invitation: the player picks friends on the request screen, the network sends them the message.</summary>
    public static void AppRequest(string message, FacebookDelegate<IAppRequestResult> callback)
    {
        Record("AppRequest");
        if (!IsLoggedIn)
        {
            Deliver(callback, Result.Failed("No session"));
            return;
        }
        onHideUnity?.Invoke(false);
        Run(callback, async () =>
        {
            var (status, _, dict) = await Send(System.Net.Http.HttpMethod.Get, "me/friends", null, withToken: true);
            if (status != 200) return Result.Failed(ErrorText(dict, status));
            var friends = new List<FriendChoice>();
            if (dict?.GetValueOrDefault("data") is List<object?> data)
                foreach (var entry in data)
                    if (entry is Dictionary<string, object?> f && f.GetValueOrDefault("id") is string fid)
                        friends.Add(new FriendChoice(fid, f.GetValueOrDefault("name") as string ?? ""));
            var picked = RequestScreen(friends);
            if (picked == null || picked.Count == 0) return Result.Cancel();
            var body = JsonSerializer.Serialize(new Dictionary<string, object> { ["message"] = message, ["to"] = picked });
            var (sent, text, reply) = await Send(System.Net.Http.HttpMethod.Post, "me/apprequests", body, withToken: true);
            if (sent != 200) return Result.Failed(ErrorText(reply, sent));
            var to = (reply?.GetValueOrDefault("to") as List<object?>)?.OfType<string>().ToList();
            return new Result(null, false, text, reply) { To = to };
        }, after: () => onHideUnity?.Invoke(true));
    }

    /// <summary>What the game asked of the SDK, in order.</summary>
    public static IReadOnlyList<string> Calls
    {
        get { lock (Gate) return calls.ToArray(); }
    }

    /// <summary>As after a restart.</summary>
    public static void Reset()
    {
        lock (Gate) calls.Clear();
        IsInitialized = false;
        onHideUnity = null;
        AccessToken.CurrentAccessToken = null;
        GraphHost = "";
        Account = "";
        LoginScreen = () => LoginChoice.Accept;
        RequestScreen = friends => friends.Select(f => f.Id).ToList();
    }

    /// <summary>https anywhere, plain http or ws only to a loopback host.</summary>
    public static bool IsAllowedHost(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme is "https" or "wss") return true;
        return uri.Scheme is "http" or "ws" && (uri.IsLoopback || uri.Host == "localhost");
    }

    static HttpClient NewClient() => new() { Timeout = TimeSpan.FromSeconds(10) };

    static void Record(string call)
    {
        lock (Gate) calls.Add(call);
    }

    static string ErrorText(IReadOnlyDictionary<string, object?>? dict, int status) =>
        (dict?.GetValueOrDefault("error") as Dictionary<string, object?>)?.GetValueOrDefault("message") as string
        ?? (status == 0 ? "The social network could not be reached" : $"The social network answered {status}");

    static async Task<(int Status, string Text, IReadOnlyDictionary<string, object?>? Dict)> Send(
        System.Net.Http.HttpMethod method, string path, string? body, bool withToken)
    {
        if (GraphHost.Length == 0) return (0, "", new Dictionary<string, object?> { ["error"] = new Dictionary<string, object?> { ["message"] = "The social network is not set up" } });
        try
        {
            using var request = new HttpRequestMessage(method, GraphHost + "/" + path);
            var token = AccessToken.CurrentAccessToken;
            if (withToken && token != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token.TokenString);
            if (body != null) request.Content = new StringContent(body, Encoding.UTF8, "application/json");
            using var response = await http.SendAsync(request).ConfigureAwait(false);
            var text = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
            return ((int)response.StatusCode, text, ParseObject(text));
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            return (0, "", null);
        }
    }

    /// <summary>A JSON object as a dictionary of texts, numbers (double), booleans, lists and dictionaries; null when not an object.</summary>
    public static IReadOnlyDictionary<string, object?>? ParseObject(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            return doc.RootElement.ValueKind == JsonValueKind.Object ? (Dictionary<string, object?>)ToValue(doc.RootElement)! : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    static object? ToValue(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => e.EnumerateObject().ToDictionary(p => p.Name, p => ToValue(p.Value)),
        JsonValueKind.Array => e.EnumerateArray().Select(ToValue).ToList(),
        JsonValueKind.String => e.GetString(),
        JsonValueKind.Number => e.GetDouble(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => null,
    };

    static void Run<T>(FacebookDelegate<T> callback, Func<Task<Result>> work, Action? after = null) where T : IResult
    {
        Task.Run(async () =>
        {
            Result result;
            try { result = await work().ConfigureAwait(false); }
            catch (Exception e) { result = Result.Failed(e.Message); }
            MainThread.Post(() =>
            {
                after?.Invoke();
                callback((T)(IResult)result);
            });
        });
    }

    static void Deliver<T>(FacebookDelegate<T> callback, Result result) where T : IResult =>
        MainThread.Post(() => callback((T)(IResult)result));

    sealed record Result(string? Error, bool Cancelled, string RawResult, IReadOnlyDictionary<string, object?>? ResultDictionary)
        : ILoginResult, IGraphResult, IAppRequestResult
    {
        public IReadOnlyList<string>? To { get; init; }

        public static Result Failed(string error) => new(error, false, "", null);
        public static Result Cancel() => new(null, true, "{\"cancelled\":true}", null);
    }
}
