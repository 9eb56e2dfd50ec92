using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;

namespace Vu.Tools.HotUpdateBuilder;

/// <summary>An assembly file's name and the simple names of the assemblies it references, read from its metadata.</summary>
internal sealed record AssemblyImage(string Name, string Path, IReadOnlyList<string> References)
{
    /// <exception cref="BadImageFormatException">The file is not an assembly.</exception>
    public static AssemblyImage Read(string path)
    {
        using var pe = new PEReader(File.OpenRead(path));
        if (!pe.HasMetadata) throw new BadImageFormatException($"\"{path}\" is not an assembly.");
        var reader = pe.GetMetadataReader();
        if (!reader.IsAssembly) throw new BadImageFormatException($"\"{path}\" is a module, not an assembly.");
        var references = new List<string>();
        foreach (var handle in reader.AssemblyReferences)
            references.Add(reader.GetString(reader.GetAssemblyReference(handle).Name));
        return new AssemblyImage(reader.GetString(reader.GetAssemblyDefinition().Name), System.IO.Path.GetFullPath(path), references);
    }
}
