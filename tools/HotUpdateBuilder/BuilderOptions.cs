/*
 * Turns the command line into one record that the main program reads for the rest of the run.
 * Parse gathers the options in locals, then builds the record once, with folder and assembly paths
 * made absolute against the current directory. Options left null get their fallback where they are
 * read: Tree supplies its own, the main program handles sources and views, and a null key selects
 * the development key.
 */
namespace Vu.Tools.HotUpdateBuilder;

internal sealed record BuilderOptions
{
    public required string ProgramFolder { get; init; }
    public string? SourcesFolder { get; init; }
    public IReadOnlyList<string> HotAssemblies { get; init; } = [];
    public string Configuration { get; init; } = "Release";
    public string? ViewsFolder { get; init; }
    public string? TreeFolder { get; init; }
    public string AppVersion { get; init; } = "0.1";
    public string ResVersion { get; init; } = "0.1.1";
    public string BuildTarget { get; init; } = "Desktop";
    public string? KeyFile { get; init; }

    /// <summary>The server tree: the given folder, or "ServerTree" beside the program.</summary>
    public string Tree => TreeFolder ?? Path.Combine(ProgramFolder, "ServerTree");

    /// <exception cref="ArgumentException">An option is unknown, lacks its value, or --program is missing.</exception>
    public static BuilderOptions Parse(IReadOnlyList<string> args)
    {
        string? program = null, sources = null, views = null, tree = null, key = null;
        // Parse sets every property, so these defaults, not the equal ones on the properties,
        // decide what an omitted option gets; change both together.
        string configuration = "Release", appVersion = "0.1", resVersion = "0.1.1", target = "Desktop";
        var hot = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            // Moves i onto the value, so the loop goes on with the next option. When "--tree"
            // comes last, i stays put and the message names "--tree".
            string Value() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{args[i]} needs a value.");
            switch (args[i])
            {
                case "--program": program = Value(); break;
                case "--sources": sources = Value(); break;
                // Adds up in the order given, which the written assembly list keeps; the other
                // options keep only their last value.
                case "--hot": hot.Add(Path.GetFullPath(Value())); break;
                case "--configuration": configuration = Value(); break;
                case "--views": views = Value(); break;
                case "--tree": tree = Value(); break;
                case "--app-version": appVersion = Value(); break;
                case "--res-version": resVersion = Value(); break;
                case "--target": target = Value(); break;
                case "--key": key = Value(); break;
                default: throw new ArgumentException($"Unknown option \"{args[i]}\".");
            }
        }
        if (program is null) throw new ArgumentException("--program DIR is required.");
        return new BuilderOptions
        {
            ProgramFolder = Path.GetFullPath(program),
            SourcesFolder = sources is null ? null : Path.GetFullPath(sources),
            HotAssemblies = hot,
            Configuration = configuration,
            ViewsFolder = views is null ? null : Path.GetFullPath(views),
            TreeFolder = tree is null ? null : Path.GetFullPath(tree),
            AppVersion = appVersion,
            ResVersion = resVersion,
            BuildTarget = target,
            KeyFile = key,
        };
    }
}
