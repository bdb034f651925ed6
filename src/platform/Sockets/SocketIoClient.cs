using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using Engine;

namespace Platform.Sockets;

/// <summary>How a <see cref="SocketIoClient"/> connects and how much it accepts.</summary>
public sealed record SocketIoOptions
{
    public string Path { get; init; } = "/socket.io";
    /// <summary>The handshake's auth object (the session token).</summary>
    public IReadOnlyDictionary<string, string> Auth { get; init; } = new Dictionary<string, string>();
    public TimeSpan ReconnectionDelay { get; init; } = TimeSpan.FromSeconds(1);
    public TimeSpan ReconnectionDelayMax { get; init; } = TimeSpan.FromSeconds(5);
    public TimeSpan ConnectionTimeout { get; init; } = TimeSpan.FromSeconds(10);
    /// <summary>The largest frame read; a larger one is skipped unread.</summary>
    public int MaxFrameBytes { get; init; } = 1 << 20;
}

/// <summary>
/// Socket.IO 4 (Engine.IO 4 over WebSocket, default namespace, JSON events) with reconnection. It reads and
/// pings on a thread of its own and raises its events there. A frame it cannot read is dropped with a log line and
/// the connection goes on; a server that refuses the handshake (a connect error) ends it without reconnecting.
/// </summary>
public sealed class SocketIoClient : IDisposable
{
    readonly Uri address;
    readonly SocketIoOptions options;
    readonly SemaphoreSlim sendGate = new(1, 1);
    readonly CancellationTokenSource stop = new();
    ClientWebSocket? ws;
    Task? loop;
    volatile bool connected;

    public SocketIoClient(Uri server, SocketIoOptions options)
    {
        this.options = options;
        var scheme = server.Scheme is "https" or "wss" ? "wss" : "ws";
        address = new UriBuilder(scheme, server.Host, server.Port, options.Path.TrimEnd('/') + "/")
        {
            Query = "EIO=4&transport=websocket",
        }.Uri;
    }

    public bool Connected => connected;

    /// <summary>The namespace is joined (again, after a reconnection).</summary>
    public event Action? OnConnected;
    /// <summary>A joined connection was lost; the reason as text.</summary>
    public event Action<string>? OnDisconnected;
    /// <summary>The server refused the handshake with this message; no reconnection follows.</summary>
    public event Action<string>? OnConnectError;
    /// <summary>An event's name and its first argument (none when it has no argument).</summary>
    public event Action<string, JsonElement?>? OnEvent;

    /// <summary>Starts connecting, and reconnecting after each loss, until disposed or refused.</summary>
    public void Connect()
    {
        loop ??= Task.Run(() => Run(stop.Token));
    }

    public async Task EmitAsync(string name, JsonElement payload)
    {
        var socket = ws;
        if (socket == null || !connected) throw new InvalidOperationException("not connected");
        var text = "42" + JsonSerializer.Serialize(new object[] { name, payload });
        await Send(socket, text).ConfigureAwait(false);
    }

    public void Dispose()
    {
        if (stop.IsCancellationRequested) return;
        stop.Cancel();
        var socket = ws;
        try { socket?.Abort(); } catch (ObjectDisposedException) { }
    }

    async Task Run(CancellationToken token)
    {
        var delay = options.ReconnectionDelay;
        while (!token.IsCancellationRequested)
        {
            bool refused = false;
            using var socket = new ClientWebSocket();
            ws = socket;
            try
            {
                using (var connecting = CancellationTokenSource.CreateLinkedTokenSource(token))
                {
                    connecting.CancelAfter(options.ConnectionTimeout);
                    await socket.ConnectAsync(address, connecting.Token).ConfigureAwait(false);
                }
                refused = await Session(socket, token, () => delay = options.ReconnectionDelay).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                // Whatever ended this connection, the next attempt follows.
                if (!token.IsCancellationRequested) Log.Info("Socket.IO: " + e.Message);
            }
            finally
            {
                ws = null;
                if (connected)
                {
                    connected = false;
                    Raise(() => OnDisconnected?.Invoke("transport close"));
                }
            }
            if (refused || token.IsCancellationRequested) return;
            try { await Task.Delay(delay, token).ConfigureAwait(false); }
            catch (OperationCanceledException) { return; }
            delay = TimeSpan.FromTicks(Math.Min(delay.Ticks * 2, options.ReconnectionDelayMax.Ticks));
        }
    }

    // One connection from the Engine.IO handshake to its loss; true when the server refused it.
    async Task<bool> Session(ClientWebSocket socket, CancellationToken token, Action joined)
    {
        var open = await Receive(socket, options.ConnectionTimeout, token).ConfigureAwait(false)
            ?? throw new InvalidDataException("the server sent no handshake");
        if (open.Length == 0 || open[0] != '0') throw new InvalidDataException("the handshake is not an open packet");
        var (interval, timeout) = PingTimes(open[1..]);
        await Send(socket, "40" + JsonSerializer.Serialize(options.Auth)).ConfigureAwait(false);
        while (!token.IsCancellationRequested)
        {
            var text = await Receive(socket, interval + timeout, token).ConfigureAwait(false);
            if (text == null) continue;
            if (text.Length == 0) continue;
            switch (text[0])
            {
                case '2':
                    await Send(socket, "3").ConfigureAwait(false);
                    break;
                case '1':
                    return false;
                case '4':
                    var refusal = Packet(text[1..], joined);
                    if (refusal != null)
                    {
                        Raise(() => OnConnectError?.Invoke(refusal));
                        return true;
                    }
                    break;
                case '6':
                    break;
                default:
                    Log.Warning($"Socket.IO: an Engine.IO packet of type {text[0]} is not read; dropped");
                    break;
            }
        }
        return false;
    }

