namespace Vu;

/// <summary>
/// A rigid transform of the simulation plane: the position of a local frame plus its rotation.
/// It has no equality of its own.
/// </summary>
public struct FixTransform
{
    /// <summary>The origin of the local frame in the outer (parent or world) frame.</summary>
    public Fix2 Position;

    /// <summary>The orientation of the local frame.</summary>
    public FixRotation Rotation;

    /// <summary>Copies the position and the rotation.</summary>
    public FixTransform(in Fix2 position, in FixRotation rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>The transform at <paramref name="position"/> rotated by <paramref name="angle"/> degrees.</summary>
    public FixTransform(in Fix2 position, FP angle)
    {
        Position = position;
        Rotation = new FixRotation(angle);
    }

    /// <summary>Sets the identity: the current <see cref="Fix2.zero"/> and no rotation.</summary>
    public void SetIdentity()
    {
        Position = Fix2.zero;
        Rotation = new FixRotation(FP.Zero, FP.One);
    }

    /// <summary>Sets the position and a rotation of <paramref name="angle"/> degrees.</summary>
    public void Set(in Fix2 position, FP angle)
    {
        Position = position;
        Rotation = new FixRotation(angle);
    }

    /// <summary>
    /// The text "(x,y), Cos:c, Sin:s)" with each number in its fixed-point text form; the cosine
    /// comes before the sine.
    /// </summary>
    public override readonly string ToString() =>
        "(" + Position.x.ToString() + "," + Position.y.ToString() + "), Cos:" + Rotation.Cos.ToString()
        + ", Sin:" + Rotation.Sin.ToString() + ")";

    /// <summary>A local point of <paramref name="t"/> expressed in the outer frame.</summary>
    public static Fix2 Mul(in FixTransform t, in Fix2 v)
    {
        FP c = t.Rotation.Cos;
        FP s = t.Rotation.Sin;
        return new((c * v.x - s * v.y) + t.Position.x, (s * v.x + c * v.y) + t.Position.y);
    }

    /// <summary>A point of the outer frame expressed in the local frame of <paramref name="t"/>.</summary>
    public static Fix2 MulT(in FixTransform t, in Fix2 v)
    {
        FP c = t.Rotation.Cos;
        FP s = t.Rotation.Sin;
        FP dx = v.x - t.Position.x;
        FP dy = v.y - t.Position.y;
        // Negate before multiplying: floor multiplication makes (−s)·d differ from −(s·d).
        FP negS = -s;
        return new(c * dx + s * dy, negS * dx + c * dy);
    }

    /// <summary>The composition with <paramref name="b"/> inside <paramref name="a"/>.</summary>
    public static FixTransform Mul(in FixTransform a, in FixTransform b) =>
        new(Mul(a, b.Position), a.Rotation * b.Rotation);

    /// <summary><paramref name="b"/> expressed in the frame of <paramref name="a"/>.</summary>
    public static FixTransform MulT(in FixTransform a, in FixTransform b) =>
        new(MulT(a, b.Position), FixRotation.MulT(a.Rotation, b.Rotation));
}
