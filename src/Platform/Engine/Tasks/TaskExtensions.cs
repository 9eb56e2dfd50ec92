namespace Engine;

/// <summary>Starting tasks without awaiting them.</summary>
public static class TaskExtensions
{
    /// <summary>
    /// Lets a task run on without awaiting it. When it fails, its exception is written to the log console's
    /// error channel on the main thread (at the next pump); it never reaches the caller and never stops the frame
    /// loop. A cancelled task is logged as a warning.
    /// </summary>
    public static void Forget(this Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (task.IsCompletedSuccessfully) return;
        task.ContinueWith(static t => Report(t), CancellationToken.None,
            TaskContinuationOptions.NotOnRanToCompletion | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private static void Report(Task task)
    {
        var host = EngineHost.CurrentOrNull;
        if (host is null) Log(task);
        else host.Context.Post(static t => Log((Task)t!), task);
    }

    private static void Log(Task task)
    {
        if (task.IsCanceled)
        {
            LogConsole.Warning("A task started without awaiting was cancelled.");
            return;
        }
        var error = task.Exception!;
        foreach (var inner in error.InnerExceptions) LogConsole.Exception(inner);
    }
}
