/*
 * Runs the app's account features against services started by a shared fixture, with no scripted
 * answers. Launch starts the app on the directory and preferences of the test instance, and
 * SignedIn registers an address, stores its credentials and lets the app's start-up sign it in.
 * Beside the app, a plain HTTP client sends calls of its own, to link a card, post the removal
 * form and try a token again. The order matters in the removal test: the token has to work before
 * the removal for its refusal afterwards to mean something.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Zentara.App.Accounts;
using Zentara.App.Diagnostics;
using Zentara.App.Finder;
using Zentara.App.Platform;
using Zentara.App.Storage;
using Zentara.App.Tests.Accounts;
using Zentara.App.Tests.Support;
using Zentara.Engine.UI;

namespace Zentara.App.Tests.Profile;

/// <summary>The profile, the tester's checks and the account removal against the real services.</summary>
public sealed class ProfileServicesTests : IClassFixture<ShiftedServicesFixture>, IDisposable
{
    private const string Password = "hazel-tree-77";
    private readonly ShiftedServicesFixture _fixture;
    private readonly string _dir = Directory.CreateTempSubdirectory("zentara-profile-").FullName;
    /// <summary>
    /// Shared by the launches of one test, so a second launch finds the credentials that the first
    /// one stored.
    /// </summary>
    private readonly MemoryPreferenceStore _prefs = new();

    public ProfileServicesTests(ShiftedServicesFixture fixture) => _fixture = fixture;

    public void Dispose()
    {
        // The log is static and outlives the test instance, so lines left in it would be counted
        // by a later test that looks for PASS.
        LoggerString.logger.Clear();
        AppHarness.DeleteDirectory(_dir);
    }

    private AccountScene Launch()
    {
        // Passing the same directory and preferences each time makes a second Launch in one test a
        // restart of the same installation and not a new device.
        var scene = AccountScene.Start(_fixture.Services.BaseAddress.ToString(), _fixture.Services.Secrets.ServiceToken,
            _fixture.Services.Secrets.ClientToken, dataDirectory: _dir, prefs: _prefs);
        // The cloud bridge answers under its own path, as the desktop program's settings give it.
        AppPlatform.Settings.CloudBridgeURL = _fixture.Services.BaseAddress + "AmazonEC2ZTA.svc";
        return scene;
    }

    /// <summary>Registers the address and signs it in as the launch's automatic sign-in does.</summary>
    private void SignedIn(AccountScene scene, string email)
    {
        var register = new clsCallRegister("x", email, Password, "Ann", "Lee", _fixture.Services.BaseAddress.ToString(), "/service/register", _ => { }, true);
        scene.RunUntil(() => register.Done, "the registration");
        Assert.True(register.Success, register.ErrorMsg);
        // The automatic sign-in takes its credentials from the stored preferences, so they have to
        // be there before StartUp runs.
        PlayerData.SetSecurePrefs(PlayerData.c64, email);
        PlayerData.SetSecurePrefs(PlayerData.z80, Password);
        clsCasinoList.Instance!.StartUp();
        // Waits for three things together: the signed-in flag, a stored refresh token and at least
        // one list row. Callers can then use the tokens and the list at once.
        scene.RunUntil(() => PlayerData.UserLoggin && AccountScene.Secure(PlayerData.REFRESH_TOKEN).Length > 0 && scene.App.Rows().Count > 0,
            "the automatic sign-in and the list");
    }

    /// <summary>
    /// The client keeps cookies between calls. The removal form is fetched and posted with one
    /// client, so cookies set with the page go back with the form.
    /// </summary>
    private HttpClient Http() => new(new HttpClientHandler { UseCookies = true }) { BaseAddress = _fixture.Services.BaseAddress };

    /// <summary>
    /// The fixture's services are shared by the tests of the class, so eight random hex digits keep
    /// an address from having been registered before.
    /// </summary>
    private static string NewAddress(string name, string domain = "example.com") => name + "." + Guid.NewGuid().ToString("N")[..8] + "@" + domain;

    [Fact]
    public void An_administrators_checks_pass_against_the_services_and_their_lines_show_on_the_log_page()
    {
        using var scene = Launch();
        // The staff domain is what makes this account an administrator, as the next assertion
        // confirms. The default domain gives an ordinary player.
        SignedIn(scene, NewAddress("tester", AccountScene.StaffDomain));
        Assert.True(PlayerData.AdminUser);
        clsProfile.Instance!.OpenProfilePage();
        scene.Settle();
        var page = scene.App.Host.Scene.Find("ProfilePanel")!;
        var panel = page.GetComponent<ProfilePanel>()!;
        Assert.True(page.FindChild("ToggleAdmin")!.ActiveInHierarchy);

        // Logging is turned on before the checks run, since the lines they write are what the rest
        // of the test reads.
        panel.TurnOnLogging();
        panel.RunTests();
        var tester = scene.App.Host.Scene.Find(TesterPanel.PanelName)!.GetComponent<TesterPanel>()!;
        scene.RunUntil(() => !tester.Running, "the checks");
        Assert.True(tester.Success, tester.ErrorMsg);
        Assert.NotEmpty(tester.WebReturned);
        var lines = LoggerString.logger.ToArray();
        // Three passes in total: two for the room list and one for the clocks, the same split that
        // the log page is checked for below.
        Assert.Equal(3, lines.Count(l => l.Contains("PASS", StringComparison.Ordinal)));

        panel.ShowLog();
        string log = scene.App.Host.Scene.Find("LoggerText")!.GetComponent<Text>()!.Content;
        // The dot does not match a line break, so the name of the call and its PASS have to stand
        // on the same line of the log text.
        Assert.Equal(2, Regex.Matches(log, "getcasinolistbylocation.*PASS").Count);
        Assert.Single(Regex.Matches(log, "getclocksbycasinoid.*PASS"));
    }

    [Fact]
    public void A_removed_account_loses_its_cards_its_tokens_stop_working_and_the_next_automatic_sign_in_fails()
    {
        string email = NewAddress("gone");
        string jwt;
        using (var scene = Launch())
        {
            SignedIn(scene, email);
            using var http = Http();
            string room = FirstRoomLinkingCards(http);
            // Kept outside the block, because the same token is tried again once the account is
            // gone.
            jwt = AccountScene.Secure(PlayerData.JWT_TOKEN);
            // The room's club knows member 2, Lee: card "4" + the room in six digits + "0002".
            string card = "4" + room.PadLeft(6, '0') + "0002";
            // For a room "12" the card number is "4" + "000012" + "0002", that is "40000120002".
            // The call carries the player's own token and not the service token.
            var (link, linked) = Send(http, "/AmazonEC2ZTA.svc/AddPlayerCard",
                "{\"casinoID\":\"" + room + "\",\"lastName\":\"Lee\",\"playerID\":\"" + card + "\",\"email\":\"" + email + "\",\"mgmtID\":\"x\"}", jwt);
            Assert.True(link == 200 && linked.Contains(card, StringComparison.Ordinal), linked);
            clsProfile.Instance!.OpenProfilePage();
            scene.RunUntil(() => clsProfile.Cards.Count == 1, "the linked card on the profile");
            // The profile labels a card with its room in upper case. Copies already destroyed are
            // filtered out, so that Single counts the live card.
            Assert.Equal(room.ToUpperInvariant(), scene.App.Host.Scene.FindAllWithTag(clsProfile.CardTag).Where(c => !c.IsDestroyed).Single().GetComponentInChildren<Text>(true)!.Content);
            // The token works while the account exists. This is the counterpart of the 401
            // expected for the same call after the removal.
            Assert.Equal(200, Post(http, "/AmazonEC2ZTA.svc/GetZTAUserProfile", "{\"email\":\"" + email + "\",\"mgmtID\":\"x\",\"CasinoId\":\"\"}", jwt));

            // The removal page, as the browser opened from the settings shows it.
            string html = http.GetStringAsync("account/remove").Result;
            // The form carries a hidden field whose name starts with two underscores. Its name and
            // value are taken from the page, because the post has to send them back.
            var hidden = Regex.Match(html, "<input type=\"hidden\" name=\"(__[^\"]+)\" value=\"([^\"]+)\">");
            Assert.True(hidden.Success);
            // The value was cut out of HTML source, so its entities are decoded before it is
            // posted; a browser would do the same.
            var form = new FormUrlEncodedContent([new("email", email), new("password", Password), new("confirm", "yes"),
                new(hidden.Groups[1].Value, System.Net.WebUtility.HtmlDecode(hidden.Groups[2].Value))]);
            using var removed = http.PostAsync("account/remove", form).Result;
            Assert.Equal(200, (int)removed.StatusCode);
        }

        // The call, body and token are those that gave 200 before. The client is new, so the
        // refusal does not depend on cookies of the earlier session.
        using (var http = Http())
            Assert.Equal(401, Post(http, "/AmazonEC2ZTA.svc/GetZTAUserProfile", "{\"email\":\"" + email + "\",\"mgmtID\":\"x\",\"CasinoId\":\"\"}", jwt));

        // The preferences still hold the address and password of the removed account, so StartUp
        // tries to sign in with them. The log must show the call to /service/auth, which proves
        // that the failure came from an attempt.
        using var next = Launch();
        clsCasinoList.Instance!.StartUp();
        next.RunUntil(() => next.Login.clsCallLogin is { Done: true }, "the next start's sign-in");
        next.Settle(30);
        Assert.Contains(next.Log, l => l.Contains("/service/auth", StringComparison.Ordinal));
        Assert.Contains(Zentara.App.Shell.StringValues.LoginFailed, next.PopUps());
        Assert.False(PlayerData.UserLoggin);
        Assert.False(PlayerData.AdminUser);
    }

    /// <summary>
    /// Picks the first room whose enableWaitListRegistration is true, out of a search with a radius
    /// value of 10000. First throws if no room has the flag, which ends the test before the card
    /// steps.
    /// </summary>
    private static string FirstRoomLinkingCards(HttpClient http)
    {
        using var answer = http.PostAsync("service/getcasinolistbylocation",
            new FormUrlEncodedContent([new("lat", "36.114647"), new("lon", "-115.17281"), new("mile", "10000")])).Result;
        var rooms = JsonDocument.Parse(answer.Content.ReadAsStringAsync().Result).RootElement;
        return rooms.EnumerateArray().First(r => r.GetProperty("enableWaitListRegistration").GetBoolean()).GetProperty("casinoID").GetString()!;
    }

    /// <summary>A JSON call with the player's own bearer token (or the app's service token); the HTTP status.</summary>
    private int Post(HttpClient http, string path, string json, string? bearer = null) => Send(http, path, json, bearer).Status;

    /// <summary>
    /// An error status comes back as a number and is not thrown, which lets the caller assert a
    /// 401. Without a bearer the service token is sent.
    /// </summary>
    private (int Status, string Body) Send(HttpClient http, string path, string json, string? bearer = null)
    {
        // A leading slash would resolve the path from the root of the host and drop any path in
        // the base address, so it is cut off.
        var request = new HttpRequestMessage(HttpMethod.Post, path.TrimStart('/')) { Content = new StringContent(json, Encoding.UTF8, "application/json") };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer ?? _fixture.Services.Secrets.ServiceToken);
        using var response = http.Send(request);
        return ((int)response.StatusCode, response.Content.ReadAsStringAsync().Result);
    }
}
