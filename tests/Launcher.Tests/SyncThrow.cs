namespace Vu.Qel.Main.Tests;

/// <summary>Catches what a task-returning call throws in the call itself, before any task exists.</summary>
internal static class SyncThrow
{
    public static Exception? Of(Func<Task> call)
    {
        try
        {
            _ = call();
            return null;
        }
        catch (Exception e)
        {
            return e;
        }
    }
}
