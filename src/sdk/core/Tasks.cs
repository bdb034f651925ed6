using Engine;

namespace QV
{
    public static class TaskExtensions
    {
        /// <summary>Reports a faulted task on the console (message, then stack); never throws.</summary>
        public static void Forget(this Task task)
        {
            if (task.IsCompletedSuccessfully) return;
            task.ContinueWith(static t => Report(t.Exception!), CancellationToken.None,
                TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        }

        static void Report(AggregateException aggregate)
        {
            var e = aggregate.InnerExceptions.Count == 1 ? aggregate.InnerExceptions[0] : aggregate;
            Log.Error(e.Message);
            Log.Error(e.StackTrace ?? "");
        }
    }

    public static class Utils
    {
        /// <summary>Starts an asynchronous function without awaiting it; a fault is only reported.</summary>
        public static void NoAwait(Func<Task> function)
        {
            Task task;
            try { task = function(); }
            catch (Exception e) { task = Task.FromException(e); }
            task.Forget();
        }

        /// <summary>Only exactly "true" is true.</summary>
        public static bool ToBool(string? value) => value == "true";

        public static string ToString(bool value) => value ? "true" : "false";
    }

    public interface IAsyncHelper<T>
    {
        bool IsProcessing { get; }
        Task<T> Process(Action processor, Action<T> finalizer);
        void Resolve(T result);
    }

    /// <summary>One in-flight operation shared by every caller that overlaps it.</summary>
    public sealed class AsyncHelper<T> : IAsyncHelper<T>
    {
        TaskCompletionSource<T>? _source;
        Action<T>? _finalizer;

        public bool IsProcessing { get; private set; }

        public Task<T> Process(Action processor, Action<T> finalizer)
        {
            if (IsProcessing && _source != null) return _source.Task;
            var source = new TaskCompletionSource<T>();
            _source = source;
            _finalizer = finalizer;
            IsProcessing = true;
            try
            {
                processor();
            }
            catch (Exception e)
            {
                // A processor that throws would leave the helper busy for good; end the operation instead.
                if (ReferenceEquals(_source, source)) Clear();
                source.TrySetException(e);
            }
            return source.Task;
        }

        public void Resolve(T result)
        {
            var source = _source;
            var finalizer = _finalizer;
            _finalizer = null;
            finalizer?.Invoke(result);
            Clear();
            source?.TrySetResult(result);
        }

        void Clear()
        {
            _source = null;
            _finalizer = null;
            IsProcessing = false;
        }
    }
}

namespace QV.Internal
{
    /// <summary>The clock every SDK timer uses; tests swap in a fake one.</summary>
    public static class SdkTime
    {
        public static TimeProvider Provider { get; set; } = TimeProvider.System;

        /// <summary>Waits a whole number of milliseconds on the SDK clock; negative waits count as none.</summary>
        public static Task Delay(int milliseconds) =>
            milliseconds <= 0 ? Task.CompletedTask : Task.Delay(TimeSpan.FromMilliseconds(milliseconds), Provider);

        /// <summary>Seconds to whole milliseconds, dropping the fraction (1.0005 s gives 1000 ms).</summary>
        public static int ToMilliseconds(float seconds)
        {
            var ms = seconds * 1000f;
            if (float.IsNaN(ms) || ms <= 0) return 0;
            return ms >= int.MaxValue ? int.MaxValue : (int)ms;
        }
    }
}
