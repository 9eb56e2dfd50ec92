namespace Engine.Web;

/// <summary>
/// Where the body of a web request goes: to memory (<see cref="DownloadHandlerBuffer"/>) or to a file
/// (<see cref="DownloadHandlerFile"/>). A handler belongs to one request; disposing the request disposes it.
/// </summary>
/// <remarks>
/// The request calls the handler from its transfer thread, one call at a time; the handler guards its
/// own state so the main thread may read it at any moment.
/// </remarks>
public abstract class DownloadHandler : IDisposable
{
    private protected readonly Lock Gate = new();

    private protected DownloadHandler() { }

    /// <summary>The response headers have arrived; <paramref name="success"/> is false for an error status.</summary>
    internal abstract void Begin(bool success, long? contentLength);

    /// <summary>A piece of the body has arrived.</summary>
    internal abstract void Write(ReadOnlySpan<byte> data);

    /// <summary>The whole body has arrived.</summary>
    internal virtual void Complete() { }

    /// <summary>The request ended without the whole body (failure, time-out, abort).</summary>
    internal virtual void Close() { }

    /// <summary>Releases the body storage; a file being written is closed.</summary>
    public void Dispose()
    {
        Release();
        GC.SuppressFinalize(this);
    }

    /// <summary>Frees what the handler holds; called once per dispose.</summary>
    private protected abstract void Release();
}

/// <summary>The body cannot be taken: ends the request with <see cref="WebRequestResult.DataProcessingError"/>.</summary>
internal sealed class DownloadHandlerException(string message, Exception? inner = null) : Exception(message, inner);
