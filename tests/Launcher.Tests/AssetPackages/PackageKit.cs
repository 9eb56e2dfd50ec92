using Engine;
using Engine.AssetPackages;
using Vu.Qel.Main.Tests.Web.Servers;
using Vu.Tools.PackageBuilder;

namespace Vu.Qel.Main.Tests.AssetPackages;

/// <summary>
/// One test's world for the asset packages: a headless engine on a manual clock with its own persistent and
/// streaming-asset folders in a temp folder, package sources built by the packaging tool, and (on demand) a
/// Kestrel server on 127.0.0.1 that serves built package folders file by file.
/// </summary>
public sealed class PackageKit : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly QuietEngine engine;
    private TestWebServer? server;

    /// <param name="commandLine">The program's arguments after its path, given the server's root URL (the server then starts first).</param>
    /// <param name="isEditor">Runs the engine as in an editor.</param>
    public PackageKit(Func<string, string[]>? commandLine = null, bool isEditor = false)
    {
        AssetPackageManager.ResetForTests();
        ResourceTools.ResetForTests();
        MainGlobalVar.Dispose();
        engine = new QuietEngine(new EngineOptions
        {
            Clock = Clock,
            PersistentDataPath = temp["persistent"],
            StreamingAssetsPath = temp["streaming"],
            CommandLineArgs = commandLine is null ? ["launcher"] : ["launcher", .. commandLine(ServerRoot)],
            IsEditor = isEditor,
        });
    }

    public ManualClock Clock { get; } = new();
    public EngineHost Host => engine.Host;
    public LogCapture Log => engine.Log;
    public string Root => temp.Path;
    public string Sandbox => Path.Combine(temp["persistent"], "Sandbox");
    public string CacheOf(string package) => Path.Combine(Sandbox, "CacheFiles", package);

    /// <summary>The folder the tool builds a package's server copy into.</summary>
    public string ServerFolder(string package) => temp[Path.Combine("server", package)];

    /// <summary>The built-in copy's folder of a package.</summary>
    public string BuiltinFolder(string package) => Path.Combine(temp["streaming"], AssetPackageManager.BuiltinFolderName, package);

    /// <summary>Writes source files (name → text) into a fresh source folder and returns it.</summary>
    public string Source(params (string Name, string Text)[] files)
    {
        var folder = temp["source-" + Guid.NewGuid().ToString("N")[..8]];
        Directory.CreateDirectory(folder);
        foreach (var (name, text) in files) File.WriteAllText(Path.Combine(folder, name), text);
        return folder;
    }

    /// <summary>Builds a package version onto the server folder (served when <see cref="Serve"/> runs).</summary>
    public BuiltPackage BuildServer(string package, string version, params (string Name, string Text)[] files) =>
        PackageBuilder.Build(Source(files), ServerFolder(package), package, version);

    /// <summary>Builds a package version as the application's built-in copy.</summary>
    public BuiltPackage BuildBuiltin(string package, string version, params (string Name, string Text)[] files) =>
        PackageBuilder.Build(Source(files), BuiltinFolder(package), package, version);

    /// <summary>The server, started on first use; <see cref="Serve"/> routes the built folders on it.</summary>
    public TestWebServer Server => server ??= TestWebServer.StartAsync().GetAwaiter().GetResult();

    /// <summary>The URL root under which every package folder is served ("{root}/{package}/{file}").</summary>
    public string ServerRoot => Server.BaseUrl + "/res";

    /// <summary>Routes every file of the server folders, as they are now; returns the routes by "{package}/{file}".</summary>
    public Dictionary<string, FileRoute> Serve()
    {
        var routes = new Dictionary<string, FileRoute>(StringComparer.Ordinal);
        foreach (var folder in Directory.EnumerateDirectories(temp["server"]))
        foreach (var file in Directory.EnumerateFiles(folder))
        {
            var key = Path.GetFileName(folder) + "/" + Path.GetFileName(file);
            routes[key] = Server.RouteFile("/res/" + key, File.ReadAllBytes(file));
        }
        return routes;
    }

    /// <summary>Host-mode options pointing at the served folder of a package.</summary>
    public HostModeOptions HostOptions(string package) => new()
    {
        DefaultHostServer = ServerRoot + "/" + package,
        FallbackHostServer = ServerRoot + "/" + package,
        QueryServices = new ResourceTools.GameQueryServices(),
    };

    /// <summary>Creates a package and opens it; returns the package and the finished opening.</summary>
    public (AssetPackage Package, IAssetOperation Opening) Open(string package, PackageModeOptions options)
    {
        if (!AssetPackageManager.IsInitialized) AssetPackageManager.Initialize("1.0.0");
        var p = AssetPackageManager.CreatePackage(package);
        var opening = p.InitializeAsync(options);
        Wait(opening);
        return (p, opening);
    }

    /// <summary>Runs frames (a moment of real time apart, so transfers progress) until the operation is done.</summary>
    public T Wait<T>(T operation, double secondsPerFrame = 1.0 / 60) where T : IAssetOperation
    {
        Pump(() => operation.IsDone, secondsPerFrame);
        return operation;
    }

    /// <summary>Runs frames until the handle is done.</summary>
    public T WaitHandle<T>(T handle) where T : IAssetHandle
    {
        Pump(() => handle.IsDone, 1.0 / 60);
        return handle;
    }

    /// <summary>Runs frames until the task ends and returns it (completed, faulted or cancelled).</summary>
    public Task Run(Func<Task> start, double secondsPerFrame = 1.0 / 60)
    {
        var task = start();
        Pump(() => task.IsCompleted, secondsPerFrame);
        return task;
    }

    /// <summary>Runs frames until <paramref name="done"/>; fails the test after 20 s of real time.</summary>
    public void Pump(Func<bool> done, double secondsPerFrame, int sleepMilliseconds = 1)
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!done())
        {
            if (DateTime.UtcNow > until) throw new TimeoutException("The asset-package work did not finish within 20 s.");
            Clock.Advance(secondsPerFrame);
            Host.RunFrame();
            if (!done()) Thread.Sleep(sleepMilliseconds);
        }
    }

    public void Dispose()
    {
        AssetPackageManager.ResetForTests();
        ResourceTools.ResetForTests();
        MainGlobalVar.Dispose();
        engine.Dispose();
        server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        temp.Dispose();
    }
}
