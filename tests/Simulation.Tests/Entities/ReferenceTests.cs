/*
 * Checks the two kinds of reference that can tell when their target has moved on: EntityRef, which
 * captures an entity's instance id, and VerObjRef, which captures a version number. A reference is
 * valid while the captured number still matches the target, so it goes stale even when the target
 * object itself is reused. Tests that need attached entities open a FrameworkScope, add nodes to
 * its scene and let the scope end with the method. The last test covers the component lookups by
 * type.
 */
namespace Vu.Tests.Entities;

/// <summary>
/// Version can be set freely, so a test can make a reference stale by hand.
/// </summary>
public sealed class Versioned : IVersionObject
{
    public int Version { get; set; }
}

[Collection(StaticStateCollection.Name)]
public sealed class ReferenceTests
{
    [Fact]
    public void A_reference_goes_stale_on_dispose_and_stays_stale_when_the_object_is_reused()
    {
        using var fw = new FrameworkScope();
        var node = fw.Scene.AddChildWithId<Node>(1, isFromPool: true);
        var reference = node.GetEntityRef();
        var copy = reference;
        Assert.True(reference.IsValid);
        Assert.False(reference.IsDisposed);

        node.Dispose();
        Assert.False(reference.IsValid);
        Assert.True(reference.IsDisposed);

        // The pool hands back the very same object under a new id. Holding the object is therefore
        // no proof of validity, and the old reference must stay stale.
        var reused = fw.Scene.AddChildWithId<Node>(2, isFromPool: true);
        Assert.Same(node, reused);
        var fresh = reused.GetEntityRef();

        Assert.False(reference.IsValid);
        Assert.True(reference.IsDisposed);
        Assert.True(fresh.IsValid);
        Assert.True(reference.Equals(copy));
        // Both references hold the same object, so the captured ids are what sets them apart.
        Assert.False(reference.Equals(fresh));
        Assert.False(reference.Equals((object)fresh));
        Assert.Same(reference.Entity, fresh.Entity);
    }

    [Fact]
    public void Empty_and_unattached_references_carry_id_zero()
    {
        var empty = EntityRef<Node>.Empty;
        var unattached = new Node().GetEntityRef();

        Assert.True(empty.IsNull);
        Assert.False(empty.IsValid);
        Assert.True(empty.IsDisposed);
        Assert.True(empty.Equals(EntityRef<Node>.Empty));
        Assert.True(unattached.IsNotNull);
        Assert.False(unattached.IsValid);
        Assert.True(unattached.IsDisposed);
        // One reference holds no entity and the other a live one, yet they are equal because both
        // captured id 0. The hash of 0 agrees with that.
        Assert.True(empty.Equals(unattached));
        Assert.Equal(0, unattached.GetHashCode());
        // Through object, a reference with another type argument is not equal, even when both are
        // empty.
        Assert.False(empty.Equals((object)EntityRef<Part>.Empty));
    }

    [Fact]
    public void A_reference_taken_before_attachment_stays_invalid_after_it()
    {
        using var fw = new FrameworkScope();
        var node = new Node();
        // The id is copied when the reference is made. It stays 0 after AddChild gives the node a
        // real one, so callers must take a new reference after attaching.
        var early = node.GetEntityRef();

        fw.Scene.AddChild(node);

        Assert.Equal(0, early.InstanceId);
        Assert.False(early.IsValid);
        Assert.True(early.IsDisposed);
        Assert.True(node.GetEntityRef().IsValid);
    }

    [Fact]
    public void The_hash_folds_the_captured_id_into_32_bits()
    {
        using var fw = new FrameworkScope();
        var node = fw.Scene.AddChildWithId<Node>(1);
        var id = node.InstanceId;
        // The low 32 bits are combined with the high 32 bits by XOR: high part 2 and low part 5
        // would give 7. The cast is unchecked because the result may not fit a signed int.
        var expected = unchecked((int)(uint)(ulong)id ^ (int)(uint)((ulong)id >> 32));

        Assert.Equal(expected, node.GetEntityRef().GetHashCode());
        Assert.Equal(id, node.GetEntityRef().InstanceId);
    }

    [Fact]
    public void Versioned_references_follow_the_version()
    {
        var obj = new Versioned { Version = 3 };
        var reference = obj.GetVerObjRef();
        Assert.True(reference.IsValid);
        Assert.False(reference.IsDisposed);
        // The hash is that of the object and does not include the version.
        Assert.Equal(obj.GetHashCode(), reference.GetHashCode());

        obj.Version = 4;
        var later = obj.GetVerObjRef();

        Assert.False(reference.IsValid);
        Assert.True(reference.IsDisposed);
        Assert.False(reference.Equals(later));
        Assert.True(later.Equals((object)obj.GetVerObjRef()));
        // A reference built on null equals Empty, and the comparisons below put the null side
        // first and then second.
        Assert.True(VerObjRef<Versioned>.Empty.Equals(new VerObjRef<Versioned>(null)));
        Assert.False(VerObjRef<Versioned>.Empty.Equals(later));
        Assert.False(later.Equals(VerObjRef<Versioned>.Empty));
        Assert.Equal(0, VerObjRef<Versioned>.Empty.GetHashCode());
        Assert.True(VerObjRef<Versioned>.Empty.IsNull);
    }

    [Fact]
    public void Component_shortcuts_match_the_exact_type()
    {
        using var fw = new FrameworkScope();
        var node = fw.Scene.AddChildWithId<Node>(1);
        var derived = node.AddComponent<DerivedPart>();

        Assert.True(node.HasComponent<DerivedPart>());
        // The component was stored as DerivedPart, so asking for its base class finds nothing.
        Assert.False(node.HasComponent<Part>());
        Assert.True(node.TryGetComponent<DerivedPart>(out var found));
        Assert.Same(derived, found);
        Assert.False(node.TryGetComponent<Part>(out var missing));
        Assert.Null(missing);
    }
}
