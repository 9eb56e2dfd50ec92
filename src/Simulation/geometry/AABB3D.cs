namespace Vu;

// The file is not named after the type: on a case-insensitive file system it would share its name with
// the 2D box's file.

/// <summary>
/// The 3D axis-aligned box given by its corners. <see cref="center"/> and <see cref="extents"/> are
/// carried as the creator set them; nothing keeps them in step with the corners, and the collision
/// tests read only <see cref="min"/> and <see cref="max"/>. A different type from the 2D box <see cref="Aabb"/>.
/// </summary>
[Serializable]
public struct AABB
{
    /// <summary>Lower corner.</summary>
    public Fix3 min;

    /// <summary>Upper corner.</summary>
    public Fix3 max;

    /// <summary>Centre, as set by the creator.</summary>
    public Fix3 center;

    /// <summary>Half size, as set by the creator.</summary>
    public Fix3 extents;
}
