namespace Vu;

// The boxes a move sweeps: the axis-aligned cover and the oriented box along the move.
public partial struct Aabb
{
    /// <summary>
    /// The box swept by a move: a positive move component is added to max of that axis, any other
    /// (zero included) to min. The result covers the box at its start and at its end.
    /// </summary>
    public readonly Aabb ToAABB(Fix2 deltaPos)
    {
        Aabb r = this;
        if (deltaPos.x > FP.Zero) r.max.x += deltaPos.x;
        else r.min.x += deltaPos.x;
        if (deltaPos.y > FP.Zero) r.max.y += deltaPos.y;
        else r.min.y += deltaPos.y;
        return r;
    }

    /// <summary>
    /// The oriented box that covers this box moved along <paramref name="moveDir"/>, its Right axis
    /// along the move. A zero move divides by a zero length and gives whatever that quotient makes.
    /// </summary>
    public readonly OBB2D ToOBB(Fix2 moveDir)
    {
        FP len = FP.Sqrt(moveDir.x * moveDir.x + moveDir.y * moveDir.y);
        FP inv = FP.One / len;
        Fix2 d = new(moveDir.x * inv, moveDir.y * inv);
        Fix2 c = Center;
        Fix2 e0 = CornerPoint(0) - c;
        Fix2 e1 = CornerPoint(1) - c;

        OBB2D r;
        r.center = new Fix2(c.x + moveDir.x * FP.Half, c.y + moveDir.y * FP.Half);
        r.rotation = new FixRotation(d.y, d.x);
        // Corners 2 and 3 mirror 0 and 1 through the centre, so two projections per axis suffice.
        FP negDy = -d.y;
        r.extents.x = FixMath.Max(FP.Abs(e0.x * d.x + e0.y * d.y), FP.Abs(e1.x * d.x + e1.y * d.y)) + len * FP.Half;
        r.extents.y = FixMath.Max(FP.Abs(e0.x * negDy + e0.y * d.x), FP.Abs(e1.x * negDy + e1.y * d.x));
        return r;
    }
}
