namespace Vu;

public partial class CollisionTools2D
{
    /// <summary>
    /// Whether the segment origin → origin + direction × <paramref name="distance"/> overlaps the box of
    /// <paramref name="center"/> and half sizes <paramref name="extents"/> (touching is no overlap).
    /// </summary>
    public static bool OverlapRayAABB(Fix2 origin, Fix2 direction, FP distance, Fix2 center, Fix2 extents) =>
        OverlapLineAABB(origin, origin + direction * distance, center, extents);

    /// <summary>
    /// Whether the segment <paramref name="start"/>–<paramref name="end"/> overlaps the box of
    /// <paramref name="center"/> and half sizes <paramref name="extents"/>, by separating axes (the two
    /// world axes and the segment's normal); touching is no overlap, and a segment of zero length never
    /// overlaps (its normal axis compares 0 with 0).
    /// </summary>
    public static bool OverlapLineAABB(Fix2 start, Fix2 end, Fix2 center, Fix2 extents)
    {
        // The midpoint is a floor product of the sum, so it can sit a raw step below the true middle.
        Fix2 mid = new((start.x + end.x) * FP.Half, (start.y + end.y) * FP.Half);
        Fix2 half = end - mid;
        Fix2 h = new(FP.Abs(half.x), FP.Abs(half.y));
        Fix2 m = mid - center;
        if (FP.Abs(m.x) >= extents.x + h.x || FP.Abs(m.y) >= extents.y + h.y)
            return false;
        return !(FP.Abs(m.x * half.y - m.y * half.x) >= extents.x * h.y + extents.y * h.x);
    }

    /// <summary>
    /// Whether the segment comes closer than <paramref name="capsuleRadius"/> to the capsule's axis;
    /// <paramref name="distance"/> is then the closest distance between the two, else 0.
    /// </summary>
    public static bool OverlapSegmentCapusle(Fix2 start, Fix2 end, Fix2 capsuleStart, Fix2 capsuleEnd, FP capsuleRadius, out FP distance)
    {
        FP sq = SqDistSegmentSegment(start, end, capsuleStart, capsuleEnd);
        if (sq >= capsuleRadius * capsuleRadius)
        {
            distance = FP.Zero;
            return false;
        }
        distance = FP.Sqrt(sq);
        return true;
    }

    /// <summary>Whether the segment comes closer than <paramref name="capsuleRadius"/> to the capsule's axis.</summary>
    public static bool OverlapSegmentCapusle(Fix2 start, Fix2 end, Fix2 capsuleStart, Fix2 capsuleEnd, FP capsuleRadius) =>
        SqDistSegmentSegment(start, end, capsuleStart, capsuleEnd) < capsuleRadius * capsuleRadius;

    /// <summary>Whether the segment overlaps the capsule.</summary>
    public static bool OverlapSegmentCapusle(Fix2 start, Fix2 end, ref Capsule2D capsule) =>
        OverlapSegmentCapusle(start, end, capsule.Start, capsule.End, capsule.Radius);
}
