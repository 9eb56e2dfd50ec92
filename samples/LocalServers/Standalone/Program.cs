/*
 * Runs the local servers from the command line until a signal stops them, or does one of two short
 * jobs, certificate setup or listing presets, and exits. For a server run it reads the options,
 * starts the servers, writes the sample tree, applies the preset and then waits. The exit code is
 * 0 on a normal end and 2 for bad arguments.
 */
using System.Globalization;
using Velmora.LocalServers;

// The local servers on their fixed ports, until Ctrl+C; or "cert-setup" to make the local certificate authority.
const string Usage = """
    usage: Velmora.LocalServers.Standalone [--tree DIR] [--preset NAME] [--rate BYTES_PER_SECOND] [--log FILE] [--control]
           Velmora.LocalServers.Standalone cert-setup [DIR]
           Velmora.LocalServers.Standalone presets
    """;

if (args.Length > 0 && args[0] == "cert-setup")
{
    var folder = args.Length > 1 ? Path.GetFullPath(args[1]) : LocalCertificates.DefaultFolder();
    Console.WriteLine(LocalCertificates.Setup(folder));
    return 0;
}
if (args.Length > 0 && args[0] == "presets")
{
    foreach (var name in Presets.Names) Console.WriteLine($"{name,-22} {Presets.Describe(name)}");
    return 0;
}

// The sample deployment lives beside the certificates, in the repository's untracked artifacts folder.
string tree = Path.Combine(Path.GetDirectoryName(LocalCertificates.DefaultFolder())!, "deploy");
string preset = "normal";
long rate = 0;
string? log = null;
bool control = false;
for (int i = 0; i < args.Length; i++)
{
    // Takes an option's value by moving the loop index on, so "--rate 500" uses up both arguments;
    // returns null when nothing follows.
    string? Next() => i + 1 < args.Length ? args[++i] : null;
    switch (args[i])
    {
        case "--tree": tree = Next() ?? ""; break;
        case "--preset": preset = Next() ?? ""; break;
        case "--rate":
            // NumberStyles.None accepts digits only, so "-5", "1,000" and a missing value all
            // fail, while 0 means no limit.
            if (!long.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out rate)) return Fail("--rate needs a whole number of bytes per second.");
            break;
        case "--log": log = Next(); break;
        case "--control": control = true; break;
        default: return Fail("unknown argument " + args[i]);
    }
}
// Checked before anything starts, and it also catches "--preset" without a value.
if (!Presets.Names.Contains(preset)) return Fail($"no preset \"{preset}\"; see the presets command.");

await using var servers = await LocalServerSet.StartAsync(new LocalServerOptions
{
    TreeFolder = tree, ControlRoute = control, RequestLogFile = log,
});
// Needs the started set, which supplies the tree and the gateway addresses.
SampleDeployment.Write(servers.Tree, servers.GatewayRoot);
Presets.Apply(servers.Script, preset);
// Must follow Apply, whose reset sets the rate to 0. A fault's own rate still wins for the files
// it matches.
servers.Script.BytesPerSecond = rate;
foreach (var gateway in servers.Running) Console.WriteLine($"{gateway,-12} {servers.GatewayRoot(gateway)}");
Console.WriteLine($"tree         {servers.Tree.HttpRoot}/ from {tree}");
Console.WriteLine($"preset       {preset}; Ctrl+C stops");
// Ctrl+C, and a plain kill (SIGTERM), stop the servers cleanly.
var stop = new TaskCompletionSource();
// Cancel suppresses the default termination, so the program reaches its return and the servers are
// disposed; TrySetResult tolerates repeated signals.
using var onInterrupt = System.Runtime.InteropServices.PosixSignalRegistration.Create(
    System.Runtime.InteropServices.PosixSignal.SIGINT, c => { c.Cancel = true; stop.TrySetResult(); });
using var onTerminate = System.Runtime.InteropServices.PosixSignalRegistration.Create(
    System.Runtime.InteropServices.PosixSignal.SIGTERM, c => { c.Cancel = true; stop.TrySetResult(); });
await stop.Task;
return 0;

static int Fail(string message)
{
    Console.Error.WriteLine(message);
    Console.Error.WriteLine(Usage);
    return 2;
}
