namespace Vu;

public partial class FixMath
{
    /// <summary>Table sine of <paramref name="x"/> radians; see <see cref="FP.Sin"/>.</summary>
    public static FP Sin(FP x) => FP.Sin(x);

    /// <summary>Table cosine of <paramref name="x"/> radians; see <see cref="FP.Cos"/>.</summary>
    public static FP Cos(FP x) => FP.Cos(x);

    /// <summary>Table tangent of <paramref name="x"/> radians; see <see cref="FP.Tan"/>.</summary>
    public static FP Tan(FP x) => FP.Tan(x);

    /// <summary>Arc sine of <paramref name="x"/>; see <see cref="FP.Asin"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="x"/> lies outside [−1, 1].</exception>
    public static FP Asin(FP x) => FP.Asin(x);

    /// <summary>Arc cosine of <paramref name="x"/>; see <see cref="FP.Acos"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="x"/> lies outside [−1, 1].</exception>
    public static FP Acos(FP x) => FP.Acos(x);

    /// <summary>Arc tangent of <paramref name="x"/>; see <see cref="FP.Atan"/>.</summary>
    public static FP Atan(FP x) => FP.Atan(x);

    /// <summary>Angle of the point (<paramref name="x"/>, <paramref name="y"/>); see <see cref="FP.Atan2"/>.</summary>
    public static FP Atan2(FP y, FP x) => FP.Atan2(y, x);
}
