/*
 * Exercises signing in by hand, the automatic sign-in at start, the token refresh and the staff
 * address check against a scripted service. Tests seed PlayerData after starting the scene,
 * trigger SignIn, LoginAtStart or tokenRefresh.Start, and wait on a flag, a request count or a
 * pop-up before asserting. For the staff address, the automatic path goes through /service/auth
 * and then /api/tokens, and a successful token answer leads on to the favourites call. Refused
 * sign-ins must leave the player signed out with the stored address cleared.
 */
using Zentara.App.Accounts;
using Zentara.App.Finder;
using Zentara.App.Service;
using Zentara.App.Shell;
using Zentara.App.Storage;
using Zentara.App.Tests.Finder;
using Zentara.App.Tests.Support;

namespace Zentara.App.Tests.Accounts;

/// <summary>The sign-in page and the automatic sign-in against a scripted service.</summary>
public sealed class SignInTests : IDisposable
{
    /// <summary>
    /// Compared as plain text in these tests, so it only needs the look of a token.
    /// </summary>
    private const string Jwt = "header.payload.signature";
    private readonly ScriptedHttpServer _server = new();

    public SignInTests()
    {
        _server.On("/service/getcasinolistbylocation", 200, ListHarness.CasinosJson(ListHarness.Casino("12", "Summit Spur")));
        // A completed sign-in asks for the favourites, and one test uses that request as its
        // signal to go on.
        _server.On("/service/favaction", 200, "{\"FAVS\":\"x|12\",\"MSG\":\"Success\"}");
    }

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// Builds the array the sign-in service answers with. ("Success", Jwt) becomes
    /// [{"MSG":"Success","Error":false,"JWT":"header.payload.signature"}]. Error is false in each
    /// element, so a refusal in these tests cannot come from that member. Texts are inserted
    /// without escaping and must not contain quotes.
    /// </summary>
    private static string LoginAnswer(params (string Msg, string Jwt)[] elements) =>
        "[" + string.Join(",", elements.Select(e => $"{{\"MSG\":\"{e.Msg}\",\"Error\":false,\"JWT\":\"{e.Jwt}\"}}")) + "]";

    /// <summary>
    /// Only 201 comes with tokens; any other status leaves jwt and refreshToken blank. The value
    /// goes in the body and is independent of the HTTP status of the reply.
    /// </summary>
    private static string TokenAnswer(int status) =>
        $"{{\"status\":{status},\"payload\":{{\"memberId\":7,\"jwt\":\"{(status == 201 ? "new.jwt.value" : "")}\",\"refreshToken\":\"{(status == 201 ? "refresh-1" : "")}\"}}}}";

    /// <summary>
    /// Counts what has arrived so far, so a zero means something only after waiting for a later
    /// event.
    /// </summary>
    private int Requests(string path) => _server.Requests.Count(r => r.Path == path);

    [Fact]
    public void A_manual_sign_in_stores_the_trimmed_lower_cased_address_and_a_second_tap_while_it_runs_sends_nothing()
    {
        // The 400 ms delay keeps the first sign-in running while the second one is tried.
        _server.Once("/service/auth", new ScriptedReply(200, LoginAnswer(("Success", Jwt)), TimeSpan.FromMilliseconds(400)));
        using var scene = AccountScene.Start(_server.BaseUrl);

        scene.SignIn("  Player@Example.COM ", "  secret-pass ");
        Assert.False(scene.Login.loginButton!.Interactable);
        // Called directly, past the disabled button, so Login itself has to refuse a second run.
        scene.Login.Login();
        scene.RunUntil(() => !scene.Login.loginIsRunning, "the sign-in answer");

        Assert.Equal(1, Requests("/service/auth"));
        var sent = _server.Requests.Single(r => r.Path == "/service/auth");
        // Both values are trimmed, but only the address is lower-cased.
        Assert.Equal([new("email", "player@example.com"), new("pass", "secret-pass"), new("userid", "test-device-0001")], sent.FormPairs);
        // Nothing was stored before this sign-in, so there is no token to send and the header is
        // left out.
        Assert.False(sent.HasHeader("Authorization"));
        Assert.Equal("player@example.com", AccountScene.Secure(PlayerData.c64));
        Assert.Equal("secret-pass", AccountScene.Secure(PlayerData.z80));
        Assert.Equal(Jwt, AccountScene.Secure(PlayerData.JWT_TOKEN));
        // The profile shows the address just as typed, spaces included, while the store holds the
        // cleaned form.
        Assert.Equal("  Player@Example.COM ", scene.Login.mProfileText!.Content);
        Assert.True(PlayerData.UserLoggin);
        Assert.True(scene.Login.loginButton.Interactable);
        Assert.Equal("", scene.Login.ein!.Content);

        // With a stored token the next sign-in carries it.
        _server.Once("/service/auth", new ScriptedReply(200, "not json"));
        // An answer that is not JSON counts as a failed sign-in, and it also ends the session left
        // by the first one.
        scene.SignIn("player@example.com", "secret-pass");
        scene.RunUntil(() => !scene.Login.loginIsRunning, "the second answer");
        // Last picks the second of the two sign-in requests.
        Assert.Equal("Bearer " + Jwt, _server.Requests.Last(r => r.Path == "/service/auth").Header("Authorization"));
        scene.Settle();
        Assert.Contains(StringValues.LoginFailed, scene.PopUps());
        Assert.False(PlayerData.UserLoggin);
        Assert.Equal("", AccountScene.Secure(PlayerData.c64));
    }

