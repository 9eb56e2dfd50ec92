using System.Security.Cryptography;
using System.Text;
using Velmora.LocalServers;
using Vu.Tools.PackageBuilder;
using Xunit.Abstractions;
using static Velmora.TestSupport.TestAssemblyEmitter;

namespace Vu.Qel.Main.Tests.Boot.Matrix;

/// <summary>
/// One row of the fault matrix: one fault at one stage of the update, the component it drives, and how the row
/// must end: with the sample game started from verified files, or with a clear error (a dialog and the log line
/// <see cref="Log"/>, one of several texts separated by "|").
/// </summary>
internal sealed record FaultRow(string Stage, string Component, string Fault, bool EndsInGame, string? Log = null)
{
    public string Env { get; init; } = "Local";
    public Front Front { get; init; }
    public Cert Cert { get; init; }

    /// <summary>The row needs the built-in addresses (the Staging environment's status check).</summary>
    public bool FixedPorts { get; init; }

    /// <summary>The row changes the files of its server tree (a private copy).</summary>
    public bool OwnTree { get; init; }

    /// <summary>A healthy run installs the update before the fault.</summary>
    public bool Installed { get; init; }

    /// <summary>A fault of the bad proxy's (the row then runs through it); the row checks that it was met.</summary>
    public WireFault? Wire { get; init; }

    /// <summary>A scripted fault of the server tree.</summary>
    public TreeFault? Tree { get; init; }

    /// <summary>Puts any other fault in place before the faulty run.</summary>
    public Action<MatrixRun>? Arrange { get; init; }

    /// <summary>The cause the output must name (one of several texts separated by "|").</summary>
    public string? Cause { get; init; }

    /// <summary>How the launcher reaches the servers.</summary>
    public Front Reach => Wire is not null && Front == Front.Direct ? Front.Proxy : Front;

    /// <summary>A faulty run of its own (the default: one run to its dialog or its game).</summary>
    public Func<MatrixRun, Task<ProcessRun.Result>>? Faulty { get; init; }

    /// <summary>Why the row cannot run here, or null.</summary>
    public Func<string?>? SkipReason { get; init; }

    public int Frames { get; init; } = 3000;

    /// <summary>A check of its own on the faulty run (null when it holds).</summary>
    public Func<MatrixRun, string?>? Check { get; init; }

    public override string ToString() => $"{Stage} ({Component}): {Fault}";
}

/// <summary>
/// The fault matrix: the real program as a process, headless, against the local servers in scripted states (and
/// a bad proxy in front where a fault lives below what a server script can say). Every row ends either with the
/// sample game started from verified files or with a clear error, keeps nothing unverified and changes the active
/// manifest only to a signed one; after each faulty row a run against a healthy server completes the update.
/// </summary>
public class FaultMatrixTests(ITestOutputHelper output)
{
    private const string TextRequests = "launcher text requests";
    private const string Downloads = "package manager downloads";
    private const string HandOver = "package manager downloads, at the hand-over's load";
    private const string VersionFile = "*/" + DeploymentTree.VersionFileName;
    private const string StatusRoute = "*/support/status";
    private const string CodeFile = "*/CodePackage/*.bytes";
    private const string VersionFailed = "VersionInfo request failed";
    private const string StatusFailed = "Request server status failed";
    private const string CatalogFailed = "catalog request failed: ";
    private const string DownloadFailed = "download failed: ";
    private const int SlowBytesPerSecond = 2048;

