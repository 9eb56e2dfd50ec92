/*
 * Recomputes sine, cosine, tangent, arc functions, Log2 and Pow2 on raw integers, where One (2^32)
 * stands for 1.0, and demands the same raw result from FP and FixMath. The models build on Mul,
 * Div, Round and Sqrt and on the wrapping Add and saturating Neg. The sine and tangent models read
 * the tables of FixMath itself, so they check indexing, mirroring and interpolation but not the
 * entries. One test drives all models over the sweep and collects the mismatches.
 */
using static Vu.Tests.Math.FPOracle;
using static Vu.Tests.Math.VectorOracle;

namespace Vu.Tests.Math;

// The table and series functions step by step on the exact number models (FPOracle), over the
// edge-biased raw sweep: every grouping, rounding and negation as the functions are defined.
public class TrigModelTests
{
    private const long Pi = 13493037704, PiOver2 = 6746518852, PiTimes2 = 26986075409;
    /// <summary>
    /// LutInterval is Last / (π/2) = 131071.098 in raw form, so a quarter turn times LutInterval
    /// lands on the last index, 205886.
    /// </summary>
    private const long LutInterval = 562946081331096, Last = 205886;
    private const long MaxValue = long.MaxValue - 1;

    /// <summary>
    /// Brings an angle into [0, PiOver2). The remainder keeps the sign of a, hence the added turn:
    /// a = -1 becomes 26986075408 = 2·Pi, which sets flipVertical and reduces to 0.
    /// </summary>
    private static long Reduce(long a, out bool flipHorizontal, out bool flipVertical)
    {
        long c2 = a % PiTimes2;
        if (a < 0)
            c2 += PiTimes2;
        // Must be read before the loop, which takes the half turns off.
        flipVertical = c2 >= Pi;
        while (c2 >= Pi)
            c2 -= Pi;
        flipHorizontal = c2 >= PiOver2;
        return flipHorizontal ? c2 - PiOver2 : c2;
    }

    private static long SinModel(long a, bool fast)
    {
        long reduced = Reduce(a, out bool h, out bool v);
        // The fast index steps 131072 entries per radian, slightly too many: PiOver2 - 1 shifts to
        // 205887 and is held at 205886.
        long i = fast ? System.Math.Min((uint)(reduced >> 15), Last) : Round(Mul(reduced, LutInterval)) >> 32;
        // Past the quarter turn sin(π/2 + t) = sin(π/2 - t), so the table is read from its end.
        long entry = FixMath.SinLut[h ? Last - i : i];
        return v ? -entry : entry;
    }

    // The magnitude as FP.Abs defines it: the most negative raw saturates.
    private static long Magnitude(long x) => x < 0 ? Neg(x) : x;

    /// <summary>
    /// Cosine is sine a quarter turn ahead. Positive angles go back three quarters instead, so that
    /// the sum cannot overflow near long.MaxValue.
    /// </summary>
    private static long CosShift(long a) => a > 0 ? a - 20239556556 : a + 6746518852;

    private static long TanModel(long x)
    {
        long r = x % Pi;
        bool flip = r < 0;
        long a = System.Math.Abs(r);
        // tan(π - a) = -tan(a) folds the second quarter onto the first.
        if (a > PiOver2)
        {
            flip = !flip;
            a = Pi - a;
        }
        long rawIndex = Mul(a, LutInterval);
        long rounded = Round(rawIndex);
        long err = rawIndex - rounded;
        long i = rounded >> 32;
        // The neighbour lies on the side of the rounding error: index 10.75 rounds to 11 with err
        // -0.25, so j is 10 and the value moves a quarter of the gap down. With err 0, j equals i
        // and nothing is added.
        long j = i + System.Math.Sign(err);
        long n = FixMath.TanLut[i], s = FixMath.TanLut[j];
        long value = Add(n, Mul(err, Magnitude(n - s)));
        return flip ? Neg(value) : value;
    }

    private static long AtanModel(long z)
    {
        if (z == 0)
            return 0;
        bool neg = z < 0;
        if (neg)
            z = Neg(z);
        // The series runs on z up to 1 only; larger values use atan(z) = π/2 - atan(1/z).
        bool invert = z > One;
        if (invert)
            z = Div(One, z);
        long result = One, term = One;
        long zSq = Mul(z, z);
        long zSq2 = zSq * 2, zSqPlusOne = zSq + One, zSq12 = zSqPlusOne * 2;
        long dividend = zSq2, divisor = zSqPlusOne * 3;
        // Term n is the previous one times 2n·z² / ((2n + 1)(1 + z²)). For z = 1 the terms run 1,
        // 1/3, 2/15, and their sum is halved below to approach π/4.
        for (int n = 0; n < 28; n++)
        {
            term = Mul(term, Div(dividend, divisor));
            result += term;
            if (term == 0)
                break;
            dividend += zSq2;
            divisor += zSq12;
        }
        result = Div(Mul(result, z), zSqPlusOne);
        if (invert)
            result = PiOver2 - result;
        return neg ? Neg(result) : result;
    }

