/*
 * Drives the app through its account life against services that really run on loopback, not
 * against scripted answers. One fixture starts the services for the whole class, with a clock the
 * tests can move; each test then launches the app one or more times through AccountScene. Launches
 * within a test share a data folder and a preference store, which is how a stored player survives
 * from one to the next. Some tests also talk to the services directly over HTTP, to compare their
 * answers with the app's or to play another device. Accounts stay in the shared services, so each
 * test makes its own addresses.
 */
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using Zentara.App.Accounts;
using Zentara.App.Finder;
using Zentara.App.Platform;
using Zentara.App.Shell;
using Zentara.App.Storage;
using Zentara.App.Tests.Support;
using Zentara.Services.Hosting;

namespace Zentara.App.Tests.Accounts;

/// <summary>A clock that can be moved forward, for the services' token expiry.</summary>
public sealed class ShiftedClock : TimeProvider
{
    /// <summary>
    /// Added to the real time on each read, so a change takes effect at the next GetUtcNow and time
    /// keeps running from there.
    /// </summary>
    public TimeSpan Offset { get; set; }

    public override DateTimeOffset GetUtcNow() => DateTimeOffset.UtcNow + Offset;
}

/// <summary>The embedded services on loopback with a clock the tests move.</summary>
public sealed class ShiftedServicesFixture : IAsyncLifetime
{
    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("zentara-accounts-");

    public ShiftedClock Clock { get; } = new();

    /// <summary>Where the services keep their data (and their outbox of mails).</summary>
    public string DataDirectory => _data.FullName;
    public EmbeddedServicesHandle Services { get; private set; } = null!;

    /// <summary>
    /// Runs once before the first test of the class. The high sign-in allowance keeps the many
    /// sign-ins of these tests, all from one machine, from being turned away.
    /// </summary>
    public async Task InitializeAsync() => Services = await EmbeddedServices.StartAsync(new EmbeddedServicesOptions
    {
        DataDirectory = _data.FullName,
        Https = false,
        Clock = Clock,
        SignInAttemptsPerMinute = 1000,
    });

    public async Task DisposeAsync()
    {
        // Still null when the start itself failed; the folder has to go even then.
        if (Services != null)
            await Services.DisposeAsync();
        // Comes after the services have stopped, since they keep their data in this folder.
        AppHarness.DeleteDirectory(_data.FullName);
    }
}

/// <summary>Registration, sign-in, automatic sign-in, refresh and sign-out against the real services.</summary>
public sealed class AccountServicesTests : IClassFixture<ShiftedServicesFixture>, IDisposable
{
    private const string Password = "river-stone-42";
    private readonly ShiftedServicesFixture _fixture;
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so this folder and the preferences
    /// below start empty in each test and last through all its launches.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("zentara-launches-").FullName;
    private readonly MemoryPreferenceStore _prefs = new();

    public AccountServicesTests(ShiftedServicesFixture fixture) => _fixture = fixture;

    public void Dispose()
    {
        // The clock belongs to the shared fixture: without the reset, a shift made by one test
        // would carry over into the next.
        _fixture.Clock.Offset = TimeSpan.Zero;
        AppHarness.DeleteDirectory(_dir);
    }

    private ServiceSecrets Secrets => _fixture.Services.Secrets;

    /// <summary>One launch of the app on the same data directory and preferences as the launches before.</summary>
    private AccountScene Launch() => AccountScene.Start(_fixture.Services.BaseAddress.ToString(), Secrets.ServiceToken, Secrets.ClientToken,
        dataDirectory: _dir, prefs: _prefs);

    private static string NewAddress(string name) => name + "." + Guid.NewGuid().ToString("N")[..8] + "@Example.com";

    /// <summary>The location step has ended: the list's start-up, which signs a stored player in.</summary>
    private static void StartUp(AccountScene scene) => clsCasinoList.Instance!.StartUp();

    /// <summary>
    /// Waits for the flag, the refresh token and the list's rows together, because a test that went
    /// on after the flag alone could read a token not yet stored.
    /// </summary>
    private static void WaitSignedIn(AccountScene scene) =>
        scene.RunUntil(() => PlayerData.UserLoggin && AccountScene.Secure(PlayerData.REFRESH_TOKEN).Length > 0 && scene.App.Rows().Count > 0,
            "the automatic sign-in and the list");

