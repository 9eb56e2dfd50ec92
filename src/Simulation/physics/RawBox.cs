namespace Vu;

/// <summary>A closed box of raw coordinates, borders included.</summary>
internal struct RawBox
{
    public long MinX;
    public long MinY;
    public long MaxX;
    public long MaxY;

    public RawBox(long minX, long minY, long maxX, long maxY)
    {
        MinX = minX;
        MinY = minY;
        MaxX = maxX;
        MaxY = maxY;
    }

    /// <summary>The box's raw sides.</summary>
    public static RawBox Of(in Aabb box) =>
        new(box.min.x.RawValue, box.min.y.RawValue, box.max.x.RawValue, box.max.y.RawValue);

    /// <summary>True when the two closed boxes share a point.</summary>
    public readonly bool Touches(in RawBox other) =>
        MinX <= other.MaxX && other.MinX <= MaxX && MinY <= other.MaxY && other.MinY <= MaxY;

    /// <summary>The smallest box holding both.</summary>
    public readonly RawBox Union(in RawBox other) => new(System.Math.Min(MinX, other.MinX), System.Math.Min(MinY, other.MinY),
        System.Math.Max(MaxX, other.MaxX), System.Math.Max(MaxY, other.MaxY));

    /// <summary>True when every side lies within ±2^59, where the grid's cell arithmetic cannot wrap.</summary>
    public readonly bool InSafeRange => QuadTree.WithinSafeRaw(MinX) && QuadTree.WithinSafeRaw(MinY)
        && QuadTree.WithinSafeRaw(MaxX) && QuadTree.WithinSafeRaw(MaxY);
}
