namespace Vu;

// Component-by-component functions, lengths and normalisation. The reference forms copy their inputs
// before they write, so an input may be the same variable as the result.
public partial struct Fix4
{
    /// <summary>The absolute value of each component.</summary>
    public static Fix4 Abs(Fix4 other) => new(FP.Abs(other.x), FP.Abs(other.y), FP.Abs(other.z), FP.Abs(other.w));

    /// <summary>The component-wise sum.</summary>
    public static Fix4 Add(Fix4 value1, Fix4 value2) =>
        new(value1.x + value2.x, value1.y + value2.y, value1.z + value2.z, value1.w + value2.w);

    /// <summary>The component-wise sum, written to <paramref name="result"/>.</summary>
    public static void Add(ref Fix4 value1, ref Fix4 value2, out Fix4 result) => result = Add(value1, value2);

    /// <summary>The component-wise difference.</summary>
    public static Fix4 Subtract(Fix4 value1, Fix4 value2) =>
        new(value1.x - value2.x, value1.y - value2.y, value1.z - value2.z, value1.w - value2.w);

    /// <summary>The component-wise difference, written to <paramref name="result"/>.</summary>
    public static void Subtract(ref Fix4 value1, ref Fix4 value2, out Fix4 result) => result = Subtract(value1, value2);

    /// <summary>Each component multiplied by <paramref name="scaleFactor"/>.</summary>
    public static Fix4 Multiply(Fix4 value1, FP scaleFactor) =>
        new(value1.x * scaleFactor, value1.y * scaleFactor, value1.z * scaleFactor, value1.w * scaleFactor);

    /// <summary>Each component multiplied by <paramref name="scaleFactor"/>, written to <paramref name="result"/>.</summary>
    public static void Multiply(ref Fix4 value1, FP scaleFactor, out Fix4 result) => result = Multiply(value1, scaleFactor);

    /// <summary>Each component divided by <paramref name="scaleFactor"/>: four rounded divisions, no reciprocal.</summary>
    public static Fix4 Divide(Fix4 value1, FP scaleFactor) =>
        new(value1.x / scaleFactor, value1.y / scaleFactor, value1.z / scaleFactor, value1.w / scaleFactor);

    /// <summary>Each component divided by <paramref name="scaleFactor"/>, written to <paramref name="result"/>.</summary>
    public static void Divide(ref Fix4 value1, FP scaleFactor, out Fix4 result) => result = Divide(value1, scaleFactor);

    /// <summary>The negation of each component.</summary>
    public static Fix4 Negate(Fix4 value) => new(-value.x, -value.y, -value.z, -value.w);

    /// <summary>The negation of each component, written to <paramref name="result"/>.</summary>
    public static void Negate(ref Fix4 value, out Fix4 result) => result = Negate(value);

    /// <summary>The component-wise product.</summary>
    public static Fix4 Scale(Fix4 vecA, Fix4 vecB) => new(vecA.x * vecB.x, vecA.y * vecB.y, vecA.z * vecB.z, vecA.w * vecB.w);

    /// <summary>Per component the smaller value (<paramref name="value2"/>'s when they are equal).</summary>
    public static Fix4 Min(Fix4 value1, Fix4 value2) => new(
        value1.x < value2.x ? value1.x : value2.x,
        value1.y < value2.y ? value1.y : value2.y,
        value1.z < value2.z ? value1.z : value2.z,
        value1.w < value2.w ? value1.w : value2.w);

    /// <summary>Per component the smaller value, written to <paramref name="result"/>.</summary>
    public static void Min(ref Fix4 value1, ref Fix4 value2, out Fix4 result) => result = Min(value1, value2);

    /// <summary>Per component the larger value (<paramref name="value2"/>'s when they are equal).</summary>
    public static Fix4 Max(Fix4 value1, Fix4 value2) => new(
        value2.x < value1.x ? value1.x : value2.x,
        value2.y < value1.y ? value1.y : value2.y,
        value2.z < value1.z ? value1.z : value2.z,
        value2.w < value1.w ? value1.w : value2.w);

    /// <summary>Per component the larger value, written to <paramref name="result"/>.</summary>
    public static void Max(ref Fix4 value1, ref Fix4 value2, out Fix4 result) => result = Max(value1, value2);

    /// <summary>from + (to − from)·percent per component; <paramref name="percent"/> is not clamped.</summary>
    public static Fix4 Lerp(Fix4 from, Fix4 to, FP percent) => from + (to - from) * percent;

    /// <summary>Exchanges the two vectors.</summary>
    public static void Swap(ref Fix4 vector1, ref Fix4 vector2) => (vector1, vector2) = (vector2, vector1);

    /// <summary>The dot product x1·x2 + y1·y2 + z1·z2 + w1·w2.</summary>
    public static FP Dot(Fix4 vector1, Fix4 vector2) =>
        vector1.x * vector2.x + vector1.y * vector2.y + vector1.z * vector2.z + vector1.w * vector2.w;

    /// <summary>The dot product of two vectors passed by reference.</summary>
    public static FP Dot(ref Fix4 vector1, ref Fix4 vector2) => Dot(vector1, vector2);

    /// <summary>The distance between two points.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The squared distance wrapped to a negative value.</exception>
    public static FP Distance(Fix4 v1, Fix4 v2) => (v1 - v2).magnitude;

    /// <summary>
    /// The vector multiplied by the rounded reciprocal of its length; a zero vector stays zero.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The sum of squares wrapped to a negative value.</exception>
    public static Fix4 Normalize(Fix4 value) => value * (FP.One / value.magnitude);

    /// <summary>The normalised vector, written to <paramref name="result"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The sum of squares wrapped to a negative value.</exception>
    public static void Normalize(ref Fix4 value, out Fix4 result) => result = Normalize(value);

    /// <summary>
    /// The vector's direction scaled to <paramref name="maxLength"/>; a shorter vector is lengthened as well.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The sum of squares wrapped to a negative value.</exception>
    public static Fix4 ClampMagnitude(Fix4 vector, FP maxLength) => Normalize(vector) * maxLength;
}
