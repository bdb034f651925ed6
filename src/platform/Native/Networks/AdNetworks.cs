namespace Platform.Native.Networks;

/// <summary>The four simulated ad networks of one native host, served under their plugin names.</summary>
public sealed class AdNetworks
{
    public AdNetworks(NativeHost host)
    {
        AdMob = new SimulatedAdMob(host);
        FacebookAds = new SimulatedFacebookAds(host);
        IronSource = new SimulatedIronSource(host);
        UnityAds = new SimulatedUnityAds(host);
        foreach (var network in All) host.RegisterPlugin(network.Name, _ => network);
    }

    public SimulatedAdMob AdMob { get; }
    public SimulatedFacebookAds FacebookAds { get; }
    public SimulatedIronSource IronSource { get; }
    public SimulatedUnityAds UnityAds { get; }

    public IReadOnlyList<SimulatedAdNetwork> All => [AdMob, FacebookAds, IronSource, UnityAds];

    /// <summary>Sets a switch on all four networks at once.</summary>
    public void ForAll(Action<AdNetworkSwitches> set)
    {
        foreach (var network in All) set(network.Switches);
    }
}
