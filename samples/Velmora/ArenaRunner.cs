using Engine;

namespace Vu.Velmora;

/// <summary>
/// The engine side of the sample: on every frame it runs as many fixed simulation steps
/// (<see cref="PhysicsSettings.DeltaTime"/>) as the frame's game time covers, each one a tick of the arena
/// and of the platform room, then draws them. Removing the behaviour (or destroying its object) disposes
/// both worlds.
/// </summary>
public sealed class ArenaRunner : Behaviour
{
    /// <summary>The most ticks one frame runs; time beyond that is dropped, so a stall does not snowball.</summary>
    public const int MaxTicksPerFrame = 8;

    private double _pending;

    /// <summary>The arena ticked and drawn (none: the behaviour idles).</summary>
    public Arena? Arena { get; set; }

    /// <summary>Whether the launcher's entry object is removed once the first frame is drawn.</summary>
    public bool ReleasesLauncher { get; set; }

    /// <summary>The platform room ticked and drawn with the arena (none: only the arena).</summary>
    public Arena? PlatformRoom { get; set; }

    /// <summary>Whether the arena is drawn each frame.</summary>
    public bool Draws { get; set; } = true;

    /// <summary>The length of one simulation step in seconds.</summary>
    public static double StepSeconds => PhysicsSettings.DeltaTime.AsDouble();

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        if (Arena is not { } arena) return;
        _pending += EngineHost.Current.DeltaTime;
        var step = StepSeconds;
        var ticks = 0;
        while (_pending >= step && ticks < MaxTicksPerFrame)
        {
            arena.Tick();
            PlatformRoom?.Tick();
            _pending -= step;
            ticks++;
        }

        if (ticks == MaxTicksPerFrame && _pending >= step) _pending = 0;
        if (Draws)
        {
            ArenaPainter.Draw(arena);
            if (PlatformRoom != null) ArenaPainter.Draw(PlatformRoom);
        }
        if (ReleasesLauncher)
        {
            ReleasesLauncher = false;
            ReleaseLauncherAtEndOfFrame().Forget();
        }
    }

    // The launcher's screenshot stays up until the game has drawn its own first frame under it.
    private static async Task ReleaseLauncherAtEndOfFrame()
    {
        await FrameTask.EndOfFrame();
        Vu.Qel.Main.MainInit.DestroyInstance();
    }

    /// <inheritdoc/>
    protected override void OnRemove()
    {
        Arena?.Dispose();
        Arena = null;
        PlatformRoom?.Dispose();
        PlatformRoom = null;
    }
}
