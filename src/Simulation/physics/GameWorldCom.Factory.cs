namespace Vu;

// The unit factories.
public sealed partial class GameWorldCom
{
    /// <summary>
    /// Creates a unit under <paramref name="parentEntity"/> (the world when null) with its transform and,
    /// when depth, layer, size or offset is non-zero, a box collider; then a rigid body by type. A dynamic
    /// body under another parent than the world is refused: the unit is returned without one.
    /// </summary>
    public UnitEntity CreateUnit(long id = 0, Entity? parentEntity = null, Fix2 position = default, FP rotation = default,
        Fix2 scale = default, int depth = 0, int layer = 0, Fix2 size = default, Fix2 offset = default,
        ERigidbodyType eRigidbodyType = ERigidbodyType.Static, Fix2 velocity = default)
    {
        var parent = parentEntity ?? this;
        var unit = parent.AddChildWithId<UnitEntity>(id, true);
        unit.Trans.Position = position;
        unit.Trans.Angle = rotation;
        if (scale.x != FP.Zero || scale.y != FP.Zero) unit.Trans.Scale = scale;

        if (depth != 0 || layer != 0 || size != default(Fix2) || offset != default(Fix2))
        {
            var collider = unit.AddComponent<BoxCollider2D>();
            collider.Offset = offset;
            collider.Size = size;
            collider.SetDepthField(depth);
            collider.Layer = layer;
        }

        switch (eRigidbodyType)
        {
            case ERigidbodyType.Static:
                break;
            case ERigidbodyType.Dynamic when parent != this:
                LogHelper.Error("eRigidbodyType == ERigidbodyType.Dynamic && parentEntity != this");
                break;
            default:
                unit.AddRigidbody(eRigidbodyType, velocity);
                break;
        }

        return unit;
    }

    /// <summary><see cref="CreateUnit"/> with a static body (no rigid body).</summary>
    public UnitEntity CreateStaticUnit(long id = 0, Entity? parentEntity = null, Fix2 position = default,
        FP rotation = default, Fix2 scale = default, int depth = 0, int layer = 0, Fix2 size = default,
        Fix2 offset = default) =>
        CreateUnit(id, parentEntity, position, rotation, scale, depth, layer, size, offset, ERigidbodyType.Static, default);

    /// <summary><see cref="CreateUnit"/> with a kinematic body.</summary>
    public UnitEntity CreateKinematicUnit(long id = 0, Entity? parentEntity = null, Fix2 position = default,
        FP rotation = default, Fix2 scale = default, int depth = 0, int layer = 0, Fix2 size = default,
        Fix2 offset = default, Fix2 velocity = default) =>
        CreateUnit(id, parentEntity, position, rotation, scale, depth, layer, size, offset, ERigidbodyType.Kinematic, velocity);

    /// <summary><see cref="CreateUnit"/> with a dynamic body.</summary>
    public UnitEntity CreateDynamicUnit(long id = 0, Entity? parentEntity = null, Fix2 position = default,
        FP rotation = default, Fix2 scale = default, int depth = 0, int layer = 0, Fix2 size = default,
        Fix2 offset = default, Fix2 velocity = default) =>
        CreateUnit(id, parentEntity, position, rotation, scale, depth, layer, size, offset, ERigidbodyType.Dynamic, velocity);

    /// <summary>A unit with a transform only: no collider, no rigid body.</summary>
    public UnitEntity CreateRendererUnit(long id = 0, Entity? parentEntity = null, Fix2 position = default,
        FP rotation = default, Fix2 scale = default) =>
        CreateUnit(id, parentEntity, position, rotation, scale, 0, 0, default, default, ERigidbodyType.Static, default);

    /// <summary>A kinematic body of id 0 at (0, 0) under the world, without collider.</summary>
    public UnitEntity CreateMotorUnit(Fix2 velocity) =>
        CreateUnit(0, null, default, FP.Zero, default, 0, 0, default, default, ERigidbodyType.Kinematic, velocity);

    /// <summary>
    /// A unit under the world whose id is the next id of the <see cref="UnitIdGenCom"/> on the world's
    /// domain; no collider and no rigid body.
    /// </summary>
    /// <exception cref="InvalidOperationException">The domain has no <see cref="UnitIdGenCom"/>.</exception>
    public UnitEntity CreateUnitWithId(Fix2 position = default, FP rotation = default, Fix2 scale = default)
    {
        var idGen = Domain?.GetComponent<UnitIdGenCom>()
            ?? throw new InvalidOperationException("CreateUnitWithId needs a UnitIdGenCom on the world's domain");
        var unit = AddChildWithId<UnitEntity>(idGen.GetNextUnitId(), true);
        unit.Trans.Position = position;
        if (rotation != FP.Zero) unit.Trans.Angle = rotation;
        if (scale.x != FP.Zero || scale.y != FP.Zero) unit.Trans.Scale = scale;
        return unit;
    }

    /// <summary>Disposes the unit.</summary>
    public void DestroyUnit(UnitEntity unit) => unit.Dispose();
}
