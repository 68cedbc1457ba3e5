/*
 * Runs a real list call against services started inside the test, over HTTPS with a pinned
 * certificate, where the neighbouring tests use a scripted server. The services start first,
 * because their address, token and certificate hash go into the settings the fixture is built
 * from. The same call is then repeated with a pin that does not match, and must end in the error
 * callback.
 */
using Zentara.App.Platform;
using Zentara.App.Service;
using Zentara.App.Tests.Storage;
using Zentara.App.Tests.Support;
using Zentara.Services.Hosting;

namespace Zentara.App.Tests.Service;

public sealed class EmbeddedServicesCallTests
{
    [Fact]
    public async Task The_casino_list_comes_from_the_embedded_services_over_pinned_TLS()
    {
        using var data = new TempDir();
        await using var services = await EmbeddedServices.StartAsync(new EmbeddedServicesOptions { DataDirectory = data.Path, Https = true });
        var settings = new DeploymentSettings
        {
            GCloudURL = services.BaseAddress.ToString(),
            ServiceToken = services.Secrets.ServiceToken,
            PinnedCertificateSha256 = services.CertificateSha256,
        };
        using var app = new RestCallFixture(settings);

        var outcome = new CallOutcome();
        new ClsAsyncRestCall().AWSURLRestCall(
            new Dictionary<string, string> { ["lat"] = "36.114647", ["lon"] = "-115.17281", ["mile"] = "10000" },
            ZentaraLiveAPI.GCloudURL, true, ZentaraLiveAPI.GetCasinoListByLocation!, HttpMethod.Post, outcome.OnList, outcome.OnError);
        Assert.True(app.RunUntil(() => outcome.Count > 0, seconds: 30));

        Assert.Empty(outcome.Errors);
        var rooms = Assert.Single(outcome.Lists);
        Assert.NotEmpty(rooms);
        Assert.All(rooms, r => Assert.False(string.IsNullOrEmpty(r.casinoID)));
        // Sorting by distance must leave the sequence as it is; OrderBy is stable, so rooms at
        // equal distance cannot upset the comparison.
        Assert.Equal(rooms.OrderBy(r => r.distance).Select(r => r.casinoID), rooms.Select(r => r.casinoID));

        // Another certificate than the pinned one: the call fails through the error callback.
        AppPlatform.Settings.PinnedCertificateSha256 = new string('A', 64);
        // The first call may have left an open connection, which would be reused without a new
        // handshake and so without a look at the changed pin. Fresh clients force a new
        // connection.
        AppPlatform.Http.Dispose();
        AppPlatform.Http = new HttpClients();
        var refused = new CallOutcome();
        new ClsAsyncRestCall().AWSURLRestCall(
            new Dictionary<string, string> { ["lat"] = "36.1", ["lon"] = "-115.1" },
            ZentaraLiveAPI.GCloudURL, true, ZentaraLiveAPI.GetCasinoListByLocation!, HttpMethod.Post, refused.OnList, refused.OnError);
        Assert.True(app.RunUntil(() => refused.Count > 0, seconds: 30));
        Assert.Single(refused.Errors);
    }
}
