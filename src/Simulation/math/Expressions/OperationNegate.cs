namespace Vu.Velmora.Exp;

/// <summary>The negation of a value.</summary>
public class OperationNegate : IValue
{
    private readonly IValue m_Value;

    /// <summary>The negation of <paramref name="aValue"/>.</summary>
    public OperationNegate(IValue aValue) => m_Value = aValue;

    /// <summary>Minus the value; the most negative raw gives <see cref="FP.MaxValue"/>.</summary>
    public FP Value => -m_Value.Value;

    /// <summary>"( -inner )".</summary>
    public override string ToString() => "( -" + m_Value + " )";
}
