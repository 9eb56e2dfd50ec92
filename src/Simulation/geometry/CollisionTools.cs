namespace Vu;

/// <summary>
/// The library of 3D fixed-point geometry tests (and one 2D ray-against-circle test): closest points,
/// point tests, distances, box-against-sphere and box-against-box classifications, directional moving
/// tests, overlaps and ray tests. Every result is bit-exact: products floor, sums wrap and add in the
/// written order (x, y, z), and each division sits where the formula puts it. Overlaps are strict
/// (touching is no overlap), containment includes the surface, ray directions are expected to be unit
/// vectors and are never normalised, and every out-record is reset first. Coordinates are meant to stay
/// within about ±26000 units: squared lengths wrap beyond that.
/// </summary>
public partial class CollisionTools
{
    // Excess of a coordinate beyond [min, max], 0 inside.
    private static FP Excess(FP p, FP min, FP max)
    {
        if (p < min) return min - p;
        if (p > max) return p - max;
        return FP.Zero;
    }
}
