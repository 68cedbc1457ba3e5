/*
 * Runs the app against real embedded services to check that favourites follow an account from one
 * device to another and that live search results agree with the service's game data. The fixture
 * is a member, so it is started before each test and stopped after it, and a test registers the
 * account it needs. The favourites test runs two app scenes one after the other on the same
 * services. The search test collects the rooms shown, then asks the service for the games of each
 * and deciphers the answers.
 */
using System.Net.Http.Headers;
using System.Text.Json;
using Zentara.App.Detail;
using Zentara.App.Finder;
using Zentara.App.Shell;
using Zentara.App.Storage;
using Zentara.App.Tests.Accounts;
using Zentara.App.Tests.Support;
using Zentara.Services.Hosting;

namespace Zentara.App.Tests.FavoriteRooms;

/// <summary>Favourites and the live search against the real embedded services on loopback.</summary>
public sealed class FavoritesServicesTests : IAsyncLifetime
{
    private const string Password = "a-long-pass-1";
    private readonly EmbeddedServicesFixture _fixture = new();
    /// <summary>
    /// Read from the fixture at each use, so it is valid once InitializeAsync has finished.
    /// </summary>
    private EmbeddedServicesHandle Services => _fixture.Services;

    public Task InitializeAsync() => _fixture.InitializeAsync();

    public Task DisposeAsync() => _fixture.DisposeAsync();

    private AccountScene StartApp() =>
        AccountScene.Start(Services.BaseAddress.ToString(), Services.Secrets.ServiceToken, Services.Secrets.ClientToken);

    /// <summary>
    /// Creates the account by a direct service call with the service token, so that the test can
    /// begin at the sign-in.
    /// </summary>
    private async Task Register(string email)
    {
        using var http = new HttpClient { BaseAddress = Services.BaseAddress };
        using var request = new HttpRequestMessage(HttpMethod.Post, "service/register")
        {
            Content = new FormUrlEncodedContent(new Dictionary<string, string>
            {
                ["Email"] = email, ["Password"] = Password, ["FirstName"] = "Pat", ["LastName"] = "Player", ["AcceptEula"] = "true",
            }),
        };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", Services.Secrets.ServiceToken);
        using var answer = await http.SendAsync(request);
        var body = await answer.Content.ReadAsStringAsync();
        // Both a success status and the word "true" in the body are required; the body doubles as
        // the failure message.
        Assert.True(answer.IsSuccessStatusCode && body.Contains("true", StringComparison.Ordinal), body);
    }

    private static void SignInAndWaitForTheList(AccountScene scene, string email)
    {
        scene.SignIn(email, Password);
        // The login flag alone is not enough: the list has to be settled and have rows, because
        // the caller picks a room from it.
        scene.RunUntil(() => PlayerData.UserLoggin && scene.App.List.IsSettled && scene.App.Rows().Count > 0, "the signed-in list", 30);
        scene.App.WaitForListSettled();
    }

    [Fact]
    public async Task A_room_starred_on_one_device_is_a_favourite_on_another_signed_in_to_the_same_account()
    {
        const string email = "stars@example.test";
        await Register(email);
        string starred;
        // GetFavList and Pending are static, so the first app is closed by this block before the
        // second one starts.
        using (var first = StartApp())
        {
            SignInAndWaitForTheList(first, email);
            // The second row is taken, so a star that merely landed on the first row would not
            // pass.
            starred = first.App.Rows()[1].Item!.CasinoID!;
            first.App.List.SetFavorite(starred, true);
            first.RunUntil(() => Helper.ScreenName == Screens.FavoritesList && first.App.List.IsSettled, "the favourite taken");
            first.App.WaitForListSettled();
            // Nothing pending means the service has taken the change. Otherwise the second device
            // could sign in too early to see it.
            Assert.Empty(clsFavorites.Pending());
        }

        using var second = StartApp();
        // Empty before the sign-in, which shows that the ID found afterwards comes from the
        // account and is no leftover of the first app.
        Assert.Empty(clsCasinoList.GetFavList());
        SignInAndWaitForTheList(second, email);
        Assert.Equal([starred], clsCasinoList.GetFavList());
        var row = second.App.Rows().Single(r => r.Item!.CasinoID == starred);
        Assert.True(row.FavToggle!.IsOn);
        Assert.Equal(1, second.App.Rows().Count(r => r.FavToggle!.IsOn));
    }

    [Fact]
    public async Task Every_room_a_live_search_shows_runs_that_game_at_those_stakes_now()
    {
        using var scene = StartApp();
        var app = scene.App;
        app.OpenNewList();
        var list = app.List;
        list.OpenSearch();
        list.ChooseGame(new GameAndLimitItem("NL Holdem"));
        list.ChooseLimit(new GameAndLimitItem("2-5"));
        list.SearchGames();
        app.RunUntil(() => list.IsSettled && !app.LoadingShown && app.Rows().Count > 0, what: "the search results");
        app.WaitForListSettled();
        var ids = app.Rows().Select(r => r.Item!.CasinoID!).ToList();
        Assert.NotEmpty(ids);

        // Each index picks one character of the alphabet, in order: indexes 2 and 0 on "abc" would
        // give "ca".
        string key = new(Services.Secrets.LiveGamesKeyIndexes.Select(i => Services.Secrets.LiveGamesAlphabet[i]).ToArray());
        using var http = new HttpClient { BaseAddress = Services.BaseAddress };
        foreach (var id in ids)
        {
            using var answer = await http.PostAsync("service/games", new FormUrlEncodedContent(new Dictionary<string, string>
            {
                ["casino"] = id + "|x", ["apikey"] = "abcdefghijk",
            }));
            var envelope = JsonDocument.Parse(await answer.Content.ReadAsStringAsync()).RootElement;
            // The games are enciphered in the member z of the answer. The deciphered text is cut
            // after its last bracket, because characters after the array would make the JSON
            // parser throw.
            var games = JsonDocument.Parse(LiveGamesCipher.CutAfterLastBracket(LiveGamesCipher.Decipher(envelope.GetProperty("z").GetString(), key))).RootElement;
            // The service writes the limit before the game in one name, and a matching game with a
            // count of zero does not qualify.
            Assert.True(games.EnumerateArray().Any(g => g.GetProperty("gamename").GetString() == "2-5 NL Holdem" && g.GetProperty("gamecount").GetInt32() > 0),
                "room " + id + " shows no live 2-5 NL Holdem: " + games);
        }
    }
}
