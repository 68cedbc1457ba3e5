/*
 * Tests the layer below the REST calls: HttpClients, which picks a client and checks certificates,
 * RestTransport, which turns an answer or a fault into a result object, RestRequest.JoinUrl and
 * SystemConnectivity. Real requests go to a ScriptedHttpServer on this machine that can delay, cut
 * or drop its answers. Tests that put their own clients into AppPlatform.Http rely on Dispose to
 * release them and bring back the saved platform state. The answer limit has a class of its own,
 * because it changes a setting on RestTransport.
 */
using System.Net.Sockets;
using Zentara.App.Platform;
using Zentara.App.Service;
using Zentara.App.Tests.Support;

namespace Zentara.App.Tests.Service;

public sealed class HttpTransportTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the state is captured before the test body can
    /// replace anything.
    /// </summary>
    private readonly PlatformState _saved = PlatformState.Save();

    public void Dispose()
    {
        // Only the clients a test made: the program's own are every other test's too.
        if (!ReferenceEquals(AppPlatform.Http, AppScope.ProgramScope.Http))
            AppPlatform.Http.Dispose();
        // Comes last, so that the clients are disposed while AppPlatform.Http still names the ones
        // the test made.
        _saved.Restore();
    }

    [Fact]
    public async Task A_pinned_certificate_is_accepted_and_any_other_refused()
    {
        using var server = new ScriptedHttpServer(useTls: true).On("/ping", 200, "pong");
        string url = server.BaseUrl + "ping";

        // The pin is passed in lower case to show that the letter case of the hash does not
        // matter.
        using (var pinned = new HttpClients(() => server.CertificateSha256.ToLowerInvariant()))
            Assert.Equal("pong", await pinned.For(url).GetStringAsync(url));

        string other = new string('0', 64);
        using (var wrong = new HttpClients(() => other))
            await Assert.ThrowsAsync<HttpRequestException>(() => wrong.For(url).GetStringAsync(url));

        // No pin: the system's trust decides, and it does not know a self-made certificate.
        using (var system = new HttpClients(() => ""))
            await Assert.ThrowsAsync<HttpRequestException>(() => system.For(url).GetStringAsync(url));
    }

    [Fact]
    public void One_client_serves_each_host()
    {
        // Host and port pick the client and the path does not: /service/a and /other on port 5000
        // share one, while port 5001 gets another.
        using var clients = new HttpClients(() => "");
        Assert.Same(clients.For("http://127.0.0.1:5000/service/a"), clients.For("http://127.0.0.1:5000/other"));
        Assert.NotSame(clients.For("http://127.0.0.1:5000/"), clients.For("http://127.0.0.1:5001/"));
    }

    [Fact]
    public async Task Answers_and_faults_arrive_as_status_body_and_error_flag()
    {
        AppPlatform.Http = new HttpClients(() => "");
        // The /cut reply sends its text but breaks the transfer, /gone closes without any answer,
        // and /slow waits far longer than the limit its request sets.
        using var server = new ScriptedHttpServer()
            .On("/ok", 200, "[{\"casinoID\":\"1\"}]")
            .On("/fail", 500, "boom")
            .On("/cut", new ScriptedReply(200, "\"[{\\\"casinoID\\\":\\\"7\\\"}]\"", Fault: ScriptedFault.CutBody))
            .On("/slow", 200, "late", TimeSpan.FromSeconds(5))
            .On("/gone", new ScriptedReply(Fault: ScriptedFault.CloseWithoutAnswer));

        var ok = await RestTransport.SendAsync(new RestRequest(server.BaseUrl + "ok", HttpMethod.Get));
        Assert.Equal((200, "[{\"casinoID\":\"1\"}]", false, false), (ok.StatusCode, ok.Body, ok.IsError, ok.TimedOut));

        var fail = await RestTransport.SendAsync(new RestRequest(server.BaseUrl + "fail", HttpMethod.Get));
        // A 500 is still a complete answer, so IsError stays false and the caller has to look at
        // StatusCode.
        Assert.Equal((500, "500 Internal Server Error", "boom", false), (fail.StatusCode, fail.StatusText, fail.Body, fail.IsError));

        var cut = await RestTransport.SendAsync(new RestRequest(server.BaseUrl + "cut", HttpMethod.Get));
        // A broken transfer sets the flag but keeps the text that arrived; the repair of quoted
        // JSON in the REST calls depends on that body.
        Assert.True(cut.IsError);
        Assert.Equal("\"[{\\\"casinoID\\\":\\\"7\\\"}]\"", cut.Body);

        var started = DateTime.UtcNow;
        // The limit is 300 ms and the answer takes 5 s, so finishing in under 4 s shows that the
        // call gave up and did not wait for the server.
        var slow = await RestTransport.SendAsync(new RestRequest(server.BaseUrl + "slow", HttpMethod.Get) { TimeoutMs = 300 });
        Assert.True(slow.TimedOut);
        Assert.Contains("timed out", slow.ErrorText);
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(4));

        var gone = await RestTransport.SendAsync(new RestRequest(server.BaseUrl + "gone", HttpMethod.Get));
        Assert.True(gone.IsError);
        // No status line ever arrived, so the code stays 0.
        Assert.Equal(0, gone.StatusCode);

        int closedPort;
        // Binding to port 0 lets the system choose a free port. Once the listener is disposed
        // nobody listens there, and the connection is refused.
        using (var probe = new TcpListener(System.Net.IPAddress.Loopback, 0))
        {
            probe.Start();
            closedPort = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        }
        var refused = await RestTransport.SendAsync(new RestRequest("http://127.0.0.1:" + closedPort + "/x", HttpMethod.Get));
        Assert.True(refused.IsError);
        Assert.NotEmpty(refused.ErrorText);
    }

    /// <summary>
    /// Slashes on both sides of the seam collapse into one, so "base/" and "//x" give "base/x",
    /// while a slash at the end of the path is kept, as in "/AdvertCarousel/".
    /// </summary>
    [Theory]
    [InlineData("https://svc.example/", "/service/games", "https://svc.example/service/games")]
    [InlineData("https://svc.example", "service/games", "https://svc.example/service/games")]
    [InlineData("https://ads.example:2053/ZentaraWcfService/AdvertService.svc", "/AdvertCarousel/", "https://ads.example:2053/ZentaraWcfService/AdvertService.svc/AdvertCarousel/")]
    [InlineData("https://ads.example:2053/base/", "//x", "https://ads.example:2053/base/x")]
    public void Host_and_path_join_with_exactly_one_slash(string host, string path, string url) =>
        Assert.Equal(url, RestRequest.JoinUrl(host, path));

    [Fact]
    public void Connectivity_follows_the_setting_that_forces_offline()
    {
        var system = new SystemConnectivity { ServicesAreLocal = true };
        Assert.True(system.IsInternetReachable);
        // ForceOffline wins over ServicesAreLocal, which alone was enough to count as reachable.
        system.ForceOffline = true;
        Assert.False(system.IsInternetReachable);
        Assert.False(SystemConnectivity.IsRoutable(System.Net.IPAddress.Loopback));
        Assert.False(SystemConnectivity.IsRoutable(System.Net.IPAddress.Parse("169.254.3.4")));
        Assert.False(SystemConnectivity.IsRoutable(System.Net.IPAddress.Parse("fe80::1")));
        Assert.True(SystemConnectivity.IsRoutable(System.Net.IPAddress.Parse("192.168.1.20")));
        Assert.True(SystemConnectivity.IsRoutable(System.Net.IPAddress.Parse("2001:db8::5")));
    }
}

