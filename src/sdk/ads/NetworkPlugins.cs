/*
 * Declares what the ads configuration can ask of each network: initialize it, then create ad units
 * by id. A create method may return null, for instance when the native side refuses the unit, so
 * callers must check the result.
 */
namespace QV;

// The ad-network plugins' interfaces, as the ads configuration uses them. The plugin classes and their rows in
// the plugin manager's table (PluginManager.AddAdPlugins) come with the network plugins themselves.

public enum AdMobBannerAdSize
{
    /// <summary>
    /// The bridge plugin casts this value to int and sends it to the native side, so the numbers
    /// are part of the message format and must not be renumbered.
    /// </summary>
    Normal = 0,
    Large = 1,
    Smart = 2,
    MediumRectangle = 3,
}

/// <summary>
/// The bridge implementation caches ads by id: asking again for the same id and kind returns the
/// same object, and an id already held by a full-screen ad gives null for a banner.
/// </summary>
public interface IAdMob : IPlugin
{
    Task<bool> Initialize();
    IBannerAd? CreateBannerAd(string adId, AdMobBannerAdSize adSize);
    IFullScreenAd? CreateAppOpenAd(string adId);
    IFullScreenAd? CreateInterstitialAd(string adId);
    IFullScreenAd? CreateRewardedInterstitialAd(string adId);
    IFullScreenAd? CreateRewardedAd(string adId);
}

public enum FacebookBannerAdSize
{
    /// <summary>
    /// Sent to the native side as an int, so the numbers must stay as they are.
    /// </summary>
    BannerHeight50 = 0,
    BannerHeight90 = 1,
    Interstitial = 2,
    RectangleHeight250 = 3,
}

public interface IFacebookAds : IPlugin
{
    Task<bool> Initialize();
    IBannerAd? CreateBannerAd(string adId, FacebookBannerAdSize adSize);
    IFullScreenAd? CreateInterstitialAd(string adId);
    IFullScreenAd? CreateRewardedAd(string adId);
}

public enum IronSourceBannerAdSize
{
    /// <summary>
    /// Also sent as an int in the banner's create call; keep the numbers.
    /// </summary>
    Banner = 0,
    Large = 1,
    Rectangle = 2,
}

public interface IIronSource : IPlugin
{
    Task<bool> Initialize(string appKey);
    IBannerAd? CreateBannerAd(string adId, IronSourceBannerAdSize adSize);
    IFullScreenAd? CreateInterstitialAd(string adId);
    IFullScreenAd? CreateRewardedAd(string adId);
}

public enum UnityBannerAdSize
{
    Normal = 0,
}

public interface IUnityAds : IPlugin
{
    Task<bool> Initialize(string gameId, bool testModeEnabled);
    IBannerAd? CreateBannerAd(string adId, UnityBannerAdSize adSize);
    IFullScreenAd? CreateInterstitialAd(string adId);
    IFullScreenAd? CreateRewardedAd(string adId);
}

public interface IAdColony : IPlugin { }
