namespace Vu;

// How a node's box relates to a unit's box, for the merge-candidate walk.
public sealed partial class QuadTree
{
    /// <summary>
    /// The node against a unit box: apart on both axes gives <see cref="EIntersectType.Neighbor"/> when the
    /// box lies along one of the node's edges, else <see cref="EIntersectType.Outside"/>; a node within the
    /// box gives <see cref="EIntersectType.Inside"/>; everything else <see cref="EIntersectType.Intersect"/>.
    /// </summary>
    internal EIntersectType IntersectWithNeighbor(Aabb other)
    {
        if ((Aabb.max.x <= other.min.x && Aabb.max.y <= other.min.y) ||
            (Aabb.min.x >= other.max.x && Aabb.min.y >= other.max.y))
            return IsNeighbor(other) ? EIntersectType.Neighbor : EIntersectType.Outside;
        if (Aabb.min.x >= other.min.x && Aabb.min.y >= other.min.y && Aabb.max.x <= other.max.x && Aabb.max.y <= other.max.y)
            return EIntersectType.Inside;
        return EIntersectType.Intersect;
    }

    private bool IsNeighbor(Aabb other) =>
        (Aabb.min.x <= other.min.x && Aabb.max.x >= other.max.x && (other.max.y == Aabb.min.y || other.min.y == Aabb.max.y)) ||
        (Aabb.min.y <= other.min.y && Aabb.max.y >= other.max.y && (other.min.x == Aabb.max.x || other.max.x == Aabb.min.x));
}
