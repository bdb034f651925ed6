using Engine;

namespace Game.Foundation.Startup;

/// <summary>Continuations for tasks; separate from the SDK's helpers of the same name.</summary>
public static class TaskExtensions
{
    static readonly Action<Task> forgetCallback = t =>
    {
        var e = t.Exception!;
        var inner = e.InnerExceptions.Count == 1 ? e.InnerExceptions[0] : e;
        Log.Error(inner.Message);
        Log.Error(inner.StackTrace ?? "");
    };

    public static async Task Then(this Task task, Action action)
    {
        await task;
        action();
    }

    public static async Task Then<T>(this Task<T> task, Action<T> action) => action(await task);

    public static async Task<T> Then<U, T>(this Task<U> task, Func<U, T> function) => function(await task);

    /// <summary>Logs the fault of a faulted task; success and cancellation say nothing. Never throws.</summary>
    public static void Forget(this Task task)
    {
        if (task.IsCompletedSuccessfully) return;
        task.ContinueWith(forgetCallback, CancellationToken.None,
            TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }
}
