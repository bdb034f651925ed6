using System.IO.Compression;
using System.Text.Json;
using System.Text.RegularExpressions;
using Engine;

namespace Game.Foundation.Downloads;

/// <summary>
/// A content bundle of the popup offers: a zip archive of data only, a manifest, one layout per template and the
/// pictures they show. Nothing in it runs; a layout names its widgets and a fixed set of button actions.
/// </summary>
public sealed partial class OfferBundle
{
    public const int Format = 1;
    public const string ManifestName = "manifest.json";
    public const long MaxEntryBytes = 4 << 20;
    /// <summary>What all entries of a bundle may unpack to together.</summary>
    public const long MaxUnpackedBytes = 16 << 20;
    public const int MaxPictureSide = 2048;
    public const int MaxEntries = 64;

    public string Name { get; }
    public IReadOnlyDictionary<string, TemplateLayout> Templates => templates;
    /// <summary>Picture file name to its bytes (PNG, size checked).</summary>
    public IReadOnlyDictionary<string, byte[]> Pictures => pictures;

    readonly Dictionary<string, TemplateLayout> templates = new(StringComparer.Ordinal);
    readonly Dictionary<string, byte[]> pictures = new(StringComparer.Ordinal);

    OfferBundle(string name) => Name = name;

    [GeneratedRegex("^[A-Za-z0-9_]{1,40}\\.png$")]
    private static partial Regex PictureName();

    [GeneratedRegex("^[A-Za-z][A-Za-z0-9_]{0,39}$")]
    private static partial Regex TemplateName();

    static readonly JsonSerializerOptions Json = new() { PropertyNameCaseInsensitive = false, AllowTrailingCommas = false };

    /// <summary>Reads a bundle; null with a log line when it is not one (a broken archive, an unknown format, a
    /// picture too large, a layout that does not parse).</summary>
    public static OfferBundle? Read(byte[] bytes, string what)
    {
        try
        {
            return ReadOrThrow(bytes);
        }
        catch (Exception e) when (e is InvalidDataException or JsonException or IOException or FormatException)
        {
            Log.Warning($"Offer bundle {what} is not usable ({e.Message})");
            return null;
        }
    }

    static OfferBundle ReadOrThrow(byte[] bytes)
    {
        using var zip = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read);
        if (zip.Entries.Count > MaxEntries) throw new InvalidDataException($"{zip.Entries.Count} entries, at most {MaxEntries}");
        long unpacked = 0;
        var manifest = JsonSerializer.Deserialize<Manifest>(Entry(zip, ManifestName, ref unpacked), Json)
            ?? throw new InvalidDataException("an empty manifest");
        if (manifest.format != Format) throw new InvalidDataException($"format {manifest.format}, not {Format}");
        var bundle = new OfferBundle(manifest.name ?? "");
        foreach (var name in manifest.templates ?? [])
        {
            if (!TemplateName().IsMatch(name)) throw new InvalidDataException($"template name \"{name}\"");
            var layout = JsonSerializer.Deserialize<TemplateLayout>(Entry(zip, name + ".json", ref unpacked), Json)
                ?? throw new InvalidDataException($"template {name} is empty");
            layout.Check(name);
            bundle.templates[name] = layout;
        }
        foreach (var e in zip.Entries)
        {
            if (e.FullName == ManifestName || e.FullName.EndsWith(".json", StringComparison.Ordinal)) continue;
            // Only plain picture names: nothing here is ever a path.
            if (!PictureName().IsMatch(e.FullName)) throw new InvalidDataException($"unexpected entry \"{e.FullName}\"");
            var png = Entry(zip, e.FullName, ref unpacked);
            CheckPicture(e.FullName, png);
            bundle.pictures[e.FullName] = png;
        }
        foreach (var layout in bundle.templates.Values)
        foreach (var picture in layout.PictureNames())
            if (!bundle.pictures.ContainsKey(picture))
                throw new InvalidDataException($"picture {picture} is named but not in the bundle");
        return bundle;
    }

    // Every read counts towards the bundle's total, so an entry named twice counts twice.
    static byte[] Entry(ZipArchive zip, string name, ref long unpacked)
    {
        var e = zip.GetEntry(name) ?? throw new InvalidDataException($"no {name}");
        if (e.Length > MaxEntryBytes) throw new InvalidDataException($"{name} unpacks to {e.Length} bytes, over {MaxEntryBytes}");
        if (unpacked + e.Length > MaxUnpackedBytes) throw new InvalidDataException($"the bundle unpacks to over {MaxUnpackedBytes} bytes");
        using var s = e.Open();
        using var m = new MemoryStream();
        var buf = new byte[65536];
        int n;
        // The declared size may lie; the limits hold for what actually unpacks.
        while ((n = s.Read(buf, 0, buf.Length)) > 0)
        {
            if (m.Length + n > MaxEntryBytes) throw new InvalidDataException($"{name} unpacks to over {MaxEntryBytes} bytes");
            if (unpacked + m.Length + n > MaxUnpackedBytes) throw new InvalidDataException($"the bundle unpacks to over {MaxUnpackedBytes} bytes");
            m.Write(buf, 0, n);
        }
        unpacked += m.Length;
        return m.ToArray();
    }

    /// <summary>A PNG whose sides are at most <see cref="MaxPictureSide"/>.</summary>
    public static void CheckPicture(string name, ReadOnlySpan<byte> png)
    {
        if (!PictureSize.Png(png, out int w, out int h)) throw new InvalidDataException($"{name} is not a PNG picture");
        if (w < 1 || h < 1 || w > MaxPictureSide || h > MaxPictureSide)
            throw new InvalidDataException($"{name} is {w} x {h}, sides at most {MaxPictureSide}");
    }

    sealed class Manifest
    {
        public int format { get; set; }
        public string? name { get; set; }
        public string[]? templates { get; set; }
    }
}
