using System.Collections.Concurrent;
using System.Net.Security;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using Zentara.App.Shell;

namespace Zentara.App.Platform;

/// <summary>
/// One shared <see cref="HttpClient"/> per service host (scheme, host and port), so connections
/// are reused across calls. Time-outs are per request (the clients themselves never time out).
/// When <see cref="DeploymentSettings.PinnedCertificateSha256"/> is set, a TLS server must
/// present exactly that certificate; otherwise the system's trust decides.
/// </summary>
public sealed class HttpClients : IDisposable
{
    private readonly ConcurrentDictionary<string, HttpClient> _clients = new(StringComparer.OrdinalIgnoreCase);
    private readonly Func<string> _pin;

    /// <param name="pinnedSha256">The pin to apply (hex SHA-256 of the certificate); by default the deployment settings' one, read at each handshake.</param>
    public HttpClients(Func<string>? pinnedSha256 = null) =>
        _pin = pinnedSha256 ?? (() => AppPlatform.Settings.PinnedCertificateSha256);

    /// <summary>The client for the host of <paramref name="url"/>.</summary>
    public HttpClient For(string url)
    {
        var uri = new Uri(url, UriKind.Absolute);
        string key = uri.GetLeftPart(UriPartial.Authority);
        return _clients.GetOrAdd(key, _ => Create());
    }

    public void Dispose()
    {
        foreach (var client in _clients.Values)
            client.Dispose();
        _clients.Clear();
    }

    private HttpClient Create()
    {
        var handler = new SocketsHttpHandler
        {
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            ConnectTimeout = TimeSpan.FromSeconds(15),
            // Parameters travel as headers in some modes and may hold non-ASCII text.
            RequestHeaderEncodingSelector = (_, _) => Encoding.UTF8,
            ResponseHeaderEncodingSelector = (_, _) => Encoding.UTF8,
            SslOptions = new SslClientAuthenticationOptions
            {
                RemoteCertificateValidationCallback = (_, cert, _, errors) => Accept(cert, errors, _pin()),
            },
        };
        return new HttpClient(handler, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
    }

    /// <summary>With a pin: exactly the pinned certificate, whatever the chain; without: no policy error.</summary>
    public static bool Accept(X509Certificate? certificate, SslPolicyErrors errors, string? pinnedSha256)
    {
        string pin = NormalisePin(pinnedSha256);
        if (pin.Length == 0)
            return errors == SslPolicyErrors.None;
        if (certificate == null)
            return false;
        string actual = Convert.ToHexString(SHA256.HashData(certificate.GetRawCertData()));
        bool match = CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(actual), Encoding.ASCII.GetBytes(pin));
        if (!match)
            AppLog.Error("The server's certificate is not the pinned one; connection refused");
        return match;
    }

    private static string NormalisePin(string? pin) =>
        string.IsNullOrWhiteSpace(pin) ? "" : new string(pin.Where(Uri.IsHexDigit).ToArray()).ToUpperInvariant();
}
