namespace Vu;

/// <summary>
/// The library of 2D fixed-point geometry tests: closest points, point containment, distances,
/// overlaps, classifications, swept boxes, rays and segments. Every result is bit-exact: dot products
/// floor each product and add with wrapping, per-axis loops take x first, and each division or
/// rounded reciprocal sits where the formula puts it. Overlaps are strict (touching is no overlap),
/// containment includes the boundary, ray directions are expected to be unit vectors and are never
/// normalised, and every out-record is reset first. Coordinates are meant to stay within about
/// ±46341 units: squared distances wrap beyond that.
/// </summary>
public partial class CollisionTools2D
{
    private static FP Dot(Fix2 a, Fix2 b) => a.x * b.x + a.y * b.y;

    // Excess of a coordinate beyond [min, max] (0 inside).
    private static FP Excess(FP p, FP min, FP max)
    {
        if (p < min) return min - p;
        if (p > max) return p - max;
        return FP.Zero;
    }
}
