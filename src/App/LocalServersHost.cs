using Velmora.LocalServers;

namespace Velmora.App;

/// <summary>Starts the local servers in-process on their fixed ports, serving the sample deployment in a preset state.</summary>
internal static class LocalServersHost
{
    /// <summary>The running servers, or null (with the reason written) when they cannot start.</summary>
    public static async Task<LocalServerSet?> StartAsync(string preset)
    {
        var tree = Path.Combine(Path.GetDirectoryName(LocalCertificates.DefaultFolder())!, "deploy");
        try
        {
            var servers = await LocalServerSet.StartAsync(new LocalServerOptions { TreeFolder = tree });
            SampleDeployment.Write(servers.Tree, servers.GatewayRoot);
            Presets.Apply(servers.Script, preset);
            foreach (var gateway in servers.Running) Console.WriteLine($"{gateway} gateway at {servers.GatewayRoot(gateway)}");
            Console.WriteLine($"Deployment tree at {servers.Tree.HttpRoot}/ ({preset})");
            return servers;
        }
        catch (IOException e)
        {
            Console.Error.WriteLine($"The local servers cannot start: {e.Message}");
            return null;
        }
    }
}
