/*
 * Drives the hand-over inside the test process through HandOverKit and compares the task's fault,
 * the progress reports and the information lines. A typical test emits uniquely named assemblies
 * with Hot, lets the kit build and open the packages, may rewrite a source file, and calls
 * EnterGame. Reopen after a rewrite makes the manifest match the new file; without it the mismatch
 * itself is tested. As the game assembly is missing, even a complete load ends in
 * DllNotFoundException, which here is the sign that loading got to its end. The launcher keeps
 * static state, so the class belongs to the static-state collection.
 */
using System.Reflection;
using System.Security.Cryptography;
using Velmora.TestSupport;
using static Velmora.TestSupport.TestAssemblyEmitter;

namespace Vu.Qel.Main.Tests.Boot;

/// <summary>The hand-over up to the entry lookup, in-process: the assemblies here are never named "Velmora".</summary>
[Collection(StaticStateCollection.Name)]
public class HandOverTests
{
    /// <summary>
    /// These methods are handed to emitted assemblies as references; each stands for the assembly
    /// that declares it, so the choice decides which program assemblies the hot code depends on.
    /// </summary>
    private static readonly MethodInfo EngineLog = typeof(Engine.LogConsole).GetMethod(nameof(Engine.LogConsole.Info), [typeof(string)])!;
    private static readonly MethodInfo LauncherLog = typeof(Log).GetMethod(nameof(Log.Info), [typeof(string)])!;
    private static readonly MethodInfo ServersSetup = typeof(Velmora.LocalServers.LocalCertificates).GetMethod("Setup", [typeof(string)])!;

    /// <summary>
    /// The name is new for each call, so what FindAssembly returns speaks of this test's assembly
    /// and not of one loaded into the process earlier.
    /// </summary>
    private static (string Name, byte[] Image) Hot(string prefix, params MethodInfo[] references)
    {
        var name = UniqueName(prefix);
        return (name, Emit(name, "Game.Entry", new Method("Run", LogLine: name, References: references)));
    }

    /// <summary>The hand-over's own progress formulas, in 32-bit floats as written.</summary>
    private static float Loaded(int i, int hot, int total) => 0.1f + 0.8f * ((i + 1) * 0.5f + hot * 0.5f) / total;

    /// <summary>
    /// Metadata steps start where all hot assemblies count in full. With 2 hot assemblies and a
    /// total of 5, i = 0 gives 0.1 + 0.8 * 3 / 5 = 0.58 and i = 2 gives 0.9; the closing 1 is a
    /// separate report.
    /// </summary>
    private static float Metadata(int i, int hot, int total) => 0.1f + 0.8f * (hot + i + 1) / total;

    [Fact]
    public void Two_hot_update_and_three_ahead_of_time_assemblies_report_rising_progress_and_stop_before_the_teardown()
    {
        var hot = new[] { Hot("HotOne", LauncherLog), Hot("HotTwo", ServersSetup) };
        using var kit = new HandOverKit(hot, "Engine", "Vu.Qel.Main", "Velmora.LocalServers");

        var (task, reports) = kit.EnterGame();

        // No assembly named "Velmora": the lookup fails after the loads, before any screen is torn down.
        Assert.IsType<DllNotFoundException>(task.Exception!.InnerException);
        Assert.Equal([0.05f, 0.1f], reports.Take(2));
        // The number of reports during the wait depends on timing, so they are split off by value.
        // With both hot assemblies decrypted the wait reaches 0.1 + 0.8 * (2 * 0.5) / 5 = 0.26,
        // and the first loading report is already 0.34, so this limit separates the two phases.
        var waiting = reports.Skip(2).TakeWhile(r => r <= 0.26f).ToList();
        Assert.All(waiting, r => Assert.InRange(r, 0.1f, 0.26f));
        for (var i = 1; i < waiting.Count; i++) Assert.True(waiting[i] >= waiting[i - 1], "the wait's reports never fall");
        // Compared exactly, so the formulas have to keep the hand-over's order of float
        // operations; an algebraically equal form could differ in the last bit.
        Assert.Equal([Loaded(0, 2, 5), Loaded(1, 2, 5), Metadata(0, 2, 5), Metadata(1, 2, 5), Metadata(2, 2, 5), 1f],
            reports.Skip(2 + waiting.Count));
        // The same five values as plain decimals, within a tolerance, catch an error made alike in
        // the formulas and in the hand-over.
        Assert.Equal([0.34f, 0.42f, 0.58f, 0.74f, 0.9f], reports.Skip(2 + waiting.Count).Take(5), new Near());

        var lines = kit.InfoLines;
        // The metadata lines are expected in an order that differs from the one in which the kit
        // was given the assemblies.
        var expected = new[]
        {
            $"Load Hot Dll {hot[0].Name}, size: {hot[0].Image.Length}",
            $"Load Hot Dll {hot[1].Name}, size: {hot[1].Image.Length}",
            "LoadMetadataForAOTAssembly:Engine. ret:Ok",
            "LoadMetadataForAOTAssembly:Velmora.LocalServers. ret:Ok",
            "LoadMetadataForAOTAssembly:Vu.Qel.Main. ret:Ok",
            "Load All Dll Done",
        };
        Assert.Equal(expected, lines.Where(l => l.StartsWith("Load", StringComparison.Ordinal)));
        Assert.DoesNotContain("MainUIManager Destroy Done", lines);
        Assert.True(Engine.EngineObjectExtensions.IsAlive(kit.Entry));
        Assert.All(hot, h => Assert.NotNull(Engine.HotUpdateRuntime.FindAssembly(h.Name)));
    }