    // A Socket.IO packet; the refusal's message when it is a connect error.
    string? Packet(string p, Action joined)
    {
        if (p.Length == 0)
        {
            Log.Warning("Socket.IO: an empty packet; dropped");
            return null;
        }
        var body = p[1..];
        switch (p[0])
        {
            case '0':
                joined();
                connected = true;
                Raise(() => OnConnected?.Invoke());
                return null;
            case '1':
                throw new InvalidDataException("the server closed the namespace");
            case '2':
                ReadEvent(body);
                return null;
            case '3':
                return null;
            case '4':
                return ErrorMessage(body);
            default:
                Log.Warning($"Socket.IO: a packet of type {p[0]} is not read; dropped");
                return null;
        }
    }

    void ReadEvent(string body)
    {
        int i = 0;
        while (i < body.Length && char.IsAsciiDigit(body[i])) i++;
        if (i < body.Length && body[i] == '/')
        {
            Log.Warning("Socket.IO: an event of another namespace; dropped");
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(body.AsMemory(i));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Array || root.GetArrayLength() == 0 || root[0].ValueKind != JsonValueKind.String)
            {
                Log.Warning("Socket.IO: an event that is not an array starting with its name; dropped");
                return;
            }
            var name = root[0].GetString()!;
            JsonElement? first = root.GetArrayLength() > 1 ? root[1].Clone() : null;
            Raise(() => OnEvent?.Invoke(name, first));
        }
        catch (JsonException e)
        {
            Log.Warning("Socket.IO: an event that is not JSON (" + e.Message + "); dropped");
        }
    }

    static string ErrorMessage(string body)
    {
        try
        {
            using var doc = JsonDocument.Parse(body);
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("message", out var m) &&
                m.ValueKind == JsonValueKind.String)
                return m.GetString()!;
        }
        catch (JsonException) { }
        return body.Length > 0 ? body : "refused";
    }

    static (TimeSpan Interval, TimeSpan Timeout) PingTimes(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var r = doc.RootElement;
            int interval = r.TryGetProperty("pingInterval", out var i) && i.TryGetInt32(out var iv) && iv > 0 ? iv : 25000;
            int timeout = r.TryGetProperty("pingTimeout", out var t) && t.TryGetInt32(out var tv) && tv > 0 ? tv : 20000;
            return (TimeSpan.FromMilliseconds(interval), TimeSpan.FromMilliseconds(timeout));
        }
        catch (JsonException)
        {
            throw new InvalidDataException("the handshake is not JSON");
        }
    }

    // One text frame, or null for a frame skipped (binary or too large); a silence past the wait ends the connection.
    async Task<string?> Receive(ClientWebSocket socket, TimeSpan wait, CancellationToken token)
    {
        using var timer = CancellationTokenSource.CreateLinkedTokenSource(token);
        timer.CancelAfter(wait);
        var buffer = new byte[16 * 1024];
        using var frame = new MemoryStream();
        bool tooLarge = false;
        while (true)
        {
            WebSocketReceiveResult r;
            try { r = await socket.ReceiveAsync(buffer, timer.Token).ConfigureAwait(false); }
            catch (OperationCanceledException) when (!token.IsCancellationRequested)
            {
                throw new InvalidDataException("no ping from the server in time");
            }
            if (r.MessageType == WebSocketMessageType.Close) throw new InvalidDataException("the server closed the connection");
            if (!tooLarge && frame.Length + r.Count > options.MaxFrameBytes)
            {
                tooLarge = true;
                frame.SetLength(0);
            }
            if (!tooLarge) frame.Write(buffer, 0, r.Count);
            if (!r.EndOfMessage) continue;
            if (tooLarge)
            {
                Log.Warning($"Socket.IO: a frame over {options.MaxFrameBytes} bytes; dropped unread");
                return null;
            }
            if (r.MessageType == WebSocketMessageType.Binary)
            {
                Log.Warning("Socket.IO: a binary frame is not read; dropped");
                return null;
            }
            return Encoding.UTF8.GetString(frame.GetBuffer(), 0, (int)frame.Length);
        }
    }

    async Task Send(ClientWebSocket socket, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        await sendGate.WaitAsync().ConfigureAwait(false);
        try { await socket.SendAsync(bytes, WebSocketMessageType.Text, true, stop.Token).ConfigureAwait(false); }
        finally { sendGate.Release(); }
    }

    // A handler's fault is the handler's: it does not end the connection.
    static void Raise(Action raise)
    {
        try { raise(); }
        catch (Exception e) { Log.Exception(e); }
    }
}
