namespace Zentara.Services.Hosting;

/// <summary>How the services are started inside another process (the desktop app, tests).</summary>
public sealed class EmbeddedServicesOptions
{
    /// <summary>Folder of the database, the secrets, the certificate and the reset outbox.</summary>
    public string DataDirectory { get; set; } = "";

    /// <summary>The host program's logging, which then receives the services' lines; a console at warning level when null.</summary>
    public ILoggerFactory? Logging { get; set; }

    /// <summary>
    /// The address players reach the services at, from which the links in mails are built (never
    /// from a request's Host header). When null: the setting "PublicBaseAddress", else the address the services listen on.
    /// </summary>
    public Uri? PublicBaseAddress { get; set; }

    /// <summary>Calls with the app's shared service token that name one account, allowed per account and minute.</summary>
    public int ServiceCallsPerAccountPerMinute { get; set; } = 60;

    /// <summary>
    /// A damaged secrets file, certificate or database is set aside and made anew (the embedded
    /// services of the desktop app); when false such damage stops the start with a clear error.
    /// </summary>
    public bool RecoverDamagedData { get; set; }

    /// <summary>Clock of the live data and of token expiry; the system clock when null.</summary>
    public TimeProvider? Clock { get; set; }

    /// <summary>HTTPS with the self-made certificate (plain HTTP only for tests that do not need TLS).</summary>
    public bool Https { get; set; } = true;

    /// <summary>Port on 127.0.0.1; 0 picks a free one.</summary>
    public int Port { get; set; }

    /// <summary>Sign-in and registration attempts allowed per client and minute.</summary>
    public int SignInAttemptsPerMinute { get; set; } = 30;

    /// <summary>Lifetime of the bearer tokens issued at sign-in.</summary>
    public TimeSpan AccessTokenLifetime { get; set; } = TimeSpan.FromMinutes(30);

    /// <summary>Lifetime of a refresh token that is not used.</summary>
    public TimeSpan RefreshTokenLifetime { get; set; } = TimeSpan.FromDays(30);

    /// <summary>Extra generated card rooms on top of the demo set (load tests of the casino list).</summary>
    public int ExtraGeneratedRooms { get; set; }
}
