/*
 * Checks the life of scene objects: the order of their hooks, destruction, lookup by type and
 * path, sibling order, cloning and scene loading. Most hook checks read Probe.Journal, where an
 * entry such as "p.begin@1" gives the probe's tag, the hook and the frame number. Creation and
 * removal take effect inside the call that causes them, while begin and update need a frame, so
 * tests step the fixture just where those are expected.
 */
using System.Numerics;

namespace Engine.Tests.Scene;

[Collection(StaticStateCollection.Name)]
public sealed class SceneObjectTests
{
    /// <summary>
    /// xUnit builds a new instance for each test, so this clears what earlier tests left in the
    /// static journal.
    /// </summary>
    public SceneObjectTests() => Probe.Journal.Clear();

    [Fact]
    public void Hooks_run_create_at_once_begin_before_the_first_update_then_update_each_frame_and_remove_on_destroy()
    {
        using var e = new EngineFixture();
        var obj = new SceneObject("A");
        obj.AddComponent<Probe>();
        Assert.Equal(["p.create"], Probe.Journal);
        e.Frame();
        e.Frame();
        EngineObject.Destroy(obj);
        // The extra frame shows that no update follows the removal.
        e.Frame();
        Assert.Equal(["p.create", "p.begin@1", "p.update@1", "p.update@2", "p.remove"], Probe.Journal);
    }

    [Fact]
    public void Disabled_or_inactive_components_wait_for_their_begin_and_get_no_updates()
    {
        using var e = new EngineFixture();
        var parent = new SceneObject("P");
        var child = new SceneObject("C", parent.Transform);
        var probe = child.AddComponent<Probe>();
        parent.SetActive(false);
        e.Frame();
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        parent.SetActive(true);
        probe.Enabled = false;
        e.Frame();
        probe.Enabled = true;
        e.Frame();
        // Frame 1 passes with the parent inactive and frame 2 with the probe disabled, so begin
        // and the first update both fall in frame 3. Creation did not wait.
        Assert.Equal(["p.create", "p.begin@3", "p.update@3"], Probe.Journal);
    }

    [Fact]
    public void Components_added_by_a_hook_begin_in_the_next_frame()
    {
        using var e = new EngineFixture();
        var obj = new SceneObject();
        var first = obj.AddComponent<Probe>();
        first.OnBeginAction = p => { if (p.Tag == "p") obj.AddComponent<Probe>().Tag = "q"; };
        e.Frame();
        e.Frame();
        // The second "p.create" belongs to the new probe, whose tag is set after its create hook
        // has run. It is too late for frame 1; in frame 2 its begin comes before the updates of
        // both probes.
        Assert.Equal(["p.create", "p.begin@1", "p.create", "p.update@1", "q.begin@2", "p.update@2", "q.update@2"], Probe.Journal);
    }

    [Theory]
    [InlineData("create")]
    [InlineData("begin")]
    [InlineData("update")]
    [InlineData("remove")]
    public void An_exception_from_any_hook_is_logged_with_its_stack_trace_and_frames_go_on(string where)
    {
        using var e = new EngineFixture();
        // Set before AddComponent, because the create hook runs inside that call.
        Thrower.Where = where;
        try
        {
            var obj = new SceneObject("T");
            obj.AddComponent<Thrower>();
            // A healthy probe on the same object, added after the thrower, shows that one failing
            // hook does not keep the other component from its updates.
            obj.AddComponent<Probe>();
            e.Frame();
            e.Frame();
            EngineObject.Destroy(obj);
            e.Frame();
            // The update hook fails in each of the two frames, the others once.
            Assert.Equal(where == "update" ? 2 : 1, e.Errors.Count);
            Assert.All(e.Errors, error =>
            {
                Assert.Contains($"{where} failed", error);
                Assert.Contains(nameof(Thrower), error); // the stack trace names the hook
            });
            Assert.Contains("p.update@2", Probe.Journal);
        }
        finally { Thrower.Where = ""; }
    }

