/*
 * Covers the three ways to sign out, the clearing of the player's data and the request shape in
 * the SQL mode. The page button, LogoutAdmin and Refresh each call /service/logout but keep
 * different parts of the stored data, which is what the assertions tell apart. Tests start the
 * scene, store a signed-in player with StoreSignedIn, act, and wait for the answer or for the
 * signed-in flag to drop. PlayerData and the server switch are static, so a test changes state
 * that outlives its scene object.
 */
using Zentara.App.Accounts;
using Zentara.App.Service;
using Zentara.App.Shell;
using Zentara.App.Storage;
using Zentara.App.Tests.Finder;
using Zentara.App.Tests.Support;

namespace Zentara.App.Tests.Accounts;

/// <summary>The sign-outs, the clearing of the player's data and the shape of the account requests.</summary>
public sealed class SignOutTests : IDisposable
{
    private readonly ScriptedHttpServer _server = new();

    public SignOutTests()
    {
        _server.On("/service/getcasinolistbylocation", 200, ListHarness.CasinosJson(ListHarness.Casino("12", "Summit Spur")));
    }

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// Sets up a complete session: address, password, both tokens and the flag. Tests call it after
    /// the scene has started, and the administrator flags are left to them.
    /// </summary>
    private static void StoreSignedIn()
    {
        PlayerData.SetSecurePrefs(PlayerData.c64, "player@example.com");
        PlayerData.SetSecurePrefs(PlayerData.z80, "secret-pass");
        PlayerData.SetSecurePrefs(PlayerData.JWT_TOKEN, "the.bearer.token");
        PlayerData.SetSecurePrefs(PlayerData.REFRESH_TOKEN, "refresh-1");
        PlayerData.UserLoggin = true;
    }

    /// <summary>
    /// The match is exact and case-sensitive: "Logged out" signs out, "logged out" does not.
    /// </summary>
    [Theory]
    [InlineData("Logged out", true)]
    [InlineData("Success", true)]
    [InlineData("logged out", false)]
    [InlineData("Not signed in", false)]
    public void The_sign_out_button_signs_out_on_the_exact_answers_only(string msg, bool signedOut)
    {
        // The 200 ms delay keeps the first sign-out running during the second press.
        _server.On("/service/logout", new ScriptedReply(200, $"[{{\"MSG\":\"{msg}\"}}]", TimeSpan.FromMilliseconds(200)));
        using var scene = AccountScene.Start(_server.BaseUrl);
        StoreSignedIn();

        // With an address stored, the button signs out instead of opening the page. The second
        // press must add neither a request nor another message.
        scene.Register.OpenLoginPage();
        scene.Register.OpenLoginPage();
        // Success here means that the call was answered: it is awaited for the refused rows as
        // well.
        scene.RunUntil(() => scene.Register.clsCallLogin is { Success: true }, "the sign-out answer");
        scene.Settle();

        var sent = _server.Requests.Single(r => r.Path == "/service/logout");
        Assert.Equal([new("email", "player@example.com"), new("userid", "test-device-0001")], sent.FormPairs);
        Assert.Equal("Bearer the.bearer.token", sent.Header("Authorization"));
        Assert.Equal(clsRegister.LoggingOut, scene.PopUps()[0]);
        Assert.Single(scene.PopUps(), p => p == clsRegister.LoggingOut);
        // A refusal leaves the session whole: the flag, the address and the token all stay.
        Assert.Equal(!signedOut, PlayerData.UserLoggin);
        Assert.Equal(signedOut ? "" : "player@example.com", AccountScene.Secure(PlayerData.c64));
        Assert.Equal(signedOut ? "" : "the.bearer.token", AccountScene.Secure(PlayerData.JWT_TOKEN));
        Assert.Equal(signedOut, scene.PopUps().Contains(StringValues.LogggedoutText));
    }

