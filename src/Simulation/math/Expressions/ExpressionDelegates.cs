namespace Vu.Velmora.Exp;

/// <summary>A formula as a callable: sets the parameters positionally from the array, then returns the value.</summary>
public delegate FP ExpressionDelegate(FP[] aParams);

/// <summary>
/// A formula as a callable: sets the parameters positionally from the array, then returns each list element's
/// value (null when the formula is no list).
/// </summary>
public delegate FP[]? MultiResultDelegate(FP[] aParams);
