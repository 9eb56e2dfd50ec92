using System.Runtime.InteropServices;
using System.Text.Json;

namespace Vu.Tools.HotUpdateBuilder;

/// <summary>
/// What the program ships: the assemblies in its own folder (its projects and packages) and those of the shared
/// frameworks its runtime configuration names. Only the program's own ones get metadata images in the built-in
/// package; the frameworks come with the runtime.
/// </summary>
internal sealed class ShippedAssemblies
{
    private readonly Dictionary<string, string> own = new(StringComparer.Ordinal);
    private readonly HashSet<string> framework = new(StringComparer.Ordinal);

    /// <summary>The program's own assemblies, by simple name, with their files.</summary>
    public IReadOnlyDictionary<string, string> Own => own;

    public bool Ships(string name) => own.ContainsKey(name) || framework.Contains(name);

    /// <exception cref="FileNotFoundException">The folder has no runtime configuration of a program.</exception>
    public static ShippedAssemblies Of(string programFolder)
    {
        var shipped = new ShippedAssemblies();
        foreach (var file in Directory.EnumerateFiles(programFolder, "*.dll"))
            shipped.own[Path.GetFileNameWithoutExtension(file)] = Path.GetFullPath(file);
        var config = Directory.EnumerateFiles(programFolder, "*.runtimeconfig.json").FirstOrDefault()
            ?? throw new FileNotFoundException($"\"{programFolder}\" holds no program (no *.runtimeconfig.json).");
        foreach (var name in FrameworkNames(config))
            foreach (var file in Directory.EnumerateFiles(FrameworkFolder(name), "*.dll"))
                shipped.framework.Add(Path.GetFileNameWithoutExtension(file));
        return shipped;
    }

    private static IEnumerable<string> FrameworkNames(string runtimeConfig)
    {
        using var json = JsonDocument.Parse(File.ReadAllText(runtimeConfig));
        var options = json.RootElement.GetProperty("runtimeOptions");
        if (options.TryGetProperty("framework", out var one)) yield return one.GetProperty("name").GetString()!;
        if (options.TryGetProperty("frameworks", out var many))
            foreach (var f in many.EnumerateArray()) yield return f.GetProperty("name").GetString()!;
    }

    // The frameworks of the runtime this tool runs on, which is the one the program is built for.
    private static string FrameworkFolder(string name)
    {
        var core = RuntimeEnvironment.GetRuntimeDirectory().TrimEnd(Path.DirectorySeparatorChar);
        var version = Path.GetFileName(core);
        var folder = Path.Combine(Path.GetDirectoryName(Path.GetDirectoryName(core))!, name, version);
        if (Directory.Exists(folder)) return folder;
        throw new DirectoryNotFoundException($"The shared framework {name} {version} is not installed (looked in \"{folder}\").");
    }
}
