namespace Game.Services.Ads;

/// <summary>The game's ads service.</summary>
public interface IMultiAdsManager
{
    /// <summary>Builds the ads and starts loading them; nobody waits for it.</summary>
    void Initialize();

    bool IsRewardedAdReady { get; }
}

/// <summary>The ads service while the game has no ad networks: nothing loads, no video is ever ready.</summary>
public sealed class MultiAdsManager : IMultiAdsManager
{
    public bool IsInitialized { get; private set; }

    public void Initialize() => IsInitialized = true;

    public bool IsRewardedAdReady => false;
}
