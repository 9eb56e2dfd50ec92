namespace Vu;

/// <summary>
/// Marks its unit as mergeable: when the unit is filed, every unit of the same table id and collider
/// depth that shares a whole edge with it is absorbed into it. The unit also carries a <see cref="TableCom"/>.
/// </summary>
public sealed class MergeCom : UnitCom
{
    /// <summary>Binds the component and takes the unit's merge slot.</summary>
    public override void Awake()
    {
        base.Awake();
        _unit!.Merge = this;
    }

    /// <summary>Leaves the unit's merge slot.</summary>
    protected override void OnDestroy()
    {
        if (_unit != null && _unit.Merge == this) _unit.Merge = null;
        base.OnDestroy();
    }

    /// <summary>
    /// True when <paramref name="other"/> carries a merge component, has the same table id and collider
    /// depth, and shares one whole edge with this unit's box.
    /// </summary>
    internal bool CanMerge(UnitEntity other)
    {
        var own = _unit;
        if (own == null || other.Merge == null) return false;
        var ownCollider = own.Collider;
        var otherCollider = other.Collider;
        if (ownCollider == null || otherCollider == null) return false;
        var ownTable = own.Table;
        var otherTable = other.Table;
        if (ownTable == null || otherTable == null || ownTable.TableId != otherTable.TableId) return false;
        if (ownCollider.Depth != otherCollider.Depth) return false;
        return ownCollider.Aabb.CanMerge(ref otherCollider.Aabb);
    }

    /// <summary>Grows this unit's collider box to the union with the other's; transform, size and offset stay.</summary>
    internal void Merge(UnitEntity other)
    {
        PhysicsChanges.Bump();
        ref var box = ref _unit!.Collider!.Aabb;
        var otherBox = other.Collider!.Aabb;
        box.min.x = box.min.x < otherBox.min.x ? box.min.x : otherBox.min.x;
        box.min.y = box.min.y < otherBox.min.y ? box.min.y : otherBox.min.y;
        box.max.x = FixMath.Max(box.max.x, otherBox.max.x);
        box.max.y = FixMath.Max(box.max.y, otherBox.max.y);
        // Queries run by handlers before the unit is filed again must see the grown box.
        _unit.Collider.QuadTree?.RefreshBox(_unit);
    }
}

/// <summary>Binds a new merge component to its unit.</summary>
public sealed class MergeComAwakeSystem : AwakeSystem<MergeCom>
{
    /// <inheritdoc/>
    protected override void Awake(MergeCom self) => self.Awake();
}
