using Engine;

namespace Game.Foundation.Startup;

/// <summary>The game's continuations for tasks (QV.TaskExtensions is the SDK's; both report a fault the same way).</summary>
public static class TaskExtensions
{
    public static async Task Then(this Task task, Action action)
    {
        await task;
        action();
    }

    public static async Task Then<T>(this Task<T> task, Action<T> action) => action(await task);

    public static async Task<T> Then<U, T>(this Task<U> task, Func<U, T> function) => function(await task);

    /// <summary>Logs the fault of a faulted task; success and cancellation say nothing. Never throws.</summary>
    public static void Forget(this Task task) => QV.TaskExtensions.Forget(task);
}
