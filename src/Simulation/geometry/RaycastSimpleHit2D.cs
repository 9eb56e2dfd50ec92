using System.Globalization;

namespace Vu;

/// <summary>The result of a swept-box test and of the box casts.</summary>
public struct RaycastSimpleHit2D
{
    /// <summary>The unit that was hit; the swept-box test leaves it null and its callers fill it in.</summary>
    public UnitEntity? unit;

    /// <summary>
    /// Time of first contact as a fraction of the move, 0 to 1; <see cref="FP.MaxValue"/> when the
    /// boxes already overlapped at the start.
    /// </summary>
    public FP t;

    /// <summary>Contact normal: ±1 on each axis whose entry time improved the result.</summary>
    public Fix2 normal;

    /// <summary>Contact coordinate: only the component of the contact axis is set (the touched face); the other is 0.</summary>
    public Fix2 point;

    /// <summary>"Normal: …, Time: …".</summary>
    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "Normal: {0}, Time: {1}", normal, t);
}
