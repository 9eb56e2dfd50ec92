namespace Vu;

public partial class FixMath
{
    /// <summary>Linear interpolation from <paramref name="value1"/> to <paramref name="value2"/>; the amount is clamped to [0, 1].</summary>
    public static FP Lerp(FP value1, FP value2, FP amount) => value1 + (value2 - value1) * Clamp01(amount);

    /// <summary>
    /// Where <paramref name="amount"/> lies between the two values, clamped to [0, 1]; 0 when the values are equal.
    /// </summary>
    public static FP InverseLerp(FP value1, FP value2, FP amount)
    {
        if (value2 == value1)
            return FP.Zero;
        return Clamp01((amount - value1) / (value2 - value1));
    }

    /// <summary>The point of a triangle of values at the barycentric weights <paramref name="amount1"/> and <paramref name="amount2"/>.</summary>
    public static FP Barycentric(FP value1, FP value2, FP value3, FP amount1, FP amount2) =>
        value1 + (value2 - value1) * amount1 + (value3 - value1) * amount2;

    /// <summary>Cubic Hermite spline between two values with their tangents; exact at both ends.</summary>
    public static FP Hermite(FP value1, FP tangent1, FP value2, FP tangent2, FP amount)
    {
        if (amount.RawValue == 0)
            return value1;
        if (amount == FP.One)
            return value2;

        FP sSquared = amount * amount;
        FP sCubed = sSquared * amount;
        return (Times(2, value1) - Times(2, value2) + tangent2 + tangent1) * sCubed
            + (Times(3, value2) - Times(3, value1) - Times(2, tangent1) - tangent2) * sSquared
            + tangent1 * amount
            + value1;
    }

    /// <summary>Smooth Hermite interpolation with flat ends; the amount is clamped to [0, 1].</summary>
    public static FP SmoothStep(FP value1, FP value2, FP amount) =>
        Hermite(value1, FP.Zero, value2, FP.Zero, Clamp(amount, FP.Zero, FP.One));

    /// <summary>Catmull-Rom spline through four values, at <paramref name="amount"/> between the second and the third.</summary>
    public static FP CatmullRom(FP value1, FP value2, FP value3, FP value4, FP amount)
    {
        FP sSquared = amount * amount;
        FP sCubed = sSquared * amount;
        FP sum = Times(2, value2)
            + (value3 - value1) * amount
            + (Times(2, value1) - Times(5, value2) + Times(4, value3) - value4) * sSquared
            + (Times(3, value2) - value1 - Times(3, value3) + value4) * sCubed;
        // Half × sum is a floor halving: odd raw sums round toward minus infinity.
        return FP.FromRaw(sum.RawValue >> 1);
    }

    /// <summary>An integer factor multiplies the raw value, wrapping.</summary>
    private static FP Times(long factor, FP value) => FP.FromRaw(factor * value.RawValue);
}
