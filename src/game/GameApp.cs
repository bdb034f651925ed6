using Engine;
using Game.Foundation.Data;
using Game.Foundation.Dialog;
using Game.Foundation.Startup;
using Game.Foundation.Ui;
using Game.LevelPlay.Scene;
using Game.LevelPlay.Stages;
using Game.Metagame.MainMenu;
using Game.Services;
using Game.Services.Ads;
using Game.Services.Offers;
using Game.Services.Social;
using Game.Services.Startup;

namespace Game;

/// <summary>The composition root: registers the game's scenes and plugs the services into the foundation's seams.
/// The only place that may refer to every layer.</summary>
public static class GameApp
{
    /// <summary>Registers every scene not registered yet (a test's own builder registered earlier wins).</summary>
    public static void Register()
    {
        Wire();
        if (!SceneManager.IsRegistered(GameScenes.Launcher)) SceneManager.Register(GameScenes.Launcher, BuildLauncher);
        if (!SceneManager.IsRegistered(GameScenes.MainScene)) SceneManager.Register(GameScenes.MainScene, MainScene.Build);
        if (!SceneManager.IsRegistered(GameScenes.Factories)) SceneManager.Register(GameScenes.Factories, FactoriesScene.Build);
        if (!SceneManager.IsRegistered(GameScenes.AreaPager)) SceneManager.Register(GameScenes.AreaPager, FactoriesScene.BuildPager);
        LevelScenes.Register();
        StageScenes.Register();
    }

    /// <summary>Starts the launcher, or a scene by name (one the menus do not lead to): the player's record is
    /// read first, so that the scene shows it and a quit from it saves it back, never a blank one.</summary>
    public static void Start(string? scene = null)
    {
        if (scene == null || scene == GameScenes.Launcher)
        {
            SceneManager.LoadScene(GameScenes.Launcher);
            return;
        }
        DataManager.Load(null);
        SceneManager.LoadScene(scene);
    }

    // The launcher's offer step loads the due popup offer's bundle.
    static void BuildLauncher()
    {
        LauncherScene.Build();
        foreach (var launcher in EngineObject.FindAll<LauncherScript>())
            if (launcher.GetComponent<AssetBundleManager>() == null) launcher.GameObject.AddComponent<AssetBundleManager>();
    }

    // The launcher reads the record again, so its own start saves nothing.
    static void SaveOnSceneChange(string scene)
    {
        if (scene != GameScenes.Launcher) DataManager.SaveProgress();
    }

    /// <summary>Plugs the services layer into the foundation's seams (idempotent).</summary>
    public static void Wire()
    {
        LauncherScript.Services = new StartupServices();
        SceneManager.SceneLoaded -= SaveOnSceneChange;
        SceneManager.SceneLoaded += SaveOnSceneChange;
        DialogAds.Current = MultiAdsController.GetInstance;
        DataManager.TellPlayer = NoticeLine.Show;
        OfferMenus.Live = () => MainMenuScript.this_main.IsAlive() ? MainMenuScript.this_main
            : MainNoMap.this_main.IsAlive() ? MainNoMap.this_main : null;
        SocialMenus.Main = () => MenuSocial.Of(MainNoMap.this_main);
        SocialMenus.Map = () => MenuSocial.Of(MainMenuScript.this_main);
        if (!DataManager.FilesBeside.Exists(f => f.Name == "Conversion counters"))
            DataManager.FilesBeside.Add(new FileBeside("Conversion counters", ConversionManager.Load, ConversionManager.Save));
    }
}
