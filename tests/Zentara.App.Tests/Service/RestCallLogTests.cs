/*
 * Feeds three unreadable bodies to both the list call and the single call and checks that no part
 * of their text turns up in the captured log. Each body carries the same marker text, so searching
 * for two pieces of it is enough.
 */
using Zentara.App.Service;
using Zentara.App.Tests.Support;

namespace Zentara.App.Tests.Service;

/// <summary>An answer that cannot be read is logged by its size, never as its text.</summary>
public sealed class RestCallLogTests : IDisposable
{
    private const string Secret = "player@example.com eyJhbGciOiJIUzI1NiJ9.secret";
    private readonly RestCallFixture _app = new();
    private readonly ScriptedHttpServer _server = new();

    public void Dispose()
    {
        _server.Dispose();
        _app.Dispose();
    }

    [Theory]
    [InlineData("[{\"casinoID\":\"1\",\"email\":\"" + Secret + "\"")]       // cut off
    [InlineData("<html>" + Secret + "</html>")]                              // not JSON
    [InlineData("{\"casinoID\":\"1\",\"email\":\"" + Secret + "\"}")]       // an object where a list belongs
    public void An_unreadable_answer_leaves_no_trace_of_its_text_in_the_log(string body)
    {
        // Both calls get the same body because they expect different shapes: the bare object is
        // wrong for the list call but readable for the single one.
        _server.On("/list", 200, body).On("/one", 200, body);
        using var log = new AppLogCapture();

        var list = new CallOutcome();
        new ClsAsyncRestCall().AWSURLRestCall(new Dictionary<string, string> { ["a"] = "1" }, _server.BaseUrl, true, "/list", HttpMethod.Post, list.OnList, list.OnError);
        var one = new CallOutcome();
        new ClsAsyncRestCall().URLRestCall(new Dictionary<string, string> { ["a"] = "1" }, _server.BaseUrl, true, "/one", HttpMethod.Post, one.OnRecord, one.OnError);
        Assert.True(_app.RunUntil(() => list.Count > 0 && one.Count > 0), "no callback");

        // An empty log would pass the two searches below without proving anything.
        Assert.NotEmpty(log.Lines);
        Assert.DoesNotContain("example.com", log.All);
        Assert.DoesNotContain("secret", log.All);
    }
}
