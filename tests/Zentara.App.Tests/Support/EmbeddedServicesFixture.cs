using Zentara.Services.Hosting;

namespace Zentara.App.Tests.Support;

/// <summary>
/// The embedded services over plain HTTP on loopback, with their data in a directory of their
/// own; as a class fixture started once for a test class.
/// </summary>
public sealed class EmbeddedServicesFixture : IAsyncLifetime
{
    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("zentara-services-");

    public EmbeddedServicesHandle Services { get; private set; } = null!;

    public async Task InitializeAsync() =>
        Services = await EmbeddedServices.StartAsync(new EmbeddedServicesOptions { DataDirectory = _data.FullName, Https = false });

    public async Task DisposeAsync()
    {
        // Null when they did not start.
        if (Services != null)
            await Services.DisposeAsync();
        try
        {
            _data.Delete(true);
        }
        catch (IOException)
        {
        }
    }
}
