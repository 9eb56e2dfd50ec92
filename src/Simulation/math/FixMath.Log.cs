namespace Vu;

public partial class FixMath
{
    private const string LogDomainMessage = "Non-positive value passed to Ln";

    /// <summary>Natural logarithm of <paramref name="x"/>: the base-2 logarithm times ln 2.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="x"/> is zero or negative.</exception>
    public static FP Ln(FP x) => Log2(x) * FP.Ln2;

    /// <summary>
    /// <paramref name="b"/> to the power <paramref name="exp"/>, through the base-2 logarithm and power. 1 when the base
    /// is 1 or the exponent 0; for a zero base, 0, or <see cref="FP.MaxValue"/> when the exponent is negative.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="b"/> is negative and <paramref name="exp"/> is not 0.</exception>
    public static FP Pow(FP b, FP exp)
    {
        if (b == FP.One || exp.RawValue == 0)
            return FP.One;
        if (b.RawValue == 0)
            return exp < FP.Zero ? FP.MaxValue : FP.Zero;
        return Pow2(exp * Log2(b));
    }

    /// <summary>Base-2 logarithm by repeated squaring: an exact integer part, then 32 fraction bits one at a time.</summary>
    internal static FP Log2(FP x)
    {
        long raw = x.RawValue;
        if (raw <= 0)
            throw new ArgumentOutOfRangeException(nameof(x), LogDomainMessage);

        long y = 0;
        long b = 1L << 31;
        while (raw < FP.ONE)
        {
            raw <<= 1;
            y -= FP.ONE;
        }
        while (raw >= 2 * FP.ONE)
        {
            raw >>= 1;
            y += FP.ONE;
        }

        FP z = FP.FromRaw(raw);
        for (int bit = 0; bit < 32; bit++)
        {
            z *= z;
            if (z.RawValue >= 2 * FP.ONE)
            {
                z = FP.FromRaw(z.RawValue >> 1);
                y += b;
            }
            b >>= 1;
        }
        return FP.FromRaw(y);
    }

    /// <summary>2 to the power <paramref name="x"/>: the integer part as a shift, the fraction by the series of e^(f·ln 2).</summary>
    internal static FP Pow2(FP x)
    {
        if (x.RawValue == 0)
            return FP.One;

        bool neg = x < FP.Zero;
        if (neg)
            x = -x;
        if (x == FP.One)
            return neg ? FP.One / 2 : 2;
        if (x >= FP.Log2Max)
            return neg ? FP.One / FP.MaxValue : FP.MaxValue;

        int n = (int)(x.RawValue >> FP.FRACTIONAL_PLACES);
        FP f = FP.FromRaw(x.RawValue & (FP.ONE - 1));

        FP result = FP.One;
        FP term = FP.One;
        for (int i = 1; term.RawValue != 0; i++)
        {
            term = f * term * FP.Ln2 / i;
            result += term;
        }

        result = FP.FromRaw(result.RawValue << n);
        return neg ? FP.One / result : result;
    }
}
