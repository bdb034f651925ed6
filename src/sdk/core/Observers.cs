namespace QV;

public interface IObserverManager<TObserver>
{
    int AddObserver(TObserver observer);
    bool RemoveObserver(int id);
}

/// <summary>Observers under integer ids that are never reused.</summary>
public class ObserverManager<TObserver> : IObserverManager<TObserver>
{
    int _counter;
    readonly Dictionary<int, TObserver> _observers = new();
    readonly List<int> _order = new();

    public virtual int AddObserver(TObserver observer)
    {
        var id = _counter++;
        _observers[id] = observer;
        _order.Add(id);
        return id;
    }

    public virtual bool RemoveObserver(int id)
    {
        if (!_observers.Remove(id)) return false;
        _order.Remove(id);
        return true;
    }

    /// <summary>Calls the action with each observer in the order added. Observers added during a dispatch
    /// wait for the next one; one removed during it is skipped.</summary>
    public virtual void DispatchEvent(Action<TObserver> action)
    {
        if (_order.Count == 0) return;
        foreach (var id in _order.ToArray())
            if (_observers.TryGetValue(id, out var observer)) action(observer);
    }
}

/// <summary>Runs its undo action once, on the first dispose.</summary>
public sealed class ScopeGuard : IDisposable
{
    readonly Action _undoFunction;
    bool _disposed;

    public ScopeGuard(Action undoFunction) => _undoFunction = undoFunction;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _undoFunction();
    }
}

/// <summary>Records rollbacks (observer removals) so they can be undone together.</summary>
public sealed class ObserverHandle
{
    readonly List<ScopeGuard> _guards = new();

    public ObserverBinder<TObserver> Bind<TObserver>(IObserverManager<TObserver> manager) => new(this, manager);

    public void Add(Action rollback) => _guards.Add(new ScopeGuard(rollback));

    public void Clear()
    {
        var guards = _guards.ToArray();
        _guards.Clear();
        foreach (var guard in guards) guard.Dispose();
    }
}

public sealed class ObserverBinder<TObserver>
{
    readonly ObserverHandle _handle;
    readonly IObserverManager<TObserver> _manager;

    public ObserverBinder(ObserverHandle handle, IObserverManager<TObserver> manager)
    {
        _handle = handle;
        _manager = manager;
    }

    public ObserverBinder<TObserver> AddObserver(TObserver observer)
    {
        var id = _manager.AddObserver(observer);
        var manager = _manager;
        _handle.Add(() => manager.RemoveObserver(id));
        return this;
    }
}
