/*
 * Answers two questions about the device by asking the native layer: how large the view is, and
 * whether a host can be reached. The static Platform forwards to the implementation that
 * Initialize creates over a bridge, and throws until that has happened. The size is a direct call,
 * while the connection test is an async call raced against a timer.
 */
using System.Text.Json;
using QV.Internal;

namespace QV
{
    /// <summary>Platform queries over the bridge: the native view's size and a reachability test.</summary>
    public static class Platform
    {
        static IPlatformImpl? _impl;

        public static void Initialize(IMessageBridge bridge) => _impl = new PlatformImplNative(bridge);

        public static (int Width, int Height) GetViewSize() => Impl.GetViewSize();

        public static Task<bool> TestConnection(string hostName, float timeOut) => Impl.TestConnection(hostName, timeOut);

        static IPlatformImpl Impl => _impl ?? throw new InvalidOperationException("Platform is not initialized");

        internal static void Reset() => _impl = null;
    }
}

namespace QV.Internal
{
    public interface IPlatformImpl
    {
        (int Width, int Height) GetViewSize();
        Task<bool> TestConnection(string hostName, float timeOut);
    }

    public sealed class PlatformImplNative : IPlatformImpl
    {
        readonly IMessageBridge _bridge;

        public PlatformImplNative(IMessageBridge bridge) => _bridge = bridge;

        public (int Width, int Height) GetViewSize()
        {
            var reply = _bridge.Call("Platform_getViewSize", "");
            try
            {
                // {"width":320,"height":50} gives (320, 50). A field missing from the reply stays
                // 0, and an empty reply is not JSON, so it ends in the catch below.
                var size = JsonRecord.Deserialize<ViewSizeResponse>(reply);
                return (size.width, size.height);
            }
            catch (JsonException e)
            {
                Engine.Log.Warning("Platform_getViewSize gave no view size (" + e.Message + "): \"" + reply + "\"; using (0, 0)");
                return (0, 0);
            }
        }

        public async Task<bool> TestConnection(string hostName, float timeOut)
        {
            // The timer starts before the request is built and sent, so that work counts against
            // the limit too.
            var timer = SdkTime.Delay(SdkTime.ToMilliseconds(timeOut));
            var request = new TestConnectionRequest { host_name = hostName, time_out = timeOut };
            var test = _bridge.CallAsync("Platform_testConnection", JsonRecord.Serialize(request));
            var first = await Task.WhenAny(timer, test);
            // Result does not block here, because it is read only when the test task finished
            // first. If the timer wins the answer is false, and a later reply no longer changes
            // it.
            return first == test && Utils.ToBool(test.Result);
        }

        public sealed class ViewSizeResponse
        {
            public int width;
            public int height;
        }

        public sealed class TestConnectionRequest
        {
            public string host_name = "";
            public float time_out;
        }
    }
}
