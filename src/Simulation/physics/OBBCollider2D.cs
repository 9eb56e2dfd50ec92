namespace Vu;

/// <summary>
/// An oriented-box collider. Its world box is the circle around the box (radius half the diagonal),
/// scaled per axis, so it encloses the box at any rotation: neither its own rotation nor the unit's
/// changes the box.
/// </summary>
public sealed class OBBCollider2D : BoxCollider2D
{
    private FixRotation _rotation;

    /// <summary>The box's rotation in degrees; setting it does not recompute the box.</summary>
    public FP Degree
    {
        get => _rotation.Degree;
        set => _rotation = new FixRotation(value);
    }

    /// <summary>Box of radius × scale per axis around position + offset, reported to the world once.</summary>
    public override void CalculateAABB()
    {
        var scale = _unit!.Trans.Scale;
        Aabb.SetCenterExtents(BoxCenter(), new Fix2(_radius * scale.x, _radius * scale.y));
        ReportToWorld();
    }

    /// <summary>Resets the rotation, then the box collider.</summary>
    protected override void OnDestroy()
    {
        _rotation = default;
        base.OnDestroy();
    }
}
