namespace Vu.Velmora.Exp;

/// <summary>A comma-separated list: the arguments of a call, or a formula with several results.</summary>
public class MultiParameterList : IValue
{
    private readonly IValue[] m_Values;

    /// <summary>A list of <paramref name="aValues"/> (the array is kept, not copied).</summary>
    public MultiParameterList(IValue[] aValues) => m_Values = aValues;

    /// <summary>The list's elements (the array itself).</summary>
    public IValue[] Parameters => m_Values;

    /// <summary>The first element's value (the others are not evaluated); 0 for an empty list.</summary>
    public FP Value => m_Values.Length > 0 ? m_Values[0].Value : FP.Zero;

    /// <summary>The elements' texts joined by ", ", without brackets.</summary>
    public override string ToString() => string.Join(", ", (object[])m_Values);
}
