namespace Vu;

/// <summary>A box collider: its world box is its size, scaled, centred on the unit position plus offset.</summary>
public class BoxCollider2D : ColliderCom
{
    private protected Fix2 _size;

    /// <summary>
    /// Full width and height. A change sets the radius to half the diagonal and recomputes the box.
    /// </summary>
    public Fix2 Size
    {
        get => _size;
        set
        {
            if (_size.x == value.x && _size.y == value.y) return;
            _size = value;
            FP hx = value.x * FP.Half;
            FP hy = value.y * FP.Half;
            _radius = FP.Sqrt(hx * hx + hy * hy);
            CalculateAABB();
        }
    }

    /// <summary>Box of (size × ½) × scale per axis around position + offset, then reported to the world.</summary>
    public override void CalculateAABB()
    {
        var scale = _unit!.Trans.Scale;
        var extents = new Fix2(_size.x * FP.Half * scale.x, _size.y * FP.Half * scale.y);
        Aabb.SetCenterExtents(BoxCenter(), extents);
        ReportToWorld();
    }

    /// <summary>Resets the size, then the collider.</summary>
    protected override void OnDestroy()
    {
        _size = default;
        base.OnDestroy();
    }
}
