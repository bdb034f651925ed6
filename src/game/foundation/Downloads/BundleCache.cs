using System.Security.Cryptography;
using Engine;
using Platform.Downloads;

namespace Game.Foundation.Downloads;

/// <summary>An offer bundle in hand, with the folder its pictures were written to.</summary>
public sealed class LoadedBundle
{
    public LoadedBundle(OfferBundle bundle, string hash, string pictureDirectory)
    {
        Bundle = bundle;
        Hash = hash;
        PictureDirectory = pictureDirectory;
    }

    public OfferBundle Bundle { get; }
    public string Hash { get; }
    public string PictureDirectory { get; }

    public Sprite? Picture(string name) =>
        Bundle.Pictures.ContainsKey(name) ? Assets.LoadSprite(Path.Combine(PictureDirectory, name), 1f) : null;
}

/// <summary>
/// Offer bundles by their 128-bit hash, the first half of their SHA-256: a copy on disk with that hash is used as it
/// is, anything else is fetched over HTTPS and used only when its bytes have that hash. The game ships a copy of its own bundles; a changed hash in
/// the configuration fetches the new one. Callers of the same bundle while it is on its way are each called back once.
/// </summary>
public static class BundleCache
{
    public const long MaxBundleBytes = 8 << 20;
    public const string FolderName = "offers";

    /// <summary>Where the installed bundles lie (none in tests that fetch).</summary>
    public static string? InstalledDirectory { get; set; } = DefaultInstalledDirectory;

    public static string DefaultInstalledDirectory => Path.Combine(AppPaths.ContentDirectory, "Offers");

    public static string Directory => Path.Combine(AppPaths.PersistentDataPath, FolderName);

    public static int Fetches { get; private set; }

    static readonly Dictionary<string, List<Action<LoadedBundle?>>> waiting = new(StringComparer.Ordinal);
    static Dictionary<string, string>? installed;

    /// <summary>Back to process start (a test starting clean).</summary>
    public static void Reset()
    {
        waiting.Clear();
        installed = null;
        Fetches = 0;
        InstalledDirectory = DefaultInstalledDirectory;
    }

    /// <summary>The hash as 32 lower-case hexadecimal digits, or null when it is not a 128-bit hash.</summary>
    public static string? ParseHash(string? text)
    {
        var t = text?.Trim().ToLowerInvariant();
        return t is { Length: 32 } && t.All(Uri.IsHexDigit) ? t : null;
    }

    /// <summary>The 128-bit hash of a bundle's bytes: the first 16 bytes of their SHA-256.</summary>
    public static string HashOf(byte[] bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes), 0, 16);

    /// <summary>Gives the bundle at the address with this hash, or null (with a log line); callback on the main thread.</summary>
    public static void Load(string url, string hashText, Action<LoadedBundle?> callback)
    {
        var hash = ParseHash(hashText);
        if (hash == null)
        {
            Log.Warning($"Offer bundle {url}: \"{hashText}\" is not a hash of 32 hexadecimal digits; not loaded");
            MainThread.Post(() => callback(null));
            return;
        }
        if (waiting.TryGetValue(hash, out var list))
        {
            list.Add(callback);
            return;
        }
        var local = FromDisk(hash, url);
        if (local != null)
        {
            MainThread.Post(() => callback(local));
            return;
        }
        waiting[hash] = new List<Action<LoadedBundle?>> { callback };
        Fetches++;
        WebFetch.Get(url, MaxBundleBytes, result => Finish(hash, FromFetch(url, hash, result)));
    }

    static void Finish(string hash, LoadedBundle? bundle)
    {
        if (!waiting.Remove(hash, out var list)) return;
        foreach (var cb in list)
        {
            try { cb(bundle); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    static LoadedBundle? FromFetch(string url, string hash, FetchResult result)
    {
        if (!result.Ok)
        {
            Log.Warning($"Offer bundle {url} could not be fetched: {result.Error}");
            return null;
        }
        var got = HashOf(result.Body!);
        if (got != hash)
        {
            Log.Warning($"Offer bundle {url} was refused: its hash is {got}, the configuration names {hash}");
            return null;
        }
        var bundle = OfferBundle.Read(result.Body!, url);
        if (bundle == null) return null;
        try
        {
            System.IO.Directory.CreateDirectory(Directory);
            AtomicFile.WriteAllBytes(CachePath(hash), result.Body!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Offer bundle {url} could not be kept on disk ({e.Message}); it is fetched again next time");
        }
        return Unpack(bundle, hash);
    }

    static string CachePath(string hash) => Path.Combine(Directory, hash + ".bundle");

    static LoadedBundle? FromDisk(string hash, string url)
    {
        foreach (var path in new[] { CachePath(hash), InstalledPath(hash) })
        {
            if (path == null || !File.Exists(path)) continue;
            byte[] bytes;
            try { bytes = File.ReadAllBytes(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
            if (HashOf(bytes) != hash)
            {
                // A damaged copy: fetch it anew.
                Log.Warning($"Offer bundle {path} does not match its hash; fetching {url} again");
                if (path == CachePath(hash)) TryDelete(path);
                continue;
            }
            var bundle = OfferBundle.Read(bytes, path);
            if (bundle != null) return Unpack(bundle, hash);
        }
        return null;
    }

    static string? InstalledPath(string hash)
    {
        if (InstalledDirectory == null) return null;
        if (installed == null)
        {
            installed = new Dictionary<string, string>(StringComparer.Ordinal);
            if (System.IO.Directory.Exists(InstalledDirectory))
                foreach (var f in System.IO.Directory.GetFiles(InstalledDirectory, "*.bundle"))
                {
                    try { installed[HashOf(File.ReadAllBytes(f))] = f; }
                    catch (IOException) { }
                }
        }
        return installed.GetValueOrDefault(hash);
    }

    // The pictures go beside the bundle so the engine loads them like any other file.
    static LoadedBundle? Unpack(OfferBundle bundle, string hash)
    {
        var dir = Path.Combine(Directory, hash);
        try
        {
            System.IO.Directory.CreateDirectory(dir);
            foreach (var (name, png) in bundle.Pictures)
            {
                var path = Path.Combine(dir, name);
                if (!File.Exists(path) || new FileInfo(path).Length != png.Length) AtomicFile.WriteAllBytes(path, png);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Offer bundle {bundle.Name}: its pictures could not be written to {dir} ({e.Message})");
            return null;
        }
        return new LoadedBundle(bundle, hash, dir);
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
