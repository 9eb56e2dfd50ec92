namespace Vu;

/// <summary>A sphere record for the game's own use: a centre and a radius.</summary>
[Serializable]
public struct Sphere
{
    /// <summary>Centre.</summary>
    public Fix3 Center;

    /// <summary>Radius.</summary>
    public FP Radius;
}
