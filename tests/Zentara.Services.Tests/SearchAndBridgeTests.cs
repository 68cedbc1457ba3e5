/*
 * Exercises the searches, the card and waiting list calls of the bridge, the adverts and the
 * enciphered clock answer through HTTP, and compares the answers with one another. A room found by
 * a search is looked up again in its live games or tournaments, which arrive for the live games as
 * an enciphered envelope whose key is built from the fixture's secrets. The waiting list test runs
 * as a chain: register, sign in, link a card, join, read back, and each step needs the values of
 * the one before. Most calls carry the service token, while joining a list needs the player's own
 * JWT.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Zentara.Services.Tests;

[Collection(ServicesCollection.Name)]
public sealed class SearchAndBridgeTests(ServicesFixture f, Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>
    /// The common position and radius, spread into the fields of most searches so that their
    /// results can be compared as sets.
    /// </summary>
    private static readonly (string, string)[] Here = [("lat", "36.114647"), ("lon", "-115.17281"), ("mile", "50")];

    [Fact]
    public async Task Game_and_limit_lists_feed_a_game_search_and_star_means_any()
    {
        var (_, games) = await f.PostForm("/service/getgamelist", [], f.ServiceToken);
        var names = games.EnumerateArray().Select(g => g.GetProperty("gamename").GetString()!).ToList();
        Assert.Contains("NL Holdem", names);
        var (_, limits) = await f.PostForm("/service/getgamelimitlist", [], f.ServiceToken);
        // The limits 1 and 3 must exist, because the search further down uses them.
        Assert.Contains(limits.EnumerateArray(), l => l.GetProperty("min").GetInt32() == 1 && l.GetProperty("max").GetInt32() == 3);

        // Three searches from wide to narrow: rooms with any game, rooms with one game at one
        // limit, and all rooms in range. The narrower result must lie within the wider one.
        var (_, any) = await f.PostForm("/service/getcasinolistbygame", [.. Here, ("min", "*"), ("max", "*"), ("desc", "*")], f.ServiceToken);
        var (_, nlh13) = await f.PostForm("/service/getcasinolistbygame", [.. Here, ("min", "1"), ("max", "3"), ("desc", "NL Holdem")], f.ServiceToken);
        var (_, all) = await f.PostForm("/service/getcasinolistbylocation", Here, f.ServiceToken);
        var anyIds = any.EnumerateArray().Select(r => r.GetProperty("casinoID").GetString()).ToHashSet();
        var nlhIds = nlh13.EnumerateArray().Select(r => r.GetProperty("casinoID").GetString()).ToHashSet();
        Assert.NotEmpty(nlhIds);
        // Assert.Subset takes the larger set first: the rooms with 1-3 NL Holdem must be among
        // those with any game.
        Assert.Subset(anyIds, nlhIds);
        Assert.Subset(all.EnumerateArray().Select(r => r.GetProperty("casinoID").GetString()).ToHashSet(), anyIds);

        // Every room found runs 1-3 NL Holdem now (its live games say so).
        foreach (string id in nlhIds.Take(3)!)
        {
            var (_, env) = await f.PostForm("/service/games", [("casino", id + "|x"), ("apikey", "abcdefghijk")]);
            var s = f.Handle.Secrets;
            // Each index picks one character of the alphabet, in order. With the alphabet "abcd"
            // and the indexes 2, 0, 3 the key would be "cad".
            string key = new(s.LiveGamesKeyIndexes.Select(i => s.LiveGamesAlphabet[i]).ToArray());
            string json = Zentara.Services.LiveGamesEnvelope.Decipher(env.GetProperty("z").GetString()!, key);
            // One and the same row must have the code, the minimum and at least one running table;
            // matches spread over several rows do not count.
            Assert.Contains(JsonDocument.Parse(json).RootElement.EnumerateArray(),
                g => g.GetProperty("gamecode").GetString() == "NLH" && g.GetProperty("gamemin").GetInt32() == 1 && g.GetProperty("gamecount").GetInt32() > 0);
        }
    }

    /// <summary>
    /// The limits can come in their own fields or as part of the description, so the first two rows
    /// ask for the same game in both ways. The last argument is the name expected in the live
    /// games.
    /// </summary>
    [Theory]
    [InlineData("2", "5", "NL Holdem", "2-5 NL Holdem")]
    [InlineData("*", "*", "2-5 NL Holdem", "2-5 NL Holdem")]
    [InlineData("*", "*", "PL Omaha", "PL Omaha")]
    public async Task Every_room_a_game_search_finds_shows_that_game_running_in_its_live_games(string min, string max, string desc, string shown)
    {
        var (status, found) = await f.PostForm("/service/getcasinolistbygame", [.. Here, ("min", min), ("max", max), ("desc", desc)], f.ServiceToken);
        Assert.Equal(200, status);
        var ids = found.EnumerateArray().Select(r => r.GetProperty("casinoID").GetString()!).ToList();
        // Without this check an empty result would pass, since the loop below would have nothing
        // to test.
        Assert.NotEmpty(ids);
        var s = f.Handle.Secrets;
        string key = new(s.LiveGamesKeyIndexes.Select(i => s.LiveGamesAlphabet[i]).ToArray());
        // Each room found is checked, so a single room listed without the game running fails the
        // test.
        foreach (string id in ids)
        {
            var (_, env) = await f.PostForm("/service/games", [("casino", id + "|x"), ("apikey", "abcdefghijk")]);
            var games = JsonDocument.Parse(Zentara.Services.LiveGamesEnvelope.Decipher(env.GetProperty("z").GetString()!, key)).RootElement;
            // The space before the name matters: "1-2 PL Omaha" matches "PL Omaha", but "12-5 NL
            // Holdem" does not match "2-5 NL Holdem". A game listed with no tables does not count.
            Assert.True(games.EnumerateArray().Any(g => g.GetProperty("gamecount").GetInt32() > 0
                && (g.GetProperty("gamename").GetString() == shown || g.GetProperty("gamename").GetString()!.EndsWith(" " + shown, StringComparison.Ordinal))),
                "room " + id + ": " + games);
        }
    }

    [Fact]
    public async Task Tournament_search_honours_date_weekday_and_buy_in()
    {
        // The buy-in "*" sets no limit and gives the reference set for the same day, against which
        // the $50 search is compared.
        var (status, any) = await f.PostForm("/service/getcasinolistbytournament", [.. Here, ("date", "03/07/2026"), ("operator", "lteq"), ("buyin", "*")], f.ServiceToken);
        Assert.Equal(200, status);
        var (_, cheap) = await f.PostForm("/service/getcasinolistbytournament", [.. Here, ("date", "03/07/2026"), ("operator", "lteq"), ("buyin", "50")], f.ServiceToken);
        var anyIds = any.EnumerateArray().Select(r => r.GetProperty("casinoID").GetString()).ToHashSet();
        var cheapIds = cheap.EnumerateArray().Select(r => r.GetProperty("casinoID").GetString()).ToHashSet();
        Assert.NotEmpty(anyIds);
        // The count must really shrink; equal sets would mean that the buy-in had no effect.
        Assert.True(cheapIds.Count < anyIds.Count);
        Assert.Subset(anyIds, cheapIds);
        // A room found for $50 or less has such a tournament on a Saturday (7 March 2026).
        foreach (string id in cheapIds!)
        {
            var (_, list) = await f.PostForm("/service/getdailytournamentlistbycasinoid", [("mgmtid", "x"), ("casinoid", id)], f.ServiceToken);
            // The Saturday flag and the fee must belong to the same tournament, so a cheap one on
            // another day does not satisfy the check.
            Assert.Contains(list.EnumerateArray(), t => t.GetProperty("sat").GetBoolean() && t.GetProperty("entryFee").GetDouble() <= 50);
        }
        // Month 13 does not exist, and the message has to name the field at fault.
        var (bad, body) = await f.PostForm("/service/getcasinolistbytournament", [.. Here, ("date", "2026-13-45")], f.ServiceToken);
        Assert.Equal(400, bad);
        Assert.Contains("date", body.GetProperty("ErrorMsg").GetString());
        // The date is valid here, so the refusal must come from the unknown operator.
        var (badOp, _) = await f.PostForm("/service/getcasinolistbytournament", [.. Here, ("date", "03/07/2026"), ("operator", "drop table")], f.ServiceToken);
        Assert.Equal(400, badOp);
    }

    /// <summary>
    /// Registers a new player, signs in for a JWT and picks a room fit for joining a list. The
    /// answer to the registration is not looked at; if it fails, the test stops when the JWT is
    /// read from the token answer.
    /// </summary>
    private async Task<(string Email, string Jwt, string RoomId)> SignedInPlayerAndRoom()
    {
        // Keeps "bridge" and the first 12 hex digits of the GUID, 18 characters in all. A new
        // address on each call avoids a clash with players already in the shared database.
        string email = $"bridge{Guid.NewGuid():N}"[..18] + "@example.com";
        await f.PostForm("/service/register", [("uuid", "d"), ("Email", email), ("Password", "bridge-pass1"), ("FirstName", "Bo"), ("LastName", "Diaz"), ("AcceptEula", "true")], f.ServiceToken);
        // The token call is authorised with the client token, unlike the service calls around it.
        var (_, tokens) = await f.PostJson("/api/tokens", JsonSerializer.Serialize(new { email, password = "bridge-pass1", deviceId = "d" }), f.Handle.Secrets.ClientToken);
        var (_, list) = await f.PostForm("/service/getcasinolistbylocation", Here, f.ServiceToken);
        // The room must accept registrations and have a running game, since the caller takes a
        // game from its live list. First throws if there is none.
        string room = list.EnumerateArray().First(r => r.GetProperty("enableWaitListRegistration").GetBoolean() && r.GetProperty("gameCount").GetInt32() > 0)
            .GetProperty("casinoID").GetString()!;
        return (email, tokens.GetProperty("payload").GetProperty("jwt").GetString()!, room);
    }

    [Fact]
    public async Task Link_a_card_read_the_cards_join_waiting_lists_once_and_read_them_back()
    {
        var (email, jwt, room) = await SignedInPlayerAndRoom();
        string bridge = "/AmazonEC2ZTA.svc";

        // Five digits are too few for a card number, so the call must fail before a card is
        // linked. The profile check further down would otherwise find more than one card.
        var (badCard, bad) = await f.PostJson(bridge + "/AddPlayerCard", JsonSerializer.Serialize(new { casinoID = room, lastName = "Diaz", playerID = "12345", email, mgmtID = "x" }), f.ServiceToken);
        Assert.Equal(400, badCard);
        Assert.Contains("11 to 14 digits", bad.GetProperty("ErrorMsg").GetString());
        // The room's club: card "4" + the casino ID in six digits + the member's number in four; Diaz is member 1.
        string cardNumber = "4" + room.PadLeft(6, '0') + "0001";
        // For room 1001 the number is "4" + "001001" + "0001" = 40010010001, which has 11 digits
        // and so just meets the minimum length.
        var (linked, card) = await f.PostJson(bridge + "/AddPlayerCard", JsonSerializer.Serialize(new { casinoID = room, lastName = "Diaz", playerID = cardNumber, email, mgmtID = "x" }), f.ServiceToken);
        Assert.Equal(200, linked);
        Assert.Equal(cardNumber, card.GetProperty("playerID").GetString());

        // The casino ID is left empty, and the answer must hold exactly the one card linked above,
        // because the player is new.
        var (_, cards) = await f.PostJson(bridge + "/GetZTAUserProfile", JsonSerializer.Serialize(new { email, mgmtID = "x", CasinoId = "" }), f.ServiceToken);
        var only = Assert.Single(cards.EnumerateArray());
        Assert.Equal(room, only.GetProperty("casinoID").GetString());
        Assert.Equal("Diaz", only.GetProperty("lastName").GetString());

        // Join one of the room's games twice: the player is on its list once.
        var s = f.Handle.Secrets;
        var (_, env) = await f.PostForm("/service/games", [("casino", room + "|x"), ("apikey", "abcdefghijk")]);
        // Takes the first game of the live list. The second reading at the end takes the first one
        // again, so the count comparison relies on the list keeping its order.
        var game = JsonDocument.Parse(Zentara.Services.LiveGamesEnvelope.Decipher(env.GetProperty("z").GetString()!,
            new string(s.LiveGamesKeyIndexes.Select(i => s.LiveGamesAlphabet[i]).ToArray()))).RootElement.EnumerateArray().First();
        int waitingBefore = game.GetProperty("waitlistcount").GetInt32();
        // With two dollar signs only double braces insert a value, so the single braces of the
        // JSON can stand as they are. The limits go in as numbers, the code as a string.
        string join = $$"""{"email":"{{email}}","casinoID":"{{room}}","mgmtID":"x","playerID":"{{cardNumber}}","WaitListArray":[{"GameMin":{{game.GetProperty("gamemin").GetInt32()}},"GameMax":{{game.GetProperty("gamemax").GetInt32()}},"GameCode":"{{game.GetProperty("gamecode").GetString()}}"}]}""";
        var (joined, msg) = await f.PostJson(bridge + "/AddToWaitList", join, jwt);
        Assert.Equal(200, joined);
        Assert.StartsWith("Added to", msg.GetProperty("Msg").GetString());
        // Sends the identical body again; the call must report the existing entry and not add
        // another.
        var (_, again) = await f.PostJson(bridge + "/AddToWaitList", join, jwt);
        Assert.StartsWith("Already on the list", again.GetProperty("Msg").GetString());
        // A valid service token is not enough here: joining acts for a player, so the same body
        // without the player's JWT gets 401.
        var (noToken, _) = await f.PostJson(bridge + "/AddToWaitList", join, f.ServiceToken);
        Assert.Equal(401, noToken);
        // The range runs from "[{" to just before the closing brace of the object, which is the
        // whole array. Replacing it with "[]" leaves a valid body with no games in it.
        var (_, empty) = await f.PostJson(bridge + "/AddToWaitList", join.Replace(join[join.IndexOf("[{")..^1], "[]"), jwt);
        Assert.Equal("No games were chosen.", empty.GetProperty("Msg").GetString());

        var (_, lists) = await f.PostJson(bridge + "/GetWaitListGamesByPlayer", JsonSerializer.Serialize(new { email, casinoID = room, mgmtID = "x", playerID = cardNumber, lastName = "Diaz" }), f.ServiceToken);
        // Single shows that the two joins left one entry.
        var entry = Assert.Single(lists.GetProperty("ListOfGames").EnumerateArray());
        Assert.Equal(game.GetProperty("gamecode").GetString(), entry.GetProperty("GameCode").GetString());
        Assert.Equal(game.GetProperty("gamename").GetString(), entry.GetProperty("GameName").GetString());
        // This number has a permitted length but is not the player's card. The expected answer is
        // an empty list and not an error.
        var (_, wrongCard) = await f.PostJson(bridge + "/GetWaitListGamesByPlayer", JsonSerializer.Serialize(new { email, casinoID = room, mgmtID = "x", playerID = "99999999999", lastName = "Diaz" }), f.ServiceToken);
        Assert.Empty(wrongCard.GetProperty("ListOfGames").EnumerateArray());

        // The live waiting count includes the player who joined (within the same two-minute slot).
        var (_, env2) = await f.PostForm("/service/games", [("casino", room + "|x"), ("apikey", "abcdefghijk")]);
        var game2 = JsonDocument.Parse(Zentara.Services.LiveGamesEnvelope.Decipher(env2.GetProperty("z").GetString()!,
            new string(s.LiveGamesKeyIndexes.Select(i => s.LiveGamesAlphabet[i]).ToArray()))).RootElement.EnumerateArray().First();
        // One more than before, although the join was sent twice. A clock moved between the two
        // readings could change the simulated part of the count and break this equality.
        Assert.Equal(waitingBefore + 1, game2.GetProperty("waitlistcount").GetInt32());

        // The body is valid JSON but an array where an object is expected, which must give 400 and
        // not a server error.
        var (badBody, _) = await f.PostJson(bridge + "/AddToWaitList", "[1,2]", jwt);
        Assert.Equal(400, badBody);
    }

    /// <summary>
    /// Each row fails for one reason, and the message must name it. The row with casino 31337 has a
    /// card number of valid length, so the unknown room is what gets refused. The two 401 rows
    /// differ: one sends no token, the other a token of the wrong kind.
    /// </summary>
    [Theory]
    [InlineData("AddPlayerCard", """{"casinoID":"1001","lastName":"X","playerID":"1234","email":"a@example.com","mgmtID":"x"}""", true, 400, "11 to 14 digits")]
    [InlineData("GetZTAUserProfile", """{"mgmtID":"x","CasinoId":""}""", true, 400, "\"email\" is missing")]
    [InlineData("GetZTAUserProfile", """{"email":"a@example.com","mgmtID":"x","CasinoId":""}""", false, 401, "needs a bearer token")]
    [InlineData("AddPlayerCard", """{"casinoID":"31337","lastName":"X","playerID":"12345678901","email":"a@example.com","mgmtID":"x"}""", true, 404, "31337")]
    [InlineData("GetWaitListGamesByPlayer", """{"email":"a@example.com","mgmtID":"x","playerID":"1","lastName":"X"}""", true, 400, "\"casinoID\" is missing")]
    [InlineData("AddToWaitList", """{"email":"a@example.com","casinoID":"1001","WaitListArray":[]}""", true, 401, "may not make this call")]
    public async Task Cloud_bridge_refusals_say_why(string operation, string body, bool withToken, int status, string message)
    {
        // Null stands for a call without a token.
        var (got, answer) = await f.PostJson("/AmazonEC2ZTA.svc/" + operation, body, withToken ? f.ServiceToken : null);
        Assert.Equal(status, got);
        Assert.Contains(message, answer.GetProperty("ErrorMsg").GetString());
    }

    [Fact]
    public async Task Adverts_list_pages_and_banners_that_answer()
    {
        // The carousel also answers a GET that carries a JSON body, which the fixture's post
        // helpers cannot send, so the request is built by hand.
        using var request = new HttpRequestMessage(HttpMethod.Get, "ZentaraWcfService/AdvertService.svc/AdvertCarousel/")
        {
            Content = new StringContent("""{"mgmtID":"x","casinoid":"ROZA","ipAddress":"192.168.1.20","gen":"5","deviceType":"Handheld"}""", Encoding.UTF8, "application/json"),
        };
        request.Headers.Authorization = new("Bearer", f.ServiceToken);
        var (status, ads) = await f.Send(request);
        Assert.Equal(200, status);
        var list = ads.EnumerateArray().ToList();
        Assert.True(list.Count >= 2);
        foreach (var ad in list)
        {
            using var page = await f.Http.GetAsync(ad.GetProperty("URL").GetString());
            Assert.Equal("text/html", page.Content.Headers.ContentType?.MediaType);
            // The picture's address is the banner page's with "html" replaced by "png", for
            // example banners/1.html and banners/1.png. Replace changes each occurrence, so "html"
            // may not appear elsewhere in the address.
            string banner = ad.GetProperty("BannerURL").GetString()!.Replace("html", "png");
            using var png = await f.Http.GetAsync(banner);
            Assert.Equal("image/png", png.Content.Headers.ContentType?.MediaType);
            Assert.False(string.IsNullOrEmpty(ad.GetProperty("ClickURL").GetString()));
            Assert.False(string.IsNullOrEmpty(ad.GetProperty("BannerClickURL").GetString()));
        }
        // The first part of the address is above 255, so it is no IPv4 address and the body must
        // be refused.
        using var badIp = new HttpRequestMessage(HttpMethod.Get, "ZentaraWcfService/AdvertService.svc/AdvertCarousel/")
        {
            Content = new StringContent("""{"ipAddress":"999.1.1.1"}""", Encoding.UTF8, "application/json"),
        };
        Assert.Equal(400, (await f.Send(badIp)).Status);
    }

    [Fact]
    public async Task An_enciphered_clock_answer_uses_the_protected_value_layout()
    {
        var (_, list) = await f.PostForm("/service/getcasinolistbylocation", Here, f.ServiceToken);
        string room = list.EnumerateArray().First().GetProperty("casinoID").GetString()!;
        using var request = new HttpRequestMessage(HttpMethod.Post, "service/getclocksbycasinoid");
        // This call takes the casino ID and the mgmtid as request headers, and the request has no
        // body.
        request.Headers.Add("casinoid", room);
        request.Headers.Add("mgmtid", "x");
        request.Headers.Add("X-Zentara-Encipher", "true");
        using var response = await f.Http.SendAsync(request);
        string text = await response.Content.ReadAsStringAsync();
        // The answer is Base64 text. Its first 8 bytes serve both as the salt for the key and as
        // the initialisation vector; the rest is the ciphertext.
        byte[] all = Convert.FromBase64String(text);
        // Deciphered with the platform's DES (not the services' cipher library).
        byte[] key = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(f.Handle.Secrets.SharedResponsePassword), all[..8], 1000, HashAlgorithmName.SHA1, 8);
        string plain;
        try
        {
#pragma warning disable SYSLIB0021
            using var des = DES.Create();
#pragma warning restore SYSLIB0021
            des.Key = key;
            // CBC mode with PKCS7 padding; a wrong key or layout usually shows up here as a
            // padding error.
            plain = Encoding.UTF8.GetString(des.DecryptCbc(all[8..], all[..8], PaddingMode.PKCS7));
        }
        catch (CryptographicException e) when (e.Message.Contains("not supported", StringComparison.OrdinalIgnoreCase))
        {
            // Some platforms no longer offer DES. Only an error that says so ends the test early,
            // with a line in its output; a padding error has another message, passes the filter by
            // and fails the test.
            output.WriteLine("SKIPPED platform DES check: " + e.Message);
            return;
        }
        // Readable JSON with an array at its root shows that key, vector and padding were all
        // right.
        Assert.Equal(JsonValueKind.Array, JsonDocument.Parse(plain).RootElement.ValueKind);
    }
}
