using Velmora.LocalServers;

namespace Vu.Qel.Main.Tests.LocalServers;

/// <summary>The local servers on ephemeral ports with the sample deployment in a temp folder, shared by a test class.</summary>
public sealed class ServersFixture : IAsyncLifetime
{
    private readonly TempFolder folder = new();

    public LocalServerSet Servers { get; private set; } = null!;

    public string LogFile => folder["requests.jsonl"];

    public HttpClient Client { get; } = new(new SocketsHttpHandler { AllowAutoRedirect = false }) { Timeout = TimeSpan.FromSeconds(20) };

    public async Task InitializeAsync()
    {
        Servers = await LocalServerSet.StartAsync(new LocalServerOptions
        {
            TreeFolder = folder["tree"], EphemeralPorts = true, ControlRoute = true, RequestLogFile = LogFile,
        });
        SampleDeployment.Write(Servers.Tree, Servers.GatewayRoot);
    }

    public async Task DisposeAsync()
    {
        Client.Dispose();
        await Servers.DisposeAsync();
        folder.Dispose();
    }
}
