namespace Vu.Velmora.Replay;

/// <summary>Runs a built arena tick by tick, hashing its state after each tick, and disposes it.</summary>
public static class ReplayRun
{
    /// <summary>
    /// Runs <paramref name="tickCount"/> ticks of <paramref name="arena"/> hashing the state after each one,
    /// disposes the arena and returns the hashes. <paramref name="onTick"/> sees each tick's number (from 1)
    /// and hash.
    /// </summary>
    public static ReplayResult Run(Arena arena, int tickCount, Action<int, ulong>? onTick = null)
    {
        ArgumentNullException.ThrowIfNull(arena);
        try
        {
            var recorder = new StateRecorder(arena);
            var hashes = new ulong[tickCount];
            for (var tick = 1; tick <= tickCount; tick++)
            {
                recorder.BeginTick();
                arena.Tick();
                var hash = recorder.EndTick(tick);
                hashes[tick - 1] = hash;
                onTick?.Invoke(tick, hash);
            }

            return new ReplayResult(recorder.RunHash, hashes, arena.Movers.Count, recorder.ContactCount);
        }
        finally
        {
            arena.Dispose();
        }
    }
}
