using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Engine;
using Vu.Qel.Main;

namespace Launcher.Bench;

/// <summary>
/// The ranged download of a 256 MiB file from a local server that paces each connection (7, 8 or 9 MiB/s),
/// with 8 blocks of 4 MiB in flight, against aria2c with 8 connections and 4 MiB pieces on the same server, in
/// the same run. Read the ratio per rate: the download notices finished blocks once per 0.1 s pass, so a block
/// time just above a whole number of passes costs up to a pass per block, one just below costs little; the
/// three rates show that spread. The extra columns give throughput and the most body storage held at once
/// during our download (sampled once per frame).
/// </summary>
[Config(typeof(Config))]
public class RangedDownloadBench
{
    private const int FileSize = 256 * 1024 * 1024;
    private const int Connections = 8;
    private const int BlockSize = 4 * 1024 * 1024;

    /// <summary>Bytes per second each connection may carry, in MiB/s.</summary>
    [Params(7, 8, 9)]
    public int RateMiB { get; set; }

    internal static readonly Dictionary<int, long> PeakHeldBytes = [];

    private ThrottledFileServer server = null!;
    private string folder = null!;
    private byte[] data = null!;

    private sealed class Config : ManualConfig
    {
        public Config()
        {
            AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance)
                .WithLaunchCount(1).WithWarmupCount(1).WithIterationCount(5)
                .WithInvocationCount(1).WithUnrollFactor(1));
            AddColumn(
                new ValueColumn("Throughput", "MiB/s", "File size over the mean time", 0, Throughput),
                new ValueColumn("PeakHeld", "Peak held MiB", "Most body storage held at once during our download: blocks in flight and blocks waiting to be written", 1, PeakHeld));
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        data = new byte[FileSize];
        new Random(7).NextBytes(data);
        server = ThrottledFileServer.StartAsync(data, RateMiB * 1024L * 1024).GetAwaiter().GetResult();
        folder = Directory.CreateTempSubdirectory("velmora-bench-").FullName;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(folder, recursive: true);
    }

    [IterationSetup]
    public void DeleteTarget()
    {
        foreach (var f in Directory.GetFiles(folder)) File.Delete(f);
    }

    [Benchmark(Baseline = true, Description = "aria2c")]
    public void Aria2c()
    {
        var start = new ProcessStartInfo("aria2c",
        [
            "--quiet=true", "--allow-overwrite=true", "--auto-file-renaming=false", "--file-allocation=none",
            "--max-connection-per-server=" + Connections, "--split=" + Connections,
            "--min-split-size=4M", "--piece-length=4M", "--max-tries=1", "--dir=" + folder, "--out=aria.bin", server.Url,
        ]) { UseShellExecute = false };
        using var process = Process.Start(start)!;
        process.WaitForExit();
        if (process.ExitCode != 0 || new FileInfo(Path.Combine(folder, "aria.bin")).Length != FileSize)
            throw new InvalidOperationException("aria2c failed with exit code " + process.ExitCode);
    }

    [Benchmark(Description = "DownloadMultiThreadRenewal")]
    public void Ours()
    {
        var target = Path.Combine(folder, "ours.bin");
        using var host = EngineHost.Start(new EngineOptions { PersistentDataPath = Path.Combine(folder, "data") });
        Log.LogLevel = Log.WarningLevel;
        long peak = 0;
        var task = WebRequestUtil.DownloadMultiThreadRenewal(server.Url, target, totalSize: FileSize, threadCount: Connections, blockSize: BlockSize);
        // Frames at 60 per second, as the game runs.
        var clock = Stopwatch.StartNew();
        long frame = 0;
        while (!task.IsCompleted)
        {
            host.RunFrame();
            peak = Math.Max(peak, Engine.Web.DownloadHandlerBuffer.HeldBytes);
            var due = TimeSpan.FromSeconds(++frame / 60.0) - clock.Elapsed;
            if (due > TimeSpan.Zero) Thread.Sleep(due);
        }
        task.GetAwaiter().GetResult();
        PeakHeldBytes[RateMiB] = Math.Max(PeakHeldBytes.GetValueOrDefault(RateMiB), peak);
        if (new FileInfo(target).Length != FileSize) throw new InvalidOperationException("short file");
    }

    /// <summary>A custom column whose value comes from a function of the summary and the case.</summary>
    private sealed class ValueColumn(string id, string name, string legend, int priority, Func<Summary, BenchmarkCase, string> value) : IColumn
    {
        public string Id => id;
        public string ColumnName => name;
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Custom;
        public int PriorityInCategory => priority;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Dimensionless;
        public string Legend => legend;
        public bool IsAvailable(Summary summary) => true;
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => value(summary, benchmarkCase);
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => value(summary, benchmarkCase);
    }

    private static string Throughput(Summary summary, BenchmarkCase benchmarkCase)
    {
        var stats = summary[benchmarkCase]?.ResultStatistics;
        return stats is null ? "-" : (FileSize / 1048576.0 / (stats.Mean / 1e9)).ToString("F1", System.Globalization.CultureInfo.InvariantCulture);
    }

    private static string PeakHeld(Summary summary, BenchmarkCase benchmarkCase) =>
        benchmarkCase.Descriptor.WorkloadMethod.Name == nameof(Ours)
            ? (PeakHeldBytes.GetValueOrDefault((int)benchmarkCase.Parameters["RateMiB"]) / 1048576.0).ToString("F1", System.Globalization.CultureInfo.InvariantCulture)
            : "-";
}
