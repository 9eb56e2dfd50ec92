using System.Diagnostics;

namespace Engine;

public sealed partial class EngineHost
{
    /// <summary>Runs one frame: update (pump, waits, routines, begin and update hooks), render, end of frame.</summary>
    /// <exception cref="InvalidOperationException">Called from inside a frame, or after the host was disposed.</exception>
    public void RunFrame()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (InFrame) throw new InvalidOperationException("A frame is already running.");
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Context);
        Context.MainThreadId = Environment.CurrentManagedThreadId;
        InFrame = true;
        try
        {
            AdvanceClocks();
            Pointer.BeginFrame();
            Lines.SetTime(gameTime);
            Context.Pump();
            Waits.FireUpdate(FrameCount, gameTime, RealTimeSinceStartup);
            Routines.StepUpdate(this);
            Scene.RunBegins();
            Scene.RunUpdates();
            Tweens.Step(gameTime);
            Render();
            Routines.StepEndOfFrame(this);
            Waits.FireEndOfFrame();
            Lines.EndFrame(gameTime);
            Scene.Compact();
        }
        finally
        {
            InFrame = false;
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>Runs <paramref name="count"/> frames, moving a <see cref="ManualClock"/> by <paramref name="secondsPerFrame"/> before each one.</summary>
    public void RunFrames(int count, double secondsPerFrame = 1.0 / 60)
    {
        for (var i = 0; i < count; i++)
        {
            (clock as ManualClock)?.Advance(secondsPerFrame);
            RunFrame();
        }
    }

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds (checked before each frame), moving a
    /// <see cref="ManualClock"/> by <paramref name="secondsPerFrame"/> per frame; false when it still fails after <paramref name="maxFrames"/>.
    /// </summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000, double secondsPerFrame = 1.0 / 60)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            RunFrames(1, secondsPerFrame);
        }
        return condition();
    }

    /// <summary>
    /// Runs frames until <paramref name="task"/> has finished and returns it (await it, or read its result);
    /// with a <see cref="ManualClock"/> each frame moves it by <paramref name="secondsPerFrame"/>.
    /// </summary>
    /// <exception cref="TimeoutException">The task is still running after <paramref name="maxFrames"/> frames.</exception>
    public T RunUntilDone<T>(T task, int maxFrames = 10_000, double secondsPerFrame = 1.0 / 60) where T : Task
    {
        ArgumentNullException.ThrowIfNull(task);
        if (!RunUntil(() => task.IsCompleted, maxFrames, secondsPerFrame))
            throw new TimeoutException($"The task did not finish within {maxFrames} frames.");
        return task;
    }

    /// <summary>
    /// Runs frames at the target frame rate until <see cref="Quit"/> is called or the backend asks to close;
    /// returns the exit code. Frames are paced by the backend when it does so, otherwise by sleeping.
    /// </summary>
    public int Run()
    {
        var frameLength = Options.TargetFrameRate > 0 ? 1.0 / Options.TargetFrameRate : 0;
        var next = clock.Now;
        while (!IsQuitRequested && !Backend.CloseRequested)
        {
            RunFrame();
            if (Backend.PacesFrames || frameLength == 0 || clock is ManualClock) continue;
            next += frameLength;
            var wait = next - clock.Now;
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
            else if (wait < -0.25) next = clock.Now; // fell far behind: don't rush to catch up
        }
        return ExitCode;
    }

    private void AdvanceClocks()
    {
        var now = clock.Now;
        var real = FrameCount == 0 ? 0 : Math.Max(0, now - lastFrameTime);
        lastFrameTime = now;
        unscaledDeltaTime = real;
        deltaTime = Math.Min(real, Options.MaximumDeltaTime) * timeScale;
        gameTime += deltaTime;
        FrameCount++;
    }

    private void Render()
    {
        try { Backend.Render(this); }
        catch (Exception e) when (!Debugger.IsAttached) { LogConsole.Exception(e); }
    }
}
