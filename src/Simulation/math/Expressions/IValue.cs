namespace Vu.Velmora.Exp;

/// <summary>A node of a parsed formula: something with a current fixed-point value.</summary>
public interface IValue
{
    /// <summary>The node's value, computed anew from the tree below it at every read.</summary>
    FP Value { get; }
}
