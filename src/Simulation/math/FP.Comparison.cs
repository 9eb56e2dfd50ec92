namespace Vu;

public partial struct FP
{
    /// <summary>True when the raw values are equal.</summary>
    public static bool operator ==(FP x, FP y) => x._serializedValue == y._serializedValue;

    /// <summary>True when the raw values differ.</summary>
    public static bool operator !=(FP x, FP y) => x._serializedValue != y._serializedValue;

    /// <summary>Signed comparison of the raw values.</summary>
    public static bool operator <(FP x, FP y) => x._serializedValue < y._serializedValue;

    /// <summary>Signed comparison of the raw values.</summary>
    public static bool operator <=(FP x, FP y) => x._serializedValue <= y._serializedValue;

    /// <summary>Signed comparison of the raw values.</summary>
    public static bool operator >(FP x, FP y) => x._serializedValue > y._serializedValue;

    /// <summary>Signed comparison of the raw values.</summary>
    public static bool operator >=(FP x, FP y) => x._serializedValue >= y._serializedValue;

    /// <summary>True only for a boxed <see cref="FP"/> with an equal raw value.</summary>
    public override readonly bool Equals(object? obj) => obj is FP other && other._serializedValue == _serializedValue;

    /// <summary>The low and the high 32 bits of the raw value, combined by exclusive or.</summary>
    public override readonly int GetHashCode() => (int)_serializedValue ^ (int)(_serializedValue >> 32);

    /// <summary>True when the raw values are equal.</summary>
    public readonly bool Equals(FP other) => _serializedValue == other._serializedValue;

    /// <summary>-1, 0 or 1 by signed comparison of the raw values.</summary>
    public readonly int CompareTo(FP other) => _serializedValue.CompareTo(other._serializedValue);

    /// <summary>True when the raw value is that of <see cref="NegativeInfinity"/> or <see cref="PositiveInfinity"/>.</summary>
    public static bool IsInfinity(FP value) =>
        value._serializedValue == MAX_VALUE || value._serializedValue == MIN_VALUE + 1;

    /// <summary>True when the raw value is that of <see cref="NaN"/>.</summary>
    public static bool IsNaN(FP value) => value._serializedValue == MIN_VALUE;
}
