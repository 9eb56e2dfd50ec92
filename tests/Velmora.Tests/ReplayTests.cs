using Vu.Velmora.Replay;

namespace Vu.Velmora.Tests;

[Collection(StaticStateCollection.Name)]
public sealed class ReplayTests
{
    // The run hash of the standard scenario (seed 13, 300 bodies, 3000 ticks). It guards against any change
    // of a tick's outcome; correctness comes from the physics tests. When a change of the physics is
    // intended, regenerate it with
    //   dotnet run -c Release --project tools/ReplayHash -- --final
    // and paste the hash of the "run" line here (the per-tick lines without --final show where two runs part).
    private const ulong GoldenRunHash = 0x5b5fbcaa53bc4d1d;

    private static Scene Scene => Framework.Scene ?? Framework.Start(sceneName: "Velmora.Tests");

    [Fact]
    public void The_standard_scenario_hashes_to_its_golden_value_and_again_to_the_same_hashes_in_the_same_process()
    {
        var scenario = new ReplayScenario();
        var first = scenario.Run(Scene);
        // The second run starts with the pools, the id generator and the layer table already used.
        var second = scenario.Run(Scene);

        Assert.Equal(ReplayScenario.DefaultMoverCount, first.MoverCount);
        Assert.True(first.ContactCount > 100_000, $"the bodies meet each other, walls and triggers ({first.ContactCount} contacts)");
        Assert.Equal(GoldenRunHash.ToString("x16"), first.RunHash.ToString("x16"));
        Assert.Equal(first.TickHashes, second.TickHashes);
        Assert.Equal(first.RunHash, second.RunHash);
        Assert.Equal(ReplayScenario.DefaultTickCount, first.TickHashes.Count);
    }

    [Fact]
    public void Another_seed_gives_another_world()
    {
        var a = new ReplayScenario(seed: 1, moverCount: 50, tickCount: 20).Run(Scene);
        var b = new ReplayScenario(seed: 2, moverCount: 50, tickCount: 20).Run(Scene);
        Assert.NotEqual(a.RunHash, b.RunHash);
        Assert.NotEqual(a.TickHashes[0], b.TickHashes[0]);
    }

    [Fact]
    public void In_the_standard_scenario_no_body_ever_ends_inside_a_wall_or_a_solid_body()
    {
        var arena = new ReplayScenario().Build(Scene);
        try
        {
            var problems = new List<string>();
            for (var tick = 1; tick <= ReplayScenario.DefaultTickCount; tick++)
            {
                arena.Tick();
                if (tick % 10 != 0) continue;
                problems.AddRange(Overlaps.MoversInWalls(arena));
                problems.AddRange(Overlaps.SolidMoversInEachOther(arena));
            }

            Assert.Empty(problems);
        }
        finally
        {
            arena.Dispose();
        }
    }
}
