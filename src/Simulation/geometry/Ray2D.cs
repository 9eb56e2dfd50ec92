using System.Numerics;
using Engine;

namespace Vu;

/// <summary>
/// A ray of the simulation plane. The direction is expected to be a unit vector and is never
/// normalised. As a shape it stands for the segment from the origin to origin + direction × 10.
/// Coordinates are meant to stay within about ±46341 units: squared lengths wrap beyond that.
/// </summary>
[Serializable]
public struct Ray2D : IShape
{
    /// <summary>Where the ray starts.</summary>
    public Fix2 origin;

    /// <summary>Where it points (a unit vector, not normalised here).</summary>
    public Fix2 direction;

    /// <summary>Stores both.</summary>
    public Ray2D(Fix2 origin, Fix2 direction)
    {
        this.origin = origin;
        this.direction = direction;
    }

    /// <summary>
    /// Only boxes: the segment of length 10 against an <see cref="Aabb"/>, touching being no overlap.
    /// Every other shape, and null, gives false (so a box overlapped with a ray is false even where the
    /// ray overlaps the box).
    /// </summary>
    public readonly bool Overlap(IShape shape) =>
        shape is Aabb box && CollisionTools2D.OverlapRayAABB(origin, direction, 10, box.Center, box.Extents);

    /// <summary>Draws the segment of length 10 in the view's x/y plane for one frame.</summary>
    public readonly void Draw2D(Color color)
    {
        FP ten = 10;
        Fix2 end = new(origin.x + direction.x * ten, origin.y + direction.y * ten);
        DebugLines.Draw(new Vector3(origin.ToVector2(), 0f), new Vector3(end.ToVector2(), 0f), color, 0f);
    }
}
