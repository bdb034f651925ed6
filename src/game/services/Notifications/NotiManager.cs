using Game.Foundation.Startup;
namespace Game.Services.Notifications;

/// <summary>Local come-back notifications. Until they are scheduled for real, only the channel is registered.</summary>
public sealed class NotiManager : Singleton<NotiManager>
{
    public const string ChannelId = "solitaire_channel0";

    bool initialized;

    /// <summary>Channels registered so far (one, after start-up).</summary>
    public List<string> Channels { get; } = new();

    public int PendingCount { get; private set; }

    /// <summary>On the first call: registers the channel, calls back at once, then cancels what is pending.
    /// Later calls do nothing and do not call back.</summary>
    public void Initialize(Action? callback)
    {
        if (initialized) return;
        initialized = true;
        Channels.Add(ChannelId);
        callback?.Invoke();
        PendingCount = 0;
    }
}
