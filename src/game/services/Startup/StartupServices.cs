/*
 * Runs the launcher's service steps, each method creating or fetching one service and starting it.
 * Steps that take a done callback hand it to the service, which decides when the launch may go on.
 */
using Game.Foundation.Data;
using Game.Foundation.Startup;
using Game.Services.Ads;
using Game.Services.Analytics;
using Game.Services.Notifications;
using Game.Services.Social;

namespace Game.Services.Startup;

/// <summary>The launcher's service steps: analytics, ads and the notification channel.</summary>
public sealed class StartupServices : IStartupServices
{
    public void StartAnalytics(Action done)
    {
        var analytics = new FirebaseAnalytics();
        // Registered before Init, so code that runs during initialisation can already find the
        // service.
        ServiceLocator.AddService<IAnalyticsManager>(analytics);
        DataManager.TrackBoosterEvent = AnalyticsController.GetInstance().TrackEventBooster;
        analytics.Init(done);
    }

    public void StartAds()
    {
        var ads = new MultiAdsManager();
        ServiceLocator.AddService<IMultiAdsManager>(ads);
        ads.Initialize();
    }

    public void StartSocial()
    {
        FacebookAgent.Instance.Initialize(null);
        FacebookAppEvent.Create();
    }

    /// <summary>
    /// When there is no manager, done runs at once, so the launch does not wait.
    /// </summary>
    public void StartNotifications(Action done)
    {
        var noti = NotiManager.Instance;
        // None only after a quit notice; nothing to register then.
        if (noti == null) done();
        else noti.Initialize(done);
    }
}
