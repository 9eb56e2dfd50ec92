namespace Vu.Velmora.Exp;

/// <summary>The sum of its elements, added left to right with wrapping.</summary>
public class OperationSum : IValue
{
    private readonly IValue[] m_Values;

    /// <summary>
    /// A sum of <paramref name="aValues"/>. An element that is itself a sum contributes its own elements in its
    /// place, so a + (b + c) is one sum of three elements; one level suffices because every sum is flat when built.
    /// </summary>
    public OperationSum(IValue[] aValues)
    {
        var values = new List<IValue>(aValues.Length);
        foreach (IValue value in aValues)
        {
            if (value is OperationSum sum)
                values.AddRange(sum.m_Values);
            else
                values.Add(value);
        }

        m_Values = values.ToArray();
    }

    /// <summary>Zero plus each element's value, left to right.</summary>
    public FP Value
    {
        get
        {
            FP result = FP.Zero;
            foreach (IValue value in m_Values)
                result += value.Value;
            return result;
        }
    }

    /// <summary>"( a + b + c )".</summary>
    public override string ToString() => NodeText.Group(m_Values, " + ");
}
