/*
 * Opens ServiceConnection in its two modes and checks the settings it hands to the app. Without
 * configured hosts it starts embedded services that keep their data in a folder under the given
 * directory, and points the service addresses at them; with hosts it passes the settings through.
 * A third test damages the stored secrets and follows the recovery over three successive openings
 * of the same folder.
 */
using Zentara.App.Platform;

namespace Zentara.Desktop.Tests;

/// <summary>The program's link to the services: the embedded ones over pinned TLS on loopback, or the configured hosts.</summary>
public sealed class ServiceConnectionTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("zentara-services-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public async Task Without_hosts_the_embedded_services_answer_every_host_over_the_pinned_certificate()
    {
        // The maps address is set to show that it survives while the service addresses are
        // replaced by the embedded ones.
        var configured = new DeploymentSettings { MapsBaseURL = "https://maps.example.org" };
        await using var connection = await ServiceConnection.OpenAsync(configured, namesNoHosts: true, _dir);
        var s = connection.Settings;
        Assert.NotNull(connection.Embedded);
        Assert.NotEmpty(Directory.EnumerateFiles(Path.Combine(_dir, ServiceConnection.ServicesFolder)));

        // AbsoluteUri ends in a slash, so the service paths below are appended without one.
        var root = connection.Embedded!.BaseAddress.AbsoluteUri;
        Assert.StartsWith("https://127.0.0.1:", root);
        Assert.Equal([root, root, root], new[] { s.GCloudURL, s.LoginURL, s.AWSServerEastURL });
        Assert.Equal(root + "ZentaraWcfService/AdvertService.svc", s.BannerAdURL);
        Assert.Equal(root + "AmazonEC2ZTA.svc", s.CloudBridgeURL);
        Assert.Equal("https://maps.example.org", s.MapsBaseURL);
        // The pin handed to the app must be the hash of the certificate that the embedded server
        // presents, or the pinned call further down would be refused.
        Assert.Equal(connection.Embedded.CertificateSha256, s.PinnedCertificateSha256);
        Assert.NotEqual("", s.ServiceToken);
        Assert.NotEqual("", s.ClientToken);
        Assert.Equal(7, s.LiveGamesKeyIndexes.Length);

        // A real call of the app's HTTP stack: accepted with the pin, refused without it.
        using var pinned = new HttpClients(() => s.PinnedCertificateSha256);
        using var answer = await pinned.For(s.GCloudURL).PostAsync(s.GCloudURL + "service/getcasinolistbylocation",
            new FormUrlEncodedContent([new("lat", "36.114647"), new("lon", "-115.17281"), new("mile", "10000")]));
        Assert.True(answer.IsSuccessStatusCode, $"{(int)answer.StatusCode}");
        Assert.StartsWith("[", (await answer.Content.ReadAsStringAsync()).TrimStart());

        // With an empty pin the embedded server's certificate isn't accepted, so the request fails
        // with HttpRequestException before any answer arrives.
        using var unpinned = new HttpClients(() => "");
        await Assert.ThrowsAsync<HttpRequestException>(() => unpinned.For(s.GCloudURL).GetAsync(s.GCloudURL));
    }

    [Fact]
    public async Task Configured_hosts_are_used_as_given_and_nothing_is_started()
    {
        var configured = new DeploymentSettings { GCloudURL = "https://rest.example.org/", ServiceToken = "from-settings" };
        await using var connection = await ServiceConnection.OpenAsync(configured, namesNoHosts: false, _dir);
        Assert.Null(connection.Embedded);
        // The very same object comes back, so no address or token has been filled in, and the
        // missing services folder shows that no embedded data was created.
        Assert.Same(configured, connection.Settings);
        Assert.False(Directory.Exists(Path.Combine(_dir, ServiceConnection.ServicesFolder)));
    }

    [Fact]
    public async Task Garbled_services_data_is_set_aside_and_the_program_is_told_so()
    {
        var configured = new DeploymentSettings();
        // Opening and closing once creates the services folder with its files, and the connection
        // is closed before one of them is overwritten.
        await (await ServiceConnection.OpenAsync(configured, namesNoHosts: true, _dir)).DisposeAsync();
        string services = Path.Combine(_dir, ServiceConnection.ServicesFolder);
        // The text isn't valid JSON, so reading the secrets must fail.
        await File.WriteAllTextAsync(Path.Combine(services, "secrets.json"), "{\"ServiceToken\": 12, garbled");

        await using var connection = await ServiceConnection.OpenAsync(configured, namesNoHosts: true, _dir);
        Assert.Contains("Damaged", connection.DamagedDataNotice);
        // The damaged file is kept under a new name rather than deleted, and a fresh token is in
        // place so that the program can go on.
        Assert.Single(Directory.GetFiles(services, "secrets.json.damaged-*"));
        Assert.NotEqual("", connection.Settings.ServiceToken);

        // Closed here so that the next opening doesn't share the folder with running services. The
        // await using closes it again at the end of the method, so DisposeAsync has to bear a
        // second call.
        await connection.DisposeAsync();
        await using var next = await ServiceConnection.OpenAsync(configured, namesNoHosts: true, _dir);
        // The notice belongs to the opening that found the damage; the next one reads the replaced
        // secrets and has nothing to report.
        Assert.Null(next.DamagedDataNotice);
    }
}
