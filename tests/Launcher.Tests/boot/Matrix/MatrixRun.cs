using System.Diagnostics;
using System.Globalization;
using Velmora.LocalServers;

namespace Vu.Qel.Main.Tests.Boot.Matrix;

/// <summary>How the launcher reaches the servers in a row.</summary>
internal enum Front
{
    /// <summary>Straight to the local servers.</summary>
    Direct,

    /// <summary>Through the bad proxy, over HTTP.</summary>
    Proxy,

    /// <summary>Through the bad proxy, over HTTPS.</summary>
    Tls,
}

/// <summary>The certificate the HTTPS proxy shows.</summary>
internal enum Cert { Good, OtherHost, UnknownAuthority }

/// <summary>What every row shares: the program, the pristine server tree, the certificates, the signed manifests.</summary>
internal sealed class MatrixShared(string program, string pristineTree, MatrixCertificates certificates)
{
    /// <summary>A copy of the program whose built-in code is a stand-in, so every fresh install downloads the sample game's assembly.</summary>
    public string Program { get; } = program;

    public string PristineTree { get; } = pristineTree;
    public MatrixCertificates Certificates { get; } = certificates;

    /// <summary>Every manifest the servers or the program ship, the only ones an active manifest may become.</summary>
    public Dictionary<(string, string), List<byte[]>> Genuine { get; } = InstallCheck.Manifests(
        [pristineTree, Path.Combine(program, "StreamingAssets"), Path.Combine(LauncherProcess.BuiltProgramFolder, "StreamingAssets")]);
}

/// <summary>
/// One row's world: the local servers over a tree (the pristine one, or a copy the row may change), the bad proxy
/// in front when the row asks for it, one data folder for every run of the row, and the program as a process.
/// </summary>
internal sealed class MatrixRun : IAsyncDisposable
{
    public const string GameStarted = "Velmora started: the arena runs";
    public const string DialogShown = "Dialog shown:";

    private readonly MatrixShared shared;
    private readonly TempFolder folder = new();
    private readonly string env;
    private readonly Front front;
    private readonly bool ownTree;
    private readonly bool fixedPorts;
    private Cert cert;
    private int runs;

    private MatrixRun(MatrixShared shared, string env, Front front, Cert cert, bool ownTree, bool fixedPorts)
    {
        this.fixedPorts = fixedPorts;
        this.shared = shared;
        this.env = env;
        this.front = front;
        this.cert = cert;
        this.ownTree = ownTree;
        Tree = ownTree ? CopyTree(shared.PristineTree, folder["tree"]) : shared.PristineTree;
        Directory.CreateDirectory(DataHome);
    }

    public LocalServerSet? Servers { get; private set; }
    public FaultProxy? Proxy { get; private set; }
    public string Tree { get; private set; }
    public string DataHome => folder["data"];
    public string Persistent => Path.Combine(DataHome, "com.vu.velmora");
    public string CodeCache => Path.Combine(Persistent, "Sandbox", "CacheFiles", ResourceTools.CodePackageName);
    public MatrixShared Shared => shared;

    /// <summary>A small disk the row mounted as the data folder; unmounted with the row.</summary>
    public Tmpfs? Disk { get; set; }

    /// <summary>The folder of a package's files on the server for the row's environment.</summary>
    public string ResFolder(string package) => Path.Combine(Tree, "files", "deploy", "VelmoraClient_CI", "main", env, "default", "Desktop", "versions", "0.1", "res", package);

    /// <summary>
    /// A row's world. With <paramref name="fixedPorts"/> (the caller holds their lock) the servers answer at the
    /// built-in addresses, which the Staging and Production environments use whatever the launch options say:
    /// the Development server on its port and the HTTPS proxy on the Staging gateway's.
    /// </summary>
    public static async Task<MatrixRun> StartAsync(MatrixShared shared, string env, Front front, Cert cert, bool ownTree, bool fixedPorts)
    {
        var run = new MatrixRun(shared, env, front, cert, ownTree, fixedPorts);
        await run.StartServersAsync();
        return run;
    }