    private static long Atan2Model(long y, long x)
    {
        if (x == 0)
            return y > 0 ? PiOver2 : y == 0 ? 0 : Neg(PiOver2);
        long z = Div(y, x);
        const long c = 1202590844;
        if (Magnitude(z) >= 199032864753455)
            return y < 0 ? Neg(PiOver2) : PiOver2;
        if (One + Mul(Mul(c, z), z) == MaxValue)
            return y < 0 ? Neg(PiOver2) : PiOver2;
        // Math.Abs would throw on long.MinValue, but the first guard has already returned for it.
        if (System.Math.Abs(z) < One)
        {
            long atan = Div(z, One + Mul(Mul(c, z), z));
            if (x < 0)
                return y < 0 ? atan - Pi : atan + Pi;
            return atan;
        }
        long outer = PiOver2 - Div(z, Mul(z, z) + c);
        return y < 0 ? outer - Pi : outer;
    }

    private static long Log2Model(long x)
    {
        long y = 0, b = 1L << 31;
        // Needs x > 0, since zero would shift forever. The shifts bring x into [1, 2) and count
        // the whole part: 8 gives y = 3 and x = 1.
        while (x < One) { x <<= 1; y -= One; }
        while (x >= 2 * One) { x >>= 1; y += One; }
        long z = x;
        for (int n = 0; n < 32; n++)
        {
            // Squaring doubles the logarithm, so reaching 2 means that the current fraction bit,
            // starting at one half, is set.
            z = Mul(z, z);
            if (z >= 2 * One) { z >>= 1; y += b; }
            b >>= 1;
        }
        return y;
    }

    private static long Pow2Model(long x)
    {
        if (x == 0)
            return One;
        bool neg = x < 0;
        if (neg)
            x = Neg(x);
        if (x == One)
            return neg ? Div(One, 2 * One) : 2 * One;
        // 2^31 would need raw 2^63, one past long.MaxValue. Below this limit n is at most 30 and
        // the shift further down fits.
        if (x >= 31 * One)
            return neg ? Div(One, MaxValue) : MaxValue;
        int n = (int)(x >> 32);
        long f = x & 0xFFFFFFFF;
        long result = One, term = One;
        for (long i = 1; term != 0; i++)
        {
            // Sums (f·ln 2)^i / i! until a term rounds to zero; 2977044471 is ln 2 in raw form.
            term = Div(Mul(Mul(f, term), 2977044471), i << 32);
            result += term;
        }
        result <<= n;
        return neg ? Div(One, result) : result;
    }

    [Fact]
    public void Table_and_series_functions_follow_their_steps()
    {
        var mismatches = new List<string>();
        void Check(string what, long input, long expected, long actual)
        {
            if (expected != actual && mismatches.Count < 10)
                mismatches.Add($"{what}(0x{input:X16}): expected {expected}, got {actual}");
        }

        foreach (long raw in RawSweep.Raws(40_000))
        {
            Check("Sin", raw, SinModel(raw, fast: false), FP.Sin(R(raw)).RawValue);
            Check("Cos", raw, SinModel(CosShift(raw), fast: false), FP.Cos(R(raw)).RawValue);
            Check("FastSin", raw, SinModel(raw, fast: true), FP.FastSin(R(raw)).RawValue);
            Check("FastCos", raw, SinModel(CosShift(raw), fast: true), FP.FastCos(R(raw)).RawValue);
            Check("Tan", raw, TanModel(raw), FP.Tan(R(raw)).RawValue);
            Check("Atan", raw, AtanModel(raw), FP.Atan(R(raw)).RawValue);
            if (raw > 0)
            {
                Check("Log2", raw, Log2Model(raw), FixMath.Log2(R(raw)).RawValue);
                Check("Pow2", raw, Pow2Model(raw), FixMath.Pow2(R(raw)).RawValue);
            }
            Check("Pow2", -raw, Pow2Model(Neg(raw)), FixMath.Pow2(R(Neg(raw))).RawValue);
            // Folds the raw into [-One, One], both ends included, which is the domain of Acos.
            long unit = raw % (One + 1);
            // acos(u) = atan(√(1 - u²) / u), plus π for negative u. Zero is split off because it
            // would be the divisor; -One gives atan(0) + Pi = Pi.
            long acos = unit == 0 ? PiOver2 : AtanModel(Div(Sqrt(One - Mul(unit, unit)), unit)) + (unit < 0 ? Pi : 0);
            Check("Acos", unit, acos, FP.Acos(R(unit)).RawValue);
        }
        foreach ((long y, long x) in RawSweep.Pairs(40_000))
            Check("Atan2", y, Atan2Model(y, x), FP.Atan2(R(y), R(x)).RawValue);

        Assert.True(mismatches.Count == 0, string.Join("\n", mismatches));
    }
}