    [Fact]
    public void A_later_element_of_the_answer_wins_and_both_pop_ups_start()
    {
        // The first element signs the player in and the second refuses. They are applied in order,
        // so the refusal decides the final state.
        _server.On("/service/auth", 200, LoginAnswer(("Success", Jwt), ("Account locked", "")));
        using var scene = AccountScene.Start(_server.BaseUrl);

        scene.SignIn("player@example.com", "secret-pass");
        scene.RunUntil(() => !scene.Login.loginIsRunning, "the answer");
        scene.Settle();

        Assert.False(PlayerData.UserLoggin);
        var popUps = scene.PopUps();
        // Both messages are shown, the success ahead of the refusal; the joined list is printed if
        // the order is wrong.
        Assert.True(popUps.IndexOf(StringValues.LoggedinText) < popUps.IndexOf("Account locked"), string.Join(" | ", popUps));
        Assert.Equal("", AccountScene.Secure(PlayerData.c64));
    }

    [Fact]
    public void A_device_identifier_of_three_characters_opens_the_list_without_any_account_call()
    {
        using var scene = AccountScene.Start(_server.BaseUrl);
        // Credentials are stored on purpose: without the short identifier they would start an
        // automatic sign-in.
        PlayerData.SetSecurePrefs(PlayerData.c64, "player@example.com");
        PlayerData.SetSecurePrefs(PlayerData.z80, "secret-pass");
        // Written through Store directly, since the identifier is kept under its plain key and not
        // as a secure value.
        PlayerData.Store.SetString(PlayerData.UUID, "abc");

        scene.Login.LoginAtStart();
        // Once the list is requested, the start has passed the point of signing in, so the zero
        // below is meaningful.
        scene.RunUntil(() => Requests("/service/getcasinolistbylocation") > 0, "the list");

        Assert.Equal(0, Requests("/service/auth") + Requests("/api/tokens"));
    }

    /// <summary>
    /// The last two rows differ only in HTTP status and expect the same refusal, because the member
    /// in the body is 401 in both.
    /// </summary>
    public static TheoryData<int, int, bool> TokenAnswers => new()
    {
        // HTTP status, "status" member, signed in
        { 201, 201, true },
        { 200, 401, false },
        { 401, 401, false },
    };

