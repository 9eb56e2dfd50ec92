namespace Vu;

/// <summary>
/// Small functions of the physics world: intersection classifications of rays, boxes and circles,
/// directional overlap depths, grid boxes, overlap predicates and the sector-against-circle test.
/// The three box-against-circle classifications here and in <see cref="CollisionTools2D"/> differ at
/// their edges on purpose; each caller relies on its own.
/// </summary>
public static partial class Tools
{
    /// <summary>
    /// The ray of length <paramref name="distance"/> against the unit's collider box, by the slabs of
    /// <see cref="CollisionTools2D.RaycastAABB"/>: Intersect with the hit filled in, Inside when the ray
    /// starts in the closed box (with the hit filled in only when
    /// <see cref="PhysicsSettings.QueryInCollider"/> is set), else Outside. A null unit or a unit
    /// without a collider is Outside.
    /// </summary>
    internal static EIntersectType Intersect(ref Ray2D ray, FP distance, UnitEntity? unit, out RaycastHit2D hit)
    {
        hit = RaycastHit2D.zero;
        if (unit?.Collider is not { } collider)
            return EIntersectType.Outside;

        Fix2 min = collider.Aabb.min;
        Fix2 max = collider.Aabb.max;
        Fix2 origin = ray.origin;
        Fix2 direction = ray.direction;
        if (CollisionTools2D.RaySlabs(origin, direction, min, max, ref hit.point, out Fix2 times))
        {
            if (PhysicsSettings.QueryInCollider)
            {
                hit.node = unit;
                hit.point = origin;
                hit.normal = -direction;
                hit.distance = FP.Zero;
                hit.IsInCollider = 1;
            }
            return EIntersectType.Inside;
        }

        int k = CollisionTools2D.RayEntryAxis(origin, direction, distance, min, max, times, ref hit.point);
        if (k < 0)
            return EIntersectType.Outside;

        hit.distance = times[k];
        hit.normal = Fix2.zero;
        hit.normal[k] = hit.point[k] > min[k] ? FP.One : -FP.One;
        hit.node = unit;
        return EIntersectType.Intersect;
    }

    /// <summary>
    /// Whether the boxes overlap strictly; the depth in <paramref name="direction"/> (Up, Right, Down,
    /// Left; 0 for any other value) goes to the hit's distance.
    /// </summary>
    internal static bool Intersect(ref Aabb self, byte direction, ref Aabb other, out GridHit2D hit)
    {
        hit = GridHit2D.zero;
        if (other.max.x <= self.min.x || other.max.y <= self.min.y || other.min.x >= self.max.x || other.min.y >= self.max.y)
            return false;
        hit.distance = (EDirectionType)direction switch
        {
            EDirectionType.Up => other.min.y - self.min.y,
            EDirectionType.Right => other.min.x - self.min.x,
            EDirectionType.Down => self.max.y - other.max.y,
            EDirectionType.Left => self.max.x - other.max.x,
            _ => FP.Zero,
        };
        return true;
    }

    /// <summary>Outside when apart or touching, Inside when <paramref name="inner"/> lies in <paramref name="outer"/>, else Intersect.</summary>
    internal static EIntersectType Intersect(ref Aabb inner, ref Aabb outer)
    {
        if (inner.max.x <= outer.min.x || inner.max.y <= outer.min.y || inner.min.x >= outer.max.x || inner.min.y >= outer.max.y)
            return EIntersectType.Outside;
        if (inner.min.x >= outer.min.x && inner.min.y >= outer.min.y && inner.max.x <= outer.max.x && inner.max.y <= outer.max.y)
            return EIntersectType.Inside;
        return EIntersectType.Intersect;
    }

    /// <summary>
    /// Inside when the box's min and max corners both lie strictly within the circle (only those two
    /// corners are tested), Outside when the circle does not reach the box (touching counts as not),
    /// else Intersect.
    /// </summary>
    internal static EIntersectType Intersect(ref Aabb inner, Fix2 center, FP radius)
    {
        FP r2 = radius * radius;
        if (SqrDistance(inner.min, center) < r2 && SqrDistance(inner.max, center) < r2)
            return EIntersectType.Inside;
        FP sq = FP.Zero;
        FP ex = Excess(center.x, inner.min.x, inner.max.x);
        sq += ex * ex;
        FP ey = Excess(center.y, inner.min.y, inner.max.y);
        sq += ey * ey;
        return sq >= r2 ? EIntersectType.Outside : EIntersectType.Intersect;
    }

