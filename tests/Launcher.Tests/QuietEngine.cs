using Engine;

namespace Vu.Qel.Main.Tests;

/// <summary>
/// The log console quieted and captured, then an engine started on the given options; disposing stops the
/// engine, ends the capture and lets the console speak again.
/// </summary>
internal sealed class QuietEngine : IDisposable
{
    public QuietEngine(EngineOptions options)
    {
        LogConsole.Quiet = true;
        Log = LogConsole.Capture();
        Host = EngineHost.Start(options);
    }

    public EngineHost Host { get; }
    public LogCapture Log { get; }

    public void Dispose()
    {
        Host.Dispose();
        Log.Dispose();
        LogConsole.Quiet = false;
    }
}
