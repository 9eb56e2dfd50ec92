using System.Globalization;
using Vu;
using Vu.Velmora;
using Vu.Velmora.Replay;

// Runs a replay scenario and prints one line per tick ("tick hash", the hash as 16 hex digits), then
// "run <hash> movers <n> contacts <n>". Two runs agree when their outputs are equal (diff them).
//   --scenario S  standard (the bouncing bodies on the dynamic system, the default), swept (the same world
//                 on the swept-box variant) or platforms (the platform room on the kinematic mover)
//   --seed N      the world's seed (default: the scenario's own)
//   --units N     bodies to place
//   --ticks N     ticks to run
//   --final       print only the last line
// VU_PARALLEL_SWEEPS=on (or on:N for N threads, or off) picks how the ticks sweep; the hashes must not change.
const string Usage = "usage: ReplayHash [--scenario standard|swept|platforms] [--seed N] [--units N] [--ticks N] [--final]";

var scenarioName = "standard";
int? seedArg = null, unitsArg = null, ticksArg = null;
int seed = 0, units = 0, ticks = 0;
var finalOnly = false;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--scenario" when i + 1 < args.Length && args[i + 1] is "standard" or "swept" or "platforms":
            scenarioName = args[++i];
            break;
        case "--seed" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out seed):
            seedArg = seed;
            i++;
            break;
        case "--units" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out units):
            unitsArg = units;
            i++;
            break;
        case "--ticks" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out ticks):
            ticksArg = ticks;
            i++;
            break;
        case "--final":
            finalOnly = true;
            break;
        default:
            Console.Error.WriteLine($"unknown or incomplete argument: {args[i]}");
            Console.Error.WriteLine(Usage);
            return 2;
    }
}

// Only warnings and errors of the simulation: the tool's output is the hashes.
LogHelper.LogLevel = LogHelper.ELogLevel.Warning;
var scene = Framework.Start(sceneName: "ReplayHash");
var output = Console.Out;
Action<int, ulong>? onTick = finalOnly ? null : (tick, hash) =>
    output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{tick} {hash:x16}"));
var result = scenarioName == "platforms"
    ? new PlatformScenario(seedArg ?? PlatformScenario.DefaultSeed, unitsArg ?? PlatformScenario.DefaultBoxCount,
        ticksArg ?? PlatformScenario.DefaultTickCount).Run(scene, onTick)
    : new ReplayScenario(seedArg ?? ReplayScenario.DefaultSeed, unitsArg ?? ReplayScenario.DefaultMoverCount,
        ticksArg ?? ReplayScenario.DefaultTickCount, scenarioName == "swept" ? ArenaSystem.SweptBox : ArenaSystem.Dynamic).Run(scene, onTick);
output.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"run {result.RunHash:x16} movers {result.MoverCount} contacts {result.ContactCount}"));
return 0;
