using System.Text.Json;
using System.Text.RegularExpressions;

namespace Zentara.Services.Tests;

[Collection(ServicesCollection.Name)]
public sealed class AccountTests(ServicesFixture f)
{
    private static string NewEmail() => $"player{Guid.NewGuid():N}"[..20] + "@example.com";

    private async Task<JsonElement> Register(string email, string password, string first = "Ann", string last = "Lee", string eula = "true")
    {
        var (status, body) = await f.PostForm("/service/register",
            [("uuid", "device-1"), ("Email", email), ("Password", password), ("FirstName", first), ("LastName", last), ("AcceptEula", eula)],
            f.ServiceToken, [("Token", f.ServiceToken)]);
        Assert.Equal(200, status);
        return Assert.Single(body.EnumerateArray());
    }

    private Task<(int, JsonElement)> TokenSignIn(string email, string password, string device) =>
        f.PostJson("/api/tokens", JsonSerializer.Serialize(new { email, password, deviceId = device }), f.Handle.Secrets.ClientToken);

    private Task<(int, JsonElement)> Refresh(string device, string refresh) =>
        f.PostForm("/api/tokens", [("deviceId", device), ("refreshToken", refresh)], f.Handle.Secrets.ClientToken);

    [Fact]
    public async Task Register_then_sign_in_answers_success_with_a_bearer_token_that_authorises_calls()
    {
        string email = NewEmail();
        var reg = await Register(email.ToUpperInvariant(), "  secret-pass1 ");
        Assert.True(reg.GetProperty("success").GetBoolean());
        Assert.False((await Register(email, "other-pass22")).GetProperty("success").GetBoolean());

        var (status, body) = await f.PostForm("/service/auth", [("email", email), ("pass", "secret-pass1"), ("userid", "device-1")]);
        Assert.Equal(200, status);
        var answer = Assert.Single(body.EnumerateArray());
        Assert.Equal("Success", answer.GetProperty("MSG").GetString());
        string jwt = answer.GetProperty("JWT").GetString()!;
        Assert.Equal(3, jwt.Split('.').Length);

        // The player's own token reads the player's favourites, and no one else's.
        var (favStatus, favs) = await f.PostForm("/service/favaction", [("action", "G"), ("email", email)], jwt);
        Assert.Equal(200, favStatus);
        Assert.Equal("", favs.GetProperty("FAVS").GetString());
        var (other, _) = await f.PostForm("/service/favaction", [("action", "G"), ("email", "someone.else@example.com")], jwt);
        Assert.Equal(403, other);

        var (_, wrong) = await f.PostForm("/service/auth", [("email", email), ("pass", "not-the-password"), ("userid", "device-1")]);
        var refused = Assert.Single(wrong.EnumerateArray());
        Assert.NotEqual("Success", refused.GetProperty("MSG").GetString());
        Assert.Equal("", refused.GetProperty("JWT").GetString());

        // Nothing of the password is kept in clear in the database.
        byte[] db = await File.ReadAllBytesAsync(Path.Combine(f.DataDirectory, "zentara-services.db"));
        Assert.DoesNotContain("secret-pass1", System.Text.Encoding.UTF8.GetString(db));
    }

    [Theory]
    [InlineData("", "Lee", "a@example.com", "longenough", "true", "First Name")]
    [InlineData("Ann", "", "a@example.com", "longenough", "true", "Last Name")]
    [InlineData("Ann", "Lee", "not-an-email", "longenough", "true", "Email format")]
    [InlineData("Ann", "Lee", "a@example.com", "short7c", "true", "at least 8")]
    [InlineData("Ann", "Lee", "a@example.com", "longenough", "false", "terms")]
    public async Task Registration_checks_every_field(string first, string last, string email, string password, string eula, string message)
    {
        var answer = await Register(email, password, first, last, eula);
        Assert.False(answer.GetProperty("success").GetBoolean());
        Assert.Contains(message, answer.GetProperty("errorMessage").GetString());
    }

