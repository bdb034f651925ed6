/*
 * Turns a call site into a one-line breadcrumb and sends it to the crash reporter or to the engine
 * console. Both log managers build their text with LogFormat, so a line reads the same in either
 * place. FirebaseLogManager passes through the Defer queue of its base class until the SDK is
 * ready, while NullLogManager writes at once and has no start-up work.
 */
using System.Runtime.CompilerServices;
using QV.Internal;

namespace QV
{
    [Service("QVILogManager")]
    public interface ILogManager : IService
    {
        /// <summary>Writes one breadcrumb line "{file}:{line}: {member}[: message]".</summary>
        void Log(string message = "", [CallerMemberName] string memberName = "",
            [CallerFilePath] string sourceFilePath = "", [CallerLineNumber] int sourceLineNumber = 0);
    }

    public static class LogFormat
    {
        public static string Breadcrumb(string message, string memberName, string sourceFilePath, int sourceLineNumber)
        {
            // Without a '/', LastIndexOf gives -1 and the slice starts at 0, keeping the whole
            // path. "a/b/Shop.cs", 12, "Buy" and "ok" give "Shop.cs:12: Buy: ok".
            var fileName = sourceFilePath[(sourceFilePath.LastIndexOf('/') + 1)..];
            var text = string.IsNullOrEmpty(message) ? memberName : memberName + ": " + message;
            return string.Format("{0}:{1}: {2}", fileName, sourceLineNumber, text);
        }
    }

    /// <summary>The crash-report-backed log service; lines written before the SDK is ready wait in order.</summary>
    public sealed class FirebaseLogManager : FirebaseService, ILogManager
    {
        readonly IFirebaseCrashlyticsImpl _impl;

        public FirebaseLogManager() : this(new FirebaseCrashlyticsImpl()) { }

        public FirebaseLogManager(IFirebaseCrashlyticsImpl impl) => _impl = impl;

        public void Log(string message = "", [CallerMemberName] string memberName = "",
            [CallerFilePath] string sourceFilePath = "", [CallerLineNumber] int sourceLineNumber = 0)
        {
            // The caller values are passed on explicitly; left to their defaults, the replayed
            // call would name this lambda's line instead of the real caller's.
            if (Defer(() => Log(message, memberName, sourceFilePath, sourceLineNumber))) return;
            try
            {
                _impl.Log(LogFormat.Breadcrumb(message, memberName, sourceFilePath, sourceLineNumber));
            }
            catch (Exception e)
            {
                // A failing write ends here, so it neither reaches the caller nor stops the replay
                // of the lines queued behind it.
                Engine.Log.Exception(e);
            }
        }
    }

    /// <summary>Writes the breadcrumb lines to the engine console.</summary>
    public sealed class NullLogManager : ILogManager
    {
        public void Log(string message = "", [CallerMemberName] string memberName = "",
            [CallerFilePath] string sourceFilePath = "", [CallerLineNumber] int sourceLineNumber = 0) =>
            Engine.Log.Info(LogFormat.Breadcrumb(message, memberName, sourceFilePath, sourceLineNumber));

        public Task<bool> Initialize() => Task.FromResult(true);

        public void Destroy() { }
    }
}
