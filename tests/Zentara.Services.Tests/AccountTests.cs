/*
 * Exercises the account side of the service over HTTP: registration, sign-in, token refresh,
 * sign-out, favourites, password reset and account removal. Tests typically register a fresh
 * address, take a bearer token or refresh token out of the answer, and present it to later calls
 * to see what is accepted or refused. The two classes share the fixture's running service, its
 * data directory and its adjustable clock, so data left by one test is visible to the next, and a
 * test that moves the clock must put it back. Much of the refusal detail is in the JSON body,
 * whose own status can matter as much as the HTTP one.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Zentara.Services.Tests;

/// <summary>
/// xUnit runs the tests of one collection one after another and hands them the same fixture object.
/// The clock changes below depend on that: a test running in parallel would see its tokens expire
/// at random.
/// </summary>
[Collection(ServicesCollection.Name)]
public sealed class AccountTests(ServicesFixture f)
{
    /// <summary>
    /// Keeps the first 20 characters, "player" plus 14 hex digits, so addresses do not collide in
    /// the shared database. The result is all lower case, which lets a test register the upper-case
    /// form and sign in with this one.
    /// </summary>
    private static string NewEmail() => $"player{Guid.NewGuid():N}"[..20] + "@example.com";

    /// <summary>
    /// Checks the HTTP status and the one-element array, but not whether the account was made: a
    /// refused registration also answers 200 with success set to false. Callers that depend on the
    /// outcome must read "success" themselves. An over-long field answers 400 and would fail here.
    /// </summary>
    private async Task<JsonElement> Register(string email, string password, string first = "Ann", string last = "Lee", string eula = "true")
    {
        var (status, body) = await f.PostForm("/service/register",
            [("uuid", "device-1"), ("Email", email), ("Password", password), ("FirstName", first), ("LastName", last), ("AcceptEula", eula)],
            f.ServiceToken, [("Token", f.ServiceToken)]);
        Assert.Equal(200, status);
        return Assert.Single(body.EnumerateArray());
    }

    /// <summary>
    /// The anonymous type's member names become the JSON keys, so renaming email, password or
    /// deviceId here changes the request. The tuple carries the HTTP status first; the body has a
    /// "status" of its own, which is where callers look for a refused password.
    /// </summary>
    private Task<(int, JsonElement)> TokenSignIn(string email, string password, string device) =>
        f.PostJson("/api/tokens", JsonSerializer.Serialize(new { email, password, deviceId = device }), f.Handle.Secrets.ClientToken);

    /// <summary>
    /// Posts to the same path as TokenSignIn, but as a form with a refresh token instead of JSON
    /// with a password. A successful call spends the token passed in, so the caller must take the
    /// new one from the payload to go on.
    /// </summary>
    private Task<(int, JsonElement)> Refresh(string device, string refresh) =>
        f.PostForm("/api/tokens", [("deviceId", device), ("refreshToken", refresh)], f.Handle.Secrets.ClientToken);

    [Fact]
    public async Task Register_then_sign_in_answers_success_with_a_bearer_token_that_authorises_calls()
    {
        string email = NewEmail();
        // Upper-case address and padded password are deliberate. The sign-in below uses the
        // lower-case address and "secret-pass1" without spaces, so it passes only if address case
        // and outer spaces make no difference.
        var reg = await Register(email.ToUpperInvariant(), "  secret-pass1 ");
        Assert.True(reg.GetProperty("success").GetBoolean());
        // Same address in its other case and with another password: it must count as a duplicate,
        // not as a second account.
        Assert.False((await Register(email, "other-pass22")).GetProperty("success").GetBoolean());

        var (status, body) = await f.PostForm("/service/auth", [("email", email), ("pass", "secret-pass1"), ("userid", "device-1")]);
        Assert.Equal(200, status);
        var answer = Assert.Single(body.EnumerateArray());
        Assert.Equal("Success", answer.GetProperty("MSG").GetString());
        string jwt = answer.GetProperty("JWT").GetString()!;
        // A signed JWT is three dot-separated parts: header, payload and signature.
        Assert.Equal(3, jwt.Split('.').Length);

        // The player's own token reads the player's favourites, and no one else's.
        var (favStatus, favs) = await f.PostForm("/service/favaction", [("action", "G"), ("email", email)], jwt);
        Assert.Equal(200, favStatus);
        Assert.Equal("", favs.GetProperty("FAVS").GetString());
        var (other, _) = await f.PostForm("/service/favaction", [("action", "G"), ("email", "someone.else@example.com")], jwt);
        Assert.Equal(403, other);

        // A wrong password is told apart by MSG and an empty JWT. The JWT member must still be
        // present, since GetProperty throws when it is missing.
        var (_, wrong) = await f.PostForm("/service/auth", [("email", email), ("pass", "not-the-password"), ("userid", "device-1")]);
        var refused = Assert.Single(wrong.EnumerateArray());
        Assert.NotEqual("Success", refused.GetProperty("MSG").GetString());
        Assert.Equal("", refused.GetProperty("JWT").GetString());

        // Nothing of the password is kept in clear in the database.
        byte[] db = await File.ReadAllBytesAsync(Path.Combine(f.DataDirectory, "zentara-services.db"));
        // Decoding the whole file as UTF-8 turns invalid bytes into replacement characters but
        // leaves ASCII text readable, so a password stored in clear would still be found by the
        // search.
        Assert.DoesNotContain("secret-pass1", System.Text.Encoding.UTF8.GetString(db));
    }

    /// <summary>
    /// Each row spoils one field of an otherwise valid registration, and the last argument is a
    /// fragment the error must contain. "short7c" has 7 characters, one under the minimum of 8. A
    /// control character in the address is reported as a bad email format, while in a name or
    /// password it is reported as a control character. The rows can share one address because none
    /// of them may create an account.
    /// </summary>
    [Theory]
    [InlineData("", "Lee", "a@example.com", "longenough", "true", "First Name")]
    [InlineData("Ann", "", "a@example.com", "longenough", "true", "Last Name")]
    [InlineData("Ann", "Lee", "not-an-email", "longenough", "true", "Email format")]
    [InlineData("Ann", "Lee", "a@example.com", "short7c", "true", "at least 8")]
    [InlineData("Ann", "Lee", "a@example.com", "longenough", "false", "terms")]
    [InlineData("Ann", "Lee", "a.example.com", "longenough", "true", "Email format")]
    [InlineData("Ann", "Lee", "a@@example.com", "longenough", "true", "Email format")]
    [InlineData("Ann", "Lee", "a\u0007@example.com", "longenough", "true", "Email format")]
    [InlineData("An\u0001n", "Lee", "a@example.com", "longenough", "true", "control characters")]
    [InlineData("Ann", "Le\ne", "a@example.com", "longenough", "true", "control characters")]
    [InlineData("Ann", "Lee", "a@example.com", "long\u001Benough", "true", "control characters")]
    public async Task Registration_checks_every_field(string first, string last, string email, string password, string eula, string message)
    {
        var answer = await Register(email, password, first, last, eula);
        Assert.False(answer.GetProperty("success").GetBoolean());
        Assert.Contains(message, answer.GetProperty("errorMessage").GetString());
    }

    [Theory]
    [InlineData("Zoë", "Ólafsdóttir")]
    [InlineData("李", "小龙")]
    [InlineData("Ольга", "Смирнова")]
    [InlineData("محمد", "العلي")]
    [InlineData("Nguyễn", "Thị Minh Khai")]
    [InlineData("O'Brien-Smith", "D\u0301az")]
    public async Task Names_in_any_script_are_accepted_and_kept(string first, string last)
    {
        string email = NewEmail();
        var reg = await Register(email, "script-pass1", first, last);
        // The second argument is the message shown on failure, but it is evaluated on success too,
        // so a successful answer must also carry "errorMessage" or GetProperty throws.
        Assert.True(reg.GetProperty("success").GetBoolean(), reg.GetProperty("errorMessage").GetString());
        // The profile is read through a player card, so one is linked to the address first. Its
        // last name, "Diaz", differs from the account names above.
        await f.PostJson("/AmazonEC2ZTA.svc/AddPlayerCard",
            JsonSerializer.Serialize(new { casinoID = "1001", lastName = "Diaz", playerID = "40010010001", email, mgmtID = "x" }), f.ServiceToken);
        var (_, cards) = await f.PostJson("/AmazonEC2ZTA.svc/GetZTAUserProfile", JsonSerializer.Serialize(new { email, mgmtID = "x", CasinoId = "" }), f.ServiceToken);
        // The expected name is the one given at registration, unchanged, and not the "Diaz" sent
        // with the card.
        Assert.Equal($"{first} {last}", Assert.Single(cards.EnumerateArray()).GetProperty("playerName").GetString());
    }

    [Fact]
    public async Task A_session_kept_by_refreshes_outlives_its_30_minute_tokens_and_a_spent_refresh_token_is_refused()
    {
        string email = NewEmail();
        await Register(email, "long-session1");
        var (_, body) = await TokenSignIn(email, "long-session1", "device-long");
        string jwt = body.GetProperty("payload").GetProperty("jwt").GetString()!;
        string refresh = body.GetProperty("payload").GetProperty("refreshToken").GetString()!;
        // Remembered before the first move so that the finally block can return the shared clock
        // to it even when an assertion fails.
        var start = f.Clock.GetUtcNow();
        try
        {
            // Two hours of service time, refreshed every 25 minutes as the app does after its lists.
            for (int step = 0; step < 5; step++)
            {
                // At 25 minutes the current token is still inside its 30, so the call below must
                // pass. Five steps of 25 give 125 minutes, just over the two hours checked after
                // the loop.
                f.Clock.Advance(TimeSpan.FromMinutes(25));
                var (ok, _) = await f.PostForm("/service/favaction", [("action", "G"), ("email", email)], jwt);
                Assert.Equal(200, ok);
                string previous = jwt, spent = refresh;
                var (_, renewed) = await Refresh("device-long", refresh);
                // The outcome of a refresh is read from the status inside the body; the HTTP
                // status is discarded here.
                Assert.Equal(201, renewed.GetProperty("status").GetInt32());
                jwt = renewed.GetProperty("payload").GetProperty("jwt").GetString()!;
                refresh = renewed.GetProperty("payload").GetProperty("refreshToken").GetString()!;
                // Takes the previous token from 25 to 31 minutes old, past its lifetime, while the
                // renewed one is only 6 minutes old.
                f.Clock.Advance(TimeSpan.FromMinutes(6));
                // The token from before the refresh has run out; the new one carries the session.
                var (old, _) = await f.PostForm("/service/favaction", [("action", "G"), ("email", email)], previous);
                Assert.Equal(401, old);
                // Undoes the 6 minutes. Without this the renewed token would be 31 minutes old at
                // the next step's first call, and that call would be refused.
                f.Clock.Advance(TimeSpan.FromMinutes(-6));
            }
            Assert.True(f.Clock.GetUtcNow() - start > TimeSpan.FromMinutes(120));
            // The new refresh token from this answer is not stored, so the next call presents the
            // same, now spent, token and must get 401 with an empty jwt.
            var (_, twice) = await Refresh("device-long", refresh);
            Assert.Equal(201, twice.GetProperty("status").GetInt32());
            var (_, again) = await Refresh("device-long", refresh);
            Assert.Equal(401, again.GetProperty("status").GetInt32());
            Assert.Equal("", again.GetProperty("payload").GetProperty("jwt").GetString());
        }
        finally { f.Clock.Set(start); }
    }

    [Fact]
    public async Task Registration_needs_the_service_token()
    {
        // A complete, valid form without a token, so the missing token is what causes the 401.
        var (status, _) = await f.PostForm("/service/register", [("Email", NewEmail()), ("Password", "longenough"), ("FirstName", "A"), ("LastName", "B"), ("AcceptEula", "true")]);
        Assert.Equal(401, status);
        // The client token is a genuine secret of the service but belongs to the token calls; it
        // must not open registration. The form lacks most fields, yet the answer is still 401 and
        // not a complaint about them.
        var (wrong, _) = await f.PostForm("/service/register", [("Email", NewEmail())], f.Handle.Secrets.ClientToken);
        Assert.Equal(401, wrong);
    }

    [Fact]
    public async Task Token_sign_in_and_refresh_rotate_and_a_spent_refresh_token_stops_working()
    {
        string email = NewEmail();
        await Register(email, "rotate-pass1");
        var (status, body) = await TokenSignIn(email, "rotate-pass1", "device-9");
        // Both the HTTP status and the status inside the body must say 201.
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
            // Two minutes on, the same reuse of refresh1 is treated more harshly: refresh3, which
            // was never used, is refused afterwards as well. The tolerance for crossing calls must
            // therefore be shorter than two minutes.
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
        // The password is correct and the service token is genuine, so the refusal can only come
        // from using the wrong kind of token for this call.
        var (noClient, _) = await f.PostJson("/api/tokens", JsonSerializer.Serialize(new { email, password = "client-pass1", deviceId = "d" }), f.ServiceToken);
        Assert.Equal(401, noClient);
        var (_, wrong) = await TokenSignIn(email, "wrong-pass11", "d");
        Assert.Equal(401, wrong.GetProperty("status").GetInt32());
        // Text that does not parse gets HTTP 400 and an ErrorMsg member, not the status and
        // payload of the other answers.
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
        // Shows that the token works before the clock moves, so the later 401 is due to its age.
        var (ok, _) = await f.PostForm("/service/favaction", [("action", "G"), ("email", email)], jwt);
        Assert.Equal(200, ok);

        var start = f.Clock.GetUtcNow();
        try
        {
            // One minute past the 30-minute lifetime.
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
            // This token is issued at start + 31 minutes and used below after the clock has
            // returned to start. It is then far from running out, so the 401 after sign-out cannot
            // be put down to expiry.
            jwt = renewed.GetProperty("payload").GetProperty("jwt").GetString()!;
            refresh = renewed.GetProperty("payload").GetProperty("refreshToken").GetString()!;
        }
        finally { f.Clock.Set(start); }

        var (outStatus, outBody) = await f.PostForm("/service/logout", [("email", email), ("userid", "device-e")], jwt);
        Assert.Equal(200, outStatus);
        Assert.Equal("Logged out", Assert.Single(outBody.EnumerateArray()).GetProperty("MSG").GetString());
        var (after, _) = await f.PostForm("/service/favaction", [("action", "G"), ("email", email)], jwt);
        Assert.Equal(401, after);
        // Signing out must end the refresh token too; otherwise the device could fetch a new
        // bearer token straight away.
        var (_, refused) = await Refresh("device-e", refresh);
        Assert.Equal(401, refused.GetProperty("status").GetInt32());
    }

    [Fact]
    public async Task Favourites_are_kept_per_account_in_the_FAVS_form()
    {
        string email = NewEmail();
        await Register(email, "favourite-pass");
        var (_, list) = await f.PostForm("/service/getcasinolistbylocation", [("lat", "36.114647"), ("lon", "-115.17281"), ("mile", "50")], f.ServiceToken);
        // Real room ids are taken from the list because adding an unknown id is refused. The
        // search must return at least two rooms, or ids[1] below throws.
        var ids = list.EnumerateArray().Take(2).Select(r => r.GetProperty("casinoID").GetString()!).ToList();
        // Adds the rooms in the order A, B, A. The second A must change nothing, so the expected
        // list is "x|A,x|B": one entry per room, in the order first added.
        foreach (string id in ids.Append(ids[0]))
            await f.PostForm("/service/favaction", [("casinoID", id), ("action", "A"), ("email", email)], f.ServiceToken);
        var (_, got) = await f.PostForm("/service/favaction", [("action", "G"), ("email", email)], f.ServiceToken);
        Assert.Equal($"x|{ids[0]},x|{ids[1]}", got.GetProperty("FAVS").GetString());
        // The answer to a removal already holds the remaining list, so no separate read is needed.
        var (_, removed) = await f.PostForm("/service/favaction", [("casinoID", ids[0]), ("action", "R"), ("email", email)], f.ServiceToken);
        Assert.Equal($"x|{ids[1]}", removed.GetProperty("FAVS").GetString());

        var (unknownRoom, _) = await f.PostForm("/service/favaction", [("casinoID", "777777"), ("action", "A"), ("email", email)], f.ServiceToken);
        Assert.Equal(404, unknownRoom);
        var (badAction, _) = await f.PostForm("/service/favaction", [("action", "Z"), ("email", email)], f.ServiceToken);
        Assert.Equal(400, badAction);
        // An address without an account reads as an account without favourites (no account oracle).
        var (noAccount, none) = await f.PostForm("/service/favaction", [("action", "G"), ("email", "nobody@example.com")], f.ServiceToken);
        Assert.Equal(200, noAccount);
        Assert.Equal("", none.GetProperty("FAVS").GetString());
        // With no bearer token at all, the read that succeeded above with the service token must
        // fail.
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
        // An address without an account gets the same "Success", so the answer does not reveal who
        // is registered.
        var (unknown, ub) = await f.PostForm("/service/resetpassword", [("uuid", "device-1"), ("email", "no.account@example.com")]);
        Assert.Equal("Success", Assert.Single(ub.EnumerateArray()).GetProperty("MSG").GetString());

        // The outbox also holds mail from other tests, so the file is picked by this test's unique
        // address. Single also fails if more than one mail was written for it.
        string mail = Directory.GetFiles(Path.Combine(f.DataDirectory, "outbox")).Select(File.ReadAllText).Single(t => t.Contains(email));
        string link = Regex.Match(mail, @"https://\S+").Value;
        // Skips the 6 characters of "token=" and undoes the percent-encoding. The form needs the
        // raw token, while the page address below needs it encoded again.
        string token = Uri.UnescapeDataString(link[(link.IndexOf("token=") + 6)..]);
        var form = new[] { ("token", token), ("password", "after-reset22"), ("again", "after-reset22") };
        string page = "/account/reset?token=" + Uri.EscapeDataString(token);
        var (changed, _) = await f.SubmitPage(page, form);
        Assert.Equal(200, changed);
        // Sent again with a valid form (the removal page's, whose token serves every page): the link is spent.
        var (again, spentPage) = await f.SubmitPage("/account/remove", form, action: "/account/reset");
        Assert.Equal(400, again);
        Assert.Contains("expired or was used", spentPage);
        // Opening a spent link answers 410, while posting its token answers 400. The leading slash
        // is trimmed so that the path resolves relative to the client's base address.
        using (var spent = await f.Http.GetAsync(page.TrimStart('/')))
        {
            Assert.Equal(410, (int)spent.StatusCode);
            Assert.Contains("expired or was used", await spent.Content.ReadAsStringAsync());
        }

        var (_, signIn) = await f.PostForm("/service/auth", [("email", email), ("pass", "after-reset22"), ("userid", "d")]);
        Assert.Equal("Success", Assert.Single(signIn.EnumerateArray()).GetProperty("MSG").GetString());
        // A reset must replace the old password, not add a second one that works.
        var (_, old) = await f.PostForm("/service/auth", [("email", email), ("pass", "before-reset1"), ("userid", "d")]);
        Assert.NotEqual("Success", Assert.Single(old.EnumerateArray()).GetProperty("MSG").GetString());
    }

    [Fact]
    public async Task Removing_an_account_needs_its_password_and_takes_its_data()
    {
        string email = NewEmail();
        await Register(email, "remove-me-pass");
        var (_, list) = await f.PostForm("/service/getcasinolistbylocation", [("lat", "36.114647"), ("lon", "-115.17281"), ("mile", "50")], f.ServiceToken);
        // Stores a favourite first, so that the empty list read after the removal shows that data
        // was deleted.
        await f.PostForm("/service/favaction", [("casinoID", list[0].GetProperty("casinoID").GetString()!), ("action", "A"), ("email", email)], f.ServiceToken);
        var (wrong, _) = await f.SubmitPage("/account/remove", [("email", email), ("password", "not-my-password"), ("confirm", "yes")]);
        Assert.Equal(400, wrong);
        // The password is right here and just the confirmation is missing. None of the refused
        // attempts may touch the account, since the last one must still find it.
        var (unconfirmed, _) = await f.SubmitPage("/account/remove", [("email", email), ("password", "remove-me-pass")]);
        Assert.Equal(400, unconfirmed);
        // Another site posting the form in the player's name (no anti-forgery token) removes nothing.
        var (forged, _) = await f.SubmitPage("/account/remove", [("email", email), ("password", "remove-me-pass"), ("confirm", "yes")], withForgeryToken: false);
        Assert.Equal(400, forged);
        var (removed, page) = await f.SubmitPage("/account/remove", [("email", email), ("password", "remove-me-pass"), ("confirm", "yes")]);
        Assert.Equal(200, removed);
        Assert.Contains("removed", page);
        var (gone, left) = await f.PostForm("/service/favaction", [("action", "G"), ("email", email)], f.ServiceToken);
        Assert.Equal(200, gone);
        Assert.Equal("", left.GetProperty("FAVS").GetString());
        // A taken address cannot be registered again, so success here shows that the account
        // itself is gone and its address is free.
        Assert.True((await Register(email, "remove-me-pass")).GetProperty("success").GetBoolean());
    }

    [Fact]
    public async Task Sign_in_attempts_are_limited_per_client()
    {
        string dir = Path.Combine(Path.GetTempPath(), "zentara-limit-" + Guid.NewGuid().ToString("N"));
        // Starts a separate service with a limit of two attempts and its own data directory, so
        // the shared service's count is left alone. The block ends before the directory is deleted
        // because the service must be shut down and release its files first.
        await using (var limited = await Zentara.Services.Hosting.EmbeddedServices.StartAsync(new() { DataDirectory = dir, Https = false, SignInAttemptsPerMinute = 2 }))
        {
            using var http = new HttpClient { BaseAddress = limited.BaseAddress };
            var statuses = new List<int>();
            for (int i = 0; i < 3; i++)
            {
                using var r = await http.PostAsync("service/auth", new FormUrlEncodedContent([new("email", "a@example.com"), new("pass", "whatever1"), new("userid", "d")]));
                statuses.Add((int)r.StatusCode);
                // The first two attempts name an account that does not exist; they answer 200 and
                // still use up the limit. The third is the one refused, so its body is checked.
                if (i == 2)
                {
                    // In the sign-in answer's own shape, so the page can show the message.
                    using var refused = JsonDocument.Parse(await r.Content.ReadAsStringAsync());
                    var only = Assert.Single(refused.RootElement.EnumerateArray());
                    Assert.Contains("Too many attempts", only.GetProperty("MSG").GetString());
                    Assert.True(only.GetProperty("Error").GetBoolean());
                }
            }
            Assert.Equal([200, 200, 429], statuses);
        }
        Directory.Delete(dir, true);
    }
}

/// <summary>
/// Covers misuse of the same calls: forged host names and tokens, reused links, oversized fields
/// and bodies that are not forms.
/// </summary>
[Collection(ServicesCollection.Name)]
public sealed class AccountAttackTests(ServicesFixture f)
{
    /// <summary>
    /// Finds the new mail by comparing the outbox before and after the request, so exactly one file
    /// must appear in between. A non-null host replaces the Host header, as a forged request would.
    /// </summary>
    private async Task<string> RequestResetLink(string email, string? host = null)
    {
        string outbox = Path.Combine(f.DataDirectory, "outbox");
        // The outbox folder may not exist until the first mail is written, which counts as an
        // empty set.
        var before = Directory.Exists(outbox) ? Directory.GetFiles(outbox).ToHashSet() : [];
        using var request = new HttpRequestMessage(HttpMethod.Post, "service/resetpassword")
        {
            Content = new FormUrlEncodedContent([new("uuid", "device-1"), new("email", email)]),
        };
        if (host is not null) request.Headers.Host = host;
        var (status, _) = await f.Send(request);
        Assert.Equal(200, status);
        string mail = File.ReadAllText(Directory.GetFiles(outbox).Single(p => !before.Contains(p)));
        // The leading \S+ captures whatever host the mail contains, so a link built from a forged
        // Host header would be returned as it is and caught by the caller.
        return Regex.Match(mail, @"\S+/account/reset\?token=\S+").Value;
    }

    /// <summary>
    /// Returns the HTTP status of the reset: 200 when the password was changed, 400 when the link
    /// or the form was refused.
    /// </summary>
    private async Task<int> UseResetLink(string link, string password, bool withForgeryToken = true)
    {
        string token = Uri.UnescapeDataString(link[(link.IndexOf("token=", StringComparison.Ordinal) + 6)..]);
        // A spent link's page shows no form: its token is posted with the form field of another page.
        var (status, _) = await f.SubmitPage("/account/remove", [("token", token), ("password", password), ("again", password)], withForgeryToken,
            action: "/account/reset");
        return status;
    }

    [Fact]
    public async Task Reset_links_come_from_the_services_own_address_and_one_use_retires_them_all()
    {
        var (email, _) = await f.SignedInPlayer("before-reset1");
        string older = await RequestResetLink(email, host: "attacker.example");
        // The request claimed another host, yet the link must start with the service's own base
        // address.
        Assert.StartsWith(f.Handle.BaseAddress.AbsoluteUri + "account/reset?token=", older);
        string newer = await RequestResetLink(email);
        Assert.NotEqual(older, newer);
        // The link's form posted from elsewhere (no anti-forgery token) changes nothing and spends nothing.
        Assert.Equal(400, await UseResetLink(newer, "forged-pass11", withForgeryToken: false));

        // The same link as in the refused post above: success here shows that the forged attempt
        // did not spend it.
        Assert.Equal(200, await UseResetLink(newer, "after-reset22"));
        // This link was never used, but using the newer one must have retired it.
        Assert.Equal(400, await UseResetLink(older, "attacker-pass3"));
        var (_, signIn) = await f.PostForm("/service/auth", [("email", email), ("pass", "after-reset22"), ("userid", "d")]);
        Assert.Equal("Success", signIn[0].GetProperty("MSG").GetString());

        // A link runs out after an hour.
        string late = await RequestResetLink(email);
        var start = f.Clock.GetUtcNow();
        try
        {
            f.Clock.Advance(TimeSpan.FromMinutes(61));
            Assert.Equal(400, await UseResetLink(late, "too-late-pass4"));
        }
        finally { f.Clock.Set(start); }
    }

    [Fact]
    public async Task Signing_out_needs_a_genuine_bearer_token_of_the_account_and_a_run_out_one_will_do()
    {
        var (email, _) = await f.SignedInPlayer("sign-out-pass1", "device-s");
        var (_, other) = await f.SignedInPlayer("other-pass111", "device-o");
        var (_, tokens) = await f.PostJson("/api/tokens", JsonSerializer.Serialize(new { email, password = "sign-out-pass1", deviceId = "device-s" }),
            f.Handle.Secrets.ClientToken);
        string jwt = tokens.GetProperty("payload").GetProperty("jwt").GetString()!;
        string refresh = tokens.GetProperty("payload").GetProperty("refreshToken").GetString()!;
        // Overwrites the last four characters, which belong to the signature. A token ending in
        // "AAAA" gets "BBBB", so the result differs from the original in either case.
        string forged = jwt[..^4] + (jwt.EndsWith("AAAA") ? "BBBB" : "AAAA");
        // No token, a damaged one, a genuine one of another account, and the service token. The
        // last may read any favourites in the tests above but must not sign a player out.
        foreach (string? bearer in new[] { null, forged, other, f.ServiceToken })
        {
            var (status, body) = await f.PostForm("/service/logout", [("email", email), ("userid", "device-s")], bearer);
            Assert.Equal(401, status);
            Assert.NotEqual("Logged out", body[0].GetProperty("MSG").GetString());
        }
        // None of them ended the device's session.
        var (_, still) = await f.PostForm("/api/tokens", [("deviceId", "device-s"), ("refreshToken", refresh)], f.Handle.Secrets.ClientToken);
        Assert.Equal(201, still.GetProperty("status").GetInt32());
        // The check above spent the old refresh token. Its successor is kept, because with the
        // spent one the final 401 would prove nothing about signing out.
        refresh = still.GetProperty("payload").GetProperty("refreshToken").GetString()!;

        var start = f.Clock.GetUtcNow();
        try
        {
            // At 45 minutes the bearer token is well past its 30, yet it must still be good enough
            // to sign out.
            f.Clock.Advance(TimeSpan.FromMinutes(45));
            var (status, body) = await f.PostForm("/service/logout", [("email", email), ("userid", "device-s")], jwt);
            Assert.Equal(200, status);
            Assert.Equal("Logged out", body[0].GetProperty("MSG").GetString());
            var (_, ended) = await f.PostForm("/api/tokens", [("deviceId", "device-s"), ("refreshToken", refresh)], f.Handle.Secrets.ClientToken);
            Assert.Equal(401, ended.GetProperty("status").GetInt32());
        }
        finally { f.Clock.Set(start); }
    }

    /// <summary>
    /// Field names keep the case each call uses, "Email" or "email". The limits are strings because
    /// they are searched for in the message text.
    /// </summary>
    public static TheoryData<string, string, string, string, string> LongFields => new()
    {
        // path, field, token kind, member of the answer that the app reads, the limit it must name
        { "/service/register", "Email", "service", "errorMessage", "254" },
        { "/service/register", "FirstName", "service", "errorMessage", "60" },
        { "/service/register", "Password", "service", "errorMessage", "128" },
        { "/service/auth", "email", "none", "MSG", "254" },
        { "/service/auth", "pass", "none", "MSG", "128" },
        { "/service/resetpassword", "email", "none", "MSG", "254" },
    };

    [Theory]
    [MemberData(nameof(LongFields))]
    public async Task Over_long_fields_are_refused_in_the_calls_own_shape_naming_the_field_and_its_limit(
        string path, string field, string token, string member, string limit)
    {
        // One valid form serves the three paths. The dictionary compares keys by case, so "Email"
        // and "email" are separate entries and a row can replace either one.
        var fields = new Dictionary<string, string>
        {
            ["uuid"] = "device-1", ["Email"] = "long@example.com", ["email"] = "long@example.com", ["Password"] = "long-enough1",
            ["pass"] = "long-enough1", ["FirstName"] = "Ann", ["LastName"] = "Lee", ["AcceptEula"] = "true", ["userid"] = "device-1",
        };
        // Far over the largest limit, 254. For the address fields the value also lacks an "@", but
        // the answer must still name the length limit.
        fields[field] = new string('a', 10_000);
        // The "service" rows send the token twice, as bearer and as Token, like Register does.
        // Register itself cannot be used because it expects 200.
        var (status, body) = await f.PostForm(path, fields.Select(kv => (kv.Key, kv.Value)), token == "service" ? f.ServiceToken : null,
            token == "service" ? [("Token", f.ServiceToken)] : null);
        Assert.Equal(400, status);
        string message = Assert.Single(body.EnumerateArray()).GetProperty(member).GetString()!;
        Assert.Contains($"\"{field}\"", message);
        Assert.Contains(limit, message);
    }

    [Fact]
    public async Task The_token_service_names_an_over_long_field_too()
    {
        // Keeps a proper domain, so length is the one thing wrong with this address.
        string json = JsonSerializer.Serialize(new { email = new string('a', 10_000) + "@example.com", password = "long-enough1", deviceId = "d" });
        var (status, body) = await f.PostJson("/api/tokens", json, f.Handle.Secrets.ClientToken);
        Assert.Equal(400, status);
        Assert.Equal(400, body.GetProperty("status").GetInt32());
        Assert.Contains("\"email\"", body.GetProperty("message").GetString());
        Assert.Contains("254", body.GetProperty("message").GetString());
    }

    /// <summary>
    /// Null type and body stand for a request with no content at all. The third row has the right
    /// content type but broken percent-encoding and empty pairs.
    /// </summary>
    public static TheoryData<string, string?, string?> NotForms => new()
    {
        { "/account/reset", null, null },
        { "/account/reset", "application/json", "{\"token\":\"x\"}" },
        { "/account/reset", "application/x-www-form-urlencoded", "token=%%%zz&&==" },
        { "/account/remove", null, null },
        { "/account/remove", "text/plain", "email=a@example.com" },
    };

    [Theory]
    [MemberData(nameof(NotForms))]
    public async Task The_pages_answer_a_body_that_is_not_their_form_with_a_clear_refusal(string path, string? type, string? body)
    {
        // Sent directly and not through SubmitPage, which would add a proper form and hide the
        // case under test.
        using var request = new HttpRequestMessage(HttpMethod.Post, path.TrimStart('/'));
        // The type is null just in the rows whose body is null too, so it has a value whenever
        // this branch runs.
        if (body is not null) request.Content = new StringContent(body, System.Text.Encoding.UTF8, type!);
        using var response = await f.Http.SendAsync(request);
        // Either 400 or 415 will do, as the rows differ in whether the content type or the content
        // is at fault. The text must still mention the form, so a bare status or a server error
        // does not pass.
        Assert.Contains((int)response.StatusCode, new[] { 400, 415 });
        Assert.Contains("form", await response.Content.ReadAsStringAsync());
    }
}