    [Fact]
    public void A_destroyed_object_and_its_components_and_children_read_as_missing()
    {
        using var e = new EngineFixture();
        var root = new SceneObject("Root");
        var child = new SceneObject("Child", root.Transform);
        var probe = child.AddComponent<Probe>();
        // The asserts follow without a frame in between: destruction reaches children and
        // components before Destroy returns.
        EngineObject.Destroy(root);
        Assert.False(root.IsAlive());
        Assert.False(child.IsAlive());
        Assert.False(probe.IsAlive());
        // IsAlive accepts null, so callers can test a reference without a null check of their own.
        Assert.False(((EngineObject?)null).IsAlive());
        Assert.Null(child.GetComponent<Probe>());
        Assert.Empty(SceneManager.RootObjects);
        Assert.Null(SceneObject.Find("Root"));
        // Using a destroyed object to add a component is an error, whereas destroying it again is
        // allowed.
        Assert.Throws<InvalidOperationException>(() => root.AddComponent<Probe>());
        EngineObject.Destroy(root); // a second destroy does nothing
        Assert.Equal(["p.create", "p.remove"], Probe.Journal);
    }

    [Fact]
    public void Destroying_a_component_removes_only_it_and_destroying_a_transform_is_refused()
    {
        using var e = new EngineFixture();
        var obj = new SceneObject();
        var probe = obj.AddComponent<Probe>();
        EngineObject.Destroy(probe);
        Assert.True(obj.IsAlive());
        Assert.False(probe.IsAlive());
        // The one component left is the Transform, which cannot be destroyed separately from its
        // object.
        Assert.Single(obj.Components);
        Assert.Throws<ArgumentException>(() => EngineObject.Destroy(obj.Transform));
    }

    [Fact]
    public void Components_are_found_by_type_by_base_type_and_by_runtime_type()
    {
        using var e = new EngineFixture();
        var obj = new SceneObject();
        var added = (Probe)obj.AddComponent(typeof(Probe));
        Assert.Same(added, obj.GetComponent<Probe>());
        Assert.Same(added, obj.GetComponent<Behaviour>());
        Assert.Same(added, obj.GetComponent(typeof(Probe)));
        Assert.Same(obj.Transform, obj.GetComponent<Transform>());
        Assert.Null(obj.GetComponent<LineRenderer>());
        Assert.Throws<ArgumentNullException>(() => obj.AddComponent((Type)null!));
        // Refused in turn are a type that is no component, the Transform the object already has,
        // and the bare base type Behaviour.
        Assert.Throws<ArgumentException>(() => obj.AddComponent(typeof(string)));
        Assert.Throws<ArgumentException>(() => obj.AddComponent(typeof(Transform)));
        Assert.Throws<ArgumentException>(() => obj.AddComponent(typeof(Behaviour)));
    }

    [Fact]
    public void Both_path_searches_find_by_names_from_the_roots_and_under_a_transform()
    {
        using var e = new EngineFixture();
        var main = new SceneObject("Main");
        var canvas = new SceneObject("Canvas", main.Transform);
        var bg = new SceneObject("Bg", canvas.Transform);
        // Inactive on purpose: both searches must still find it.
        bg.SetActive(false);
        var other = new SceneObject("Main"); // a second root of the same name without the path
        Assert.Same(canvas, SceneObject.Find("Main/Canvas"));
        Assert.Same(bg, SceneObject.Find("Main/Canvas/Bg"));
        Assert.Same(main, SceneObject.Find("Main"));
        Assert.Same(bg.Transform, main.Transform.Find("Canvas/Bg"));
        Assert.Same(canvas.Transform, main.Transform.Find("Canvas"));
        // A path starts at the direct children, so a grandchild is not found by its name alone. In
        // the same way SceneObject.Find starts at the roots, which is why "Canvas" fails below.
        Assert.Null(main.Transform.Find("Bg"));
        Assert.Null(SceneObject.Find("Canvas"));
        Assert.Null(SceneObject.Find("Main/Nope"));
        var later = new SceneObject("Canvas", other.Transform);
        Assert.Same(canvas, SceneObject.Find("Main/Canvas")); // first in root order
        EngineObject.Destroy(canvas);
        // Once the first Canvas is gone, the first root named Main no longer holds the path, and
        // the search must go on to the second root of that name.
        Assert.Same(later, SceneObject.Find("Main/Canvas"));
    }

