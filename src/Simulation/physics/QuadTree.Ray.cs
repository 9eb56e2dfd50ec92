namespace Vu;

// The ray's slab test against the node box, used to prune the ray queries' walk.
public sealed partial class QuadTree
{
    /// <summary>
    /// True when the ray reaches the node box within <paramref name="distance"/> (in multiples of the
    /// direction's length, which is not normalised), or starts inside it (borders included).
    /// </summary>
    internal bool Intersect(Ray2D ray, FP distance)
    {
        FP tx = -FP.One, ty = -FP.One;
        var inside = true;
        Slab(ray.origin.x, ray.direction.x, Aabb.min.x, Aabb.max.x, ref tx, ref inside);
        Slab(ray.origin.y, ray.direction.y, Aabb.min.y, Aabb.max.y, ref ty, ref inside);
        if (inside) return true;

        if (tx == -FP.One && ty == -FP.One) return false;
        if (ty > tx)
        {
            if (ty > distance) return false;
            FP p = ray.origin.x + ty * ray.direction.x;
            return !(p < Aabb.min.x || p > Aabb.max.x);
        }

        if (tx > distance) return false;
        FP q = ray.origin.y + tx * ray.direction.y;
        return !(q < Aabb.min.y || q > Aabb.max.y);
    }

    private static void Slab(FP origin, FP direction, FP min, FP max, ref FP t, ref bool inside)
    {
        if (origin < min)
        {
            inside = false;
            if (direction > FP.Zero) t = (min - origin) / direction;
        }
        else if (origin > max)
        {
            inside = false;
            if (direction < FP.Zero) t = (max - origin) / direction;
        }
    }
}
