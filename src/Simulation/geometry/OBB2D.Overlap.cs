namespace Vu;

public partial struct OBB2D
{
    /// <summary>
    /// Overlap by the exact type of <paramref name="shape"/>: a circle or an axis-aligned box decides by
    /// its own test against this box; another oriented box, a ray, a capsule or null gives false.
    /// </summary>
    public readonly bool Overlap(IShape shape) => shape switch
    {
        Circle circle => circle.Overlap(this),
        Aabb box => box.Overlap(this),
        _ => false,
    };
}
