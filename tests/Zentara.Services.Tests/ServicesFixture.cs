/*
 * Starts the embedded services once for a group of xUnit tests and gives those tests HTTP helpers
 * to talk to them. xUnit awaits InitializeAsync before the first test and DisposeAsync after the
 * last, so the handle and client exist only in between. The form and JSON helpers build a request
 * and pass it through Send, which returns the status with the parsed body, while SubmitPage reads
 * HTML instead. Tests in the collection share one host, data folder, cookie store and clock, so a
 * clock moved by one test stays moved for the next.
 */
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text.Json;
using Zentara.Services.Hosting;

namespace Zentara.Services.Tests;

/// <summary>Real services on loopback (HTTPS with the pinned self-made certificate) in a temporary data folder.</summary>
public sealed class ServicesFixture : IAsyncLifetime
{
    public string DataDirectory { get; } = Path.Combine(Path.GetTempPath(), "zentara-services-tests-" + Guid.NewGuid().ToString("N"));
    public EmbeddedServicesHandle Handle { get; private set; } = null!;
    public HttpClient Http { get; private set; } = null!;
    /// <summary>
    /// The UTC date here is already one day ahead of the Las Vegas date, so code that mixes up the
    /// two gets a different day.
    /// </summary>
    public TestClock Clock { get; } = new(new DateTimeOffset(2026, 3, 7, 4, 30, 0, TimeSpan.Zero)); // 20:30 in Las Vegas

    public async Task InitializeAsync()
    {
        // The host receives the same clock instance that tests move, and the high sign-in limit
        // leaves room for many tests signing in to one host.
        Handle = await EmbeddedServices.StartAsync(new EmbeddedServicesOptions
        {
            DataDirectory = DataDirectory, Clock = Clock, SignInAttemptsPerMinute = 1000,
        });
        Http = PinnedClient(Handle);
    }

    public static HttpClient PinnedClient(EmbeddedServicesHandle handle)
    {
        // The callback ignores chain and host name errors and accepts only a certificate whose
        // SHA-256 equals the handle's. The comparison is case-sensitive and ToHexString gives
        // upper case, so the handle's value must be upper case too.
        var handler = new HttpClientHandler
        {
            ServerCertificateCustomValidationCallback = (_, cert, _, _) =>
                cert is not null && Convert.ToHexString(SHA256.HashData(cert.RawData)) == handle.CertificateSha256,
        };
        return new HttpClient(handler) { BaseAddress = handle.BaseAddress };
    }

    public async Task DisposeAsync()
    {
        // Client first, then host, then folder, so the host is shut down before its files are
        // deleted. An IOException leaves the folder behind without failing the run.
        Http.Dispose();
        await Handle.DisposeAsync();
        try { Directory.Delete(DataDirectory, true); } catch (IOException) { }
    }

    public string ServiceToken => Handle.Secrets.ServiceToken;

    /// <summary>
    /// Six letters plus the first 14 of 32 hex digits make a 20-character local part.
    /// </summary>
    public static string NewEmail() => $"player{Guid.NewGuid():N}"[..20] + "@example.com";

    /// <summary>A newly registered player and the bearer token of its sign-in.</summary>
    public async Task<(string Email, string Jwt)> SignedInPlayer(string password = "player-pass1", string device = "device-1")
    {
        string email = NewEmail();
        // Registration carries the service token twice, as bearer and as Token header; the sign-in
        // below carries neither but repeats the same device.
        var (status, _) = await PostForm("/service/register",
            [("uuid", device), ("Email", email), ("Password", password), ("FirstName", "Ann"), ("LastName", "Lee"), ("AcceptEula", "true")],
            ServiceToken, [("Token", ServiceToken)]);
        Assert.Equal(200, status);
        var (_, body) = await PostForm("/service/auth", [("email", email), ("pass", password), ("userid", device)]);
        return (email, body[0].GetProperty("JWT").GetString()!);
    }

    public async Task<(int Status, JsonElement Body)> PostForm(string path, IEnumerable<(string, string)> fields, string? bearer = null,
        IEnumerable<(string, string)>? headers = null)
    {
        // Without its leading slash the path resolves beneath the base address instead of
        // replacing that address's path.
        using var request = new HttpRequestMessage(HttpMethod.Post, path.TrimStart('/'))
        {
            Content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2))),
        };
        if (bearer is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
        foreach (var (k, v) in headers ?? []) request.Headers.TryAddWithoutValidation(k, v);
        return await Send(request);
    }

    public async Task<(int Status, JsonElement Body)> PostJson(string path, string json, string? bearer = null,
        IEnumerable<(string, string)>? headers = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path.TrimStart('/'))
        {
            Content = new StringContent(json, System.Text.Encoding.UTF8, "application/json"),
        };
        if (bearer is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
        foreach (var (k, v) in headers ?? []) request.Headers.TryAddWithoutValidation(k, v);
        return await Send(request);
    }

    /// <summary>
    /// Opens a page as a browser would and sends its form with <paramref name="fields"/> (and the
    /// page's anti-forgery field and cookie, unless <paramref name="withForgeryToken"/> is false), to
    /// the page's own address or to <paramref name="action"/>.
    /// </summary>
    public async Task<(int Status, string Html)> SubmitPage(string page, IEnumerable<(string, string)> fields, bool withForgeryToken = true,
        string? action = null)
    {
        // The client's handler keeps cookies from this GET and sends them with the POST, even when
        // withForgeryToken is false and only the field is left out.
        string html = await (await Http.GetAsync(page.TrimStart('/'))).Content.ReadAsStringAsync();
        // Matches the first hidden input whose name starts with two underscores, with attributes
        // in exactly this order and a non-empty value.
        var hidden = System.Text.RegularExpressions.Regex.Match(html, "<input type=\"hidden\" name=\"(__[^\"]+)\" value=\"([^\"]+)\">");
        var all = fields.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2)).ToList();
        if (withForgeryToken)
        {
            Assert.True(hidden.Success, "The page carries no anti-forgery field.");
            all.Add(new(hidden.Groups[1].Value, System.Net.WebUtility.HtmlDecode(hidden.Groups[2].Value)));
        }
        // Without an action the query is dropped: "/page?x=1" posts to "page". Redirects are
        // followed, so the status is that of the final response.
        using var response = await Http.PostAsync((action ?? page.Split('?')[0]).TrimStart('/'), new FormUrlEncodedContent(all));
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    public async Task<(int Status, JsonElement Body)> Send(HttpRequestMessage request)
    {
        using var response = await Http.SendAsync(request);
        string text = await response.Content.ReadAsStringAsync();
        // An empty body gives an element of kind Undefined, and text that is not JSON throws.
        // Clone detaches the element from its document, so callers can keep it.
        JsonElement body = text.Length == 0 ? default : JsonDocument.Parse(text).RootElement.Clone();
        return ((int)response.StatusCode, body);
    }
}

/// <summary>A clock the tests set and move.</summary>
public sealed class TestClock(DateTimeOffset start) : TimeProvider
{
    private DateTimeOffset _now = start;
    /// <summary>
    /// Only the wall clock is overridden; timers and timestamps taken from this provider still run
    /// in real time.
    /// </summary>
    public override DateTimeOffset GetUtcNow() => _now;
    public void Set(DateTimeOffset now) => _now = now;
    public void Advance(TimeSpan by) => _now += by;
}

[CollectionDefinition(Name)]
public sealed class ServicesCollection : ICollectionFixture<ServicesFixture>
{
    public const string Name = "Services";
}