    /// <summary>
    /// The box from <paramref name="pointA"/> to <paramref name="pointB"/> with one side pushed out by
    /// <paramref name="distance"/>: Up and Right move max, Down and Left move min. Any other direction
    /// gives the all-zero box.
    /// </summary>
    public static Aabb GetGrid(Fix2 pointA, Fix2 pointB, byte direction, FP distance) => (EDirectionType)direction switch
    {
        EDirectionType.Up => new Aabb(pointA, pointB + Fix2.up * distance),
        EDirectionType.Right => new Aabb(pointA, pointB + Fix2.right * distance),
        EDirectionType.Down => new Aabb(pointA + Fix2.down * distance, pointB),
        EDirectionType.Left => new Aabb(pointA + Fix2.left * distance, pointB),
        _ => Aabb.zero,
    };

    /// <summary>
    /// Outside when the circles are apart or touch, Inside when <paramref name="inner"/> lies in the closed
    /// disc of <paramref name="outer"/>, else Intersect.
    /// </summary>
    public static EIntersectType GetIntersectType(ref Circle inner, ref Circle outer)
    {
        FP d2 = SqrDistance(outer.center, inner.center);
        FP s = inner.radius + outer.radius;
        if (d2 >= s * s)
            return EIntersectType.Outside;
        FP gap = outer.radius - inner.radius;
        if (outer.radius >= inner.radius && d2 <= gap * gap)
            return EIntersectType.Inside;
        return EIntersectType.Intersect;
    }

    /// <summary>
    /// Outside when the circle does not reach the box (touching counts as not), Inside when the box's min
    /// and max corners lie in the closed disc (only those two corners are tested), else Intersect.
    /// </summary>
    public static EIntersectType GetIntersectType(ref Aabb inner, ref Circle outer)
    {
        Fix2 c = inner.Center;
        Fix2 d = c - outer.center;
        FP hx = inner.max.x - c.x;
        FP hy = inner.max.y - c.y;
        FP ex = FixMath.Max(FixMath.Max(d.x, -d.x) - hx, FP.Zero);
        FP ey = FixMath.Max(FixMath.Max(d.y, -d.y) - hy, FP.Zero);
        FP r2 = outer.radius * outer.radius;
        if (ex * ex + ey * ey >= r2)
            return EIntersectType.Outside;
        if (SqrDistance(outer.center, inner.min) <= r2 && SqrDistance(outer.center, inner.max) <= r2)
            return EIntersectType.Inside;
        return EIntersectType.Intersect;
    }

    /// <summary>Strict overlap of two boxes (touching is no overlap).</summary>
    public static bool IsIntersect(Aabb one, Aabb other) =>
        one.max.x > other.min.x && one.max.y > other.min.y && one.min.x < other.max.x && one.min.y < other.max.y;

    /// <summary>
    /// Whether the circle overlaps the sector: its centre lies within the opening angle and the reach,
    /// or it comes closer than its radius to the sector's edge (folded onto one side of the bisector).
    /// </summary>
    public static bool IsIntersect(ref Sector sector, ref Circle circle)
    {
        Fix2 d = circle.center - sector.center;
        FP dd = d.x * d.x + d.y * d.y;
        FP reach = circle.radius + sector.radius;
        if (dd >= reach * reach)
            return false;

        Fix2 dir = sector.Direction;
        FP negDirY = -dir.y;
        FP p = d.x * dir.x + d.y * dir.y;
        FP q = FP.Abs(d.x * negDirY + d.y * dir.x);
        if (p > FP.Sqrt(dd) * sector.CosHalfRad)
            return true;

        Fix2 u = new(sector.CosHalfRad * sector.radius, sector.SinHalfRad * sector.radius);
        return SqrDistanceBetweenSegmentAndPoint(Fix2.zero, u, new Fix2(p, q)) < circle.radius * circle.radius;
    }

    /// <summary>
    /// The squared distance from <paramref name="x"/> to the segment from <paramref name="x0"/> to
    /// <paramref name="x0"/> + <paramref name="u"/>. A zero <paramref name="u"/> divides by zero; the
    /// result is then the squared distance to <paramref name="x0"/>.
    /// </summary>
    public static FP SqrDistanceBetweenSegmentAndPoint(Fix2 x0, Fix2 u, Fix2 x)
    {
        Fix2 w = x - x0;
        FP t = (w.x * u.x + w.y * u.y) / (u.x * u.x + u.y * u.y);
        t = FixMath.Clamp(t, 0, 1);
        Fix2 q = x0 + u * t;
        return SqrDistance(x, q);
    }

    private static FP SqrDistance(Fix2 a, Fix2 b)
    {
        Fix2 d = a - b;
        return d.x * d.x + d.y * d.y;
    }

    private static FP Excess(FP p, FP min, FP max)
    {
        if (p < min) return p - min;
        if (p > max) return p - max;
        return FP.Zero;
    }
}
