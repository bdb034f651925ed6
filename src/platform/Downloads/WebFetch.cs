using System.Net;
using Engine;

namespace Platform.Downloads;

/// <summary>What one fetch gave: the body, or why there is none.</summary>
public sealed record FetchResult(byte[]? Body, int Status, string? Error)
{
    public bool Ok => Body != null && Error == null;
}

/// <summary>
/// Downloads over HTTPS only (plain HTTP to loopback when the caller allows it), with a size limit and a total
/// time-out, following no redirect, and answers on the main thread. Any other scheme is refused without a request.
/// </summary>
public static class WebFetch
{
    public static TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(8);

    /// <summary>The connection every fetch uses; tests put one that trusts their own server here.</summary>
    public static Func<HttpMessageHandler> HandlerFactory { get; set; } = DefaultHandler;

    /// <summary>The game's own connection: no redirect followed, five seconds to connect.</summary>
    public static HttpMessageHandler DefaultHandler() => new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        ConnectTimeout = TimeSpan.FromSeconds(5),
    };

    static HttpClient? client;
    static readonly object Gate = new();

    static HttpClient Client
    {
        get
        {
            lock (Gate)
            {
                // The time-out is applied per request, so a change of it needs no new client.
                return client ??= new HttpClient(HandlerFactory(), disposeHandler: true) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
            }
        }
    }

    /// <summary>Forgets the connection (a test with another handler).</summary>
    public static void Reset()
    {
        lock (Gate)
        {
            client?.Dispose();
            client = null;
        }
        Timeout = TimeSpan.FromSeconds(8);
    }

    /// <summary>Why an address is not fetched, or null for an HTTPS address (or plain HTTP to loopback, when allowed).</summary>
    public static string? Refusal(string? url, bool loopbackHttp = false)
    {
        if (string.IsNullOrWhiteSpace(url)) return "no address";
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return "not an absolute address";
        if (loopbackHttp && uri.Scheme == Uri.UriSchemeHttp && (uri.IsLoopback || uri.Host == "localhost")) return null;
        if (uri.Scheme != Uri.UriSchemeHttps) return $"the {uri.Scheme} scheme is refused, only https is fetched";
        return null;
    }

    /// <summary>Starts a fetch; done runs once, on the main thread.</summary>
    public static void Get(string url, long maxBytes, Action<FetchResult> done, bool loopbackHttp = false)
    {
        var refusal = Refusal(url, loopbackHttp);
        if (refusal != null)
        {
            MainThread.Post(() => done(new FetchResult(null, 0, refusal)));
            return;
        }
        _ = Run(url, maxBytes, done);
    }

    static async Task Run(string url, long maxBytes, Action<FetchResult> done)
    {
        FetchResult result;
        using var cts = new CancellationTokenSource(Timeout);
        try
        {
            using var response = await Client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            // Redirects are not followed: one could lead off HTTPS.
            if (status >= 300 || response.StatusCode == HttpStatusCode.NoContent)
                result = new FetchResult(null, status, $"HTTP {status}");
            else if (response.Content.Headers.ContentLength is long declared && declared > maxBytes)
                result = new FetchResult(null, status, $"{declared} bytes is over the limit of {maxBytes}");
            else
                result = await ReadCapped(response, maxBytes, status, cts.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            result = new FetchResult(null, 0, $"no answer within {Timeout.TotalSeconds:0.#} s");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or System.Security.Authentication.AuthenticationException)
        {
            result = new FetchResult(null, 0, e.Message);
        }
        MainThread.Post(() => done(result));
    }

    static async Task<FetchResult> ReadCapped(HttpResponseMessage response, long maxBytes, int status, CancellationToken token)
    {
        await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int n;
        while ((n = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + n > maxBytes) return new FetchResult(null, status, $"the body is over the limit of {maxBytes} bytes");
            buffer.Write(chunk, 0, n);
        }
        if (buffer.Length == 0) return new FetchResult(null, status, "an empty body");
        return new FetchResult(buffer.ToArray(), status, null);
    }
}
