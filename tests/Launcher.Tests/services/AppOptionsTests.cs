/*
 * Covers the two jobs of AppOptions: adding the entry component to its own object when it is
 * created, and choosing the address set for the environment. The entry comes from the static
 * EntryType or, failing that, from the EntryTypeName text; Launch reproduces scene loading so that
 * these are in place when the creation hook runs. Built-in environments get a new set made from
 * constants, while Local returns one from the scene's own array or a fallback. EntryType is
 * static, so it is reset around each test, and an EngineScope collects the log that several tests
 * read.
 */
using Engine;
using AddressConfig = Vu.Qel.Main.AppOptions.AddressConfig;

namespace Vu.Qel.Main.Tests;

/// <summary>Stands in for the launcher's entry component.</summary>
public sealed class FakeEntry : Behaviour
{
    /// <summary>
    /// Stays null if the options cannot be found on the same object while this component is being
    /// created.
    /// </summary>
    public AppOptions? OptionsSeenAtCreation;

    protected override void OnCreate() => OptionsSeenAtCreation = GetComponent<AppOptions>();
}

/// <summary>Another entry, to see which of name and type wins.</summary>
public sealed class OtherEntry : Behaviour;

[Collection(StaticStateCollection.Name)]
public sealed class AppOptionsTests : IDisposable
{
    /// <summary>
    /// Assembly name, one space, then the full type name.
    /// </summary>
    private const string FakeEntryName = "Launcher.Tests Vu.Qel.Main.Tests.FakeEntry";
    private readonly EngineScope engine = new();

    /// <summary>
    /// Clears what an earlier test class may have left in the static state; Dispose does the same
    /// for the tests that come after.
    /// </summary>
    public AppOptionsTests() => AppOptions.ResetForTests();

    public void Dispose()
    {
        AppOptions.ResetForTests();
        engine.Dispose();
    }

    /// <summary>
    /// Builds the launcher's start object the way a scene is loaded: options configured on an inactive template,
    /// then the template instantiated, so the creation hook sees the scene data.
    /// </summary>
    private static SceneObject Launch(Action<AppOptions> sceneData)
    {
        // The template is made inactive before the component is added. On an active object the
        // creation hook would run inside AddComponent, before sceneData had set a single option.
        var template = new SceneObject("Template");
        template.SetActive(false);
        sceneData(template.AddComponent<AppOptions>());
        // The copy carries the configured options, and its creation hook runs here, so an entry is
        // already attached when Launch returns.
        var launched = SceneObject.Instantiate(template);
        EngineObject.Destroy(template);
        return launched;
    }

    [Fact]
    public void New_options_hold_the_defaults()
    {
        var options = new SceneObject("Start").AddComponent<AppOptions>();

        Assert.Null(options.EntryTypeName);
        Assert.Equal(EMainEnvironment.Local, options.Env);
        Assert.Equal(("0.1", "main", "default", ""), (options.AppVersion, options.AppVariant, options.BranchVariant, options.BuildTargetName));
        Assert.False(options.IsGooglePlay);
        Assert.False(options.LoadAssetBundleInEditor);
        Assert.Empty(options.AppServerAddress);
        // No entry named and none set: nothing is added.
        Assert.Equal(2, options.SceneObject.Components.Count);
    }

    [Fact]
    public void The_entry_named_by_assembly_and_type_is_added_to_the_options_own_object()
    {
        var launched = Launch(o => o.EntryTypeName = FakeEntryName);

        var entry = launched.GetComponent<FakeEntry>();
        Assert.NotNull(entry);
        // Shows that the entry landed on the options' own object and that it could already read
        // them in its creation hook.
        Assert.Same(launched.GetComponent<AppOptions>(), entry.OptionsSeenAtCreation);
        Assert.Single(launched.GetComponents<FakeEntry>());
        Assert.Empty(engine.Log.Messages(LogKind.Exception));
    }

    [Fact]
    public void A_static_entry_type_wins_and_the_name_is_not_read()
    {
        var launched = Launch(o =>
        {
            // This text names no loadable assembly, so reading it would log an exception; the
            // empty log below proves that it was passed over.
            o.EntryTypeName = "not read at all";
            AppOptions.EntryType = typeof(OtherEntry);
        });

        Assert.Single(launched.GetComponents<OtherEntry>());
        Assert.Null(launched.GetComponent<FakeEntry>());
        Assert.Empty(engine.Log.Messages(LogKind.Exception));
    }

    /// <summary>
    /// The cases are: an unknown assembly, the right assembly in the wrong case, a name without a
    /// type part, an unknown type, a doubled space, which is not collapsed, and an existing type
    /// that is not a component.
    /// </summary>
    [Theory]
    [InlineData("Launcher.Tests.Missing Vu.Qel.Main.Tests.FakeEntry", typeof(InvalidOperationException))]
    [InlineData("launcher.tests Vu.Qel.Main.Tests.FakeEntry", typeof(InvalidOperationException))]
    [InlineData("Launcher.Tests", typeof(IndexOutOfRangeException))]
    [InlineData("Launcher.Tests Vu.Qel.Main.Tests.NoSuchEntry", typeof(TypeLoadException))]
    [InlineData("Launcher.Tests  Vu.Qel.Main.Tests.FakeEntry", typeof(TypeLoadException))]
    [InlineData("Launcher.Tests Vu.Qel.Main.Tests.AppOptionsTests", typeof(ArgumentException))]
    public void A_bad_entry_name_fails_in_the_creation_hook_which_the_engine_logs(string name, Type error)
    {
        // Launch returns normally, because the exception is caught and logged by the engine and
        // does not reach the code that instantiates.
        var launched = Launch(o => o.EntryTypeName = name);

        var logged = Assert.Single(engine.Log.Entries, e => e.Kind == LogKind.Exception);
        Assert.IsType(error, logged.Exception);
        Assert.Null(launched.GetComponent<FakeEntry>());
        // The same count as for options with no entry named, so the failed attempt left nothing
        // half added.
        Assert.Equal(2, launched.Components.Count);
        // Frames go on.
        engine.Frame();
    }

