using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Platform.Sockets;

namespace Game.Services.Server;

/// <summary>One event from the server: its name and its first argument (absent for "open" and "disconnected").</summary>
public readonly record struct ServerEvent(string Name, JsonElement? Payload);

/// <summary>
/// The game server's Socket.IO connection (Engine.IO 4 over WebSocket). It reads, writes and pings on threads of
/// its own and reconnects by itself; what it receives waits under a lock, with "open" for each connection and
/// "disconnected" for each loss, until the main thread takes it.
/// </summary>
public sealed class GameSocket
{
    public const string SocketPath = "/socket.io";
    /// <summary>The largest event read; a larger one is dropped with a log line.</summary>
    public const int MaxEventBytes = 1 << 20;
    /// <summary>The event delivered when the server refuses the session token; the connection is then closed.</summary>
    public const string Refused = "refused";

    readonly object gate = new();
    readonly List<ServerEvent> inbox = new();
    SocketIoClient? client;
    int generation;

    /// <summary>The server's address as the client connects to it: ws:// on loopback, wss:// anywhere else.</summary>
    public Uri Address { get; }

    public GameSocket(string hostAndPort) => Address = AddressOf(hostAndPort);

    public bool IsOpen => client != null;

    Task sending = Task.CompletedTask;

    public bool IsConnected => client?.Connected ?? false;

    /// <summary>"host:port", or an address with a scheme; ws and http only to a loopback host.</summary>
    public static Uri AddressOf(string setting)
    {
        var text = setting.Trim();
        if (!text.Contains("://")) text = "ws://" + text;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || uri.Host.Length == 0)
        {
            Log.Warning($"The game server setting \"{setting}\" is not a host and port; using 127.0.0.1:3000");
            uri = new Uri("ws://127.0.0.1:3000");
        }
        bool loopback = uri.IsLoopback || uri.Host == "localhost";
        bool secure = uri.Scheme is "wss" or "https" || !loopback;
        int port = uri.IsDefaultPort && !text.Contains(":" + uri.Port) ? 3000 : uri.Port;
        return new UriBuilder(secure ? "wss" : "ws", uri.Host, port).Uri;
    }

    /// <summary>Opens the connection with the session token in the handshake, so the server can check the player.</summary>
    public void Open(string token)
    {
        if (client != null) return;
        var options = new SocketIoOptions
        {
            Path = SocketPath,
            ReconnectionDelay = TimeSpan.FromSeconds(1),
            ReconnectionDelayMax = TimeSpan.FromSeconds(5),
            ConnectionTimeout = TimeSpan.FromSeconds(10),
            MaxFrameBytes = MaxEventBytes,
            Auth = new Dictionary<string, string> { ["token"] = token },
        };
        var socket = new SocketIoClient(Address, options);
        int mine;
        lock (gate) mine = ++generation;
        socket.OnConnected += () => Receive(mine, new ServerEvent("open", null));
        socket.OnDisconnected += _ => Receive(mine, new ServerEvent("disconnected", null));
        socket.OnConnectError += message =>
        {
            Log.Warning("Game server refused the connection: " + message);
            Receive(mine, new ServerEvent(Refused, null));
        };
        socket.OnEvent += (name, payload) => Receive(mine, new ServerEvent(name, payload));
        client = socket;
        socket.Connect();
    }

    /// <summary>Closes the connection; what it still delivers afterwards is dropped.</summary>
    public void Close()
    {
        var socket = client;
        if (socket == null) return;
        client = null;
        lock (gate)
        {
            generation++;
            inbox.Clear();
        }
        socket.Dispose();
    }

    /// <summary>Sends an event with one JSON object; a closed connection drops it.</summary>
    public void Emit(string name, JsonObject payload)
    {
        var socket = client;
        if (socket == null || !socket.Connected)
        {
            Log.Info($"Game server: \"{name}\" not sent, not connected");
            return;
        }
        // Sent as a parsed element so the client's serializer writes it unchanged.
        var element = JsonDocument.Parse(payload.ToJsonString()).RootElement.Clone();
        // One send after the other, so the server hears the events in the order the game sent them.
        lock (gate)
        {
            sending = sending.ContinueWith(async _ =>
            {
                try { await socket.EmitAsync(name, element).ConfigureAwait(false); }
                catch (Exception e) { Log.Info($"Game server: \"{name}\" not sent: {e.Message}"); }
            }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default).Unwrap();
        }
    }

    /// <summary>What arrived since the last call, in order.</summary>
    public IReadOnlyList<ServerEvent> TakeReceived()
    {
        lock (gate)
        {
            if (inbox.Count == 0) return Array.Empty<ServerEvent>();
            var taken = new List<ServerEvent>(inbox);
            inbox.Clear();
            return taken;
        }
    }

    void Receive(int from, ServerEvent e)
    {
        lock (gate)
        {
            if (from == generation) inbox.Add(e);
        }
    }
}
