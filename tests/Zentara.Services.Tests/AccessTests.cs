/*
 * Checks over HTTP which bearer tokens the services admit and what the shared service token can do
 * for a named account. AccessTests walks a table of path, kind of token and expected status;
 * ServiceTokenTests compares whole answers, links cards in a fixed sequence and exhausts a call
 * limit. The fixture supplies tokens, signed-in players and the post helpers, while the limit test
 * starts a server of its own with a low limit. Both classes are in one xUnit collection, so they
 * do not run in parallel with each other.
 */
using System.Text.Json;

namespace Zentara.Services.Tests;

/// <summary>Which tokens each group of calls admits.</summary>
[Collection(ServicesCollection.Name)]
public sealed class AccessTests(ServicesFixture f)
{
    /// <summary>
    /// The table is static and has no access to the fixture, so it names kinds of token; the test
    /// turns a name into a real token once a player has signed in.
    /// </summary>
    public static TheoryData<string, string, int> Cases => new()
    {
        // Public reads: no token, the app's tokens and a player's token; a forged one is refused.
        { "/service/getgamelist", "none", 200 },
        { "/service/getgamelist", "client", 200 },
        { "/service/getgamelist", "player", 200 },
        { "/service/getgamelist", "forged", 401 },
        { "/ZentaraWcfService/AdvertService.svc/AdvertCarousel/", "forged", 401 },
        // Player data: the service token or the player's own token only.
        { "/service/favaction", "none", 401 },
        { "/service/favaction", "client", 401 },
        { "/service/favaction", "service", 200 },
        { "/service/favaction", "player", 200 },
        { "/AmazonEC2ZTA.svc/GetZTAUserProfile", "client", 401 },
        { "/AmazonEC2ZTA.svc/GetZTAUserProfile", "player", 200 },
        // Joining a waiting list: the player's own token only.
        { "/AmazonEC2ZTA.svc/AddToWaitList", "service", 401 },
        // The token service: the client token only, refused in the token service's own shape.
        { "/api/tokens", "service", 401 },
        { "/api/tokens", "player", 401 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Each_group_admits_only_its_tokens(string path, string token, int expected)
    {
        var (email, jwt) = await f.SignedInPlayer();
        // The forged token is the player's own with its last four characters swapped, so only the
        // end of the signature is wrong. The check for AAAA makes sure that the swap really
        // changes something. "none", like any name not listed, sends no token.
        string? bearer = token switch
        {
            "service" => f.ServiceToken,
            "client" => f.Handle.Secrets.ClientToken,
            "player" => jwt,
            "forged" => jwt[..^4] + (jwt.EndsWith("AAAA") ? "BBBB" : "AAAA"),
            _ => null,
        };
        string casino = "1001";
        // One form serves all the paths. The address is the signed-in player's own, so the
        // "player" cases concern that player's own data.
        var (status, body) = await f.PostForm(path, [("action", "G"), ("email", email), ("casinoID", casino), ("ipAddress", "10.0.0.1")], bearer);
        // The answer's body goes into the message, because a bare status would not tell why a call
        // was refused.
        Assert.True(expected == status, $"{status}: {body}");
        // The token service reports a refusal as a numeric status field, the other services as a
        // non-empty ErrorMsg.
        if (expected == 401 && path == "/api/tokens")
            Assert.Equal(401, body.GetProperty("status").GetInt32());
        else if (expected == 401)
            Assert.False(string.IsNullOrEmpty(body.GetProperty("ErrorMsg").GetString()));
    }
}

/// <summary>What the app's shared service token (the same in every installation) can do for a named account.</summary>
[Collection(ServicesCollection.Name)]
public sealed class ServiceTokenTests(ServicesFixture f)
{
    private const string Bridge = "/AmazonEC2ZTA.svc/";

    /// <summary>
    /// EMAIL is replaced by a real address in the test. Replace is case-sensitive, so the "email"
    /// keys stay as they are.
    /// </summary>
    public static TheoryData<string, string> NamedCalls => new()
    {
        { "/service/favaction", """{"action":"G","email":"EMAIL"}""" },
        { "/service/favaction", """{"action":"A","email":"EMAIL","casinoID":"1001"}""" },
        { Bridge + "GetZTAUserProfile", """{"email":"EMAIL","mgmtID":"x","CasinoId":""}""" },
        { Bridge + "GetWaitListGamesByPlayer", """{"email":"EMAIL","casinoID":"1001","mgmtID":"x","playerID":"12345678901","lastName":"Lee"}""" },
        { Bridge + "AddPlayerCard", """{"casinoID":"1001","lastName":"Lee","playerID":"12345678901","email":"EMAIL","mgmtID":"x"}""" },
    };

    [Theory]
    [MemberData(nameof(NamedCalls))]
    public async Task An_address_without_an_account_gets_the_answer_of_a_new_account(string path, string body)
    {
        // The known account has only just signed in and has nothing stored, which is why its
        // answers can serve as the pattern for an address without an account.
        var (known, _) = await f.SignedInPlayer();
        string unknown = ServicesFixture.NewEmail();
        var (knownStatus, knownAnswer) = await f.PostJson(path, body.Replace("EMAIL", known), f.ServiceToken);
        var (unknownStatus, unknownAnswer) = await f.PostJson(path, body.Replace("EMAIL", unknown), f.ServiceToken);
        Assert.Equal(200, knownStatus);
        Assert.Equal(knownStatus, unknownStatus);
        // Compares the raw JSON, so a difference in field order or spacing fails too. Any
        // difference would tell the holder of the shared token whether an address has an account.
        Assert.Equal(knownAnswer.GetRawText(), unknownAnswer.GetRawText());
    }

    [Fact]
    public async Task The_service_token_links_a_first_card_but_only_the_players_token_replaces_it()
    {
        var (email, jwt) = await f.SignedInPlayer();
        string Card(string number, string last) =>
            JsonSerializer.Serialize(new { casinoID = "1001", lastName = last, playerID = number, email, mgmtID = "x" });
        // Reads the cards back with the player's own token as "number/last name", joined by
        // commas. A card added beside the old one, instead of replacing it, would show as a second
        // entry.
        async Task<string> Linked()
        {
            var (_, cards) = await f.PostJson(Bridge + "GetZTAUserProfile", JsonSerializer.Serialize(new { email, mgmtID = "x", CasinoId = "1001" }), jwt);
            return string.Join(",", cards.EnumerateArray().Select(c => c.GetProperty("playerID").GetString() + "/" + c.GetProperty("lastName").GetString()));
        }

        var (_, first) = await f.PostJson(Bridge + "AddPlayerCard", Card("40010010002", "Lee"), f.ServiceToken);
        Assert.Equal("40010010002", first.GetProperty("playerID").GetString());
        // The same number with the name in other letter case counts as the same card and is
        // accepted; the stored name takes the new spelling, as the LEE below shows.
        var (_, again) = await f.PostJson(Bridge + "AddPlayerCard", Card("40010010002", "LEE"), f.ServiceToken);
        Assert.Equal("40010010002", again.GetProperty("playerID").GetString());

        var (status, overwrite) = await f.PostJson(Bridge + "AddPlayerCard", Card("99999999999", "Mallory"), f.ServiceToken);
        // This refusal still answers 200. It shows only in the body, as an empty playerID and an
        // ErrorMessage.
        Assert.Equal(200, status);
        Assert.Equal("", overwrite.GetProperty("playerID").GetString());
        Assert.Contains("already", overwrite.GetProperty("ErrorMessage").GetString());
        // The refused call must have left the stored card untouched.
        Assert.Equal("40010010002/LEE", await Linked());

        // The same kind of call with the player's own token replaces the card.
        var (_, own) = await f.PostJson(Bridge + "AddPlayerCard", Card("40010010005", "Novak"), jwt);
        Assert.Equal("40010010005", own.GetProperty("playerID").GetString());
        Assert.Equal("40010010005/Novak", await Linked());
    }

    [Fact]
    public async Task Service_token_calls_for_one_account_are_limited_and_answer_in_the_calls_shape()
    {
        // A fresh directory keeps this server's data apart from that of other runs.
        string dir = Path.Combine(Path.GetTempPath(), "zentara-per-account-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The server is disposed at the end of the try block, before the finally block deletes
            // the directory it works in.
            await using var limited = await Zentara.Services.Hosting.EmbeddedServices.StartAsync(new()
            {
                DataDirectory = dir, Https = false, ServiceCallsPerAccountPerMinute = 3,
            });
            using var http = new HttpClient { BaseAddress = limited.BaseAddress };
            http.DefaultRequestHeaders.Authorization = new("Bearer", limited.Secrets.ServiceToken);
            async Task<int> Favourites(string email)
            {
                using var r = await http.PostAsync("service/favaction", new FormUrlEncodedContent([new("action", "G"), new("email", email)]));
                // A refused call has to keep the shape of this service's other errors, with the
                // text in ErrorMsg.
                if ((int)r.StatusCode == 429)
                    Assert.Contains("Too many", JsonDocument.Parse(await r.Content.ReadAsStringAsync()).RootElement.GetProperty("ErrorMsg").GetString());
                return (int)r.StatusCode;
            }
            var statuses = new List<int>();
            // The calls go one after another, so the order of the statuses is certain: three pass
            // within the minute and the fourth exceeds the limit.
            for (int i = 0; i < 4; i++) statuses.Add(await Favourites("one@example.com"));
            Assert.Equal([200, 200, 200, 429], statuses);
            // Another account is not held up by it.
            Assert.Equal(200, await Favourites("two@example.com"));
        }
        finally { Directory.Delete(dir, true); }
    }
}
