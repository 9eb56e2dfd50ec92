using System.Globalization;

namespace Vu;

public partial struct FP
{
    // The general format with at most 7 significant digits: .NET's default for float is the shortest
    // round-trip text, which would write 1/3 as 0.33333334.
    private const string DefaultFormat = "G7";

    /// <summary>
    /// The value in single precision (as <see cref="AsFloat"/>), in the general format with at most 7
    /// significant digits and the invariant culture: 0.5 gives "0.5", 1/3 gives "0.3333333".
    /// </summary>
    public override readonly string ToString() => AsFloat().ToString(DefaultFormat, CultureInfo.InvariantCulture);

    /// <summary>
    /// The value in single precision, in the general format with at most 7 significant digits, with the
    /// signs and separators of <paramref name="provider"/> (the invariant culture when null).
    /// </summary>
    public readonly string ToString(IFormatProvider? provider) =>
        AsFloat().ToString(DefaultFormat, provider ?? CultureInfo.InvariantCulture);

    /// <summary>
    /// The value in single precision, written with <paramref name="format"/> in the invariant culture; a null,
    /// empty or general ("G") format writes at most 7 significant digits.
    /// </summary>
    public readonly string ToString(string? format) =>
        AsFloat().ToString(NormalizeFormat(format), CultureInfo.InvariantCulture);

    private static string NormalizeFormat(string? format) => format switch
    {
        null or "" or "G" => DefaultFormat,
        "g" => "g7",
        _ => format,
    };
}
