using System.Security.Cryptography;
using System.Text;
using Engine;

namespace Game.Foundation.Downloads;

/// <summary>
/// Pictures by address, fetched over HTTPS (plain HTTP only from loopback), cached on disk under the 128-bit hash
/// of the address and handed back as textures on the main thread. Callers of one address while it is on its way
/// are all called back once with the same texture; a failure calls back with none. A caller that is an object
/// destroyed meanwhile (a screen that went) is not called; at most <see cref="MaxLoadedPictures"/> textures are
/// kept in memory, and a picture is at most <see cref="MaxPictureSide"/> pixels a side.
/// </summary>
public static class DownloadHelper
{
    public const string CacheFolder = "images";
    public const long MaxPictureBytes = 4 * 1024 * 1024;
    public const int MaxPictureSide = 1024;
    public const int MaxLoadedPictures = 128;

    static readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(15) };
    static readonly Dictionary<string, List<Action<Texture?>>> pending = new();
    static readonly Dictionary<string, Texture?> loaded = new();
    static readonly Queue<string> loadOrder = new();

    public static int LoadedCount => loaded.Count;
    public static int PendingCount => pending.Count;

    public static string CacheDirectory => Path.Combine(AppPaths.PersistentDataPath, CacheFolder);

    public static void Download(string imageUrl, Action<Texture?> callback) => Fetch(imageUrl, Guarded(callback.Target, callback));

    public static void Download(string id, string imageUrl, Action<string, Texture?> callback) =>
        Fetch(imageUrl, Guarded(callback.Target, texture => callback(id, texture)));

    // The caller's object, when it is one, must still be there when the picture arrives.
    static Action<Texture?> Guarded(object? target, Action<Texture?> callback) => texture =>
    {
        if (target is EngineObject o && o.IsDestroyed) return;
        callback(texture);
    };

    /// <summary>The cache file of an address: the hex of its MD5 hash.</summary>
    public static string CachePath(string imageUrl) =>
        Path.Combine(CacheDirectory, Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(imageUrl))) + ".png");

    /// <summary>Forgets the textures of this run (a test starting clean); the disk cache stays.</summary>
    public static void Reset()
    {
        pending.Clear();
        loaded.Clear();
        loadOrder.Clear();
    }

    static void Fetch(string url, Action<Texture?> callback)
    {
        if (loaded.TryGetValue(url, out var known) && known != null)
        {
            callback(known);
            return;
        }
        if (pending.TryGetValue(url, out var waiting))
        {
            waiting.Add(callback);
            return;
        }
        if (!IsAllowed(url))
        {
            Log.Warning("Picture address refused (https only, plain http on loopback): " + Shorten(url));
            callback(null);
            return;
        }
        pending[url] = new List<Action<Texture?>> { callback };
        var path = CachePath(url);
        if (File.Exists(path))
        {
            Finish(url, path);
            return;
        }
        Task.Run(async () =>
        {
            string? error = await FetchToFile(url, path).ConfigureAwait(false);
            MainThread.Post(() =>
            {
                if (error != null) Log.Warning($"Picture {Shorten(url)} could not be downloaded: {error}");
                Finish(url, error == null ? path : null);
            });
        });
    }

    static async Task<string?> FetchToFile(string url, string path)
    {
        try
        {
            using var response = await http.GetAsync(url, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return "the server answered " + (int)response.StatusCode;
            if (response.Content.Headers.ContentLength > MaxPictureBytes) return "it is too large";
            await using var stream = await response.Content.ReadAsStreamAsync().ConfigureAwait(false);
            using var buffer = new MemoryStream();
            var chunk = new byte[81920];
            int read;
            while ((read = await stream.ReadAsync(chunk).ConfigureAwait(false)) > 0)
            {
                if (buffer.Length + read > MaxPictureBytes) return "it is too large";
                buffer.Write(chunk, 0, read);
            }
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var temp = path + ".part";
            await File.WriteAllBytesAsync(temp, buffer.ToArray()).ConfigureAwait(false);
            File.Move(temp, path, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or UnauthorizedAccessException)
        {
            return e.GetType().Name;
        }
    }

    static void Finish(string url, string? path)
    {
        Texture? texture = null;
        if (path != null && !SizeAllowed(url, path)) path = DeleteAndForget(path);
        if (path != null)
        {
            try { texture = Assets.Device.LoadTexture(path); }
            catch (Exception e) { Log.Warning($"Picture {Shorten(url)} could not be read: {e.Message}"); }
            if (texture == null)
            {
                // A broken file would fail every later run too.
                try { File.Delete(path); } catch (IOException) { }
            }
        }
        if (texture != null) Remember(url, texture);
        if (!pending.Remove(url, out var callbacks)) return;
        foreach (var callback in callbacks)
        {
            try { callback(texture); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    static void Remember(string url, Texture texture)
    {
        if (!loaded.ContainsKey(url)) loadOrder.Enqueue(url);
        loaded[url] = texture;
        while (loaded.Count > MaxLoadedPictures && loadOrder.TryDequeue(out var oldest)) loaded.Remove(oldest);
    }

    static bool SizeAllowed(string url, string path)
    {
        var head = new byte[24];
        try
        {
            using var f = File.OpenRead(path);
            if (f.Read(head, 0, head.Length) < head.Length) return true;
        }
        catch (IOException) { return true; }
        if (!OfferBundle.PngSize(head, out int w, out int h) || (w <= MaxPictureSide && h <= MaxPictureSide)) return true;
        Log.Warning($"Picture {Shorten(url)} is {w} x {h}, sides at most {MaxPictureSide}; not shown");
        return false;
    }

    static string? DeleteAndForget(string path)
    {
        try { File.Delete(path); } catch (IOException) { }
        return null;
    }

    static bool IsAllowed(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme == Uri.UriSchemeHttps) return true;
        return uri.Scheme == Uri.UriSchemeHttp && (uri.IsLoopback || uri.Host == "localhost");
    }

    // Addresses are logged without their query.
    static string Shorten(string url)
    {
        int q = url.IndexOf('?');
        return q < 0 ? url : url[..q];
    }
}
