using Engine.AssetPackages;

namespace Vu.Qel.Main;

/// <summary>
/// Awaits asset-package work as tasks: the task succeeds when the manager reports success and otherwise fails
/// with a plain <see cref="Exception"/> whose message is the step's name, " failed, error: " and the manager's
/// error text (the error text alone when no name is given). Only the status decides: a finished operation that
/// never started (status none) fails too.
/// </summary>
public static class AssetOperationExt
{
    /// <summary>A task that ends with <paramref name="operation"/>: at once when it is done already, otherwise when its completion event fires.</summary>
    /// <param name="operation">The manager operation to wait for.</param>
    /// <param name="taskName">The step's name for the failure message; may be null.</param>
    /// <exception cref="ArgumentNullException"><paramref name="operation"/> is null.</exception>
    public static Task ToQelTask(this IAssetOperation operation, string? taskName)
    {
        ArgumentNullException.ThrowIfNull(operation);
        var source = new TaskCompletionSource();
        if (operation.IsDone)
        {
            Complete(source, operation, taskName);
            return source.Task;
        }
        Action<IAssetOperation>? handler = null;
        handler = finished =>
        {
            finished.Completed -= handler;
            Complete(source, finished, taskName);
        };
        operation.Completed += handler;
        return source.Task;
    }

    /// <summary>A task that ends with <paramref name="handle"/>: it waits for the handle's task unless the handle is done already.</summary>
    /// <param name="handle">The manager handle to wait for.</param>
    /// <param name="taskName">The step's name for the failure message; may be null.</param>
    /// <remarks>An exception of the handle's own task propagates into the returned task as it is.</remarks>
    /// <exception cref="ArgumentNullException"><paramref name="handle"/> is null.</exception>
    public static Task ToQelTask(this IAssetHandle handle, string? taskName)
    {
        ArgumentNullException.ThrowIfNull(handle);
        return Await(handle, taskName);
    }

    private static async Task Await(IAssetHandle handle, string? taskName)
    {
        if (!handle.IsDone) await handle.Task;
        if (handle.Status != EOperationStatus.Succeeded) throw Failure(taskName, handle.LastError);
    }

    private static void Complete(TaskCompletionSource source, IAssetOperation operation, string? taskName)
    {
        if (operation.Status == EOperationStatus.Succeeded) source.TrySetResult();
        else source.TrySetException(Failure(taskName, operation.Error));
    }

    private static Exception Failure(string? taskName, string? error) =>
        new(taskName is null ? error ?? "" : taskName + " failed, error: " + error);
}
