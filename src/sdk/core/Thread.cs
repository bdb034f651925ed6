using System.Collections;
using Engine;
using Platform.Native;

namespace QV.Internal;

public interface IDispatcher
{
    void Dispatch(Action action);
}

/// <summary>
/// The SDK's record of the main thread (not System.Threading.Thread, which this name hides inside QV.Internal). Native messages that arrive on other threads are handed to the
/// dispatcher and run on the main thread in the next frame.
/// </summary>
public static class Thread
{
    static int _mainThreadId = -1;
    static IDispatcher? _dispatcher;
    static Func<Action, bool>? _libraryThreadExecuter;
    static MainThreadCallback? _impl;
    static Queue<Action> _instantQueue = new();
    static SpinLock _instantLock = new(false);
    static Dictionary<int, Action> _delayedQueue = new();
    static SpinLock _delayedLock = new(false);

    // Messages that come before Initialize records the main thread wait here instead of failing.
    static readonly object _earlyLock = new();
    static readonly List<Action> _earlyActions = new();

    public static bool IsInitialized => _libraryThreadExecuter != null;

    public static bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    public static IDispatcher? Dispatcher => _dispatcher;

    /// <summary>Records the calling thread as the main thread and makes the dispatcher (main thread, once).</summary>
    public static void Initialize() => Initialize(MainThreadDispatcher.Create());

    public static void Initialize(IDispatcher dispatcher)
    {
        EnsureImpl();
        _mainThreadId = Environment.CurrentManagedThreadId;
        _dispatcher = dispatcher;
        lock (_earlyLock)
        {
            _libraryThreadExecuter = action =>
            {
                if (IsMainThread)
                {
                    action();
                    return true;
                }
                dispatcher.Dispatch(action);
                return false;
            };
            foreach (var action in _earlyActions) dispatcher.Dispatch(action);
            _earlyActions.Clear();
        }
    }

    /// <summary>Runs the action at once on the main thread (true), else queues it for the next frame (false).</summary>
    public static bool RunOnLibraryThread(Action action)
    {
        Func<Action, bool>? executer;
        lock (_earlyLock)
        {
            EnsureImpl();
            executer = _libraryThreadExecuter;
            if (executer == null)
            {
                _earlyActions.Add(action);
                return false;
            }
        }
        return executer(action);
    }

    static void EnsureImpl()
    {
        lock (_earlyLock)
        {
            if (_impl != null) return;
            _impl = new MainThreadCallback();
            NativeMainThread.initialize(_impl);
        }
    }

    /// <summary>Forgets the main thread and every store (tests start clean).</summary>
    internal static void Reset()
    {
        lock (_earlyLock)
        {
            _mainThreadId = -1;
            _dispatcher = null;
            _libraryThreadExecuter = null;
            _impl = null;
            _earlyActions.Clear();
            _instantQueue = new Queue<Action>();
            _delayedQueue = new Dictionary<int, Action>();
        }
    }

    sealed class MainThreadCallback : IMainThreadCallback
    {
        public void runOnMainThreadCallback()
        {
            Action? action = null;
            var taken = false;
            try
            {
                _instantLock.Enter(ref taken);
                _instantQueue.TryDequeue(out action);
            }
            finally
            {
                if (taken) _instantLock.Exit();
            }
            action?.Invoke();
        }

        public void runOnMainThreadDelayedCallback(int key)
        {
            Action? action = null;
            var taken = false;
            try
            {
                _delayedLock.Enter(ref taken);
                _delayedQueue.Remove(key, out action);
            }
            finally
            {
                if (taken) _delayedLock.Exit();
            }
            action?.Invoke();
        }
    }
}

/// <summary>
/// Runs actions queued from any thread on the main thread, once a frame, in the order queued. The queue's
/// lock is held only to take the queued batch, never while actions run, so a native thread never waits
/// on a drain.
/// </summary>
public class MainThreadDispatcher : Behaviour, IDispatcher
{
    public const string ObjectName = "QVkit Main Thread Dispatcher";

    // An action the main thread queues during a drain joins that drain.
    readonly WorkQueue _actions = new(() => Thread.IsMainThread);

    /// <summary>The dispatcher on its own object, kept across scene loads.</summary>
    public static MainThreadDispatcher Create()
    {
        var go = new GameObject(ObjectName);
        DontDestroyOnLoad(go);
        return go.AddComponent<MainThreadDispatcher>();
    }

    public void Dispatch(Action action) => _actions.Post(action);

    /// <summary>Starts a timed routine on the dispatcher's object at once.</summary>
    public void Dispatch(IEnumerator routine) => StartRoutine(routine);

    protected override void Update() => Drain();

    /// <summary>The per-frame drain (main thread).</summary>
    public void Drain() => _actions.Drain();

    public int PendingCount => _actions.Count;
}
