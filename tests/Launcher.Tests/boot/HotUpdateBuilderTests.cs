/*
 * Runs the HotUpdateBuilder tool as a separate dotnet process and checks what it leaves on disk.
 * Each test prepares its input in a temporary folder: hot-update assemblies emitted on the spot
 * and a program folder made by ProgramFolder, whose list of assemblies decides which references
 * can be met. The first test follows a successful build from the source folders through the
 * shipped packages to the server tree. The second leaves out a referenced assembly and expects the
 * tool to stop with an error.
 */
using Velmora.TestSupport;
using static Velmora.TestSupport.TestAssemblyEmitter;

namespace Vu.Qel.Main.Tests.Boot;

public class HotUpdateBuilderTests
{
    private static readonly string Tool = Path.Combine(AppContext.BaseDirectory, "HotUpdateBuilder.dll");

    private static ProcessRun.Result RunTool(params string[] args) => ProcessRun.Run("dotnet", [Tool, .. args]);

    /// <summary>A program folder: this test run's runtime configuration and the given assemblies of its own.</summary>
    private static string ProgramFolder(TempFolder folder, params string[] assemblies)
    {
        var program = folder["program"];
        Directory.CreateDirectory(program);
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Launcher.Tests.runtimeconfig.json"), Path.Combine(program, "Game.runtimeconfig.json"));
        // The caller's list is what the program "ships": leaving a name out here is how a test
        // makes a reference unresolvable.
        foreach (var name in assemblies)
            File.Copy(Path.Combine(AppContext.BaseDirectory, name + ".dll"), Path.Combine(program, name + ".dll"));
        return program;
    }

