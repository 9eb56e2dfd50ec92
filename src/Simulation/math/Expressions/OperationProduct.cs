namespace Vu.Velmora.Exp;

/// <summary>The product of its elements, multiplied left to right.</summary>
public class OperationProduct : IValue
{
    private readonly IValue[] m_Values;

    /// <summary>A product of <paramref name="aValues"/> (the array is kept, not copied).</summary>
    public OperationProduct(IValue[] aValues) => m_Values = aValues;

    /// <summary>One times each element's value, left to right.</summary>
    public FP Value
    {
        get
        {
            FP result = FP.One;
            foreach (IValue value in m_Values)
                result *= value.Value;
            return result;
        }
    }

    /// <summary>"( a * b * c )".</summary>
    public override string ToString() => NodeText.Group(m_Values, " * ");
}
