/*
 * Follows analytics events from the app's screens to the place where they are stored. Run starts
 * embedded services on a temporary directory, walks the app through list, detail and clock list,
 * and returns what Stored reads back over HTTP; two tests compare this with analytics on and off.
 * The third test uses a scripted server and builds the gate by hand, to show that events logged
 * before the initialisation are not sent. Sending runs with the app's frames, so a test has to run
 * frames until the events have arrived.
 */
using System.Net.Http.Headers;
using System.Text.Json;
using Zentara.App.Detail;
using Zentara.App.Platform;
using Zentara.App.Promotions;
using Zentara.App.Tests.Finder;
using Zentara.App.Tests.Storage;
using Zentara.App.Tests.Support;
using Zentara.Services.Hosting;

namespace Zentara.App.Tests.Promotions;

/// <summary>The analytics events of the screens, as the embedded services store them.</summary>
public sealed class AnalyticsTests
{
    /// <summary>
    /// Reads the events back with the service token. A refused call throws here and so cannot pass
    /// for an empty list, which the test with analytics off would accept.
    /// </summary>
    static async Task<List<(string Event, string Param, string Value)>> Stored(EmbeddedServicesHandle services)
    {
        using var http = new HttpClient { BaseAddress = services.BaseAddress };
        using var request = new HttpRequestMessage(HttpMethod.Get, "service/analytics/events");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", services.Secrets.ServiceToken);
        using var response = await http.SendAsync(request);
        response.EnsureSuccessStatusCode();
        var body = JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement;
        return body.EnumerateArray()
            .Select(e => (e.GetProperty("Event").GetString()!, e.GetProperty("Param").GetString()!, e.GetProperty("Value").GetString()!))
            .ToList();
    }

    /// <summary>The list, a room's detail and its clock list; the analytics gate as the launch sets it.</summary>
    static async Task<List<(string, string, string)>> Run(bool analytics)
    {
        // Declared before the services, so it is disposed after them: the directory is removed
        // once they have stopped using it.
        using var data = new TempDir();
        await using var services = await EmbeddedServices.StartAsync(new EmbeddedServicesOptions { DataDirectory = data.Path, Https = false });
        using (var app = ListHarness.Start(services.BaseAddress.ToString(), services.Secrets.ServiceToken, analytics: analytics))
        {
            var gate = Analytics.Find()!;
            // The launch opens the gate only with the setting on.
            Assert.Equal(analytics, gate.firebaseReady);
            app.List.StartUp();
            app.WaitForListSettled();
            var row = app.Rows()[0];
            var detail = clsCasinoDetail.Instance!;
            app.List.GetDetailsWithCasinoId(row.Item!.CasinoID!);
            // Waits until the detail belongs to the chosen room and its clock data has arrived,
            // since the clock list opened next is built on the detail.
            app.RunUntil(() => detail.CasinoID == row.Item.CasinoID && detail.returnedClockData != null, what: "the detail");
            detail.ClockListOpen();
            app.Frames(5);
            // At least three events must have been sent, and the services must hold no fewer than
            // were sent. The lower bound matters: with nothing sent yet, 0 >= 0 would end the wait
            // at once.
            if (analytics)
                app.RunUntil(() => Stored(services).Result.Count >= gate.SentCount && gate.SentCount >= 3, what: "the events stored");
            else
                Assert.Equal(0, gate.SentCount);
        }
        // The app is already disposed here, but the services still run; they stop after this read
        // has finished.
        return await Stored(services);
    }

    [Fact]
    public async Task The_screens_report_their_events_and_the_services_store_them()
    {
        var stored = await Run(analytics: true);
        Assert.Contains(("PopulateCasinos", "casinosloaded", "loaded"), stored);
        // Opening one room must report one click, with the room's ID as a value that is not empty.
        Assert.Single(stored, e => e.Item1 == "CasinoClicked" && e.Item2 == "CasinoID" && e.Item3.Length > 0);
        Assert.Contains(("ClockDetailPanel", "", ""), stored);
        Assert.Contains(("App Started", "", ""), stored);
    }

    [Fact]
    public async Task With_analytics_off_no_event_reaches_the_services()
    {
        Assert.Empty(await Run(analytics: false));
    }

    [Fact]
    public void Nothing_is_sent_before_the_platform_is_initialised()
    {
        using var server = new ScriptedHttpServer();
        server.On("/" + Analytics.EventsPath, 200, "{\"MSG\":\"stored\"}");
        using var harness = new AppHarness("analytics-device", settings: AppHarness.ServicesAt(server.BaseUrl, "token", analytics: true));
        var go = harness.Host.Scene.CreateObject(Analytics.ObjectName);
        // The object is inactive while its components are added, so FetchAtStart is off before the
        // controller becomes active and the gate stays closed until the test opens it.
        go.SetActive(false);
        var gate = go.AddComponent<Analytics>();
        var controller = go.AddComponent<FirebaseController>();
        controller.FetchAtStart = false;
        go.SetActive(true);
        harness.Host.RunFrames(2);

        // Both calls come before the initialisation. They must be dropped and not queued, which
        // the single request at the end confirms.
        gate.logEvent("Ad", "AD", "https://rooms.example");
        gate.logEvent("App Started");
        harness.Host.RunFrames(5);
        Assert.Equal(0, gate.SentCount);

        // Offline, the initialisation stops; online it opens the gate.
        harness.Connectivity.Online = false;
        controller.FetchData();
        // FetchData was called without a connection, so the gate stays closed. The same call opens
        // it once the connection is back, with no new object needed.
        Assert.False(gate.firebaseReady);
        harness.Connectivity.Online = true;
        controller.FetchData();
        Assert.True(gate.firebaseReady);
        gate.logEvent("Ad", "AD", "https://rooms.example");
        Assert.True(harness.RunUntil(() => server.Requests.Count == 1, 10));
        // Exactly one request has arrived, the event logged after the opening; the two earlier
        // ones were not sent after it.
        var sent = server.Requests.Single();
        // The comparison includes the order of the form fields. The device ID is the one that the
        // harness was created with.
        Assert.Equal([("event", "Ad"), ("param", "AD"), ("value", "https://rooms.example"), ("deviceid", "analytics-device")],
            sent.FormPairs.Select(p => (p.Key, p.Value)));
        Assert.Equal("Bearer token", sent.Header("Authorization"));
    }
}
