namespace Vu;

/// <summary>The key of a pass-through rule: a layer and the direction it passes in.</summary>
public struct CrossInfo : IEquatable<CrossInfo>
{
    /// <summary>The layer that passes through.</summary>
    public int Layer;

    /// <summary>The direction of the pass, or <see cref="Vu.EDirectionType.All"/>.</summary>
    public EDirectionType EDirectionType;

    /// <summary>Stores both fields.</summary>
    public CrossInfo(int layer, EDirectionType eDirectionType)
    {
        Layer = layer;
        EDirectionType = eDirectionType;
    }

    /// <summary>True for a boxed <see cref="CrossInfo"/> with equal fields.</summary>
    public override readonly bool Equals(object? obj) => obj is CrossInfo other && Equals(other);

    /// <summary>Layer × 397 XOR the direction's number, wrapping in 32 bits.</summary>
    public override readonly int GetHashCode() => unchecked(Layer * 397) ^ (int)EDirectionType;

    /// <summary>True when layer and direction are equal.</summary>
    public readonly bool Equals(CrossInfo other) => Layer == other.Layer && EDirectionType == other.EDirectionType;
}
