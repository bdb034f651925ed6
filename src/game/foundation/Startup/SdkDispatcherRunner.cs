using Engine;

namespace Game;

/// <summary>Runs the SDK's queued native replies on the main thread once a frame, across scenes.</summary>
public sealed class SdkDispatcherRunner : Behaviour
{
    public const string ObjectName = QV.Internal.MainThreadDispatcher.ObjectName;

    static SdkDispatcherRunner? current;

    /// <summary>Makes the runner once; later calls give the same one.</summary>
    public static SdkDispatcherRunner Ensure()
    {
        if (current.IsAlive()) return current;
        var go = new GameObject(ObjectName);
        DontDestroyOnLoad(go);
        return current = go.AddComponent<SdkDispatcherRunner>();
    }

    // The SDK's dispatcher is a component of its own kept object now and drains itself every frame.
}