    [Theory]
    [MemberData(nameof(TokenAnswers))]
    public void Only_the_status_member_of_the_token_answer_decides(int http, int status, bool signedIn)
    {
        // The first step succeeds in all rows, which leaves the token answer as the only
        // difference.
        _server.On("/service/auth", 200, LoginAnswer(("Success", Jwt)));
        _server.On("/api/tokens", new ScriptedReply(http, TokenAnswer(status)));
        using var scene = AccountScene.Start(_server.BaseUrl);
        // The domain is stored in capitals to show that staff detection ignores case.
        PlayerData.SetSecurePrefs(PlayerData.c64, "Player@" + AccountScene.StaffDomain.ToUpperInvariant());
        PlayerData.SetSecurePrefs(PlayerData.z80, "secret-pass");

        scene.Login.LoginAtStart();
        // The token request alone is too early a signal, as its answer is still to be handled.
        // Success is recognised by the favourites call that follows, refusal by the "failed"
        // pop-up.
        scene.RunUntil(() => Requests("/api/tokens") > 0 && (signedIn ? Requests("/service/favaction") > 0 : scene.PopUps().Contains("failed")),
            "the token answer");
        scene.Settle();

        var token = _server.Requests.Single(r => r.Path == "/api/tokens");
        Assert.Equal("Bearer " + AccountScene.ClientToken, token.Header("Authorization"));
        Assert.StartsWith("application/json", token.Header("Content-Type"));
        // This JSON body keeps the address as stored, capitals included, unlike the sign-in form
        // with its lower-cased address.
        Assert.Equal("{\"email\":\"Player@STAFF.ZENTARA.EXAMPLE\",\"password\":\"secret-pass\",\"deviceId\":\"test-device-0001\"}", token.Body);
        Assert.Equal(signedIn, PlayerData.UserLoggin);
        // Detected at the sign-in step from the address typed in capitals, whatever the token service says.
        Assert.True(PlayerData.AdminUser && PlayerData.AdminMode);
        Assert.Equal(signedIn ? "refresh-1" : "", AccountScene.Secure(PlayerData.REFRESH_TOKEN));
        // Two successful answers give one message, and a refused token gives none, so the first
        // step does not announce success.
        Assert.Equal(signedIn ? 1 : 0, scene.PopUps().Count(p => p == StringValues.LoggedinText));
        if (!signedIn)
        {
            // Only the last two pop-ups and their order are checked; earlier ones are ignored.
            Assert.Equal(["failed", StringValues.LoginFailed], scene.PopUps().TakeLast(2));
            Assert.Equal("", AccountScene.Secure(PlayerData.c64));
        }
    }

    [Fact]
    public void A_refresh_asked_for_while_one_runs_joins_it_so_the_refresh_token_is_spent_once()
    {
        // The 300 ms delay leaves room for two more refresh requests while the first is running.
        _server.On("/api/tokens", new ScriptedReply(201, TokenAnswer(201), TimeSpan.FromMilliseconds(300)));
        using var scene = AccountScene.Start(_server.BaseUrl);
        PlayerData.SetSecurePrefs(PlayerData.REFRESH_TOKEN, "refresh-0");
        PlayerData.UserLoggin = true;

        var after = new List<string>();
        // The callback records the refresh token at the moment it runs, so "list:refresh-1" proves
        // the new token was stored before the callbacks.
        var first = scene.Login.tokenRefresh.Start(() => after.Add("list:" + AccountScene.Secure(PlayerData.REFRESH_TOKEN)));
        // The list asks by its own route and must join the same call; the single request checked
        // below covers this one too.
        clsCasinoList.Instance!.GetRefeshToken();
        // Joining returns the running call and queues the callback behind the first one.
        Assert.Same(first, scene.Login.tokenRefresh.Start(() => after.Add("favourite")));
        Assert.Empty(after);
        scene.RunUntil(() => first!.Done, "the refresh");
        Assert.Equal(["list:refresh-1", "favourite"], after);

        var sent = _server.Requests.Single(r => r.Path == "/api/tokens");
        Assert.Equal([new("deviceId", "test-device-0001"), new("refreshToken", "refresh-0")], sent.FormPairs);
        Assert.Equal("Bearer " + AccountScene.ClientToken, sent.Header("Authorization"));
        Assert.Equal("refresh-1", AccountScene.Secure(PlayerData.REFRESH_TOKEN));
        Assert.Equal("new.jwt.value", AccountScene.Secure(PlayerData.JWT_TOKEN));
        // A finished refresh is not reused: the next Start makes a new call.
        Assert.NotSame(first, scene.Login.tokenRefresh.Start());
    }

