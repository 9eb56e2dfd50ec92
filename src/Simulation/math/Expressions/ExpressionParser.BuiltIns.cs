using System.Globalization;

namespace Vu.Velmora.Exp;

public partial class ExpressionParser
{
    private void RegisterBuiltIns()
    {
        m_Consts["PI"] = () => FixMath.Pi;
        // "e" is ln 2, not Euler's number: formulas in game data rely on it.
        m_Consts["e"] = () => FP.Ln2;

        m_Funcs["sqrt"] = p => FixMath.Sqrt(First(p));
        m_Funcs["abs"] = p => FixMath.Abs(First(p));
        m_Funcs["ln"] = p => FixMath.Ln(First(p));
        m_Funcs["floor"] = p => FixMath.Floor(First(p));
        m_Funcs["ceiling"] = p => FixMath.Ceiling(First(p));
        m_Funcs["round"] = p => FixMath.Round(First(p));
        m_Funcs["sin"] = p => FixMath.Sin(First(p));
        m_Funcs["cos"] = p => FixMath.Cos(First(p));
        m_Funcs["tan"] = p => FixMath.Tan(First(p));
        m_Funcs["asin"] = p => FixMath.Asin(First(p));
        m_Funcs["acos"] = p => FixMath.Acos(First(p));
        m_Funcs["atan"] = p => FixMath.Atan(First(p));
        m_Funcs["atan2"] = p => FixMath.Atan2(First(p), Second(p));
        m_Funcs["min"] = p => First(p) < Second(p) ? First(p) : Second(p);
        m_Funcs["max"] = p => FixMath.Max(First(p), Second(p));
        m_Funcs["rnd"] = Rnd;
        m_Funcs["select"] = Select;
        m_Funcs["step"] = Step;
    }

    private static int Count(FP[]? p) => p?.Length ?? 0;

    private static FP First(FP[]? p) => Count(p) > 0 ? p![0] : FP.Zero;

    private static FP Second(FP[]? p) => Count(p) > 1 ? p![1] : FP.Zero;

    // Two arguments: a range on the 0.001 grid; otherwise one draw in [0, 1], scaled by a single argument.
    private static FP Rnd(FP[]? p)
    {
        if (Count(p) == 2)
            return FixRandom.Range(p![0], p[1]);
        FP v = FixRandom.value;
        return Count(p) == 1 ? v * p![0] : v;
    }

    // select(i, v0, v1, ...) gives v[floor(i)]; a floored value's integer part always fits in 32 bits.
    private static FP Select(FP[]? p)
    {
        int index = FixMath.Floor(First(p)).AsInt();
        int length = Count(p);
        if (length >= 3 && index >= 0 && index < length - 1)
            return p![index + 1];
        throw Fail(string.Format(CultureInfo.InvariantCulture, "select function error, index:{0}, length:{1}", index, length));
    }

    private static FP Step(FP[]? p)
    {
        switch (Count(p))
        {
            case 1:
                return p![0] >= FP.Zero ? FP.One : FP.Zero;
            case 2:
                return p![0] >= p[1] ? FP.One : FP.Zero;
            default:
                throw Fail(string.Format(CultureInfo.InvariantCulture, "step function error, length:{0}", Count(p)));
        }
    }

    // A wrong call is logged, then raised with the same text, when the formula is evaluated.
    private static Exception Fail(string message)
    {
        Log.Error(message);
        return new Exception(message);
    }
}
