/*
 * Sends raw HTTP requests to the embedded services, without the app, and checks the status and the
 * reason of each refusal. Every test gets its own service, data directory and registered player
 * from InitializeAsync. Link uses the service token and Join the player's own jwt, both through
 * Post. After the refusals the tests read the player's cards or lists back, to prove that nothing
 * was stored.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Zentara.App.Tests.Storage;
using Zentara.Services.Hosting;

namespace Zentara.App.Tests.WaitingLists;

/// <summary>What the cloud bridge of the embedded services refuses, and how it says so.</summary>
public sealed class ServicesRefusalTests : IAsyncLifetime
{
    /// <summary>
    /// Relative and without a leading slash, so it is resolved against the client's BaseAddress.
    /// </summary>
    const string Bridge = "AmazonEC2ZTA.svc/";
    readonly TempDir data = new();
    EmbeddedServicesHandle services = null!;
    HttpClient http = null!;
    string email = "", jwt = "";

    /// <summary>
    /// The order matters: the client needs the address of the running services, and registering
    /// needs both the services and the address. The address takes "refuse" and 10 characters of a
    /// new Guid, 16 in all, before the domain.
    /// </summary>
    public async Task InitializeAsync()
    {
        services = await EmbeddedServices.StartAsync(new EmbeddedServicesOptions { DataDirectory = data.Path, Https = false });
        http = new HttpClient { BaseAddress = services.BaseAddress };
        email = $"refuse{Guid.NewGuid():N}"[..16] + "@example.com";
        jwt = await ServicesSignUpTests.RegisterAndSignIn(services, email);
    }

    /// <summary>
    /// The services are stopped before the directory they keep their data in is deleted.
    /// </summary>
    public async Task DisposeAsync()
    {
        http.Dispose();
        await services.DisposeAsync();
        data.Dispose();
    }

    /// <summary>
    /// Returns the status instead of throwing on a failure, since a 400 is an expected answer here.
    /// The answer must be JSON. The root is cloned because it would be unusable once the document
    /// is disposed on return.
    /// </summary>
    async Task<(int Status, JsonElement Answer)> Post(string path, object body, string token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path)
        { Content = new StringContent(JsonSerializer.Serialize(body), Encoding.UTF8, "application/json") };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await http.SendAsync(request);
        using var doc = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        return ((int)response.StatusCode, doc.RootElement.Clone());
    }

    Task<(int Status, JsonElement Answer)> Link(string room, string lastName, string card) =>
        Post(Bridge + "AddPlayerCard", new { casinoID = room, lastName, playerID = card, email, mgmtID = "x" }, services.Secrets.ServiceToken);

    /// <summary>
    /// The dictionary spells the keys GameMin, GameMax and GameCode exactly as they go out. One
    /// call asks for one game.
    /// </summary>
    Task<(int Status, JsonElement Answer)> Join(string room, string card, string code, int min, int max) =>
        Post(Bridge + "AddToWaitList", new
        {
            email, casinoID = room, mgmtID = "x", playerID = card,
            WaitListArray = new[] { new Dictionary<string, object> { ["GameMin"] = min, ["GameMax"] = max, ["GameCode"] = code } },
        }, jwt);

    /// <summary>
    /// Input that breaks a form rule gets 400; a well-formed card that the room turns down gets 200
    /// with a reason. The lengths 10 and 15 lie just outside the allowed 11 to 14, while the values
    /// with a letter or a space have a fitting length and fail on the character.
    /// </summary>
    [Theory]
    [InlineData("1002", "Diaz", "4001002000", 400, "11 to 14 digits")]      // 10 digits
    [InlineData("1002", "Diaz", "400100200010000", 400, "11 to 14 digits")] // 15
    [InlineData("1002", "Diaz", "4001002000A", 400, "11 to 14 digits")]
    [InlineData("1002", "Diaz", "4001002 0001", 400, "11 to 14 digits")]
    [InlineData("1002", "  ", "40010020001", 400, "\"lastName\" is missing")]
    [InlineData("1002", "Lee", "40010020001", 200, "does not match")]
    [InlineData("1002", "Diaz", "40010020099", 200, "No player of this room's club")]
    [InlineData("1005", "Diaz", "40010050001", 200, "does not link player's cards")]
    public async Task A_card_the_room_cannot_confirm_is_refused_with_the_reason(string room, string lastName, string card, int status, string reason)
    {
        var (code, answer) = await Link(room, lastName, card);
        Assert.Equal(status, code);
        // The reason sits in ErrorMessage with status 200 and in ErrorMsg otherwise.
        string text = code == 200 ? answer.GetProperty("ErrorMessage").GetString()! : answer.GetProperty("ErrorMsg").GetString()!;
        Assert.Contains(reason, text);
        if (code == 200) Assert.Equal("", answer.GetProperty("playerID").GetString());
        // An empty CasinoId asks for the cards of all rooms, so a card linked to the wrong room
        // would show here too.
        var (_, cards) = await Post(Bridge + "GetZTAUserProfile", new { email, mgmtID = "x", CasinoId = "" }, services.Secrets.ServiceToken);
        Assert.Empty(cards.EnumerateArray());
    }

    [Fact]
    public async Task A_join_needs_the_rooms_card_a_room_that_takes_sign_ups_and_a_game_it_runs()
    {
        // The card number is a real one of this room, but this player has not linked it yet, which
        // is reason enough to refuse.
        var (_, noCard) = await Join("1002", "40010020001", "NLH", 2, 5);
        Assert.Equal("Link your player's card for this room first.", noCard.GetProperty("Msg").GetString());

        // The name is given in lower case and still matches, so the comparison ignores case. The
        // link is the precondition for the joins below.
        var (_, linked) = await Link("1002", "diaz", "40010020001");
        Assert.Equal("40010020001", linked.GetProperty("playerID").GetString());
        // Having some card linked is not enough: the number in the join must be the linked one,
        // and this one ends in 2.
        var (_, otherCard) = await Join("1002", "40010020002", "NLH", 2, 5);
        Assert.Equal("Link your player's card for this room first.", otherCard.GetProperty("Msg").GetString());
        var (_, notRun) = await Join("1002", "40010020001", "PLO", 1, 2);
        Assert.Equal("This room does not run PLO 1-2.", notRun.GetProperty("Msg").GetString());
        // Room 1005 gives its own reason although no card is linked there, so the check on
        // sign-ups comes before the one on the card.
        var (_, podium) = await Join("1005", "40010050001", "NLH", 1, 2);
        Assert.Contains("podium only", podium.GetProperty("Msg").GetString());

        // After four refused joins the player is on no list of room 1002.
        var (_, lists) = await Post(Bridge + "GetWaitListGamesByPlayer",
            new { email, casinoID = "1002", mgmtID = "x", playerID = "40010020001", lastName = "diaz" }, services.Secrets.ServiceToken);
        Assert.Empty(lists.GetProperty("ListOfGames").EnumerateArray());
    }
}
