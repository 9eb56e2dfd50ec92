using Vu.Velmora.Replay;

namespace Vu.Tests.Physics.Replay;

/// <summary>
/// The determinism replay. The golden value guards against any change of the tick's results; it is not
/// proof of correctness (the Parts' cases are). To regenerate it after an intended change, run
/// <c>dotnet run --project tools/PhysicsReplay -c Release -- 2000</c> and take the last line's run hash.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class ReplayTests : IDisposable
{
    private const int Ticks = 2000;
    private const ulong GoldenRunHash = 0x84f52c5135b71b74UL;
    private readonly PhysicsScope _scope = new();

    public void Dispose() => _scope.Dispose();

    private ulong[] Run(out ulong runHash)
    {
        var hashes = new ulong[Ticks];
        using var scenario = new ReplayScenario(_scope.Scene);
        for (var tick = 0; tick < Ticks; tick++) hashes[tick] = scenario.Tick();
        runHash = scenario.RunHash;
        return hashes;
    }

    [Fact]
    public void The_scenario_replays_to_its_golden_hash_and_again_with_warm_pools()
    {
        var first = Run(out var firstHash);
        var second = Run(out var secondHash);
        Assert.Equal(first, second);
        Assert.Equal(firstHash, secondHash);
        Assert.Equal(GoldenRunHash, firstHash);
    }
}
