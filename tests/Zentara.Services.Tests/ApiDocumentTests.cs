/*
 * Checks the services from the outside at two levels. The first tests use the fixture's shared
 * server to read the OpenAPI document and the health endpoint. The last one starts the built
 * executable as a separate process with its own data directory and port, waits for its start line,
 * and calls it over https with the certificate pinned by hash. That process and its directory
 * belong to the test, which must stop the first before it can delete the second.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text.Json;
using Zentara.Services.Hosting;

namespace Zentara.Services.Tests;

[Collection(ServicesCollection.Name)]
public sealed class ApiDocumentTests(ServicesFixture f)
{
    [Fact]
    public async Task The_OpenAPI_document_lists_each_call_with_the_parameters_it_reads()
    {
        using var doc = JsonDocument.Parse(await f.Http.GetStringAsync("openapi/v1.json"));
        var paths = doc.RootElement.GetProperty("paths");
        (string Path, string[] Parameters)[] expected =
        [
            ("/service/getcasinolistbylocation", ["lat", "lon", "mile"]),
            ("/service/getcasinolistbytournament", ["lat", "lon", "mile", "date", "operator", "buyin"]),
            ("/service/getcasinodetailbyid", ["casinoid"]),
            ("/service/games", ["casino", "apikey", "uuid"]),
            ("/service/favaction", ["action", "email", "casinoID"]),
            ("/service/register", ["Email", "Password", "FirstName", "LastName", "AcceptEula"]),
            ("/api/tokens", ["deviceId", "refreshToken"]),
            ("/GetZipCode", ["ZipCode"]),
            ("/AmazonEC2ZTA.svc/AddPlayerCard", ["casinoID", "lastName", "playerID", "email"]),
            ("/ZentaraWcfService/AdvertService.svc/AdvertCarousel", ["ipAddress", "deviceType"]),
            ("/health", []),
        ];
        foreach (var (path, parameters) in expected)
        {
            Assert.True(paths.TryGetProperty(path, out var item), path);
            // The POST operation is preferred where a path has one; a path without it must offer
            // GET, otherwise GetProperty throws.
            var operation = item.TryGetProperty("post", out var post) ? post : item.GetProperty("get");
            // An operation without parameters may leave the member out altogether, which counts as
            // an empty list here.
            var names = operation.TryGetProperty("parameters", out var list) ? list.EnumerateArray().Select(p => p.GetProperty("name").GetString()).ToList() : [];
            // The check runs one way: each expected name must be documented, but extra documented
            // parameters do not fail it. For "/health", with an empty expected list, it passes
            // trivially.
            Assert.All(parameters, p => Assert.Contains(p, names));
            Assert.True(operation.GetProperty("responses").EnumerateObject().Any(), path);
        }
        // Calls that need a token say so, with the bearer scheme; public reads do not.
        Assert.Equal("http", doc.RootElement.GetProperty("components").GetProperty("securitySchemes").GetProperty("bearer").GetProperty("type").GetString());
        // The policy name is looked for in the description text, so rewording a description
        // without it breaks this test.
        foreach (var (path, policy) in new[] { ("/service/favaction", "player-data"), ("/api/tokens", "client"), ("/AmazonEC2ZTA.svc/AddToWaitList", "player") })
        {
            var operation = paths.GetProperty(path).GetProperty("post");
            Assert.True(operation.GetProperty("security")[0].TryGetProperty("bearer", out _), path);
            Assert.Contains(policy, operation.GetProperty("description").GetString());
        }
        Assert.False(paths.GetProperty("/service/getgamelist").GetProperty("post").TryGetProperty("security", out _));
        // The answer schemas carry the members as the app reads them.
        Assert.True(doc.RootElement.GetProperty("components").GetProperty("schemas").GetProperty("FavouritesAnswer").GetProperty("properties").TryGetProperty("FAVS", out _));
    }

    [Fact]
    public async Task The_health_endpoint_answers_while_the_database_does()
    {
        using var answer = await f.Http.GetAsync("health");
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.Equal("Healthy", JsonDocument.Parse(await answer.Content.ReadAsStringAsync()).RootElement.GetProperty("status").GetString());
    }

    [Fact]
    public async Task The_program_on_its_own_serves_https_on_the_address_given_with_urls()
    {
        string dir = Path.Combine(Path.GetTempPath(), "zentara-standalone-" + Guid.NewGuid().ToString("N"));
        int port;
        // Binding to port 0 makes the system pick a free port. The listener is disposed at the end
        // of the using block, before the program starts, because the program could not bind a port
        // still held here.
        using (var probe = new TcpListener(IPAddress.Loopback, 0)) { probe.Start(); port = ((IPEndPoint)probe.LocalEndpoint).Port; }
        string program = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Zentara.Services.exe" : "Zentara.Services");
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[] { "--data", dir, "--urls", $"https://127.0.0.1:{port}" }) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        try
        {
            // Completed by the output handler once the start line appears. TrySetResult tolerates
            // a repeated line, where SetResult would throw.
            var started = new TaskCompletionSource();
            process.OutputDataReceived += (_, e) => { if (e.Data?.StartsWith("Zentara services:") == true) started.TrySetResult(); };
            process.BeginOutputReadLine();
            // Reading starts at once, so a full error pipe cannot block the child, and the text is
            // ready for the failure message if it exits early.
            var stderr = process.StandardError.ReadToEndAsync();
            // Whichever comes first ends the wait: the start line, an early exit, or 60 seconds.
            // Only the first passes the assertion below.
            var first = await Task.WhenAny(started.Task, process.WaitForExitAsync(), Task.Delay(TimeSpan.FromSeconds(60)));
            Assert.True(started.Task.IsCompleted, "The program did not start: " + (process.HasExited ? await stderr : "no answer in 60 s"));

            // Runs after the start line, on the directory the program was given, so the hash must
            // match the certificate the program presents. If the two differed, the callback would
            // reject the connection and the requests below would throw.
            string pin = CertificateStore.Sha256Hex(CertificateStore.LoadOrCreate(dir));
            using var handler = new HttpClientHandler
            {
                ServerCertificateCustomValidationCallback = (_, cert, _, _) => cert is not null && Convert.ToHexString(SHA256.HashData(cert.RawData)) == pin,
            };
            using var http = new HttpClient(handler) { BaseAddress = new Uri($"https://127.0.0.1:{port}/") };
            Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("health")).StatusCode);
            Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("service/getgamelist")).StatusCode);
        }
        finally
        {
            // Stopping and awaiting the process comes before the delete, since files held open by
            // a running process can make the delete fail. An IOException there is ignored and
            // leaves the directory behind without failing the test.
            if (!process.HasExited) process.Kill();
            await process.WaitForExitAsync();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