    [Fact]
    public void Both_lists_empty_report_the_list_share_then_one()
    {
        using var kit = new HandOverKit([Hot("HotUnlisted", EngineLog)], "Engine");
        // The assembly is built into the package but its name is taken off the list, and the other
        // list holds line ends alone; both have to count as zero names.
        File.WriteAllText(kit.SourceFile("CodePackage", "HotDll_List.txt"), "");
        File.WriteAllText(kit.SourceFile("BuiltInPackage", "AOTDll_List.txt"), "\r\n\n");
        kit.Reopen();

        var (task, reports) = kit.EnterGame();

        Assert.IsType<DllNotFoundException>(task.Exception!.InnerException);
        // With a total of 0 there is no share per assembly, so nothing may be reported between 0.1
        // and 1.
        Assert.Equal([0.05f, 0.1f, 1f], reports);
        Assert.Contains("Load All Dll Done", kit.InfoLines);
    }

    [Fact]
    public void Lists_with_windows_line_ends_blank_lines_and_a_trailing_line_end_give_the_same_names()
    {
        var hot = new[] { Hot("HotA", EngineLog), Hot("HotB", EngineLog) };
        using var kit = new HandOverKit(hot, "Engine");
        var list = kit.SourceFile("CodePackage", "HotDll_List.txt");
        // Pins the form that the build writes, so that the rewrite below differs from it in line
        // ends and blank lines alone.
        Assert.Equal($"{hot[0].Name}\n{hot[1].Name}\n", File.ReadAllText(list));
        File.WriteAllText(list, $"\r\n{hot[0].Name}\r\n\r\n\n{hot[1].Name}\r\n");
        File.WriteAllText(kit.SourceFile("BuiltInPackage", "AOTDll_List.txt"), "Engine\r\n\r\n");
        kit.Reopen();

        var (task, _) = kit.EnterGame();

        Assert.IsType<DllNotFoundException>(task.Exception!.InnerException);
        Assert.Equal([$"Load Hot Dll {hot[0].Name}, size: {hot[0].Image.Length}", $"Load Hot Dll {hot[1].Name}, size: {hot[1].Image.Length}",
                "LoadMetadataForAOTAssembly:Engine. ret:Ok", "Load All Dll Done"],
            kit.InfoLines.Where(l => l.StartsWith("Load", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_code_file_changed_after_its_manifest_fails_before_it_is_decrypted_and_nothing_is_loaded()
    {
        var hot = new[] { Hot("HotTampered", EngineLog) };
        using var kit = new HandOverKit(hot, "Engine");
        var file = kit.SourceFile("CodePackage", $"HotDll_{hot[0].Name}.bytes");
        var bytes = File.ReadAllBytes(file);
        bytes[^1] ^= 0x5A; // same size, other content
        // No Reopen follows: the open package keeps the manifest entry of the old content, which
        // the changed file then fails to match.
        File.WriteAllBytes(file, bytes);

        var (task, _) = kit.EnterGame();

        var fault = Assert.IsType<InvalidDataException>(task.Exception!.InnerException);
        Assert.Contains($"\"HotDll_{hot[0].Name}\"", fault.Message);
        Assert.Contains("does not match its signed manifest entry", fault.Message);
        Assert.Null(Engine.HotUpdateRuntime.FindAssembly(hot[0].Name));
        Assert.DoesNotContain(kit.InfoLines, l => l.StartsWith("Load Hot Dll", StringComparison.Ordinal));
    }

    [Fact]
    public void Code_encrypted_with_other_phrases_faults_on_the_padding()
    {
        var hot = new[] { Hot("HotOtherKey", EngineLog) };
        using var kit = new HandOverKit(hot, "Engine");
        // Re-encrypted with another key phrase: the manifest is rebuilt at opening, so only the cipher can tell.
        var file = kit.SourceFile("CodePackage", $"HotDll_{hot[0].Name}.bytes");
        // Only the key phrase differs; the name and the IV phrase stay as the hand-over expects
        // them.
        File.WriteAllBytes(file, HotDllCipher.Encrypt(hot[0].Name, hot[0].Image, keyPassPhrase: "AnotherKeyPhrase!"));
        kit.Reopen();

        var (task, _) = kit.EnterGame();

        Assert.IsAssignableFrom<CryptographicException>(task.Exception!.InnerException);
        Assert.Null(Engine.HotUpdateRuntime.FindAssembly(hot[0].Name));
    }

    /// <summary>
    /// The first value picks the replacement image in the test's switch, the second is the code
    /// expected after "ret:" in the log.
    /// </summary>
    public static TheoryData<string, string> MetadataFailures => new()
    {
        { "another build", "DifferentBuild" },
        { "noise", "NotAnImage" },
        { "unknown name", "NotLoaded" },
    };

    [Theory]
    [MemberData(nameof(MetadataFailures))]
    public void A_metadata_failure_is_logged_by_its_name_and_the_hand_over_goes_on(string image, string code)
    {
        var hot = new[] { Hot("HotMeta", EngineLog) };
        using var kit = new HandOverKit(hot, "Engine");
        var file = kit.SourceFile("BuiltInPackage", "AOTDll_Engine.bytes");
        // The first image has the right name but other content, the second is no assembly at all,
        // and the default arm gives one whose name is not loaded.
        File.WriteAllBytes(file, image switch
        {
            "another build" => Emit("Engine", "Other.Build", new Method("Run")),
            "noise" => Enumerable.Range(0, 999).Select(i => (byte)(i * 7)).ToArray(),
            _ => Emit(UniqueName("NotShipped"), "Other.Build", new Method("Run")),
        });
        // Rebuilds the manifest on the replaced file, so the failure seen is that of the metadata
        // load itself.
        kit.Reopen();

        var (task, reports) = kit.EnterGame();

        Assert.IsType<DllNotFoundException>(task.Exception!.InnerException);
        Assert.Equal([$"LoadMetadataForAOTAssembly:Engine. ret:{code}", "Load All Dll Done"],
            kit.InfoLines.Where(l => l.StartsWith("LoadMetadata", StringComparison.Ordinal) || l == "Load All Dll Done"));
        Assert.Equal(1f, reports[^1]);
    }

    [Theory]
    [InlineData(5, 0, 0.1f)]
    [InlineData(5, 1, 0.18f)]
    [InlineData(5, 2, 0.26f)]
    [InlineData(1, 1, 0.5f)]
    [InlineData(3, 2, 0.36666667f)]
    public void The_decryption_wait_shows_the_finished_share_of_the_first_half(int total, int finished, float expected)
    {
        // The expected values follow 0.1 + 0.8 * finished * 0.5 / total: with 2 of 3 finished, 0.1
        // + 0.8 / 3 = 0.36666667. Decrypting counts for half of an assembly's share and loading
        // for the other half.
        var weights = new HandOverProgress(null) { Total = total };
        Assert.Equal(expected, weights.Decrypting(finished), 6);
    }

    private sealed class Near : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => Math.Abs(x - y) < 1e-6f;
        /// <summary>
        /// A constant keeps the rule that equal values have equal hash codes: two floats within the
        /// tolerance count as equal, though their own hash codes can differ.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
