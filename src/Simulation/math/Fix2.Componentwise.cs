namespace Vu;

// Component-wise static functions. Each formula lives in the value form; the reference form calls
// it, so both give the same bits, also when an input and the output are the same variable (the
// right side is evaluated whole before the out parameter is written).
public partial struct Fix2
{
    /// <summary>The absolute value of each component.</summary>
    public static Fix2 Abs(Fix2 other) => new(FP.Abs(other.x), FP.Abs(other.y));

    /// <summary>Per component <see cref="FixMath.Barycentric"/>.</summary>
    public static Fix2 Barycentric(Fix2 lhs, Fix2 rhs, Fix2 value3, FP amount1, FP amount2) =>
        new(FixMath.Barycentric(lhs.x, rhs.x, value3.x, amount1, amount2),
            FixMath.Barycentric(lhs.y, rhs.y, value3.y, amount1, amount2));

    /// <summary>Per component <see cref="FixMath.Barycentric"/>, written to <paramref name="result"/>.</summary>
    public static void Barycentric(ref Fix2 lhs, ref Fix2 rhs, ref Fix2 value3, FP amount1, FP amount2, out Fix2 result) =>
        result = Barycentric(lhs, rhs, value3, amount1, amount2);

    /// <summary>Per component <see cref="FixMath.CatmullRom"/>.</summary>
    public static Fix2 CatmullRom(Fix2 lhs, Fix2 rhs, Fix2 value3, Fix2 value4, FP amount) =>
        new(FixMath.CatmullRom(lhs.x, rhs.x, value3.x, value4.x, amount),
            FixMath.CatmullRom(lhs.y, rhs.y, value3.y, value4.y, amount));

    /// <summary>Per component <see cref="FixMath.CatmullRom"/>, written to <paramref name="result"/>.</summary>
    public static void CatmullRom(ref Fix2 lhs, ref Fix2 rhs, ref Fix2 value3, ref Fix2 value4, FP amount, out Fix2 result) =>
        result = CatmullRom(lhs, rhs, value3, value4, amount);

    /// <summary>Per component <see cref="FixMath.Hermite"/>.</summary>
    public static Fix2 Hermite(Fix2 lhs, Fix2 tangent1, Fix2 rhs, Fix2 tangent2, FP amount) =>
        new(FixMath.Hermite(lhs.x, tangent1.x, rhs.x, tangent2.x, amount),
            FixMath.Hermite(lhs.y, tangent1.y, rhs.y, tangent2.y, amount));

    /// <summary>Per component <see cref="FixMath.Hermite"/>, written to <paramref name="result"/>.</summary>
    public static void Hermite(ref Fix2 lhs, ref Fix2 tangent1, ref Fix2 rhs, ref Fix2 tangent2, FP amount, out Fix2 result) =>
        result = Hermite(lhs, tangent1, rhs, tangent2, amount);

    /// <summary>Per component <see cref="FixMath.SmoothStep"/>.</summary>
    public static Fix2 SmoothStep(Fix2 lhs, Fix2 rhs, FP amount) =>
        new(FixMath.SmoothStep(lhs.x, rhs.x, amount), FixMath.SmoothStep(lhs.y, rhs.y, amount));

    /// <summary>Per component <see cref="FixMath.SmoothStep"/>, written to <paramref name="result"/>.</summary>
    public static void SmoothStep(ref Fix2 lhs, ref Fix2 rhs, FP amount, out Fix2 result) =>
        result = SmoothStep(lhs, rhs, amount);

    /// <summary>Per component <see cref="FixMath.Clamp"/> (the minimum is tested first).</summary>
    public static Fix2 Clamp(Fix2 lhs, Fix2 min, Fix2 max) =>
        new(FixMath.Clamp(lhs.x, min.x, max.x), FixMath.Clamp(lhs.y, min.y, max.y));

