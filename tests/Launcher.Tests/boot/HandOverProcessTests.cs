using System.Reflection;
using Velmora.TestSupport;
using static Velmora.TestSupport.TestAssemblyEmitter;

namespace Vu.Qel.Main.Tests.Boot;

/// <summary>The hand-over past its entry lookup: the desktop program as a process, headless, against local servers.</summary>
public class HandOverProcessTests
{
    private const string Entered = "load_res_and_enter_game";

    /// <summary>Asserts that lines starting with each of <paramref name="expected"/> come in that order.</summary>
    private static void InOrder(string output, params string[] expected)
    {
        var lines = output.Split('\n').Select(l => l.TrimEnd('\r')).ToArray();
        var at = -1;
        foreach (var prefix in expected)
        {
            // Each search starts one line below the last match, so one line cannot satisfy two
            // entries. The text may stand anywhere in the line. A text that is not found gives -1,
            // which is not greater than the last position even when that is still -1, so the
            // assertion below fails.
            var next = Array.FindIndex(lines, at + 1, l => l.StartsWith(prefix, StringComparison.Ordinal) || l.Contains(prefix, StringComparison.Ordinal));
            Assert.True(next > at, $"\"{prefix}\" follows line {at} in:\n{output}");
            at = next;
        }
    }

    /// <summary>
    /// Emits an assembly named Velmora, with the type and method that the hand-over enters, and
    /// returns its path. The file name may include a subfolder, such as a/Velmora.dll, so that two
    /// builds can share one file name; the subfolder is created first.
    /// </summary>
    private static string Game(TempFolder folder, string fileName, string line, string? throws = null)
    {
        var path = folder[fileName];
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, Emit("Velmora", "Vu.Velmora.Main",
            new Method("SetupAsEntryPoint", LogLine: line, Throws: throws, RegistersScene: "Scene_Init")));
        return path;
    }

    [Fact]
    public async Task A_fresh_install_updates_and_hands_over_and_the_next_run_downloads_nothing()
    {
        await using var launcher = await LauncherProcess.StartAsync();

        var run = launcher.Run(["--quit-on", "Velmora started", "30"]);

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Empty(LauncherProcess.OtherErrors(run.Output));
        // The order is the rule under test: metadata loads after the hot code, the screens are
        // destroyed only after all loading is done, and the entered event comes after the game has
        // started.
        InOrder(run.Output,
            "Game Main Init, Version: 0.1, ResVersion: 0.1, Variant: main, Env: Local",
            "value:success",
            "Load Hot Dll Velmora, size: ",
            "LoadMetadataForAOTAssembly:Engine. ret:Ok",
            "LoadMetadataForAOTAssembly:System.IO.Hashing. ret:Ok",
            "LoadMetadataForAOTAssembly:Vu.Qel.Main. ret:Ok",
            "LoadMetadataForAOTAssembly:Vu.Simulation. ret:Ok",
            "Load All Dll Done",
            "Hand-over: screenshot 960x540 shown",
            "MainUIManager Destroy Done",
            "QelMainLocalization.Destroy Done",
            "Velmora started: the arena runs",
            "Hand-over: audio listener removed, UI event system off",
            "Hand-over: resources reset",
            "value:" + Entered,
            "Hand-over: scene Scene_Init loaded",
            "Hand-over: unused assets unloaded");
        Assert.False(File.Exists(Path.Combine(LauncherProcess.BuiltProgramFolder, "Velmora.dll")), "the program does not ship the game");
        var first = launcher.Servers.Requests.Entries.Select(r => r.Path).ToArray();
        Assert.Contains(first, p => p.EndsWith("/Local/default/Desktop/version_config.json", StringComparison.Ordinal));
        // The run began at ResVersion 0.1, so requests for the 0.1.1 manifests show that it moved
        // to the version the server offers.
        Assert.Contains(first, p => p.EndsWith("/CodePackage/CodePackage_0.1.1.manifest", StringComparison.Ordinal));
        Assert.Contains(first, p => p.EndsWith("/DefaultPackage/DefaultPackage_0.1.1.manifest", StringComparison.Ordinal));
        Assert.Single(first, p => p.EndsWith(".txt", StringComparison.Ordinal)); // the update's one new file
        // The new version has to be stored, since the second run picks it up and prints ResVersion
        // 0.1.1 in its Game Main Init line.
        Assert.Contains("\"ResVersion\": \"0.1.1\"", File.ReadAllText(Path.Combine(launcher.PersistentFolder, "preferences.json")));
        var events = File.ReadAllLines(launcher.AnalyticsFile);
        // The entered event has to be the last one written. The range ..^1 leaves it out, so the
        // success event must be an earlier one.
        Assert.Contains(Entered, events[^1]);
        Assert.Contains(events[..^1], e => e.Contains("\"success\"", StringComparison.Ordinal));

        // Cleared so that the second list holds the next run's requests only. The persistent
        // folder stays, which makes that run a start with a filled cache.
        launcher.Servers.Requests.Clear();
        var again = launcher.Run(["--quit-on", "Velmora started", "30"]);

        Assert.True(again.ExitCode == 0, again.Output);
        Assert.Empty(LauncherProcess.OtherErrors(again.Output));
        Assert.Contains("Game Main Init, Version: 0.1, ResVersion: 0.1.1, Variant: main, Env: Local", again.Output);
        Assert.Contains("Velmora started: the arena runs", again.Output);
        var second = launcher.Servers.Requests.Entries.Select(r => r.Path).ToArray();
        Assert.Contains(second, p => p.EndsWith("/Local/default/Desktop/version_config.json", StringComparison.Ordinal));
        Assert.DoesNotContain(second, p => p.EndsWith(".txt", StringComparison.Ordinal) || p.EndsWith(".bytes", StringComparison.Ordinal));
    }

    [Fact]
    public async Task With_the_server_at_the_application_version_nothing_is_downloaded_and_the_shipped_code_hands_over()
    {
        await using var launcher = await LauncherProcess.StartAsync();
        // The server offers ResVersion 0.1, the one a fresh install starts with, so no update is
        // due.
        launcher.Servers.Script.VersionFile = new Velmora.LocalServers.VersionFileState
        {
            Patch = new Dictionary<string, string> { ["ResVersion"] = "0.1" },
        };

        var run = launcher.Run(["--quit-on", "Velmora started", "30"]);

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("Velmora started: the arena runs", run.Output);
        // Matching the folder instead of a file type rules out the package's manifest as well as
        // its assets.
        Assert.DoesNotContain(launcher.Servers.Requests.Entries, r => r.Path.Contains("/CodePackage/", StringComparison.Ordinal));
        Assert.DoesNotContain(launcher.Servers.Requests.Entries, r => r.Path.EndsWith(".txt", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_throwing_entry_point_is_logged_after_the_teardown_and_the_first_scene_never_loads()
    {
        using var folder = new TempFolder();
        var program = LauncherProcess.CopyProgram(folder["program"],
            [Game(folder, "Velmora.dll", "stand-in game entered", throws: "the game could not start")]);
        await using var launcher = await LauncherProcess.StartAsync(program);

        var run = launcher.Run(["--quit-on", "the game could not start", "3"]);

        Assert.True(run.ExitCode == 0, run.Output);
        // The one "Velmora" of the process is the loaded one: its own line is written.
        InOrder(run.Output, "Load Hot Dll Velmora", "Load All Dll Done", "MainUIManager Destroy Done",
            "QelMainLocalization.Destroy Done", "stand-in game entered", "System.InvalidOperationException: the game could not start");
        // In a good run this event follows the start of the game, so its absence shows that a
        // throwing entry point stops the rest of the hand-over.
        Assert.DoesNotContain(Entered, run.Output);
        Assert.DoesNotContain("Velmora started", run.Output);
    }

    [Fact]
    public async Task Code_without_the_game_assembly_fails_before_the_teardown()
    {
        using var folder = new TempFolder();
        var other = folder["Other.dll"];
        // Type and method are the same as the game's; the assembly name differs, so the failure
        // comes from the lookup by name.
        File.WriteAllBytes(other, Emit(UniqueName("NotTheGame"), "Vu.Velmora.Main", new Method("SetupAsEntryPoint", LogLine: "never")));
        var program = LauncherProcess.CopyProgram(folder["program"], [other]);
        await using var launcher = await LauncherProcess.StartAsync(program);

        var run = launcher.Run(["--quit-on", "DllNotFoundException", "3"]);

        Assert.True(run.ExitCode == 0, run.Output);
        InOrder(run.Output, "Load All Dll Done", "System.DllNotFoundException: No loaded assembly is named \"Velmora\".");
        // The lookup comes before the teardown, so a failure there leaves the destroy step unrun.
        Assert.DoesNotContain("MainUIManager Destroy Done", run.Output);
    }

    /// <summary>
    /// Three runs share one persistent folder: the first fills the cache, the second meets an
    /// altered copy and replaces it, the third meets one that it cannot replace.
    /// </summary>
    [Fact]
    public async Task A_cached_assembly_changed_on_disk_is_never_run_and_is_fetched_again()
    {
        using var folder = new TempFolder();
        // The shipped code is build A; the server offers build B, which the first run downloads into its cache.
        var program = LauncherProcess.CopyProgram(folder["program"], [Game(folder, "a/Velmora.dll", "game build A entered")]);
        LauncherProcess.CopyProgram(folder["server-build"], [Game(folder, "b/Velmora.dll", "game build B entered")],
            tree: Path.Combine(program, "ServerTree"));
        await using var launcher = await LauncherProcess.StartAsync(program);

        var first = launcher.Run(["--quit-on", "game build", "3"]);
        // Build B in the output proves that the download was used, as the shipped code would have
        // logged build A.
        Assert.Contains("game build B entered", first.Output);
        var cache = Path.Combine(launcher.PersistentFolder, "Sandbox", "CacheFiles", "CodePackage");
        // Exactly one cached file also matters for the steps below: with several, the change could
        // hit one that the run does not load.
        var cached = Assert.Single(Directory.GetFiles(cache, "*.bytes"));
        var bytes = File.ReadAllBytes(cached);

        // Changed in place (same size): the next run refuses the copy, deletes it and fetches it again.
        bytes[^1] ^= 0x5A;
        // XOR with a non-zero mask always changes the byte and keeps the length, so a check of the
        // size alone would let this file pass.
        File.WriteAllBytes(cached, bytes);
        launcher.Servers.Requests.Clear();
        var healed = launcher.Run(["--quit-on", "game build", "3"]);

        Assert.Contains("game build B entered", healed.Output);
        Assert.Contains(launcher.Servers.Requests.Entries, r => r.Path.EndsWith(Path.GetFileName(cached), StringComparison.Ordinal));
        // The array still holds the altered content, so a difference on disk means that the file
        // was replaced and not just passed over.
        Assert.NotEqual(bytes, File.ReadAllBytes(cached));

        // Changed again while the server cannot send it: the hand-over fails naming the asset, nothing runs.
        bytes = File.ReadAllBytes(cached);
        bytes[0] ^= 0x5A;
        File.WriteAllBytes(cached, bytes);
        launcher.Servers.Script.AddFault(new Velmora.LocalServers.TreeFault("*/CodePackage/*.bytes") { Status = 500 });
        var refused = launcher.Run(["--quit-on", "HotDll_Velmora", "3"]);

        Assert.Contains("HotDll_Velmora", refused.Output);
        Assert.DoesNotContain("game build", refused.Output);
        Assert.DoesNotContain("Load Hot Dll", refused.Output);
        // The altered copy is deleted even though no replacement came, so a later run cannot pick
        // it up.
        Assert.False(File.Exists(cached));
    }
}
