using BenchmarkDotNet.Running;

// Run all benchmarks, or pick with --filter. The ranged download needs aria2c on PATH for its baseline.
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
