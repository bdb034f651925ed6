namespace QV.Internal
{
    /// <summary>A service backed by the Firebase SDK: calls made before the SDK is ready wait in order and run
    /// once it is; the start waits at most one second for it.</summary>
    public abstract class FirebaseService : IService
    {
        readonly Queue<Action> _pendingActions = new();
        Task<bool>? _initializer;
        bool _initialized;

        /// <summary>Keeps the call for when the SDK is ready; false (nothing kept) once it is.</summary>
        protected bool Defer(Action action)
        {
            if (_initialized) return false;
            _pendingActions.Enqueue(action);
            return true;
        }

        public Task<bool> Initialize() => _initializer ??= InitializeImpl(1.0f);

        async Task<bool> InitializeImpl(float timeOut)
        {
            var ready = Ready();
            await Task.WhenAny(SdkTime.Delay(SdkTime.ToMilliseconds(timeOut)), ready);
            return true;
        }

        async Task<bool> Ready()
        {
            bool ok;
            try { ok = await FirebaseManager.Initialize(); }
            catch (Exception) { return false; }
            if (!ok) return false;
            _initialized = true;
            while (_pendingActions.TryDequeue(out var action)) action();
            return true;
        }

        public void Destroy() { }
    }
}