    /// <summary>
    /// An empty array and a "Success" without a JWT are handled alike: neither gives a session.
    /// </summary>
    [Theory]
    [InlineData("[]")]
    [InlineData("[{\"MSG\":\"Success\",\"Error\":false}]")]
    public void An_automatic_sign_in_without_a_token_takes_the_indicator_down_and_lists_for_a_guest(string answer)
    {
        _server.On("/service/auth", 200, answer);
        using var scene = AccountScene.Start(_server.BaseUrl);
        PlayerData.SetSecurePrefs(PlayerData.c64, "player@example.com");
        PlayerData.SetSecurePrefs(PlayerData.z80, "secret-pass");

        scene.Login.LoginAtStart();
        // The indicator is up as soon as LoginAtStart returns, before any answer.
        Assert.True(scene.App.LoadingShown);
        scene.RunUntil(() => Requests("/service/getcasinolistbylocation") > 0, "the guest list");
        // The indicator and the rows are checked after the list has settled, not merely after its
        // request.
        scene.App.WaitForListSettled();

        Assert.False(scene.App.LoadingShown);
        Assert.False(PlayerData.UserLoggin);
        Assert.Equal("", AccountScene.Secure(PlayerData.c64));
        Assert.Equal(0, Requests("/api/tokens") + Requests("/service/favaction"));
        Assert.Equal(["Summit Spur"], scene.App.RowNames());
    }

    [Fact]
    public void Offline_the_automatic_sign_in_sends_nothing_and_leaves_no_cover_and_the_close_button_opens_the_list()
    {
        using var scene = AccountScene.Start(_server.BaseUrl);
        PlayerData.SetSecurePrefs(PlayerData.c64, "player@example.com");
        PlayerData.SetSecurePrefs(PlayerData.z80, "secret-pass");
        // Left blank for the guest check below, where Start must return null instead of a call.
        PlayerData.SetSecurePrefs(PlayerData.REFRESH_TOKEN, "");

        scene.App.Net.Online = false;
        scene.Login.LoginAtStart();
        scene.Settle();
        Assert.False(scene.App.LoadingShown);
        Assert.Empty(_server.Requests);
        // A guest has no refresh token: the list's refresh sends nothing either.
        Assert.Null(scene.Login.tokenRefresh.Start());

        scene.App.Net.Online = true;
        // With an address stored, OpenLoginPage would sign out instead of opening the page.
        PlayerData.SetSecurePrefs(PlayerData.c64, "");
        scene.Register.OpenLoginPage();
        scene.Tap("CloseLoginPage");
        scene.RunUntil(() => scene.App.Rows().Count > 0, "the list");
        Assert.False(Helper.IsPanelOn(scene.Login.GameObject));
        Assert.DoesNotContain(_server.Requests, r => r.Path is "/service/auth" or "/api/tokens");
    }

    [Fact]
    public void A_refusal_answered_as_one_object_shows_its_own_text()
    {
        // The refusal is a single object and not the usual array. Its ErrorMsg must be the only
        // pop-up, with no general failure text beside it.
        _server.On("/service/auth", new ScriptedReply(429, "{\"ErrorMsg\":\"Too many sign-in attempts; wait a minute.\",\"ErrorCode\":\"limit\",\"status\":429,\"Success\":false}"));
        using var scene = AccountScene.Start(_server.BaseUrl);

        scene.SignIn("player@example.com", "secret-pass");
        scene.RunUntil(() => !scene.Login.loginIsRunning, "the answer");
        scene.Settle();

        Assert.Equal(["Too many sign-in attempts; wait a minute."], scene.PopUps());
    }

    [Theory]
    [InlineData("someone@staff.zentara.example", true)]
    [InlineData("  SOMEONE@Staff.Zentara.Example ", true)]
    [InlineData("a@b@staff.zentara.example", false)]
    [InlineData("someone@staff.zentara.example@elsewhere.example", true)]
    [InlineData("someone@zentara.example", false)]
    [InlineData("staff.zentara.example", false)]
    [InlineData("", false)]
    public void The_staff_domain_is_the_text_between_the_first_and_the_next_at_sign(string email, bool staff)
    {
        Assert.Equal(staff, clsLogin.IsStaffEmail(email, "staff.zentara.example"));
        // An unset domain names nobody, not even an address ending in "@".
        Assert.False(clsLogin.IsStaffEmail(email + "@", ""));
    }
}
