namespace Vu.Velmora.Exp;

/// <summary>A power, computed by <see cref="FixMath.Pow"/>.</summary>
public class OperationPower : IValue
{
    private readonly IValue m_Value;
    private readonly IValue m_Power;

    /// <summary>The power <paramref name="aValue"/> ^ <paramref name="aPower"/>.</summary>
    public OperationPower(IValue aValue, IValue aPower)
    {
        m_Value = aValue;
        m_Power = aPower;
    }

    /// <summary><see cref="FixMath.Pow"/> of the base and the exponent, the base evaluated first.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The base is not positive (parameter "x").</exception>
    public FP Value
    {
        get
        {
            FP value = m_Value.Value;
            return FixMath.Pow(value, m_Power.Value);
        }
    }

    /// <summary>"( base^exponent )".</summary>
    public override string ToString() => "( " + m_Value + "^" + m_Power + " )";
}
