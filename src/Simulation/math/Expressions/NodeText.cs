namespace Vu.Velmora.Exp;

/// <summary>The shared pieces of the nodes' text forms.</summary>
internal static class NodeText
{
    /// <summary>"( " + the nodes' texts joined by <paramref name="separator"/> + " )".</summary>
    public static string Group(IValue[] values, string separator) => "( " + string.Join(separator, (object[])values) + " )";
}
