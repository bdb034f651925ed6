/*
 * Checks when Behaviour hooks run, and in what order, as objects are created, enabled, hidden,
 * destroyed or shut down. Most tests attach a Recorder, step the host by whole frames and compare
 * the static Recorder.Journal with the expected entries. The journal is often cleared midway so
 * that the comparison covers only the later steps. The remaining tests cover component lookups and
 * SendMessage.
 */
namespace Engine.Tests;

public sealed class LifecycleTests : EngineTest
{
    public LifecycleTests() => Recorder.Journal.Clear();

    [Fact]
    public void HooksRunInFrameOrder()
    {
        var go = new GameObject("a");
        go.AddComponent<Recorder>().Id = "a";
        Assert.Equal(new[] { ".Awake", ".OnEnable" }, Recorder.Journal); // Id is set after AddComponent returns
        Recorder.Journal.Clear();

        Host.RunFrames(2);
        // Two frames give one Start but two pairs of Update and LateUpdate.
        Assert.Equal(new[] { "a.Start", "a.Update", "a.LateUpdate", "a.Update", "a.LateUpdate" }, Recorder.Journal);
    }

    [Fact]
    public void AnInactiveObjectWakesWhenActivated()
    {
        var parent = new GameObject("p");
        parent.SetActive(false);
        var child = new GameObject("c", parent.Transform);
        // Under an inactive parent even Awake is held back, so Id is set in time and the later
        // entries carry "c.".
        child.AddComponent<Recorder>().Id = "c";
        Host.RunFrames(1);
        Assert.Empty(Recorder.Journal);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        Host.RunFrames(1);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable", "c.Start", "c.Update", "c.LateUpdate" }, Recorder.Journal);

        Recorder.Journal.Clear();
        parent.SetActive(false);
        Host.RunFrames(1);
        // The exact list also shows that no Update runs in the frame after hiding.
        Assert.Equal(new[] { "c.OnDisable" }, Recorder.Journal);
    }

    [Fact]
    public void ADisabledBehaviourStartsWhenEnabled()
    {
        var r = new GameObject("a").AddComponent<Recorder>();
        r.Id = "a";
        // Awake and OnEnable have already run inside AddComponent; only Start and the updates are
        // held back.
        r.Enabled = false;
        Host.RunFrames(2);
        Assert.DoesNotContain("a.Start", Recorder.Journal);
        r.Enabled = true;
        Host.RunFrames(1);
        Assert.Contains("a.Start", Recorder.Journal);
        Assert.Contains("a.Update", Recorder.Journal);
    }

    [Fact]
    public void DestroyedObjectsReportNotAliveAtOnceAndTearDownWithChildren()
    {
        var root = new GameObject("root");
        var child = new GameObject("child", root.Transform);
        var rr = root.AddComponent<Recorder>();
        rr.Id = "root";
        var cr = child.AddComponent<Recorder>();
        cr.Id = "child";
        Host.RunFrames(1);
        Recorder.Journal.Clear();

        GameObject.Destroy(root);
        // The whole tree counts as dead straight after Destroy, before another frame has run.
        Assert.False(root.IsAlive());
        Assert.False(child.IsAlive());
        Assert.False(cr.IsAlive());
        Host.RunFrames(2);

        // OnDisable goes from parent to child, OnDestroy from child to parent, so a parent's
        // OnDestroy runs after its children's.
        Assert.Equal(new[] { "root.OnDisable", "child.OnDisable", "child.OnDestroy", "root.OnDestroy" }, Recorder.Journal);
        GameObject? nothing = null;
        // IsAlive accepts null, so callers need no null check of their own.
        Assert.False(nothing.IsAlive());
    }

    [Fact]
    public void DestroyingAComponentLeavesTheObject()
    {
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        r.Id = "a";
        Host.RunFrames(1);
        GameObject.Destroy(r);
        Host.RunFrames(1);
        // Only the component goes; its object stays alive and usable.
        Assert.True(go.IsAlive());
        Assert.Null(go.GetComponent<Recorder>());
        Assert.Contains("a.OnDestroy", Recorder.Journal);
    }

