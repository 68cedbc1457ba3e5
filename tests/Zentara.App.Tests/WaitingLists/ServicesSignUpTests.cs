/*
 * Runs the app's room screen against real embedded services, from linking a card to joining games.
 * The first service run links a card, joins two games and checks the counts. The second starts on
 * the same data directory with a fresh scene, which must show the two games locked, and then two
 * joins race for a third. Both runs share the options, the jwt and the names of the joined rows,
 * so they depend on each other in this order. RegisterAndSignIn also serves the refusal tests.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Zentara.App.Detail;
using Zentara.App.Finder;
using Zentara.App.Platform;
using Zentara.App.Shell;
using Zentara.App.Storage;
using Zentara.App.Tests.Detail;
using Zentara.App.Tests.Storage;
using Zentara.App.Tests.Support;
using Zentara.Engine.UI;
using Zentara.Services.Hosting;

namespace Zentara.App.Tests.WaitingLists;

/// <summary>The whole sign-up against the embedded services: link, choose, join, counts, restart, a second device.</summary>
public sealed class ServicesSignUpTests
{
    // 20:00 in Las Vegas; the services' clock stands still, so only joins move the counts.
    static readonly DateTimeOffset Evening = new(2026, 6, 6, 3, 0, 0, TimeSpan.Zero);
    const string Room = "1002", Password = "waitlist-pass1";

    /// <summary>
    /// Points the app at this service run: the bridge address is the root without its closing slash
    /// plus the service name. The live games key indexes and alphabet come from the same handle, so
    /// the settings must be built anew for each start.
    /// </summary>
    static DeploymentSettings Settings(EmbeddedServicesHandle s)
    {
        string root = s.BaseAddress.ToString();
        var settings = AppHarness.ServicesAt(root, s.Secrets.ServiceToken);
        settings.CloudBridgeURL = root.TrimEnd('/') + "/AmazonEC2ZTA.svc";
        settings.LiveGamesKeyIndexes = s.Secrets.LiveGamesKeyIndexes;
        settings.LiveGamesAlphabet = s.Secrets.LiveGamesAlphabet;
        return settings;
    }

    /// <summary>
    /// Registers with the service token, then asks for tokens with the client token, and returns
    /// the jwt from the payload. Both requests name the same device. A failed registration throws
    /// at once, while a refused token request fails on the missing payload or jwt.
    /// </summary>
    internal static async Task<string> RegisterAndSignIn(EmbeddedServicesHandle s, string email)
    {
        using var http = new HttpClient { BaseAddress = s.BaseAddress };
        using var register = new HttpRequestMessage(HttpMethod.Post, "service/register")
        {
            Content = new FormUrlEncodedContent(new Dictionary<string, string>
            {
                ["uuid"] = "d", ["Email"] = email, ["Password"] = Password, ["FirstName"] = "Dana", ["LastName"] = "Diaz", ["AcceptEula"] = "true",
            }),
        };
        register.Headers.Authorization = new AuthenticationHeaderValue("Bearer", s.Secrets.ServiceToken);
        (await http.SendAsync(register)).EnsureSuccessStatusCode();
        using var tokens = new HttpRequestMessage(HttpMethod.Post, "api/tokens")
        {
            Content = new StringContent(JsonSerializer.Serialize(new { email, password = Password, deviceId = "d" }), Encoding.UTF8, "application/json"),
        };
        tokens.Headers.Authorization = new AuthenticationHeaderValue("Bearer", s.Secrets.ClientToken);
        using var doc = JsonDocument.Parse(await (await http.SendAsync(tokens)).Content.ReadAsStringAsync());
        return doc.RootElement.GetProperty("payload").GetProperty("jwt").GetString()!;
    }

    /// <summary>
    /// The preference is stored before the room is filled in, so the section is already open when
    /// the games arrive.
    /// </summary>
    static void OpenRoom(WaitListScene scene)
    {
        PlayerData.Store.SetInt(clsCasinoDetail.WaitingList, 1); // the section open
        scene.Detail.PopulateCasinoDetail(0, 0, 1,
            new CasinoListItem("Summit Spur", Room, "x", "1", false, 3, null, 36.1, -115.1, false, true), SearchGameType.None);
    }

    /// <summary>Rows rebuilt from the player's lists: named by their row keys, toggles shown.</summary>
    static bool SignUpRows(WaitListScene scene) =>
        scene.GameRows() is { Count: > 2 } rows && rows.All(r => r.GameObject.Name != "LiveGamesDisabled" && r.toggle!.ActiveSelf);

    /// <summary>
    /// The text must be a bare number, so call it on rows that SignUpRows has accepted.
    /// </summary>
    static int Waiting(LiveGamesToggle row) => int.Parse(row.waitingListStatusText!.Content);

    [Fact]
    public async Task Link_choose_two_sign_up_the_counts_rise_and_after_a_restart_another_device_sees_them_locked()
    {
        using var data = new TempDir();
        var time = new SteppedTimeProvider(Evening);
        // Takes "dana" and 12 characters of a new Guid, 16 in all, before the domain.
        string email = $"dana{Guid.NewGuid():N}"[..16] + "@example.com";
        string jwt;
        List<string> joined;
        // The same options serve both starts. The shared data directory is what makes the second
        // one a restart that still knows the player, the card and the joins.
        var options = new EmbeddedServicesOptions { DataDirectory = data.Path, Https = false, Clock = time };

        await using (var services = await EmbeddedServices.StartAsync(options))
        {
            jwt = await RegisterAndSignIn(services, email);
            using var scene = new WaitListScene("", settings: Settings(services));
            scene.SignIn(email, jwt);
            OpenRoom(scene);
            // The games and the link button arrive with separate answers, so the wait covers both.
            Assert.True(scene.RunUntil(() => scene.GameRows().Count > 2 && scene.Find("PlayersCardButton").ActiveSelf
                && scene.ButtonText("PlayersCardButton") == StringValues.LinkCard));
            Assert.False(scene.Find("WaitingListButton").ActiveSelf);

            scene.Find("PlayersCardButton").GetComponent<Button>()!.OnClick.Invoke();
            Assert.True(scene.Form.IsOpen);
            Assert.StartsWith("Summit Spur", scene.Text("PlayersCardRoomText"));
            // For room 1002 this gives 4, 001002 and 0001, so 40010020001: 11 digits, the shortest
            // length the services accept.
            string card = "4" + Room.PadLeft(6, '0') + "0001";
            scene.Form.CardNumberField!.Content = card;
            scene.Form.LastNameField!.Content = "Lee"; // not the name on that card
            scene.Form.Ok();
            Assert.True(scene.RunUntil(() => scene.Form.ErrorShown.Contains("does not match")));
            Assert.Empty(scene.Detail.playerCardsList);
            scene.Form.LastNameField!.Content = "Diaz";
            scene.Form.Ok();
            // A linked card shows in three places that need not change in the same frame: the form
            // closes, the sign-up button appears and the rows are rebuilt with toggles.
            Assert.True(scene.RunUntil(() => !scene.Form.IsOpen && scene.Find("WaitingListButton").ActiveSelf && SignUpRows(scene)));
            Assert.Equal(StringValues.CardAdded, scene.ButtonText("PlayersCardButton"));

            var rows = scene.GameRows();
            // The counts are read before the join, as the rows are rebuilt afterwards and the old
            // numbers would be lost.
            var before = rows.Select(Waiting).ToList();
            WaitListScene.Tap(rows[0]);
            // Choosing a row brings up the warning, which is closed before the next tap.
            scene.CloseAlert();
            WaitListScene.Tap(rows[1]);
            scene.CloseAlert();
            scene.Detail.AddMeToWaitingList();
            Assert.True(scene.RunTimedUntil(() => scene.AlertShown("Added to")));
            // The row names are kept as keys: they are the same after a rebuild and after a
            // restart, unlike the row objects.
            joined = [rows[0].GameObject.Name, rows[1].GameObject.Name];

            // The next live-games answer: one more waiting in each joined game, the rest as they were.
            // (The rows the join's own refresh rebuilds may come first, with the counts they had.)
            scene.Detail.MakeWaitingList();
            // The two chosen rows are the first two, so counts of 4, 2 and 7 must become 5, 3 and
            // 7.
            var expected = before.Select((n, i) => i < 2 ? n + 1 : n).ToList();
            Assert.True(scene.RunUntil(() => SignUpRows(scene) && scene.GameRows().Select(Waiting).SequenceEqual(expected)),
                "counts " + string.Join(",", scene.GameRows().Select(Waiting)) + ", expected " + string.Join(",", expected));
            var after = scene.GameRows();
            // The joined rows come back locked, and the others are free to choose.
            Assert.Equal(after.Select((_, i) => i < 2 ? LiveGamesToggle.OnTheList : LiveGamesToggle.NotChosen), after.Select(r => r.sendToServer));
        }

        // A restart, then another device (nothing stored from the first) signed in to the account.
        await using (var services = await EmbeddedServices.StartAsync(options))
        {
            // A new scene has its own preferences and no card. What it shows about the joins must
            // come from the services, reached with the jwt issued before the restart.
            using var scene = new WaitListScene("", settings: Settings(services));
            scene.SignIn(email, jwt);
            OpenRoom(scene);
            Assert.True(scene.RunUntil(() => SignUpRows(scene) && scene.GameRows().Any(r => r.sendToServer == LiveGamesToggle.OnTheList)));
            Assert.Equal(joined, scene.GameRows().Where(r => r.sendToServer == LiveGamesToggle.OnTheList).Select(r => r.GameObject.Name));

            // Two devices joining the third game at the same moment: the player is on its list once.
            var third = scene.Detail.GetWaitingList().First(g => !joined.Contains(g.DevMessage!));
            // The property names of the anonymous object follow the fields gamemin and gamemax, so
            // they are rewritten to the capitals the request uses. The quotes in the search text
            // keep the replacement to whole names.
            string body = JsonSerializer.Serialize(new
            {
                email, casinoID = Room, mgmtID = "x", playerID = "4" + Room.PadLeft(6, '0') + "0001",
                WaitListArray = new[] { new { third.gamemin, third.gamemax, GameCode = third.gamecode } },
            }).Replace("\"gamemin\"", "\"GameMin\"").Replace("\"gamemax\"", "\"GameMax\"");
            using var http = new HttpClient { BaseAddress = services.BaseAddress };
            // Builds a new request on each call, because an HttpRequestMessage cannot be sent
            // twice.
            async Task<string> Join()
            {
                using var request = new HttpRequestMessage(HttpMethod.Post, "AmazonEC2ZTA.svc/AddToWaitList")
                { Content = new StringContent(body, Encoding.UTF8, "application/json") };
                request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", jwt);
                return await (await http.SendAsync(request)).Content.ReadAsStringAsync();
            }
            // Both calls are started before either is awaited, so they overlap. Which one wins is
            // open, hence the check for one answer of each kind in any order.
            var answers = await Task.WhenAll(Join(), Join());
            Assert.Single(answers, a => a.Contains("Added to"));
            Assert.Single(answers, a => a.Contains("Already on the list"));
            // Makes the scene load the player's lists again, since the third join went past the
            // app. Two games from before and one new make three locked rows.
            scene.Detail.UnlockLinkPlayersCardButton();
            Assert.True(scene.RunUntil(() => scene.GameRows().Count(r => r.sendToServer == LiveGamesToggle.OnTheList) == 3));
        }
    }
}
