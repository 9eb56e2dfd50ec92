/*
 * Checks that HotUpdateRuntime loads game assemblies from byte images, finds a static method by
 * assembly, type and method name, and runs it. Emit builds the images in memory, with a method
 * that logs a line, throws or does nothing. A second image under a loaded name is refused, so
 * tests take fresh names from UniqueName, apart from the image named Engine, which a single test
 * loads.
 */
using System.Runtime.Loader;
using Velmora.TestSupport;
using static Velmora.TestSupport.TestAssemblyEmitter;

namespace Engine.Tests.HotUpdate;

/// <summary>
/// Classes in one xUnit collection do not run in parallel; these tests need that because the
/// runtime, the log and the console are static state.
/// </summary>
[Collection(StaticStateCollection.Name)]
public class HotUpdateRuntimeTests
{
    [Fact]
    public void A_loaded_assembly_runs_in_the_hot_update_context_against_the_programs_own_engine()
    {
        var name = UniqueName("HotRun");
        var line = "started " + name;
        var assembly = HotUpdateRuntime.LoadAssembly(Emit(name, "Game.Entry", new Method("Run", LogLine: line)));

        Assert.True(HotUpdateRuntime.IsHotUpdateAssembly(assembly));
        Assert.NotEqual(AssemblyLoadContext.Default, AssemblyLoadContext.GetLoadContext(assembly));
        Assert.Same(assembly, HotUpdateRuntime.FindAssembly(name));

        // The game writes through its reference to the engine: only the default context's engine has this capture.
        using var capture = LogConsole.Capture();
        HotUpdateRuntime.InvokeStatic(HotUpdateRuntime.FindStaticMethod(name, "Game.Entry", "Run"));
        Assert.Equal([line], capture.Messages(LogKind.Info));
        // The context is part of the filter because another test here loads a hot-update image
        // also named Engine; counting by name alone would make the result depend on test order.
        Assert.Single(AppDomain.CurrentDomain.GetAssemblies(), a => a.GetName().Name == "Engine"
            && AssemblyLoadContext.GetLoadContext(a) == AssemblyLoadContext.Default);
    }

    [Fact]
    public void The_games_exception_comes_out_unwrapped()
    {
        var name = UniqueName("HotThrow");
        HotUpdateRuntime.LoadAssembly(Emit(name, "Game.Entry", new Method("Run", Throws: "the game failed")));

        var method = HotUpdateRuntime.FindStaticMethod(name, "Game.Entry", "Run");
        // Reflection normally wraps a failure of the called method in TargetInvocationException.
        // Assert.Throws wants the exact type, so a wrapper would fail here.
        var thrown = Assert.Throws<InvalidOperationException>(() => HotUpdateRuntime.InvokeStatic(method));
        Assert.Equal("the game failed", thrown.Message);
    }

    [Fact]
    public void Finding_a_missing_assembly_type_or_method_fails_by_kind()
    {
        var name = UniqueName("HotFind");
        HotUpdateRuntime.LoadAssembly(Emit(name, "Game.Entry", new Method("Run")));

        // Each call has one wrong name, so the exception type tells which lookup failed: assembly,
        // type or method.
        Assert.Throws<DllNotFoundException>(() => HotUpdateRuntime.FindStaticMethod(UniqueName("Absent"), "Game.Entry", "Run"));
        Assert.Throws<TypeLoadException>(() => HotUpdateRuntime.FindStaticMethod(name, "Game.Other", "Run"));
        Assert.Throws<MissingMethodException>(() => HotUpdateRuntime.FindStaticMethod(name, "Game.Entry", "Walk"));
    }

    [Fact]
    public void The_first_assembly_of_a_name_in_load_order_is_found()
    {
        // A hot-update image named like a program assembly loads beside it; the program's, loaded first, is found.
        var image = Emit("Engine", "Game.Shadow", new Method("Run"));
        var shadow = HotUpdateRuntime.LoadAssembly(image);

        Assert.True(HotUpdateRuntime.IsHotUpdateAssembly(shadow));
        Assert.Same(typeof(LogConsole).Assembly, HotUpdateRuntime.FindAssembly("Engine"));
    }