    [Fact]
    public void DelayedDestroyUsesScaledTime()
    {
        var go = new GameObject("a");
        GameObject.Destroy(go, 0.5f);
        // The half second is up on the 30th frame, which fits a step of 1/60 s: 29 frames make
        // about 0.483 s.
        Host.RunFrames(29);
        Assert.True(go.IsAlive());
        Host.RunFrames(1);
        Assert.False(go.IsAlive());
    }

    [Fact]
    public void AFaultingHookIsLoggedAndTheFrameGoesOn()
    {
        // Created before the recorder, so the exception is raised while another behaviour still
        // waits for its update.
        new GameObject("bad").AddComponent<Faulty>();
        var r = new GameObject("good").AddComponent<Recorder>();
        r.Id = "good";
        Host.RunFrames(1);
        Assert.Contains("good.Update", Recorder.Journal);
        Assert.True(LoggedContaining("update failed"));
    }

    [Fact]
    public void AppEventsReachActiveBehavioursAndQuitSavesPreferences()
    {
        var dir = Path.Combine(Path.GetTempPath(), "quit-" + Guid.NewGuid().ToString("N"));
        // Preferences must point at a temporary folder before the reload, because quitting writes
        // the file there.
        AppPaths.SetPersistentDataPath(dir);
        try
        {
            PlayerPrefs.Reload();
            var r = new GameObject("a").AddComponent<Recorder>();
            r.Id = "a";
            Host.RunFrames(1);
            Host.SetFocus(false);
            Host.SetPaused(true);
            Host.RunFrames(1);
            PlayerPrefs.SetInt("k", 3);
            // The test never saves the preferences itself, so the file checked below must come
            // from the quit.
            Application.Quit();
            Host.RunFrames(1);

            Assert.Contains("a.Focus(False)", Recorder.Journal);
            Assert.Contains("a.Pause(True)", Recorder.Journal);
            // OnDestroy is the last entry, so the Quit hook ran while the object still existed.
            Assert.Equal("a.OnDestroy", Recorder.Journal[^1]);
            Assert.Contains("a.Quit", Recorder.Journal);
            Assert.True(Host.Finished);
            Assert.True(File.Exists(Path.Combine(dir, PlayerPrefs.FileName)));
        }
        finally
        {
            PlayerPrefs.Reload();
            AppPaths.SetPersistentDataPath(null);
            // The folder may be absent if the test failed before anything was written.
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void LookupsFindLiveComponents()
    {
        var root = new GameObject("root");
        var child = new GameObject("child", root.Transform);
        var deep = new GameObject("deep", child.Transform);
        var r = deep.AddComponent<Recorder>();
        // The search goes down more than one level: the recorder sits on a grandchild.
        Assert.Same(r, root.GetComponentInChildren<Recorder>());
        Assert.Same(r, GameObject.FindFirst<Recorder>());
        Assert.Same(root.Transform, deep.GetComponentInParent<Transform>()!.Root);
        // Hiding the middle object hides "deep" as well, though its own active flag is untouched.
        // Both searches then skip the recorder unless inactive objects are asked for.
        child.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Recorder>());
        Assert.Same(r, root.GetComponentInChildren<Recorder>(includeInactive: true));
        Assert.Null(GameObject.FindFirst<Recorder>());
        GameObject.Destroy(r);
        // A destroyed component disappears from lookups at once, without a frame in between.
        Assert.Null(deep.GetComponent<Recorder>());
    }

    [Fact]
    public void SendMessageCallsTheNamedMethod()
    {
        var go = new GameObject("a");
        var m = go.AddComponent<MessageTaker>();
        // The target method is private and is found by name; the call takes effect immediately.
        go.SendMessage("ScrollCellIndex", 7);
        Assert.Equal(7, m.Got);
        // A message nobody handles is logged and does not throw.
        go.SendMessage("Nobody");
        Assert.True(LoggedContaining("no receiver"));
    }

    sealed class Faulty : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("update failed");
    }

    sealed class MessageTaker : Behaviour
    {
        public int Got;
        void ScrollCellIndex(int i) => Got = i;
    }
}
