using System.Text.Json.Serialization;

namespace Vu;

/// <summary>
/// Signed fixed-point number of the deterministic simulation: one 64-bit raw value with 32 fraction bits
/// (the number is raw / 2^32). Every operation is defined on the raw value with integer arithmetic, so
/// results are the same on every device.
/// </summary>
public partial struct FP : IEquatable<FP>, IComparable<FP>
{
    /// <summary>The raw value, the whole state of the number: the value is this field divided by 2^32.</summary>
    public long _serializedValue;

    /// <summary>Largest raw value, 0x7FFFFFFFFFFFFFFF.</summary>
    public const long MAX_VALUE = long.MaxValue;

    /// <summary>Smallest raw value, 0x8000000000000000.</summary>
    public const long MIN_VALUE = long.MinValue;

    /// <summary>Number of bits of the raw value.</summary>
    public const int NUM_BITS = 64;

    /// <summary>Number of fraction bits of the raw value.</summary>
    public const int FRACTIONAL_PLACES = 32;

    /// <summary>Raw value of 1 (2^32).</summary>
    public const long ONE = 1L << FRACTIONAL_PLACES;

    /// <summary>Raw value of 10.</summary>
    public const long TEN = 10L << FRACTIONAL_PLACES;

    /// <summary>Raw value of 0.5.</summary>
    public const long HALF = 1L << (FRACTIONAL_PLACES - 1);

    /// <summary>Raw value of 2π, rounded (not twice <see cref="PI"/>: it is one step larger).</summary>
    public const long PI_TIMES_2 = 0x6487ED511;

    /// <summary>Raw value of π.</summary>
    public const long PI = 0x3243F6A88;

    /// <summary>Raw value of π/2, exactly half of <see cref="PI"/>.</summary>
    public const long PI_OVER_2 = 0x1921FB544;

    /// <summary>Raw value of the natural logarithm of 2.</summary>
    public const long LN2 = 0xB17217F7;

    /// <summary>Raw value of 31, the largest base-2 logarithm of a raw value.</summary>
    public const long LOG2MAX = 0x1F00000000;

    /// <summary>Raw value of -32, the smallest base-2 logarithm of a raw value.</summary>
    public const long LOG2MIN = -0x2000000000;

    /// <summary>Number of entries of each lookup table over a quarter turn.</summary>
    public const int LUT_SIZE = (int)(PI_OVER_2 >> 15);

    // The read-only values are initialised in this order; the derived ones use the division and the
    // decimal conversion of this type, so they must come after the plain raw values.

    /// <summary>The smallest positive step, raw 1.</summary>
    public static readonly FP Precision = new(1L);

    /// <summary>Largest value returned by the saturating operations, raw <see cref="MAX_VALUE"/> - 1.</summary>
    public static readonly FP MaxValue = new(MAX_VALUE - 1);

    /// <summary>Smallest value returned by the saturating operations, raw <see cref="MIN_VALUE"/> + 2.</summary>
    public static readonly FP MinValue = new(MIN_VALUE + 2);

    /// <summary>The value 1.</summary>
    public static readonly FP One = new(ONE);

    /// <summary>The value 10.</summary>
    public static readonly FP Ten = new(TEN);

    /// <summary>The value 0.5.</summary>
    public static readonly FP Half = new(HALF);

    /// <summary>The value 0.25.</summary>
    public static readonly FP Quarter = new(HALF >> 1);

    /// <summary>The value 0.</summary>
    public static readonly FP Zero = new(0L);

    /// <summary>Sentinel raw <see cref="MAX_VALUE"/>; no arithmetic recognises or propagates it.</summary>
    public static readonly FP PositiveInfinity = new(MAX_VALUE);

    /// <summary>Sentinel raw <see cref="MIN_VALUE"/> + 1; no arithmetic recognises or propagates it.</summary>
    public static readonly FP NegativeInfinity = new(MIN_VALUE + 1);

    /// <summary>Sentinel raw <see cref="MIN_VALUE"/>; no arithmetic recognises or propagates it.</summary>
    public static readonly FP NaN = new(MIN_VALUE);

    /// <summary>0.1, as <see cref="One"/> / 10.</summary>
    public static readonly FP EN1 = One / 10;

    /// <summary>0.01, as <see cref="One"/> / 100.</summary>
    public static readonly FP EN2 = One / 100;

    /// <summary>0.001, as <see cref="One"/> / 1000.</summary>
    public static readonly FP EN3 = One / 1000;

    /// <summary>0.0001, as <see cref="One"/> / 10000.</summary>
    public static readonly FP EN4 = One / 10000;

    /// <summary>0.00001, as <see cref="One"/> / 100000.</summary>
    public static readonly FP EN5 = One / 100000;

    /// <summary>0.000001, as <see cref="One"/> / 1000000.</summary>
    public static readonly FP EN6 = One / 1000000;

    /// <summary>0.0000001, as <see cref="One"/> / 10000000.</summary>
    public static readonly FP EN7 = One / 10000000;

    /// <summary>0.00000001, as <see cref="One"/> / 100000000.</summary>
    public static readonly FP EN8 = One / 100000000;

    /// <summary>Default tolerance of approximate comparisons, equal to <see cref="EN4"/>.</summary>
    public static readonly FP Epsilon = EN4;

    /// <summary>π.</summary>
    public static readonly FP Pi = new(PI);

    /// <summary>π/2.</summary>
    public static readonly FP PiOver2 = new(PI_OVER_2);

    /// <summary>2π (raw <see cref="PI_TIMES_2"/>).</summary>
    public static readonly FP PiTimes2 = new(PI_TIMES_2);

    /// <summary>1/π.</summary>
    public static readonly FP PiInv = (FP)0.3183098861837906715377675267m;

    /// <summary>2/π.</summary>
    public static readonly FP PiOver2Inv = (FP)0.6366197723675813430755350535m;

    /// <summary>Degrees to radians, <see cref="Pi"/> / 180.</summary>
    public static readonly FP Deg2Rad = Pi / new FP(180);

    /// <summary>Radians to degrees, 180 / <see cref="Pi"/>.</summary>
    public static readonly FP Rad2Deg = new FP(180) / Pi;

    /// <summary>Lookup-table entries per unit angle over a quarter turn, (<see cref="LUT_SIZE"/> - 1) / <see cref="PiOver2"/>.</summary>
    public static readonly FP LutInterval = new FP(LUT_SIZE - 1) / PiOver2;

    /// <summary>31, the largest base-2 logarithm of a raw value.</summary>
    public static readonly FP Log2Max = new(LOG2MAX);

    /// <summary>-32, the smallest base-2 logarithm of a raw value.</summary>
    public static readonly FP Log2Min = new(LOG2MIN);

    /// <summary>The natural logarithm of 2.</summary>
    public static readonly FP Ln2 = new(LN2);

    /// <summary>Creates the integer <paramref name="value"/> (raw = value × 2^32).</summary>
    public FP(int value) => _serializedValue = (long)value << FRACTIONAL_PLACES;

    private FP(long rawValue) => _serializedValue = rawValue;

    /// <summary>Returns the number whose raw value is <paramref name="rawValue"/>.</summary>
    public static FP FromRaw(long rawValue) => new(rawValue);

    /// <summary>The raw value (the number × 2^32).</summary>
    [JsonIgnore] // the stored form is the field alone
    public readonly long RawValue => _serializedValue;

    /// <summary>The value in single precision, taken through <see cref="AsDecimal"/>.</summary>
    [JsonIgnore]
    public readonly float Value => (float)AsDecimal();
}
