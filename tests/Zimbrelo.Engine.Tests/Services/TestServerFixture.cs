using Zimbrelo.TestServer;

namespace Zimbrelo.Engine.Tests.Services;

/// <summary>One services test server on a free loopback port for the HTTP tests.</summary>
public sealed class TestServerFixture : IAsyncLifetime
{
    public ServicesTestServer Server { get; private set; } = null!;

    public async Task InitializeAsync() => Server = await ServicesTestServer.StartAsync(0);

    public async Task DisposeAsync() => await Server.DisposeAsync();
}
