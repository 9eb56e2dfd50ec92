using BenchmarkDotNet.Running;

// Run all benchmarks, or pick with --filter (see README).
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
