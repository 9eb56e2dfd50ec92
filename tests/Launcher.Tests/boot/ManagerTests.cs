/*
 * Exercises MainUIManager, which loads a view by an address derived from its component type,
 * places it under the root canvas and switches the canvas's raycaster off while loads run. Most
 * tests use a UiKit, start OpenUI calls and let the kit run until the tasks end, then look at the
 * view count, the raycaster and the package's loaded assets. One test serves the views from a
 * local server instead, so that it can decide which load ends first. The manager, the localization
 * and the default package are reached through static members, so state left by one test could
 * reach the next.
 */
using Engine;
using Engine.AssetPackages;

namespace Vu.Qel.Main.Tests.Boot;

/// <summary>
/// Tests of one xUnit collection do not run in parallel, which the shared static instances require.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class ManagerTests
{
    /// <summary>
    /// Well-formed JSON with an unknown component type, so the load gets as far as building the
    /// view and fails there.
    /// </summary>
    private const string BrokenFile = """{ "root": { "name": "UI_Broken", "components": [ { "type": "Nonsense" } ] } }""";

    [Fact]
    public void Views_load_from_their_addresses_under_the_root_canvas_hidden_until_shown()
    {
        using var kit = new UiKit();
        var update = kit.Open<MainUIUpdateComponent>(null, false);
        var dialog = kit.Open<MainUIDialogComponent>(null, false);

        Assert.Equal("UI_MainUIUpdate", update.ViewRoot!.Name);
        Assert.Equal("UI_MainUIDialog", dialog.ViewRoot!.Name);
        Assert.Same(kit.Canvas.Transform, update.ViewRoot.Transform.Parent);
        // With false as the last argument the view is loaded but stays inactive.
        Assert.False(update.ViewRoot.ActiveSelf);
        Assert.False(update.IsOpen);
        // The ten keyed parts of the update screen and the server-list item template.
        var c = update.ViewRoot.GetComponent<QelReferenceCollector>()!;
        Assert.NotNull(c.Get<RectTransform>("UpdatePanel"));
        Assert.NotNull(c.Get<Slider>("Slider"));
        foreach (var key in new[] { "Progress", "Speed", "UpdateInfo", "AppVersion", "ResVersion" }) Assert.NotNull(c.Get<Text>(key));
        Assert.NotNull(c.Get<Button>("RefreshBtn"));
        Assert.NotNull(c.Get<RectTransform>("ServerSelect"));
        var dock = c.Get<RectTransform>("DockServerList")!;
        // The dock's first child serves as the template for server entries, so its position in the
        // view file matters.
        var item = dock.Transform.GetChild(0).SceneObject;
        Assert.NotNull(item.GetComponent<Button>());
        Assert.NotNull(item.GetComponentInChildren<Text>(true));
    }

    /// <summary>
    /// Each row holds a delegate, because the manager to call exists only once the test has made
    /// its kit. The address is "UI_" plus the type name without its nine-character "Component"
    /// suffix: MissingComponent gives UI_Missing, while a name as short as Short has nothing left
    /// to cut.
    /// </summary>
    public static TheoryData<string, Func<MainUIManager, Task>, string> Failures => new()
    {
        { "a missing address", m => m.OpenUI<MissingComponent>(), "UI_Missing" },
        { "a broken file", m => m.OpenUI<BrokenComponent>(), "unknown component \"Nonsense\"" },
        { "a broken file, named", m => m.OpenUI<BrokenComponent>(), "View file \"UI_Broken.view.json\": " },
        { "a type name under 9 characters", m => m.OpenUI<Short>(), "shorter than the suffix" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_view_that_cannot_load_faults_its_task_registers_nothing_and_gives_input_back(string name, Func<MainUIManager, Task> open, string message)
    {
        using var kit = new UiKit(null, ("UI_Broken.view.json", BrokenFile));
        var task = kit.Run(open(kit.Manager));

        Assert.True(task.IsFaulted, name);
        // A task wraps its failure in an AggregateException, so the real error is the inner one.
        Assert.Contains(message, task.Exception!.InnerException!.Message);
        // A failed load must switch input back on, or the user would be left with a screen that
        // ignores every click.
        Assert.True(kit.Raycaster.Enabled);
        Assert.Equal(0, kit.ViewCount);
        Assert.Equal(0, kit.Manager.LoadingCount);
        Assert.Null(kit.Manager.RegisteredView(typeof(MissingComponent)));
        Assert.Null(kit.Manager.RegisteredView(typeof(BrokenComponent)));
        kit.Open<MainUIDialogComponent>(null, false); // the manager still works
        Assert.Equal(1, kit.ViewCount);
    }

    [Fact]
    public void A_view_that_fails_after_it_was_instantiated_leaves_no_instance_and_releases_its_asset()
    {
        using var kit = new UiKit(null, FailingRootComponent.File);
        var task = kit.Run(kit.Manager.OpenUI<FailingRootComponent>());

        Assert.Equal("no root for me", task.Exception!.InnerException!.Message);
        Assert.Equal(0, kit.ViewCount);
        Assert.Null(kit.Manager.RegisteredView(typeof(FailingRootComponent)));
        Assert.True(kit.Raycaster.Enabled);
        // Unloading spares assets that still have a handle, so a count of zero afterwards proves
        // that the failed view gave its handle back.
        kit.Package.UnloadUnusedAssets();
        Assert.Equal(0, kit.Package.LoadedAssetCount); // the handle was released
    }

    [Fact]
    public void A_failed_load_faults_a_request_waiting_for_it_too()
    {
        using var kit = new UiKit(null, ("UI_Broken.view.json", BrokenFile));
        var first = kit.Manager.OpenUI<BrokenComponent>();
        // Asked for while the first load is still in progress, so this request depends on that
        // load's outcome.
        var second = kit.Manager.OpenUI<BrokenComponent>();
        // WhenAny does not fault when the loads do, and the delay limits the wait to 20 seconds: a
        // second request that never ended would fail the assertions below instead of hanging the
        // test.
        kit.Run(Task.WhenAny(Task.WhenAll(first, second), Task.Delay(20_000)));
        Assert.True(first.IsFaulted);
        Assert.True(second.IsFaulted);
        Assert.True(kit.Raycaster.Enabled);
    }

    [Fact]
    public void Input_stays_off_until_the_last_of_overlapping_loads_ends()
    {
        using var kit = new UiKit(null, PlainComponent.File);
        var a = kit.Manager.OpenUI<PlainComponent>(1);
        var b = kit.Manager.OpenUI<MainUIDialogComponent>(null, false);
        Assert.False(kit.Raycaster.Enabled);
        kit.RunUntil(() => a.IsCompleted || b.IsCompleted);
        // Both loads may end in the same step, so both outcomes are allowed for: with one load
        // still running input must be off, with both done it must be on.
        Assert.Equal(!(a.IsCompleted && b.IsCompleted), !kit.Raycaster.Enabled);
        kit.Run(Task.WhenAll(a, b));
        Assert.True(kit.Raycaster.Enabled);
    }

    [Fact]
    public void Input_stays_off_while_a_slower_load_goes_on_after_a_quicker_one_ended()
    {
        // Served views, the plain one held at the server: the dialog's load ends first, for sure.
        using var kit = new AssetPackages.PackageKit();
        var source = kit.ServerFolder("DefaultPackage");
        // The package holds the shipped views and the plain one, so both loads below go through
        // the same package and server.
        Tools.PackageBuilder.PackageBuilder.Build(kit.Source([.. Directory.GetFiles(UiKit.ShippedViews).Select(f => (Path.GetFileName(f), File.ReadAllText(f))), PlainComponent.File]),
            source, "DefaultPackage", "1");
        var routes = kit.Serve();
        var (package, _) = kit.Open("DefaultPackage", kit.HostOptions("DefaultPackage"));
        kit.Wait(package.UpdatePackageManifestAsync("1"));
        AssetPackageManager.SetDefaultPackage(package);
        // The route is found by the file name in the manifest, which is why the manifest has to be
        // loaded first.
        var held = routes["DefaultPackage/" + package.GetAssetEntry("UI_Plain")!.File];
        held.Gate = new TaskCompletionSource();
        // Drops any manager left from before, so that Instance creates a new one and Init ties it
        // to this test's canvas.
        MainUIManager.Dispose();
        var canvas = new SceneObject("Canvas");
        var raycaster = canvas.AddComponent<GraphicRaycaster>();
        MainUIManager.Instance.Init(canvas.AddComponent<Canvas>());
        try
        {
            var plain = MainUIManager.Instance.OpenUI<PlainComponent>(1);
            var dialog = MainUIManager.Instance.OpenUI<MainUIDialogComponent>(null, false);
            kit.Pump(() => dialog.IsCompleted, 1.0 / 60);

            Assert.True(dialog.IsCompletedSuccessfully, dialog.Exception?.ToString());
            // The dialog's end must not switch input on while the plain view is still held at the
            // gate.
            Assert.False(plain.IsCompleted);
            Assert.False(raycaster.Enabled);
            held.Gate.SetResult();
            kit.Pump(() => plain.IsCompleted, 1.0 / 60);
            Assert.True(plain.IsCompletedSuccessfully, plain.Exception?.ToString());
            Assert.True(raycaster.Enabled);
        }
        finally
        {
            // Opens the gate if an assertion failed before that happened, so no request stays
            // blocked; TrySetResult does nothing when it is already open, where SetResult would
            // throw.
            held.Gate.TrySetResult();
            MainUIManager.Dispose();
            QelMainLocalization.Dispose();
        }
    }

    [Fact]
    public void A_language_change_redraws_the_open_views_only()
    {
        using var kit = new UiKit(null, PlainComponent.File, AnimPanelComponent.File("[]"));
        var open = kit.Open<PlainComponent>(1);
        var closed = kit.Open<AnimPanelComponent>("x");
        closed.UIClose(false);
        // Counted after the close, so that redraws caused by opening or closing are not taken for
        // the language change's.
        var (openBefore, closedBefore) = (open.Refreshes, closed.Refreshes);

        QelMainLocalization.Instance.ChangeLanguage("en");

        Assert.Equal(openBefore + 1, open.Refreshes);
        Assert.Equal(closedBefore, closed.Refreshes);
    }

    [Fact]
    public void Destroy_waits_for_loads_tears_every_view_down_releases_its_asset_unsubscribes_and_drops_the_manager()
    {
        using var kit = new UiKit(null, PlainComponent.File);
        var manager = kit.Manager;
        var plain = kit.Open<PlainComponent>(3);
        // Deliberately not awaited: Destroy has to meet a load that is still running.
        var loading = manager.OpenUI<MainUIDialogComponent>(null, false);

        var destroy = manager.Destroy();
        Assert.False(destroy.IsCompleted); // a load is in progress
        // Both are run together because Destroy can finish only after the load has.
        kit.Run(Task.WhenAll(loading, destroy));

        Assert.Equal(0, kit.ViewCount);
        Assert.False(plain.ViewRoot.IsAlive());
        kit.Package.UnloadUnusedAssets();
        Assert.Equal(0, kit.Package.LoadedAssetCount); // every handle was released
        var refreshes = plain.Refreshes;
        // The old view object is still referenced here, so an unchanged count shows that the
        // destroyed manager no longer reacts to language changes.
        QelMainLocalization.Instance.ChangeLanguage("en");
        Assert.Equal(refreshes, plain.Refreshes);
        // Instance hands out a new manager after Destroy, with none of the old registrations.
        Assert.NotSame(manager, MainUIManager.Instance);
        Assert.Null(MainUIManager.Instance.RegisteredView(typeof(PlainComponent)));
    }
}
