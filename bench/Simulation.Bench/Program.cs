using BenchmarkDotNet.Running;
using Simulation.Bench.Physics;

if (args.Length > 0 && args[0] == TickStats.Switch)
{
    // Before any query runs: the work counters are fixed when first read.
    AppContext.SetSwitch("Vu.Physics.CountQueryWork", true);
    TickStats.Run(args);
    return 0;
}

if (args.Length > 0 && args[0] == TickBytes.Switch) return TickBytes.Run(args);
if (args.Length > 0 && args[0] == TickCheck.Switch) return TickCheck.Run(args);
if (args.Length > 0 && args[0] == RefileStats.Switch) return RefileStats.Run(args);

// Run all benchmarks, or pick with --filter (see README).
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
