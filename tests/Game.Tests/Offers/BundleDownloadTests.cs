/*
 * Exercises the download of offer bundles and pictures, and the checks that refuse bad ones. A
 * test serves bytes under a path, asks for them by URL and hash, and runs engine frames until the
 * callback has come. It then compares the result, the number of callbacks, the server's request
 * count and the logged warning. WebFetch, BundleCache and DownloadHelper are used through static
 * members, so the constructor resets WebFetch and points it at the new server before a test loads
 * anything. Zip, Bomb and Png build faulty bundles in memory, and the last class checks the
 * shipped bundles with no server.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Engine;
using Game.Foundation.Config;
using Game.Foundation.Data;
using Game.Foundation.Downloads;
using Game.Services.Offers;
using Platform.Downloads;

namespace Game.Tests.Offers;

/// <summary>Offer bundles and pictures fetched from an HTTPS server on loopback that each test starts.</summary>
public sealed class BundleDownloadTests : GameFixture
{
    readonly LocalHttpsServer server = new();

    public BundleDownloadTests()
    {
        // WebFetch keeps its settings in static members, which tests here change (the handler, the
        // timeout), so the reset comes before the new handler is set.
        WebFetch.Reset();
        WebFetch.HandlerFactory = server.TrustingHandler;
    }

    public override void Dispose()
    {
        // Stopping the server first cancels the connections it still holds open; the fixture is
        // torn down after that.
        server.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// A name with no file throws here, so a misspelt bundle fails the test at once.
    /// </summary>
    internal static byte[] Shipped(string name) => File.ReadAllBytes(Path.Combine(AppPaths.ContentDirectory, "Offers", name + ".bundle"));

    /// <summary>
    /// SHA-256 gives 64 lowercase hexadecimal digits; the bundle hashes are the first 32 of them,
    /// that is 16 of the 32 bytes.
    /// </summary>
    internal static string Sha(byte[] bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes))[..32];

    /// <summary>Frames until the condition holds, in real time (the server answers on its own threads).</summary>
    void Until(Func<bool> condition, double seconds = 10)
    {
        // The limit is taken from the wall clock and not from game time, because the answer
        // depends on real threads and sockets.
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition() && DateTime.UtcNow < end)
        {
            Host.RunFrames(1);
            // A short sleep leaves the server's threads time to work between frames.
            Thread.Sleep(2);
        }
        // The condition is read once more, so an answer that arrives just as the time runs out
        // still passes.
        Assert.True(condition(), "nothing came back in time");
    }

    (LoadedBundle? Bundle, int Calls) Load(string url, string hash)
    {
        LoadedBundle? got = null;
        int calls = 0;
        BundleCache.Load(url, hash, b =>
        {
            calls++;
            got = b;
        });
        // Waits for the call and not for a bundle, since a refused load calls back with null.
        Until(() => calls > 0);
        // Three more frames give a mistaken second callback the chance to show in the count.
        Host.RunFrames(3);
        return (got, calls);
    }

    [Fact]
    public void A_bundle_is_loaded_kept_by_its_hash_and_not_fetched_again()
    {
        var bytes = Shipped("sweetstarter");
        server.Serve("/offer/sweetstarter", bytes);
        var (bundle, calls) = Load(server.Url("/offer/sweetstarter"), Sha(bytes));
        Assert.Equal(1, calls);
        Assert.NotNull(bundle);
        // The keys are sorted so that the comparison does not hang on the order in which the
        // templates were stored.
        Assert.Equal(new[] { "ModelOffer", "OfferButton", "OfferPackage" }, bundle!.Bundle.Templates.Keys.Order());
        Assert.True(File.Exists(Path.Combine(BundleCache.Directory, Sha(bytes) + ".bundle")));
        Assert.NotNull(bundle.Picture("icon.png"));

        // A new run finds it on disk.
        BundleCache.Reset();
        BundleCache.InstalledDirectory = null;
        var (again, _) = Load(server.Url("/offer/sweetstarter"), Sha(bytes));
        Assert.NotNull(again);
        // The one request is that of the first load; had the second load gone to the server, the
        // count would be 2.
        Assert.Equal(1, server.Requests("/offer/sweetstarter"));
    }

    [Fact]
    public void A_bundle_whose_hash_differs_is_refused_and_not_kept()
    {
        var bytes = Shipped("keepfun");
        server.Serve("/offer/keepfun", bytes);
        // The hash of another shipped bundle is well formed, so the load gets as far as fetching
        // and fails on the comparison, not on the form of the hash.
        var other = Sha(Shipped("bighuge"));
        var (bundle, calls) = Load(server.Url("/offer/keepfun"), other);
        Assert.Null(bundle);
        Assert.Equal(1, calls);
        Assert.Single(Warnings("was refused: its hash is"));
        // A kept bundle is named by the hash that was asked for, so that is the file name to look
        // for.
        Assert.False(File.Exists(Path.Combine(BundleCache.Directory, other + ".bundle")));
    }

    [Theory]
    [InlineData("/offer/missing", false, "HTTP 404")]
    [InlineData("/offer/stalled", true, "no answer within")]
    public void A_404_or_a_stall_calls_back_once_with_nothing(string path, bool stall, string line)
    {
        // The 404 case needs no setup, because the server answers 404 to any path it was not
        // given.
        if (stall) server.Stall(path);
        // Half a second lets the stalled request give up well within the 10 seconds that Until
        // allows.
        WebFetch.Timeout = TimeSpan.FromSeconds(0.5);
        var (bundle, calls) = Load(server.Url(path), Sha(Shipped("winner")));
        Assert.Null(bundle);
        Assert.Equal(1, calls);
        Assert.Single(Warnings(line));
        Host.RunFrames(5);
        Assert.Equal(1, calls);
    }

    [Theory]
    [InlineData("http")]
    [InlineData("ftp")]
    public void Plain_http_and_ftp_are_refused_without_a_request(string scheme)
    {
        // The file is served and the hash is its own, which leaves the scheme as the reason for
        // the refusal.
        var bytes = Shipped("winner");
        server.Serve("/offer/winner", bytes);
        var (bundle, calls) = Load($"{scheme}://127.0.0.1:{server.Port}/offer/winner", Sha(bytes));
        Assert.Null(bundle);
        Assert.Equal(1, calls);
        Assert.Single(Warnings($"the {scheme} scheme is refused"));
        Assert.Equal(0, server.Requests("/offer/winner"));
    }

    /// <summary>
    /// The four cases are 64 digits (a whole SHA-256), 31 digits (one too few), text with other
    /// characters, and no text at all.
    /// </summary>
    [Theory]
    [InlineData("2ac0e7b0e07c8b7e903ac50dad4030975c93385c10618e3e70a58ffcb50b624f")]
    [InlineData("2ac0e7b0e07c8b7e903ac50dad40309")]
    [InlineData("not a hash")]
    [InlineData("")]
    public void A_hash_that_is_not_32_hexadecimal_digits_loads_nothing(string hash)
    {
        var (bundle, calls) = Load(server.Url("/offer/winner"), hash);
        Assert.Null(bundle);
        Assert.Equal(1, calls);
        // Nothing is served at this path, so a fetch would also end in null with one call. The
        // count of 0 is what shows that the hash was turned down before any request.
        Assert.Equal(0, server.Requests("/offer/winner"));
    }

    [Fact]
    public void Callers_of_one_bundle_on_its_way_are_each_called_back_once()
    {
        var bytes = Shipped("bighuge");
        server.Serve("/offer/bighuge", bytes);
        var calls = new List<string>();
        // Both loads are asked for before a frame is run, so the second finds the first still on
        // its way and shares its request.
        BundleCache.Load(server.Url("/offer/bighuge"), Sha(bytes), b => calls.Add("first " + (b != null)));
        BundleCache.Load(server.Url("/offer/bighuge"), Sha(bytes), b => calls.Add("second " + (b != null)));
        Until(() => calls.Count == 2);
        // The list would grow past two entries in these frames if either caller were called again.
        Host.RunFrames(3);
        Assert.Equal(new[] { "first True", "second True" }, calls);
        Assert.Equal(1, server.Requests("/offer/bighuge"));
    }

    /// <summary>
    /// The first text picks the fault and must match the words tested in Zip exactly, or the bundle
    /// comes out without one; the second is a part of the warning expected for it.
    /// </summary>
    public static TheoryData<string, string> BadBundles => new()
    {
        { "not a zip", "not usable" },
        { "path", "unexpected entry" },
        { "huge picture", "sides at most" },
        { "code", "unexpected entry" },
        { "unknown widget", "widget type" },
    };

    [Theory]
    [MemberData(nameof(BadBundles))]
    public void A_bundle_outside_the_format_is_not_used(string kind, string line)
    {
        // Plain text takes the place of the archive in one case only; the other kinds are real
        // archives with one fault.
        var bytes = kind == "not a zip" ? Encoding.ASCII.GetBytes("just text") : Zip(kind);
        server.Serve("/offer/bad", bytes);
        // The hash is that of the faulty bytes themselves, so the load passes the hash check and
        // is stopped by the format.
        var (bundle, _) = Load(server.Url("/offer/bad"), Sha(bytes));
        Assert.Null(bundle);
        Assert.Single(Warnings(line));
    }

    /// <summary>
    /// Each row gives a name for the failure message, the number of pictures, and how often the
    /// manifest names the one layout.
    /// </summary>
    public static TheoryData<string, int, int> Bombs => new()
    {
        // Each picture within the entry bound, together far over the bundle's.
        { "eight pictures of 4 MB", 8, 1 },
        // One small layout named again and again.
        { "a layout named 40 000 times", 1, 40_000 },
    };

    [Theory]
    [MemberData(nameof(Bombs))]
    public void A_bundle_that_unpacks_over_the_bound_is_refused(string what, int pictures, int namings)
    {
        var bytes = Bomb(pictures, namings);
        // Guards the test itself: the download must be small, so that the refusal comes from the
        // unpacked size and not from the size of the transfer.
        Assert.True(bytes.Length < 300_000, what + " is not a small download");
        server.Serve("/offer/bomb", bytes);
        var (bundle, _) = Load(server.Url("/offer/bomb"), Sha(bytes));
        Assert.Null(bundle);
        Assert.Single(Warnings("the bundle unpacks to over"));
    }

    static byte[] Bomb(int pictures, int namings)
    {
        using var m = new MemoryStream();
        // The archive writes its directory only when it is disposed, so this block has to close
        // before the bytes are taken. The last argument leaves the memory stream open for that.
        using (var z = new ZipArchive(m, ZipArchiveMode.Create, true))
        {
            void Add(string name, byte[] data)
            {
                // An archive being created allows one open entry at a time, so each entry is
                // closed before the next is added.
                using var s = z.CreateEntry(name, CompressionLevel.SmallestSize).Open();
                s.Write(data);
            }
            // With 3 namings this gives "OfferButton","OfferButton","OfferButton", all pointing at
            // the single layout entry added below.
            var names = string.Join(",", Enumerable.Repeat("\"OfferButton\"", namings));
            Add("manifest.json", Encoding.UTF8.GetBytes($$"""{"format":1,"name":"bomb","templates":[{{names}}]}"""));
            // The 1000 spaces are legal JSON and bring the layout to 1,077 bytes. Named 40,000
            // times that counts as about 43 million bytes, while the archive holds it once.
            var layout = """{"kind":"button","items":[{"type":"picture","name":"icon","image":"p0.png"}]}""" + new string(' ', 1000);
            Add("OfferButton.json", Encoding.UTF8.GetBytes(layout));
            for (int i = 0; i < pictures; i++)
            {
                // One byte under the bound for a single entry, so that no picture is refused by
                // itself; the zeros after the header pack down to very little.
                var png = new byte[(int)OfferBundle.MaxEntryBytes - 1];
                // The header claims 10 by 10 pixels, which keeps the check on picture sides out of
                // the way.
                Png(10, 10).CopyTo(png, 0);
                Add($"p{i}.png", png);
            }
        }
        return m.ToArray();
    }

    /// <summary>A small bundle with one fault planted.</summary>
    static byte[] Zip(string fault)
    {
        using var m = new MemoryStream();
        // The same order as in Bomb: the archive is closed first and the bytes are read after it.
        using (var z = new ZipArchive(m, ZipArchiveMode.Create, true))
        {
            void Add(string name, byte[] data)
            {
                using var s = z.CreateEntry(name).Open();
                s.Write(data);
            }
            // The manifest and its one template are valid for every fault, so the warning can only
            // come from the fault that was asked for.
            Add("manifest.json", Encoding.UTF8.GetBytes("""{"format":1,"name":"bad","templates":["OfferButton"]}"""));
            var widget = fault == "unknown widget" ? "script" : "picture";
            Add("OfferButton.json", Encoding.UTF8.GetBytes($$"""{"kind":"button","items":[{"type":"{{widget}}","name":"icon","image":"icon.png"}]}"""));
            // Only the width grows, to 3000, which is enough to go over the bound on a picture's
            // sides.
            Add("icon.png", Png(fault == "huge picture" ? 3000 : 10, 10));
            // The name climbs out of the bundle's own folder; the picture inside it is a good one.
            if (fault == "path") Add("../escape.png", Png(10, 10));
            if (fault == "code") Add("payload.dll", new byte[] { 0x4d, 0x5a });
        }
        return m.ToArray();
    }

    /// <summary>A PNG header of the given size (all the bundle reader looks at).</summary>
    static byte[] Png(int w, int h)
    {
        // 33 bytes are the 8 of the signature and one header chunk: 4 for its length, 4 for its
        // type, 13 of data and 4 of checksum. What is not written below stays zero, the checksum
        // too.
        var b = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(b, 0);
        // PNG stores its numbers with the high byte first, the width at offset 16 and the height
        // at 20. A width of 3000 becomes 00 00 0B B8.
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(16), (uint)w);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(20), (uint)h);
        return b;
    }

    // ---- The loader ----

    void ServeOffer(int entry, string name)
    {
        var bytes = Shipped(name);
        server.Serve("/offer/" + name, bytes);
        // URL and hash go into the same entry of the live configuration, so this must run before
        // the loader is asked for an offer.
        DataManager.popupConfig.UrlAsset![entry] = server.Url("/offer/" + name);
        DataManager.popupConfig.HashAsset![entry] = Sha(bytes);
    }

    [Fact]
    public void The_loader_picks_the_offer_loads_its_bundle_and_activates_it()
    {
        // With 50,000 coins and the starter offer not yet taken, the rules choose offer 0, which
        // is why entry 0 is the one served.
        Player(golds: 50_000);
        ServeOffer(0, "sweetstarter");
        var loader = new GameObject("loader").AddComponent<AssetBundleManager>();
        int calls = 0;
        loader.LoadOfferAsset(() => calls++);
        // The first load goes over the network and needs frames; the repeat further down is
        // counted without any.
        Until(() => calls > 0);
        var popup = PopupOfferScript.Instance;
        Assert.Equal(0, popup.OfferPopupIndex);
        Assert.NotNull(popup.offerButton);
        Assert.NotNull(popup.modelOffer);
        Assert.NotNull(popup.offerPackage);

        // Loaded already: at once, nothing fetched.
        loader.LoadOfferAsset(() => calls++);
        Assert.Equal(2, calls);
        Assert.Equal(1, server.Requests("/offer/sweetstarter"));
    }

    [Fact]
    public void A_failed_bundle_calls_the_loader_back_once_and_leaves_no_offer()
    {
        Player(golds: 50_000);
        // Only the URL is replaced, by a path the server does not know, so the load ends in a 404.
        DataManager.popupConfig.UrlAsset![0] = server.Url("/offer/gone");
        var loader = new GameObject("loader").AddComponent<AssetBundleManager>();
        int calls = 0;
        loader.LoadOfferAsset(() => calls++);
        Until(() => calls > 0);
        Host.RunFrames(3);
        Assert.Equal(1, calls);
        Assert.False(PopupOfferScript.Instance.IsPopupActive);
        Assert.Null(PopupOfferScript.Instance.offerButton);
    }

    [Fact]
    public void The_winner_offers_share_the_last_bundle()
    {
        // A highest level of 75, with the starter taken, leads to offer 6. That offer has no entry
        // of its own and takes its bundle from entry 5.
        Player(level: 80, maxLevel: 75, golds: 50_000);
        DataManager.Data.HadBuyStarter = true;
        ServeOffer(5, "winner");
        var loader = new GameObject("loader").AddComponent<AssetBundleManager>();
        int calls = 0;
        loader.LoadOfferAsset(() => calls++);
        Until(() => calls > 0);
        Assert.Equal(OfferRules.Amazing, PopupOfferScript.Instance.OfferPopupIndex);
        Assert.Equal(1, server.Requests("/offer/winner"));
    }

    // ---- Pictures ----

    [Fact]
    public void A_picture_for_a_screen_that_went_is_not_handed_to_it_and_one_too_large_to_none()
    {
        using var plain = new LocalHttpsServer(tls: false);
        var png = File.ReadAllBytes(Path.Combine(AppPaths.ContentDirectory, "Textures", "UI", "coin.png"));
        plain.Serve("/pic/a.png", png);
        plain.Serve("/pic/big.png", Png(4000, 4000));
        var calls = new List<string>();
        var gone = new GameObject("screen").AddComponent<PictureScreen>();
        // The callback is a method of the component and not a lambda, so its target is the screen
        // that is destroyed below.
        DownloadHelper.Download(plain.Url("/pic/a.png"), gone.OnPicture);
        DownloadHelper.Download("id7", plain.Url("/pic/a.png"), (id, t) => calls.Add(id + " " + (t != null)));
        DownloadHelper.Download(plain.Url("/pic/big.png"), t => calls.Add("big " + (t != null)));
        // No frame has run since the downloads were asked for, so the screen goes while its
        // picture is still on the way.
        EngineObject.Destroy(gone.GameObject);
        // Two answers are awaited, not three: the destroyed screen must stay silent.
        Until(() => calls.Count == 2);
        Host.RunFrames(3);
        Assert.Contains("id7 True", calls);
        Assert.Contains("big False", calls);
        Assert.Equal(0, gone.Calls);
        // The destroyed screen and "id7" asked for the same URL, and one request served both.
        Assert.Equal(1, plain.Requests("/pic/a.png"));
        Assert.Single(Warnings("sides at most"));
        Assert.Equal(0, DownloadHelper.PendingCount);
    }

    [Fact]
    public void At_most_a_bounded_number_of_pictures_stay_in_memory()
    {
        var png = File.ReadAllBytes(Path.Combine(AppPaths.ContentDirectory, "Textures", "UI", "coin.png"));
        int got = 0;
        for (int i = 0; i < DownloadHelper.MaxLoadedPictures + 20; i++)
        {
            // Names under .invalid never resolve, so each picture can only come from the file
            // written to its cache path before it is asked for.
            var url = $"https://pictures.invalid/{i}.png";
            Directory.CreateDirectory(DownloadHelper.CacheDirectory);
            File.WriteAllBytes(DownloadHelper.CachePath(url), png);
            DownloadHelper.Download(url, t => got += t != null ? 1 : 0);
        }
        // No frame has run up to here, so a picture found on disk is handed over within the call
        // to Download.
        Assert.Equal(DownloadHelper.MaxLoadedPictures + 20, got);
        // All 20 pictures above the bound were delivered too; the bound limits what stays loaded,
        // not what callers get.
        Assert.Equal(DownloadHelper.MaxLoadedPictures, DownloadHelper.LoadedCount);
    }

    public sealed class PictureScreen : Behaviour
    {
        /// <summary>
        /// Counts each call, with a picture or with null, so that any callback at all to the
        /// destroyed screen shows.
        /// </summary>
        public int Calls;
        public void OnPicture(Texture? t) => Calls++;
    }
}

/// <summary>The bundles the game ships, without any server.</summary>
public sealed class ShippedBundleTests : GameFixture
{
    [Fact]
    public void The_built_in_hashes_name_the_shipped_bundles_and_each_holds_the_three_templates()
    {
        // Maps each file's hash to its name. Two files with the same bytes would make ToDictionary
        // throw.
        var files = Directory.GetFiles(Path.Combine(AppPaths.ContentDirectory, "Offers"), "*.bundle")
            .ToDictionary(f => BundleDownloadTests.Sha(File.ReadAllBytes(f)), f => Path.GetFileNameWithoutExtension(f));
        // The order matters, since the place in the hash table is the offer's entry: 0 is
        // sweetstarter and 5 is winner. A hash without a file turns up as null in the comparison.
        Assert.Equal(new[] { "sweetstarter", "keepfun", "bighuge", "superduper", "grandgody", "winner" },
            Constants.HashAsset_.Select(h => files.GetValueOrDefault(h)));
        Assert.All(Constants.UrlAsset_, u => Assert.StartsWith("https://", u));
        foreach (var f in files.Values)
        {
            var bundle = OfferBundle.Read(BundleDownloadTests.Shipped(f), f);
            Assert.NotNull(bundle);
            var model = bundle!.Templates["ModelOffer"];
            // The picture lookup returns null for every name, so the dialog must be built even
            // when no picture is found.
            var built = TemplateBuilder.Build(model, "ModelOffer", new GameObject("p").Transform, 0f, _ => null);
            Assert.NotNull(built.Dialog);
            Assert.Contains(built.Buttons, b => b.Action == "get");
            Assert.NotNull(built.Get<WorldText>("title"));
            // The dialogs of the offers the game writes coins into have a place for them.
            if (f is not ("sweetstarter" or "superduper")) Assert.NotNull(built.Get<WorldText>("coinsText"));
        }
    }
}
