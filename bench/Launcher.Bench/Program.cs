using BenchmarkDotNet.Running;
using Launcher.Bench;

// Run every benchmark with --filter '*' (see README), or pick some. The ranged download is measured against
// aria2c on the same server, so aria2c must be on PATH: it is installed here when missing, where possible.
if (!Aria2c.EnsureInstalled()) return 1;
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
