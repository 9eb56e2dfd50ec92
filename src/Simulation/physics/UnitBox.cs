namespace Vu;

/// <summary>A filed unit's box as its centre and half sizes, kept beside the unit in its index node.</summary>
internal readonly struct UnitBox(Fix2 center, Fix2 extents)
{
    public readonly Fix2 Center = center;
    public readonly Fix2 Extents = extents;
}