    /// <summary>
    /// Three launches on the same stored data: the first registers and signs in by hand, the second
    /// signs in by itself and signs out, the third must stay a guest. Log lines of all three are
    /// gathered for the check at the end.
    /// </summary>
    [Fact]
    public void Registered_through_the_form_signed_in_signed_in_again_at_the_next_launch_and_a_guest_after_signing_out()
    {
        string email = NewAddress("Zoe");
        var lines = new List<string>();
        var tokens = new List<string>();
        using (var scene = Launch())
        {
            scene.Register.OpenLoginPage();
            scene.Tap("RegisterTab");
            scene.TypeInto("FirstNameInput", "Zoë");
            scene.TypeInto("LastNameInput", "Łukasiewicz");
            scene.TypeInto("RegisterEmailInput", email);
            scene.TypeInto("RegisterPasswordInput", Password);
            scene.TypeInto("PasswordVerifyInput", Password);
            scene.Tap("RegisterButton");
            scene.RunUntil(() => scene.Register.registration is { Done: true }, "the registration");
            scene.Settle();
            Assert.Contains(clsRegister.RegistrationSucceeded, scene.PopUps());
            // The sign-in form has taken over the address as it was typed, so the button can be
            // tapped without filling the form again.
            Assert.Equal(email, scene.Login.ein!.Content);

            scene.Tap("LoginButton");
            scene.RunUntil(() => PlayerData.UserLoggin && scene.App.Rows().Count > 0, "the manual sign-in and the list");
            // What is stored after the sign-in is the lower-cased address, unlike the form's text
            // checked above.
            Assert.Equal(email.ToLowerInvariant(), AccountScene.Secure(PlayerData.c64));
            lines.AddRange(scene.Log);
        }

        using (var scene = Launch())
        {
            StartUp(scene);
            WaitSignedIn(scene);
            // Gives a second sign-in pop-up time to appear, so that the count of exactly one below
            // means something.
            scene.Settle(130);
            Assert.Equal(1, scene.PopUps().Count(p => p == StringValues.LoggedinText));
            Assert.Equal(StringValues.LogoutText, scene.App.Host.Scene.Find("LoginButtonText")!.GetComponent<Zentara.Engine.UI.Text>()!.Content);
            // Both tokens are read while the player is signed in, for the search through the log
            // at the end.
            tokens.Add(AccountScene.Secure(PlayerData.JWT_TOKEN));
            tokens.Add(AccountScene.Secure(PlayerData.REFRESH_TOKEN));

            // The call that opened the sign-in page for a guest in the first launch signs out
            // here, because a player is signed in.
            scene.Register.OpenLoginPage();
            scene.RunUntil(() => !PlayerData.UserLoggin && scene.PopUps().Contains(StringValues.LogggedoutText), "the sign-out");
            Assert.Equal("", AccountScene.Secure(PlayerData.c64));
            // Signing out empties the stored address but leaves the name. The non-ASCII letter
            // also shows that the text came through registration and storage unharmed.
            Assert.Equal("Łukasiewicz", AccountScene.Secure(PlayerData.LAST_NAME));
            lines.AddRange(scene.Log);
        }

        using (var scene = Launch())
        {
            StartUp(scene);
            scene.RunUntil(() => scene.App.Rows().Count > 0, "the guest list");
            Assert.False(PlayerData.UserLoggin);
            // Being a guest is not enough: the app must not even have tried to sign in with what
            // was left in storage.
            Assert.DoesNotContain(scene.Log, l => l.Contains("CallLogIn"));
            lines.AddRange(scene.Log);
        }

        // Nothing that identifies or authenticates the player reached the log.
        string[] secrets = [email, email.ToLowerInvariant(), Password, Secrets.ClientToken, Secrets.ServiceToken, .. tokens];
        // Guards the search below: an empty token is contained in every line, and a very short one
        // could turn up by chance.
        Assert.All(tokens, token => Assert.True(token.Length > 20));
        Assert.All(lines, line => Assert.DoesNotContain(secrets, s => line.Contains(s, StringComparison.Ordinal)));
    }

