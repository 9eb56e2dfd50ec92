using Vu.Tests.Physics;
using Vu.Velmora;
using Vu.Velmora.Replay;

namespace Vu.Tests.Sample;

/// <summary>
/// The sample game's worlds seen from inside the simulation: over many ticks of bouncing bodies the index
/// keeps its invariants and nothing is logged as an error. (What the game sees, bodies never ending
/// inside walls, is checked in the game's own tests.)
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class VelmoraSampleTests : IDisposable
{
    private readonly PhysicsScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Theory]
    [InlineData("sample", 900)]
    [InlineData("replay", 600)]
    [InlineData("platforms", 600)]
    public void The_index_stays_valid_and_no_error_is_logged_while_the_game_runs(string world, int ticks)
    {
        using var arena = world switch
        {
            "sample" => SampleArena.Build(_scope.Scene),
            "platforms" => new PlatformScenario().Build(_scope.Scene),
            _ => new ReplayScenario().Build(_scope.Scene),
        };
        for (var tick = 1; tick <= ticks; tick++)
        {
            arena.Tick();
            if (tick % 100 == 0) QuadTree.Validate(arena.World.PhysicsWorld);
        }

        Assert.Contains(arena.Movers, m => m.UserPoint<UnitMarks>()!.Touches > 0);
        Assert.Contains(arena.Triggers, t => t.UserPoint<UnitMarks>()!.Intersects > 0);
        Assert.Empty(_scope.Errors);
    }
}
