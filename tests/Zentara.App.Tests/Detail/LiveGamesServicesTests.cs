/*
 * Joins the app's live-games call to the real embedded services, with no scripted answers between
 * them. It starts the services at a fixed time, gives the app their address and secrets, asks for
 * the list of rooms and then for the games of up to three of them. Last, it changes the app's
 * alphabet and expects the same request to fail. This shows that both sides agree on key and
 * format, which tests with a home-made envelope cannot.
 */
using Zentara.App.Detail;
using Zentara.App.Platform;
using Zentara.App.Service;
using Zentara.App.Tests.Service;
using Zentara.App.Tests.Storage;
using Zentara.App.Tests.Support;
using Zentara.Services.Hosting;

namespace Zentara.App.Tests.Detail;

public sealed class LiveGamesServicesTests
{
    [Fact]
    public async Task The_live_games_of_a_room_from_the_embedded_services_decipher_into_games()
    {
        // The using declarations are disposed in reverse order: the app first, then the services,
        // then the directory they were given.
        using var data = new TempDir();
        await using var services = await EmbeddedServices.StartAsync(new EmbeddedServicesOptions
        {
            DataDirectory = data.Path, Https = true,
            // An afternoon, when the rooms run games whatever the hour the tests run at.
            Clock = new SteppedTimeProvider(new DateTimeOffset(2026, 3, 11, 22, 0, 0, TimeSpan.Zero)),
        });
        // Taken from the running services, so address, token, certificate hash and cipher key
        // match on both sides.
        var settings = new DeploymentSettings
        {
            GCloudURL = services.BaseAddress.ToString(),
            ServiceToken = services.Secrets.ServiceToken,
            PinnedCertificateSha256 = services.CertificateSha256,
            LiveGamesKeyIndexes = services.Secrets.LiveGamesKeyIndexes,
            LiveGamesAlphabet = services.Secrets.LiveGamesAlphabet,
        };
        using var app = new RestCallFixture(settings);

        var rooms = new CallOutcome();
        new ClsAsyncRestCall().AWSURLRestCall(
            new Dictionary<string, string> { ["lat"] = "36.114647", ["lon"] = "-115.17281", ["mile"] = "10000" },
            ZentaraLiveAPI.GCloudURL, true, ZentaraLiveAPI.GetCasinoListByLocation!, HttpMethod.Post, rooms.OnList, rooms.OnError);
        Assert.True(app.RunUntil(() => rooms.Count > 0, seconds: 30));
        // Rooms with a null or zero gameCount are left out, because the loop requires a list with
        // games in it.
        var withGames = Assert.Single(rooms.Lists).Where(r => r.gameCount > 0).Take(3).ToList();
        Assert.NotEmpty(withGames);

        foreach (var room in withGames)
        {
            // A fresh outcome for each room, so that an earlier room's answer cannot end the wait.
            var outcome = new CallOutcome();
            _ = new clsCallGetWaitingListPlayerCountByCasinoID("x", room.casinoID!, ZentaraLiveAPI.GCloudURL, "/service/games",
                new Zentara.App.Storage.clsSecretKey().GetKey(11), outcome.OnList, outcome.OnError);
            Assert.True(app.RunUntil(() => outcome.Count > 0, seconds: 30));
            Assert.Empty(outcome.Errors);
            var games = Assert.Single(outcome.Lists);
            Assert.NotEmpty(games);
            // The bounds are loose on purpose, since the games are live data; they show that the
            // fields were filled with believable values, not that particular games run.
            Assert.All(games, g =>
            {
                Assert.False(string.IsNullOrEmpty(g.gamename));
                Assert.False(string.IsNullOrEmpty(g.gamecode));
                Assert.InRange(g.gamecount, 0, 100);
                Assert.InRange(g.waitlistcount, 0, 500);
                Assert.True(g.gamemin > 0 && g.gamemax >= g.gamemin);
            });
        }

        // With another key the same answer does not read.
        AppPlatform.Settings.LiveGamesAlphabet = new string(services.Secrets.LiveGamesAlphabet.Reverse().ToArray());
        // Only the app's alphabet was reversed; the service goes on enciphering with its own. The
        // indexes now pick other characters, so the answer arrives but cannot be read.
        var wrongKey = new CallOutcome();
        _ = new clsCallGetWaitingListPlayerCountByCasinoID("x", withGames[0].casinoID!, ZentaraLiveAPI.GCloudURL, "/service/games",
            new Zentara.App.Storage.clsSecretKey().GetKey(11), wrongKey.OnList, wrongKey.OnError);
        Assert.True(app.RunUntil(() => wrongKey.Count > 0, seconds: 30));
        // The unreadable answer must reach the error callback once, instead of passing as a list
        // of games.
        Assert.Single(wrongKey.Errors);
    }
}
