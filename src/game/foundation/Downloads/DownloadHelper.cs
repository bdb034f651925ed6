using System.Security.Cryptography;
using System.Text;
using Engine;
using Platform.Downloads;

namespace Game.Foundation.Downloads;

/// <summary>
/// Pictures by address (profile pictures and the like), fetched over HTTPS, kept on disk by a hash of the address
/// and in memory for the run. Every caller is called back once, also when several ask for one address before its
/// download ends; a caller that is a destroyed object is not called at all.
/// </summary>
public sealed class DownloadHelper
{
    public delegate void OnDownloadDelegate(Texture? downloadedTexture);
    public delegate void OnDownloadIDDelegate(string id, Texture? downloadedTexture);

    public const long MaxImageBytes = 2 << 20;
    public const int MaxImageSide = 1024;
    public const int MaxCachedImages = 128;
    public const string FolderName = "images";

    static DownloadHelper? instance;

    public static DownloadHelper Instance => instance ??= new DownloadHelper();

    public static void Reset() => instance = null;

    // Address to its texture, oldest use first, at most MaxCachedImages.
    readonly LinkedList<(string Url, Texture Texture)> cacheImage = new();
    readonly Dictionary<string, List<Action<Texture?>>> pending = new(StringComparer.Ordinal);

    public static string Directory => Path.Combine(AppPaths.PersistentDataPath, FolderName);

    public int CachedCount => cacheImage.Count;
    public int PendingCount => pending.Count;
    public int Requests { get; private set; }

    public void Download(string imageUrl, OnDownloadDelegate? callback)
    {
        if (callback == null) return;
        Request(imageUrl, callback.Target, t => callback(t));
    }

    public void Download(string id, string imageUrl, OnDownloadIDDelegate? callback)
    {
        if (callback == null) return;
        Request(imageUrl, callback.Target, t => callback(id, t));
    }

    public void AddDownloadListener(OnDownloadDelegate callback) { }

    public void RemoveDownloadListener(OnDownloadDelegate callback) { }

    void Request(string url, object? target, Action<Texture?> answer)
    {
        // A screen that went away while the picture was on its way hears nothing.
        Action<Texture?> guarded = t =>
        {
            if (target is EngineObject o && o.IsDestroyed) return;
            try { answer(t); }
            catch (Exception e) { Log.Exception(e); }
        };
        if (Cached(url) is { } texture)
        {
            guarded(texture);
            return;
        }
        if (pending.TryGetValue(url, out var list))
        {
            list.Add(guarded);
            return;
        }
        var disk = FromDisk(url);
        if (disk != null)
        {
            Remember(url, disk);
            guarded(disk);
            return;
        }
        pending[url] = new List<Action<Texture?>> { guarded };
        Requests++;
        WebFetch.Get(url, MaxImageBytes, result => Finish(url, result));
    }

    void Finish(string url, FetchResult result)
    {
        Texture? texture = null;
        if (!result.Ok) Log.Warning($"Picture {url} could not be downloaded: {result.Error}");
        else texture = Store(url, result.Body!);
        if (texture != null) Remember(url, texture);
        if (!pending.Remove(url, out var list)) return;
        foreach (var cb in list) cb(texture);
    }

    Texture? Cached(string url)
    {
        for (var node = cacheImage.First; node != null; node = node.Next)
        {
            if (node.Value.Url != url) continue;
            cacheImage.Remove(node);
            cacheImage.AddLast(node);
            return node.Value.Texture;
        }
        return null;
    }

    void Remember(string url, Texture texture)
    {
        cacheImage.AddLast((url, texture));
        while (cacheImage.Count > MaxCachedImages) cacheImage.RemoveFirst();
    }

    static string PathOf(string url) =>
        Path.Combine(Directory, Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(url))) + ".png");

    static Texture? FromDisk(string url)
    {
        var path = PathOf(url);
        return File.Exists(path) ? Assets.LoadTexture(path) : null;
    }

    static Texture? Store(string url, byte[] png)
    {
        if (!OfferBundle.PngSize(png, out int w, out int h))
        {
            Log.Warning($"Picture {url} is not a PNG; dropped");
            return null;
        }
        if (w < 1 || h < 1 || w > MaxImageSide || h > MaxImageSide)
        {
            Log.Warning($"Picture {url} is {w} x {h}, sides at most {MaxImageSide}; dropped");
            return null;
        }
        var path = PathOf(url);
        try
        {
            System.IO.Directory.CreateDirectory(Directory);
            AtomicFile.WriteAllBytes(path, png);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Picture {url} could not be kept on disk ({e.Message})");
            return null;
        }
        return Assets.LoadTexture(path);
    }
}
