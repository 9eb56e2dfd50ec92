namespace Vu;

// The directional "moving" tests are overlap tests that report where the other shape blocks a move in
// one axis direction; they do not sweep. Diagonals and All write no coordinate.
public partial class CollisionTools
{
    /// <summary>
    /// True when the boxes overlap strictly; then <paramref name="hit"/>'s point carries, for an axis
    /// direction, the other box's face met moving that way (Up: otherMin.y, Right: otherMin.x, Down:
    /// otherMax.y, Left: otherMax.x) and the rest of the record stays default.
    /// </summary>
    internal static bool MovingAABBAABB(Fix3 min, Fix3 max, EDirectionType eDirectionType, Fix3 otherMin, Fix3 otherMax, out RaycastHit hit)
    {
        hit = default;
        for (int i = 0; i < 3; i++)
            if (max[i] <= otherMin[i] || min[i] >= otherMax[i])
                return false;
        switch (eDirectionType)
        {
            case EDirectionType.Up: hit.point.y = otherMin.y; break;
            case EDirectionType.Right: hit.point.x = otherMin.x; break;
            case EDirectionType.Down: hit.point.y = otherMax.y; break;
            case EDirectionType.Left: hit.point.x = otherMax.x; break;
        }
        return true;
    }

    /// <summary>
    /// True when the sphere's centre lies closer to the box than the radius. With the centre in the box,
    /// the point carries one coordinate of the sphere's side met moving in an axis direction (Up:
    /// position.y − radius, Right: position.x − radius, Down: position.y + radius, Left: position.x + radius);
    /// otherwise the normal is the unit vector from the box's closest point to the centre and the point the
    /// middle between that closest point and the sphere's deepest point towards the box. The distance stays 0.
    /// </summary>
    public static bool MovingAABBSphere(Fix3 min, Fix3 max, EDirectionType eDirectionType, Fix3 position, FP radius, out RaycastHit hit)
    {
        hit = default;
        Fix3 c = ClosestPtPointAABB(position, min, max);
        if ((c - position).sqrMagnitude >= radius * radius)
            return false;
        if (c == position)
        {
            switch (eDirectionType)
            {
                case EDirectionType.Up: hit.point.y = position.y - radius; break;
                case EDirectionType.Right: hit.point.x = position.x - radius; break;
                case EDirectionType.Down: hit.point.y = position.y + radius; break;
                case EDirectionType.Left: hit.point.x = position.x + radius; break;
            }
            return true;
        }
        Fix3 n = (position - c).normalized;
        hit.normal = n;
        Fix3 s = position - n * radius;
        hit.point = c + (s - c) * FP.Half;
        return true;
    }
}
