namespace Vu;

/// <summary>
/// Scalar functions over <see cref="FP"/>: clamping, minimum and maximum, interpolation and splines, angle
/// differences, moving toward a target, smoothing, trigonometry, logarithms and powers, and the sine, tangent and
/// arc-cosine tables. All members are static; every result is bit-exact.
/// </summary>
public partial class FixMath
{
    /// <summary>π (raw 13493037704). Writable: the expression constant "PI" reads it at every evaluation.</summary>
    public static FP Pi = FP.Pi;

    /// <summary>π / 2 (raw 6746518852).</summary>
    public static FP PiOver2 = FP.PiOver2;

    /// <summary>0.0001 (raw 429497).</summary>
    public static FP Epsilon = FP.Epsilon;

    /// <summary>Degrees to radians factor (raw 74961321).</summary>
    public static FP Deg2Rad = FP.Deg2Rad;

    /// <summary>Radians to degrees factor (raw 246083499217).</summary>
    public static FP Rad2Deg = FP.Rad2Deg;

    /// <summary>The largest value, <see cref="FP.MaxValue"/>.</summary>
    public static FP Infinity = FP.MaxValue;

    /// <summary>Puts the six writable constants back to their first values (for tests that reassign them).</summary>
    internal static void ResetConstants()
    {
        Pi = FP.Pi;
        PiOver2 = FP.PiOver2;
        Epsilon = FP.Epsilon;
        Deg2Rad = FP.Deg2Rad;
        Rad2Deg = FP.Rad2Deg;
        Infinity = FP.MaxValue;
    }

    /// <summary>Creates an instance; it holds nothing, every member is static.</summary>
    public FixMath()
    {
    }
}
