using System.Security.Cryptography;
using System.Text;
using Engine;
using Platform.Downloads;

namespace Game.Foundation.Downloads;

/// <summary>
/// Pictures by address, fetched over HTTPS (plain HTTP only from loopback) with the offer bundles' total time-out
/// and refusal of redirects, cached on disk under the 128-bit hash of the address and handed back as textures on
/// the main thread. Callers of one address while it is on its way are all called back once with the same texture;
/// a failure calls back with none. A caller that is an object destroyed meanwhile (a screen that went) is not
/// called. At most <see cref="MaxLoadedPictures"/> textures are held, the least recently asked for freed first
/// (<see cref="Evicted"/> tells who showed it); a picture declares at most <see cref="MaxPictureSide"/> pixels a
/// side, in any format, before it is decoded.
/// </summary>
public static class DownloadHelper
{
    public const string CacheFolder = "images";
    public const long MaxPictureBytes = 4 * 1024 * 1024;
    public const int MaxPictureSide = 1024;
    public const int MaxLoadedPictures = 128;

    static readonly Dictionary<string, List<Action<Texture?>>> pending = new();
    static readonly Dictionary<string, Texture> loaded = new();
    // Least recently asked for first.
    static readonly List<string> loadOrder = new();

    public static int LoadedCount => loaded.Count;
    public static int PendingCount => pending.Count;

    /// <summary>A held texture was freed to make room; whoever shows it puts something else in its place.</summary>
    public static event Action<Texture>? Evicted;

    public static string CacheDirectory => Path.Combine(AppPaths.PersistentDataPath, CacheFolder);

    /// <summary>With no callback, nothing is fetched.</summary>
    public static void Download(string imageUrl, Action<Texture?>? callback)
    {
        if (callback != null) Fetch(imageUrl, Guarded(callback.Target, callback));
    }

    public static void Download(string id, string imageUrl, Action<string, Texture?>? callback)
    {
        if (callback != null) Fetch(imageUrl, Guarded(callback.Target, texture => callback(id, texture)));
    }

    /// <summary>Listeners of every download: there are none to add.</summary>
    public static void AddDownloadListener(Action<Texture?>? listener) { }

    public static void RemoveDownloadListener(Action<Texture?>? listener) { }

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
        Evicted = null;
    }

    static void Fetch(string url, Action<Texture?> callback)
    {
        if (loaded.TryGetValue(url, out var known))
        {
            loadOrder.Remove(url);
            loadOrder.Add(url);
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
        WebFetch.Get(url, MaxPictureBytes, result => Finish(url, Keep(url, path, result)), loopbackHttp: true);
    }

    // The fetched picture on disk, or null with a log line; a picture too large is never written.
    static string? Keep(string url, string path, FetchResult result)
    {
        if (!result.Ok)
        {
            Log.Warning($"Picture {Shorten(url)} could not be downloaded: {result.Error}");
            return null;
        }
        var body = result.Body!;
        if (!SizeAllowed(url, body.AsSpan(0, Math.Min(body.Length, PictureSize.HeadBytes)))) return null;
        try
        {
            AtomicFile.WriteAllBytes(path, body);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Picture {Shorten(url)} could not be kept ({e.Message})");
            return null;
        }
    }

    static void Finish(string url, string? path)
    {
        Texture? texture = null;
        if (path != null && !SizeAllowed(url, Head(path))) path = DeleteAndForget(path);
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
        loaded[url] = texture;
        loadOrder.Remove(url);
        loadOrder.Add(url);
        while (loadOrder.Count > MaxLoadedPictures)
        {
            var oldest = loadOrder[0];
            loadOrder.RemoveAt(0);
            if (!loaded.Remove(oldest, out var old)) continue;
            try { Evicted?.Invoke(old); }
            catch (Exception e) { Log.Exception(e); }
            Assets.Device.UnloadTexture(old);
        }
    }

    static byte[] Head(string path)
    {
        try
        {
            using var f = File.OpenRead(path);
            var head = new byte[Math.Min(f.Length, PictureSize.HeadBytes)];
            f.ReadExactly(head);
            return head;
        }
        catch (IOException) { return Array.Empty<byte>(); }
        catch (UnauthorizedAccessException) { return Array.Empty<byte>(); }
    }

    // Only a size read from the header, within the bound, lets the picture be decoded.
    static bool SizeAllowed(string url, ReadOnlySpan<byte> head)
    {
        if (!PictureSize.TryRead(head, out var format, out int w, out int h))
        {
            Log.Warning($"Picture {Shorten(url)} declares no size the game can read ({format} format); not shown");
            return false;
        }
        if (w >= 1 && h >= 1 && w <= MaxPictureSide && h <= MaxPictureSide) return true;
        Log.Warning($"Picture {Shorten(url)} is a {format} of {w} x {h}, sides at most {MaxPictureSide}; not shown");
        return false;
    }

    static string? DeleteAndForget(string path)
    {
        try { File.Delete(path); } catch (IOException) { }
        return null;
    }

    static bool IsAllowed(string url) => WebFetch.Refusal(url, loopbackHttp: true) == null;

    // Addresses are logged without their query.
    static string Shorten(string url)
    {
        int q = url.IndexOf('?');
        return q < 0 ? url : url[..q];
    }
}
