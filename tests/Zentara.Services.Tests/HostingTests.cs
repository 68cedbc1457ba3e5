/*
 * Starts the embedded services on a data folder and checks what a start leaves behind: owner-only
 * files, stable secrets, demo rooms, response headers and a quiet log. HostingTests and
 * PageHeaderTests use the instance held by the shared ServicesFixture, while DamagedDataTests and
 * StartLogTests start their own in temporary folders and delete those afterwards. In such tests
 * the services must be disposed before the folder is deleted, and where SQLite is still pooling
 * connections its pools are cleared first. Calls over HTTPS need a client that pins the
 * certificate; starts with Https = false can use an ordinary HttpClient.
 */
using Microsoft.Extensions.Logging;
using System.Text.Json;
using Zentara.Services.Hosting;

namespace Zentara.Services.Tests;

[Collection(ServicesCollection.Name)]
public sealed class HostingTests(ServicesFixture f)
{
    [Fact]
    public void First_start_keeps_secrets_certificate_and_database_owner_only()
    {
        // The fixture's start has already written these files, so the test only inspects them. The
        // mode must be exactly 0600; an extra group or other bit fails the equality. Unix modes
        // cannot be read on Windows, hence the guard.
        foreach (string file in new[] { "secrets.json", "services-certificate.pfx", "zentara-services.db" })
        {
            string path = Path.Combine(f.DataDirectory, file);
            Assert.True(File.Exists(path), file);
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        }
        // The folder needs the execute bit as well (0700), because without it the owner could not
        // open the files inside.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(f.DataDirectory));
        var s = f.Handle.Secrets;
        Assert.Equal(312, s.ServiceToken.Length);
        Assert.Equal(224, s.ClientToken.Length);
        // Three parts separated by dots are the compact form of a signed JWT: header, payload and
        // signature.
        Assert.Equal(3, s.ServiceToken.Split('.').Length);
        Assert.Equal(64, s.SharedResponsePassword.Length);
        // The range '!' to '~' is printable ASCII without the space, and both ends are included.
        Assert.All(s.SharedResponsePassword, c => Assert.InRange(c, '!', '~'));
        Assert.Equal(7, s.LiveGamesKeyIndexes.Length);
        // Each index picks one character of the alphabet when a caller builds the live games key,
        // so an index equal to the length would already be out of range.
        Assert.All(s.LiveGamesKeyIndexes, i => Assert.True(i < s.LiveGamesAlphabet.Length));
        Assert.Equal("127.0.0.1", f.Handle.BaseAddress.Host);
        Assert.Equal("https", f.Handle.BaseAddress.Scheme);
        string secretsText = File.ReadAllText(Path.Combine(f.DataDirectory, "secrets.json"));
        // The token must stand in the file verbatim, which works because the characters of a JWT
        // need no escaping in JSON.
        Assert.Contains(s.ServiceToken, secretsText);
    }

    [Fact]
    public async Task A_second_start_on_the_same_folder_keeps_the_secrets_and_the_certificate()
    {
        // The fixture's instance is still running on this folder, so the second start also has to
        // cope with files that are in use. Https = false lets the plain client below connect
        // without pinning.
        await using var again = await EmbeddedServices.StartAsync(new EmbeddedServicesOptions { DataDirectory = f.DataDirectory, Https = false });
        Assert.Equal(f.Handle.Secrets.ServiceToken, again.Secrets.ServiceToken);
        Assert.Equal(f.Handle.Secrets.LiveGamesAlphabet, again.Secrets.LiveGamesAlphabet);
        // The fingerprint is compared even though this start serves plain HTTP, so the handle must
        // report the certificate in that mode too.
        Assert.Equal(f.Handle.CertificateSha256, again.CertificateSha256);
        // Both instances listen at the same time, so they need different ports.
        Assert.NotEqual(f.Handle.BaseAddress.Port, again.BaseAddress.Port);
        using var plain = new HttpClient { BaseAddress = again.BaseAddress };
        var answer = await plain.GetAsync("no/such/path");
        Assert.Equal(404, (int)answer.StatusCode);
        using var doc = JsonDocument.Parse(await answer.Content.ReadAsStringAsync());
        Assert.Contains("/no/such/path", doc.RootElement.GetProperty("ErrorMsg").GetString());
    }

