using Vu.Qel.Main;

namespace Vu.Tools.HotUpdateBuilder;

/// <summary>
/// Writes the package source folders of the code: "CodePackage" (each hot-update assembly encrypted as
/// "HotDll_{name}", and their list "HotDll_List") and "BuiltInPackage" (the metadata image "AOTDll_{name}" of
/// each program assembly the hot-update ones reference, and their list "AOTDll_List").
/// </summary>
internal static class CodeStage
{
    public const string CodePackage = "CodePackage";
    public const string BuiltInPackage = "BuiltInPackage";

    /// <summary>The staged lists, in the order written.</summary>
    public sealed record Lists(IReadOnlyList<string> HotUpdate, IReadOnlyList<string> AheadOfTime);

    /// <exception cref="InvalidDataException">A hot-update assembly references one the program does not ship, or two share a name.</exception>
    public static Lists Write(IReadOnlyList<AssemblyImage> hotUpdate, ShippedAssemblies shipped, string sourcesFolder)
    {
        var hotNames = new HashSet<string>(StringComparer.Ordinal);
        foreach (var image in hotUpdate)
        {
            if (!hotNames.Add(image.Name)) throw new InvalidDataException($"Two hot-update assemblies are named \"{image.Name}\".");
            if (shipped.Own.ContainsKey(image.Name))
                throw new InvalidDataException($"The hot-update assembly \"{image.Name}\" is also part of the program.");
        }
        var aot = new SortedSet<string>(StringComparer.Ordinal);
        var missing = new List<string>();
        foreach (var image in hotUpdate)
        {
            foreach (var reference in image.References)
            {
                if (hotNames.Contains(reference)) continue;
                if (shipped.Own.ContainsKey(reference)) aot.Add(reference);
                else if (!shipped.Ships(reference)) missing.Add($"\"{image.Name}\" references \"{reference}\"");
            }
        }
        if (missing.Count > 0)
            throw new InvalidDataException("The program does not ship what the hot-update code needs: " + string.Join(", ", missing) + ".");

        var code = Fresh(Path.Combine(sourcesFolder, CodePackage));
        foreach (var image in hotUpdate)
            File.WriteAllBytes(Path.Combine(code, "HotDll_" + image.Name + ".bytes"),
                HotDllCipher.Encrypt(image.Name, File.ReadAllBytes(image.Path)));
        var hotList = hotUpdate.Select(i => i.Name).ToArray();
        File.WriteAllText(Path.Combine(code, "HotDll_List.txt"), ListText(hotList));

        var builtIn = Fresh(Path.Combine(sourcesFolder, BuiltInPackage));
        foreach (var name in aot)
            File.Copy(shipped.Own[name], Path.Combine(builtIn, "AOTDll_" + name + ".bytes"));
        File.WriteAllText(Path.Combine(builtIn, "AOTDll_List.txt"), ListText([.. aot]));
        return new Lists(hotList, [.. aot]);
    }

    private static string ListText(IReadOnlyList<string> names) => names.Count == 0 ? "" : string.Join("\n", names) + "\n";

    private static string Fresh(string folder)
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        Directory.CreateDirectory(folder);
        return folder;
    }
}
