/*
 * Checks how ToQelTask turns the engine's asset operations and handles into tasks. Both overloads
 * share the Outcomes table and AssertOutcome, so they must agree on when a task succeeds and how
 * its error reads. An operation signals its end through its Completed event and a handle through
 * its Task, and one that is already done must need neither. The fakes let a test choose the moment
 * of completion, and the engine frames in between give continuations a chance to run.
 */
using Engine;
using Engine.AssetPackages;

namespace Vu.Qel.Main.Tests;

[Collection(StaticStateCollection.Name)]
public sealed class AssetOperationExtTests
{
    /// <summary>An operation the test finishes by hand; it counts the handlers subscribed to it.</summary>
    private sealed class FakeOperation : IAssetOperation
    {
        private Action<IAssetOperation>? completed;

        public EOperationStatus Status { get; private set; }
        public string? Error { get; private set; }
        public bool IsDone { get; private set; }
        /// <summary>
        /// Handlers attached at the moment; Subscriptions beside it counts additions and never goes
        /// down.
        /// </summary>
        public int Subscribers { get; private set; }
        public int Subscriptions { get; private set; }

        public event Action<IAssetOperation>? Completed
        {
            add { completed += value; Subscribers++; Subscriptions++; }
            remove { completed -= value; Subscribers--; }
        }

        /// <summary>
        /// Sets the final state without raising the event, which models an operation that ended
        /// before anyone asked.
        /// </summary>
        public FakeOperation Done(EOperationStatus status, string? error = null)
        {
            (Status, Error, IsDone) = (status, error, true);
            return this;
        }

        /// <summary>
        /// The state is set before the handlers run, so they already see the final status and
        /// error.
        /// </summary>
        public void Finish(EOperationStatus status, string? error = null) => Done(status, error).completed?.Invoke(this);
    }

    /// <summary>A handle whose completion task the test controls.</summary>
    private sealed class FakeHandle : IAssetHandle
    {
        /// <summary>
        /// Separate from IsDone, so a test can have a handle that is done while its task is still
        /// pending.
        /// </summary>
        public readonly TaskCompletionSource Completion = new();

        public EOperationStatus Status { get; set; }
        public string? LastError { get; set; }
        public bool IsDone { get; set; }
        public Task Task => Completion.Task;
        public int Releases { get; private set; }

        public void Release() => Releases++;
    }

    /// <summary>
    /// The columns are status, name, error and expected message, where a null message means
    /// success. Any status but Succeeded fails, None included. With a name the text is "name
    /// failed, error: " plus the error; without one it is the error alone, and a null error counts
    /// as empty.
    /// </summary>
    public static TheoryData<EOperationStatus, string?, string?, string?> Outcomes => new()
    {
        { EOperationStatus.Succeeded, "UpdatePackageVersion", null, null },
        { EOperationStatus.Failed, "UpdatePackageVersion", "timeout", "UpdatePackageVersion failed, error: timeout" },
        { EOperationStatus.Failed, "Update Res PackageManifest", "hash mismatch", "Update Res PackageManifest failed, error: hash mismatch" },
        { EOperationStatus.Failed, null, "disk full", "disk full" },
        { EOperationStatus.None, "UpdatePackageManifest", "not started", "UpdatePackageManifest failed, error: not started" },
        { EOperationStatus.Failed, "UpdatePackageVersion", null, "UpdatePackageVersion failed, error: " },
        { EOperationStatus.Failed, null, null, "" },
    };

    private static void AssertOutcome(Task task, string? expectedMessage)
    {
        if (expectedMessage is null)
        {
            Assert.True(task.IsCompletedSuccessfully);
            return;
        }
        Assert.True(task.IsFaulted);
        var error = Assert.Single(task.Exception!.InnerExceptions);
        // Compares the exact type, since a check for Exception that accepted subclasses would let
        // any error through.
        Assert.Equal(typeof(Exception), error.GetType());
        Assert.Equal(expectedMessage, error.Message);
    }

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void A_finished_operation_ends_the_task_at_once_without_subscribing(EOperationStatus status, string? name, string? error, string? expected)
    {
        var operation = new FakeOperation().Done(status, error);

        var task = operation.ToQelTask(name);

        AssertOutcome(task, expected);
        // Uses the running total, because a handler added and removed again would leave
        // Subscribers at 0.
        Assert.Equal(0, operation.Subscriptions);
    }

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void A_running_operation_ends_the_task_when_its_completion_event_fires(EOperationStatus status, string? name, string? error, string? expected)
    {
        using var engine = new EngineScope();
        var operation = new FakeOperation();

        var task = operation.ToQelTask(name);
        // A frame passes with the operation unfinished, to show that the task waits for the event
        // and does not end by itself.
        engine.Frame();
        Assert.False(task.IsCompleted);
        Assert.Equal(1, operation.Subscribers);
        // No frame follows, so the task has to end within the event call itself.
        operation.Finish(status, error);

        AssertOutcome(task, expected);
        Assert.Equal(0, operation.Subscribers); // the awaiter leaves the event when it fired
    }

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void A_handle_is_judged_by_its_status_once_it_is_done(EOperationStatus status, string? name, string? error, string? expected)
    {
        using var engine = new EngineScope();
        var handle = new FakeHandle();

        var task = handle.ToQelTask(name);
        engine.Frame();
        Assert.False(task.IsCompleted);
        (handle.Status, handle.LastError, handle.IsDone) = (status, error, true);
        // Signalled after the status is in place, because the outcome is read from the handle when
        // its task ends. The frame that follows lets the waiting code resume.
        handle.Completion.SetResult();
        engine.Frame();

        AssertOutcome(task, expected);
        Assert.Equal(0, handle.Releases); // releasing is the caller's business
    }

    [Fact]
    public void A_handle_that_is_done_already_completes_without_awaiting_its_task()
    {
        var handle = new FakeHandle { Status = EOperationStatus.Succeeded, IsDone = true };
        var failed = new FakeHandle { Status = EOperationStatus.Failed, LastError = "missing bundle", IsDone = true };

        // Their completion tasks never finish: only the done flag lets these end.
        AssertOutcome(handle.ToQelTask("LoadAsset"), null);
        // The error text comes from LastError, in the same format as for operations.
        AssertOutcome(failed.ToQelTask("LoadAsset"), "LoadAsset failed, error: missing bundle");
    }

    [Fact]
    public void A_failure_of_the_handle_task_itself_reaches_the_returned_task_unchanged()
    {
        using var engine = new EngineScope();
        var handle = new FakeHandle();
        var failure = new IOException("read error");

        var task = handle.ToQelTask("LoadScene");
        handle.Completion.SetException(failure);
        engine.Frame();

        // The very same exception object is expected, so it is neither wrapped nor given the
        // "LoadScene failed" prefix.
        Assert.Same(failure, task.Exception!.InnerException);
    }

    [Fact]
    public void Missing_operations_are_refused_in_the_call()
    {
        // The exception has to leave the call itself. A task that fails later would go unnoticed
        // by a caller who does not await it.
        Assert.IsType<ArgumentNullException>(SyncThrow.Of(() => ((IAssetOperation)null!).ToQelTask("x")));
        Assert.IsType<ArgumentNullException>(SyncThrow.Of(() => ((IAssetHandle)null!).ToQelTask("x")));
    }
}
