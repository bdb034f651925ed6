/*
 * Checks scene loading: which objects a load removes, which it keeps, and what happens when a load
 * goes wrong. Scenes are builder callbacks registered under a name. LoadScene only asks for a
 * load, which takes place at the end of a frame, so the tests run at least one frame before they
 * look at the result.
 */
namespace Engine.Tests;

public sealed class SceneTests : EngineTest
{
    /// <summary>
    /// The journal is static, so a line left by an earlier test could otherwise satisfy a check on
    /// it.
    /// </summary>
    public SceneTests() => Recorder.Journal.Clear();

    [Fact]
    public void ALoadDropsTheOldSceneButKeepsTheKeptObjects()
    {
        GameObject? kept = null, plain = null, keptChild = null;
        SceneManager.Register("one", () =>
        {
            plain = new GameObject("plain");
            plain.AddComponent<Recorder>().Id = "plain";
            kept = new GameObject("kept");
            // Only the root is passed to DontDestroyOnLoad. The child must move to the kept scene
            // with it, as its SceneName shows below.
            keptChild = new GameObject("keptChild", kept.Transform);
            GameObject.DontDestroyOnLoad(kept);
        });
        int twoBuilt = 0;
        SceneManager.Register("two", () => twoBuilt++);
        var loaded = new List<string>();
        SceneManager.SceneLoaded += loaded.Add;

        SceneManager.LoadScene("one");
        Host.RunFrames(2);
        Assert.Equal("one", SceneManager.ActiveSceneName);
        Assert.Equal(SceneManager.KeptSceneName, keptChild!.SceneName);
        Assert.Equal("one", plain!.SceneName);

        SceneManager.LoadScene("two");
        Assert.True(plain.IsAlive()); // loads wait for the end of the frame
        Host.RunFrames(1);
        Assert.False(plain.IsAlive());
        Assert.Contains("plain.OnDestroy", Recorder.Journal);
        Assert.True(kept.IsAlive());
        Assert.True(keptChild.IsAlive());
        Assert.Equal(1, twoBuilt);
        Assert.Equal(new[] { "one", "two" }, loaded);
    }

    [Fact]
    public void AKeptObjectPutUnderASceneObjectGoesWithTheScene()
    {
        SceneManager.Register("s", () => { });
        var kept = new GameObject("kept");
        GameObject.DontDestroyOnLoad(kept);
        var holder = new GameObject("holder");
        // Under a scene object the kept object loses its protection: the load destroys the holder
        // and everything below it.
        kept.Transform.SetParent(holder.Transform);
        SceneManager.LoadScene("s");
        Host.RunFrames(1);
        Assert.False(kept.IsAlive());
    }

    [Fact]
    public void KeepingAChildIsRefusedWithAWarning()
    {
        SceneManager.Register("s", () => { });
        var root = new GameObject("root");
        var child = new GameObject("child", root.Transform);
        // Only root objects can be kept. The call logs a warning and changes nothing, so the child
        // goes with its root at the next load.
        GameObject.DontDestroyOnLoad(child);
        Assert.True(LoggedContaining("only works for root objects"));
        SceneManager.LoadScene("s");
        Host.RunFrames(1);
        Assert.False(child.IsAlive());
    }

    [Fact]
    public void AnUnknownSceneIsLoggedAndNothingChanges()
    {
        SceneManager.Register("a", () => new GameObject("inA"));
        SceneManager.LoadScene("a");
        Host.RunFrames(1);
        SceneManager.LoadScene("area_99");
        // The failed load must leave the active scene and its objects alone, so the transform
        // found below is that of inA.
        Host.RunFrames(1);
        Assert.Equal("a", SceneManager.ActiveSceneName);
        Assert.NotNull(GameObject.FindFirst<Transform>());
        Assert.True(LoggedContaining("area_99"));
    }

    [Fact]
    public void AFailingBuilderIsLoggedAndTheSceneStaysUsable()
    {
        SceneManager.Register("broken", () =>
        {
            // The builder throws after it has made an object. The exception must be logged and not
            // escape from RunFrames, the scene still becomes the active one, and the second frame
            // shows that stepping goes on.
            new GameObject("made");
            throw new InvalidOperationException("builder broke");
        });
        SceneManager.LoadScene("broken");
        Host.RunFrames(2);
        Assert.Equal("broken", SceneManager.ActiveSceneName);
        Assert.True(LoggedContaining("builder broke"));
    }
}
