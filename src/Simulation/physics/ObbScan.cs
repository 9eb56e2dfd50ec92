namespace Vu;

/// <summary>
/// The box-against-oriented-box test of <see cref="CollisionTools2D.OverlapAABBOBB(Fix2, Fix2, ref OBB2D)"/>
/// with the terms that depend only on the oriented box worked out once per query. Every sum keeps the
/// grouping of that test, so each answer is the same bit for bit.
/// </summary>
internal readonly struct ObbScan
{
    private readonly Fix2 _center;
    private readonly FP _ex;
    private readonly FP _ey;
    private readonly FP _cos;
    private readonly FP _sin;
    private readonly Fix2 _up;
    private readonly FP _aS;
    private readonly FP _aC;
    // aS × ey + aC × ex and aC × ey + aS × ex: the first two axes' reach of the oriented box.
    private readonly FP _reachX;
    private readonly FP _reachY;

    public ObbScan(ref OBB2D obb)
    {
        _center = obb.center;
        _ex = obb.extents.x;
        _ey = obb.extents.y;
        _cos = obb.rotation.Cos;
        _sin = obb.rotation.Sin;
        _up = obb.rotation.Up;
        _aS = FP.Abs(_up.x);
        _aC = FP.Abs(_up.y);
        _reachX = _aS * _ey + _aC * _ex;
        _reachY = _aC * _ey + _aS * _ex;
    }

    /// <summary>
    /// The classification of <see cref="CollisionTools2D.IntersectTypeAABBOBB"/>: outside when the boxes do
    /// not overlap, inside when every corner of <paramref name="box"/> projects within the oriented box's
    /// half sizes on both of its axes, otherwise intersecting.
    /// </summary>
    public EIntersectType Classify(ref Aabb box)
    {
        // Centre and half sizes as Aabb.Center and Aabb.Extents give them: a product with ½ is the floor of
        // half the raw value, so a shift gives the same bits without the multiplication.
        var center = new Fix2(FP.FromRaw((box.max.x + box.min.x).RawValue >> 1), FP.FromRaw((box.max.y + box.min.y).RawValue >> 1));
        var extents = new Fix2(FP.FromRaw((box.max.x - box.min.x).RawValue >> 1), FP.FromRaw((box.max.y - box.min.y).RawValue >> 1));
        if (!Overlaps(center, extents)) return EIntersectType.Outside;
        if (OutsideAt(box.min.x, box.min.y) || OutsideAt(box.max.x, box.min.y) || OutsideAt(box.max.x, box.max.y)
            || OutsideAt(box.min.x, box.max.y))
            return EIntersectType.Intersect;
        return EIntersectType.Inside;
    }

    private bool OutsideAt(FP x, FP y)
    {
        FP dx = x - _center.x;
        FP dy = y - _center.y;
        FP s = dx * _cos + dy * _sin;
        if (s > _ex || s < -_ex) return true;
        s = dx * _up.x + dy * _up.y;
        return s > _ey || s < -_ey;
    }

    /// <summary>The centre's raw x.</summary>
    public long CenterX => _center.x.RawValue;

    /// <summary>The centre's raw y.</summary>
    public long CenterY => _center.y.RawValue;

    /// <summary>The raw reach on the world x axis (without the other box's half size).</summary>
    public long ReachX => _reachX.RawValue;

    /// <summary>The raw reach on the world y axis (without the other box's half size).</summary>
    public long ReachY => _reachY.RawValue;

    /// <summary>
    /// True when the centre and reaches are small enough that adding a node's bounds to them cannot wrap,
    /// so that a window of centres can stand in for the first two axis tests.
    /// </summary>
    public bool InSafeRange =>
        QuadTree.WithinSafeRaw(CenterX) && QuadTree.WithinSafeRaw(CenterY) && QuadTree.WithinSafeRaw(ReachX)
        && QuadTree.WithinSafeRaw(ReachY);

    public bool Overlaps(Fix2 center, Fix2 extents)
    {
        FP dx = center.x - _center.x;
        FP dy = center.y - _center.y;
        if (FP.Abs(dx) >= _reachX + extents.x) return false;
        if (FP.Abs(dy) >= _reachY + extents.y) return false;
        if (FP.Abs(dx * _cos + dy * _sin) >= _aS * extents.y + _aC * extents.x + _ex) return false;
        if (FP.Abs(dx * _up.x + dy * _up.y) >= _aC * extents.y + _aS * extents.x + _ey) return false;
        return true;
    }
}