    [Theory]
    [InlineData(EMainEnvironment.Development, LauncherBuildSettings.DevelopmentGatewayRoot)]
    [InlineData(EMainEnvironment.Test, LauncherBuildSettings.TestGatewayRoot)]
    [InlineData(EMainEnvironment.Staging, LauncherBuildSettings.StagingGatewayRoot)]
    public void Built_in_environments_get_a_new_enabled_set_with_their_gateway_root(EMainEnvironment env, string apiRoot)
    {
        // Enabled and with its own root, so it would be picked if these environments looked at the
        // scene's array.
        var scenes = new AddressConfig { Enable = true, AppServerApiRoot = "http://127.0.0.1:1/scene" };
        var options = new SceneObject().AddComponent<AppOptions>();
        options.Env = env;
        options.AppServerAddress = [scenes];

        var set = options.GetAppServerAddress();

        Assert.NotSame(scenes, set);
        // Each call builds another set, so changes to a returned one do not carry over.
        Assert.NotSame(set, options.GetAppServerAddress());
        Assert.True(set.Enable);
        Assert.Equal(apiRoot, set.AppServerApiRoot);
        // Among these three environments the gateway root is what varies; the version and resource
        // URLs are the development ones for all of them.
        Assert.Equal(LauncherBuildSettings.DevelopmentVersionInfoUrl, set.VersionInfoUrl);
        Assert.Equal(LauncherBuildSettings.DevelopmentResServerRootUrl, set.ResServerRootUrl);
        Assert.Equal(LauncherBuildSettings.DevelopmentHost, set.MasterServerAddress);
    }

    [Fact]
    public void Production_gets_its_gateway_root_and_the_version_url_under_it()
    {
        var options = new SceneObject().AddComponent<AppOptions>();
        options.Env = EMainEnvironment.Production;

        var set = options.GetAppServerAddress();

        Assert.True(set.Enable);
        Assert.Equal(LauncherBuildSettings.ProductionGatewayRoot, set.AppServerApiRoot);
        // Unlike the other built-in environments, the version address is derived from the gateway
        // root. {BuildTargetName} is still a placeholder in the returned text.
        Assert.Equal(LauncherBuildSettings.ProductionGatewayRoot + "/support/appVersion?platform={BuildTargetName}", set.VersionInfoUrl);
        Assert.Equal(LauncherBuildSettings.DevelopmentHost, set.MasterServerAddress);
        Assert.Equal(LauncherBuildSettings.DevelopmentResServerRootUrl, set.ResServerRootUrl);
        Assert.Empty(set.GetAddressMapping());
    }

    /// <summary>
    /// The value 9 is treated just like Local, so the scene's sets also serve as the default
    /// branch.
    /// </summary>
    [Theory]
    [InlineData(EMainEnvironment.Local)]
    [InlineData((EMainEnvironment)9)]
    public void Local_returns_the_scenes_first_enabled_set_itself(EMainEnvironment env)
    {
        // Placed first but not enabled, so taking element 0 blindly would fail the test; the third
        // set shows that the search stops at the first match.
        var off = new AddressConfig { AppServerApiRoot = "http://127.0.0.1:1/off" };
        var first = new AddressConfig { Enable = true, AppServerApiRoot = "http://127.0.0.1:2/first" };
        var second = new AddressConfig { Enable = true, AppServerApiRoot = "http://127.0.0.1:3/second" };
        var launched = Launch(o =>
        {
            o.Env = env;
            o.AppServerAddress = [off, first, second];
        });

        var set = launched.GetComponent<AppOptions>()!.GetAppServerAddress();

        // The scene's own object is returned, not a copy, so a change made to it would also change
        // the options.
        Assert.Same(first, set);
        Assert.Empty(engine.Log.Entries);
    }

    [Fact]
    public void Local_without_an_enabled_set_reports_it_and_falls_back_to_port_8080()
    {
        var options = new SceneObject().AddComponent<AppOptions>();
        // A disabled set and a null element: the search must step over both without throwing.
        options.AppServerAddress = [new AddressConfig(), null!];

        var set = options.GetAppServerAddress();

        Assert.Equal(["AddressConfig not found"], engine.Log.Messages(LogKind.Error));
        Assert.True(set.Enable);
        Assert.Equal(LauncherBuildSettings.FallbackApiRoot, set.AppServerApiRoot);
        Assert.Equal(8080, new Uri(set.AppServerApiRoot).Port);
        Assert.Equal(LauncherBuildSettings.DevelopmentVersionInfoUrl, set.VersionInfoUrl);

        // Emptied so that the next check counts the error of the second call alone.
        engine.Log.Clear();
        // A missing array ends in the same error and fallback as an array without an enabled set.
        options.AppServerAddress = null!;
        Assert.Equal(LauncherBuildSettings.FallbackApiRoot, options.GetAppServerAddress().AppServerApiRoot);
        Assert.Equal(["AddressConfig not found"], engine.Log.Messages(LogKind.Error));
    }
}
