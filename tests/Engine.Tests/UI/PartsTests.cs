/*
 * Checks clip loading and timed playback, object pools, skeletal animation events, address
 * opening, the safe area and UI tweens. The tests set a part up, advance the headless host with
 * RunSeconds or RunFrames, and then compare the part's state or the messages gathered in Logged.
 * xUnit builds a new instance for each test case, so the constructor gives the case its own
 * temporary folder and Dispose deletes it. FakeOgg writes the one valid sound used here into that
 * folder.
 */
using System.Diagnostics;
using System.Numerics;

namespace Engine.Tests.UI;

public sealed class PartsTests : EngineTest
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "ui-parts-" + Guid.NewGuid().ToString("N"));

    public PartsTests() => Directory.CreateDirectory(dir);

    public override void Dispose()
    {
        // Launcher is static and outlives this instance, so a delegate left in place would still
        // answer OpenUrl calls made by later tests.
        AppInfo.Launcher = null!;
        Directory.Delete(dir, true);
        base.Dispose();
    }

    // A minimal OGG stream: identification page (rate 22050) and a last page whose granule is 33075 samples (1.5 s).
    string FakeOgg()
    {
        var bytes = new List<byte>();
        // Appends one page: a 27-byte header, a segment table with a single entry, then the body.
        // The single length byte limits the body to under 255 bytes, because 255 would mean that
        // the segment continues.
        void Page(long granule, byte[] body)
        {
            var h = new byte[27];
            "OggS"u8.CopyTo(h);
            // The granule position is a 64-bit little-endian value at offset 6 of the page header.
            BitConverter.GetBytes(granule).CopyTo(h, 6);
            // Byte 26 is the number of segments, which must match the one length byte added after
            // the header.
            h[26] = 1;
            bytes.AddRange(h);
            bytes.Add((byte)body.Length);
            bytes.AddRange(body);
        }
        var id = new byte[30];
        id[0] = 1;
        "vorbis"u8.CopyTo(id.AsSpan(1));
        // The sample rate sits at offset 12: one type byte, six for "vorbis", four for the version
        // and one for the channel count come first.
        BitConverter.GetBytes(22050u).CopyTo(id, 12);
        Page(0, id);
        Page(33075, new byte[10]);
        var path = Path.Combine(dir, "clip.ogg");
        File.WriteAllBytes(path, bytes.ToArray());
        return path;
    }

    [Fact]
    public void WithoutASoundCardASourcePlaysForTheClipsLengthInGameTime()
    {
        var clip = Assets.LoadClip(FakeOgg());
        Assert.NotNull(clip);
        // The length comes from the last granule over the rate: 33075 / 22050 = 1.5 s.
        Assert.Equal(1.5f, clip.Length, 3);
        var source = new GameObject("sfx").AddComponent<AudioSource>();
        source.Clip = clip;
        source.Play();
        Assert.True(source.IsPlaying);
        Host.RunSeconds(1.4);
        Assert.True(source.IsPlaying);
        // This brings the total to 1.6 s, just past the clip's 1.5 s.
        Host.RunSeconds(0.2);
        Assert.False(source.IsPlaying);

        source.Pitch = 2f; // twice as fast: 0.75 s
        source.Play();
        Host.RunSeconds(0.8);
        Assert.False(source.IsPlaying);

        source.Loop = true;
        source.Play();
        // At pitch 2 a pass lasts 0.75 s, so 5 s covers more than six passes and only looping can
        // keep the source playing.
        Host.RunSeconds(5);
        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void MissingOrBrokenClipsLogOnceAndPlayNothing()
    {
        var broken = Path.Combine(dir, "broken.ogg");
        File.WriteAllText(broken, "not a sound");
        Assert.Null(Assets.LoadClip(broken));
        Assert.Null(Assets.LoadClip("SoundOgg/noSuchSound"));
        // The repeated request must return null again without a second log entry, which the Single
        // check below proves.
        Assert.Null(Assets.LoadClip("SoundOgg/noSuchSound"));
        Assert.Single(Logged, l => l.text.Contains("noSuchSound"));
        var source = new GameObject("sfx").AddComponent<AudioSource>();
        source.ClipPath = "SoundOgg/noSuchSound";
        source.Play();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void PoolsHandOutActiveCopiesAndGrowInSteps()
    {
        var template = new GameObject("coin");
        template.AddComponent<SpriteRenderer>();
        // Two copies exist at once; when none is idle, three more are made.
        var pool = ObjectPool.Create("coins", template, initialCount: 2, growth: 3);
        Assert.Equal(2, pool.Count);
        var parent = new GameObject("board").Transform;
        var a = pool.Get(parent);
        var b = pool.Get();
        // The two initial copies are out by now, so this call triggers the growth: 2 + 3 = 5, with
        // two left idle.
        var c = pool.Get();
        Assert.True(a.ActiveSelf && b.ActiveSelf && c.ActiveSelf);
        Assert.Equal(parent, a.Transform.Parent);
        Assert.Equal(5, pool.Count);
        Assert.Equal("coin", c.Name);

        // The released copy joins the back of the idle queue, behind the two left from the growth,
        // so it comes out on the third Get below.
        pool.Release(a);
        Assert.False(a.ActiveSelf);
        Assert.Same(pool, ObjectPool.Find("coins"));
        // Idle copies are handed out first, oldest first.
        pool.Get();
        pool.Get();
        Assert.Equal(a, pool.Get());
        // A foreign object is refused with a log entry and stays active, so a wrong Release does
        // not hide it.
        pool.Release(template); // not from the pool
        Assert.True(template.ActiveSelf);
        Assert.Contains(Logged, l => l.text.Contains("not out of pool"));
    }

    [Fact]
    public void TheSkeletalStandInRaisesItsEventsInOrder()
    {
        var anim = new GameObject("web").AddComponent<SkeletonAnimation>();
        anim.AddAnimation("broken", 0.5f);
        anim.AddAnimation("idle", 0.25f);
        var events = new List<string>();
        anim.OnStart += e => events.Add("start " + e.AnimationName);
        anim.OnInterrupt += e => events.Add("interrupt " + e.AnimationName);
        anim.OnEnd += e => events.Add("end " + e.AnimationName);
        anim.OnDispose += e => events.Add("dispose " + e.AnimationName);
        anim.OnComplete += e => events.Add("complete " + e.AnimationName);

        anim.SetAnimation("idle", loop: true);
        // The 0.25 s loop completes at 0.25 s and 0.5 s; the third completion would come at 0.75
        // s, so exactly two are recorded.
        Host.RunSeconds(0.55);
        // Replacing a running animation raises interrupt, end and dispose for the old one before
        // start for the new one.
        anim.SetAnimation("broken");
        // This outlasts the 0.5 s animation. As it does not loop, it completes, ends and is
        // disposed without an interrupt, and Current becomes null.
        Host.RunSeconds(0.6);
        Assert.Equal(new[]
        {
            "start idle", "complete idle", "complete idle",
            "interrupt idle", "end idle", "dispose idle",
            "start broken", "complete broken", "end broken", "dispose broken",
        }, events);
        Assert.Null(anim.Current);
        Assert.Equal(Vector3.One, anim.Transform.LocalScale);
        Assert.Null(anim.SetAnimation("nope"));

        // Its colour is its picture's, so a fade reaches the picture.
        var sprite = anim.GameObject.AddComponent<SpriteRenderer>();
        Tween.Fade(anim, 0f, 0.5f);
        Host.RunSeconds(0.6);
        Assert.Equal(0f, sprite.Color.A, 3);
    }

    [Theory]
    [InlineData("https://example.org/app?id=1&x=2", true)]
    [InlineData("mailto:support@example.org?subject=Hi there", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("https://example.org/\nrm -rf", false)]
    [InlineData("", false)]
    public void OpenUrlPassesOnlyWebAndMailAddressesAsOneArgument(string url, bool opened)
    {
        ProcessStartInfo? seen = null;
        // The delegate records the start info in place of launching a program, so seen stays null
        // when an address is refused before the launcher is reached.
        AppInfo.Launcher = psi => { seen = psi; return true; };
        Assert.Equal(opened, AppInfo.OpenUrl(url));
        if (!opened)
        {
            Assert.Null(seen);
            return;
        }
        Assert.NotNull(seen);
        Assert.False(seen.UseShellExecute);
        // The address must arrive as one list entry, so the space in "Hi there" does not split it;
        // Arguments stays empty because ProcessStartInfo accepts only one of the two forms.
        Assert.Equal(new[] { url }, seen.ArgumentList);
        Assert.Equal("", seen.Arguments);
    }

    [Fact]
    public void AFailingLauncherIsReportedNotThrown()
    {
        // Process.Start throws this exception type when a program cannot be started; OpenUrl must
        // turn it into false plus a log entry.
        AppInfo.Launcher = _ => throw new System.ComponentModel.Win32Exception("xdg-open not found");
        Assert.False(AppInfo.OpenUrl("https://example.org"));
        Assert.Contains(Logged, l => l.text.Contains("xdg-open not found"));
        Assert.False(string.IsNullOrEmpty(AppInfo.Version));
        Assert.True(AppInfo.BuildNumber >= 0);
        Assert.Equal(new Rect(0, 0, 450, 800), AppInfo.SafeArea);
    }

    [Fact]
    public void A_new_host_starts_with_the_whole_screen_safe()
    {
        Host.SetSafeArea(new Rect(45, 0, 360, 800));
        Assert.Equal(new Rect(45, 0, 360, 800), AppInfo.SafeArea);
        // The first host is disposed with a narrowed safe area still set, so the next assertion
        // shows that the value does not carry over to the new host.
        Host.Dispose();
        using var next = new HeadlessHost();
        Assert.Equal(new Rect(0, 0, 450, 800), AppInfo.SafeArea);
    }

    [Fact]
    public void UiTweensMoveAndSizeRectanglesAndDieWithThem()
    {
        var canvas = Canvas.Create();
        var rt = RectTransform.Create("box", canvas.RectTransform);
        UiTween.AnchorPos(rt, new Vector2(0, 100), 0.5f).SetEase(Ease.Linear);
        UiTween.SizeDelta(rt, new Vector2(1000, 1000), 0.5f).SetEase(Ease.Linear);
        Host.RunSeconds(0.25);
        // Half of the 0.5 s has passed, so linear easing gives about 50; the range leaves room for
        // whole-frame steps.
        Assert.InRange(rt.AnchoredPosition.Y, 45f, 55f);
        Host.RunSeconds(0.3);
        Assert.Equal(new Vector2(0, 100), rt.AnchoredPosition);
        Assert.Equal(new Vector2(1000, 1000), rt.SizeDelta);
        var t = UiTween.AnchorPosY(rt, 0f, 1f);
        // The tween still has most of its second to run, so it can be inactive after two frames
        // only because its target was destroyed.
        EngineObject.Destroy(rt.GameObject);
        Host.RunFrames(2);
        Assert.False(t.IsActive);
    }
}
