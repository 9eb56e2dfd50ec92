using Vu.Velmora.Exp;

namespace Vu.Tests.Math.Expressions;

/// <summary>
/// The evaluation order of formulas written out on the exact number models: a sum starts at 0 and adds left to
/// right, a product starts at 1 and multiplies left to right, a / b is a × (1 / b) with the reciprocal rounded
/// first, numbers are read in double precision and truncated. Expected raws come from here, never from a parse.
/// </summary>
internal static class EvalModel
{
    public const long One = 1L << 32;

    public static long I(long n) => n << 32;

    public static long D(double value) => FPOracle.FromDouble(value);

    public static long Sum(params long[] terms)
    {
        long result = 0;
        foreach (long term in terms)
            result = VectorOracle.Add(result, term);
        return result;
    }

    public static long Prod(params long[] factors)
    {
        long result = One;
        foreach (long factor in factors)
            result = FPOracle.Mul(result, factor);
        return result;
    }

    public static long Recip(long x) => FPOracle.Div(One, x);

    public static long Neg(long x) => VectorOracle.Neg(x);

    // Powers, logarithms and the table functions are pinned by their own tests; formulas only have to call them.
    public static long Pow(long b, long e) => FixMath.Pow(FP.FromRaw(b), FP.FromRaw(e)).RawValue;

    public static long Fn(Func<FP, FP> f, long x) => f(FP.FromRaw(x)).RawValue;

    /// <summary>Runs <paramref name="action"/> with <paramref name="culture"/> as the thread's current culture.</summary>
    public static void InCulture(string? culture, Action action)
    {
        if (culture == null)
        {
            action();
            return;
        }

        var saved = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo(culture);
        try
        {
            action();
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>The parse error's message, or null when the text parses.</summary>
    public static string? ParseError(string text)
    {
        try
        {
            Expression.Parse(text);
            return null;
        }
        catch (ExpressionParser.ParseException e)
        {
            return e.Message;
        }
    }
}