    [Fact]
    public void The_code_is_encrypted_listed_in_order_and_the_referenced_program_assemblies_are_imaged()
    {
        using var folder = new TempFolder();
        // HotB comes before HotA on purpose: the order given on the command line differs from the
        // alphabetical one, so the list file can only match if the tool keeps the argument order.
        var names = new[] { UniqueName("HotB"), UniqueName("HotA") };
        var images = names.Select(n => Emit(n, "Game.Entry", new Method("Run", LogLine: n))).ToArray();
        for (var i = 0; i < names.Length; i++) File.WriteAllBytes(folder[names[i] + ".dll"], images[i]);
        var program = ProgramFolder(folder, "Engine", "Vu.Qel.Main");
        // The single view file; it must turn up below as the address UI_Probe. Scene_Init is
        // expected next to it although the test supplies no such file.
        folder.Write("views/UI_Probe.view.json", "{}");

        var run = RunTool("--program", program, "--sources", folder["sources"], "--views", folder["views"],
            "--hot", folder[names[0] + ".dll"], "--hot", folder[names[1] + ".dll"]);

        Assert.True(run.ExitCode == 0, run.Output);
        var code = folder["sources/CodePackage"];
        var builtIn = folder["sources/BuiltInPackage"];
        Assert.Equal(names[0] + "\n" + names[1] + "\n", File.ReadAllText(Path.Combine(code, "HotDll_List.txt")));
        // The assembly name is an input of the decryption, so each file must have been encrypted
        // under its own name to give back the emitted bytes.
        for (var i = 0; i < names.Length; i++)
            Assert.Equal(images[i], HotDllCipher.Decrypt(names[i], File.ReadAllBytes(Path.Combine(code, $"HotDll_{names[i]}.bytes"))));
        // The images reference the engine (and the core library of the framework); the launcher is not referenced.
        Assert.Equal("Engine\n", File.ReadAllText(Path.Combine(builtIn, "AOTDll_List.txt")));
        // Unlike the hot-update code, the engine's image is stored as a plain byte-for-byte copy.
        Assert.Equal(File.ReadAllBytes(Path.Combine(program, "Engine.dll")), File.ReadAllBytes(Path.Combine(builtIn, "AOTDll_Engine.bytes")));
        // Comparing the whole listing also catches stray files. It is sorted first because
        // GetFiles promises no order; here HotA precedes HotB, the reverse of the list file.
        Assert.Equal([$"HotDll_{names[1]}.bytes", $"HotDll_{names[0]}.bytes", "HotDll_List.txt"],
            Directory.GetFiles(code).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal(["AOTDll_Engine.bytes", "AOTDll_List.txt"], Directory.GetFiles(builtIn).Select(Path.GetFileName).Order(StringComparer.Ordinal));

        // Shipped: all three packages at the application version, signed, in the program's built-in folder.
        foreach (var (package, assets) in new[]
        {
            ("CodePackage", new[] { $"HotDll_{names[1]}", $"HotDll_{names[0]}", "HotDll_List" }),
            ("BuiltInPackage", new[] { "AOTDll_Engine", "AOTDll_List" }),
            ("DefaultPackage", new[] { "Scene_Init", "UI_Probe" }),
        })
        {
            var shipped = Path.Combine(program, "StreamingAssets", "AssetPackages", package);
            Assert.Equal("0.1", File.ReadAllText(Path.Combine(shipped, package + ".version")));
            // Addresses are file names without their extensions, so HotDll_List.txt is listed as
            // HotDll_List.
            Assert.Equal(assets.Order(StringComparer.Ordinal), ManifestAddresses(Path.Combine(shipped, package + "_0.1.manifest")));
            Assert.True(File.Exists(Path.Combine(shipped, package + "_0.1.manifest.sig")));
        }
        // On the server: per environment a version file announcing 0.1.1 and the two downloadable packages at it.
        foreach (var env in Enum.GetNames<EMainEnvironment>())
        {
            var build = Path.Combine(program, "ServerTree", "files", "deploy", "VelmoraClient_CI", "main", env, "default", "Desktop");
            using var version = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(build, "version_config.json")));
            Assert.Equal("0.1", version.RootElement.GetProperty("Version").GetString());
            Assert.Equal("0.1.1", version.RootElement.GetProperty("ResVersion").GetString());
            // The URL path repeats the folder path below ServerTree, with "versions" added, so a
            // server rooted at that folder serves exactly what was written there.
            Assert.Equal($"http://127.0.0.1:18101/files/deploy/VelmoraClient_CI/main/{env}/default/Desktop/versions",
                version.RootElement.GetProperty("Root").GetString());
            var res = Path.Combine(build, "versions", "0.1", "res");
            // UpdateNotes is in the server's 0.1.1 package but not in the shipped 0.1 one, so the
            // update has something new to download.
            Assert.Equal(["Scene_Init", "UI_Probe", "UpdateNotes"], ManifestAddresses(Path.Combine(res, "DefaultPackage", "DefaultPackage_0.1.1.manifest")));
            // Three entries: the two hot-update assemblies and their list.
            Assert.Equal(3, ManifestAddresses(Path.Combine(res, "CodePackage", "CodePackage_0.1.1.manifest")).Length);
            Assert.False(Directory.Exists(Path.Combine(res, "BuiltInPackage")));
        }
    }

    /// <summary>
    /// Sorts the addresses ordinally, so callers compare contents and not the order in which the
    /// manifest lists them.
    /// </summary>
    private static string[] ManifestAddresses(string manifest)
    {
        using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(manifest));
        return [.. json.RootElement.GetProperty("Assets").EnumerateArray().Select(a => a.GetProperty("Address").GetString()!).Order(StringComparer.Ordinal)];
    }

    [Fact]
    public void A_reference_the_program_does_not_ship_fails_the_build()
    {
        using var folder = new TempFolder();
        var name = UniqueName("HotMissing");
        // The file is called hot.dll while the assembly has a unique name; the error expected
        // below quotes the latter, so the tool must read it from the assembly itself.
        File.WriteAllBytes(folder["hot.dll"], Emit(name, "Game.Entry", new Method("Run", LogLine: "x")));

        var run = RunTool("--program", ProgramFolder(folder, "Vu.Qel.Main"), "--sources", folder["sources"], "--hot", folder["hot.dll"]);

        Assert.Equal(1, run.ExitCode);
        Assert.Contains($"The program does not ship what the hot-update code needs: \"{name}\" references \"Engine\".", run.Stderr);
        // The references must be checked before anything is written: a failed build leaves no
        // source folder behind.
        Assert.False(Directory.Exists(folder["sources"]));
    }
}
