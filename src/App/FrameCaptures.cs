using Engine;

namespace Velmora.App;

/// <summary>
/// Development triggers on log lines: each capture writes the frame in which the first log line holding its text
/// is written, or a number of frames after it, to a PNG file, and says so on the log console; the quit trigger
/// ends the run the same way.
/// </summary>
internal sealed class FrameCaptures : IDisposable
{
    private readonly IReadOnlyList<FrameCapture> wanted;
    private readonly bool[] started;
    private readonly IDisposable? sink;
    private readonly SynchronizationContext? mainThread;
    private readonly int mainThreadId = Environment.CurrentManagedThreadId;

    private readonly (string Text, int FramesAfter)? quitOn;
    private bool quitting;

    private FrameCaptures(IReadOnlyList<FrameCapture> wanted, (string Text, int FramesAfter)? quitOn)
    {
        this.wanted = wanted;
        this.quitOn = quitOn;
        started = new bool[wanted.Count];
        mainThread = SynchronizationContext.Current;
        if (wanted.Count > 0 || quitOn is not null) sink = LogConsole.AddSink(OnLine);
    }

    /// <summary>Starts watching the log console (call on the main thread, after the engine started).</summary>
    public static FrameCaptures Watch(IReadOnlyList<FrameCapture> captures, (string Text, int FramesAfter)? quitOn) => new(captures, quitOn);

    private void OnLine(LogEntry entry)
    {
        if (quitOn is { } quit && entry.Message.Contains(quit.Text, StringComparison.Ordinal))
        {
            lock (started)
            {
                if (!quitting)
                {
                    quitting = true;
                    OnMainThread(() => QuitAsync(quit.FramesAfter).Forget());
                }
            }
        }
        for (var i = 0; i < wanted.Count; i++)
        {
            var capture = wanted[i];
            if (!entry.Message.Contains(capture.Text, StringComparison.Ordinal)) continue;
            lock (started)
            {
                if (started[i]) continue;
                started[i] = true;
            }
            OnMainThread(() => CaptureAsync(capture).Forget());
        }
    }

    // A line written on a worker thread is taken in the main thread's next frame.
    private void OnMainThread(Action action)
    {
        if (Environment.CurrentManagedThreadId == mainThreadId) action();
        else mainThread?.Post(_ => action(), null);
    }

    private static async Task QuitAsync(int framesAfter)
    {
        if (framesAfter > 0) await FrameTask.DelayFrames(framesAfter);
        await FrameTask.EndOfFrame();
        Application.Quit(0);
    }

    private static async Task CaptureAsync(FrameCapture capture)
    {
        if (capture.FramesAfter > 0) await FrameTask.DelayFrames(capture.FramesAfter);
        await FrameTask.EndOfFrame();
        try
        {
            EngineHost.Current.CaptureScreen().SavePng(capture.Path);
            LogConsole.Info($"Capture of frame {Time.FrameCount} written to {capture.Path}");
        }
        catch (IOException e)
        {
            LogConsole.Error($"The capture \"{capture.Path}\" cannot be written: {e.Message}");
        }
    }

    public void Dispose() => sink?.Dispose();
}
