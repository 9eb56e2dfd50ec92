using System.Numerics;
using Engine;

namespace Vu;

// The box as a member of the shape interface, and its debug outlines.
public partial struct Aabb
{
    /// <summary>
    /// Overlap with a shape of any kind, by its exact type: a circle decides by its own test, a box by
    /// <see cref="Overlaps"/>, an oriented box by the separating axes; null, rays and capsules give false.
    /// </summary>
    public readonly bool Overlap(IShape shape) => shape switch
    {
        Circle circle => circle.Overlap(this),
        Aabb box => Overlaps(box),
        OBB2D obb => CollisionTools2D.OverlapAABBOBB(Center, Extents, ref obb),
        _ => false,
    };

    /// <summary>Draws the outline in the view's x/y plane for one frame.</summary>
    public readonly void Draw2D(Color color) => DebugDraw.DrawRect(min.ToVector2(), max.ToVector2(), color, 0f);

    /// <summary>Draws the outline in the view's x/z (ground) plane for one frame.</summary>
    public readonly void Draw(Color color) =>
        DebugDraw.DrawRectXZ(new Vector2(min.x.AsFloat(), min.y.AsFloat()), new Vector2(max.x.AsFloat(), max.y.AsFloat()), color, 0f);
}
