using Engine;

namespace Game.Services.Ads;

/// <summary>One rewarded request of an ads facade, with its own panel, texts and callbacks.</summary>
internal sealed class RewardedRequest
{
    public GameObject? WaitingPanel;
    public Component? WaitingRun;
    public string Category = "";
    public string Reason = "";
    public Action? NoVideoCallback;
    public Action? RewardCallback;
    public Action? CloseCallback;
    public bool Answered;
}