    /// <summary>
    /// Posts each form from the registration tests straight to the services and compares their
    /// verdict with the app's own rules. The expected message in a row is not used; only accepted
    /// or refused counts.
    /// </summary>
    [Fact]
    public void The_services_refuse_exactly_the_forms_the_app_refuses()
    {
        using var http = new HttpClient { BaseAddress = _fixture.Services.BaseAddress };
        var disagreements = new List<string>();
        int compared = 0;
        foreach (var row in RegistrationTests.Forms)
        {
            var (first, last, email, password, verify, message) = ((string)row[0], (string)row[1], (string)row[2], (string)row[3], (string)row[4], (string?)row[5]);
            // The services never see the second password field: rows about it are the form's alone.
            if (password != verify)
                continue;
            compared++;
            if (email.Contains('@'))
                email = Guid.NewGuid().ToString("N")[..8] + email;
            // As the registration call sends it: e-mail lower-cased, empty fields left out.
            var fields = new Dictionary<string, string> { ["uuid"] = "x" };
            foreach (var (key, value) in new[] { ("Email", email.ToLowerInvariant()), ("Password", password), ("FirstName", first), ("LastName", last) })
            {
                if (value.Length > 0)
                    fields[key] = value;
            }
            fields["AcceptEula"] = "true";
            var request = new HttpRequestMessage(HttpMethod.Post, "/service/register") { Content = new FormUrlEncodedContent(fields) };
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", Secrets.ServiceToken);
            var answer = http.Send(request);
            // The status alone does not decide: a form counts as accepted only when the body
            // reports success as well.
            bool accepted = (int)answer.StatusCode == 200 && answer.Content.ReadAsStringAsync().Result.Contains("\"success\":true");
            bool appSends = RegistrationRules.Problem(first, last, email, password, verify) == null;
            // Mismatches are gathered, not asserted one by one, so a single run shows them all.
            // Long names and addresses are cut to keep the message readable.
            if (accepted != appSends)
                disagreements.Add($"{first[..Math.Min(first.Length, 12)]}|{last}|{email[..Math.Min(email.Length, 30)]}: app {(appSends ? "sends" : "refuses")}, services {(accepted ? "accept" : "refuse")} ({(int)answer.StatusCode})");
        }
        Assert.Empty(disagreements);
        // Without a minimum, an empty or mostly skipped table would pass with nothing compared.
        Assert.True(compared >= 15, compared + " forms compared");
    }

    /// <summary>An account made straight at the services, as another device would make it.</summary>
    private void RegisterAtServices(string email, string password)
    {
        using var http = new HttpClient { BaseAddress = _fixture.Services.BaseAddress };
        var request = new HttpRequestMessage(HttpMethod.Post, "/service/register")
        {
            Content = new FormUrlEncodedContent(new Dictionary<string, string>
            {
                ["uuid"] = "x", ["Email"] = email, ["Password"] = password, ["FirstName"] = "Ann", ["LastName"] = "Lee", ["AcceptEula"] = "true",
            }),
        };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", Secrets.ServiceToken);
        // Checked here so that a failed preparation shows up as such, not as a puzzling sign-in
        // failure later in the test.
        Assert.Contains("\"success\":true", http.Send(request).Content.ReadAsStringAsync().Result);
    }

    /// <summary>
    /// Follows the whole path: the app asks for the reset, the link is taken from the mail in the
    /// outbox, the page's form is sent back as a browser would, and then the old password must fail
    /// and the new one work.
    /// </summary>
    [Fact]
    public void A_forgotten_password_is_reset_through_the_mailed_link_and_the_new_one_signs_in()
    {
        string email = NewAddress("Forgot").ToLowerInvariant();
        RegisterAtServices(email, Password);
        using var scene = Launch();

        // Typed in capitals although the account is in lower case, so the reset has to find it
        // regardless of case.
        scene.Login.ein!.Content = email.ToUpperInvariant();
        scene.Login.ResetPassword();
        scene.RunUntil(() => Helper.MessageFromServerText == StringValues.ResetPassword, "the reset answer");

        string outbox = Path.Combine(_fixture.DataDirectory, "outbox");
        // The outbox is shared by the tests of the class, so the mail is picked by its recipient.
        // Single also fails the test if the request produced no mail or two.
        string mail = Directory.GetFiles(outbox, "*.eml").Select(File.ReadAllText).Single(m => m.Contains("To: " + email));
        string token = System.Text.RegularExpressions.Regex.Match(mail, @"/account/reset\?token=([^\s]+)").Groups[1].Value;
        Assert.NotEqual("", token);

        // Carries any cookie set by the page's GET over to the POST, as a browser would.
        var cookies = new System.Net.CookieContainer();
        using (var http = new HttpClient(new HttpClientHandler { CookieContainer = cookies }) { BaseAddress = _fixture.Services.BaseAddress })
        {
            string page = http.GetStringAsync("/account/reset?token=" + token).Result;
            // Sends back every hidden field the page holds, whatever its name. The pattern relies
            // on the order type, name, value in the markup, and the values need decoding because
            // they stand there as HTML.
            var fields = System.Text.RegularExpressions.Regex.Matches(page, "<input type=\"hidden\" name=\"([^\"]+)\" value=\"([^\"]*)\">")
                .ToDictionary(m => System.Net.WebUtility.HtmlDecode(m.Groups[1].Value), m => System.Net.WebUtility.HtmlDecode(m.Groups[2].Value));
            fields["password"] = fields["again"] = "new-river-stone-7";
            var changed = http.PostAsync("/account/reset", new FormUrlEncodedContent(fields)).Result;
            Assert.Equal(200, (int)changed.StatusCode);
        }

        scene.SignIn(email, Password);
        // The wait ends when the attempt does, whatever its outcome; the assertion after it tells
        // refused from accepted.
        scene.RunUntil(() => !scene.Login.loginIsRunning, "the old password");
        Assert.False(PlayerData.UserLoggin);
        scene.SignIn(email, "new-river-stone-7");
        scene.RunUntil(() => !scene.Login.loginIsRunning, "the new password");
        Assert.True(PlayerData.UserLoggin);
        // A signed JSON Web Token has three parts separated by dots: header, payload and
        // signature.
        Assert.Equal(3, AccountScene.Secure(PlayerData.JWT_TOKEN).Split('.').Length);
    }

