using Engine;
using Platform.Social;

namespace Game.Services.Social;

/// <summary>Reports an app activation to the social network each time the game comes back to the foreground.</summary>
public sealed class FacebookAppEvent : Behaviour
{
    static FacebookAppEvent? instance;

    /// <summary>Made once and kept across scene loads.</summary>
    public static FacebookAppEvent Create()
    {
        if (instance.IsAlive()) return instance!;
        var go = new GameObject("FacebookAppEvent");
        instance = go.AddComponent<FacebookAppEvent>();
        DontDestroyOnLoad(go);
        return instance;
    }

    public static void Reset() => instance = null;

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) return;
        if (FB.IsInitialized) FB.ActivateApp();
        else FB.Init(FB.ActivateApp);
    }
}
