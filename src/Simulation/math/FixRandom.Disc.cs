namespace Vu;

// Random points in the unit disc and in a ring. The draws are split between this generator and
// the shared instance exactly as the game's sequences expect: keep each draw where it is.
public partial class FixRandom
{
    /// <summary>
    /// A random point in the unit disc: the radius from one draw of this generator (its square
    /// root, so points spread evenly over the area), the angle from one draw of the shared instance.
    /// </summary>
    public Fix2 insideUnitCircle
    {
        get
        {
            FP r = NextFP();
            FP angle = value * 2 * FP.Pi;
            FP s = FP.Sqrt(r);
            return new Fix2(s * FP.Cos(angle), s * FP.Sin(angle));
        }
    }

    /// <summary>
    /// A random point of the ring between the two radii, both draws from the shared instance (none
    /// from this generator): the squared radius on the 0.001 grid, then the angle.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">
    /// The thousandfold squared radii leave the 32-bit range, so the drawn square is negative.
    /// </exception>
    public Fix2 Ring(FP innerRadius, FP outerRadius)
    {
        FP r2 = Range(innerRadius * innerRadius, outerRadius * outerRadius);
        FP angle = value * 2 * FP.Pi;
        FP s = FP.Sqrt(r2);
        return new Fix2(s * FP.Cos(angle), s * FP.Sin(angle));
    }
}
