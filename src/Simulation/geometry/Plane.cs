namespace Vu;

/// <summary>
/// A plane of 3D space: every point p with Dot(normal, p) = distance. The normal is expected to be of
/// unit length. Code that also imports System.Numerics names this type <c>Vu.Plane</c>.
/// </summary>
[Serializable]
public struct Plane
{
    /// <summary>The normal (expected to be of unit length).</summary>
    public Fix3 normal;

    /// <summary>The signed offset along the normal.</summary>
    public FP distance;

    /// <summary>
    /// The plane through three points, its normal the normalised right-handed cross product
    /// (b − a) × (c − a). Collinear points give the zero normal and distance 0.
    /// </summary>
    public static Plane ComputePlane(Fix3 a, Fix3 b, Fix3 c)
    {
        Plane p;
        p.normal = Fix3.Cross(b - a, c - a).normalized;
        p.distance = Fix3.Dot(p.normal, a);
        return p;
    }

    /// <summary>
    /// The point of the plane <paramref name="p"/> closest to <paramref name="q"/>. It reads only the
    /// argument, never the plane it is called on.
    /// </summary>
    public readonly Fix3 ClosestPtPointPlane(Fix3 q, Plane p)
    {
        FP t = Fix3.Dot(p.normal, q) - p.distance;
        return q - t * p.normal;
    }

    /// <summary>
    /// The signed distance of <paramref name="q"/> from the plane <paramref name="p"/> (positive on the
    /// normal's side). It reads only the argument, never the plane it is called on.
    /// </summary>
    public readonly FP DistPointPlane(Fix3 q, Plane p) => Fix3.Dot(p.normal, q) - p.distance;
}