    private static IEnumerable<FaultRow> Rows() =>
    [
        // Version information: the launcher's text request of the version file (its log line names the URL only).
        new("version information", TextRequests, "a short body", false, VersionFailed) { Tree = new(VersionFile) { TruncateAt = 0.5 } },
        new("version information", TextRequests, "a long body (17 MiB)", false, VersionFailed)
        {
            Arrange = r => r.Servers!.Script.VersionFile = new VersionFileState
            {
                Mode = VersionFileMode.Replaced, Body = "{\"Version\": \"0.1\"," + new string(' ', 17 << 20) + "\"ResVersion\": \"0.1.1\"}",
            },
        },
        new("version information", TextRequests, "a body that never ends", false, VersionFailed) { Wire = new(VersionFile, WireFaultKind.EndlessBody) },
        new("version information", TextRequests, "a wrong Content-Length (half the body)", false, "JsonException") { Wire = new(VersionFile, WireFaultKind.WrongLength) },
        new("version information", TextRequests, "a negative Content-Length", false, VersionFailed) { Wire = new(VersionFile, WireFaultKind.NegativeLength) },
        new("version information", TextRequests, "an https request redirected to http", false, VersionFailed)
        {
            Front = Front.Tls, Wire = new(VersionFile, WireFaultKind.RedirectToHttp),
            Check = r => r.Servers!.Requests.Entries.Any(e => e.Path.EndsWith(DeploymentTree.VersionFileName, StringComparison.Ordinal)) ? "the redirect to http was followed" : null,
        },
        new("version information", TextRequests, "a certificate for another host", false, VersionFailed) { Front = Front.Tls, Cert = Cert.OtherHost, Check = NothingPassedTls },
        new("version information", TextRequests, "a certificate from an unknown authority", false, VersionFailed)
            { Front = Front.Tls, Cert = Cert.UnknownAuthority, Check = NothingPassedTls },

        // Server status: the launcher's text request of the gateway's status, at the Staging gateway's address.
        new("status", TextRequests, "a body that never ends", false, StatusFailed)
            { Env = "Staging", Front = Front.Tls, FixedPorts = true, Wire = new(StatusRoute, WireFaultKind.EndlessBody), Cause = "is longer than the 16777216 bytes" },
        new("status", TextRequests, "a redirect loop", false, StatusFailed)
            { Env = "Staging", Front = Front.Tls, FixedPorts = true, Wire = new(StatusRoute, WireFaultKind.RedirectLoop), Cause = "302 Found" },

        // Server list: the development server list of the update screen (Local environment). A list that cannot be
        // read is closed and the update goes on with the launch options' server.
        new("server list", TextRequests, "a short body", true) { Arrange = ServerList(new TreeFault(DeploymentTree.ServerListPath) { TruncateAt = 0.5 }), Cause = ListFailed },
        new("server list", TextRequests, "a body that never ends", true)
            { Arrange = ServerList(null), Wire = new(DeploymentTree.ServerListPath, WireFaultKind.EndlessBody), Cause = ListFailed },
        new("server list", TextRequests, "a negative Content-Length", true)
            { Arrange = ServerList(null), Wire = new(DeploymentTree.ServerListPath, WireFaultKind.NegativeLength), Cause = ListFailed },

        // Manifests: the package manager's manifest downloads.
        new("manifest", Downloads, "a short body", false, CatalogFailed) { Tree = new(Presets.ManifestPattern) { TruncateAt = 0.5 }, Cause = CutShort },
        new("manifest", Downloads, "a redirect loop", false, CatalogFailed) { Wire = new("*/res/*Package/*.manifest", WireFaultKind.RedirectLoop), Cause = "302 Found" },
        new("manifest", Downloads, "a manifest with one byte changed", false, CatalogFailed)
            { OwnTree = true, Arrange = ChangeOneManifestByte, Cause = "the manifest signature does not match this build's key" },
        new("manifest", Downloads, "a manifest signed by another key", false, CatalogFailed)
            { OwnTree = true, Arrange = SignWithAnotherKey, Cause = "the manifest signature does not match this build's key" },
        new("manifest", Downloads, "a rolled-back manifest (the signed older one under the new version)", false, CatalogFailed)
            { OwnTree = true, Arrange = RollBackCodeManifest, Cause = "the manifest is of version \"0.1\", not \"0.1.1\"" },

        // Package files: the package manager's downloads of content files (the update's text and the game's assembly).
        new("package files", Downloads, "a short body", false, DownloadFailed) { Tree = new(Presets.BundlePattern) { TruncateAt = 0.5 }, Cause = CutShort },
        new("package files", Downloads, "a long body", false, DownloadFailed) { Wire = new(Presets.BundlePattern, WireFaultKind.LongBody), Cause = "the server sends" },
        new("package files", Downloads, "a body that never ends", false, DownloadFailed)
            { Wire = new(Presets.BundlePattern, WireFaultKind.EndlessBody), Cause = "the body is longer than the" },
        new("package files", Downloads, "a body that drips one byte per second (the try is given up after 60 s, the next one succeeds)", true)
        {
            Frames = 9000, Wire = new(CodeFile, WireFaultKind.Drip) { Times = 1 },
            // At one byte a second, the bytes sent tell how long the try was kept: about the 60 s of the rule.
            Check = r => r.Proxy!.Hits is [{ BodyBytesSent: >= 50 }] ? null : "the drip was not kept for its 60 s: " + string.Join(", ", r.Proxy.Hits),
        },
        new("package files", Downloads, "a wrong Content-Length (half the body)", false, DownloadFailed)
            { Wire = new(Presets.BundlePattern, WireFaultKind.WrongLength), Cause = "the body has" },
        new("package files", Downloads, "a negative Content-Length", false, DownloadFailed)
            { Wire = new(Presets.BundlePattern, WireFaultKind.NegativeLength), Cause = "Content-Length \"-1\" is not a length" },
        new("package files", Downloads, "a file changed on the server between two runs (same size)", false, DownloadFailed)
            { Faulty = ChangedBetweenRuns, Cause = "the SHA-256 of the body is" },
        new("package files", Downloads, "the server gone mid-download", false, DownloadFailed) { Faulty = ServerGoneMidDownload, Cause = "Connection refused" },
        new("package files", Downloads, "the launcher killed with SIGKILL between two writes, then started again", true)
            { Faulty = KilledMidDownload },
        new("package files", Downloads, "a full disk (a small tmpfs as the data folder)", false, DownloadFailed)
            { Faulty = FullDisk, SkipReason = TmpfsUnavailable, Cause = "No space left on device" },

        // Assemblies: the code package's assembly, downloaded, cached, checked and decrypted at the hand-over.
        new("assemblies", Downloads, "the assembly's bytes changed on the server (same size)", false, DownloadFailed)
            { Tree = new(CodeFile) { WrongBytes = true }, Cause = "the SHA-256 of the body is" },
        new("assemblies", HandOver, "a cached assembly changed in place (same size)", true)
        {
            Installed = true, Arrange = ChangeCachedAssembly,
            Check = r => r.Servers!.Requests.Entries.Any(e => e.Method == "GET" && e.Path.Contains("/CodePackage/", StringComparison.Ordinal)
                && e.Path.EndsWith(".bytes", StringComparison.Ordinal)) ? null : "the changed assembly was not fetched again",
        },
        new("assemblies", HandOver, "a cached assembly changed in place while the server cannot send it", false, "HotDll_Velmora")
            { Installed = true, Arrange = ChangeCachedAssembly, Tree = new(CodeFile) { Status = 500 }, Cause = "(HTTP 500)" },
    ];

