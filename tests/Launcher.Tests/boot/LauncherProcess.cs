using System.Reflection;
using System.Text.Json;
using Velmora.LocalServers;

namespace Vu.Qel.Main.Tests.Boot;

/// <summary>
/// The desktop program as a process, headless, against local servers this test starts on ports the system
/// picks: launch options of the Local environment name them, and each run has a fresh data folder.
/// </summary>
internal sealed class LauncherProcess : IAsyncDisposable
{
    private static readonly string Configuration =
        typeof(LauncherProcess).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Release";

    /// <summary>The built program's folder (with its built-in packages and server tree).</summary>
    public static string BuiltProgramFolder { get; } = Path.Combine(ProcessRun.RepoRoot, "src", "App", "bin", Configuration, "net10.0");

    private readonly TempFolder folder = new();

    private LauncherProcess(string programFolder, LocalServerSet servers)
    {
        ProgramFolder = programFolder;
        Servers = servers;
        Directory.CreateDirectory(DataFolder);
    }

    public string ProgramFolder { get; }
    public LocalServerSet Servers { get; }
    public string DataFolder => folder["data"];

    /// <summary>The launcher's persistent data folder of the runs (the engine's identifier below the data home).</summary>
    public string PersistentFolder => Path.Combine(DataFolder, "com.vu.velmora");

    public string AnalyticsFile => Path.Combine(PersistentFolder, "analytics-events.jsonl");

    /// <summary>
    /// A copy of the built program whose packages carry the given hot-update assemblies instead of the sample (the
    /// code build pipeline packs them); <paramref name="tree"/> receives the server tree instead of the copy's own.
    /// </summary>
    public static string CopyProgram(string destination, IEnumerable<string> hotFiles, string? tree = null)
    {
        foreach (var file in Directory.EnumerateFiles(BuiltProgramFolder, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(BuiltProgramFolder, file);
            if (relative.StartsWith("ServerTree", StringComparison.Ordinal) || relative.StartsWith("StreamingAssets", StringComparison.Ordinal)) continue;
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(destination, relative))!);
            File.Copy(file, Path.Combine(destination, relative));
        }
        var args = new List<string> { Path.Combine(AppContext.BaseDirectory, "HotUpdateBuilder.dll"), "--program", destination };
        foreach (var hot in hotFiles) args.AddRange(["--hot", hot]);
        if (tree is not null) args.AddRange(["--tree", tree]);
        var built = ProcessRun.Run("dotnet", args);
        Assert.True(built.ExitCode == 0, built.Output);
        return destination;
    }

    /// <summary>Starts the servers over the program's server tree (or <paramref name="tree"/>).</summary>
    public static async Task<LauncherProcess> StartAsync(string? programFolder = null, string? tree = null)
    {
        programFolder ??= BuiltProgramFolder;
        Assert.True(File.Exists(Path.Combine(programFolder, "Velmora.App.dll")), $"the program is built in {programFolder}");
        var servers = await LocalServerSet.StartAsync(new LocalServerOptions
        {
            TreeFolder = tree ?? Path.Combine(programFolder, "ServerTree"),
            EphemeralPorts = true,
            Gateways = [Gateway.Development],
        });
        // A Local run offers the development server list first; without one it goes on with the launch options'
        // addresses (after one error line), which is what these runs want.
        servers.Script.AddFault(new TreeFault(DeploymentTree.ServerListPath) { Status = 404 });
        return new LauncherProcess(programFolder, servers);
    }

    /// <summary>Launch options of the Local environment whose one address set names the servers.</summary>
    public string WriteLaunchOptions(string name = "launch.json", string env = "Local", string variant = "main") =>
        folder.Write(name, LaunchOptionsText(Servers.BaseUrl(Gateway.Development), env, variant));

    /// <summary>Launch options whose one address set names the servers at <paramref name="root"/> ("scheme://host:port").</summary>
    public static string LaunchOptionsText(string root, string env = "Local", string variant = "main")
    {
        var build = root + "/files/deploy/VelmoraClient_CI/{AppVariant}/{Env}/{BranchVariant}/{BuildTargetName}";
        var options = new Dictionary<string, object>
        {
            ["Env"] = env,
            ["AppVersion"] = "0.1",
            ["AppVariant"] = variant,
            ["BranchVariant"] = "default",
            ["BuildTargetName"] = "Desktop",
            ["AppServerAddress"] = new[]
            {
                new Dictionary<string, object>
                {
                    ["Enable"] = true,
                    ["AppServerApiRoot"] = root + "/api/velmora/gateway",
                    ["MasterServerAddress"] = "127.0.0.1:3001",
                    ["VersionInfoUrl"] = build + "/version_config.json",
                    ["ResServerRootUrl"] = build + "/versions/{AppVersion}/res",
                },
            },
        };
        return JsonSerializer.Serialize(options);
    }

    /// <summary>Runs the program to its end (at most <paramref name="frames"/> frames).</summary>
    public ProcessRun.Result Run(IEnumerable<string> extraArgs, int frames = 1200)
    {
        string[] args =
        [
            Path.Combine(ProgramFolder, "Velmora.App.dll"), "--headless", "--servers", "external",
            "--launch-options", WriteLaunchOptions(), "--server-list", Servers.BaseUrl(Gateway.Development) + "/" + DeploymentTree.ServerListPath,
            "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            .. extraArgs,
        ];
        return ProcessRun.Run("dotnet", args, new Dictionary<string, string> { ["XDG_DATA_HOME"] = DataFolder }, workingDirectory: folder.Path);
    }

    /// <summary>The error lines of a run's output other than the missing server list's.</summary>
    public static string[] OtherErrors(string output) =>
        [.. output.Split('\n').Where(l => l.Contains("[error]", StringComparison.Ordinal) && !l.Contains("ServerList request failed", StringComparison.Ordinal))];

    public async ValueTask DisposeAsync()
    {
        await Servers.DisposeAsync();
        folder.Dispose();
    }
}
