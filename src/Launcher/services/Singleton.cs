namespace Vu.Qel.Main;

/// <summary>
/// Base of the launcher's singletons: one instance, created on first use and kept until <see cref="Dispose"/>.
/// Main thread only: the first use must not race.
/// </summary>
/// <typeparam name="T">The singleton type, with a public parameterless constructor.</typeparam>
public class Singleton<T> where T : class, new()
{
    /// <summary>The instance, or null before first use and after <see cref="Dispose"/>.</summary>
    protected static T? _instance;

    /// <summary>The instance, created on first use.</summary>
    public static T Instance => _instance ??= new T();

    /// <summary>Forgets the instance; the next <see cref="Instance"/> creates a new one.</summary>
    public static void Dispose() => _instance = null;
}
