using Zentara.App.Finder;
using Zentara.App.Platform;
using Zentara.App.Storage;
using Zentara.App.Tests.Finder;
using Zentara.App.Tests.Support;

namespace Zentara.App.Tests.Location;

[Collection(AppCollection.Name)]
public sealed class FavouritesAfterSignInTests : IDisposable
{
    private readonly ScriptedHttpServer _server = new();

    public void Dispose() => _server.Dispose();

    [Fact]
    public void A_location_search_after_sign_in_that_fails_reads_the_favourites_and_opens_the_list()
    {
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
        Assert.False(app.AlertText == Zentara.App.Shell.StringValues.NoLocation);
    }
}
