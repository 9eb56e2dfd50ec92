namespace Vu;

public partial struct Fix2
{
    /// <summary>True when both components have equal raw values.</summary>
    public static bool operator ==(Fix2 lhs, Fix2 rhs) => lhs.x == rhs.x && lhs.y == rhs.y;

    /// <summary>True when a component differs.</summary>
    public static bool operator !=(Fix2 lhs, Fix2 rhs) => !(lhs == rhs);

    // The relations hold only when they hold for both components, so they are no total order:
    // (1, 3) < (2, 2) and (2, 2) < (1, 3) are both false.

    /// <summary>True when x and y are both less.</summary>
    public static bool operator <(Fix2 lhs, Fix2 rhs) => lhs.x < rhs.x && lhs.y < rhs.y;

    /// <summary>True when x and y are both less or equal.</summary>
    public static bool operator <=(Fix2 lhs, Fix2 rhs) => lhs.x <= rhs.x && lhs.y <= rhs.y;

    /// <summary>True when x and y are both greater.</summary>
    public static bool operator >(Fix2 lhs, Fix2 rhs) => lhs.x > rhs.x && lhs.y > rhs.y;

    /// <summary>True when x and y are both greater or equal.</summary>
    public static bool operator >=(Fix2 lhs, Fix2 rhs) => lhs.x >= rhs.x && lhs.y >= rhs.y;

    /// <summary>The component-wise sum.</summary>
    public static Fix2 operator +(Fix2 lhs, Fix2 rhs) => new(lhs.x + rhs.x, lhs.y + rhs.y);

    /// <summary>The component-wise difference.</summary>
    public static Fix2 operator -(Fix2 lhs, Fix2 rhs) => new(lhs.x - rhs.x, lhs.y - rhs.y);

    /// <summary>The scalar added to each component.</summary>
    public static Fix2 operator +(Fix2 lhs, FP rhs) => new(lhs.x + rhs, lhs.y + rhs);

    /// <summary>The scalar added to each component.</summary>
    public static Fix2 operator +(FP lhs, Fix2 rhs) => new(lhs + rhs.x, lhs + rhs.y);

    /// <summary>The scalar subtracted from each component: (x − s, y − s).</summary>
    public static Fix2 operator -(Fix2 lhs, FP rhs) => new(lhs.x - rhs, lhs.y - rhs);

    /// <summary>Each component subtracted from the scalar: (s − x, s − y).</summary>
    public static Fix2 operator -(FP lhs, Fix2 rhs) => new(lhs - rhs.x, lhs - rhs.y);

    /// <summary>The component-wise product (not the dot product).</summary>
    public static Fix2 operator *(Fix2 lhs, Fix2 rhs) => new(lhs.x * rhs.x, lhs.y * rhs.y);

    /// <summary>Each component multiplied by the scalar.</summary>
    public static Fix2 operator *(Fix2 lhs, FP rhs) => new(lhs.x * rhs, lhs.y * rhs);

    /// <summary>Each component multiplied by the scalar.</summary>
    public static Fix2 operator *(FP lhs, Fix2 rhs) => new(lhs * rhs.x, lhs * rhs.y);

    /// <summary>The component-wise rounded division (x/x', y/y').</summary>
    public static Fix2 operator /(Fix2 lhs, Fix2 rhs) => new(lhs.x / rhs.x, lhs.y / rhs.y);

    /// <summary>
    /// Each component multiplied by the rounded reciprocal One / <paramref name="divider"/>: one
    /// division, two multiplications, so (2, 0) / 3 differs from (2, 0) / (3, 1) in the last bit.
    /// </summary>
    public static Fix2 operator /(Fix2 lhs, FP divider)
    {
        FP r = FP.One / divider;
        return new(lhs.x * r, lhs.y * r);
    }

    /// <summary>The negation of each component (the most negative raw becomes the largest value).</summary>
    public static Fix2 operator -(Fix2 value) => new(-value.x, -value.y);
}
