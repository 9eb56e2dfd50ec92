/*
 * Decides whether a metadata image fits the program in a fixed order: the bytes must parse as an
 * assembly, the program must have an assembly of that name, and in Consistent mode the builds must
 * match. One parser reads both the given image and a program file not loaded yet. No state is
 * kept, so each call searches anew.
 */
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Runtime.Loader;

namespace Engine;

/// <summary>
/// Reads an image's assembly name and module version id from its metadata tables and compares them with the
/// program's assembly of that name. Nothing is loaded: a loaded program assembly answers for itself, one not
/// loaded yet is read from its file among the program's trusted assemblies.
/// </summary>
internal static class AotImageCheck
{
    public static MetadataLoadResult Check(byte[] image, HomologousImageMode mode)
    {
        if (!TryReadIdentity(image, out var name, out var mvid)) return MetadataLoadResult.NotAnImage;
        var programMvid = ProgramModuleVersionId(name);
        if (programMvid is null) return MetadataLoadResult.NotLoaded;
        // SuperSet skips this comparison, so a differing id still ends in Ok.
        if (mode == HomologousImageMode.Consistent && programMvid.Value != mvid) return MetadataLoadResult.DifferentBuild;
        return MetadataLoadResult.Ok;
    }

    internal static bool TryReadIdentity(byte[] image, out string name, out Guid mvid)
    {
        name = string.Empty;
        mvid = Guid.Empty;
        if (image is null || image.Length == 0) return false;
        try
        {
            using var pe = new PEReader(new MemoryStream(image, writable: false));
            if (!pe.HasMetadata) return false;
            var reader = pe.GetMetadataReader();
            // A bare module has metadata but no assembly row, and asking for its assembly
            // definition would throw.
            if (!reader.IsAssembly) return false;
            name = reader.GetString(reader.GetAssemblyDefinition().Name);
            mvid = reader.GetGuid(reader.GetModuleDefinition().Mvid);
            return true;
        }
        catch (BadImageFormatException)
        {
            return false;
        }
    }

    private static Guid? ProgramModuleVersionId(string name)
    {
        // Hot-update assemblies live in their own context, so one of the same name is not matched
        // here.
        foreach (var assembly in AssemblyLoadContext.Default.Assemblies)
            if (string.Equals(assembly.GetName().Name, name, StringComparison.Ordinal))
                return assembly.ManifestModule.ModuleVersionId;
        var path = TrustedAssemblyPath(name);
        if (path is null) return null;
        try
        {
            // A file that does not parse gives null, which Check reports as NotLoaded, not
            // NotAnImage.
            return TryReadIdentity(File.ReadAllBytes(path), out _, out var mvid) ? mvid : null;
        }
        catch (IOException)
        {
            return null;
        }
    }

    private static string? TrustedAssemblyPath(string name)
    {
        if (AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES") is not string list) return null;
        // Matches by file name, case-sensitively: "Game.Core.dll" answers to "Game.Core", not
        // "game.core".
        foreach (var path in list.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
            if (string.Equals(Path.GetFileNameWithoutExtension(path), name, StringComparison.Ordinal))
                return path;
        return null;
    }
}