/// <summary>The answer bound belongs to the test's own app scope, so no other test's call meets the lowered bound.</summary>
public sealed class AnswerBoundTests : IDisposable
{
    private readonly PlatformState _saved = PlatformState.Save();

    public void Dispose()
    {
        if (!ReferenceEquals(AppPlatform.Http, AppScope.ProgramScope.Http))
            AppPlatform.Http.Dispose();
        _saved.Restore();
    }

    [Fact]
    public async Task An_answer_over_the_bound_fails_the_call_without_being_read_whole()
    {
        AppPlatform.Http = new HttpClients(() => "");
        // Kept for the finally block, so that the old limit returns even when an assertion throws.
        int saved = RestTransport.AnswerLimit;
        RestTransport.AnswerLimit = 100_000;
        try
        {
            // The limit is inclusive: 100,000 bytes pass and 100,001 fail. The 3,000,000 byte
            // reply shows the same outcome far beyond the edge.
            using var server = new ScriptedHttpServer()
                .On("/fits", 200, new string('a', 100_000))
                .On("/over", 200, new string('b', 100_001))
                .On("/far-over", 200, new string('c', 3_000_000));
            var fits = await RestTransport.SendAsync(new RestRequest(server.BaseUrl + "fits", HttpMethod.Get));
            Assert.Equal((false, 100_000), (fits.IsError, fits.Body.Length));
            foreach (var path in new[] { "over", "far-over" })
            {
                var over = await RestTransport.SendAsync(new RestRequest(server.BaseUrl + path, HttpMethod.Get));
                // The status that arrived is kept at 200, but the body is handed over empty and
                // the failure is not reported as a time-out.
                Assert.Equal((200, true, "", false), (over.StatusCode, over.IsError, over.Body, over.TimedOut));
                Assert.Equal("The answer is larger than 100000 bytes", over.ErrorText);
            }
        }
        finally
        {
            RestTransport.AnswerLimit = saved;
        }
    }
}
