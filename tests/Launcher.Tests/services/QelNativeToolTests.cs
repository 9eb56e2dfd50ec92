/*
 * Tests QelNativeTool and its Android form, QelNativeToolAndroid, against a running EngineHost:
 * opening links and the store page, restarting, and the agent object that the Android form keeps
 * in the scene. Opened links and plugin calls are recorded in lists by handlers set through
 * UrlOpener and AndroidPlugins, so the Android form can be tested on a desktop. Those handlers and
 * the tool's shared instance are static, so Dispose clears them before it stops the host.
 */
using Engine;
using Engine.Native;

namespace Vu.Qel.Main.Tests;

[Collection(StaticStateCollection.Name)]
public sealed class QelNativeToolTests : IDisposable
{
    private const string Identifier = "com.example.velmora";

    private readonly TempFolder temp = new();
    private readonly EngineHost host;
    private readonly List<string> opened = [];
    private readonly List<string> pluginCalls = [];
    /// <summary>
    /// Field initializers run before the constructor body, so the capture is already listening when
    /// the host starts.
    /// </summary>
    private readonly LogCapture log = LogConsole.Capture();

    public QelNativeToolTests()
    {
        // The identifier is set here because the Android form builds the store address from it.
        host = EngineHost.Start(new EngineOptions { Identifier = Identifier, PersistentDataPath = temp.Path, CommandLineArgs = ["app"] });
        UrlOpener.SetHandler(opened.Add);
        QelNativeTool.ResetInstance();
    }

    public void Dispose()
    {
        // The instance is let go while the host still runs, and the folder is removed last because
        // the host uses it as its data path.
        QelNativeTool.ResetInstance();
        AndroidPlugins.SetOpener(null);
        UrlOpener.SetHandler(null);
        log.Dispose();
        host.Dispose();
        temp.Dispose();
    }

    /// <summary>
    /// Names are passed in place of tools, because theory data is read before the constructor has
    /// started a host.
    /// </summary>
    public static TheoryData<string> Forms => ["default", "android"];

    private static QelNativeTool Create(string form) => form == "android" ? new QelNativeToolAndroid() : new QelNativeTool();

    [Fact]
    public void Instance_is_the_default_form_off_Android_and_stays_the_same()
    {
        var first = QelNativeTool.Instance;
        Assert.Same(first, QelNativeTool.Instance);
        // The exact type is compared, since the Android form derives from the default one and
        // would also pass a check for the base type.
        Assert.Equal(OperatingSystem.IsAndroid() ? typeof(QelNativeToolAndroid) : typeof(QelNativeTool), first.GetType());
    }

    [Theory]
    [MemberData(nameof(Forms))]
    public void OpenURL_opens_and_never_calls_onClose(string form)
    {
        IQelNativeTool tool = Create(form);
        var closed = 0;

        tool.OpenURL("https://localhost/download", () => closed++);
        tool.OpenURLExternal("https://localhost/other");
        // A few frames give a callback that was put off to a later frame the chance to show up.
        for (var i = 0; i < 3; i++) host.RunFrame();

        Assert.Equal(["https://localhost/download", "https://localhost/other"], opened);
        Assert.Equal(0, closed);
        Assert.False(host.IsQuitRequested);
    }

    /// <summary>
    /// OpenURL passes the address to the virtual OpenURLExternal, so a subclass that overrides only
    /// that method catches both ways of opening a link.
    /// </summary>
    [Fact]
    public void OpenURL_goes_through_the_overridable_opener()
    {
        var tool = new RedirectingTool();
        tool.OpenURL("https://localhost/a", null);
        Assert.Equal(["https://localhost/a"], tool.Seen);
        Assert.Empty(opened);
    }

    [Fact]
    public void Default_Restart_quits_with_exit_code_0()
    {
        new QelNativeTool().Restart();
        Assert.True(host.IsQuitRequested);
        Assert.Equal(0, host.ExitCode);
    }

