namespace Vu;

public partial class FixMath
{
    /// <summary>The matrix with each of its nine elements replaced by its absolute value, M11 to M33.</summary>
    public static void Absolute(ref FixMatrix matrix, out FixMatrix result) => result = new(
        FP.Abs(matrix.M11), FP.Abs(matrix.M12), FP.Abs(matrix.M13),
        FP.Abs(matrix.M21), FP.Abs(matrix.M22), FP.Abs(matrix.M23),
        FP.Abs(matrix.M31), FP.Abs(matrix.M32), FP.Abs(matrix.M33));
}
