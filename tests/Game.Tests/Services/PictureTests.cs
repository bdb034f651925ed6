/*
 * Downloads pictures from the loopback peer through DownloadHelper and checks the outcome in three
 * places: the texture given to the callback, the cache file on disk and the device's own record.
 * The constructor puts a counting device into the global Assets.Device and Dispose puts the former
 * one back. Small byte builders make image headers that declare any wanted size while carrying
 * hardly any pixel data. Downloads end while frames run, so a test starts them and then runs
 * frames before it looks at the result.
 */
using System.Numerics;
using System.Text;
using Engine;
using Game.Foundation.Data;
using Game.Foundation.Downloads;
using Game.Services.Social;
using Platform.Downloads;

namespace Game.Tests.Services;

/// <summary>The social pictures from the graph host on loopback: what a hostile or unlucky host can do to memory
/// and to the wait, and what the picture cache holds.</summary>
public sealed class PictureTests : SocialFixture
{
    readonly CountingDevice device = new();
    /// <summary>
    /// C# runs field initialisers ahead of the base constructors, so this is the device from before
    /// the fixture set anything up.
    /// </summary>
    readonly IGraphicsDevice before = Assets.Device;

    public PictureTests() => Assets.Device = device;

    public override void Dispose()
    {
        // Put back before the base teardown, which then no longer runs against the counting
        // device.
        Assets.Device = before;
        base.Dispose();
    }

    /// <summary>The headless device, counting the pictures of the picture cache it was asked to decode and holds.</summary>
    sealed class CountingDevice : IGraphicsDevice
    {
        readonly NullGraphicsDevice inner = new();
        public readonly List<string> Decoded = new();
        public readonly HashSet<Texture> Held = new();

        public Texture? LoadTexture(string fullPath)
        {
            // Art from outside the cache directory goes straight to the inner device, so menu
            // sprites don't disturb the counts below.
            if (!fullPath.StartsWith(DownloadHelper.CacheDirectory, StringComparison.Ordinal)) return inner.LoadTexture(fullPath);
            Decoded.Add(fullPath);
            var t = inner.LoadTexture(fullPath);
            // A failed decode leaves its path in Decoded but adds nothing to Held.
            if (t != null) Held.Add(t);
            return t;
        }

        public void UnloadTexture(Texture texture) => Held.Remove(texture);
        public Texture CreateTexture(string name, int width, int height, ReadOnlySpan<byte> rgba) => inner.CreateTexture(name, width, height, rgba);
        public Vector2 MeasureText(string text, float fontSize) => inner.MeasureText(text, fontSize);
    }

    /// <summary>
    /// Builds 35 bytes whose header declares w x h, low byte first: 16000 is 0x3E80 and becomes
    /// 0x80, 0x3E. The single frame inside is 1 x 1. Decoded at the declared size with four bytes a
    /// pixel, it would need 1,024,000,000 bytes.
    /// </summary>
    static byte[] Gif(int w, int h) =>
    [
        .."GIF89a"u8, (byte)w, (byte)(w >> 8), (byte)h, (byte)(h >> 8), 0x80, 0, 0, 0, 0, 0, 255, 255, 255,
        0x2C, 0, 0, 0, 0, 1, 0, 1, 0, 0, 2, 2, 0x44, 0x01, 0, 0x3B,
    ];

    /// <summary>
    /// Headers alone, 54 bytes with no pixels behind them: the width is a 32-bit number at offset
    /// 18, the height at 22.
    /// </summary>
    static byte[] Bmp(int w, int h)
    {
        var b = new byte[54];
        b[0] = (byte)'B';
        b[1] = (byte)'M';
        BitConverter.TryWriteBytes(b.AsSpan(18), w);
        BitConverter.TryWriteBytes(b.AsSpan(22), h);
        return b;
    }

    /// <summary>
    /// Here the high byte comes first and the height stands before the width. The end marker
    /// follows the frame header directly, so there is no image data to decode.
    /// </summary>
    static byte[] Jpeg(int w, int h) =>
    [
        0xFF, 0xD8, 0xFF, 0xE0, 0, 16, .."JFIF\0"u8, 1, 1, 0, 0, 1, 0, 1, 0, 0,
        0xFF, 0xC0, 0, 11, 8, (byte)(h >> 8), (byte)h, (byte)(w >> 8), (byte)w, 1, 1, 0x11, 0, 0xFF, 0xD9,
    ];

