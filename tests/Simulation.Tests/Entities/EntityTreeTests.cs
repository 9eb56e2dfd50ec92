/*
 * Exercises the entity tree: how entities are attached as children or components, woken, moved
 * between parents, disposed and pooled. Each test opens a FrameworkScope, builds a small tree
 * under its scene and checks the links between the entities. Systems and hooks write lines to the
 * static Journal, which shows what ran and in which order, while errors the framework swallows are
 * read from the scope's log. Tests that care only about a later step clear the Journal after their
 * set-up.
 */
namespace Vu.Tests.Entities;

/// <summary>
/// The Journal, the event system and the object pool are static, so these tests must not run beside
/// others that use them.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class EntityTreeTests
{
    [Fact]
    public void Components_are_keyed_by_exact_type_and_carry_the_owner_id()
    {
        using var fw = new FrameworkScope();
        var owner = fw.Scene.AddChildWithId<Node>(42);
        var part = owner.AddComponent<Part>();
        var derived = owner.AddComponent<DerivedPart>();

        Assert.Equal(42, owner.Id);
        // A component has no id of its own: it takes its owner's, here 42.
        Assert.Equal(42, part.Id);
        Assert.True(part.IsCom);
        Assert.Same(part, owner.GetComponent<Part>());
        Assert.Same(derived, owner.GetComponent<DerivedPart>());
        // The owner is itself a Node, but the lookup covers its components and not the owner.
        Assert.Null(owner.GetComponent<Node>());

        var error = Assert.Throws<InvalidOperationException>(() => owner.AddComponent<Part>());
        Assert.Equal("entity already has component: " + typeof(Part).FullName, error.Message);
        // The overload taking a run-time type must refuse a duplicate with the same text as the
        // generic one.
        var byType = Assert.Throws<InvalidOperationException>(() => owner.AddComponent(typeof(Part)));
        Assert.Equal(error.Message, byType.Message);
    }

    [Fact]
    public void Looking_up_a_missing_component_creates_no_map()
    {
        using var fw = new FrameworkScope();
        var node = fw.Scene.AddChildWithId<Node>(1);

        Assert.Null(node.GetComponent<Part>());
        Assert.Null(node.GetComponent(typeof(Part)));
        // The map is made when a first component is added; a lookup that created it would cost
        // memory on every entity merely asked.
        Assert.False(node.HasComponentMap);
    }

    [Fact]
    public void New_entities_are_fully_attached_before_their_awake_systems_run()
    {
        using var fw = new FrameworkScope();
        var child = fw.Scene.AddChild<Node>();
        var component = fw.Scene.AddComponent<Node>();

        Assert.True(child.FullyAttachedAtAwake);
        Assert.True(component.FullyAttachedAtAwake);
        Assert.Same(fw.Scene, child.Domain);
        Assert.NotEqual(0, child.Id);
        // Ids that the caller does not give are generated: not zero, and different for two
        // children in a row.
        Assert.NotEqual(child.Id, fw.Scene.AddChild<Node>().Id);
    }

    [Fact]
    public void Awake_arguments_reach_the_system_of_that_arity()
    {
        using var fw = new FrameworkScope();
        fw.Scene.AddChild<Node, int>(1);
        fw.Scene.AddChild<Node, int, string>(2, "b");
        fw.Scene.AddChild<Node, int, string, long>(3, "c", 4L);
        fw.Scene.AddChild<Node, int, string, long, bool>(5, "d", 6L, true);
        // 77 is the id and 7 the awake argument, hence "Node.Awake(7)" in the expected lines.
        fw.Scene.AddChildWithId<Node, int>(77, 7);
        var owner = fw.Scene.AddChildWithId<Host>(8);
        owner.AddComponent<Node, int, string>(9, "e");

        // The line "added Node" appears once, because of the component on the Host; the Nodes
        // added as children of the scene cause none.
        Assert.Equal(
            ["Node.Awake(1)", "Node.Awake(2,b)", "Node.Awake(3,c,4)", "Node.Awake(5,d,6,True)", "Node.Awake(7)",
             "Node.Awake(9,e)", "added Node"],
            Journal.Lines.Where(l => l.StartsWith("Node.") || l.StartsWith("added")));
    }

    [Fact]
    public void Disposal_runs_components_children_destroy_systems_hook_then_detaches()
    {
        using var fw = new FrameworkScope();
        var root = fw.Scene.AddChildWithId<Node>(1);
        root.Name = "root";
        var part = root.AddComponent<Part>();
        part.Name = "part";
        var leaf = root.AddChildWithId<Node>(2);
        leaf.Name = "leaf";
        // Drops the lines written while the tree was built, so that the comparison below covers
        // the disposal alone.
        Journal.Clear();

        root.Dispose();

        // The component goes first, then the child, and the root last, so an entity's own destroy
        // code runs after everything beneath it has gone.
        Assert.Equal(
            ["part.OnDestroy", "part.held=True", "leaf.DestroySystem", "leaf.OnDestroy", "leaf.held=True",
             "root.DestroySystem", "root.OnDestroy", "root.held=True"],
            Journal.Lines);
        Assert.True(root.IsDisposed && part.IsDisposed && leaf.IsDisposed);
        Assert.Null(root.Parent);
        Assert.Null(root.Domain);
        Assert.False(fw.Scene.HasChild);
        Assert.Equal(EntityStatus.None, root.Status);

        Journal.Clear();
        // A second disposal does nothing: no system or hook may run twice for one life.
        root.Dispose();
        Assert.Empty(Journal.Lines);
    }

    [Fact]
    public void A_child_disposed_alone_leaves_its_parent_and_the_empty_map_is_recycled()
    {
        using var fw = new FrameworkScope();
        var parent = fw.Scene.AddChildWithId<Node>(1);
        var a = parent.AddChildWithId<Node>(10);
        var b = parent.AddChildWithId<Node>(11);

        a.Dispose();
        // With 11 still attached the map has to stay; it is given up when the last child leaves.
        Assert.True(parent.HasChild);
        Assert.Null(parent.GetChild<Node>(10));
        // RemoveChild does more than detach: it disposes the child.
        parent.RemoveChild(11);

        Assert.True(b.IsDisposed);
        Assert.False(parent.HasChild);
        Assert.False(parent.HasChildMap);
        Assert.Null(EventSystem.Instance!.Get(a.InstanceId));
    }

    [Fact]
    public void Removing_components_disposes_only_the_held_incarnation()
    {
        using var fw = new FrameworkScope();
        var owner = fw.Scene.AddChildWithId<Node>(1);
        var part = owner.AddComponent<Part>();
        var stranger = fw.Scene.AddChildWithId<Node>(2).AddComponent<Part>();

        // The stranger has the same type but another owner. Removing by type alone would hit the
        // owner's own part, so the instance itself has to match.
        owner.RemoveComponent(stranger);
        Assert.False(part.IsDisposed);
        Assert.False(stranger.IsDisposed);

        owner.RemoveComponent<Part>();
        Assert.True(part.IsDisposed);
        Assert.Null(owner.GetComponent<Part>());
        Assert.False(owner.HasComponentMap);

        // Removing a type that is no longer held passes quietly, even with the map gone.
        owner.RemoveComponent(typeof(Part));
    }

    [Fact]
    public void A_pooled_entity_takes_a_new_instance_id_on_every_life()
    {
        using var fw = new FrameworkScope();
        var first = fw.Scene.AddChildWithId<Node>(5, isFromPool: true);
        // Read before the disposal, so that the comparison below uses the id of the first life.
        var firstId = first.InstanceId;
        first.Dispose();

        var second = fw.Scene.AddChildWithId<Node>(6, isFromPool: true);

        // The pool hands back the same object, so a reference cannot tell the two lives apart; the
        // instance id can.
        Assert.Same(first, second);
        Assert.NotEqual(0, second.InstanceId);
        Assert.NotEqual(firstId, second.InstanceId);
        Assert.Equal(6, second.Id);
    }

    /// <summary>
    /// Whether an entity returns to the pool is settled when it is created. The first one was made
    /// without the flag, so the later pooled request must get another object.
    /// </summary>
    [Fact]
    public void An_unpooled_entity_never_goes_back_to_the_pool()
    {
        using var fw = new FrameworkScope();
        var first = fw.Scene.AddChildWithId<Node>(5);
        first.Dispose();

        Assert.NotSame(first, fw.Scene.AddChildWithId<Node>(6, isFromPool: true));
    }

    [Fact]
    public void Parent_errors_use_the_fixed_texts_and_change_nothing()
    {
        using var fw = new FrameworkScope();
        var node = fw.Scene.AddChildWithId<Node>(1);
        // Made with new and attached to nothing, so it has no domain to pass on to a child or
        // component.
        var loose = new Node();

        var self = Assert.Throws<InvalidOperationException>(() => node.AddChild(node));
        Assert.Equal("cant set parent self: Node", self.Message);
        var noDomain = Assert.Throws<InvalidOperationException>(() => loose.AddChild(new Part()));
        // The text names the entity to be attached first and the intended parent second.
        Assert.Equal("cant set parent because parent domain is null: Part Node", noDomain.Message);
        var noDomainComponent = Assert.Throws<InvalidOperationException>(() => loose.AddComponent<Part>());
        Assert.Equal("cant set parent because parent domain is null: Part Node", noDomainComponent.Message);
        // The failed attempt to make the node its own parent must leave it under the scene.
        Assert.Same(fw.Scene, node.Parent);
    }

    [Fact]
    public void Setting_the_same_parent_again_only_logs()
    {
        using var fw = new FrameworkScope();
        var parent = fw.Scene.AddChildWithId<Node>(1);
        var child = parent.AddChildWithId<Node>(2);
        var component = parent.AddComponent<Part>();

        parent.AddChild(child);
        // This asks for the child role, but the parent is already the same, so the entity stays a
        // component and only an error is logged.
        parent.AddChild(component);

        Assert.Equal(2, fw.Log.Errors.Count);
        // Including the line break pins down the whole first line; whatever follows it is not
        // compared.
        Assert.StartsWith("重复设置了Parent: Node parent: Node\n", fw.Log.Errors[0]);
        Assert.StartsWith("重复设置了Parent: Part parent: Node\n", fw.Log.Errors[1]);
        Assert.True(component.IsCom);
        Assert.Same(component, parent.GetComponent<Part>());
        Assert.Same(child, parent.GetChild<Node>(2));
    }

    [Fact]
    public void Attaching_an_own_child_as_component_only_logs_and_tells_no_add_component_system()
    {
        using var fw = new FrameworkScope();
        var host = fw.Scene.AddChildWithId<Host>(1);
        var child = host.AddChildWithId<Part>(2);
        Journal.Clear();

        // The parent is unchanged, so the call stops at the log entry. The child keeps its role,
        // no component map appears and the Host's add-component system is not told.
        host.AddComponent(child);

        Assert.StartsWith("重复设置了Parent: Part parent: Host\n", Assert.Single(fw.Log.Errors));
        Assert.Empty(Journal.Lines);
        Assert.False(child.IsCom);
        Assert.Same(child, host.GetChild<Part>(2));
        Assert.False(host.HasComponentMap);
    }

    /// <summary>
    /// Each entity changes parent and role in one step. The old parent must drop it from the map of
    /// the role it had, not of the role it gets.
    /// </summary>
    [Fact]
    public void Re_parenting_across_roles_leaves_the_old_map_of_the_old_role()
    {
        using var fw = new FrameworkScope();
        var oldParent = fw.Scene.AddChildWithId<Node>(1);
        var newParent = fw.Scene.AddChildWithId<Node>(2);
        var entity = oldParent.AddChildWithId<Part>(9);
        var component = oldParent.AddComponent<DerivedPart>();

        newParent.AddComponent(entity);
        newParent.AddChild(component);

        Assert.False(oldParent.HasChild);
        Assert.Null(oldParent.GetComponent<DerivedPart>());
        Assert.Same(entity, newParent.GetComponent<Part>());
        Assert.True(entity.IsCom);
        // The component is found under id 1, which it took from its old parent when it was
        // created.
        Assert.Same(component, newParent.GetChild<DerivedPart>(1));
        Assert.False(component.IsCom);

        // Disposing the old parent must not reach entities that moved away.
        oldParent.Dispose();
        Assert.False(entity.IsDisposed);
        Assert.False(component.IsDisposed);
    }

    [Fact]
    public void A_colliding_attachment_fails_before_the_entity_leaves_its_parent()
    {
        using var fw = new FrameworkScope();
        var oldParent = fw.Scene.AddChildWithId<Node>(1);
        var newParent = fw.Scene.AddChildWithId<Node>(2);
        // Sets up both collisions: id 7 among the children and Part among the components are now
        // taken.
        newParent.AddChildWithId<Node>(7);
        newParent.AddComponent<Part>();
        var child = oldParent.AddChildWithId<Node>(7);
        var part = oldParent.AddChildWithId<Part>(8);

        Assert.Throws<ArgumentException>(() => newParent.AddChild(child));
        var error = Assert.Throws<InvalidOperationException>(() => newParent.AddComponent(part));
        Assert.Equal("entity already has component: " + typeof(Part).FullName, error.Message);

        // The collision has to be noticed before the entity is detached. Otherwise a failed move
        // would leave it in neither parent's map.
        Assert.Same(oldParent, child.Parent);
        Assert.Same(child, oldParent.GetChild<Node>(7));
        Assert.Same(part, oldParent.GetChild<Part>(8));
    }

    [Fact]
    public void Creation_by_run_time_type_checks_the_type_first()
    {
        using var fw = new FrameworkScope();
        var host = fw.Scene.AddChildWithId<Node>(1);

        // A string is no entity and an abstract type cannot be created; both are refused with an
        // ArgumentException.
        Assert.Throws<ArgumentException>(() => host.AddChild(typeof(string)));
        Assert.Throws<ArgumentException>(() => host.AddComponent(typeof(AbstractNode)));
        var part = host.AddComponent(typeof(Part));
        var child = host.AddChild(typeof(Node), isFromPool: true);

        Assert.IsType<Part>(part);
        Assert.Same(host, child.Parent);
        // Awake systems run for entities created by run-time type too.
        Assert.Contains("Part.Awake", Journal.Lines);
    }

    [Fact]
    public void A_throwing_system_is_logged_and_the_others_still_run()
    {
        using var fw = new FrameworkScope();
        // Creation returns normally although one system throws: the error is logged and the next
        // system still writes its line.
        var faulty = fw.Scene.AddChildWithId<Faulty>(1);

        Assert.Equal(["Faulty.Second"], Journal.Lines);
        Assert.Single(fw.Log.Errors);
        Assert.Contains("first system failed", fw.Log.Errors[0]);
        Assert.False(faulty.IsDisposed);
    }

    [Fact]
    public void A_throwing_destroy_hook_is_logged_and_disposal_goes_on()
    {
        using var fw = new FrameworkScope();
        var parent = fw.Scene.AddChildWithId<Node>(1);
        var faulty = parent.AddChildWithId<ThrowingDestroy>(2, isFromPool: true);

        faulty.Dispose();

        Assert.Contains("hook failed", Assert.Single(fw.Log.Errors));
        Assert.False(parent.HasChild);
        Assert.Null(faulty.Parent);
        // The idle count shows that disposal went on past the failing hook, up to the return to
        // the pool.
        Assert.Equal(1, ObjectPool.Instance!.IdleCount(typeof(ThrowingDestroy)));
    }

    [Fact]
    public void Add_and_get_component_systems_see_the_owner_and_the_component()
    {
        using var fw = new FrameworkScope();
        var host = fw.Scene.AddChildWithId<Host>(1);
        var part = host.AddComponent<Part>();
        // This entity already exists as a child of the scene. Moving it in as a component tells
        // the add-component system just as creating one does.
        host.AddComponent(fw.Scene.AddChildWithId<DerivedPart>(5));
        Assert.Equal(["Part.Awake", "added Part", "added DerivedPart"],
            Journal.Lines.Where(l => l.StartsWith("Part.") || l.StartsWith("added")));
        Journal.Clear();

        Assert.Same(part, host.GetComponent<Part>());
        // A lookup that finds nothing must not reach the get-component system, so the Journal
        // holds one line.
        Assert.Null(host.GetComponent<Node>());

        Assert.Equal(["got Part"], Journal.Lines);
    }

    [Fact]
    public void Update_runs_live_entities_of_the_queue_and_forgets_disposed_ones()
    {
        using var fw = new FrameworkScope();
        var a = fw.Scene.AddChildWithId<Ticker>(1);
        var b = fw.Scene.AddChildWithId<Ticker>(2);

        EventSystem.Instance!.Update();
        // The disposed entity is still known from the first pass; the second Update has to drop it
        // rather than run it.
        b.Dispose();
        EventSystem.Instance.Update();

        Assert.Equal(2, a.Ticks);
        Assert.Equal(0, b.Ticks);
    }

    [Fact]
    public void Stored_entities_join_the_live_maps_when_their_owner_enters_a_domain()
    {
        using var fw = new FrameworkScope();
        // The owner has no domain yet, so what is stored on it waits outside the live maps.
        var owner = new Node();
        var storedChild = new Restored { Id = 31 };
        var storedPart = new Part();
        owner.AddStored(storedChild, asComponent: false);
        owner.AddStored(storedPart, asComponent: true);

        // Entering the domain carries the stored entities along: each joins the map of its role,
        // and the child is filed under the id it already had.
        fw.Scene.AddChild(owner);

        Assert.Same(storedChild, owner.GetChild<Restored>(31));
        Assert.Same(storedPart, owner.GetComponent<Part>());
        Assert.Same(fw.Scene, storedChild.Domain);
        // The instance id comes with registration, so a value other than zero shows that the
        // stored child is registered.
        Assert.NotEqual(0, storedChild.InstanceId);
        Assert.Contains("restored 31", Journal.Lines);
    }

    [Fact]
    public void The_scene_counts_registrations_of_its_domain()
    {
        using var fw = new FrameworkScope();
        var parent = fw.Scene.AddChildWithId<Node>(1);
        parent.AddComponent<Part>();
        parent.AddChildWithId<Node>(2);
        // The scene counts itself, so the four are scene, parent, part and child.
        Assert.Equal(4, fw.Scene.RegisteredCount);
        Assert.Equal(4, EventSystem.Instance!.RegisteredCount);

        parent.Dispose();
        // Disposing the parent takes its part and child with it, which leaves the scene alone in
        // both counts.
        Assert.Equal(1, fw.Scene.RegisteredCount);
        Assert.Equal(1, EventSystem.Instance.RegisteredCount);
    }
}
