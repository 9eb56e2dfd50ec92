namespace Vu;

/// <summary>A circle collider: its world box is the circle's, scaled per axis.</summary>
public sealed class CircleCollider2D : ColliderCom
{
    /// <summary>The radius; a change recomputes the box.</summary>
    public new FP Radius
    {
        get => _radius;
        set
        {
            if (_radius == value) return;
            _radius = value;
            CalculateAABB();
        }
    }

    /// <summary>Box of radius × scale per axis around position + offset, then reported to the world.</summary>
    public override void CalculateAABB()
    {
        var scale = _unit!.Trans.Scale;
        Aabb.SetCenterExtents(BoxCenter(), new Fix2(_radius * scale.x, _radius * scale.y));
        ReportToWorld();
    }
}
