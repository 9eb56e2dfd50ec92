using System.Globalization;
using Vu;
using Vu.Velmora.Replay;

// Usage: PhysicsReplay [ticks] [seed]
// Prints "tick hash" per tick (hexadecimal) and, last, "run <hash>": diff the output of two runs or machines.
var ticks = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 2000;
var seed = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 20260501;
if (ticks < 1)
{
    Console.Error.WriteLine("usage: PhysicsReplay [ticks >= 1] [seed]");
    return 2;
}

LogHelper.LogLevel = LogHelper.ELogLevel.Warning;
var scene = Framework.Start();
using var scenario = new ReplayScenario(scene, seed);
var output = Console.Out;
for (var tick = 1; tick <= ticks; tick++)
    output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{tick} {scenario.Tick():x16}"));
output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"run {scenario.RunHash:x16} ({scenario.RunHash})"));
return 0;