    [Fact]
    public void A_second_image_of_the_same_name_is_refused()
    {
        var name = UniqueName("HotTwice");
        HotUpdateRuntime.LoadAssembly(Emit(name, "Game.Entry", new Method("Run")));
        // Emit runs again here, so the refusal goes by assembly name and does not depend on
        // passing the same array.
        Assert.Throws<FileLoadException>(() => HotUpdateRuntime.LoadAssembly(Emit(name, "Game.Entry", new Method("Run"))));
    }

    /// <summary>
    /// Consistent rejects another build of a known assembly and SuperSet accepts it, but neither
    /// accepts an unknown name. The first column is a label that the test turns into bytes.
    /// </summary>
    public static TheoryData<string, HomologousImageMode, MetadataLoadResult> MetadataCases => new()
    {
        { "empty", HomologousImageMode.Consistent, MetadataLoadResult.NotAnImage },
        { "noise", HomologousImageMode.Consistent, MetadataLoadResult.NotAnImage },
        { "engine file", HomologousImageMode.Consistent, MetadataLoadResult.Ok },
        { "unloaded framework file", HomologousImageMode.Consistent, MetadataLoadResult.Ok },
        { "other engine build", HomologousImageMode.Consistent, MetadataLoadResult.DifferentBuild },
        { "other engine build", HomologousImageMode.SuperSet, MetadataLoadResult.Ok },
        { "unknown name", HomologousImageMode.Consistent, MetadataLoadResult.NotLoaded },
        { "unknown name", HomologousImageMode.SuperSet, MetadataLoadResult.NotLoaded },
    };

    [Theory]
    [MemberData(nameof(MetadataCases))]
    public void The_metadata_check_compares_name_and_build_and_loads_nothing(
        string image, HomologousImageMode mode, MetadataLoadResult expected)
    {
        var unknown = UniqueName("AotUnknown");
        // The noise is a fixed sequence cut to bytes: i = 0 gives 11, i = 1 gives 48, and i = 7
        // gives 270, which wraps to 14. A mistyped label would fall into the last arm and be
        // tested as an unknown name.
        var bytes = image switch
        {
            "empty" => [],
            "noise" => Enumerable.Range(0, 4096).Select(i => (byte)(i * 37 + 11)).ToArray(),
            "engine file" => File.ReadAllBytes(typeof(LogConsole).Assembly.Location),
            "unloaded framework file" => File.ReadAllBytes(FrameworkFile("System.Formats.Tar")),
            "other engine build" => Emit("Engine", "Game.Shadow", new Method("Run")),
            _ => Emit(unknown, "Game.Entry", new Method("Run")),
        };

        Assert.Equal(expected, HotUpdateRuntime.LoadMetadataForAotAssembly(bytes, mode));
        // This needs a test process in which nothing else loads System.Formats.Tar. Engine is left
        // out because the program has it loaded anyway.
        Assert.DoesNotContain(AppDomain.CurrentDomain.GetAssemblies(),
            a => a.GetName().Name is { } n && (n == unknown || n == "System.Formats.Tar"));
    }

    private static string FrameworkFile(string name) =>
        Path.Combine(Path.GetDirectoryName(typeof(object).Assembly.Location)!, name + ".dll");

    [Fact]
    public void The_debug_console_starts_once()
    {
        // The first reset makes the result independent of tests that started the console before;
        // the last one leaves it unstarted for those that follow.
        DebugConsole.ResetForTests();
        using var capture = LogConsole.Capture();
        Assert.False(DebugConsole.IsStarted);
        DebugConsole.Start();
        DebugConsole.Start();
        Assert.True(DebugConsole.IsStarted);
        Assert.Single(capture.Messages(LogKind.Info), "Debug console started");
        DebugConsole.ResetForTests();
    }
}
