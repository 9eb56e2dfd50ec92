namespace Vu.Tools.HotUpdateBuilder;

internal sealed record BuilderOptions(string ProgramFolder, string SourcesFolder, IReadOnlyList<string> HotAssemblies, string Configuration)
{
    /// <exception cref="ArgumentException">An option is unknown, lacks its value, or a required one is missing.</exception>
    public static BuilderOptions Parse(IReadOnlyList<string> args)
    {
        string? program = null, sources = null;
        var configuration = "Release";
        var hot = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            string Value() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{args[i]} needs a value.");
            switch (args[i])
            {
                case "--program": program = Value(); break;
                case "--sources": sources = Value(); break;
                case "--hot": hot.Add(Value()); break;
                case "--configuration": configuration = Value(); break;
                default: throw new ArgumentException($"Unknown option \"{args[i]}\".");
            }
        }
        if (program is null) throw new ArgumentException("--program DIR is required.");
        if (sources is null) throw new ArgumentException("--sources DIR is required.");
        return new BuilderOptions(Path.GetFullPath(program), Path.GetFullPath(sources), hot, configuration);
    }
}
