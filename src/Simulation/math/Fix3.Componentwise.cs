namespace Vu;

// Component-by-component functions. The reference forms copy their inputs before they write, so an
// input may be the same variable as the result.
public partial struct Fix3
{
    /// <summary>The absolute value of each component (the most negative raw becomes the largest value).</summary>
    public static Fix3 Abs(Fix3 other) => new(FP.Abs(other.x), FP.Abs(other.y), FP.Abs(other.z));

    /// <summary>The component-wise sum.</summary>
    public static Fix3 Add(Fix3 value1, Fix3 value2) => new(value1.x + value2.x, value1.y + value2.y, value1.z + value2.z);

    /// <summary>The component-wise sum, written to <paramref name="result"/>.</summary>
    public static void Add(ref Fix3 value1, ref Fix3 value2, out Fix3 result) => result = Add(value1, value2);

    /// <summary>The component-wise difference.</summary>
    public static Fix3 Subtract(Fix3 value1, Fix3 value2) =>
        new(value1.x - value2.x, value1.y - value2.y, value1.z - value2.z);

    /// <summary>The component-wise difference, written to <paramref name="result"/>.</summary>
    public static void Subtract(ref Fix3 value1, ref Fix3 value2, out Fix3 result) => result = Subtract(value1, value2);

    /// <summary>Each component multiplied by <paramref name="scaleFactor"/>.</summary>
    public static Fix3 Multiply(Fix3 value1, FP scaleFactor) =>
        new(value1.x * scaleFactor, value1.y * scaleFactor, value1.z * scaleFactor);

    /// <summary>Each component multiplied by <paramref name="scaleFactor"/>, written to <paramref name="result"/>.</summary>
    public static void Multiply(ref Fix3 value1, FP scaleFactor, out Fix3 result) => result = Multiply(value1, scaleFactor);

    /// <summary>Each component divided by <paramref name="scaleFactor"/>: three rounded divisions, no reciprocal.</summary>
    public static Fix3 Divide(Fix3 value1, FP scaleFactor) =>
        new(value1.x / scaleFactor, value1.y / scaleFactor, value1.z / scaleFactor);

    /// <summary>Each component divided by <paramref name="scaleFactor"/>, written to <paramref name="result"/>.</summary>
    public static void Divide(ref Fix3 value1, FP scaleFactor, out Fix3 result) => result = Divide(value1, scaleFactor);

    /// <summary>The negation of each component.</summary>
    public static Fix3 Negate(Fix3 value) => new(-value.x, -value.y, -value.z);

    /// <summary>The negation of each component, written to <paramref name="result"/>.</summary>
    public static void Negate(ref Fix3 value, out Fix3 result) => result = Negate(value);

    /// <summary>The component-wise product.</summary>
    public static Fix3 Scale(Fix3 lhs, Fix3 rhs) => new(lhs.x * rhs.x, lhs.y * rhs.y, lhs.z * rhs.z);

    /// <summary>Per component the smaller value (<paramref name="value2"/>'s when they are equal).</summary>
    public static Fix3 Min(Fix3 value1, Fix3 value2) => new(
        value1.x < value2.x ? value1.x : value2.x,
        value1.y < value2.y ? value1.y : value2.y,
        value1.z < value2.z ? value1.z : value2.z);

    /// <summary>Per component the smaller value, written to <paramref name="result"/>.</summary>
    public static void Min(ref Fix3 value1, ref Fix3 value2, out Fix3 result) => result = Min(value1, value2);

    /// <summary>Per component the larger value (<paramref name="value2"/>'s when they are equal).</summary>
    public static Fix3 Max(Fix3 value1, Fix3 value2) => new(
        value2.x < value1.x ? value1.x : value2.x,
        value2.y < value1.y ? value1.y : value2.y,
        value2.z < value1.z ? value1.z : value2.z);

    /// <summary>Per component the larger value, written to <paramref name="result"/>.</summary>
    public static void Max(ref Fix3 value1, ref Fix3 value2, out Fix3 result) => result = Max(value1, value2);

    /// <summary>from + (to − from)·percent per component; <paramref name="percent"/> is not clamped.</summary>
    public static Fix3 Lerp(Fix3 from, Fix3 to, FP percent) => new(
        from.x + (to.x - from.x) * percent,
        from.y + (to.y - from.y) * percent,
        from.z + (to.z - from.z) * percent);

    /// <summary>Exchanges the two vectors.</summary>
    public static void Swap(ref Fix3 vector1, ref Fix3 vector2) => (vector1, vector2) = (vector2, vector1);
}
