/*
 * Builds random formula texts by recursive descent, drawing from one generator seeded in the
 * constructor. Formula starts a Chain, which joins Operands, and an Operand may nest further
 * Chains or a Call; depth falls by one per nesting until only numbers and constants are left.
 * Noise either strings together alphabet tokens or passes a generated formula through Mutate. The
 * same seed repeats the same texts only if calls and outside draws from Random come in the same
 * order.
 */
using System.Globalization;
using System.Text;

namespace Vu.Tests.Math.Expressions;

/// <summary>
/// Seeded random formula texts: well-formed formulas without parameters (numbers of at most 6 significant digits
/// in [0.01, 10^6], operators, brackets, the built-ins other than rnd, PI and e), and noise over the formula
/// alphabet with mutations of well-formed formulas.
/// </summary>
internal sealed class FormulaGenerator(int seed)
{
    /// <summary>
    /// rnd is in neither list, and select is built separately in Call because its argument count
    /// varies.
    /// </summary>
    private static readonly string[] Unary = ["sqrt", "abs", "ln", "floor", "ceiling", "round", "sin", "cos", "tan", "asin", "acos", "atan"];
    private static readonly string[] Binary = ["atan2", "min", "max", "step"];
    private static readonly string[] Operators = ["+", "-", "*", "/", "^"];

    private static readonly string[] Alphabet =
    [
        "0", "1", "2", "7", "9", ".", "e", "E", "x", "y", "ab", "1e", "sin", "max", "select", "step", "rnd", "PI", "atan2",
        "ln", "acos", "foo", "+", "-", "*", "/", "^", "(", ")", ",", "&", ";", " ", "  ", "\t", "ä", "\u2212", "\u00a0",
        "\u0663", "∞", "NaN", "Infinity", "&0;", "&1;",
    ];

    private readonly Random _random = new(seed);

    public Random Random => _random;

    /// <summary>A well-formed formula with no parameter; lists occur only as call arguments or at the top.</summary>
    public string Formula(int depth)
    {
        string text = Chain(depth);
        return _random.Next(8) == 0 ? text + ", " + Chain(depth - 1) : text;
    }

    /// <summary>
    /// At depth 0 or below this is one bare operand; otherwise zero to two operators follow, with
    /// their operands one level shallower.
    /// </summary>
    private string Chain(int depth)
    {
        var text = new StringBuilder(Operand(depth));
        int count = depth <= 0 ? 0 : _random.Next(3);
        for (int i = 0; i < count; i++)
            text.Append(Blank()).Append(Operators[_random.Next(Operators.Length)]).Append(Blank()).Append(Operand(depth - 1));
        return text.ToString();
    }

    private string Operand(int depth)
    {
        // The smaller range at depth 0 admits only numbers and constants, which ends the
        // recursion.
        int pick = depth <= 0 ? _random.Next(3) : _random.Next(8);
        return pick switch
        {
            0 or 1 => NumberText(),
            2 => _random.Next(2) == 0 ? "PI" : "e",
            3 or 4 => "(" + Chain(depth - 1) + ")",
            5 => "(-" + Operand(depth - 1) + ")",
            6 => Unary[_random.Next(Unary.Length)] + "(" + Chain(depth - 1) + ")",
            _ => Call(depth),
        };
    }

    private string Call(int depth)
    {
        if (_random.Next(4) == 0)
        {
            // The first argument runs from -1 to 4 and one to four more follow, so it can exceed
            // their number. -1 is written 0-1, which avoids a leading minus.
            var args = new List<string> { _random.Next(-1, 5).ToString(CultureInfo.InvariantCulture).Replace("-", "0-") };
            for (int i = _random.Next(1, 5); i > 0; i--)
                args.Add(Chain(depth - 1));
            return "select(" + string.Join(", ", args) + ")";
        }

        string name = Binary[_random.Next(Binary.Length)];
        return name + "(" + Chain(depth - 1) + "," + Blank() + Chain(depth - 1) + ")";
    }

    private string Blank() => _random.Next(3) == 0 ? "" : " ";

    private string NumberText()
    {
        switch (_random.Next(4))
        {
            case 0:
                return _random.Next(10).ToString(CultureInfo.InvariantCulture);
            case 1:
                return _random.Next(1_000_001).ToString(CultureInfo.InvariantCulture);
            default:
                int places = _random.Next(1, 5);
                // The lower bound keeps the quotient at 0.01 or more: with 4 places the mantissa
                // starts at 100, and 100 / 10^4 = 0.01.
                int mantissa = _random.Next((int)System.Math.Pow(10, places - 2 > 0 ? places - 2 : 0), 1_000_000);
                return (mantissa / (decimal)System.Math.Pow(10, places)).ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Noise over the formula alphabet, or a well-formed formula (with parameters) mutated.</summary>
    public string Noise()
    {
        if (_random.Next(3) == 0)
        {
            var text = new StringBuilder();
            for (int i = _random.Next(1, 40); i > 0; i--)
                text.Append(Alphabet[_random.Next(Alphabet.Length)]);
            return text.ToString();
        }

        string formula = Formula(_random.Next(1, 5));
        // The replacement is plain text, so it also hits the letter e inside names: step becomes
        // strnd(y)p.
        formula = _random.Next(2) == 0 ? formula.Replace("PI", "x").Replace("e", "rnd(y)") : formula;
        for (int i = _random.Next(1, 4); i > 0; i--)
            formula = Mutate(formula);
        return formula;
    }

    private string Mutate(string text)
    {
        // The position may equal the length, so text can be added at the end and an empty string
        // is accepted.
        int at = _random.Next(text.Length + 1);
        int length = _random.Next(text.Length - at + 1);
        switch (_random.Next(5))
        {
            case 0:
                return text.Insert(at, Alphabet[_random.Next(Alphabet.Length)]);
            case 1:
                return text.Remove(at, System.Math.Min(length, 3));
            case 2:
                return text.Insert(at, text.Substring(at, length));
            case 3:
                return text.Insert(at, "&" + _random.Next(-1, 12).ToString(CultureInfo.InvariantCulture) + ";");
            default:
                // 50 to 1499 copies of one token give very long or, with an opening bracket,
                // deeply nested input.
                string piece = Alphabet[_random.Next(Alphabet.Length)];
                return text.Insert(at, new StringBuilder().Insert(0, piece, _random.Next(50, 1500)).ToString());
        }
    }
}