    [Fact]
    public void Siblings_keep_order_and_move_to_last()
    {
        using var e = new EngineFixture();
        var parent = new SceneObject("P");
        var a = new SceneObject("a", parent.Transform);
        var b = new SceneObject("b", parent.Transform);
        var c = new SceneObject("c", parent.Transform);
        a.Transform.SetAsLastSibling();
        Assert.Equal(["b", "c", "a"], Enumerable.Range(0, 3).Select(i => parent.Transform.GetChild(i).Name));
        Assert.Equal(2, a.Transform.SiblingIndex);
        // The parent cannot move under its own child, since that would close the hierarchy into a
        // cycle.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(c.Transform));
    }

    [Fact]
    public void Clone_copies_the_subtree_and_points_inner_references_at_the_clones()
    {
        using var e = new EngineFixture();
        var outside = new SceneObject("Outside");
        var root = new SceneObject("Root");
        root.Transform.LocalPosition = new Vector3(1, 2, 3);
        var child = new SceneObject("Child", root.Transform);
        // The child is inactive so that the test also covers copying that state and finding an
        // inactive child by path in the clone.
        child.SetActive(false);
        var linker = root.AddComponent<Linker>();
        linker.Child = child;
        linker.OwnTransform = root.Transform;
        linker.Outside = outside;
        linker.Value = 42;
        var line = child.AddComponent<LineRenderer>();
        line.PositionCount = 2;
        line.SetPosition(1, Vector3.One);

        var target = new SceneObject("Target");
        target.Transform.LocalPosition = new Vector3(10, 0, 0);
        // The clone keeps its local position and is placed under the target, so its world x is 10
        // + 1 = 11.
        var clone = SceneObject.Instantiate(root, target.Transform);

        Assert.Same(target.Transform, clone.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), clone.Transform.LocalPosition);
        Assert.Equal(new Vector3(11, 2, 3), clone.Transform.Position);
        var cloneLinker = clone.GetComponent<Linker>()!;
        var cloneChild = clone.Transform.Find("Child")!.SceneObject;
        Assert.NotSame(linker, cloneLinker);
        // References to objects inside the copied subtree are redirected to their clones; the one
        // to Outside has no clone and stays as it was.
        Assert.Same(cloneChild, cloneLinker.Child);
        Assert.Same(clone.Transform, cloneLinker.OwnTransform);
        Assert.Same(outside, cloneLinker.Outside);
        Assert.Equal(42, cloneLinker.Value);
        Assert.Equal(2, cloneLinker.Created); // the copied count, then the clone's own creation hook
        Assert.False(cloneChild.ActiveSelf);
        var cloneLine = cloneChild.GetComponent<LineRenderer>()!;
        // Writing to the clone's points and then reading the source's would reveal an array shared
        // by both.
        cloneLine.SetPosition(1, Vector3.Zero);
        Assert.Equal(Vector3.One, line.GetPosition(1)); // points are not shared
        Assert.Same(root.Transform, linker.OwnTransform); // the original is untouched
    }

    [Fact]
    public void Loading_a_scene_keeps_only_marked_objects_and_runs_the_builder()
    {
        using var e = new EngineFixture();
        // Register stores the builder; it does not run yet, and "Built" appears once the scene is
        // loaded.
        SceneManager.Register("Next", () => _ = new SceneObject("Built"));
        var keep = new SceneObject("Keep") { SurvivesSceneLoad = true };
        var keepChild = new SceneObject("KeepChild", keep.Transform);
        var drop = new SceneObject("Drop");
        // A marked object under an unmarked parent: it must be detached before its parent is
        // destroyed, and so ends up as a root.
        var rescued = new SceneObject("Rescued", drop.Transform) { SurvivesSceneLoad = true };
        drop.AddComponent<Probe>();
        // An unknown name is refused before anything is destroyed, so a failed load leaves the
        // current scene in place.
        Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("Missing"));
        Assert.True(drop.IsAlive());

        SceneManager.LoadScene("Next");

        Assert.True(keep.IsAlive());
        Assert.True(keepChild.IsAlive());
        Assert.False(drop.IsAlive());
        Assert.True(rescued.IsAlive());
        Assert.Null(rescued.Transform.Parent);
        // Survivors come before what the builder makes. KeepChild is absent because it is still a
        // child of Keep, which carried it through without a mark of its own.
        Assert.Equal(["Keep", "Rescued", "Built"], SceneManager.RootObjects.Select(o => o.Name));
        Assert.Equal("Next", SceneManager.ActiveSceneName);
        Assert.Equal(["p.create", "p.remove"], Probe.Journal);
    }
}
