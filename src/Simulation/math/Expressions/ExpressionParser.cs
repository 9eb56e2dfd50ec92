namespace Vu.Velmora.Exp;

/// <summary>
/// Turns formula texts into <see cref="Expression"/> trees evaluated in fixed point, with built-in constants and
/// functions and the game's own. A parser may be reused for any number of texts but is not safe for concurrent use.
/// </summary>
/// <remarks>
/// The text is parsed without a grammar: bracket groups are cut out and replaced by numbered tokens ("&amp;N;"),
/// then the text is split at ",", "+", "-", "*", "/" and "^" in that order, which is the operator precedence from
/// lowest to highest. A minus directly after "*", "/" or "^" therefore leaves an empty operand: "2*-3" fails
/// while "2*(-3)" works.
/// </remarks>
public partial class ExpressionParser
{
    /// <summary>A text that is no valid formula.</summary>
    public class ParseException : Exception
    {
        /// <summary>An error with the message <paramref name="aMessage"/>.</summary>
        public ParseException(string aMessage)
            : base(aMessage)
        {
        }
    }

    private readonly List<string> m_BracketHeap = [];
    // Whether each bracket entry has been parsed in the current call (a token is entered at most once).
    private readonly List<bool> m_BracketEntered = [];
    private readonly Dictionary<string, Func<FP>> m_Consts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<FP[], FP>> m_Funcs = new(StringComparer.Ordinal);
    private Expression? m_Context;

    /// <summary>A parser with the built-in constants ("PI", "e") and functions registered.</summary>
    public ExpressionParser() => RegisterBuiltIns();

    /// <summary>
    /// Parses <paramref name="aExpression"/> into a new expression with its own parameters. After the call, also a
    /// failed one, the parser keeps nothing of the text.
    /// </summary>
    /// <exception cref="ArgumentNullException"><paramref name="aExpression"/> is null.</exception>
    /// <exception cref="ParseException">The text is no valid formula (the only error for a non-null text).</exception>
    public Expression EvaluateExpression(string aExpression)
    {
        ArgumentNullException.ThrowIfNull(aExpression);
        var expression = new Expression();
        m_Context = expression;
        try
        {
            expression.ExpressionTree = Parse(aExpression, 1);
        }
        finally
        {
            // Also after a failure: a reused parser's bracket list must not grow one failed formula after another.
            m_Context = null;
            m_BracketHeap.Clear();
            m_BracketEntered.Clear();
        }

        return expression;
    }

    /// <summary>Parses <paramref name="aExpression"/> and returns its value.</summary>
    /// <exception cref="ParseException">The text is no valid formula.</exception>
    public FP Evaluate(string aExpression) => EvaluateExpression(aExpression).Value;

    /// <summary>Parses <paramref name="aExpression"/> with a new parser and returns its value.</summary>
    /// <exception cref="ParseException">The text is no valid formula.</exception>
    public static FP Eval(string aExpression) => new ExpressionParser().Evaluate(aExpression);

    /// <summary>Registers <paramref name="aMethod"/> as the function <paramref name="aName"/>, replacing one of that name.</summary>
    public void AddFunc(string aName, Func<FP[], FP> aMethod) => m_Funcs[aName] = aMethod;

    /// <summary>Registers <paramref name="aMethod"/> as the constant <paramref name="aName"/>, replacing one of that name.</summary>
    public void AddConst(string aName, Func<FP> aMethod) => m_Consts[aName] = aMethod;

    /// <summary>Removes the function <paramref name="aName"/> when registered.</summary>
    public void RemoveFunc(string aName) => m_Funcs.Remove(aName);

    /// <summary>Removes the constant <paramref name="aName"/> when registered.</summary>
    public void RemoveConst(string aName) => m_Consts.Remove(aName);
}
