namespace Vu;

/// <summary>
/// A filed unit's box as its centre and half sizes, kept beside the unit in its index node together with
/// the unit and the stamp of its place in the node's set, so that a scan of the node reads one array.
/// A stamp of 0 marks a vacant slot.
/// </summary>
internal readonly struct UnitBox(Fix2 center, Fix2 extents, long stamp, UnitEntity unit)
{
    public readonly Fix2 Center = center;
    public readonly Fix2 Extents = extents;
    public readonly long Stamp = stamp;
    public readonly UnitEntity Unit = unit;
}