    /// <summary>Per component <see cref="FixMath.Clamp"/>, written to <paramref name="result"/>.</summary>
    public static void Clamp(ref Fix2 lhs, ref Fix2 min, ref Fix2 max, out Fix2 result) =>
        result = Clamp(lhs, min, max);

    /// <summary>The larger value of each component.</summary>
    public static Fix2 Max(Fix2 lhs, Fix2 rhs) => new(FixMath.Max(lhs.x, rhs.x), FixMath.Max(lhs.y, rhs.y));

    /// <summary>The larger value of each component, written to <paramref name="result"/>.</summary>
    public static void Max(ref Fix2 lhs, ref Fix2 rhs, out Fix2 result) => result = Max(lhs, rhs);

    /// <summary>The smaller value of each component.</summary>
    public static Fix2 Min(Fix2 lhs, Fix2 rhs) =>
        new(lhs.x < rhs.x ? lhs.x : rhs.x, lhs.y < rhs.y ? lhs.y : rhs.y);

    /// <summary>The smaller value of each component, written to <paramref name="result"/>.</summary>
    public static void Min(ref Fix2 lhs, ref Fix2 rhs, out Fix2 result) => result = Min(lhs, rhs);

    /// <summary>Linear interpolation with the amount clamped to [0, 1].</summary>
    public static Fix2 Lerp(Fix2 lhs, Fix2 rhs, FP amount)
    {
        FP t = FixMath.Clamp(amount, FP.Zero, FP.One);
        return new(FixMath.Lerp(lhs.x, rhs.x, t), FixMath.Lerp(lhs.y, rhs.y, t));
    }

    /// <summary>Linear interpolation that extrapolates for an amount outside [0, 1].</summary>
    public static Fix2 LerpUnclamped(Fix2 lhs, Fix2 rhs, FP amount) =>
        new(lhs.x + (rhs.x - lhs.x) * amount, lhs.y + (rhs.y - lhs.y) * amount);

    /// <summary>Unclamped linear interpolation, written to <paramref name="result"/>.</summary>
    public static void LerpUnclamped(ref Fix2 lhs, ref Fix2 rhs, FP amount, out Fix2 result) =>
        result = LerpUnclamped(lhs, rhs, amount);

    /// <summary>The component-wise product.</summary>
    public static Fix2 Scale(Fix2 lhs, Fix2 rhs) => new(lhs.x * rhs.x, lhs.y * rhs.y);

    /// <summary>The component-wise product.</summary>
    public static Fix2 Multiply(Fix2 lhs, Fix2 rhs) => new(lhs.x * rhs.x, lhs.y * rhs.y);

    /// <summary>The component-wise product, written to <paramref name="result"/>.</summary>
    public static void Multiply(ref Fix2 lhs, ref Fix2 rhs, out Fix2 result) => result = Multiply(lhs, rhs);

    /// <summary>Each component multiplied by <paramref name="scaleFactor"/>.</summary>
    public static Fix2 Multiply(Fix2 lhs, FP scaleFactor) => new(lhs.x * scaleFactor, lhs.y * scaleFactor);

    /// <summary>Each component multiplied by <paramref name="scaleFactor"/>, written to <paramref name="result"/>.</summary>
    public static void Multiply(ref Fix2 lhs, FP scaleFactor, out Fix2 result) => result = Multiply(lhs, scaleFactor);

    /// <summary>The difference lhs − rhs.</summary>
    public static Fix2 Subtract(Fix2 lhs, Fix2 rhs) => new(lhs.x - rhs.x, lhs.y - rhs.y);

    /// <summary>The difference lhs − rhs, written to <paramref name="result"/>.</summary>
    public static void Subtract(ref Fix2 lhs, ref Fix2 rhs, out Fix2 result) => result = Subtract(lhs, rhs);

    /// <summary>The negation of each component, as unary minus.</summary>
    public static Fix2 Negate(Fix2 value) => new(-value.x, -value.y);

    /// <summary>The negation of each component, written to <paramref name="result"/>.</summary>
    public static void Negate(ref Fix2 value, out Fix2 result) => result = Negate(value);
}
