namespace Vu;

public partial class FixMath
{
    /// <summary>
    /// <paramref name="min"/> when <paramref name="value"/> is below it, otherwise <paramref name="max"/> when
    /// <paramref name="value"/> is above that, otherwise <paramref name="value"/>. The minimum is tested first.
    /// </summary>
    public static FP Clamp(FP value, FP min, FP max)
    {
        if (value < min)
            return min;
        return value > max ? max : value;
    }

    /// <summary><paramref name="value"/> clamped to [0, 1].</summary>
    public static FP Clamp01(FP value)
    {
        if (value < FP.Zero)
            return FP.Zero;
        return value > FP.One ? FP.One : value;
    }

    /// <summary>The smaller of the two values (<paramref name="val2"/> when they are equal).</summary>
    public static FP Min(FP val1, FP val2) => val1 < val2 ? val1 : val2;

    /// <summary>The larger of the two values (<paramref name="val2"/> when they are equal).</summary>
    public static FP Max(FP val1, FP val2) => val1 > val2 ? val1 : val2;

    /// <summary>The largest of the three values.</summary>
    public static FP Max(FP val1, FP val2, FP val3)
    {
        FP m = Max(val1, val2);
        return m > val3 ? m : val3;
    }

    /// <summary>−1, 0 or 1 by the sign of <paramref name="value"/>.</summary>
    public static int Sign(FP value) => FP.Sign(value);

    /// <summary>Absolute value; the raw minimum gives <see cref="FP.MaxValue"/>.</summary>
    public static FP Abs(FP value) => FP.Abs(value);

    /// <summary>The largest integer not above <paramref name="value"/>.</summary>
    public static FP Floor(FP value) => FP.Floor(value);

    /// <summary><paramref name="value"/> rounded to the nearest integer, ties to the even one.</summary>
    public static FP Round(FP value) => FP.Round(value);

    /// <summary>The smallest integer not below <paramref name="value"/>, as <see cref="FP.Ceiling"/>.</summary>
    public static FP Ceiling(FP value) => FP.Ceiling(value);

    /// <summary>Square root of <paramref name="number"/>, to the nearest raw step.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="number"/> is negative.</exception>
    public static FP Sqrt(FP number) => FP.Sqrt(number);

    /// <summary>The absolute difference of the two values (the difference wraps before the absolute value).</summary>
    public static FP Distance(FP value1, FP value2) => FP.Abs(value1 - value2);
}