    [Fact]
    public void With_nobody_stored_the_button_opens_the_page_without_a_call_and_an_unreachable_service_is_reported()
    {
        using var scene = AccountScene.Start(_server.BaseUrl);
        scene.Register.OpenLoginPage();
        // With no address stored there is nobody to sign out, so the page opens at once.
        Assert.True(Helper.IsPanelOn(scene.Login.GameObject));
        Assert.DoesNotContain(_server.Requests, r => r.Path == "/service/logout");

        StoreSignedIn();
        // The service is made unreachable by switching the network off after the session is
        // stored.
        scene.App.Net.Online = false;
        scene.Register.OpenLoginPage();
        scene.Settle();
        Assert.Contains(clsRegister.SignOutUnreachable, scene.PopUps());
        // A sign-out that could not be delivered does not happen locally either, so the player can
        // repeat it.
        Assert.True(PlayerData.UserLoggin);
        Assert.Equal("player@example.com", AccountScene.Secure(PlayerData.c64));
    }

    [Fact]
    public void The_administrator_sign_out_and_the_service_sign_out_keep_the_credentials()
    {
        _server.On("/service/logout", 200, "[{\"MSG\":\"Logged out\"}]");
        using var scene = AccountScene.Start(_server.BaseUrl);
        StoreSignedIn();
        // Set so that the service sign-out further down has a flag to clear.
        PlayerData.AdminUser = true;

        scene.Login.LogoutAdmin();
        scene.RunUntil(() => !PlayerData.UserLoggin, "the administrator sign-out");
        // Read before the second sign-out, while the server holds just one such request.
        var admin = _server.Requests.Single(r => r.Path == "/service/logout");
        // This request has its own field order and includes the password, which the button's
        // request leaves out.
        Assert.Equal([new("userid", "test-device-0001"), new("email", "player@example.com"), new("pass", "secret-pass")], admin.FormPairs);
        Assert.Equal("player@example.com", AccountScene.Secure(PlayerData.c64));
        Assert.Equal("secret-pass", AccountScene.Secure(PlayerData.z80));
        // The administrator sign-out drops the flag but keeps even the token; the service sign-out
        // below clears it.
        Assert.Equal("the.bearer.token", AccountScene.Secure(PlayerData.JWT_TOKEN));

        // The flag is raised again because the next wait would otherwise be over before the call
        // was made.
        PlayerData.UserLoggin = true;
        scene.Register.Refresh();
        scene.RunUntil(() => !PlayerData.UserLoggin, "the service sign-out");
        Assert.False(PlayerData.AdminUser);
        Assert.Equal("", AccountScene.Secure(PlayerData.JWT_TOKEN));
        Assert.Equal("player@example.com", AccountScene.Secure(PlayerData.c64));
        Assert.Equal("secret-pass", AccountScene.Secure(PlayerData.z80));
    }

