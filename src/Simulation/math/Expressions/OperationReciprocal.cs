namespace Vu.Velmora.Exp;

/// <summary>The reciprocal of a value; a / b is built as a × (1 / b).</summary>
public class OperationReciprocal : IValue
{
    private readonly IValue m_Value;

    /// <summary>The reciprocal of <paramref name="aValue"/>.</summary>
    public OperationReciprocal(IValue aValue) => m_Value = aValue;

    /// <summary>One divided by the value, rounded as <see cref="FP"/> division does; a zero value gives −1.</summary>
    public FP Value => FP.One / m_Value.Value;

    /// <summary>"( 1/inner )".</summary>
    public override string ToString() => "( 1/" + m_Value + " )";
}
