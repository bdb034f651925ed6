/*
 * Listens on a loopback port and answers each connection with one response, taken from the files
 * the tests have registered. The constructor makes the certificate, starts listening and launches
 * AcceptLoop, which hands every client to Handle on a task of its own. Tests register and count
 * paths on their thread while the handlers read the same tables, so those tables are touched only
 * under the lock. Dispose cancels the token that ends the accept loop and the stalled connections.
 */
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Game.Tests.Offers;

/// <summary>
/// An HTTPS server on 127.0.0.1 with a certificate of its own, for the download tests: serves the files it is
/// given, answers 404 to anything else, and never answers a path it is told to stall. The client handler it hands
/// out trusts exactly its certificate.
/// </summary>
public sealed class LocalHttpsServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so several servers can run side by side; Port reads
    /// the number that was given.
    /// </summary>
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly X509Certificate2 certificate;
    readonly CancellationTokenSource stop = new();
    readonly Dictionary<string, byte[]> files = new(StringComparer.Ordinal);
    readonly HashSet<string> stalled = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> requests = new(StringComparer.Ordinal);
    /// <summary>
    /// Guards files, stalled and requests, which the tests and the connection tasks share.
    /// </summary>
    readonly object gate = new();

    readonly bool tls;

    /// <summary>With tls false, the same server in plain HTTP (for clients that allow it on loopback).</summary>
    public LocalHttpsServer(bool tls = true)
    {
        this.tls = tls;
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256);
        var san = new SubjectAlternativeNameBuilder();
        san.AddIpAddress(IPAddress.Loopback);
        san.AddDnsName("localhost");
        request.CertificateExtensions.Add(san.Build());
        using var made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        // The trip through PKCS#12 gives a certificate that carries its own private key, which the
        // TLS handshake needs. The key and the first certificate are both disposed when the
        // constructor ends.
        certificate = X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pfx), null);
        // Must come before Port or Url is read, because the real port number exists only once the
        // listener has started.
        listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    public string Url(string path) => $"{(tls ? "https" : "http")}://127.0.0.1:{Port}{path}";

    public void Serve(string path, byte[] body)
    {
        // Serving a path again replaces its body. The array is stored as given, not copied, so it
        // must not be changed afterwards.
        lock (gate) files[path] = body;
    }

    public void Stall(string path)
    {
        lock (gate) stalled.Add(path);
    }

    public int Requests(string path)
    {
        // A path that was never asked for counts as 0.
        lock (gate) return requests.GetValueOrDefault(path);
    }

    /// <summary>A client connection that accepts this server's certificate and no other.</summary>
    public HttpMessageHandler TrustingHandler()
    {
        // Taken once here, so the callback compares against plain text and does not need the
        // certificate object after Dispose.
        var thumbprint = certificate.GetCertHashString();
        return new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            SslOptions = new SslClientAuthenticationOptions
            {
                RemoteCertificateValidationCallback = (_, cert, _, _) => cert != null && cert.GetCertHashString() == thumbprint,
            },
        };
    }

    async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling the token ends the wait for a client with an exception, and any exception
            // ends the loop.
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            // Not awaited, so a stalled client does not hold up the next one.
            _ = Task.Run(() => Handle(client));
        }
    }

    async Task Handle(TcpClient client)
    {
        using var _ = client;
        try
        {
            Stream ssl = client.GetStream();
            if (tls)
            {
                var secure = new SslStream(ssl, false);
                await secure.AuthenticateAsServerAsync(new SslServerAuthenticationOptions { ServerCertificate = certificate }, stop.Token);
                ssl = secure;
            }
            await using var _s = ssl;
            var head = await ReadHead(ssl);
            // "GET /offer/winner HTTP/1.1" split at its spaces gives "/offer/winner" as the second
            // part; a head without one counts as "/".
            var path = head.Split(' ').ElementAtOrDefault(1) ?? "/";
            byte[]? body;
            bool stall;
            lock (gate)
            {
                // Counted before any answer is sent, so stalled and unknown paths are counted as
                // well.
                requests[path] = requests.GetValueOrDefault(path) + 1;
                stall = stalled.Contains(path);
                body = files.GetValueOrDefault(path);
            }
            if (stall)
            {
                // Keeps the connection open without a byte until Dispose cancels the token; the
                // exception from that ends in the catch below.
                await Task.Delay(Timeout.Infinite, stop.Token);
                return;
            }
            var status = body == null ? "404 Not Found" : "200 OK";
            body ??= Encoding.ASCII.GetBytes("not here");
            // The length tells the client where the body ends, and each connection carries a
            // single request.
            var header = $"HTTP/1.1 {status}\r\nContent-Type: application/octet-stream\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
            await ssl.WriteAsync(Encoding.ASCII.GetBytes(header), stop.Token);
            await ssl.WriteAsync(body, stop.Token);
            await ssl.FlushAsync(stop.Token);
        }
        catch (Exception)
        {
            // A client that went away, or the server stopping.
        }
    }

    static async Task<string> ReadHead(Stream s)
    {
        // Reads byte by byte up to the blank line that closes the head, the end of the stream, or
        // 16,384 bytes, whichever comes first.
        var buffer = new List<byte>();
        var one = new byte[1];
        while (buffer.Count < 16384 && await s.ReadAsync(one) == 1)
        {
            buffer.Add(one[0]);
            int n = buffer.Count;
            if (n >= 4 && buffer[n - 4] == '\r' && buffer[n - 3] == '\n' && buffer[n - 2] == '\r' && buffer[n - 1] == '\n') break;
        }
        return Encoding.ASCII.GetString(buffer.ToArray());
    }

    public void Dispose()
    {
        // Cancelling comes first, so that waiting tasks are released before the listener and the
        // certificate go.
        stop.Cancel();
        listener.Stop();
        certificate.Dispose();
    }
}
