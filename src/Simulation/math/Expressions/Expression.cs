namespace Vu.Velmora.Exp;

/// <summary>
/// A parsed formula: the tree of value nodes and the named parameters it uses. Not safe for concurrent use:
/// evaluation through a callable writes the shared parameters.
/// </summary>
public class Expression : IValue
{
    /// <summary>An error about a formula's parameters (nothing in the system raises it; it is the game's to use).</summary>
    public class ParameterException : Exception
    {
        /// <summary>An error with the message <paramref name="aMessage"/>.</summary>
        public ParameterException(string aMessage)
            : base(aMessage)
        {
        }
    }

    /// <summary>The formula's parameters by name.</summary>
    public Dictionary<string, Parameter> Parameters { get; } = new(StringComparer.Ordinal);

    /// <summary>The formula's parameters in order of their first use in the text.</summary>
    public List<Parameter> ParameterList { get; } = [];

    /// <summary>The names of the functions and constants the formula uses.</summary>
    public HashSet<string> UsedCustomFunctions { get; } = new(StringComparer.Ordinal);

    /// <summary>The root node; null until a tree is set.</summary>
    public IValue? ExpressionTree { get; set; }

    /// <summary>Parses <paramref name="aExpression"/> with a new <see cref="ExpressionParser"/>.</summary>
    /// <exception cref="ExpressionParser.ParseException">The text is no valid formula.</exception>
    public static Expression Parse(string aExpression) => new ExpressionParser().EvaluateExpression(aExpression);

    /// <summary>The tree's value, read anew; a missing tree raises <see cref="NullReferenceException"/>.</summary>
    public FP Value => ExpressionTree!.Value;

    /// <summary>
    /// When the tree is a list: a new array with each element's value in order; otherwise null.
    /// </summary>
    public FP[]? MultiValue
    {
        get
        {
            if (ExpressionTree is not MultiParameterList list)
                return null;
            IValue[] values = list.Parameters;
            var result = new FP[values.Length];
            for (int i = 0; i < result.Length; i++)
                result[i] = values[i].Value;
            return result;
        }
    }

    /// <summary>Sets the parameter <paramref name="key"/> when the formula has it; otherwise returns false and adds nothing.</summary>
    public bool SetParam(string key, FP value)
    {
        if (!Parameters.TryGetValue(key, out Parameter? parameter))
            return false;
        parameter.Value = value;
        return true;
    }

    /// <summary>
    /// A callable that sets the parameters named by <paramref name="aParamOrder"/> from its array, position by
    /// position (names the formula lacks are skipped, parameters past the array's end keep their values), then
    /// returns <see cref="Value"/>. Names are looked up once, here; the callable changes this expression's own
    /// parameters.
    /// </summary>
    public ExpressionDelegate ToDelegate(params string[] aParamOrder)
    {
        Parameter?[] order = ResolveOrder(aParamOrder);
        return p =>
        {
            Assign(order, p);
            return Value;
        };
    }

    /// <summary>As <see cref="ToDelegate"/>, the callable returning <see cref="MultiValue"/>.</summary>
    public MultiResultDelegate ToMultiResultDelegate(params string[] aParamOrder)
    {
        Parameter?[] order = ResolveOrder(aParamOrder);
        return p =>
        {
            Assign(order, p);
            return MultiValue;
        };
    }

    /// <summary>The tree's text; a missing tree raises <see cref="NullReferenceException"/>.</summary>
    public override string ToString() => ExpressionTree!.ToString()!;

    private Parameter?[] ResolveOrder(string[] names)
    {
        var order = new Parameter?[names.Length];
        for (int i = 0; i < names.Length; i++)
            order[i] = Parameters.GetValueOrDefault(names[i]);
        return order;
    }

    private static void Assign(Parameter?[] order, FP[] values)
    {
        int count = Math.Min(values.Length, order.Length);
        for (int i = 0; i < count; i++)
        {
            if (order[i] is { } parameter)
                parameter.Value = values[i];
        }
    }
}
