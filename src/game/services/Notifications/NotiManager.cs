using System.Globalization;
using System.Numerics;
using Engine;
using Game.Foundation.Data;
using Game.Foundation.Startup;
using Game.Foundation.Timing;
using Platform.Notifications;

namespace Game.Services.Notifications;

/// <summary>
/// The come-back notifications: seven scheduled whenever the app loses focus (or quits from the foreground),
/// all pending ones cancelled when it comes back and once at start-up.
/// </summary>
public sealed class NotiManager : Singleton<NotiManager>
{
    public const string appName = "Marrowbell";
    public const string ChannelId = "solitaire_channel0";
    public const string SmallIcon = "icon_0";

    public static readonly NotificationChannel Channel = new(ChannelId, "Default Channel", "Generic notifications", Importance: 4);

    float sinceDueCheck;

    /// <summary>The channel has been registered by <see cref="Initialize"/>.</summary>
    public bool Initialized { get; private set; }

    /// <summary>The app's last known focus.</summary>
    public bool InForeground { get; private set; } = true;

    /// <summary>Channels registered by this manager (one, after start-up).</summary>
    public List<string> Channels { get; } = new();

    public int PendingCount => LocalNotifications.Scheduled.Count;

    protected override void Awake()
    {
        GameObject.Name = "NotiManager";
        Transform.Position = new Vector3(9999999f, 9999999f, 9999999f);
    }

    /// <summary>Once only: registers the channel, runs the next step, then cancels what is pending.</summary>
    public void Initialize(Action? action)
    {
        if (Initialized) return;
        Initialized = true;
        RegisterChannel();
        action?.Invoke();
        LocalNotifications.CancelAllNotifications();
    }

    void RegisterChannel()
    {
        LocalNotifications.RegisterChannel(Channel);
        if (!Channels.Contains(ChannelId)) Channels.Add(ChannelId);
    }

    public void SendNotification(string title, string body, DateTime fireTime) =>
        LocalNotifications.SendNotification(new ScheduledNotification(ChannelId, title, body, SmallIcon, fireTime));

    static DateTime Now => Epoch.Clock.GetLocalNow().DateTime;

    public void NotiDailyBonus()
    {
        var at = Epoch.IsNewDate(DataManager.Data.lastDailyBonusDate, Epoch.CurrentDate) ? Now.AddHours(2) : Now.AddDays(1);
        SendNotification(appName, "We have some gift for you, come back & get it", at);
    }

    public void NotiHourlyBonus()
    {
        long r = DataManager.dailyReward.timeHourlyClaim - Epoch.SecondsSince(DataManager.Data.hourlyBonusBegin, DataManager.StampsNotAhead());
        var at = r > 0 ? Now.AddSeconds(r) : Now.AddHours(1);
        SendNotification(appName, "Your hourly reward is full, claim it now!", at);
    }

    public void NotiOneDay() => SendNotification(appName, "Marrowbell world is missing you!", Now.AddDays(1));

    public void NotiThreeDay() => SendNotification(appName, "Let's start a new adventure", Now.AddDays(3));

    public void NotiOneWeek() => SendNotification(appName, "We have some candy for you.", Now.AddDays(7));

    public void NotiTwoWeek() => SendNotification(appName, "Let's complete your adventure", Now.AddDays(14));

    public void NotiOneMonth() => SendNotification(appName, "A new adventure needs your discovery", Now.AddDays(30));

    /// <summary>The seven notifications, in order. The channel is registered first when start-up never did (a quit
    /// before the launcher's notification step), so none is posted on a channel that does not exist.</summary>
    public void OnBackgrounding()
    {
        if (!LocalNotifications.HasChannel(ChannelId)) RegisterChannel();
        using var batch = LocalNotifications.Batch();
        NotiDailyBonus();
        NotiHourlyBonus();
        NotiOneDay();
        NotiThreeDay();
        NotiOneWeek();
        NotiTwoWeek();
        NotiOneMonth();
    }

    public void OnForegrounding() => LocalNotifications.CancelAllNotifications();

    /// <summary>Makes four calendars and drops them. Nothing calls it.</summary>
    public void AddCallendars()
    {
        _ = new GregorianCalendar();
        _ = new PersianCalendar();
        _ = new UmAlQuraCalendar();
        _ = new ThaiBuddhistCalendar();
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!Initialized) return;
        InForeground = focused;
        if (focused) OnForegrounding();
        else OnBackgrounding();
    }

    protected override void OnApplicationQuit()
    {
        if (InForeground) OnBackgrounding();
        base.OnApplicationQuit();
    }

    // While the game runs, a notification whose time has come shows on the desktop.
    protected override void Update()
    {
        sinceDueCheck += Time.UnscaledDeltaTime;
        if (sinceDueCheck < 1f) return;
        sinceDueCheck = 0f;
        LocalNotifications.ShowDue(Now);
    }
}
