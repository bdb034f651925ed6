using System.Collections;
using System.Numerics;
using Engine;
using Platform.Social;
using Game.Foundation.Data;
using Game.Foundation.Sound;

namespace Game.Foundation.Startup;

/// <summary>Loads whatever shows a popup offer, then calls back once (on the launcher's object).</summary>
public interface IOfferAssetLoader
{
    void LoadOfferAsset(Action? callback);
}

/// <summary>The services the launcher starts in turn; the game's services layer supplies them. Each step calls
/// back once.</summary>
public interface IStartupServices
{
    /// <summary>Creates and registers the analytics service, then initialises it.</summary>
    void StartAnalytics(Action done);

    /// <summary>Creates, registers and starts loading the ads service.</summary>
    void StartAds();

    /// <summary>Registers the notification channel, when there is a notification manager.</summary>
    void StartNotifications(Action done);

    /// <summary>Starts the social agent without waiting for it: the SDK is initialised, or hears of the activation.</summary>
    void StartSocial()
    {
        if (FB.IsInitialized) FB.ActivateApp();
        else FB.Init(FB.ActivateApp);
    }
}

/// <summary>No services: every step goes straight on.</summary>
public sealed class NullStartupServices : IStartupServices
{
    public void StartAnalytics(Action done) => done();
    public void StartAds() { }
    public void StartNotifications(Action done) => done();
}

/// <summary>
/// The launcher: opens the circle, starts the services one after the other while the bar fills, loads the
/// sounds, the remote configuration and the save, closes the circle and loads the first real scene.
/// </summary>
public sealed class LauncherScript : Behaviour
{
    /// <summary>Set by the game's composition root before the launcher scene loads.</summary>
    public static IStartupServices Services = new NullStartupServices();

    public const float FullWidth = 1126f;
    public const float MinWidth = 67f;
    public const string MainSceneName = GameScenes.MainScene;
    public static readonly string FirstLevelSceneName = GameScenes.AreaScene(1);

    public RectTransform? logo;
    public RectTransform? mask;
    public Image? image;
    public Image? progress;

    float amount;
    // What the steps set, kept also when a picture is missing so the sequence never depends on the scene.
    Vector2 maskSize;
    float imageAlpha;
    float progressWidth;

    public Vector2 MaskSize
    {
        get => mask.IsAlive() ? mask.SizeDelta : maskSize;
        private set
        {
            maskSize = value;
            if (mask.IsAlive()) mask.SizeDelta = value;
        }
    }

    public float ImageAlpha
    {
        get => image.IsAlive() ? image.Alpha : imageAlpha;
        private set
        {
            imageAlpha = value;
            if (image.IsAlive()) image.Alpha = value;
        }
    }

    /// <summary>The bar's width in UI units; its height is left as the scene made it.</summary>
    public float ProgressWidth
    {
        get => progress.IsAlive() ? progress.RectTransform.SizeDelta.X : progressWidth;
        private set
        {
            progressWidth = value;
            if (!progress.IsAlive()) return;
            var rt = progress.RectTransform;
            rt.SizeDelta = rt.SizeDelta with { X = value };
            // A sliced bar of no width would still draw its ends.
            progress.Enabled = value > 0f;
        }
    }

    /// <summary>Progress so far, as a fraction of the full bar.</summary>
    public float Amount => amount;

    double createdAt;

    /// <summary>The steps in the order they ran, with their start in seconds since the launcher was created.</summary>
    public List<(string Step, double At)> Steps { get; } = new();

    protected override void Awake()
    {
        createdAt = Time.ElapsedPrecise;
        if (mask.IsAlive()) maskSize = mask.SizeDelta;
        if (image.IsAlive()) imageAlpha = image.Alpha;
        if (progress.IsAlive()) progressWidth = progress.RectTransform.SizeDelta.X;
        // Nothing of this shows in the first frame (the circle is closed): it runs once that frame is drawn.
        Application.AfterFrame(() =>
        {
            QV.PluginManager.InitializePlugins();
            Services.StartSocial();
        });
        this.After(0.5f, DoCircleTransitionIn);
    }