    [Fact]
    public void Clearing_the_player_data_keeps_the_device_the_names_and_the_accepted_terms_only()
    {
        using var scene = AccountScene.Start(_server.BaseUrl);
        StoreSignedIn();
        var store = PlayerData.Store;
        // Read before clearing, to prove that the same identifier survives and not a newly made
        // one.
        string uuid = store.GetString(PlayerData.UUID);
        PlayerData.SetSecurePrefs(PlayerData.FIRST_NAME, "Zoë");
        PlayerData.SetSecurePrefs(PlayerData.LAST_NAME, "Łukasiewicz");
        // These settings are given values first, so that their missing keys afterwards are the
        // work of the clearing.
        store.SetInt(PlayerData.SELECTED_THEME, 2);
        store.SetInt(PlayerData.ZIPCODE, 89501);
        store.SetInt(PlayerData.MAXDISTANCE, 50);
        PlayerData.AdminUser = PlayerData.AdminMode = true;
        Zentara.App.Finder.clsCasinoList.GetFavList().Add("12");

        clsSettings.ClearPlayerData();

        // This test does not write the flag itself, yet it must read 1 after the clearing.
        Assert.Equal(1, store.GetInt(PlayerData.EULA_READ));
        Assert.Equal(uuid, store.GetString(PlayerData.UUID));
        Assert.Equal("Zoë", AccountScene.Secure(PlayerData.FIRST_NAME));
        Assert.Equal("Łukasiewicz", AccountScene.Secure(PlayerData.LAST_NAME));
        // Secure values are stored under the MD5 of their name, plain ones under the name itself,
        // so the two kinds need different keys here.
        var left = new[] { PlayerData.EULA_READ, PlayerData.UUID, SecurePlayerPrefs.GenerateMD5(PlayerData.FIRST_NAME), SecurePlayerPrefs.GenerateMD5(PlayerData.LAST_NAME) };
        foreach (var gone in new[] { PlayerData.SELECTED_THEME, PlayerData.ZIPCODE, PlayerData.MAXDISTANCE, PlayerData.LAT,
                     SecurePlayerPrefs.GenerateMD5(PlayerData.c64), SecurePlayerPrefs.GenerateMD5(PlayerData.z80),
                     SecurePlayerPrefs.GenerateMD5(PlayerData.JWT_TOKEN), SecurePlayerPrefs.GenerateMD5(PlayerData.REFRESH_TOKEN) })
            Assert.False(store.HasKey(gone), gone);
        Assert.All(left, key => Assert.True(store.HasKey(key), key));
        // The in-memory state has to go along with the store: the administrator flags and the
        // favourites.
        Assert.False(PlayerData.AdminUser || PlayerData.AdminMode);
        Assert.Empty(Zentara.App.Finder.clsCasinoList.GetFavList());
    }

    [Fact]
    public void The_sql_mode_sends_the_sign_in_as_query_parameters_and_the_refresh_bare()
    {
        _server.On("/service/auth", 200, "[{\"MSG\":\"Nope\"}]");
        _server.On("/api/tokens", 200, "{\"status\":401}");
        using var scene = AccountScene.Start(_server.BaseUrl);
        // The switch is static, so the finally block sets it back even when a wait fails;
        // otherwise later tests would run in the SQL mode.
        ZentaraLiveAPI.SERVER_SWITCH = ZentaraLiveAPI.ModeSql;
        try
        {
            PlayerData.SetSecurePrefs(PlayerData.REFRESH_TOKEN, "refresh-1");
            // The capitals and the space show that the address is lower-cased and that the
            // password survives the query encoding.
            scene.SignIn("Player@Example.com", "secret pass");
            scene.Login.tokenRefresh.Start();
            // Both calls are started without waiting in between, so this counts the two paths
            // together.
            scene.RunUntil(() => _server.Requests.Count(r => r.Path is "/service/auth" or "/api/tokens") == 2, "both calls");
        }
        finally
        {
            ZentaraLiveAPI.SERVER_SWITCH = ZentaraLiveAPI.ModeGoogle;
        }
        var login = _server.Requests.Single(r => r.Path == "/service/auth");
        // The same three values as in the form request, but carried in the query with a blank
        // body.
        Assert.Equal([new("email", "player@example.com"), new("pass", "secret pass"), new("userid", "test-device-0001")], login.QueryPairs);
        Assert.Equal("", login.Body);
        Assert.StartsWith("application/json", login.Header("Content-Type"));
        // No token is stored, yet this mode still sends the header with the bare scheme; Trim
        // removes a possible trailing space.
        Assert.Equal("Bearer", login.Header("Authorization")?.Trim());
        var refresh = _server.Requests.Single(r => r.Path == "/api/tokens");
        // Joining body and query checks both for emptiness at once: the stored refresh token is
        // not sent in either.
        Assert.Equal("", refresh.Body + refresh.Query);
        Assert.False(refresh.HasHeader("Authorization"));
    }
}
