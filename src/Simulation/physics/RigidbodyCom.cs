namespace Vu;

/// <summary>
/// The rigid body of a unit: its type and its velocity. Changing the type re-files the unit in its
/// world's rigid-body system; a dynamic body exists only directly under a world.
/// </summary>
public sealed class RigidbodyCom : UnitCom, IAddComponent
{
    // A new body starts kinematic; one drawn again from the pool keeps the Static it was reset to.
    private ERigidbodyType _eRigidbodyType = ERigidbodyType.Kinematic;

    /// <summary>Velocity in world units per second, written directly by its users.</summary>
    public Fix2 Velocity;

    /// <summary>
    /// The body type. Dynamic is refused (logged, type kept) unless the unit's parent is the world;
    /// an equal type does nothing; otherwise the world re-files the unit in its rigid-body system.
    /// </summary>
    public ERigidbodyType ERigidbodyType
    {
        get => _eRigidbodyType;
        set
        {
            if (value == ERigidbodyType.Dynamic && (_unit?.Parent != _world || _world == null))
            {
                LogHelper.Error("eRigidbodyType == ERigidbodyType.Dynamic, BUT parentEntity != _world");
                return;
            }

            if (_eRigidbodyType == value) return;
            _eRigidbodyType = value;
            if (_world != null && _unit != null) _world.OnRigidbodyUpdate(_unit);
        }
    }

    /// <summary>True for <see cref="ERigidbodyType.Static"/>.</summary>
    public bool IsStatic => _eRigidbodyType == ERigidbodyType.Static;

    /// <summary>True for <see cref="ERigidbodyType.Kinematic"/>.</summary>
    public bool IsKinematic => _eRigidbodyType == ERigidbodyType.Kinematic;

    /// <summary>True for <see cref="ERigidbodyType.Dynamic"/>.</summary>
    public bool IsDynamic => _eRigidbodyType == ERigidbodyType.Dynamic;

    /// <summary>Binds the body and takes the unit's rigid-body slot.</summary>
    public override void Awake()
    {
        base.Awake();
        _unit!.Rigidbody = this;
    }

    /// <summary>Leaves the world's rigid-body system and resets the body (type Static, velocity zero).</summary>
    protected override void OnDestroy()
    {
        var unit = _unit;
        if (_world != null && unit != null) _world.OnRigidbodyRemoved(unit);
        if (unit != null) unit.Rigidbody = null;
        _eRigidbodyType = ERigidbodyType.Static;
        Velocity = default;
        base.OnDestroy();
    }
}
