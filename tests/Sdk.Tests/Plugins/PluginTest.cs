using Platform.Native.Networks;
using QV;

namespace Sdk.Tests.Plugins;

/// <summary>A started SDK over the simulated ad networks, the overlay cleared, and helpers to watch ads.</summary>
public abstract class PluginTest : AdTest
{
    protected readonly List<string> Events = new();

    protected PluginTest() => AdOverlay.Reset();

    public override void Dispose()
    {
        AdOverlay.Reset();
        AdOverlay.Interactive = false;
        base.Dispose();
    }

    protected AdNetworks Networks => Host.AdNetworks;

    /// <summary>The synchronous calls to the native side whose tag starts with the prefix.</summary>
    protected (string Tag, string Message)[] CallsOf(string prefix) => Host.Calls.Where(c => c.Tag.StartsWith(prefix)).ToArray();

    protected T Observe<T>(T ad, string name) where T : IAd
    {
        ad.AddObserver(new AdObserver
        {
            OnLoaded = () => Events.Add(name + " loaded"),
            OnLoadResult = r => Events.Add($"{name} result {r.Network} {r.Result} {r.ErrorCode} {r.ErrorMessage ?? "-"}"),
            OnClicked = () => Events.Add(name + " clicked"),
        });
        return ad;
    }

    /// <summary>Starts a plugin's network and lets its start answer.</summary>
    protected bool Started(Task<bool> start)
    {
        AdvanceSeconds(0.3);
        return start.Done();
    }

    /// <summary>A load, with the network's load time passed.</summary>
    protected bool Loaded(IAd ad)
    {
        var load = ad.Load();
        AdvanceSeconds(0.6);
        return load.Done();
    }

    /// <summary>Runs engine frames (the overlay's clock) until the ad on screen is closed, then delivers what
    /// the network reported.</summary>
    protected void WatchToClose(float maxSeconds = 20)
    {
        for (var t = 0f; AdOverlay.IsShowing && t < maxSeconds; t += 0.1f)
        {
            Game.RunSeconds(0.1);
            Frame();
        }
        Assert.False(AdOverlay.IsShowing, "the ad is still on screen");
        Frame();
    }

    /// <summary>Shows an ad and watches it: to its end, or closed after the given seconds.</summary>
    protected AdResult Watch(IFullScreenAd ad, float? closeAfter = null, float? clickAfter = null)
    {
        AdOverlay.Script = new AdViewerScript(closeAfter, clickAfter);
        var show = ad.Show();
        Frame();
        WatchToClose();
        return show.Done();
    }
}
