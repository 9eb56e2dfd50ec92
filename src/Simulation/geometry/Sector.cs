namespace Vu;

/// <summary>
/// A circular sector: the angles from <see cref="RotateRad"/> to <see cref="RotateRad"/> + 2 ×
/// <see cref="HalfRad"/> around <see cref="center"/>, up to <see cref="radius"/>. The cosine and sine of
/// the half angle and the unit bisector are cached and kept consistent by the setters. Coordinates
/// are meant to stay within about ±46341 units: squared lengths wrap beyond that.
/// </summary>
[Serializable]
public struct Sector
{
    /// <summary>Apex of the sector.</summary>
    public Fix2 center;

    /// <summary>Radius.</summary>
    public FP radius;

    private FP _halfRad;
    private FP _rotateRad;

    /// <summary>Stores the four values and computes the cached ones.</summary>
    public Sector(Fix2 center, FP radius, FP halfRad, FP rotateRad)
    {
        this.center = center;
        this.radius = radius;
        _halfRad = halfRad;
        _rotateRad = rotateRad;
        CosHalfRad = FP.Cos(halfRad);
        SinHalfRad = FP.Sin(halfRad);
        Direction = BisectorOf(rotateRad, halfRad);
    }

    /// <summary>Half the opening angle in radians; a new value recomputes every cached value.</summary>
    public FP HalfRad
    {
        readonly get => _halfRad;
        set
        {
            if (value == _halfRad)
                return;
            _halfRad = value;
            CosHalfRad = FP.Cos(value);
            SinHalfRad = FP.Sin(value);
            Direction = BisectorOf(_rotateRad, value);
        }
    }

    /// <summary>The angle of the first edge in radians; a new value recomputes the bisector only.</summary>
    public FP RotateRad
    {
        readonly get => _rotateRad;
        set
        {
            if (value == _rotateRad)
                return;
            _rotateRad = value;
            Direction = BisectorOf(value, _halfRad);
        }
    }

    /// <summary>The cached cosine of <see cref="HalfRad"/>.</summary>
    public FP CosHalfRad { readonly get; private set; }

    /// <summary>The cached sine of <see cref="HalfRad"/>.</summary>
    public FP SinHalfRad { readonly get; private set; }

    /// <summary>The cached unit bisector (cos, sin) of RotateRad + HalfRad.</summary>
    public Fix2 Direction { readonly get; private set; }

    private static Fix2 BisectorOf(FP rotateRad, FP halfRad)
    {
        FP a = rotateRad + halfRad;
        return new Fix2(FP.Cos(a), FP.Sin(a));
    }
}