    private const string ListFailed = "ServerList request failed";

    /// <summary>Serves the server list (the runs serve none otherwise), with <paramref name="fault"/> when given.</summary>
    private static Action<MatrixRun> ServerList(TreeFault? fault) => r =>
    {
        r.Servers!.Script.ClearFaults();
        if (fault is not null) r.Servers.Script.AddFault(fault);
    };

    private const string CutShort = "Unable to read data from the transport connection|The response ended prematurely";

    /// <summary>A refused certificate lets no request through to the servers.</summary>
    private static string? NothingPassedTls(MatrixRun r) =>
        r.Servers!.Requests.Entries.Count == 0 ? null : $"{r.Servers.Requests.Entries.Count} requests passed the refused certificate";

    [Fact]
    public async Task Every_fault_ends_in_the_game_or_a_clear_error_and_no_row_loses_data()
    {
        using var folder = new TempFolder();
        using var certificates = new MatrixCertificates(folder.Path);
        var builtIn = folder["stand-in/Velmora.dll"];
        Directory.CreateDirectory(Path.GetDirectoryName(builtIn)!);
        File.WriteAllBytes(builtIn, Emit("Velmora", "Vu.Velmora.Main",
            new Method("SetupAsEntryPoint", LogLine: StandInEntered, RegistersScene: "Scene_Init")));
        var shared = new MatrixShared(LauncherProcess.CopyProgram(folder["program"], [builtIn]),
            Path.Combine(LauncherProcess.BuiltProgramFolder, "ServerTree"), certificates);

        var rows = Rows().ToArray();
        var skipped = rows.Where(r => r.SkipReason?.Invoke() is not null).ToArray();
        var runnable = rows.Except(skipped).OrderByDescending(r => r.Frames).ToArray(); // the long rows first
        using var slots = new SemaphoreSlim(4);
        var verdicts = await Task.WhenAll(runnable.Select(async row =>
        {
            await slots.WaitAsync();
            try { return await Task.Run(() => RunRow(shared, row)); }
            finally { slots.Release(); }
        }));

        var notRun = skipped.Select(r => $"{r} ({r.SkipReason!()})")
            .Concat(verdicts.Where(v => v.Skipped is not null).Select(v => $"{v.Row} ({v.Skipped})")).ToArray();
        verdicts = [.. verdicts.Where(v => v.Skipped is null)];
        int right = verdicts.Count(v => v.Problems.Count == 0);
        int lost = verdicts.Count(v => v.LostData);
        var line = $"Fault matrix: {verdicts.Length} rows ran, {right} ended right, "
            + (lost == 0 ? "no row lost data" : $"{lost} rows lost data")
            + (notRun.Length == 0 ? "." : $"; {notRun.Length} skipped: " + string.Join("; ", notRun) + ".");
        output.WriteLine(line);
        Console.WriteLine(line);
        var wrong = verdicts.Where(v => v.Problems.Count > 0).Select(v => $"{v.Row}:\n  " + string.Join("\n  ", v.Problems));
        Assert.True(right == verdicts.Length && lost == 0, line + "\n" + string.Join("\n", wrong));
    }

