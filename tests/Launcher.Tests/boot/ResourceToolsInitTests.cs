/*
 * Checks which asset packages ResourceTools.InitAsync opens, and in which mode, for combinations
 * of editor, debug, hot-update, skip and environment settings and command-line arguments. Each
 * case writes its settings into the shared MainGlobalVar, runs InitAsync through the kit, then
 * turns the packages found into short strings to compare with the expected list.
 */
using Engine.AssetPackages;
using Vu.Qel.Main.Tests.AssetPackages;

namespace Vu.Qel.Main.Tests.Boot;

/// <summary>
/// The settings and the package manager are static, and xUnit runs the tests of one collection one
/// after another, so these tests cannot disturb others of the collection.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class ResourceToolsInitTests
{
    private const string Root = "http://res.example/v1";

    /// <summary>
    /// Carries the inputs of one case; Args reaches the code through the kit's command-line
    /// callback, the rest through MainGlobalVar or the kit's editor flag.
    /// </summary>
    public sealed record Run(bool Editor, bool DebugRes, bool HotUpdate, bool Skip, EMainEnvironment Env, string[] Args);

    // Expected per package: "Mode" or "Host:<default host>"; absent packages are missing.
    public static TheoryData<string, Run, string[], bool> Modes => new()
    {
        { "editor", new(true, false, true, false, EMainEnvironment.Development, []), ["DefaultPackage=Simulation"], false },
        { "not hot update", new(false, false, false, false, EMainEnvironment.Production, []), ["DefaultPackage=Offline"], false },
        { "skip update", new(false, false, true, true, EMainEnvironment.Development, []),
            ["DefaultPackage=Offline", "CodePackage=Offline", "BuiltInPackage=Offline"], false },
        { "production ignores resServer", new(false, false, true, false, EMainEnvironment.Production, ["resServer=http://x"]),
            ["DefaultPackage=Host:" + Root + "/DefaultPackage", "CodePackage=Host:" + Root + "/CodePackage", "BuiltInPackage=Offline"], false },
        { "custom root", new(false, false, true, false, EMainEnvironment.Test, ["-a", "resServer=http://x/y", "resServer=http://z"]),
            ["DefaultPackage=Host:http://x/y", "CodePackage=Host:" + Root + "/CodePackage", "BuiltInPackage=Offline"], true },
        { "exactly resServer=", new(false, false, true, false, EMainEnvironment.Development, ["resServer="]),
            ["DefaultPackage=Host:", "CodePackage=Host:" + Root + "/CodePackage", "BuiltInPackage=Offline"], true },
        { "debug res in the editor", new(true, true, true, false, EMainEnvironment.Local, ["resServer=http://x"]),
            ["DefaultPackage=Host:http://127.0.0.1:8999", "CodePackage=Host:" + Root + "/CodePackage", "BuiltInPackage=Offline"], true },
        { "debug res in production", new(false, true, true, false, EMainEnvironment.Production, []),
            ["DefaultPackage=Host:" + Root + "/DefaultPackage", "CodePackage=Host:" + Root + "/CodePackage", "BuiltInPackage=Offline"], false },
    };

    /// <summary>
    /// The cases fix the precedence: the first "resServer=" argument wins and replaces the host of
    /// DefaultPackage alone, with no package name appended, while CodePackage stays under Root.
    /// Production ignores both that argument and the debug flag.
    /// </summary>
    [Theory]
    [MemberData(nameof(Modes))]
    public void InitAsync_opens_the_packages_the_run_calls_for(string _, Run run, string[] expected, bool custom)
    {
        using var kit = new PackageKit(_ => run.Args, run.Editor);
        var global = MainGlobalVar.Instance;
        (global.Env, global.IsDebugRes, global.IsHotUpdate, global.SkipUpdate, global.ResServerRootUrl, global.AppVersion) =
            (run.Env, run.DebugRes, run.HotUpdate, run.Skip, Root, "1.0.0");

        var init = kit.Run(ResourceTools.InitAsync);
        Assert.True(init.IsCompletedSuccessfully, init.Exception?.ToString());

        var seen = new List<string>();
        foreach (var name in new[] { "DefaultPackage", "CodePackage", "BuiltInPackage" })
        {
            // An absent package adds no entry, so a package opened without being expected fails
            // the comparison as surely as a missing one.
            if (!AssetPackageManager.ContainsPackage(name)) continue;
            var package = AssetPackageManager.GetPackage(name)!;
            Assert.True(package.IsInitialized);
            // Assert.Single also demands that a host-mode package has exactly one distinct entry
            // in Hosts.
            seen.Add(name + "=" + (package.ModeName == "Host" ? "Host:" + Assert.Single(package.Hosts) : package.ModeName));
        }
        Assert.Equal(expected, seen);
        Assert.Same(AssetPackageManager.GetPackage("DefaultPackage"), AssetPackageManager.DefaultPackage);
        Assert.Equal(custom, global.IsCustomResServer);
    }
}
