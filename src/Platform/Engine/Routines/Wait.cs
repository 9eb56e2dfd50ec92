using System.Collections;

namespace Engine;

/// <summary>
/// What a routine (an <see cref="IEnumerator"/> started with <see cref="Behaviour.StartRoutine"/>) can yield:
/// null waits for the next frame; the instructions below wait for game time, real time, a number of frames, the
/// end of the frame or a condition; a nested <see cref="IEnumerator"/> runs to its end first (its first step at
/// once); a <see cref="Routine"/> or a <see cref="Task"/> waits until it has finished.
/// </summary>
public abstract class WaitInstruction
{
    private protected WaitInstruction() { }
}

/// <summary>Creates the wait instructions of routines.</summary>
public static class Wait
{
    /// <summary>Resumes at the end of the current frame, after it was drawn.</summary>
    public static WaitInstruction EndOfFrame { get; } = new EndOfFrameWait();

    /// <summary>Resumes at the first update step at which game time has advanced by <paramref name="seconds"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="seconds"/> is not a number.</exception>
    public static WaitInstruction Seconds(float seconds) => new GameSecondsWait((float)FrameTask.CheckSeconds(seconds));

    /// <summary>Resumes at the first update step at which <paramref name="seconds"/> of real time have passed.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="seconds"/> is not a number.</exception>
    public static WaitInstruction RealSeconds(float seconds) => new RealSecondsWait((float)FrameTask.CheckSeconds(seconds));

    /// <summary>Resumes <paramref name="count"/> frames later (the next frame for 1 or less).</summary>
    public static WaitInstruction Frames(int count) => new FramesWait(count);

    /// <summary>Resumes at the first update step at which <paramref name="condition"/> holds, from the next frame on.</summary>
    public static WaitInstruction Until(Func<bool> condition) => new UntilWait(condition ?? throw new ArgumentNullException(nameof(condition)));
}

internal sealed class EndOfFrameWait : WaitInstruction;

internal sealed class GameSecondsWait(float seconds) : WaitInstruction
{
    public float Seconds { get; } = seconds;
}

internal sealed class RealSecondsWait(float seconds) : WaitInstruction
{
    public float Seconds { get; } = seconds;
}

internal sealed class FramesWait(int count) : WaitInstruction
{
    public int Count { get; } = count;
}

internal sealed class UntilWait(Func<bool> condition) : WaitInstruction
{
    public Func<bool> Condition { get; } = condition;
}
