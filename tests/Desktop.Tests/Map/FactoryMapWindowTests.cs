/*
 * Opens the factory map scenes in a real window on prepared progress and checks them through game
 * state and screenshots. Each test points the data path at its own temporary folder, resets and
 * loads DataManager, edits the loaded data, and only then registers the game and loads the scene,
 * so the scene starts from that progress. RunSeconds then lets the animations play by the engine's
 * clock, and Shot saves a picture and rejects one with too few colours.
 */
using Desktop.Host;
using Engine;
using Game;
using Game.Foundation.Data;
using Game.Metagame.FactoryMap;
using Game.Metagame.MainMenu;
using Desktop.Tests.UI;
using Game.Foundation.Ui;
using Xunit.Abstractions;

namespace Desktop.Tests.Map;

/// <summary>The factory map in the window: the strip on the current level, then after a glide.</summary>
public sealed class FactoryMapWindowTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the Guid gives every test a folder of its
    /// own.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "solitaire-window", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Log.ConsoleLevel = LogLevel.Info;
        AppPaths.SetPersistentDataPath(null);
        DataManager.Reset();
        // A missing folder also raises an IOException, so neither that nor a file still in use
        // fails a test that has passed.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    static void RunSeconds(WindowHost host, double seconds)
    {
        double end = Time.UnscaledElapsedPrecise + seconds;
        // The clock decides when to stop, so a slow machine runs fewer frames for the same time;
        // the frame cap ends the loop even if the clock stands still.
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
        // A blank or nearly flat picture has few colours, so this catches a scene that was
        // captured without its artwork.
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
        // The test takes 0 to mean that level 25 is in view: it must be 0 on opening and something
        // else after the glide.
        Assert.Equal(0, strip.GetLevelOnScreen(25));
        // Setting the velocity directly stands in for a drag, so this test needs no injected
        // pointer input.
        strip.velocity = new System.Numerics.Vector2(-2500, 0);
        RunSeconds(host, 0.6);
        Shot(host, "factory-map-glide.png");
        Assert.NotEqual(0, strip.GetLevelOnScreen(25));
    }

    [ClickFact]
    public void The_map_menu_shows_its_popup_confirm_harvest_and_wheel()
    {
        Log.ConsoleLevel = LogLevel.Error;
        Directory.CreateDirectory(dir);
        AppPaths.SetPersistentDataPath(dir);
        using var host = new WindowHost(450, 800, "map", paced: false);
        DataManager.Reset();
        DataManager.Load(null);
        var d = DataManager.Data;
        d.MaxLevel = 30;
        d.CurrentLevel = 31;
        d.currentArea = 5;
        d.factoryUnlock[0] = d.factoryUnlock[1] = d.factoryUnlock[2] = true;
        d.CollectNow = true;
        d.Golds = 20000;
        GameApp.Register();
        SceneManager.LoadScene(FactoriesScene.Name);
        RunSeconds(host, 2.6);
        Shot(host, "map-daily.png");
        RunSeconds(host, 3);
        var main = MainMenuScript.this_main!;
        // No click has been sent yet: the 20000 set above has grown by 3000 on its own during the
        // 5.6 seconds since the scene was loaded.
        Assert.Equal(23000, d.Golds);

        var strip = main.loopHorizontal!;
        WindowClick.On(host, strip.GetFactoryLevelOn(31)!.GetLevelTransform(31)!.GetComponent<LevelButtonScript>()!);
        RunSeconds(host, 1.2);
        Assert.True(main.modelConfirm!.IsShown, "the click on level 31 opened no confirm");
        Shot(host, "map-confirm.png");
        // Closes the confirm dialog again before the harvest button is clicked. Single also fails
        // the test if the dialog holds no such button or more than one.
        WindowClick.On(host, main.modelConfirm!.dialog!.GetComponentsInChildren<MenuButton>(true).Single(b => b.GameObject.Name == "noButton"));
        RunSeconds(host, 0.8);

        var harvest = main.GetComponent<global::Game.Metagame.Harvest.HarvestScript>()!;
        WindowClick.On(host, harvest.harvestButton!);
        RunSeconds(host, 0.8);
        Shot(host, "map-harvest.png");
        WindowClick.On(host, harvest.harvestDialog!.dialog!.GetComponentsInChildren<MenuButton>(true).Single(b => b.GameObject.Name == "collectButton"));
        RunSeconds(host, 1.0);
        Shot(host, "map-harvest-collect.png");
        RunSeconds(host, 2.5);
        // Collecting the harvest adds 2150 to the 23000 checked earlier, 25150 in all. The total
        // is read 3.5 seconds after the click, once the counting has had time to finish.
        Assert.Equal(23000 + 2150, d.Golds);

        var lucky = main.GetComponent<global::Game.Metagame.Lucky.LuckyScript>()!;
        // The wheel is opened by a direct call; only the spin itself is a real click.
        lucky.ShowMe(strip.GetFactoryScript(31));
        RunSeconds(host, 0.8);
        WindowClick.On(host, lucky.spinButton!);
        RunSeconds(host, 2.5);
        // The wheel must still be turning 2.5 seconds after the click; the result is captured a
        // further 4 seconds later.
        Assert.True(lucky.isSpining, "the click did not spin the wheel");
        Shot(host, "map-wheel-spin.png");
        RunSeconds(host, 4);
        Shot(host, "map-wheel-result.png");
    }

    [WindowFact]
    public void The_area_pager_shows_a_page_of_levels()
    {
        Log.ConsoleLevel = LogLevel.Error;
        Directory.CreateDirectory(dir);
        AppPaths.SetPersistentDataPath(dir);
        using var host = new WindowHost(450, 800, "pager", paced: false);
        DataManager.Reset();
        DataManager.Load(null);
        DataManager.Data.MaxLevel = 26;
        DataManager.Data.CurrentLevel = 27;
        DataManager.Data.lastDailyBonusDate = global::Game.Foundation.Timing.Epoch.CurrentDate;
        GameApp.Register();
        SceneManager.LoadScene(FactoriesScene.PagerName);
        RunSeconds(host, 1.5);
        var strip = MainMenuScript.this_main!.loopHorizontal!;
        // Shifts the content 1600 units to the left in one step, then gives the strip a second to
        // settle before the picture is taken.
        strip.SetContentAnchoredPosition(strip.m_Content!.AnchoredPosition - new System.Numerics.Vector2(1600, 0));
        RunSeconds(host, 1.0);
        Shot(host, "area-pager.png");
    }
}
