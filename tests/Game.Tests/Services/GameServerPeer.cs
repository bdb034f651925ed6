using System.Diagnostics;
using System.Net.Http.Json;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Game.Tests.Services;

/// <summary>
/// The test peer tests/GameServer/server.js (socket.io 4 and the social graph stand-in) on 127.0.0.1, on a port of
/// its own choosing, with its store in a state file so that a restart keeps it. Fails the test when node or the
/// server's packages are missing.
/// </summary>
public sealed class GameServerPeer : IDisposable
{
    readonly string statePath;
    readonly int pingIntervalMs;
    readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(10) };
    Process? process;
    readonly List<string> errors = new();

    public int Port { get; private set; }
    public string Host => "127.0.0.1:" + Port;
    public string GraphHost => "http://127.0.0.1:" + Port;

    public GameServerPeer(int pingIntervalMs = 25000)
    {
        this.pingIntervalMs = pingIntervalMs;
        statePath = Path.Combine(Path.GetTempPath(), "solitaire-peer-" + Guid.NewGuid().ToString("N") + ".json");
        Start(0);
    }

    public static string ServerDirectory
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "tests", "GameServer");
                if (File.Exists(Path.Combine(candidate, "server.js"))) return candidate;
            }
            throw new InvalidOperationException("tests/GameServer/server.js not found above " + AppContext.BaseDirectory);
        }
    }

    void Start(int port)
    {
        var dir = ServerDirectory;
        if (!Directory.Exists(Path.Combine(dir, "node_modules", "socket.io")))
            throw new InvalidOperationException($"socket.io is not installed in {dir}: run `npm ci` there (.ci/run does)");
        var psi = new ProcessStartInfo("node")
        {
            WorkingDirectory = dir,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "server.js", "--port", port.ToString(), "--state", statePath,
                     "--ping-interval", pingIntervalMs.ToString(), "--ping-timeout", Math.Max(pingIntervalMs, 1000).ToString() })
            psi.ArgumentList.Add(a);
        process = Process.Start(psi) ?? throw new InvalidOperationException("node could not be started");
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.Add(e.Data); };
        process.BeginErrorReadLine();
        var line = process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20)).GetAwaiter().GetResult();
        if (line == null || !line.StartsWith("listening ")) throw new InvalidOperationException("the test server did not start: " + line);
        Port = int.Parse(line["listening ".Length..]);
    }

    /// <summary>Lines the server wrote about what it refused.</summary>
    public IReadOnlyList<string> ServerLog
    {
        get { lock (errors) return errors.ToArray(); }
    }

    public void Stop()
    {
        if (process == null) return;
        try { process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        process.WaitForExit(5000);
        process.Dispose();
        process = null;
    }

    /// <summary>Stopped and started again on the same port with the same store.</summary>
    public void Restart()
    {
        int port = Port;
        Stop();
        Start(port);
    }

    public void Account(string account, string id, string name, params string[] friendIds) =>
        Post("/test/seed", new { accounts = new[] { new { account, id, name, friends = friendIds } } });

    public void Accounts(IEnumerable<(string Account, string Id, string Name)> accounts) =>
        Post("/test/seed", new { accounts = accounts.Select(a => new { account = a.Account, id = a.Id, name = a.Name, friends = Array.Empty<string>() }).ToArray() });

    public void Player(string id, object row) => Post("/test/seed", new { players = new Dictionary<string, object> { [id] = row } });

    /// <summary>The next reply to the event is this payload.</summary>
    public void NextReply(string evt, object payload) => Post("/test/override", new { @event = evt, payload });

    /// <summary>The next reply to the event is this JSON text.</summary>
    public void NextRawReply(string evt, string raw) => Post("/test/override", new { @event = evt, raw });

    /// <summary>The next such event from the client is lost on the way.</summary>
    public void DropNext(string evt) => Post("/test/override", new { @event = evt, drop = true });

    /// <summary>Socket.IO packets written to every connection as they are ("2[" goes out as the frame "42[").</summary>
    public void RawFrames(params string[] frames) => Post("/test/raw", new { frames });

    /// <summary>An event sent by the server to every connection.</summary>
    public void Emit(string evt, object payload) => Post("/test/emit", new { @event = evt, payload });

    /// <summary>The server forgets every session token (and the accounts, so that no new login succeeds) and
    /// drops its connections.</summary>
    public void ForgetSessions(bool accounts = false) => Post("/test/forget", new { accounts });

    /// <summary>The user's picture is these bytes from now on.</summary>
    public void Picture(string id, byte[] body, string type = "application/octet-stream") =>
        Post("/test/picture", new { id, base64 = Convert.ToBase64String(body), type });

    /// <summary>The user's picture answers its headers and then stalls.</summary>
    public void StallingPicture(string id) => Post("/test/picture", new { id, stall = true });

    /// <summary>The user's picture answers with a redirect to this address.</summary>
    public void RedirectedPicture(string id, string location) => Post("/test/picture", new { id, redirect = location });

    /// <summary>How many pictures the graph host was asked for.</summary>
    public int PictureRequests => (int)State()["pictureRequests"]!;

    public void Accept(string inviter, string friendId, string name) =>
        Post("/test/accept", new { facebookid = inviter, friendid = friendId, name });

    public JsonObject State()
    {
        var text = http.GetStringAsync($"http://127.0.0.1:{Port}/test/state").GetAwaiter().GetResult();
        return JsonNode.Parse(text)!.AsObject();
    }

    /// <summary>How many game-server connections the server holds; once it saw one close, it has handled all
    /// that came over it.</summary>
    public int Connections() => (int)State()["connected"]!;

    /// <summary>The payloads of one event as the server received them, in order.</summary>
    public List<JsonObject> Received(string evt) =>
        State()["received"]!.AsArray().Select(n => n!.AsObject()).Where(o => (string?)o["event"] == evt)
            .Select(o => o["payload"]!.AsObject()).ToList();

    void Post(string path, object body)
    {
        using var response = http.PostAsJsonAsync($"http://127.0.0.1:{Port}{path}", body).GetAwaiter().GetResult();
        response.EnsureSuccessStatusCode();
    }

    public void Dispose()
    {
        Stop();
        http.Dispose();
        try { File.Delete(statePath); } catch (IOException) { }
    }
}
