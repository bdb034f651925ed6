using Desktop.Host;
using Engine;
using Game;
using Game.Foundation.Data;
using Game.Metagame.FactoryMap;
using Game.Metagame.MainMenu;
using Xunit.Abstractions;

namespace Desktop.Tests.Map;

/// <summary>The factory map in the window: the strip on the current level, then after a glide.</summary>
public sealed class FactoryMapWindowTests(ITestOutputHelper output) : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "solitaire-window", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Log.ConsoleLevel = LogLevel.Info;
        AppPaths.SetPersistentDataPath(null);
        DataManager.Reset();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    static void RunSeconds(WindowHost host, double seconds)
    {
        double end = Time.UnscaledElapsedPrecise + seconds;
        for (int i = 0; i < 100000 && Time.UnscaledElapsedPrecise < end; i++)
        {
            host.RunFrame();
            Thread.Yield();
        }
    }

    string Shot(WindowHost host, string file)
    {
        var results = Path.Combine(AppContext.BaseDirectory, "TestResults");
        Directory.CreateDirectory(results);
        var png = Path.Combine(results, file);
        var shot = host.Capture(png);
        output.WriteLine($"screenshot: {png}");
        Assert.True(shot.DistinctColours > 200, $"only {shot.DistinctColours} colours");
        return png;
    }

    [WindowFact]
    public void The_map_opens_on_the_current_level_and_glides()
    {
        Log.ConsoleLevel = LogLevel.Error;
        Directory.CreateDirectory(dir);
        AppPaths.SetPersistentDataPath(dir);
        using var host = new WindowHost(450, 800, "map", paced: false);
        DataManager.Reset();
        DataManager.Load(null);
        DataManager.Data.MaxLevel = 24;
        DataManager.Data.CurrentLevel = 25;
        DataManager.Data.currentArea = 4;
        DataManager.Data.factoryUnlock[0] = true;
        GameApp.Register();
        SceneManager.LoadScene(FactoriesScene.Name);
        RunSeconds(host, 1.5);
        Shot(host, "factory-map.png");

        var strip = EngineObject.FindFirst<LoopHorizontalFactories>()!;
        Assert.Equal(0, strip.GetLevelOnScreen(25));
        strip.velocity = new System.Numerics.Vector2(-2500, 0);
        RunSeconds(host, 0.6);
        Shot(host, "factory-map-glide.png");
        Assert.NotEqual(0, strip.GetLevelOnScreen(25));
    }
}