    // ---- The protected-entry layout, written here from its description -------------------------------

    private static byte[] Key(string password, byte[] iv) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), iv, 1000, HashAlgorithmName.SHA1, 8);

    /// <summary>
    /// Puts the 8-byte IV in front of the padded ciphertext. The 14 bytes of "river-stone-42" are
    /// padded to 16, which with the IV makes 24 bytes, or 32 Base64 characters.
    /// </summary>
    private static string Encipher(string value, string password)
    {
        byte[] iv = RandomNumberGenerator.GetBytes(8);
        using var des = DES.Create();
        des.Key = Key(password, iv);
        return Convert.ToBase64String([.. iv, .. des.EncryptCbc(Encoding.UTF8.GetBytes(value), iv, PaddingMode.PKCS7)]);
    }

    private static string Decipher(string stored, string password)
    {
        byte[] all = Convert.FromBase64String(stored);
        using var des = DES.Create();
        // The first 8 bytes serve twice, as the salt of the key and as the IV of the first block.
        des.Key = Key(password, all[..8]);
        return Encoding.UTF8.GetString(des.DecryptCbc(all[8..], all[..8], PaddingMode.PKCS7));
    }

    /// <summary>
    /// Preferences are stored under the upper-case hex MD5 of the key's name, 32 characters long,
    /// so the test must look entries up by that name.
    /// </summary>
    private static string StoredName(string key) => Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes(key)));

    /// <summary>
    /// Uses the platform's DES here instead of the app's own code, so that an error made alike in
    /// the app's writing and reading cannot hide. It checks both directions: the app reads entries
    /// written here, and entries written by the app are read here.
    /// </summary>
    [Fact]
    public void Credentials_written_in_the_protected_layout_by_another_implementation_sign_in_and_what_the_app_writes_reads_back()
    {
        string email = NewAddress("Layout").ToLowerInvariant();
        RegisterAtServices(email, Password);
        const string device = "test-device-0001";
        // The device identifier is the password of the entries, so it has to be the one the
        // launched app uses. The entries are written before the start-up that looks for a stored
        // player.
        _prefs.SetString(StoredName(PlayerData.c64), Encipher(email, device));
        _prefs.SetString(StoredName(PlayerData.z80), Encipher(Password, device));

        using var scene = Launch();
        StartUp(scene);
        WaitSignedIn(scene);

        // The token is not known beforehand, so the app's own reading of it is the expected value;
        // the address and password are compared with the texts the test chose.
        foreach (var (key, value) in new[] { (PlayerData.c64, email), (PlayerData.z80, Password), (PlayerData.JWT_TOKEN, AccountScene.Secure(PlayerData.JWT_TOKEN)) })
            Assert.Equal(value, Decipher(_prefs.GetString(StoredName(key)), device));
        Assert.Equal(3, AccountScene.Secure(PlayerData.JWT_TOKEN).Split('.').Length);
    }

    // ---- A session longer than the bearer token's life ---------------------------------------------

    /// <summary>What the services say of the stored bearer token: 401 once it has run out.</summary>
    private int BearerStatus()
    {
        using var http = new HttpClient { BaseAddress = _fixture.Services.BaseAddress };
        // Any call that needs a player's token would do. The callers only ask whether the status
        // is 401, so the made-up body need not lead to a real waiting-list entry.
        var request = new HttpRequestMessage(HttpMethod.Post, "/AmazonEC2ZTA.svc/AddToWaitList")
        {
            Content = new StringContent("{\"email\":\"" + AccountScene.Secure(PlayerData.c64) + "\",\"casinoID\":\"1002\",\"mgmtID\":\"x\",\"playerID\":\"1\",\"WaitListArray\":[]}",
                Encoding.UTF8, "application/json"),
        };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", AccountScene.Secure(PlayerData.JWT_TOKEN));
        return (int)http.Send(request).StatusCode;
    }

    /// <summary>
    /// Moves the services' clock in steps while the app keeps refreshing, then uses one refresh
    /// token twice, and at last lets the bearer token run out to show that BearerStatus can tell
    /// the difference.
    /// </summary>
    [Fact]
    public void The_refresh_after_each_list_keeps_a_session_going_past_thirty_minutes_and_a_spent_refresh_token_changes_nothing()
    {
        string email = NewAddress("Long").ToLowerInvariant();
        using var scene = Launch();
        // Stored through the app's own methods before the account exists; the start-up further
        // down finds them and signs in once the registration is done.
        PlayerData.SetSecurePrefs(PlayerData.c64, email);
        PlayerData.SetSecurePrefs(PlayerData.z80, Password);
        var register = new clsCallRegister("x", email, Password, "Ann", "Lee", _fixture.Services.BaseAddress.ToString(), "/service/register", _ => { }, true);
        scene.RunUntil(() => register.Done, "the registration");
        Assert.True(register.Success, register.ErrorMsg);
        StartUp(scene);
        WaitSignedIn(scene);
        Assert.NotEqual(401, BearerStatus());

        for (int step = 1; step <= 3; step++)
        {
            // The clock moves only between refreshes: a jump during one would make its token look reused much later.
            scene.RunUntil(() => scene.Login.tokenRefresh.Running == null, "the refresh in flight");
            // Counted from zero each time, giving 20, 40 and 60 minutes. Each step is shorter than
            // a token's life, but from the second on the token of the first sign-in would have run
            // out.
            _fixture.Clock.Offset = TimeSpan.FromMinutes(20 * step);
            string before = AccountScene.Secure(PlayerData.REFRESH_TOKEN);
            scene.App.OpenNewList();
            // A changed refresh token is the sign that the answer has come and been stored, so the
            // bearer token checked next is the new one.
            scene.RunUntil(() => AccountScene.Secure(PlayerData.REFRESH_TOKEN) != before, "the refresh after the list");
            Assert.NotEqual(401, BearerStatus());
        }
        Assert.True(PlayerData.UserLoggin);

        // The same refresh token twice: the second answer is refused and the tokens stay as they are.
        scene.RunUntil(() => scene.Login.tokenRefresh.Running == null, "the refresh in flight");
        // Both are kept from before the refresh: the first to be used again, the second to show
        // later that the bearer token was replaced.
        string spent = AccountScene.Secure(PlayerData.REFRESH_TOKEN);
        string jwt = AccountScene.Secure(PlayerData.JWT_TOKEN);
        var first = scene.Login.tokenRefresh.Start()!;
        scene.RunUntil(() => first.Success, "the first refresh");
        scene.Settle();
        string renewed = AccountScene.Secure(PlayerData.REFRESH_TOKEN);
        Assert.NotEqual(spent, renewed);
        // Puts the used token back over the renewed one, so the next refresh sends it a second
        // time.
        PlayerData.SetSecurePrefs(PlayerData.REFRESH_TOKEN, spent);
        var again = scene.Login.tokenRefresh.Start()!;
        // Success here means that an answer arrived, not that the refresh was granted: the status
        // checked below is 401.
        scene.RunUntil(() => again.Success, "the second use");
        scene.Settle();
        Assert.Equal(401, again.LoginStatusReturned!.status);
        // The refused answer has left the store alone: the refresh token is still the one put back
        // by hand, and the bearer token has not fallen back to the one from before the first
        // refresh.
        Assert.Equal(spent, AccountScene.Secure(PlayerData.REFRESH_TOKEN));
        Assert.NotEqual(jwt, AccountScene.Secure(PlayerData.JWT_TOKEN));
        Assert.True(PlayerData.UserLoggin);

        // Adds to the 60 minutes already reached, giving 91, so the bearer token renewed at 60 is
        // now 31 minutes old and refused.
        _fixture.Clock.Offset += TimeSpan.FromMinutes(31);
        Assert.Equal(401, BearerStatus());
    }
}
