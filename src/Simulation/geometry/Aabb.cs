using System.Globalization;

namespace Vu;

/// <summary>
/// The 2D axis-aligned box of the simulation: collider bound, quadtree node box, query box and swept
/// shape. Nothing enforces <see cref="min"/> ≤ <see cref="max"/>; constructors and setters store what
/// they compute. Overlap is strict (touching boxes do not overlap), containment inclusive.
/// Coordinates are meant to stay within about ±46341 units: squared lengths wrap beyond that.
/// </summary>
[Serializable]
public partial struct Aabb : IShape, IEquatable<Aabb>
{
    /// <summary>Lower-left corner (smallest x and y).</summary>
    public Fix2 min;

    /// <summary>Upper-right corner (largest x and y).</summary>
    public Fix2 max;

    /// <summary>Stores both corners.</summary>
    public Aabb(Fix2 min, Fix2 max)
    {
        this.min = min;
        this.max = max;
    }

    /// <summary>Stores the four coordinates.</summary>
    public Aabb(FP xmin, FP ymin, FP xmax, FP ymax)
    {
        min = new Fix2(xmin, ymin);
        max = new Fix2(xmax, ymax);
    }

    /// <summary>The box of the given size around <paramref name="center"/> (each half size a floor product).</summary>
    public Aabb(Fix2 center, FP width, FP height)
    {
        FP hw = width * FP.Half;
        FP hh = height * FP.Half;
        min = new Fix2(center.x - hw, center.y - hh);
        max = new Fix2(center.x + hw, center.y + hh);
    }

    /// <summary>The all-zero box.</summary>
    public static Aabb zero => default;

    /// <summary>Sets min = center − size × ½ and max = center + size × ½, per component.</summary>
    public void SetCenterSize(Fix2 center, Fix2 size)
    {
        FP hx = size.x * FP.Half;
        FP hy = size.y * FP.Half;
        min = new Fix2(center.x - hx, center.y - hy);
        max = new Fix2(center.x + hx, center.y + hy);
    }

    /// <summary>Sets min = center − extents and max = center + extents, per component.</summary>
    public void SetCenterExtents(Fix2 center, Fix2 extents)
    {
        min = new Fix2(center.x - extents.x, center.y - extents.y);
        max = new Fix2(center.x + extents.x, center.y + extents.y);
    }

    /// <summary>Sets min = <paramref name="min"/> and max = min + size.</summary>
    public void SetMinSize(Fix2 min, Fix2 size)
    {
        this.min = min;
        max = new Fix2(min.x + size.x, min.y + size.y);
    }

    /// <summary>((max + min) × ½) per component; the sum is formed max first.</summary>
    public readonly Fix2 Center => new((max.x + min.x) * FP.Half, (max.y + min.y) * FP.Half);

    /// <summary>max.x − min.x.</summary>
    public readonly FP Width => max.x - min.x;

    /// <summary>max.y − min.y.</summary>
    public readonly FP Height => max.y - min.y;

    /// <summary>(<see cref="Width"/>, <see cref="Height"/>); setting it keeps the centre.</summary>
    public Fix2 Size
    {
        readonly get => new(Width, Height);
        set
        {
            // Both corners come from the box as it was before the change.
            FP sx = max.x + min.x;
            FP sy = max.y + min.y;
            min = new Fix2((sx - value.x) * FP.Half, (sy - value.y) * FP.Half);
            max = new Fix2((sx + value.x) * FP.Half, (sy + value.y) * FP.Half);
        }
    }

    /// <summary>The half sizes ((max − min) × ½) per component.</summary>
    public readonly Fix2 Extents => new((max.x - min.x) * FP.Half, (max.y - min.y) * FP.Half);

    /// <summary>True when min.x &lt; max.x and min.y &lt; max.y (a box of zero width or height is not valid).</summary>
    public readonly bool IsValid() => min.x < max.x && min.y < max.y;

