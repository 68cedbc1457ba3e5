/*
 * Posts analytics events to the running services over HTTP and reads them back through the events
 * query, so a result is judged by what was stored as well as by the status. Both tests write
 * through the fixture's PostForm and read through the Events helper, which sends the service token
 * and fails the test on a status other than 200. The server and its stored events are shared
 * through the collection fixture, so each test must recognise its own events by name or value.
 */
using System.Net.Http.Headers;
using System.Text.Json;

namespace Zentara.Services.Tests;

[Collection(ServicesCollection.Name)]
public sealed class AnalyticsTests(ServicesFixture f)
{
    private async Task<List<JsonElement>> Events(string name)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "/service/analytics/events?event=" + Uri.EscapeDataString(name));
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", f.ServiceToken);
        var (status, body) = await f.Send(request);
        Assert.Equal(200, status);
        return body.EnumerateArray().ToList();
    }

    [Fact]
    public async Task Events_are_stored_with_their_parameter_and_device_and_read_back_in_order()
    {
        // A random suffix gives this run a name of its own, so the exact three-element comparison
        // below cannot pick up events from elsewhere.
        string name = "Test_" + Guid.NewGuid().ToString("N")[..8];
        foreach (var value in new[] { "1001", "1002" })
        {
            var (status, body) = await f.PostForm("/service/analytics", [("event", name), ("param", "CasinoID"), ("value", value), ("deviceid", "device-9")], f.ServiceToken);
            Assert.Equal(200, status);
            Assert.Equal("stored", body.GetProperty("MSG").GetString());
        }
        var (plain, _) = await f.PostForm("/service/analytics", [("event", name)], f.ServiceToken);
        Assert.Equal(200, plain);

        var stored = await Events(name);
        // The posts were awaited one by one, which fixes the expected order; the third had no
        // value field and reads back as an empty string.
        Assert.Equal(["1001", "1002", ""], stored.Select(e => e.GetProperty("Value").GetString()));
        Assert.Equal("CasinoID", stored[0].GetProperty("Param").GetString());
        Assert.Equal("device-9", stored[1].GetProperty("DeviceId").GetString());
        Assert.True(stored[0].GetProperty("ReceivedUtc").GetInt64() > 0);
    }

    [Theory]
    [InlineData("Ad", null, 401)]
    [InlineData("Ad", "forged", 401)]
    [InlineData("", "service", 400)]
    [InlineData("Drop table;--", "service", 400)]
    [InlineData("AVeryLongEventNameThatGoesOnAndOnForMoreThanSixtyFourCharactersInAll", "service", 400)]
    public async Task Events_without_the_service_token_or_with_a_bad_name_are_refused_and_not_stored(string name, string? token, int expected)
    {
        // The word "service" in a row selects the fixture's real token, null sends none, and other
        // text goes out unchanged as the bearer.
        string bearer = token == "service" ? f.ServiceToken : token ?? "";
        var (status, _) = await f.PostForm("/service/analytics", [("event", name), ("value", "refused-" + expected)], token == null ? null : bearer);
        // A 403 is counted as 401, so a row expecting 401 accepts either kind of refusal.
        Assert.Equal(expected, status is 403 ? 401 : status);
        // "Ad" is a fixed name, so the refused post is looked for by its marker value, such as
        // "refused-401". With an empty name there is nothing to query.
        if (name.Length > 0)
            Assert.DoesNotContain(await Events(name), e => e.GetProperty("Value").GetString() == "refused-" + expected);
    }
}
