/*
 * Compares the app's casino list with what the embedded services really send: the order of the
 * rows, the offline cache, the zip code lookup and the pop-up for an empty cache. InitializeAsync
 * must finish before StartApp or ServiceOrder is used, as both read _services. ServiceOrder posts
 * the same query without the app and so supplies the expected names. The offline test runs two
 * apps in turn on one data directory and one preference store, the first filling the cache that
 * the second shows.
 */
using System.Net.Http.Json;
using System.Text.Json;
using Zentara.App.Finder;
using Zentara.App.Shell;
using Zentara.App.Storage;
using Zentara.App.Tests.Support;
using Zentara.Services.Hosting;

namespace Zentara.App.Tests.Finder;

/// <summary>The casino list against the real embedded services on loopback.</summary>
public sealed class CasinoListServicesTests : IAsyncLifetime
{
    // Started anew for every test (a member, not a class fixture).
    private readonly EmbeddedServicesFixture _fixture = new();
    /// <summary>
    /// Null until InitializeAsync has run; the null-forgiving uses below depend on that order.
    /// </summary>
    private EmbeddedServicesHandle? _services;

    public async Task InitializeAsync()
    {
        await _fixture.InitializeAsync();
        _services = _fixture.Services;
    }

    public Task DisposeAsync() => _fixture.DisposeAsync();

    /// <summary>
    /// The seed writes preferences for the app to find at its start; with online set to false the
    /// app begins without a connection.
    /// </summary>
    private ListHarness StartApp(bool online = true, Action<Zentara.App.Platform.IPreferenceStore>? seed = null) =>
        ListHarness.Start(_services!.BaseAddress.ToString(), _services.Secrets.ServiceToken, online, seed);

    /// <summary>The same list asked for directly, in the order the service sends it.</summary>
    private async Task<List<string>> ServiceOrder(float lat, float lon, int miles)
    {
        using var http = new HttpClient { BaseAddress = _services!.BaseAddress };
        // The numbers in the form are written with the invariant culture, because a decimal comma
        // on some machines would change the coordinates.
        using var request = new HttpRequestMessage(HttpMethod.Post, "service/getcasinolistbylocation")
        {
            Content = new FormUrlEncodedContent(new Dictionary<string, string>
            {
                ["lat"] = lat.ToString(System.Globalization.CultureInfo.InvariantCulture),
                ["lon"] = lon.ToString(System.Globalization.CultureInfo.InvariantCulture),
                ["mile"] = miles.ToString(System.Globalization.CultureInfo.InvariantCulture),
            }),
        };
        request.Headers.Authorization = new("Bearer", _services.Secrets.ServiceToken);
        using var response = await http.SendAsync(request);
        response.EnsureSuccessStatusCode();
        using var doc = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        // Records lacking either ID are left out, since the app gives them no row and the two
        // lists would differ in length.
        return doc.RootElement.EnumerateArray()
            .Where(e => e.TryGetProperty("casinoID", out _) && e.TryGetProperty("managementID", out _))
            .Select(e => e.GetProperty("shortName").GetString() ?? "").ToList();
    }

    [Fact]
    public async Task The_rooms_around_the_default_point_appear_top_to_bottom_in_the_order_served()
    {
        using var app = StartApp();
        app.List.StartUp();
        app.WaitForListSettled();

        // The distance given here has to match the one the app starts with, or the two queries
        // would cover different rooms.
        var expected = await ServiceOrder(ListHarness.DefaultLat, ListHarness.DefaultLon, 10000);
        Assert.NotEmpty(expected);
        Assert.Equal(expected, app.RowNames());
        var rows = app.ScrolledRows();
        // A row reads like "Name", a blank, a line break and "12 miles"; the decimals are optional
        // because distances below one mile keep theirs.
        Assert.All(rows, r => Assert.Matches(@"^.+ \n\d+(\.\d+)? miles$", r.Name));
        Assert.All(rows, r => Assert.Matches(@"^\(\d+\)$", r.Games));
        Assert.Equal(Screens.CasinoList, Helper.ScreenName);
        Assert.Equal(Screens.CasinoList, app.List.ScreenHistory.Peek());
    }

    [Fact]
    public void A_shown_list_is_saved_and_an_offline_start_shows_it_with_the_banner()
    {
        // The directory and the preferences are handed to both starts, so the second app finds
        // what the first one stored.
        var dir = Directory.CreateTempSubdirectory("zentara-list-").FullName;
        var prefs = new Zentara.App.Platform.MemoryPreferenceStore();
        try
        {
            List<string> shown;
            using (var app = ListHarness.Start(_services!.BaseAddress.ToString(), _services.Secrets.ServiceToken, dataDirectory: dir, prefs: prefs))
            {
                app.List.StartUp();
                app.WaitForListSettled();
                shown = app.RowNames();
                Assert.False(Helper.IsPanelOn(Helper.Panel("OffLineSensor")));
                // The cache is written on a worker thread.
                Assert.True(app.List.PendingCacheWrite.Wait(TimeSpan.FromSeconds(10)));
                // One record is cached for each row shown. Checked while the first app is still
                // open and its db usable.
                Assert.Equal(shown.Count, app.List.db!.QueryCasinos().Count());
            }

            // StartUp is not called on this app: an offline start shows the cache by itself.
            using var offline = ListHarness.Start(_services.BaseAddress.ToString(), _services.Secrets.ServiceToken, online: false,
                dataDirectory: dir, prefs: prefs);
            offline.WaitForListSettled();

            // The cache holds the casinos nearest first and shows them in the same order as online.
            Assert.Equal(shown, offline.RowNames());
            Assert.True(Helper.IsPanelOn(Helper.Panel("OffLineSensor")));
        }
        finally
        {
            // Runs after a failed assertion too. Both apps are disposed by then, as their scopes
            // end inside the try block.
            ListHarness.DeleteDirectory(dir);
        }
    }

    /// <summary>
    /// The stored flag makes StartUp look the zip code up first; the position it finds is written
    /// to LAT and LON, where the test reads it.
    /// </summary>
    [Fact]
    public void A_zip_code_search_looks_the_point_up_at_the_gateway_and_lists_around_it()
    {
        using var app = StartApp(seed: p =>
        {
            p.SetInt(PlayerData.USER_SET_ZIP, 1);
            p.SetInt(PlayerData.ZIPCODE, 89109);
        });
        app.List.StartUp();
        app.RunUntil(() => app.List.GetTempCasinoObjects().Length > 0 && app.List.IsSettled, what: "the list around the zip code");

        // 89109 lies on the Strip, a little north-east of the default point.
        Assert.InRange(app.Prefs.GetFloat(PlayerData.LAT), 36.0f, 36.3f);
        Assert.InRange(app.Prefs.GetFloat(PlayerData.LON), -115.3f, -115.0f);
        // The range alone would not rule out the default latitude; this shows that the lookup
        // replaced it.
        Assert.NotEqual(ListHarness.DefaultLat, app.Prefs.GetFloat(PlayerData.LAT));
        Assert.NotEmpty(app.RowNames());
    }

    [Fact]
    public void An_offline_start_with_an_empty_cache_says_there_are_no_casinos()
    {
        // No data directory is passed, so there is no earlier cache to show, and the pop-up comes
        // without a call to StartUp.
        using var app = StartApp(online: false);
        app.RunUntil(() => app.AlertShown, what: "the no-casinos pop-up");

        Assert.Equal(StringValues.NoCasinos, app.AlertText);
        Assert.Empty(app.Rows());
    }
}