    public static TheoryData<string, byte[], bool> Hostile => new()
    {
        { "a GIF of 16000 x 16000", Gif(16000, 16000), false },
        { "a BMP of 20000 x 20000", Bmp(20000, 20000), false },
        { "a JPEG of 16000 x 16000", Jpeg(16000, 16000), false },
        { "a format without a readable size", Encoding.ASCII.GetBytes("RIFF\0\0\0\0WEBPVP8 ........"), false },
        { "a GIF of 16000 x 16000 cached by an earlier run", Gif(16000, 16000), true },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_picture_declaring_too_large_a_size_is_never_decoded_and_leaves_the_cache(string what, byte[] body, bool cached)
    {
        var url = FacebookUser.getPictureUrl("1002");
        Peer.Picture("1002", body, "image/gif");
        // Puts the file on disk ahead of the request, because the size rule must also hold for a
        // picture that was not just fetched.
        if (cached) AtomicFile.WriteAllBytes(DownloadHelper.CachePath(url), body);
        bool called = false;
        Texture? got = null;
        DownloadHelper.Download(url, t => { called = true; got = t; });
        Assert.True(Until(() => called, 10), what + ": no answer");
        Assert.Null(got);
        // A null texture could also come from a decode that failed; the empty list shows that the
        // device was never asked.
        Assert.Empty(device.Decoded);
        Assert.False(File.Exists(DownloadHelper.CachePath(url)), what + " stays in the cache");
        Assert.Single(Warnings("not shown"));
    }

    [Fact]
    public void The_pictures_held_stay_bounded_over_ten_polls_of_300_friends()
    {
        var friends = Enumerable.Range(2000, 300).Select(i => new { facebookid = i.ToString(), name = "F" + i, level = 3 }).ToArray();
        Peer.Accounts(friends.Select(f => (f.name, f.facebookid, f.name)));
        StartMenu();
        Net.timeGetActiveFriend = 0f;
        LogInFromMenu();
        int decodedAfterFirst = 0;
        for (int poll = 1; poll <= 10; poll++)
        {
            Peer.Emit("getActiveFriendList", new { friends });
            // The reply has to be handled before the pending count means anything: looked at
            // earlier, it could be zero because no picture was asked for yet.
            Assert.True(Until(() => Net.Handled.GetValueOrDefault("getActiveFriendList") == poll), "poll " + poll + " was not answered");
            Assert.True(Until(() => DownloadHelper.PendingCount == 0, 30), "poll " + poll + ": pictures still on their way");
            // The lower bound of 1 shows that the device sees the pictures at all; without it a
            // broken counter would pass.
            Assert.InRange(device.Held.Count, 1, DownloadHelper.MaxLoadedPictures);
            if (poll == 1) decodedAfterFirst = device.Decoded.Count;
        }
        // A picture held is handed out again, not decoded a second time.
        Assert.Equal(decodedAfterFirst, device.Decoded.Count);
        Assert.Equal(device.Decoded.Count, device.Decoded.Distinct().Count());
        // A friend's sprite must not point at a texture that was unloaded to stay within the
        // limit.
        Assert.All(Agent.AvatarFriend.Values, s => Assert.Contains(s.Texture, device.Held));
    }

    [Fact]
    public void A_picture_whose_body_stalls_ends_at_the_time_out()
    {
        WebFetch.Timeout = TimeSpan.FromSeconds(1);
        Peer.StallingPicture("1002");
        bool called = false;
        DownloadHelper.Download(FacebookUser.getPictureUrl("1002"), t => called = true);
        // Six seconds leave room above the time-out of one second set here, yet still fail a
        // download that hangs.
        Assert.True(Until(() => called, 6), "the stalled picture never ended");
        Assert.Single(Warnings("could not be downloaded"));
    }

    [Fact]
    public void A_redirected_picture_is_refused()
    {
        Peer.RedirectedPicture("1002", Peer.GraphHost + "/1003/picture");
        bool called = false;
        Texture? got = null;
        DownloadHelper.Download(FacebookUser.getPictureUrl("1002"), t => { called = true; got = t; });
        Assert.True(Until(() => called, 10), "no answer");
        Assert.Null(got);
        Assert.Contains(Warnings("could not be downloaded"), l => l.Contains("302"));
    }

    [Fact]
    public void A_download_without_a_callback_fetches_nothing_and_listeners_do_nothing()
    {
        int asked = Peer.PictureRequests;
        DownloadHelper.AddDownloadListener(_ => throw new InvalidOperationException("a listener was called"));
        DownloadHelper.Download(FacebookUser.getPictureUrl("1002"), (Action<Texture?>?)null);
        DownloadHelper.Download("1002", FacebookUser.getPictureUrl("1002"), null);
        // Half a second of frames gives a wrongly started request time to reach the peer; checked
        // at once, the counts would match anyway.
        RealSeconds(0.5);
        Assert.Equal(0, DownloadHelper.PendingCount);
        Assert.Equal(asked, Peer.PictureRequests);
        DownloadHelper.RemoveDownloadListener(null);
        Assert.Empty(Errors);
    }
}
