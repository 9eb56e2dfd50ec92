using static Vu.Tests.Math.FPOracle;
using static Vu.Tests.Math.Vector3Oracle;
using static Vu.Tests.Math.VectorOracle;

namespace Vu.Tests.Math;

/// <summary>
/// Models of the quaternion formulas on raw (x, y, z, w) arrays over the exact number models, with the
/// table sine and cosine and the arc functions of FP (pinned by their own tests).
/// </summary>
internal static class QuaternionOracle
{
    public const long OneHalf = One / 2;


    public static FixQuaternion Q(long[] q) => new(R(q[0]), R(q[1]), R(q[2]), R(q[3]));

    public static long[] Raw(FixQuaternion q) => new[] { q.x.RawValue, q.y.RawValue, q.z.RawValue, q.w.RawValue };

    public static void AssertRaw(long[] expected, FixQuaternion actual) => Assert.Equal(expected, Raw(actual));

    public static long[] Hamilton(long[] a, long[] b) => new[]
    {
        Add(Add(Mul(a[0], b[3]), Mul(b[0], a[3])), Sub(Mul(a[1], b[2]), Mul(a[2], b[1]))),
        Add(Add(Mul(a[1], b[3]), Mul(b[1], a[3])), Sub(Mul(a[2], b[0]), Mul(a[0], b[2]))),
        Add(Add(Mul(a[2], b[3]), Mul(b[2], a[3])), Sub(Mul(a[0], b[1]), Mul(a[1], b[0]))),
        Sub(Mul(a[3], b[3]), Add(Add(Mul(a[0], b[0]), Mul(a[1], b[1])), Mul(a[2], b[2]))),
    };

    public static long[] Scale(long[] q, long k) => Array.ConvertAll(q, c => Mul(c, k));

    public static long[] Conjugate(long[] q) => new[] { Neg(q[0]), Neg(q[1]), Neg(q[2]), q[3] };

    public static long[] Inverse(long[] q) => Scale(Conjugate(q), Div(One, DotModel(q, q)));

    public static long[] Sum(long[] a, long[] b) => new[] { Add(a[0], b[0]), Add(a[1], b[1]), Add(a[2], b[2]), Add(a[3], b[3]) };

    /// <summary>The vector rotated through the products of a component and a doubled component.</summary>
    public static long[] Rotate(long[] q, long[] v)
    {
        long x = q[0], y = q[1], z = q[2], w = q[3];
        long X = Twice(x), Y = Twice(y), Z = Twice(z);
        long xx = Mul(x, X), yy = Mul(y, Y), zz = Mul(z, Z), xy = Mul(x, Y), xz = Mul(x, Z), yz = Mul(y, Z);
        long wx = Mul(w, X), wy = Mul(w, Y), wz = Mul(w, Z);
        long Row(long a, long b, long c) => Add(Add(Mul(a, v[0]), Mul(b, v[1])), Mul(c, v[2]));
        return new[]
        {
            Row(Sub(One, Add(yy, zz)), Sub(xy, wz), Add(xz, wy)),
            Row(Add(xy, wz), Sub(One, Add(xx, zz)), Sub(yz, wx)),
            Row(Sub(xz, wy), Add(yz, wx), Sub(One, Add(xx, yy))),
        };
    }

    /// <summary>The 3x3 row-vector matrix: pairs of products summed, then doubled.</summary>
    public static long[] Matrix(long[] q)
    {
        long x = q[0], y = q[1], z = q[2], w = q[3];
        long P(long a, long b, long c, long d, bool minus) => Twice(minus ? Sub(Mul(a, b), Mul(c, d)) : Add(Mul(a, b), Mul(c, d)));
        return new[]
        {
            Sub(One, P(z, z, y, y, false)), P(w, z, x, y, false), P(x, z, w, y, true),
            P(x, y, w, z, true), Sub(One, P(z, z, x, x, false)), P(w, x, z, y, false),
            P(w, y, x, z, false), P(z, y, w, x, true), Sub(One, P(y, y, x, x, false)),
        };
    }

    public static long Sin(long a) => FP.Sin(R(a)).RawValue;

    public static long Cos(long a) => FP.Cos(R(a)).RawValue;

    public static long[] YawPitchRoll(long yaw, long pitch, long roll)
    {
        long hr = Mul(roll, OneHalf), hp = Mul(pitch, OneHalf), hy = Mul(yaw, OneHalf);
        long sr = Sin(hr), cr = Cos(hr), sp = Sin(hp), cp = Cos(hp), sy = Sin(hy), cy = Cos(hy);
        return new[]
        {
            Add(Mul(Mul(cy, sp), cr), Mul(Mul(sy, cp), sr)),
            Sub(Mul(Mul(sy, cp), cr), Mul(Mul(cy, sp), sr)),
            Sub(Mul(Mul(cy, cp), sr), Mul(Mul(sy, sp), cr)),
            Add(Mul(Mul(cy, cp), cr), Mul(Mul(sy, sp), sr)),
        };
    }

    /// <summary>The Euler angles in degrees: the arc sine's argument clamped, every angle negated by the product with -One.</summary>
    public static long[] EulerAngles(long[] q)
    {
        long x = q[0], y = q[1], z = q[2], w = q[3];
        long MinusTwice(long v) => Wrap(-2 * (System.Numerics.BigInteger)v);
        long a = Add(MinusTwice(Add(Mul(y, y), Mul(z, z))), One);
        long b = Twice(Sub(Mul(x, y), Mul(w, z)));
        long m = System.Math.Clamp(MinusTwice(Add(Mul(x, z), Mul(w, y))), -One, One);
        long e = Twice(Sub(Mul(y, z), Mul(w, x)));
        long g = Add(MinusTwice(Add(Mul(x, x), Mul(y, y))), One);
        long Deg(FP radians) => Wrap(-(System.Numerics.BigInteger)Mul(radians.RawValue, FP.Rad2Deg.RawValue));
        return new[] { Deg(FP.Atan2(R(e), R(g))), Deg(FP.Asin(R(m))), Deg(FP.Atan2(R(b), R(a))) };
    }

    public static long Acos(long d) => FP.Acos(R(System.Math.Clamp(d, -One, One))).RawValue;

    /// <summary>The spherical blend with the hemisphere already chosen and the zero-sine fall-back.</summary>
    public static long[] Blend(long[] from, long[] to, long t, long theta)
    {
        long sine = Sin(theta);
        if (sine == 0)
            return NormalizeModel(Sum(Scale(from, Sub(One, t)), Scale(to, t)));
        long[] sum = Sum(Scale(from, Sin(Mul(Sub(One, t), theta))), Scale(to, Sin(Mul(t, theta))));
        return Scale(sum, Div(One, sine));
    }

    /// <summary>The target on the start's hemisphere (negated by the product with −One) and the angle between them.</summary>
    public static (long[] To, long Theta) Hemisphere(long[] from, long[] to)
    {
        long d = DotModel(from, to);
        if (d < 0)
        {
            to = Scale(to, -One);
            d = Neg(d);
        }
        return (to, Acos(d));
    }
}
