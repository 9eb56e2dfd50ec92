namespace Vu;

/// <summary>
/// One simulated world: it holds the spatial index over its box and its rigid-body system, creates
/// units, routes collider and rigid-body changes to the index and the rigid-body system, and runs
/// the simulation tick.
/// </summary>
public sealed partial class GameWorldCom : Entity, IAwake<Aabb, string>
{
    private const int LayerCount = 32;

    private string _name = string.Empty;
    private PhysicsWorldCom? _physicsWorld;
    private IRigidbodySystemCom? _rigidbodySystem;
    private Aabb _aabb;

    /// <summary>The world's name from creation.</summary>
    internal string Name => _name;

    /// <summary>The spatial index component.</summary>
    public PhysicsWorldCom PhysicsWorld => _physicsWorld!;

    /// <summary>The rigid-body system component, or null once the world is being disposed.</summary>
    internal IRigidbodySystemCom? RigidbodySystem => _rigidbodySystem;

    /// <summary>The world's box from creation (without the index margin).</summary>
    public Aabb AABB => _aabb;

    /// <summary>
    /// Sets the world up (run by its awake system): the index over the box, the rigid-body system, and
    /// collisions between every pair of the 32 layers (the matrix is process-wide).
    /// </summary>
    public void Awake(Aabb rect, string name = "GameWorld")
    {
        _name = name;
        _physicsWorld = AddComponent<PhysicsWorldCom, Aabb>(rect);
        _rigidbodySystem = AddComponent<DynamicSystemCom>();
        _aabb = rect;
        for (var l1 = 0; l1 < LayerCount; l1++)
        for (var l2 = l1; l2 < LayerCount; l2++)
            PhysicsSettings.SetLayerCollision(l1, l2);
    }

    /// <summary>One simulation tick of the rigid-body system.</summary>
    public void LogicUpdate() => _rigidbodySystem?.LogicUpdate();

    /// <summary>The collider's box changed: file or re-file the unit in the index.</summary>
    public void OnColliderUpdate(UnitEntity unit) => _physicsWorld?.AddOrUpdateUnit(unit);

    /// <summary>The collider is going: remove the unit from the index, unless the index is already gone.</summary>
    public void OnColliderRemoved(UnitEntity unit)
    {
        if (_physicsWorld is { IsDisposed: false } physicsWorld) physicsWorld.RemoveUnit(unit);
    }

    /// <summary>The rigid body was set, changed type, or its unit changed parent: re-file it in the rigid-body system.</summary>
    public void OnRigidbodyUpdate(UnitEntity unit) => _rigidbodySystem?.AddOrUpdateUnit(unit);

    /// <summary>The rigid body is going: remove the unit from the rigid-body system.</summary>
    public void OnRigidbodyRemoved(UnitEntity unit) => _rigidbodySystem?.RemoveUnit(unit);

    /// <summary>Replaces the rigid-body system that the tick and the routing use (the caller owns the old one).</summary>
    internal void SetRigidbodySystem(IRigidbodySystemCom system) => _rigidbodySystem = system;

    /// <summary>Drops the index and the rigid-body system.</summary>
    protected override void OnDestroy()
    {
        _physicsWorld = null;
        _rigidbodySystem = null;
        _aabb = default;
        _name = string.Empty;
        base.OnDestroy();
    }
}

/// <summary>Sets up a new world with its box and name.</summary>
public sealed class GameWorldComAwakeSystem : AwakeSystem<GameWorldCom, Aabb, string>
{
    /// <inheritdoc/>
    protected override void Awake(GameWorldCom self, Aabb rect, string name) => self.Awake(rect, name);
}
