using Velmora.LocalServers;

namespace Velmora.App;

/// <summary>The local servers inside the program: the built-in ports, the server tree beside the program.</summary>
internal static class EmbeddedServers
{
    /// <summary>The server tree the code build pipeline writes beside the program.</summary>
    public static string TreeFolder => Path.Combine(AppContext.BaseDirectory, "ServerTree");

    /// <summary>Starts the servers in the state the options ask for; null with the reason when they cannot start.</summary>
    public static LocalServerSet? Start(AppArguments settings, out string? error)
    {
        error = null;
        if (!Directory.Exists(TreeFolder))
        {
            error = $"the server tree \"{TreeFolder}\" is missing; build the program (dotnet build src/App) to make it.";
            return null;
        }
        if (settings.Preset is { } name && !Presets.Names.Contains(name))
        {
            error = $"no preset \"{name}\"; the presets are: {string.Join(", ", Presets.Names)}.";
            return null;
        }
        LocalServerSet servers;
        try
        {
            servers = LocalServerSet.StartAsync(new LocalServerOptions
            {
                TreeFolder = TreeFolder,
                RequestLogFile = settings.RequestLog,
            }).GetAwaiter().GetResult();
        }
        catch (IOException e)
        {
            error = $"the embedded servers cannot start ({e.Message}); if the local servers already run, use --servers external.";
            return null;
        }
        if (settings.Preset is { } preset) Presets.Apply(servers.Script, preset);
        // The rate holds back the package files only: the status, version file and manifests answer at once.
        if (settings.RateBytesPerSecond is { } rate) servers.Script.AddFault(new TreeFault(Presets.BundlePattern) { BytesPerSecond = rate });
        return servers;
    }
}