    [Fact]
    public async Task Every_installation_gets_the_same_demo_rooms()
    {
        // The GUID gives each run a folder of its own, so the start finds no earlier data and has
        // to seed the rooms itself.
        string dir = Path.Combine(Path.GetTempPath(), "zentara-seed-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Both instances share one clock because the compared gameCount could differ between
            // two moments. Declaring the instance inside the try block disposes it before the
            // finally block deletes its folder.
            await using var other = await EmbeddedServices.StartAsync(new EmbeddedServicesOptions { DataDirectory = dir, Https = false, Clock = f.Clock });
            using var plain = new HttpClient { BaseAddress = other.BaseAddress };
            var fields = new FormUrlEncodedContent([new("lat", "36.114647"), new("lon", "-115.17281"), new("mile", "10000")]);
            using var theirs = JsonDocument.Parse(await (await plain.PostAsync("service/getcasinolistbylocation", fields)).Content.ReadAsStringAsync());
            var (_, ours) = await f.PostForm("/service/getcasinolistbylocation", [("lat", "36.114647"), ("lon", "-115.17281"), ("mile", "10000")]);
            // Joins the rooms in the order received, so a different order fails the comparison
            // just as a different value does.
            string Rooms(JsonElement list) => string.Join(";", list.EnumerateArray().Select(r =>
                $"{r.GetProperty("casinoID")}|{r.GetProperty("shortName")}|{r.GetProperty("lat")}|{r.GetProperty("lng")}|{r.GetProperty("gameCount")}"));
            Assert.Equal(Rooms(ours), Rooms(theirs.RootElement));
            // Only the demo data is common; the secrets must still differ between installations.
            Assert.NotEqual(f.Handle.Secrets.ServiceToken, other.Secrets.ServiceToken);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public async Task A_client_that_does_not_pin_the_certificate_is_refused_by_tls()
    {
        // This client validates certificates by the platform's default rules, so the handshake
        // fails before a request is answered and HttpClient reports it as HttpRequestException.
        using var strict = new HttpClient { BaseAddress = f.Handle.BaseAddress };
        await Assert.ThrowsAsync<HttpRequestException>(() => strict.GetAsync("service/getgamelist"));
    }
}

/// <summary>
/// Damages one file of a finished installation at a time and follows it through three starts:
/// refused without recovery, repaired with it, then ordinary again. It uses no shared fixture,
/// since damaging the common folder would break the other tests.
/// </summary>
public sealed class DamagedDataTests
{
    /// <summary>
    /// Each row is the file to damage and whether the services run over HTTPS. The certificate is
    /// damaged only in an HTTPS row.
    /// </summary>
    public static TheoryData<string, bool> Damage => new()
    {
        { "secrets.json", false },
        { "secrets.json", true },
        { "zentara-services.db", false },
        { "zentara-services.db", true },
        { "services-certificate.pfx", true },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public async Task A_garbled_file_is_set_aside_and_made_anew_when_recovery_is_allowed(string file, bool https)
    {
        string dir = Path.Combine(Path.GetTempPath(), "zentara-damaged-" + Guid.NewGuid().ToString("N"));
        try
        {
            // A complete start writes valid files first, and disposing it ends its use of them
            // before one is overwritten.
            await (await EmbeddedServices.StartAsync(new EmbeddedServicesOptions { DataDirectory = dir, Https = https })).DisposeAsync();
            // Pooled SQLite connections keep the database file open after they are closed, which
            // could block or disturb the overwrite.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            // Replaces the whole file with bytes that are neither JSON, a SQLite database nor a
            // certificate. The word "garbled" is looked for again in the file set aside.
            await File.WriteAllBytesAsync(Path.Combine(dir, file), System.Text.Encoding.UTF8.GetBytes("{ garbled \u0001\u0002 not what was written"));

            // Without recovery (a deployment's own secrets) the start stops with the reason.
            await Assert.ThrowsAnyAsync<Exception>(() => EmbeddedServices.StartAsync(new EmbeddedServicesOptions { DataDirectory = dir, Https = https }));

            await using var again = await EmbeddedServices.StartAsync(new EmbeddedServicesOptions { DataDirectory = dir, Https = https, RecoverDamagedData = true });
            // Exactly one name may match the damaged file. The predicate leaves room for other
            // names in the list.
            string aside = Assert.Single(again.SetAsideFiles, n => n.StartsWith(file + ".damaged-", StringComparison.Ordinal));
            Assert.Contains("garbled", await File.ReadAllTextAsync(Path.Combine(dir, aside)));
            // The pinned client is built from the new handle, because recovery may have made a new
            // certificate that the earlier one would not match.
            using var http = https ? ServicesFixture.PinnedClient(again) : new HttpClient { BaseAddress = again.BaseAddress };
            using var answer = await http.PostAsync("service/getcasinolistbylocation",
                new FormUrlEncodedContent([new("lat", "36.114647"), new("lon", "-115.17281"), new("mile", "25")]));
            Assert.Equal(200, (int)answer.StatusCode);
            Assert.NotEmpty(JsonDocument.Parse(await answer.Content.ReadAsStringAsync()).RootElement.EnumerateArray());

            // The next start is a normal one.
            await again.DisposeAsync();
            // The recovered instance was disposed by hand so that this start has the folder to
            // itself. Its await using disposes it once more at the end of the block, so
            // DisposeAsync must tolerate a second call.
            await using var third = await EmbeddedServices.StartAsync(new EmbeddedServicesOptions { DataDirectory = dir, Https = https, RecoverDamagedData = true });
            // The damaged copy still lies in the folder, so the list must name only what this very
            // start set aside.
            Assert.Empty(third.SetAsideFiles);
        }
        finally
        {
            // Open pooled handles would make deleting the folder fail on Windows.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(dir, true);
        }
    }
}

[Collection(ServicesCollection.Name)]
public sealed class PageHeaderTests(ServicesFixture f)
{
    /// <summary>
    /// The row with 410 shows that the headers are required on a refusal as well as on a normal
    /// page.
    /// </summary>
    [Theory]
    [InlineData("account/reset?token=x", 410)]
    [InlineData("account/remove", 200)]
    [InlineData("ZentaraWcfService/AdvertService.svc/pages/1.html", 200)]
    [InlineData("ZentaraWcfService/AdvertService.svc/banners/1.html", 200)]
    public async Task Pages_may_not_be_framed_and_load_nothing_foreign(string path, int status)
    {
        using var answer = await f.Http.GetAsync(path);
        Assert.Equal(status, (int)answer.StatusCode);
        // GetValues throws when the header is missing, and Single fails when it is sent more than
        // once.
        Assert.Equal("DENY", answer.Headers.GetValues("X-Frame-Options").Single());
        string policy = answer.Headers.GetValues("Content-Security-Policy").Single();
        Assert.Contains("frame-ancestors 'none'", policy);
        Assert.Contains("default-src 'none'", policy);
    }

    /// <summary>
    /// A dot makes a path look like a static file, so these rows check that such a request still
    /// ends in the JSON error answer and not in an empty 404.
    /// </summary>
    [Theory]
    [InlineData("no/such/file.txt")]
    [InlineData("service/getcasinolistbylocation.json")]
    [InlineData("favicon.ico")]
    public async Task A_path_with_a_dot_gets_the_documented_error_shape(string path)
    {
        using var answer = await f.Http.GetAsync(path);
        Assert.Equal(404, (int)answer.StatusCode);
        using var doc = JsonDocument.Parse(await answer.Content.ReadAsStringAsync());
        Assert.Contains(path, doc.RootElement.GetProperty("ErrorMsg").GetString());
        Assert.False(doc.RootElement.GetProperty("Success").GetBoolean());
    }
}

/// <summary>
/// Captures the log of a first start, two calls and the shutdown, and requires that no entry
/// reaches Warning.
/// </summary>
public sealed class StartLogTests
{
    /// <summary>
    /// Acts as provider and logger in one: CreateLogger returns the same object for each category,
    /// so the whole log ends up in one queue.
    /// </summary>
    private sealed class Collect : Microsoft.Extensions.Logging.ILoggerProvider, Microsoft.Extensions.Logging.ILogger
    {
        /// <summary>
        /// Entries can arrive from several threads at once, so the queue has to be a concurrent
        /// one.
        /// </summary>
        public readonly System.Collections.Concurrent.ConcurrentQueue<string> Lines = new();
        public Microsoft.Extensions.Logging.ILogger CreateLogger(string categoryName) => this;
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(Microsoft.Extensions.Logging.LogLevel logLevel) => true;
        public void Log<TState>(Microsoft.Extensions.Logging.LogLevel logLevel, Microsoft.Extensions.Logging.EventId eventId, TState state,
            Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // The level is filtered here, and the level is put before the text so that a failing
            // assertion shows what was logged.
            if (logLevel >= Microsoft.Extensions.Logging.LogLevel.Warning) Lines.Enqueue($"{logLevel}: {formatter(state, exception)}");
        }
        public void Dispose() { }
    }

    [Fact]
    public async Task A_first_start_and_its_first_calls_log_no_warning()
    {
        string dir = Path.Combine(Path.GetTempPath(), "zentara-first-start-" + Guid.NewGuid().ToString("N"));
        var collect = new Collect();
        // The factory's minimum is lowered to Trace so that it drops nothing itself; the choice is
        // left to Collect.
        using var logging = Microsoft.Extensions.Logging.LoggerFactory.Create(b => b.AddProvider(collect).SetMinimumLevel(Microsoft.Extensions.Logging.LogLevel.Trace));
        try
        {
            // The block ends before the assertion, so warnings logged while the services shut down
            // count too.
            await using (var services = await EmbeddedServices.StartAsync(new EmbeddedServicesOptions { DataDirectory = dir, Logging = logging }))
            {
                using var http = ServicesFixture.PinnedClient(services);
                Assert.True((await http.GetAsync("service/getgamelist")).IsSuccessStatusCode);
                Assert.True((await http.GetAsync("account/remove")).IsSuccessStatusCode);
            }
            Assert.Empty(collect.Lines);
        }
        finally { Directory.Delete(dir, true); }
    }
}
