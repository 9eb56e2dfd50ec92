using Engine;
using Vu.Qel.Main.Tests.Web.Servers;

namespace Vu.Qel.Main.Tests.Web.Util;

/// <summary>
/// Base of the launcher's web tests: a running engine, a Kestrel server and a capture of the log console,
/// fresh for each test. The engine is process-wide, so these tests share one collection.
/// </summary>
public abstract class WebTestBase : IAsyncLifetime
{
    internal const int MiB = 1024 * 1024;

    private LogCapture? capture;
    private EngineRun? engine;

    private protected TestWebServer Server { get; private set; } = null!;

    private protected EngineRun Engine => engine!;

    private protected LogCapture LogLines => capture!;

    /// <summary>The download target of a test, in a folder that does not exist yet.</summary>
    private protected string Target => Path.Combine(Engine.Folder, "pkg", "file.bin");

    /// <summary>The warnings written so far.</summary>
    private protected IReadOnlyList<string> Warnings => capture!.Messages(LogKind.Warning);

    /// <summary>The information and debug lines written so far.</summary>
    private protected IReadOnlyList<string> InfoLines => capture!.Messages(LogKind.Info);

    public async Task InitializeAsync()
    {
        Server = await TestWebServer.StartAsync();
        Log.ResetForTests();
        LogConsole.Quiet = true;
        capture = LogConsole.Capture();
        engine = new EngineRun();
    }

    public async Task DisposeAsync()
    {
        engine?.Dispose();
        capture?.Dispose();
        LogConsole.Quiet = false;
        await Server.DisposeAsync();
    }

    /// <summary>The first and last byte a "Range" header value ("bytes=a-b") asks for.</summary>
    internal static (long First, long Last) RangeOf(string range)
    {
        var parts = range["bytes=".Length..].Split('-');
        return (long.Parse(parts[0]), long.Parse(parts[1]));
    }

    /// <summary>A file's bytes: a pattern that shows misplaced blocks.</summary>
    internal static byte[] Pattern(int length, int seed = 1)
    {
        var bytes = new byte[length];
        uint x = (uint)seed * 2654435761u;
        for (int i = 0; i < length; i++)
        {
            x ^= x << 13; x ^= x >> 17; x ^= x << 5;
            bytes[i] = (byte)x;
        }
        return bytes;
    }

    /// <summary>A progress receiver that records every report synchronously, in order.</summary>
    internal sealed class Recorder : IProgress<WebRequestUtil.DownloadProgress>
    {
        private readonly Action<WebRequestUtil.DownloadProgress>? also;

        public Recorder(Action<WebRequestUtil.DownloadProgress>? also = null) => this.also = also;

        public List<WebRequestUtil.DownloadProgress> Reports { get; } = [];

        public void Report(WebRequestUtil.DownloadProgress value)
        {
            Reports.Add(value);
            also?.Invoke(value);
        }
    }
}