    [Fact]
    public async Task Registration_needs_the_service_token()
    {
        var (status, _) = await f.PostForm("/service/register", [("Email", NewEmail()), ("Password", "longenough"), ("FirstName", "A"), ("LastName", "B"), ("AcceptEula", "true")]);
        Assert.Equal(401, status);
        var (wrong, _) = await f.PostForm("/service/register", [("Email", NewEmail())], f.Handle.Secrets.ClientToken);
        Assert.Equal(401, wrong);
    }

    [Fact]
    public async Task Token_sign_in_and_refresh_rotate_and_a_spent_refresh_token_stops_working()
    {
        string email = NewEmail();
        await Register(email, "rotate-pass1");
        var (status, body) = await TokenSignIn(email, "rotate-pass1", "device-9");
        Assert.Equal(201, status);
        Assert.Equal(201, body.GetProperty("status").GetInt32());
        string refresh1 = body.GetProperty("payload").GetProperty("refreshToken").GetString()!;
        Assert.True(body.GetProperty("payload").GetProperty("memberId").GetInt64() > 0);

        var (s2, b2) = await Refresh("device-9", refresh1);
        Assert.Equal(201, b2.GetProperty("status").GetInt32());
        string refresh2 = b2.GetProperty("payload").GetProperty("refreshToken").GetString()!;
        Assert.NotEqual(refresh1, refresh2);
        Assert.Equal(201, s2);

        // Two calls of the device crossing with one token: the second is refused, the first's new token stays good.
        var (_, crossed) = await Refresh("device-9", refresh1);
        Assert.Equal(401, crossed.GetProperty("status").GetInt32());
        var (_, b3) = await Refresh("device-9", refresh2);
        Assert.Equal(201, b3.GetProperty("status").GetInt32());
        string refresh3 = b3.GetProperty("payload").GetProperty("refreshToken").GetString()!;

        // A spent token presented again later: refused, and it also ends the one issued after it.
        var start = f.Clock.GetUtcNow();
        try
        {
            f.Clock.Advance(TimeSpan.FromMinutes(2));
            var (_, replay) = await Refresh("device-9", refresh1);
            Assert.Equal(401, replay.GetProperty("status").GetInt32());
            Assert.Equal("", replay.GetProperty("payload").GetProperty("jwt").GetString());
            var (_, b4) = await Refresh("device-9", refresh3);
            Assert.Equal(401, b4.GetProperty("status").GetInt32());
        }
        finally { f.Clock.Set(start); }

        // Another device cannot use a device's refresh token.
        var (_, fresh) = await TokenSignIn(email, "rotate-pass1", "device-9");
        var (_, b5) = await Refresh("device-other", fresh.GetProperty("payload").GetProperty("refreshToken").GetString()!);
        Assert.Equal(401, b5.GetProperty("status").GetInt32());
    }

    [Fact]
    public async Task The_token_service_needs_the_client_token_and_checks_the_password()
    {
        string email = NewEmail();
        await Register(email, "client-pass1");
        var (noClient, _) = await f.PostJson("/api/tokens", JsonSerializer.Serialize(new { email, password = "client-pass1", deviceId = "d" }), f.ServiceToken);
        Assert.Equal(401, noClient);
        var (_, wrong) = await TokenSignIn(email, "wrong-pass11", "d");
        Assert.Equal(401, wrong.GetProperty("status").GetInt32());
        var (bad, body) = await f.PostJson("/api/tokens", "{not json", f.Handle.Secrets.ClientToken);
        Assert.Equal(400, bad);
        Assert.Contains("JSON", body.GetProperty("ErrorMsg").GetString());
    }

