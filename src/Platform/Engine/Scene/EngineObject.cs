using System.Diagnostics.CodeAnalysis;

namespace Engine;

/// <summary>
/// Base of everything that lives in a scene: scene objects and their components.
/// A destroyed object stays a valid .NET reference but counts as missing: test it with
/// <see cref="EngineObjectExtensions.IsAlive"/>, which is false for null and for destroyed objects alike.
/// </summary>
public abstract class EngineObject
{
    private protected bool destroyed;

    private protected EngineObject() { }

    /// <summary>The object's name (a component reports and renames its scene object).</summary>
    public abstract string Name { get; set; }

    /// <summary>True once the object was destroyed.</summary>
    public bool IsDestroyed => destroyed;

    /// <summary>
    /// Destroys a scene object (with its components and its whole subtree) or a single component, at once:
    /// the destruction hooks run before this returns. Null and already destroyed objects are ignored.
    /// </summary>
    /// <exception cref="ArgumentException">The object is a <see cref="Transform"/>: destroy its scene object instead.</exception>
    public static void Destroy(EngineObject? obj)
    {
        if (!obj.IsAlive()) return;
        obj.DestroyNow();
    }

    private protected abstract void DestroyNow();

    /// <summary>The name and the kind of object, for logs.</summary>
    public override string ToString() => destroyed ? $"{Name} ({GetType().Name}, destroyed)" : $"{Name} ({GetType().Name})";
}

/// <summary>The engine's null test.</summary>
public static class EngineObjectExtensions
{
    /// <summary>True when the object exists: not null and not destroyed.</summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
