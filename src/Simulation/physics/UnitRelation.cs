namespace Vu;

/// <summary>
/// Base of the unit components: binds the component to its unit and, when the unit lies directly
/// under a world, to that world.
/// </summary>
public abstract class UnitRelation : TaskEntity, IAwake, IDestroy
{
    private protected UnitEntity? _unit;
    private protected GameWorldCom? _world;

    /// <summary>The unit that owns the component.</summary>
    public UnitEntity Unit => _unit!;

    /// <summary>The unit's world, or null when the unit is not directly under a world.</summary>
    public GameWorldCom? World => _world;

    /// <summary>Enables the component and binds it to its unit and the unit's world.</summary>
    /// <exception cref="InvalidOperationException">The component is not attached to a unit.</exception>
    public override void Awake()
    {
        base.Awake();
        _unit = Parent as UnitEntity
            ?? throw new InvalidOperationException($"{GetType().Name} must be a component of a UnitEntity");
        _world = _unit.Parent as GameWorldCom;
    }

    /// <summary>
    /// The units of this unit's world whose collider box lies closer to <paramref name="center"/> than the
    /// radius (truncated to fixed point), in walk order; the caller disposes the list.
    /// </summary>
    /// <exception cref="InvalidOperationException">The component has no world (its unit is not directly under one).</exception>
    protected ListComponent<UnitEntity> CircleCastAll(Fix2 center, float radius, int layerMask, int minDepth = -2147483647,
        int maxDepth = 2147483647, UnitEntity? excludeUnit = null)
    {
        var world = _world
            ?? throw new InvalidOperationException($"{GetType().Name} has no world: its unit is not directly under a world");
        return PhysicsQuery.OverlapCircle(center, FP.FromFloat(radius), layerMask, world.PhysicsWorld, minDepth, maxDepth,
            excludeUnit);
    }

    /// <summary>Drops the unit and the world.</summary>
    protected override void OnDestroy()
    {
        _unit = null;
        _world = null;
        base.OnDestroy();
    }
}

/// <summary>Base of the components that a unit carries (transform, table, colliders, rigid body, merge).</summary>
public abstract class UnitCom : UnitRelation
{
}

/// <summary>Base of the components that belong to a unit as children.</summary>
public abstract class UnitChild : UnitRelation
{
}
