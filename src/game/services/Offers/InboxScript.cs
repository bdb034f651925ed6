using Engine;

namespace Game.Services.Offers;

/// <summary>The inbox of the main menu; its rewards are not offered yet, so opening it shows nothing.</summary>
public sealed class InboxScript : Behaviour
{
    public void ShowMe() => Log.Info("Inbox has no rewards to show");
}

/// <summary>The hourly reward of the main menu; not offered yet, so opening it shows nothing.</summary>
public sealed class HourlyScript : Behaviour
{
    public void ShowMe() => Log.Info("Hourly reward is not offered yet");
}
