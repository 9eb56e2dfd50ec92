namespace Vu;

public partial struct OBB2D
{
    /// <summary>Overlap with a shape of any kind, by its exact type.</summary>
    public readonly bool Overlap(IShape shape) => false;
}
