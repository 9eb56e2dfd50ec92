using Vu.Velmora.Replay;

namespace Vu.Velmora.Tests;

[Collection(StaticStateCollection.Name)]
public sealed class ReplayTests
{
    // The run hashes of the replay scenarios: the standard one (seed 13, 300 bodies, 3000 ticks) on the
    // dynamic system and on the swept-box variant, and the standard platform room (seed 30, 60 boxes, 2000
    // ticks) on the kinematic mover. They guard against any change of a tick's outcome; correctness comes
    // from the physics tests. When a change of the physics is intended, regenerate them with
    //   dotnet run -c Release --project tools/ReplayHash -- --scenario standard|swept|platforms --final
    // and paste the hash of the "run" line here (the per-tick lines without --final show where two runs part).
    private const ulong GoldenRunHash = 0x5b5fbcaa53bc4d1d;
    private const ulong GoldenSweptRunHash = 0xdf3c3b212d999394;
    private const ulong GoldenPlatformsRunHash = 0xc1f393c62a8378e9;

    private static Scene Scene => Framework.Scene ?? Framework.Start(sceneName: "Velmora.Tests");

    public static TheoryData<string, ulong> Scenarios => new()
    {
        { "standard", GoldenRunHash },
        { "swept", GoldenSweptRunHash },
        { "platforms", GoldenPlatformsRunHash },
    };

    private static ReplayResult Run(string scenario) => scenario switch
    {
        "standard" => new ReplayScenario().Run(Scene),
        "swept" => new ReplayScenario(system: ArenaSystem.SweptBox).Run(Scene),
        _ => new PlatformScenario().Run(Scene),
    };

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void Each_scenario_hashes_to_its_golden_value_and_again_to_the_same_hashes_in_the_same_process(string scenario, ulong golden)
    {
        // The serial tick (from a few hundred bodies the tick would otherwise sweep in parallel).
        ParallelSweeps.Mode = ParallelSweepMode.Off;
        ReplayResult first, second;
        try
        {
            first = Run(scenario);
            // The second run starts with the pools, the id generator and the layer table already used.
            second = Run(scenario);
        }
        finally
        {
            ParallelSweeps.Reset();
        }

        var platforms = scenario == "platforms";
        Assert.Equal(platforms ? PlatformScenario.DefaultBoxCount : ReplayScenario.DefaultMoverCount, first.MoverCount);
        Assert.True(first.ContactCount > 100_000, $"the bodies meet each other, walls and triggers ({first.ContactCount} contacts)");
        Assert.Equal(golden.ToString("x16"), first.RunHash.ToString("x16"));
        Assert.Equal(first.TickHashes, second.TickHashes);
        Assert.Equal(first.RunHash, second.RunHash);
        Assert.Equal(platforms ? PlatformScenario.DefaultTickCount : ReplayScenario.DefaultTickCount, first.TickHashes.Count);
    }

    // The same hashes with every tick's sweeps computed on several threads and committed in order: the
    // parallel tick must give the serial tick's outcome bit for bit.
    [Theory]
    [InlineData("standard", 8)]
    [InlineData("standard", 3)]
    [InlineData("swept", 6)]
    public void Each_scenario_hashes_to_its_golden_value_with_the_sweeps_in_parallel(string scenario, int workers)
    {
        ParallelSweeps.Mode = ParallelSweepMode.On;
        ParallelSweeps.Workers = workers;
        try
        {
            var golden = scenario == "standard" ? GoldenRunHash : GoldenSweptRunHash;
            Assert.Equal(golden.ToString("x16"), Run(scenario).RunHash.ToString("x16"));
        }
        finally
        {
            ParallelSweeps.Reset();
        }
    }

    [Fact]
    public void Another_seed_gives_another_world()
    {
        var a = new ReplayScenario(seed: 1, moverCount: 50, tickCount: 20).Run(Scene);
        var b = new ReplayScenario(seed: 2, moverCount: 50, tickCount: 20).Run(Scene);
        Assert.NotEqual(a.RunHash, b.RunHash);
        Assert.NotEqual(a.TickHashes[0], b.TickHashes[0]);
    }

    [Theory]
    [InlineData(ArenaSystem.Dynamic)]
    [InlineData(ArenaSystem.SweptBox)]
    public void In_the_standard_scenario_no_body_ever_ends_inside_a_wall_or_a_solid_body(ArenaSystem system)
    {
        var arena = new ReplayScenario(system: system).Build(Scene);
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