    public async Task StartServersAsync()
    {
        Servers = await LocalServerSet.StartAsync(new LocalServerOptions { TreeFolder = Tree, EphemeralPorts = !fixedPorts, Gateways = [Gateway.Development] });
        ClearFaults();
        if (front != Front.Direct)
        {
            var certificate = front != Front.Tls ? null : cert switch
            {
                Cert.OtherHost => shared.Certificates.OtherHost,
                Cert.UnknownAuthority => shared.Certificates.UnknownAuthority,
                _ => shared.Certificates.Good,
            };
            Proxy = FaultProxy.Start(Servers.BaseUrl(Gateway.Development), certificate,
                fixedPorts && front == Front.Tls ? new Uri(LauncherBuildSettings.StagingGatewayRoot).Port : 0);
        }
    }

    /// <summary>
    /// Removes the scripted faults of the tree but one: as in the launcher process tests, no development server list
    /// is served, so the update screen goes on by itself instead of waiting for a pick.
    /// </summary>
    public void ClearFaults()
    {
        Servers!.Script.ClearFaults();
        Servers.Script.AddFault(new TreeFault(DeploymentTree.ServerListPath) { Status = 404 });
    }

    /// <summary>The servers (and proxy) go away at once; connections in flight are cut.</summary>
    public async Task StopServersAsync()
    {
        if (Proxy is not null) await Proxy.DisposeAsync();
        if (Servers is not null) await Servers.DisposeAsync();
        Proxy = null;
        Servers = null;
    }

    /// <summary>A healthy server: no scripted faults, the good certificate, the pristine tree.</summary>
    public async Task HealAsync()
    {
        await StopServersAsync();
        cert = Cert.Good;
        if (ownTree) Tree = CopyTree(shared.PristineTree, folder["tree-" + Guid.NewGuid().ToString("N")[..8]]);
        await StartServersAsync();
    }

    /// <summary>Starts the program; it quits a few frames after a log line holding <paramref name="quitOn"/>, or after <paramref name="frames"/>.</summary>
    public RunningProgram Start(string quitOn, int frames)
    {
        var options = folder.Write($"launch-{++runs}.json", LaunchOptions());
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = folder.Path,
        };
        foreach (var a in new[]
        {
            Path.Combine(shared.Program, "Velmora.App.dll"), "--headless", "--servers", "external", "--launch-options", options,
            "--frames", frames.ToString(CultureInfo.InvariantCulture), "--quit-on", quitOn, "3",
            "--server-list", (Proxy?.BaseUrl ?? Servers!.BaseUrl(Gateway.Development)) + "/" + DeploymentTree.ServerListPath,
        })
            start.ArgumentList.Add(a);
        start.Environment["XDG_DATA_HOME"] = DataHome;
        start.Environment["SSL_CERT_FILE"] = shared.Certificates.TrustFile;
        return new RunningProgram(Process.Start(start)!);
    }

    public ProcessRun.Result Run(string quitOn, int frames) => Start(quitOn, frames).Wait(TimeSpan.FromSeconds(frames / 60.0 + 60));

    /// <summary>Waits until <paramref name="done"/> holds (polled), failing after <paramref name="seconds"/>.</summary>
    public static async Task WaitFor(Func<bool> done, double seconds, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > seconds) throw new TimeoutException("waited in vain for " + what);
            await Task.Delay(50);
        }
    }

    /// <summary>True once a download of the code package has its temporary file in the cache.</summary>
    public bool CodeDownloadRuns() => Directory.Exists(CodeCache) && Directory.EnumerateFiles(CodeCache, "*.tmp").Any();

    private string LaunchOptions() => LauncherProcess.LaunchOptionsText(Proxy?.BaseUrl ?? Servers!.BaseUrl(Gateway.Development), env);

    private static string CopyTree(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return to;
    }

    public async ValueTask DisposeAsync()
    {
        await StopServersAsync();
        Disk?.Dispose();
        folder.Dispose();
    }
}

/// <summary>The program as a running process: waited for, or killed with SIGKILL.</summary>
internal sealed class RunningProgram(Process process)
{
    private readonly Task<string> stdout = process.StandardOutput.ReadToEndAsync();
    private readonly Task<string> stderr = process.StandardError.ReadToEndAsync();

    public ProcessRun.Result Wait(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout)) Kill();
        process.WaitForExit();
        return new ProcessRun.Result(process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>SIGKILL: the process gets no chance to close a file or finish a write.</summary>
    public void Kill()
    {
        try { process.Kill(entireProcessTree: true); }
        catch (InvalidOperationException) { } // it has ended already
    }
}
