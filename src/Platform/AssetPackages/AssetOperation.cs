namespace Engine.AssetPackages;

/// <summary>
/// The manager's operations share this base: the status, the error text and the completion event. The work runs
/// on the main thread, stepped by the frame loop.
/// </summary>
public abstract class AssetOperation : IAssetOperation
{
    private protected AssetOperation() { }

    /// <inheritdoc/>
    public EOperationStatus Status { get; private set; }

    /// <inheritdoc/>
    public string? Error { get; private set; }

    /// <inheritdoc/>
    public bool IsDone { get; private set; }

    /// <inheritdoc/>
    public event Action<IAssetOperation>? Completed;

    /// <summary>Ends this run with success.</summary>
    internal void Succeed() => Finish(EOperationStatus.Succeeded, null);

    /// <summary>Ends this run with an error text.</summary>
    internal void Fail(string error) => Finish(EOperationStatus.Failed, error);

    /// <summary>Makes the operation unfinished again for a new run.</summary>
    internal void Restart()
    {
        IsDone = false;
        Status = EOperationStatus.None;
        Error = null;
    }

    private void Finish(EOperationStatus status, string? error)
    {
        if (IsDone) return;
        Status = status;
        Error = error;
        IsDone = true;
        Completed?.Invoke(this);
    }

    /// <summary>Ends this run with success, or with <paramref name="error"/> when it is not null.</summary>
    internal void End(string? error)
    {
        if (error is null) Succeed();
        else Fail(error);
    }

    /// <summary>Runs <paramref name="work"/> and fails the operation with any error it throws that it did not report itself.</summary>
    internal async void Run(Func<Task> work)
    {
        try { await work(); }
        catch (Exception e)
        {
            if (!IsDone) Fail(e is AssetPackageException ? e.Message : e.GetType().Name + ": " + e.Message);
            else LogConsole.Exception(e);
        }
    }
}

/// <summary>A failure inside the manager that ends an operation or a load with its message.</summary>
internal sealed class AssetPackageException(string message) : Exception(message);
