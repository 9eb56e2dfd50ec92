using System.Globalization;
using System.Numerics;
using Engine;

namespace Vu;

/// <summary>
/// A circle of the simulation plane. Coordinates are meant to stay within about ±46341 units:
/// squared lengths wrap beyond that.
/// </summary>
[Serializable]
public struct Circle : IShape, IEquatable<Circle>
{
    /// <summary>Centre.</summary>
    public Fix2 center;

    /// <summary>Radius (its sign is not tested).</summary>
    public FP radius;

    /// <summary>Stores both.</summary>
    public Circle(Fix2 center, FP radius)
    {
        this.center = center;
        this.radius = radius;
    }

    /// <summary>
    /// The oriented box swept by the circle along a move, its Right axis along the move. A zero move
    /// divides by a zero length and gives whatever that quotient makes.
    /// </summary>
    public readonly OBB2D ToOBB(Fix2 moveDir)
    {
        FP len = FP.Sqrt(moveDir.x * moveDir.x + moveDir.y * moveDir.y);
        FP k = FP.One / len;
        FP cos = moveDir.x * k;
        FP sin = moveDir.y * k;
        OBB2D r;
        r.center = new Fix2(center.x + moveDir.x * FP.Half, center.y + moveDir.y * FP.Half);
        r.rotation = new FixRotation(sin, cos);
        r.extents = new Fix2(radius + len * FP.Half, radius);
        return r;
    }

    /// <summary>
    /// Overlap by the exact type of <paramref name="shape"/>: circles, boxes and oriented boxes are
    /// tested strictly (touching is no overlap); null, rays and capsules give false.
    /// </summary>
    public readonly bool Overlap(IShape shape)
    {
        switch (shape)
        {
            case Circle other:
            {
                FP s = radius + other.radius;
                FP dx = center.x - other.center.x;
                FP dy = center.y - other.center.y;
                return dx * dx + dy * dy < s * s;
            }
            case Aabb box:
                return CollisionTools2D.SqDistPointAABB(center, box.min, box.max) < radius * radius;
            case OBB2D obb:
            {
                Circle self = this;
                return CollisionTools2D.OverlapCircleOBB(ref self, ref obb);
            }
            default:
                return false;
        }
    }

    /// <summary>Draws the circle in the view's x/y plane for one frame.</summary>
    public readonly void Draw2D(Color color) =>
        DebugDraw.DrawCircle(new Vector3(center.ToVector2(), 0f), new Vector3(0f, 0f, 1f), radius.AsFloat(), color);

    /// <summary>Exact equality of centre and radius.</summary>
    public readonly bool Equals(Circle other) => center == other.center && radius == other.radius;

    /// <summary>True only for a boxed <see cref="Circle"/> with equal fields.</summary>
    public override readonly bool Equals(object? obj) => obj is Circle other && Equals(other);

    /// <summary>The platform's per-process combination of the field hashes: for in-memory sets only.</summary>
    public override readonly int GetHashCode() => HashCode.Combine(center, radius);

    /// <summary>"center: …, radius: …".</summary>
    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "{0}: {1}, {2}: {3}", "center", center, "radius", radius);
}