    /// <summary>
    /// Corner 0 (min.x, min.y), 1 (max.x, min.y), 2 (max.x, max.y) or 3 (min.x, max.y); any other
    /// index logs an error and gives <see cref="Fix2.zero"/>.
    /// </summary>
    public readonly Fix2 CornerPoint(int cornerIndex)
    {
        switch (cornerIndex)
        {
            case 0: return new Fix2(min.x, min.y);
            case 1: return new Fix2(max.x, min.y);
            case 2: return new Fix2(max.x, max.y);
            case 3: return new Fix2(min.x, max.y);
            default:
                Log.Error("CornerPoint ERROR! {0}", cornerIndex);
                return Fix2.zero;
        }
    }

    /// <summary>Whether the point lies in the closed box.</summary>
    public readonly bool Contains(Fix2 point) =>
        min.x <= point.x && point.x <= max.x && min.y <= point.y && point.y <= max.y;

    /// <summary>Whether <paramref name="other"/> lies in this box, boundaries included.</summary>
    public readonly bool Contains(Aabb other) =>
        min.x <= other.min.x && min.y <= other.min.y && max.x >= other.max.x && max.y >= other.max.y;

    /// <summary>Strict overlap: boxes that only touch do not overlap.</summary>
    public readonly bool Overlaps(Aabb other) =>
        max.x > other.min.x && max.y > other.min.y && min.x < other.max.x && min.y < other.max.y;

    /// <summary>Whether this box is at least twice as wide and twice as high as <paramref name="other"/>.</summary>
    public readonly bool IsTwiceSize(Aabb other)
    {
        FP two = 2;
        return Width >= other.Width * two && Height >= other.Height * two;
    }

    /// <summary>
    /// The common part of both boxes: the larger mins and the smaller maxes. Disjoint boxes give an
    /// inverted box, which <see cref="IsValid"/> rejects.
    /// </summary>
    public readonly Aabb IntersectWith(Aabb other) => new(
        new Fix2(FixMath.Max(min.x, other.min.x), FixMath.Max(min.y, other.min.y)),
        new Fix2(max.x < other.max.x ? max.x : other.max.x, max.y < other.max.y ? max.y : other.max.y));

    /// <summary>Grows this box in place to cover <paramref name="other"/> as well.</summary>
    public void UnionWith(ref Aabb other)
    {
        min = new Fix2(min.x < other.min.x ? min.x : other.min.x, min.y < other.min.y ? min.y : other.min.y);
        max = new Fix2(FixMath.Max(max.x, other.max.x), FixMath.Max(max.y, other.max.y));
    }

    /// <summary>
    /// Whether the two boxes share one whole edge: the same vertical span and touching left or right,
    /// or else the same horizontal span and touching below or above. Exact raw comparisons.
    /// </summary>
    public readonly bool CanMerge(ref Aabb other)
    {
        if (other.min.y == min.y && other.max.y == max.y)
            return other.max.x == min.x || other.min.x == max.x;
        if (other.min.x == min.x && other.max.x == max.x)
            return other.max.y == min.y || other.min.y == max.y;
        return false;
    }

    /// <summary>Exact equality of both corners.</summary>
    public readonly bool Equals(Aabb other) => min == other.min && max == other.max;

    /// <summary>True only for a boxed <see cref="Aabb"/> with equal corners.</summary>
    public override readonly bool Equals(object? obj) => obj is Aabb other && Equals(other);

    /// <summary>
    /// h1 × 397 XOR h2, with h1 and h2 the integer parts (arithmetic shift by 32) of min.x + min.y and
    /// max.x + max.y; a fixed formula, stable across processes.
    /// </summary>
    public override readonly int GetHashCode()
    {
        int h1 = (int)((min.x + min.y).RawValue >> FP.FRACTIONAL_PLACES);
        int h2 = (int)((max.x + max.y).RawValue >> FP.FRACTIONAL_PLACES);
        return unchecked(h1 * 397) ^ h2;
    }

    /// <summary>"min: (x, y), max: (x, y)".</summary>
    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "min: {0}, max: {1}", min, max);
}
