namespace Vu;

/// <summary>
/// The oriented 3D box: a centre, half sizes along the box's own axes and the orientation that turns
/// those axes into world space. The quaternion is expected to be of unit length; nothing enforces it.
/// </summary>
[Serializable]
public struct OBB
{
    /// <summary>Centre.</summary>
    public Fix3 center;

    /// <summary>Half sizes along the box's own x, y and z axes.</summary>
    public Fix3 extents;

    /// <summary>Orientation (expected to be of unit length).</summary>
    public FixQuaternion quaternion;

    /// <summary>
    /// The box's own axis <paramref name="index"/> in world space: the orientation applied to right
    /// (0), up (1) or forward (2). Any other index logs "Error {index}" and gives the zero vector.
    /// </summary>
    public readonly Fix3 Axis(int index)
    {
        switch (index)
        {
            case 0: return quaternion * Fix3.right;
            case 1: return quaternion * Fix3.up;
            case 2: return quaternion * Fix3.forward;
            default:
                LogHelper.Error("Error {0}", index);
                return Fix3.zero;
        }
    }
}
