namespace Vu;

public partial class FixMath
{
    /// <summary>
    /// Raw sines of the quarter turn [0, π/2] in 205886 equal steps (205887 entries); read by the table sine and
    /// cosine. Constant data: never write to it.
    /// </summary>
    public static readonly long[] SinLut = LookupTableResource.Load(nameof(SinLut));

    /// <summary>
    /// Raw tangents of the quarter turn in the same steps; the last entry is the raw of
    /// <see cref="FP.PositiveInfinity"/>. Read by the table tangent. Constant data: never write to it.
    /// </summary>
    public static readonly long[] TanLut = LookupTableResource.Load(nameof(TanLut));

    /// <summary>
    /// Raw arc cosines of k / 205886 for k = 0 to 205886 (from π/2 down to 0). Offered to game code; no operation
    /// here reads it. Constant data: never write to it.
    /// </summary>
    public static readonly long[] AcosLut = LookupTableResource.Load(nameof(AcosLut));
}
