namespace Vu;

/// <summary>
/// Process-wide tables (pools per type, logger state) register how to empty themselves here, so the
/// framework reset can bring the whole process back to its starting state.
/// </summary>
internal static class StaticTables
{
    private static readonly object Gate = new();
    private static readonly List<Action> Resets = [];

    public static void Register(Action reset)
    {
        lock (Gate) Resets.Add(reset);
    }

    public static void ResetAll()
    {
        Action[] resets;
        lock (Gate) resets = [.. Resets];
        foreach (var reset in resets) reset();
    }
}
