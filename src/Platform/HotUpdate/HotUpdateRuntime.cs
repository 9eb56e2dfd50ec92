using System.Reflection;
using System.Runtime.Loader;

namespace Engine;

/// <summary>
/// The hot-update runtime: loads game assemblies from their bytes into one load context of its own, checks the
/// metadata images of the program's ahead-of-time assemblies, and finds and calls the game's entry point.
/// </summary>
public static class HotUpdateRuntime
{
    private static readonly HotUpdateLoadContext Context = new();

    /// <summary>
    /// Loads an assembly image into the hot-update load context; the assembly's own references resolve from the
    /// program's default context, so the game shares the program's engine, launcher and core.
    /// </summary>
    /// <exception cref="BadImageFormatException">The bytes are not an assembly image.</exception>
    /// <exception cref="FileLoadException">An assembly of the same name is already loaded in the hot-update context.</exception>
    public static Assembly LoadAssembly(byte[] image)
    {
        ArgumentNullException.ThrowIfNull(image);
        using var stream = new MemoryStream(image, writable: false);
        return Context.LoadFromStream(stream);
    }

    /// <summary>Whether the assembly was loaded by <see cref="LoadAssembly"/>.</summary>
    public static bool IsHotUpdateAssembly(Assembly assembly) => AssemblyLoadContext.GetLoadContext(assembly) == Context;

    /// <summary>
    /// Checks the metadata image of one of the program's ahead-of-time assemblies; nothing is loaded. The image
    /// must be an assembly whose name the program ships and, in <see cref="HomologousImageMode.Consistent"/> mode,
    /// the very build of it (the same module version id).
    /// </summary>
    public static MetadataLoadResult LoadMetadataForAotAssembly(byte[] image, HomologousImageMode mode) =>
        AotImageCheck.Check(image, mode);

    /// <summary>The first assembly of the application domain, in its load order, whose simple name is <paramref name="simpleName"/>; null when none is.</summary>
    public static Assembly? FindAssembly(string simpleName)
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
            if (string.Equals(assembly.GetName().Name, simpleName, StringComparison.Ordinal))
                return assembly;
        return null;
    }

    /// <summary>
    /// The public static parameterless method <paramref name="methodName"/> of the type <paramref name="typeName"/>
    /// in the first loaded assembly named <paramref name="assemblyName"/>.
    /// </summary>
    /// <exception cref="DllNotFoundException">No loaded assembly has that simple name.</exception>
    /// <exception cref="TypeLoadException">The assembly holds no such type.</exception>
    /// <exception cref="MissingMethodException">The type has no such method.</exception>
    public static MethodInfo FindStaticMethod(string assemblyName, string typeName, string methodName)
    {
        var assembly = FindAssembly(assemblyName)
            ?? throw new DllNotFoundException($"No loaded assembly is named \"{assemblyName}\".");
        var type = assembly.GetType(typeName, throwOnError: false)
            ?? throw new TypeLoadException($"Assembly \"{assemblyName}\" holds no type \"{typeName}\".");
        return type.GetMethod(methodName, BindingFlags.Public | BindingFlags.Static, Type.EmptyTypes)
            ?? throw new MissingMethodException($"Type \"{typeName}\" of assembly \"{assemblyName}\" has no public static parameterless method \"{methodName}\".");
    }

    /// <summary>Calls a static parameterless method; an exception the method throws comes out as itself, not wrapped.</summary>
    public static void InvokeStatic(MethodInfo method)
    {
        ArgumentNullException.ThrowIfNull(method);
        method.Invoke(null, BindingFlags.DoNotWrapExceptions, binder: null, parameters: null, culture: null);
    }
}
