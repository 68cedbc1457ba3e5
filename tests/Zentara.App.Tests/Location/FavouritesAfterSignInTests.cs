/*
 * Drives the app through the list harness against a scripted HTTP server and checks that
 * favourites reach the casino list when no position can be found. Both tests start the app,
 * replace AppPlatform.Location with a service whose one source answers null at once, and call
 * GPS.FindLocationService. Its flag picks the next step: false leads to the sign-in at start, true
 * to reading the favourites. The swap follows the harness start because the service needs that
 * app's clock.
 */
using Zentara.App.Finder;
using Zentara.App.Platform;
using Zentara.App.Storage;
using Zentara.App.Tests.Finder;
using Zentara.App.Tests.Support;

namespace Zentara.App.Tests.Location;

public sealed class FavouritesAfterSignInTests : IDisposable
{
    private readonly ScriptedHttpServer _server = new();

    public void Dispose() => _server.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Stars_tapped_before_a_restart_are_lit_again_when_the_location_step_finds_no_position(bool signedIn)
    {
        // FAVS is empty in both cases, so a star lit after the restart cannot come from this
        // reply, only from what the first run left behind.
        _server.On("/service/favaction", 200, "{\"FAVS\":\"\",\"MSG\":\"Success\"}");
        _server.On("/service/getcasinolistbylocation", 200,
            ListHarness.CasinosJson(ListHarness.Casino("1", "A"), ListHarness.Casino("2", "B"), ListHarness.Casino("3", "C")));
        var dir = Directory.CreateTempSubdirectory("zentara-favs-").FullName;
        var prefs = new MemoryPreferenceStore();
        try
        {
            // The block disposes the first app before the second starts; the same directory and
            // preference store make the second one a restart.
            using (var first = ListHarness.Start(_server.BaseUrl, dataDirectory: dir, prefs: prefs))
            {
                first.OpenNewList();
                // Row index 1 is casino "2", hence the id and the middle star expected at the end.
                var star = first.Rows()[1].FavToggle!;
                first.Host.Injector.Tap(star.Rect.WorldRect.Center);
                first.Frames(3);
                Assert.True(star.IsOn);
            }

            using var app = ListHarness.Start(_server.BaseUrl, dataDirectory: dir, prefs: prefs);
            AppPlatform.Location = new DesktopLocationService([new ScriptedLocationSource { ImmediateNone = true }], app.Host.Clock);
            if (signedIn)
                PlayerData.SetSecurePrefs(PlayerData.c64, "player@zentara.example");

            // No position: the launch's location step hands over to the sign-in at start, not to the start-up.
            GPS.Instance!.FindLocationService(false);
            // The log line proves which branch ran; the row count and the settled list make the
            // stars readable.
            app.RunUntil(() => app.Log.Any(l => l.Contains(Handover.LoginAtStartLine)) && app.Rows().Count == 3 && app.List.IsSettled, what: "the list");
            app.Frames(2);

            Assert.DoesNotContain(app.Log, l => l.Contains(Handover.StartUpLine));
            Assert.Equal(["2"], clsCasinoList.GetFavList());
            Assert.Equal([false, true, false], app.Rows().Select(r => r.FavToggle!.IsOn));
        }
        finally
        {
            ListHarness.DeleteDirectory(dir);
        }
    }

    [Fact]
    public void A_location_search_after_sign_in_that_fails_reads_the_favourites_and_opens_the_list()
    {
        // Ids are split at commas and cut after the bar; 12 occurs twice, once without a bar, and
        // is kept once, giving 12 and 40.
        _server.On("/service/favaction", 200, "{\"FAVS\":\"x|12,x|40,12\",\"MSG\":\"Success\"}");
        _server.On("/service/getcasinolistbylocation", 200, ListHarness.CasinosJson(ListHarness.Casino("12", "Summit Spur")));
        using var app = ListHarness.Start(_server.BaseUrl);
        // The harness puts the location service back when it ends.
        AppPlatform.Location = new DesktopLocationService([new ScriptedLocationSource { ImmediateNone = true }], app.Host.Clock);
        PlayerData.SetSecurePrefs(PlayerData.c64, "player@zentara.example");

        GPS.Instance!.FindLocationService(true);
        app.RunUntil(() => _server.Requests.Any(r => r.Path == "/service/getcasinolistbylocation"), what: "the list call");

        var favourites = _server.Requests.First(r => r.Path == "/service/favaction").FormPairs;
        Assert.Equal([new("action", "G"), new("email", "player@zentara.example")], favourites);
        Assert.Equal(["12", "40"], clsCasinoList.GetFavList());
        // After a sign-in the failed search goes on to the list without the no-location alert.
        Assert.False(app.AlertText == Zentara.App.Shell.StringValues.NoLocation);
    }
}
