namespace Vu.Velmora.Exp;

/// <summary>A number in a formula: a fixed value that can also be written.</summary>
public class Number : IValue
{
    private FP m_Value;

    /// <summary>A number holding <paramref name="aValue"/>.</summary>
    public Number(FP aValue) => m_Value = aValue;

    /// <summary>The value held; writing it changes every later evaluation of the tree.</summary>
    public FP Value
    {
        get => m_Value;
        set => m_Value = value;
    }

    /// <summary>The value's text (as <see cref="FP.ToString()"/>).</summary>
    public override string ToString() => m_Value.ToString();
}
