namespace Platform.Native;

// The three native classes the SDK talks to (package com.qv.internal on a device). Each forwards to the
// simulated host that is installed, NativeHost.Current.

/// <summary>Callback proxy of the message-bridge class: the native side delivers messages through it.</summary>
public interface IMessageBridgeCallback
{
    void callCpp(string tag, string message);
}

/// <summary>Callback proxy of the main-thread class.</summary>
public interface IMainThreadCallback
{
    void runOnMainThreadCallback();
    void runOnMainThreadDelayedCallback(int key);
}

public static class NativeMessageBridge
{
    public static void initialize(IMessageBridgeCallback callback) => NativeHost.Current.InitializeBridge(callback);

    /// <summary>Synchronous call on the main thread; "" when the native side has nothing to say.</summary>
    public static string call(string tag, string message) => NativeHost.Current.Call(tag, message);
}

public static class NativePluginManager
{
    public static void setActivity(object? activity) => NativeHost.Current.SetActivity(activity);

    public static void initializePlugins(string version) => NativeHost.Current.InitializePlugins(version);

    public static void addPlugin(string name) => NativeHost.Current.AddPlugin(name);

    public static void removePlugin(string name) => NativeHost.Current.RemovePlugin(name);
}

public static class NativeMainThread
{
    public static void initialize(IMainThreadCallback callback) => NativeHost.Current.InitializeMainThread(callback);
}

/// <summary>The engine's native player; the SDK hands its activity to the plugin host at start-up.</summary>
public static class NativePlayer
{
    public static object currentActivity => NativeHost.Current.Activity;
}