    [Fact]
    public void Default_form_has_no_store_page_and_its_other_services_do_nothing()
    {
        var tool = new QelNativeTool();
        tool.Init();
        tool.BringWindowToFront();
        tool.OpenMarketPage();
        tool.OpenMarketPage(false);
        tool.Dispose();

        Assert.Empty(opened);
        Assert.False(host.IsQuitRequested);
        // An empty scene shows that Init of the default form creates no agent, unlike the Android
        // one.
        Assert.Empty(host.Scene.Roots);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Android_OpenMarketPage_opens_the_store_page_and_quits_only_when_asked(bool quit)
    {
        new QelNativeToolAndroid().OpenMarketPage(quit);

        Assert.Equal(["market://details?id=" + Identifier], opened);
        Assert.Equal(quit, host.IsQuitRequested);
        Assert.Equal(0, host.ExitCode);
    }

    [Fact]
    public void Android_OpenMarketPage_quits_by_default()
    {
        // The variable has the interface type on purpose: C# takes a default argument from the
        // static type of the call, so this checks the default declared on IQelNativeTool.
        IQelNativeTool tool = new QelNativeToolAndroid();
        tool.OpenMarketPage();
        Assert.Single(opened);
        Assert.True(host.IsQuitRequested);
    }

    [Fact]
    public void Android_Restart_calls_the_plugin_and_releases_its_class()
    {
        var plugin = FakePlugin(fail: false);

        new QelNativeToolAndroid().Restart();

        // The whole sequence is compared, so the class must be opened, called once and then
        // released. No quit is requested, as the restart is left to the plugin.
        Assert.Equal([$"open {AndroidBuildSettings.RestartPluginClassName}", "call restartApp()", "release"], pluginCalls);
        Assert.False(host.IsQuitRequested);
    }

    [Fact]
    public void Android_Restart_failure_propagates_after_the_class_is_released()
    {
        FakePlugin(fail: true);

        var error = Assert.Throws<InvalidOperationException>(() => new QelNativeToolAndroid().Restart());

        Assert.Equal("restart refused", error.Message);
        // The last entry is the release, so the class is disposed even when its call throws.
        Assert.Equal("release", pluginCalls[^1]);
    }

    [Fact]
    public void Android_Restart_off_Android_fails_clearly()
    {
        if (OperatingSystem.IsAndroid()) return;
        // No fake opener is set here, so the call reaches the regular one, which refuses to work
        // on other platforms.
        Assert.Throws<PlatformNotSupportedException>(() => new QelNativeToolAndroid().Restart());
    }

    [Fact]
    public void Android_Init_twice_makes_one_agent_owned_by_the_tool()
    {
        var tool = new QelNativeToolAndroid();
        tool.Init();
        var agent = tool.Agent;
        tool.Init();

        Assert.NotNull(agent);
        Assert.Same(agent, tool.Agent);
        Assert.Same(tool, agent.Owner);
        Assert.Same(agent, agent.Self);
        var roots = host.Scene.Roots.Where(r => r.IsAlive()).ToArray();
        Assert.Equal(["QelNativeToolAgent"], roots.Select(r => r.Name));
        Assert.Same(agent, roots[0].GetComponent<QelNativeToolAndroidAgent>());
        // The agent's object goes away with its scene, which is why Init must cope with an agent
        // that was destroyed without Dispose.
        Assert.False(roots[0].SurvivesSceneLoad);
        // A second agent would log its start as well, so a single entry confirms that the second
        // Init made none.
        Assert.Single(log.Messages(LogKind.Info), m => m.Contains("QelNativeToolAndroidAgent started"));
    }

    [Fact]
    public void Android_Dispose_destroys_the_agent_and_Init_then_makes_a_new_one()
    {
        var tool = new QelNativeToolAndroid();
        tool.Init();
        var first = tool.Agent!;
        // The object is fetched before Dispose, because Agent is null afterwards.
        var firstObject = first.SceneObject;

        tool.Dispose();
        Assert.False(firstObject.IsAlive());
        Assert.Null(tool.Agent);
        tool.Dispose(); // twice: nothing more

        tool.Init();
        Assert.NotSame(first, tool.Agent);
        Assert.True(tool.Agent.IsAlive());
        Assert.Single(host.Scene.Roots, r => r.IsAlive());
    }

    [Fact]
    public void Android_Dispose_without_Init_does_nothing()
    {
        // An unrelated object must survive, which shows that Dispose touches only what the tool
        // created.
        var bystander = new SceneObject("Other");
        new QelNativeToolAndroid().Dispose();
        Assert.True(bystander.IsAlive());
        Assert.Empty(opened);
        Assert.False(host.IsQuitRequested);
    }

    [Fact]
    public void Android_Init_after_the_agent_was_destroyed_elsewhere_makes_a_new_one()
    {
        var tool = new QelNativeToolAndroid();
        tool.Init();
        var first = tool.Agent!;
        EngineObject.Destroy(first.SceneObject); // as a scene change would

        // Having made an agent before is not enough for Init to skip the work; the agent must also
        // still be alive.
        tool.Init();

        Assert.NotSame(first, tool.Agent);
        Assert.True(tool.Agent.IsAlive());
    }

    /// <summary>
    /// Each opening gets a new RecordingPlugin that writes to the same list as the opener, so the
    /// order of opening, calling and releasing can be read from one sequence.
    /// </summary>
    private List<string> FakePlugin(bool fail)
    {
        AndroidPlugins.SetOpener(name =>
        {
            pluginCalls.Add("open " + name);
            return new RecordingPlugin(pluginCalls, fail);
        });
        return pluginCalls;
    }

    private sealed class RecordingPlugin(List<string> calls, bool fail) : IAndroidPluginClass
    {
        public void CallStatic(string methodName, params object?[] args)
        {
            // The call is recorded before the exception, so a refused restart still leaves its
            // entry. Without arguments the text ends in "()".
            calls.Add($"call {methodName}({string.Join(", ", args)})");
            if (fail) throw new InvalidOperationException("restart refused");
        }

        public void Dispose() => calls.Add("release");
    }

    private sealed class RedirectingTool : QelNativeTool
    {
        public List<string> Seen { get; } = [];

        public override void OpenURLExternal(string url) => Seen.Add(url);
    }
}
