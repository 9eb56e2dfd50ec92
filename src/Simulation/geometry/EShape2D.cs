namespace Vu;

/// <summary>A tag for the 2D shape kinds.</summary>
public enum EShape2D
{
    /// <summary>A ray.</summary>
    Ray = 0,

    /// <summary>A circle.</summary>
    Circle = 1,

    /// <summary>An axis-aligned box.</summary>
    AABB = 2,

    /// <summary>An oriented box.</summary>
    OBB = 3,

    /// <summary>Count marker.</summary>
    Max = 4,
}
