namespace Engine;

/// <summary>The in-game debug console: development builds start it at boot; it shows the log console's lines.</summary>
public static class DebugConsole
{
    /// <summary>Whether the console has been started in this process.</summary>
    public static bool IsStarted { get; private set; }

    /// <summary>Starts the console; a second call does nothing.</summary>
    public static void Start()
    {
        if (IsStarted) return;
        IsStarted = true;
        LogConsole.Info("Debug console started");
    }

    /// <summary>Forgets the start.</summary>
    internal static void ResetForTests() => IsStarted = false;
}