    protected override void Start() => Time.TargetFrameRate = 60;

    void Mark(string step) => Steps.Add((step, Time.ElapsedPrecise - createdAt));

    void DoCircleTransitionIn()
    {
        Mark(nameof(DoCircleTransitionIn));
        Tween.To(() => MaskSize, v => MaskSize = v, new Vector2(1000f, 1000f), 1f).SetOwner(GameObject);
        StartRoutine(AfterOpening());
    }

    IEnumerator AfterOpening()
    {
        yield return Wait.Seconds(1f);
        StartRoutine(UpdateProgress(0.2f));
        yield return Wait.Seconds(0.2f);
        Initialize();
    }

    void Initialize()
    {
        Mark(nameof(Initialize));
        DataManager.LoadSound(InitServices);
    }

    void InitServices()
    {
        Mark(nameof(InitServices));
        StartRoutine(UpdateProgress(0.1f));
        QV.Utils.NoAwait(async () =>
        {
            var log = new QV.FirebaseLogManager();
            await log.Initialize();
            QV.ServiceLocator.Provide(log);
            var settings = GameSettings.Current;
            var attribution = QV.PluginManager.CreatePlugin<QV.IAppsFlyer>();
            attribution.Initialize(settings.AttributionDevKey, settings.StoreAppId);
            attribution.StartTracking();
            InitFireBase();
        });
    }

    void InitFireBase()
    {
        Mark(nameof(InitFireBase));
        StartRoutine(UpdateProgress(0.1f));
        Services.StartAnalytics(InitRemoteConfig);
    }

    void InitRemoteConfig()
    {
        Mark(nameof(InitRemoteConfig));
        StartRoutine(UpdateProgress(0.1f));
        FirebaseRemoteConfig.Init(InitNotification);
    }

    void InitNotification()
    {
        Mark(nameof(InitNotification));
        Services.StartAds();
        StartRoutine(UpdateProgress(0.1f));
        Services.StartNotifications(LoadGameData);
    }

    void LoadGameData()
    {
        Mark(nameof(LoadGameData));
        StartRoutine(UpdateProgress(0.1f));
        DataManager.Load(LoadPopupOffer);
    }

    void LoadPopupOffer()
    {
        Mark(nameof(LoadPopupOffer));
        StartRoutine(UpdateProgress(0.1f));
        var loader = GetComponent<IOfferAssetLoader>();
        if (loader == null) DoCircleTransitionOut();
        else loader.LoadOfferAsset(DoCircleTransitionOut);
    }

    void DoCircleTransitionOut()
    {
        Mark(nameof(DoCircleTransitionOut));
        ProgressWidth = FullWidth;
        SoundManager.instance.PlaySoundCircleOut();
        Tween.To(() => ImageAlpha, a => ImageAlpha = a, 1f, 1f).SetOwner(GameObject);
        new Sequence()
            .AppendInterval(0.2f)
            .Append(Tween.To(() => MaskSize, v => MaskSize = v, Vector2.Zero, 1f))
            .AppendCallback(OnAfterTransitOut)
            .SetOwner(GameObject);
    }

    void OnAfterTransitOut()
    {
        Mark(nameof(OnAfterTransitOut));
        SceneManager.LoadScene(DataManager.Data.MaxLevel != 0 ? MainSceneName : FirstLevelSceneName);
    }

    IEnumerator UpdateProgress(float value)
    {
        amount += value;
        ProgressWidth = BarWidth(amount);
        yield return null;
    }

    /// <summary>The bar's width for a progress fraction; a sliver narrower than the bar's ends is widened to them.</summary>
    public static float BarWidth(float fraction)
    {
        var width = fraction * FullWidth;
        return width > 0f && width < MinWidth ? MinWidth : width;
    }
}
