using Zentara.App.Platform;
using Zentara.Services.Hosting;

namespace Zentara.Desktop;

/// <summary>
/// Where the app's services are: the hosts named in the settings, or the services started
/// embedded in this process (when the settings name no host), whose address, secrets and
/// certificate then fill the deployment settings.
/// </summary>
public sealed class ServiceConnection : IAsyncDisposable
{
    public const string ServicesFolder = "services";
    public const string AdvertBasePath = "ZentaraWcfService/AdvertService.svc";
    public const string CloudBridgeBasePath = "AmazonEC2ZTA.svc";

    private ServiceConnection(DeploymentSettings settings, EmbeddedServicesHandle? embedded)
    {
        Settings = settings;
        Embedded = embedded;
    }

    /// <summary>The settings the app runs with.</summary>
    public DeploymentSettings Settings { get; }

    /// <summary>The embedded services, or null when the settings' hosts are used.</summary>
    public EmbeddedServicesHandle? Embedded { get; }

    /// <summary>
    /// A short line for the player when this start found the embedded services' data damaged and
    /// began afresh (the services log which files were set aside); null otherwise.
    /// </summary>
    public string? DamagedDataNotice => Embedded is { SetAsideFiles.Count: > 0 }
        ? "Damaged services data set aside: started afresh."
        : null;

    /// <summary>Starts the embedded services when <paramref name="configured"/> names no host; else uses its hosts.</summary>
    public static async Task<ServiceConnection> OpenAsync(DeploymentSettings configured, bool namesNoHosts, string dataDirectory,
        Microsoft.Extensions.Logging.ILoggerFactory? logging = null)
    {
        if (!namesNoHosts)
            return new ServiceConnection(configured, null);
        var handle = await EmbeddedServices.StartAsync(new EmbeddedServicesOptions
        {
            DataDirectory = DataDirectory.Prepare(Path.Combine(dataDirectory, ServicesFolder)),
            Logging = logging,
            // As with the app's own database: damaged services data is set aside, not a reason never to start again.
            RecoverDamagedData = true,
        }).ConfigureAwait(false);
        return new ServiceConnection(FromEmbedded(configured, handle.BaseAddress, handle.Secrets, handle.CertificateSha256), handle);
    }

    /// <summary>
    /// The settings for services served on one base address: every host points there (the
    /// advert service and the cloud bridge under their base paths), the secrets are the
    /// services' own and their certificate is pinned. Other settings are kept.
    /// </summary>
    public static DeploymentSettings FromEmbedded(DeploymentSettings configured, Uri baseAddress, ServiceSecrets secrets, string certificateSha256)
    {
        var root = baseAddress.AbsoluteUri.EndsWith('/') ? baseAddress.AbsoluteUri : baseAddress.AbsoluteUri + "/";
        return new DeploymentSettings
        {
            GCloudURL = root,
            LoginURL = root,
            BannerAdURL = root + AdvertBasePath,
            AWSServerEastURL = root,
            CloudBridgeURL = root + CloudBridgeBasePath,
            TestServerURL = root,
            SqlServerURL = configured.SqlServerURL,
            MapsBaseURL = configured.MapsBaseURL,
            // The embedded services serve the removal page themselves.
            LinkToRemoveUserAccount = configured.LinkToRemoveUserAccount.Length > 0 ? configured.LinkToRemoveUserAccount : root + "account/remove",
            Analytics = configured.Analytics,
            AdvertFallbackIPAddress = configured.AdvertFallbackIPAddress,
            ServiceToken = secrets.ServiceToken,
            ClientToken = secrets.ClientToken,
            StaffEmailDomain = secrets.StaffEmailDomain,
            SharedResponsePassword = secrets.SharedResponsePassword,
            LiveGamesKeyIndexes = secrets.LiveGamesKeyIndexes,
            LiveGamesAlphabet = secrets.LiveGamesAlphabet,
            PinnedCertificateSha256 = baseAddress.Scheme == Uri.UriSchemeHttps ? certificateSha256 : "",
        };
    }

    public async ValueTask DisposeAsync()
    {
        if (Embedded != null)
            await Embedded.DisposeAsync().ConfigureAwait(false);
    }
}