    [Fact]
    public async Task Bearer_tokens_expire_and_sign_out_ends_them()
    {
        string email = NewEmail();
        await Register(email, "expiry-pass1");
        var (_, body) = await TokenSignIn(email, "expiry-pass1", "device-e");
        string jwt = body.GetProperty("payload").GetProperty("jwt").GetString()!;
        string refresh = body.GetProperty("payload").GetProperty("refreshToken").GetString()!;
        var (ok, _) = await f.PostForm("/service/favaction", [("action", "G"), ("email", email)], jwt);
        Assert.Equal(200, ok);

        var start = f.Clock.GetUtcNow();
        try
        {
            f.Clock.Advance(TimeSpan.FromMinutes(31));
            var (expired, e) = await f.PostForm("/service/favaction", [("action", "G"), ("email", email)], jwt);
            Assert.Equal(401, expired);
            Assert.Contains("expired", e.GetProperty("ErrorMsg").GetString());
            // Public rooms stay readable with a run-out token (a device whose refresh is late).
            var (listStatus, _) = await f.PostForm("/service/getcasinolistbylocation", [("lat", "36.1"), ("lon", "-115.1"), ("mile", "5")], jwt);
            Assert.Equal(200, listStatus);
            // The refresh token still gives a new bearer token.
            var (_, renewed) = await Refresh("device-e", refresh);
            Assert.Equal(201, renewed.GetProperty("status").GetInt32());
            jwt = renewed.GetProperty("payload").GetProperty("jwt").GetString()!;
            refresh = renewed.GetProperty("payload").GetProperty("refreshToken").GetString()!;
        }
        finally { f.Clock.Set(start); }

        var (outStatus, outBody) = await f.PostForm("/service/logout", [("email", email), ("userid", "device-e")], jwt);
        Assert.Equal(200, outStatus);
        Assert.Equal("Logged out", Assert.Single(outBody.EnumerateArray()).GetProperty("MSG").GetString());
        var (after, _) = await f.PostForm("/service/favaction", [("action", "G"), ("email", email)], jwt);
        Assert.Equal(401, after);
        var (_, refused) = await Refresh("device-e", refresh);
        Assert.Equal(401, refused.GetProperty("status").GetInt32());
    }

    [Fact]
    public async Task Favourites_are_kept_per_account_in_the_FAVS_form()
    {
        string email = NewEmail();
        await Register(email, "favourite-pass");
        var (_, list) = await f.PostForm("/service/getcasinolistbylocation", [("lat", "36.114647"), ("lon", "-115.17281"), ("mile", "50")], f.ServiceToken);
        var ids = list.EnumerateArray().Take(2).Select(r => r.GetProperty("casinoID").GetString()!).ToList();
        foreach (string id in ids.Append(ids[0]))
            await f.PostForm("/service/favaction", [("casinoID", id), ("action", "A"), ("email", email)], f.ServiceToken);
        var (_, got) = await f.PostForm("/service/favaction", [("action", "G"), ("email", email)], f.ServiceToken);
        Assert.Equal($"x|{ids[0]},x|{ids[1]}", got.GetProperty("FAVS").GetString());
        var (_, removed) = await f.PostForm("/service/favaction", [("casinoID", ids[0]), ("action", "R"), ("email", email)], f.ServiceToken);
        Assert.Equal($"x|{ids[1]}", removed.GetProperty("FAVS").GetString());

        var (unknownRoom, _) = await f.PostForm("/service/favaction", [("casinoID", "777777"), ("action", "A"), ("email", email)], f.ServiceToken);
        Assert.Equal(404, unknownRoom);
        var (badAction, _) = await f.PostForm("/service/favaction", [("action", "Z"), ("email", email)], f.ServiceToken);
        Assert.Equal(400, badAction);
        var (noAccount, _) = await f.PostForm("/service/favaction", [("action", "G"), ("email", "nobody@example.com")], f.ServiceToken);
        Assert.Equal(404, noAccount);
        var (anonymous, _) = await f.PostForm("/service/favaction", [("action", "G"), ("email", email)]);
        Assert.Equal(401, anonymous);
    }

