namespace Vu;

/// <summary>How a box, circle or ray relates to another shape.</summary>
public enum EIntersectType
{
    /// <summary>No classification.</summary>
    None = 0,

    /// <summary>The boxes share an edge without overlapping.</summary>
    Neighbor = 1,

    /// <summary>Disjoint (touching boxes count as disjoint), or a ray that misses.</summary>
    Outside = 2,

    /// <summary>The first shape lies wholly within the second, or a ray that starts inside.</summary>
    Inside = 3,

    /// <summary>Partial overlap, or a ray that hits.</summary>
    Intersect = 4,

    /// <summary>The boxes can merge.</summary>
    Merge = 5,

    /// <summary>Count marker.</summary>
    Max = 6,
}
