namespace Vu;

public partial class CollisionTools
{
    /// <summary>
    /// The squared distance to the segment: to an end beyond it, else ac·ac − (e·e) / (ab·ab) with
    /// e = ac·ab (the product floored, then divided).
    /// </summary>
    public static FP SqDistPointLine(Fix3 point, Fix3 start, Fix3 end)
    {
        Fix3 ab = end - start;
        Fix3 ac = point - start;
        FP e = Fix3.Dot(ac, ab);
        if (e <= FP.Zero)
            return Fix3.Dot(ac, ac);
        FP f = Fix3.Dot(ab, ab);
        if (e >= f)
        {
            Fix3 bc = point - end;
            return Fix3.Dot(bc, bc);
        }
        return Fix3.Dot(ac, ac) - e * e / f;
    }

    /// <summary>The squared distance to the ray's closest point.</summary>
    public static FP SqDistPointRay(Fix3 point, Fix3 origin, Fix3 direction) =>
        (point - ClosestPtPointRay(point, origin, direction)).sqrMagnitude;

    /// <summary>The signed distance from the plane (positive on the normal's side).</summary>
    public static FP DistancePointPlane(Fix3 point, Plane plane) => Fix3.Dot(plane.normal, point) - plane.distance;

    /// <summary>0 inside the closed ball, else the distance to the centre less the radius.</summary>
    public static FP DistancePointSphere(Fix3 point, Fix3 center, FP radius)
    {
        Fix3 d = point - center;
        if (d.sqrMagnitude <= radius * radius)
            return FP.Zero;
        return d.magnitude - radius;
    }

    /// <summary>The squared distance to the closed box: the squared excesses beyond it, added x, y, z from 0.</summary>
    public static FP SqDistPointAABB(Fix3 point, Fix3 min, Fix3 max)
    {
        FP s = FP.Zero;
        for (int i = 0; i < 3; i++)
        {
            FP e = Excess(point[i], min[i], max[i]);
            s += e * e;
        }
        return s;
    }

    /// <summary>The squared distance to the box's corners <see cref="AABB.min"/>–<see cref="AABB.max"/>.</summary>
    public static FP SqDistPointAABB(Fix3 point, ref AABB aabb) => SqDistPointAABB(point, aabb.min, aabb.max);

    /// <summary>The squared distance to the closed oriented box: the squared excesses of the projections on its axes, added axis by axis.</summary>
    public static FP SqDistPointOBB(Fix3 point, ref OBB obb)
    {
        Fix3 d = point - obb.center;
        FP s = FP.Zero;
        for (int i = 0; i < 3; i++)
        {
            FP h = obb.extents[i];
            FP e = Fix3.Dot(d, obb.Axis(i));
            FP excess = e < -h ? e + h : e > h ? e - h : FP.Zero;
            s += excess * excess;
        }
        return s;
    }
}
