using System.Text.Json;

namespace Zentara.Services.Tests;

/// <summary>Which tokens each group of calls admits.</summary>
[Collection(ServicesCollection.Name)]
public sealed class AccessTests(ServicesFixture f)
{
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
        string? bearer = token switch
        {
            "service" => f.ServiceToken,
            "client" => f.Handle.Secrets.ClientToken,
            "player" => jwt,
            "forged" => jwt[..^4] + (jwt.EndsWith("AAAA") ? "BBBB" : "AAAA"),
            _ => null,
        };
        string casino = "1001";
        var (status, body) = await f.PostForm(path, [("action", "G"), ("email", email), ("casinoID", casino), ("ipAddress", "10.0.0.1")], bearer);
        Assert.True(expected == status, $"{status}: {body}");
        if (expected == 401 && path == "/api/tokens")
            Assert.Equal(401, body.GetProperty("status").GetInt32());
        else if (expected == 401)
            Assert.False(string.IsNullOrEmpty(body.GetProperty("ErrorMsg").GetString()));
    }
}
