using System.Numerics;
using Engine;
using Game.Foundation.ScreenFit;
using QV;

namespace Game.Services.Ads;

/// <summary>
/// The game's ads service over the SDK's <see cref="DefaultAdsManager"/>, built from "ads_config_v2" (or the
/// built-in document when that is "{}"). One full-screen show runs at a time; a show asked while one runs is
/// answered at once as capped.
/// </summary>
public sealed class MultiAdsManager : IMultiAdsManager
{
    public const string ConfigKey = "ads_config_v2";
    public const string BuiltInConfigPath = "Config/solitaire_android";

    DefaultAdsManager? _adsManager;
    bool locked;

    public bool IsInitialized => _adsManager != null;

    /// <summary>The SDK's ads service; absent until <see cref="Initialize"/>.</summary>
    public DefaultAdsManager? AdsManager => _adsManager;

    /// <summary>A full-screen show started here is in flight.</summary>
    public bool IsLocked => locked;

    public void Initialize()
    {
        if (_adsManager != null) return;
        try
        {
            var ads = new DefaultAdsManager(ReadConfig());
            _adsManager = ads;
            Utils.NoAwait(async () =>
            {
                if (!await ads.Initialize()) Log.Warning("Not every ad format could be set up; the others still show");
            });
            var observed = new IAd[] { ads.BannerAd, ads.RectangleAd, ads.RewardedInterstitialAd, ads.InterstitialAd, ads.RewardedAd, ads.AppOpenAd };
            foreach (var ad in observed) ad.AddObserver(new AdObserver { OnClicked = ConversionManager.TrackClickedAd });
        }
        catch (Exception e)
        {
            // Start-up goes on without ads.
            Log.Error("The ads could not be set up (" + e.Message + "); no ads will show");
        }
    }

    /// <summary>"ads_config_v2" from the remote configuration; its default "{}" stands for the built-in document.</summary>
    static string ReadConfig()
    {
        string? value = "{}";
        try
        {
            value = QV.ServiceLocator.Resolve<IRemoteConfigManager>().GetString(ConfigKey);
        }
        catch (Exception e)
        {
            Log.Error("\"" + ConfigKey + "\" could not be read (" + e.Message + "); using the built-in ads configuration");
        }
        if (value is null or "{}") value = Assets.LoadText(BuiltInConfigPath) ?? "{}";
        return value;
    }

    public bool HasBannerAd() => _adsManager?.BannerAd.IsLoaded ?? false;

    public void ShowBannerAd()
    {
        if (_adsManager == null) return;
        var banner = _adsManager.BannerAd;
        banner.Anchor = new Vector2(0.5f, 0f);
        banner.Position = new Vector2(QV.Platform.GetViewSize().Width * 0.5f, 0f);
        banner.IsVisible = true;
    }

    public void HideBannerAd()
    {
        if (_adsManager != null) _adsManager.BannerAd.IsVisible = false;
    }

    public void ShowBannerAd(float x, float y) => ShowAt(_adsManager?.BannerAd, x, y);

    public Vector2 GetBannerSizeInPixels() => LoadedSize(_adsManager?.BannerAd);

    public bool HasRectangleAd() => _adsManager?.RectangleAd.IsLoaded ?? false;

    public void ShowRectangleAd()
    {
        if (_adsManager == null) return;
        var rect = _adsManager.RectangleAd;
        var size = rect.Size;
        float x = Dp((Screen.Width - size.X) * 0.5f);
        float y = Dp(Screen.Height - size.Y);
        rect.Position = new Vector2(x, y);
        rect.IsVisible = true;
    }

    public void HideRectangleAd()
    {
        if (_adsManager != null) _adsManager.RectangleAd.IsVisible = false;
    }

    public void ShowRectangleAd(float x, float y) => ShowAt(_adsManager?.RectangleAd, x, y);

    public Vector2 GetRectangleSizeInPixels() => LoadedSize(_adsManager?.RectangleAd);

    public bool IsInterstitialReady() => _adsManager?.InterstitialAd.IsLoaded ?? false;

    public void ShowInterstitial(Action<AdResult> callback) => LockedShow(_adsManager?.InterstitialAd, callback);

    public bool IsRewardedVideoAvailable() => _adsManager != null && _adsManager.RewardedAd.IsLoaded;

    public void ShowRewardedVideoAd(Action<AdResult> callback) => LockedShow(_adsManager?.RewardedAd, callback);

    public Vector2 GetBannerAdSize() => _adsManager?.BannerAd.Size ?? Vector2.Zero;

    /// <summary>Shows the app-open ad without waiting for it or taking the lock. Nothing calls it.</summary>
    public void ShowOpenAd()
    {
        var ad = _adsManager?.AppOpenAd;
        if (ad != null) Utils.NoAwait(() => ad.Show());
    }

    void LockedShow(IFullScreenAd? ad, Action<AdResult> callback)
    {
        if (ad == null)
        {
            callback?.Invoke(AdResult.NotInitialized);
            return;
        }
        if (locked)
        {
            // Refused: another show runs. The caller still hears once.
            callback?.Invoke(AdResult.Capped);
            return;
        }
        locked = true;
        Utils.NoAwait(async () =>
        {
            try
            {
                var result = await ad.Show();
                callback?.Invoke(result);
            }
            finally
            {
                locked = false;
            }
        });
    }

    static void ShowAt(IBannerAd? ad, float x, float y)
    {
        if (ad == null) return;
        ad.Position = new Vector2(Dp(x), Dp(y));
        ad.IsVisible = true;
    }

    static Vector2 LoadedSize(IBannerAd? ad) => ad != null && ad.IsLoaded ? ad.Size : Vector2.Zero;

    // Pixels to dp, truncated toward zero.
    static float Dp(float pixels) => MathF.Truncate(ScreenUtils.ConvertPixelsToDp(pixels));
}
