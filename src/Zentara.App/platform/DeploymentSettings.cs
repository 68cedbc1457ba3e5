namespace Zentara.App.Platform;

/// <summary>
/// What a deployment supplies with the app: the hosts of the operator's services and the
/// secrets agreed with them. Never kept in the preference store and never written to a log.
/// The desktop program fills it from "zentara.settings.json" and the environment, or from the
/// embedded services it starts.
/// </summary>
public sealed class DeploymentSettings
{
    /// <summary>Main REST service, an HTTPS base URL ending in "/".</summary>
    public string GCloudURL { get; set; } = "";
    /// <summary>The operator's website: token service ("/api/tokens") and sign-in calls.</summary>
    public string LoginURL { get; set; } = "";
    /// <summary>Advert service, including its base path "/ZentaraWcfService/AdvertService.svc".</summary>
    public string BannerAdURL { get; set; } = "";
    /// <summary>Cloud API gateway that serves "/GetZipCode".</summary>
    public string AWSServerEastURL { get; set; } = "";
    /// <summary>Cloud bridge, including its base path "/AmazonEC2ZTA.svc".</summary>
    public string CloudBridgeURL { get; set; } = "";
    /// <summary>Plain-HTTP base URL of the "SQL" mode server (port 5000).</summary>
    public string SqlServerURL { get; set; } = "";
    /// <summary>HTTPS base URL of the test server ("TEST" after the admin override).</summary>
    public string TestServerURL { get; set; } = "";
    /// <summary>Base address of the maps site used by the map link.</summary>
    public string MapsBaseURL { get; set; } = "https://www.google.com";
    /// <summary>Contact page of the operator's website (account removal).</summary>
    public string LinkToRemoveUserAccount { get; set; } = "";
    /// <summary>The card room whose clocks the tester's checks ask for (a room of the demo data by default).</summary>
    public string TesterCasinoID { get; set; } = "1001";

    /// <summary>Bearer token with which the request builder authorises requests.</summary>
    public string ServiceToken { get; set; } = "";
    /// <summary>The app's own bearer token for the token service.</summary>
    public string ClientToken { get; set; } = "";
    /// <summary>E-mail domain whose players see the tester panel.</summary>
    public string StaffEmailDomain { get; set; } = "";
    /// <summary>64 printable ASCII characters shared with the cloud service ("AWS" mode answers).</summary>
    public string SharedResponsePassword { get; set; } = "";
    /// <summary>Seven indexes into <see cref="LiveGamesAlphabet"/> that make the live-games key.</summary>
    public byte[] LiveGamesKeyIndexes { get; set; } = [];
    /// <summary>Substitution alphabet from which the live-games key is assembled.</summary>
    public string LiveGamesAlphabet { get; set; } = "";

    /// <summary>Sends the analytics events to the main service; off sends none at all.</summary>
    public bool Analytics { get; set; } = true;

    /// <summary>The address the advert request names when the device's own IPv4 address cannot be found.</summary>
    public string AdvertFallbackIPAddress { get; set; } = "10.0.0.1";

    /// <summary>
    /// SHA-256 of the services' certificate (hex). When set, the app accepts exactly that
    /// certificate (the embedded services' self-made one); when empty, the system's trust decides.
    /// </summary>
    public string PinnedCertificateSha256 { get; set; } = "";

    /// <summary>A copy with the same values.</summary>
    public DeploymentSettings Copy() => (DeploymentSettings)MemberwiseClone();
}
