using System.Runtime.ExceptionServices;
using Morvane.Engine;

namespace Morvane.Framework;

public static class TaskExtension
{
    /// <summary>
    /// Lets the task run to its end without waiting for it. A failure is thrown again on the main thread's
    /// context as an unhandled error, which the engine logs; a cancelled task ends quietly.
    /// </summary>
    public static void RunAsync(this Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        // Taken now, on the caller's side: the task may well end on another thread.
        var context = Runtime.HasCurrent ? Runtime.Current.MainThread.Context : null;
        if (task.IsCompleted)
        {
            Surface(task, context);
            return;
        }
        task.ContinueWith(
            static (t, state) => Surface(t, (SynchronizationContext?)state),
            context,
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    private static void Surface(Task task, SynchronizationContext? context)
    {
        if (!task.IsFaulted || task.Exception is null) return;
        var inner = task.Exception.InnerExceptions.Count == 1 ? task.Exception.InnerExceptions[0] : task.Exception;
        if (context is null)
        {
            EngineLog.Exception(inner, "Unhandled error in a task started without a runtime");
            return;
        }
        var captured = ExceptionDispatchInfo.Capture(inner);
        context.Post(static s => ((ExceptionDispatchInfo)s!).Throw(), captured);
    }
}
