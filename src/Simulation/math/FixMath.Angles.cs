namespace Vu;

public partial class FixMath
{
    // 2π as the doubled raw of π: one raw step below FP.PiTimes2, which is 2π rounded.
    private static readonly FP TwoPi = FP.FromRaw(FP.PI * 2);

    /// <summary>
    /// <paramref name="t"/> wrapped into [0, <paramref name="length"/>): t − Floor(t / length) × length, with no clamping,
    /// so a length of 0 gives t.
    /// </summary>
    public static FP Repeat(FP t, FP length) => t - FP.Floor(t / length) * length;

    /// <summary>The shortest difference in degrees from <paramref name="current"/> to <paramref name="target"/>, in (−180, 180].</summary>
    public static FP DeltaAngle(FP current, FP target)
    {
        FP d = Repeat(target - current, 360);
        return d > 180 ? d - 360 : d;
    }

    /// <summary>The shortest difference in radians from <paramref name="current"/> to <paramref name="target"/>, in (−π, π].</summary>
    public static FP DeltaAngleRad(FP current, FP target)
    {
        FP d = Repeat(target - current, TwoPi);
        return d > FP.Pi ? d - TwoPi : d;
    }

    /// <summary>
    /// <paramref name="current"/> moved toward <paramref name="target"/> by at most <paramref name="maxDelta"/>; the target
    /// itself once it is within reach.
    /// </summary>
    public static FP MoveTowards(FP current, FP target, FP maxDelta)
    {
        FP difference = target - current;
        if (FP.Abs(difference) <= maxDelta)
            return target;
        return current + Times(FP.Sign(difference), maxDelta);
    }

    /// <summary>
    /// Moves <paramref name="current"/> toward <paramref name="target"/> by at most <paramref name="maxDelta"/>.
    /// </summary>
    /// <returns>True when this step reached the target (and <paramref name="current"/> now equals it).</returns>
    public static bool TryMoveTowards(ref FP current, FP target, FP maxDelta)
    {
        FP difference = target - current;
        if (FP.Abs(difference) <= maxDelta)
        {
            current = target;
            return true;
        }
        current += Times(FP.Sign(difference), maxDelta);
        return false;
    }

    /// <summary>
    /// Moves the angle <paramref name="current"/> (degrees) toward <paramref name="target"/> the short way round by at
    /// most <paramref name="maxDelta"/>.
    /// </summary>
    /// <returns>True when this step reached the target direction.</returns>
    public static bool TryMoveTowardsAngle(ref FP current, FP target, FP maxDelta) =>
        TryMoveTowards(ref current, current + DeltaAngle(current, target), maxDelta);

    /// <summary>
    /// The angle <paramref name="current"/> (degrees) moved toward <paramref name="target"/> the short way round by at
    /// most <paramref name="maxDelta"/> (converted by truncation).
    /// </summary>
    public static FP MoveTowardsAngle(FP current, FP target, float maxDelta) =>
        MoveTowards(current, current + DeltaAngle(current, target), (FP)maxDelta);
}
