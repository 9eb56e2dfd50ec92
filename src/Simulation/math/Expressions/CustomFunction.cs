namespace Vu.Velmora.Exp;

/// <summary>A call of a registered function, or (without arguments) a registered constant.</summary>
public class CustomFunction : IValue
{
    private readonly IValue[]? m_Params;
    private readonly Func<FP[], FP> m_Delegate;
    private readonly string m_Name;

    /// <summary>
    /// A call named <paramref name="aName"/> of <paramref name="aDelegate"/> on <paramref name="aValues"/>; null
    /// arguments make a constant, whose function is called with a null array.
    /// </summary>
    public CustomFunction(string aName, Func<FP[], FP> aDelegate, IValue[]? aValues)
    {
        m_Delegate = aDelegate;
        m_Params = aValues;
        m_Name = aName;
    }

    /// <summary>
    /// Evaluates the arguments in order into a new array and calls the function with it (a constant's function
    /// gets null). Errors of the function pass through unchanged.
    /// </summary>
    public FP Value
    {
        get
        {
            if (m_Params == null)
                return m_Delegate(null!);
            var args = new FP[m_Params.Length];
            for (int i = 0; i < args.Length; i++)
                args[i] = m_Params[i].Value;
            return m_Delegate(args);
        }
    }

    /// <summary>"name( a, b )" for a call, the name alone for a constant.</summary>
    public override string ToString() =>
        m_Params == null ? m_Name : m_Name + "( " + string.Join(", ", (object[])m_Params) + " )";
}
