using Engine;

namespace Vu.Velmora;

/// <summary>
/// Runs the arena from the engine's frame loop: whole simulation steps of <see cref="PhysicsSettings.DeltaTime"/>
/// as game time accumulates (a few at most per frame, so a stalled frame does not snowball), and draws it
/// every frame.
/// </summary>
public sealed class ArenaView : Behaviour
{
    private const int MaxTicksPerFrame = 4;
    private static readonly double Step = (double)PhysicsSettings.DeltaTime;
    private double _pending;

    /// <summary>The arena to run.</summary>
    public Arena? Arena { get; set; }

    /// <summary>Ticks and draws.</summary>
    protected override void OnUpdate()
    {
        var arena = Arena;
        if (arena == null) return;
        _pending += EngineHost.Current.DeltaTime;
        var ticks = 0;
        while (_pending >= Step && ticks < MaxTicksPerFrame)
        {
            arena.Tick();
            _pending -= Step;
            ticks++;
        }

        if (ticks == MaxTicksPerFrame) _pending = 0;
        arena.Draw();
    }
}
