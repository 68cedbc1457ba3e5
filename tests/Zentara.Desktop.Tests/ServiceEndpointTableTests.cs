using System.Reflection;
using System.Text.Json;
using Zentara.App.Service;
using Zentara.Services.Hosting;

namespace Zentara.Desktop.Tests;

/// <summary>The services' OpenAPI document against the app's own endpoint table.</summary>
public sealed class ServiceEndpointTableTests : IAsyncLifetime
{
    private readonly string _dir = Directory.CreateTempSubdirectory("zentara-openapi-").FullName;
    private EmbeddedServicesHandle _services = null!;

    // Table entries no call of the app sends: kept in the table only, or only written to the log.
    private static readonly string[] NotCalled = ["GetGameListByCasinoID", "GetID", "GetZipCode"];

    public async Task InitializeAsync() =>
        _services = await EmbeddedServices.StartAsync(new EmbeddedServicesOptions { DataDirectory = _dir, Https = false });

    public async Task DisposeAsync()
    {
        await _services.DisposeAsync();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>Every path of the endpoint table with the base path of the service that serves it.</summary>
    private static List<(string Name, string Path)> AppEndpoints()
    {
        var table = typeof(ZentaraLiveAPI);
        // The paths the endpoint object sets when the scene makes it (the same values every time).
        table.GetMethod("SetPaths", BindingFlags.NonPublic | BindingFlags.Static)?.Invoke(null, null);
        var members = table.GetFields(BindingFlags.Public | BindingFlags.Static).Where(m => m.FieldType == typeof(string))
            .Select(m => (m.Name, Value: (string?)m.GetValue(null)))
            .Concat(table.GetProperties(BindingFlags.Public | BindingFlags.Static).Where(m => m.PropertyType == typeof(string))
                .Select(m => (m.Name, Value: (string?)m.GetValue(null))));
        return members.Where(m => m.Value?.StartsWith('/') == true && !NotCalled.Contains(m.Name))
            .Select(m => (m.Name, m.Name.StartsWith("AWS", StringComparison.Ordinal) ? "/" + ServiceConnection.CloudBridgeBasePath + m.Value
                : m.Name == nameof(ZentaraLiveAPI.BannerAd) ? "/" + ServiceConnection.AdvertBasePath + m.Value
                : m.Value!))
            .ToList();
    }

    [Fact]
    public async Task The_services_document_every_endpoint_the_app_calls_for_both_methods()
    {
        using var http = new HttpClient { BaseAddress = _services.BaseAddress };
        using var doc = JsonDocument.Parse(await http.GetStringAsync("openapi/v1.json"));
        var documented = doc.RootElement.GetProperty("paths").EnumerateObject()
            .ToDictionary(p => p.Name.TrimEnd('/'), p => p.Value, StringComparer.Ordinal);

        var calls = AppEndpoints();
        // The table holds the list, detail, sign-in, token, favourites, bridge, advert and zip-code calls.
        Assert.True(calls.Count >= 20, string.Join(", ", calls.Select(c => c.Name)));
        Assert.Contains(calls, c => c.Path == "/GetZipCode");
        var missing = calls.Where(c => !documented.TryGetValue(c.Path.TrimEnd('/'), out var item)
            || !item.TryGetProperty("get", out _) || !item.TryGetProperty("post", out _)).ToList();
        Assert.True(missing.Count == 0, "Not in the services' document: " + string.Join(", ", missing.Select(m => $"{m.Name} {m.Path}")));
    }
}