    [Fact]
    public async Task Password_reset_writes_a_link_to_the_outbox_that_sets_a_new_password_once()
    {
        string email = NewEmail();
        await Register(email, "before-reset1");
        var (status, body) = await f.PostForm("/service/resetpassword", [("uuid", "device-1"), ("email", email)]);
        Assert.Equal(200, status);
        Assert.Equal("Success", Assert.Single(body.EnumerateArray()).GetProperty("MSG").GetString());
        var (unknown, ub) = await f.PostForm("/service/resetpassword", [("uuid", "device-1"), ("email", "no.account@example.com")]);
        Assert.Equal("Success", Assert.Single(ub.EnumerateArray()).GetProperty("MSG").GetString());

        string mail = Directory.GetFiles(Path.Combine(f.DataDirectory, "outbox")).Select(File.ReadAllText).Single(t => t.Contains(email));
        string link = Regex.Match(mail, @"https://\S+").Value;
        string token = Uri.UnescapeDataString(link[(link.IndexOf("token=") + 6)..]);
        var form = new[] { ("token", token), ("password", "after-reset22"), ("again", "after-reset22") };
        var (changed, _) = await Html("/account/reset", form);
        Assert.Equal(200, changed);
        var (again, _) = await Html("/account/reset", form);
        Assert.Equal(400, again);

        var (_, signIn) = await f.PostForm("/service/auth", [("email", email), ("pass", "after-reset22"), ("userid", "d")]);
        Assert.Equal("Success", Assert.Single(signIn.EnumerateArray()).GetProperty("MSG").GetString());
        var (_, old) = await f.PostForm("/service/auth", [("email", email), ("pass", "before-reset1"), ("userid", "d")]);
        Assert.NotEqual("Success", Assert.Single(old.EnumerateArray()).GetProperty("MSG").GetString());
    }

    [Fact]
    public async Task Removing_an_account_needs_its_password_and_takes_its_data()
    {
        string email = NewEmail();
        await Register(email, "remove-me-pass");
        var (_, list) = await f.PostForm("/service/getcasinolistbylocation", [("lat", "36.114647"), ("lon", "-115.17281"), ("mile", "50")], f.ServiceToken);
        await f.PostForm("/service/favaction", [("casinoID", list[0].GetProperty("casinoID").GetString()!), ("action", "A"), ("email", email)], f.ServiceToken);
        var (wrong, _) = await Html("/account/remove", [("email", email), ("password", "not-my-password"), ("confirm", "yes")]);
        Assert.Equal(400, wrong);
        var (unconfirmed, _) = await Html("/account/remove", [("email", email), ("password", "remove-me-pass")]);
        Assert.Equal(400, unconfirmed);
        var (removed, page) = await Html("/account/remove", [("email", email), ("password", "remove-me-pass"), ("confirm", "yes")]);
        Assert.Equal(200, removed);
        Assert.Contains("removed", page);
        var (gone, _) = await f.PostForm("/service/favaction", [("action", "G"), ("email", email)], f.ServiceToken);
        Assert.Equal(404, gone);
        Assert.True((await Register(email, "remove-me-pass")).GetProperty("success").GetBoolean());
    }

    [Fact]
    public async Task Sign_in_attempts_are_limited_per_client()
    {
        string dir = Path.Combine(Path.GetTempPath(), "zentara-limit-" + Guid.NewGuid().ToString("N"));
        await using (var limited = await Zentara.Services.Hosting.EmbeddedServices.StartAsync(new() { DataDirectory = dir, Https = false, SignInAttemptsPerMinute = 2 }))
        {
            using var http = new HttpClient { BaseAddress = limited.BaseAddress };
            var statuses = new List<int>();
            for (int i = 0; i < 3; i++)
            {
                using var r = await http.PostAsync("service/auth", new FormUrlEncodedContent([new("email", "a@example.com"), new("pass", "whatever1"), new("userid", "d")]));
                statuses.Add((int)r.StatusCode);
                if (i == 2) Assert.Contains("Too many attempts", await r.Content.ReadAsStringAsync());
            }
            Assert.Equal([200, 200, 429], statuses);
        }
        Directory.Delete(dir, true);
    }

    private async Task<(int, string)> Html(string path, IEnumerable<(string, string)> fields)
    {
        using var response = await f.Http.PostAsync(path.TrimStart('/'), new FormUrlEncodedContent(fields.Select(x => new KeyValuePair<string, string>(x.Item1, x.Item2))));
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }
}
