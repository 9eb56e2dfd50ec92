namespace Vu;

/// <summary>Binds a new unit to its world and gives it its transform.</summary>
public sealed class UnitEntitySystem : AwakeSystem<UnitEntity>
{
    /// <inheritdoc/>
    protected override void Awake(UnitEntity self) => self.Awake();
}

/// <summary>Binds a new transform and sets the identity.</summary>
public sealed class TranComAwakeSystem : AwakeSystem<TransCom>
{
    /// <inheritdoc/>
    protected override void Awake(TransCom self) => self.Awake();
}

/// <summary>Binds a new box collider to its unit.</summary>
public sealed class BoxCollider2DAwakeSystem : AwakeSystem<BoxCollider2D>
{
    /// <inheritdoc/>
    protected override void Awake(BoxCollider2D self) => self.Awake();
}

/// <summary>Binds a new circle collider to its unit.</summary>
public sealed class CircleCollider2DAwakeSystem : AwakeSystem<CircleCollider2D>
{
    /// <inheritdoc/>
    protected override void Awake(CircleCollider2D self) => self.Awake();
}

/// <summary>Binds a new oriented-box collider to its unit.</summary>
public sealed class OBBCollider2DAwakeSystem : AwakeSystem<OBBCollider2D>
{
    /// <inheritdoc/>
    protected override void Awake(OBBCollider2D self) => self.Awake();
}

/// <summary>Binds a new rigid body to its unit.</summary>
public sealed class RigidbodyComAwakeSystem : AwakeSystem<RigidbodyCom>
{
    /// <inheritdoc/>
    protected override void Awake(RigidbodyCom self) => self.Awake();
}
