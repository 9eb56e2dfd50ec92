namespace Vu.Velmora.Exp;

/// <summary>
/// A named parameter of one <see cref="Expression"/>: every place in the formula that names it shares this node.
/// </summary>
public class Parameter : Number
{
    /// <summary>A parameter called <paramref name="aName"/> with the value 0.</summary>
    public Parameter(string aName)
        : base(FP.Zero) => Name = aName;

    /// <summary>The name the formula uses.</summary>
    public string Name { get; private set; }

    /// <summary>The name followed by the current value in square brackets, for example "x[2]".</summary>
    public override string ToString() => Name + "[" + Value.ToString() + "]";
}
