using System.Globalization;
using Vu;
using Vu.Velmora.Replay;

// Runs the replay scenario and prints one line per tick ("tick hash", the hash as 16 hex digits), then
// "run <hash> movers <n> contacts <n>". Two runs agree when their outputs are equal (diff them).
//   --seed N    the world's seed (default: the standard scenario's)
//   --units N   bodies to place
//   --ticks N   ticks to run
//   --final     print only the last line
const string Usage = "usage: ReplayHash [--seed N] [--units N] [--ticks N] [--final]";

int seed = ReplayScenario.DefaultSeed, units = ReplayScenario.DefaultMoverCount, ticks = ReplayScenario.DefaultTickCount;
var finalOnly = false;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--seed" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out seed):
        case "--units" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out units):
        case "--ticks" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out ticks):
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
var result = new ReplayScenario(seed, units, ticks).Run(scene, finalOnly ? null : (tick, hash) =>
    output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{tick} {hash:x16}")));
output.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"run {result.RunHash:x16} movers {result.MoverCount} contacts {result.ContactCount}"));
return 0;