    private const string StandInEntered = "the built-in stand-in code entered";

    private sealed record Verdict(FaultRow Row, List<string> Problems, bool LostData, string? Skipped = null);

    private static async Task<Verdict> RunRow(MatrixShared shared, FaultRow row)
    {
        var problems = new List<string>();
        bool lost = false;
        using var ports = row.FixedPorts ? FixedPorts.Lock() : null;
        // As the end-to-end tests do: outside CI another program on a built-in port skips the row, under CI it fails.
        if (row.FixedPorts && FixedPorts.FirstBusy() is { } busy && !string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
            return new(row, [], false, $"port {busy} of the local servers is taken by another program");
        await using var run = await MatrixRun.StartAsync(shared, row.Env, row.Reach, row.Cert, row.OwnTree, row.FixedPorts);
        try
        {
            if (row.Installed)
            {
                var install = run.Run(MatrixRun.GameStarted, 3000);
                if (!install.Output.Contains(MatrixRun.GameStarted, StringComparison.Ordinal))
                    return new(row, ["the healthy install before the fault did not start the game:\n" + install.Output], false);
            }
            var before = InstallCheck.ActiveVersions(run.Persistent);
            var resBefore = InstallCheck.ResVersion(run.Persistent);
            run.Servers!.Requests.Clear();
            if (row.Wire is not null) run.Proxy!.AddFault(row.Wire);
            if (row.Tree is not null) run.Servers.Script.AddFault(row.Tree);
            row.Arrange?.Invoke(run);
            var faulty = row.Faulty is null
                ? run.Run(row.EndsInGame ? MatrixRun.GameStarted : MatrixRun.DialogShown, row.Frames)
                : await row.Faulty(run);
            problems.AddRange(Judge(row, faulty));
            if (row.Wire is not null && run.Proxy!.Hits.Count == 0) problems.Add("the proxy's fault was never met");
            if (row.Check?.Invoke(run) is { } own) problems.Add(own);
            var kept = InstallCheck.Problems(run.Persistent, resBefore, before, shared.Genuine, faulty.Output);
            problems.AddRange(kept);

            await run.HealAsync();
            before = InstallCheck.ActiveVersions(run.Persistent);
            resBefore = InstallCheck.ResVersion(run.Persistent);
            var healed = run.Run(MatrixRun.GameStarted, 3000);
            var healedProblems = InstallCheck.Problems(run.Persistent, resBefore, before, shared.Genuine, healed.Output);
            if (!healed.Output.Contains(MatrixRun.GameStarted, StringComparison.Ordinal) || healed.Output.Contains(StandInEntered, StringComparison.Ordinal))
                healedProblems.Add("the run against a healthy server did not complete the update:\n" + Tail(healed.Output));
            problems.AddRange(healedProblems.Select(p => "after healing: " + p));
            lost = kept.Count > 0 || healedProblems.Count > 0;
            if (problems.Count > 0) problems.Add("the faulty run's output:\n" + Tail(faulty.Output));
        }
        catch (Exception e)
        {
            problems.Add("the row broke: " + e);
        }
        return new(row, problems, lost);
    }

    /// <summary>How the faulty run ended, against how the row must end.</summary>
    private static IEnumerable<string> Judge(FaultRow row, ProcessRun.Result run)
    {
        var text = run.Output;
        bool game = text.Contains(MatrixRun.GameStarted, StringComparison.Ordinal);
        if (text.Contains(StandInEntered, StringComparison.Ordinal)) yield return "the built-in code ran instead of the verified download";
        if (row.Cause is not null && !row.Cause.Split('|').Any(c => text.Contains(c, StringComparison.Ordinal))) yield return $"the cause \"{row.Cause}\" is not named";
        if (row.EndsInGame)
        {
            if (!game) yield return "the sample game did not start";
            yield break;
        }
        if (game) yield return "the game started although the row must end in an error";
        if (text.Contains("Load Hot Dll", StringComparison.Ordinal)) yield return "code was decrypted and loaded in a run that failed";
        if (!text.Contains(MatrixRun.DialogShown, StringComparison.Ordinal)) yield return "no dialog was shown";
        if (!text.Contains(row.Log!, StringComparison.Ordinal)) yield return $"no log line \"{row.Log}\"";
    }

    /// <summary>The output without stack frames, at most its last 6000 characters.</summary>
    private static string Tail(string text)
    {
        var lines = string.Join("\n", text.Split('\n').Where(l => !l.StartsWith("   at ", StringComparison.Ordinal)));
        return lines.Length <= 6000 ? lines : "..." + lines[^6000..];
    }

    private static void ChangeOneManifestByte(MatrixRun r)
    {
        // One hex digit of a listed SHA-256: still a well-formed manifest, only its signature no longer matches.
        var path = Path.Combine(r.ResFolder("DefaultPackage"), "DefaultPackage_0.1.1.manifest");
        var bytes = File.ReadAllBytes(path);
        var at = Encoding.ASCII.GetString(bytes).IndexOf(".txt", StringComparison.Ordinal) - 1;
        bytes[at] = bytes[at] == (byte)'0' ? (byte)'1' : (byte)'0';
        File.WriteAllBytes(path, bytes);
    }

    private static void SignWithAnotherKey(MatrixRun r)
    {
        var path = Path.Combine(r.ResFolder("DefaultPackage"), "DefaultPackage_0.1.1.manifest");
        using var other = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        File.WriteAllText(path + ".sig", PackageBuilder.Sign(File.ReadAllBytes(path), other));
    }

    private static void RollBackCodeManifest(MatrixRun r)
    {
        // The older manifest, genuinely signed, served where the new version's belongs.
        var old = Path.Combine(LauncherProcess.BuiltProgramFolder, "StreamingAssets", "AssetPackages", "CodePackage", "CodePackage_0.1.manifest");
        var target = Path.Combine(r.ResFolder("CodePackage"), "CodePackage_0.1.1.manifest");
        File.Copy(old, target, overwrite: true);
        File.Copy(old + ".sig", target + ".sig", overwrite: true);
    }

    private static void ChangeCachedAssembly(MatrixRun r)
    {
        var cached = Directory.GetFiles(r.CodeCache, "*.bytes").Single();
        var bytes = File.ReadAllBytes(cached);
        bytes[bytes.Length / 2] ^= 0x5A;
        File.WriteAllBytes(cached, bytes);
    }

    private static Task<ProcessRun.Result> ChangedBetweenRuns(MatrixRun r)
    {
        r.Servers!.Script.AddFault(new TreeFault(CodeFile) { TruncateAt = 0.5 });
        var first = r.Run(MatrixRun.DialogShown, 3000);
        if (!first.Output.Contains(DownloadFailed, StringComparison.Ordinal)) return Task.FromResult(first);
        r.ClearFaults();
        r.Servers.Script.AddFault(new TreeFault(CodeFile) { WrongBytes = true });
        return Task.FromResult(r.Run(MatrixRun.DialogShown, 3000));
    }

    private static async Task<ProcessRun.Result> ServerGoneMidDownload(MatrixRun r)
    {
        r.Servers!.Script.AddFault(new TreeFault(CodeFile) { BytesPerSecond = SlowBytesPerSecond });
        var program = r.Start(MatrixRun.DialogShown, 3000);
        await MatrixRun.WaitFor(r.CodeDownloadRuns, 40, "the assembly's download");
        await Task.Delay(1500);
        await r.StopServersAsync();
        return program.Wait(TimeSpan.FromSeconds(90));
    }

    private static async Task<ProcessRun.Result> KilledMidDownload(MatrixRun r)
    {
        r.Servers!.Script.AddFault(new TreeFault(CodeFile) { BytesPerSecond = SlowBytesPerSecond });
        var program = r.Start(MatrixRun.GameStarted, 3000);
        await MatrixRun.WaitFor(r.CodeDownloadRuns, 40, "the assembly's download");
        await Task.Delay(1500);
        program.Kill();
        program.Wait(TimeSpan.FromSeconds(30));
        if (!r.CodeDownloadRuns()) throw new InvalidOperationException("the kill left no partial download behind: it came too late");
        // Started again: the partial file must be swept, the download done again and verified.
        r.ClearFaults();
        return r.Run(MatrixRun.GameStarted, 3000);
    }

    private static string? TmpfsUnavailable() => Tmpfs.WhyUnavailable();

    private static async Task<ProcessRun.Result> FullDisk(MatrixRun r)
    {
        var disk = r.Disk = Tmpfs.Mount(r.DataHome, 4 << 20);
        r.Servers!.Script.AddFault(new TreeFault(CodeFile) { BytesPerSecond = SlowBytesPerSecond });
        var program = r.Start(MatrixRun.DialogShown, 3000);
        await MatrixRun.WaitFor(r.CodeDownloadRuns, 40, "the assembly's download");
        // The disk fills up while the download runs, as another program's writes would fill it; the later tries
        // then run at full speed into the full disk.
        disk.Fill();
        r.ClearFaults();
        var result = program.Wait(TimeSpan.FromSeconds(90));
        disk.Unfill();
        return result;
    }
}
