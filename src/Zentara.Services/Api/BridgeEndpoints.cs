/*
 * Serves the calls that link a player's card to a room and put the player on that room's waiting
 * lists. Each handler checks its input, finds the account with NamedAccounts.For, which holds the
 * rules for the two kinds of token, and then reads or changes s.Accounts. Joining or reading a
 * waiting list needs a card linked earlier through the card call. Refusals meant for the player
 * are normal answers carrying a message, while malformed input throws BadRequestException. The
 * join call adds the Access.Player policy, and its non-null account rests on that policy.
 */
using System.Globalization;
using System.Text.Json;
using Zentara.Services.Data;

namespace Zentara.Services.Api;

/// <summary>The cloud bridge: player's cards and remote waiting lists.</summary>
internal static class BridgeEndpoints
{
    internal const string Base = "/AmazonEC2ZTA.svc";

    internal static void Map(IEndpointRouteBuilder app)
    {
        var bridge = app.MapGroup(Base).WithTags("Cloud bridge").RequireAuthorization(Access.PlayerData);

        bridge.Map("/GetZTAUserProfile", (http, p, s) =>
        {
            string casinoId = p.Optional("CasinoId", 40);
            var account = Named(http).For(http, p.Required("email", 254));
            // For returns null only for a service-token call whose address has no account; the
            // answer is then the same empty list as for an account without cards.
            if (account is null) return Answers.Ok(new List<PlayerCardAnswer>());
            var cards = s.Accounts.Cards(account.UserId, casinoId.Length == 0 ? null : casinoId);
            // The id joins room and card, so room "7" with card "12345678901" gives
            // "7:12345678901". A card whose room is no longer in the catalogue is still listed,
            // with an empty ManagementID.
            return Answers.Ok(cards.Select(c => new PlayerCardAnswer(
                c.CasinoId + ":" + c.PlayerId, c.CasinoId, c.PlayerId, c.LastName, $"{account.FirstName} {account.LastName}",
                s.Catalogue.ById.GetValueOrDefault(c.CasinoId)?.ManagementId ?? "", (int)account.UserId, (int)account.UserId)).ToList());
        }).Parameters("email", "mgmtID?", "CasinoId?").Produces<List<PlayerCardAnswer>>();

        bridge.Map("/AddPlayerCard", (http, p, s) =>
        {
            var room = p.RequiredRoom("casinoID", s.Catalogue);
            string playerId = p.Required("playerID", 20);
            string lastName = p.Required("lastName", 60);
            // Ten digits or fifteen are refused, eleven and fourteen pass. IsAsciiDigit also
            // refuses digits of other scripts, which char.IsDigit would let through.
            if (playerId.Length is < 11 or > 14 || !playerId.All(char.IsAsciiDigit))
                throw new BadRequestException("Players Card Number has to be 11 to 14 digits");
            // The account is looked up after the card checks, so a malformed card number does not
            // use up one of the account's calls per minute.
            var named = Named(http);
            var account = named.For(http, p.Required("email", 254));
            // Refusals leave Success null, which Answers.Json drops from the JSON; the caller sees
            // an empty playerID and the ErrorMessage.
            if (!room.EnableWaitListRegistration)
                return Answers.Ok(new CardLinkAnswer("", room.CasinoId, ErrorMessage: "This room does not link player's cards from the app."));
            if (account is not null)
            {
                // The shared service token may link a first card, not replace one: that takes the player's own token.
                var linked = s.Accounts.Cards(account.UserId, room.CasinoId).FirstOrDefault();
                // Sending the linked card again is no replacement: the same number with "SMITH"
                // for "Smith" passes, another number or name is refused. A player's own token
                // skips this test.
                if (linked is not null && Access.CallerOf(http).Player is null
                    && (linked.PlayerId != playerId || !string.Equals(linked.LastName, lastName, StringComparison.OrdinalIgnoreCase)))
                {
                    named.Refused(http, "replacing a linked player's card");
                    return Answers.Ok(new CardLinkAnswer("", room.CasinoId, ErrorMessage: CardLinkedAlready));
                }
            }
            // The room's club knows its players: a number it does not hold, or another name, links nothing.
            if (ClubPlayers.Refusal(room.CasinoId, playerId, lastName) is { } refused)
                return Answers.Ok(new CardLinkAnswer("", room.CasinoId, ErrorMessage: refused));
            // Without an account nothing is stored, yet the answer below is the same as for a
            // stored card.
            if (account is not null) s.Accounts.LinkCard(account.UserId, room.CasinoId, playerId, lastName);
            return Answers.Ok(new CardLinkAnswer(playerId, room.CasinoId, lastName, Success: true));
        }).Parameters("casinoID", "lastName", "playerID", "email", "mgmtID?").Produces<CardLinkAnswer>();

        bridge.Map("/GetWaitListGamesByPlayer", (http, p, s) =>
        {
            var room = p.RequiredRoom("casinoID", s.Catalogue);
            string playerId = p.Optional("playerID", 20), lastName = p.Optional("lastName", 60);
            var account = Named(http).For(http, p.Required("email", 254));
            var card = account is null ? null : s.Accounts.Cards(account.UserId, room.CasinoId).FirstOrDefault();
            // No account, no card, a wrong number and a wrong name share one message, so the
            // caller is not told which of them failed.
            if (card is null || card.PlayerId != playerId || !string.Equals(card.LastName, lastName, StringComparison.OrdinalIgnoreCase))
                return Answers.Ok(new WaitListAnswer([], 1, "No linked player's card matches."));
            // A card was found, so the account is not null. The entry time is shown on the room's
            // clock with the offset in force at that moment, not today's: second 0 in a zone five
            // hours behind UTC reads 19:00:00 of the day before. DisplayOrder is the position in
            // the store's order, from 0.
            var games = s.Accounts.WaitList(account!.UserId, room.CasinoId).Select((w, i) => new WaitListGameAnswer(
                w.GameName,
                DateTimeOffset.FromUnixTimeSeconds(w.EntryUtc).ToOffset(room.Zone.GetUtcOffset(DateTimeOffset.FromUnixTimeSeconds(w.EntryUtc)))
                    .ToString("yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture),
                false, w.GameCode, false, "", i, 0, "")).ToList();
            return Answers.Ok(new WaitListAnswer(games, 0));
        }).Parameters("email", "casinoID", "mgmtID?", "playerID", "lastName").Produces<WaitListAnswer>();

        // The app sends the player's own bearer token with this call.
        bridge.Map("/AddToWaitList", (http, p, s) =>
        {
            if (p.Body is not { } body) throw new BadRequestException("The body must be the JSON join request.");
            var room = p.RequiredRoom("casinoID", s.Catalogue);
            // The player's own token (the group's policy): the account is the player's.
            var account = Named(http).For(http, p.Required("email", 254))!;
            if (!room.EnableWaitListRegistration)
                return Answers.Ok(new JoinAnswer("This room takes waiting-list names at the podium only."));
            string playerId = p.Optional("playerID", 20);
            var card = s.Accounts.Cards(account.UserId, room.CasinoId).FirstOrDefault();
            if (card is null || card.PlayerId != playerId)
                return Answers.Ok(new JoinAnswer("Link your player's card for this room first."));
            if (!body.TryGetProperty("WaitListArray", out var array) || array.ValueKind != JsonValueKind.Array)
                throw new BadRequestException("\"WaitListArray\" must be an array.");
            // Checked before the loop, so an oversized request joins nothing; 50 games still pass.
            if (array.GetArrayLength() > 50) throw new BadRequestException("Too many games in one request.");
            var added = new List<string>();
            var already = new List<string>();
            var unknown = new List<string>();
            foreach (var item in array.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Object) throw new BadRequestException("Each WaitListArray element must be an object.");
                string code = Text(item, "GameCode");
                int? min = Number(item, "GameMin"), max = Number(item, "GameMax");
                // Code and both stakes must match exactly. A missing or unreadable stake is null,
                // which equals no game's stake, so the item ends up in the unknown list instead of
                // failing the request.
                var game = room.Games.FirstOrDefault(g => g.GameCode == code && g.GameMin == min && g.GameMax == max);
                if (game is null) { unknown.Add($"{code} {min}-{max}"); continue; }
                (s.Accounts.JoinWaitList(account.UserId, room.CasinoId, game) ? added : already).Add(game.DisplayName);
            }
            var parts = new List<string>();
            if (added.Count > 0) parts.Add("Added to " + string.Join(", ", added) + ".");
            if (already.Count > 0) parts.Add("Already on the list for " + string.Join(", ", already) + ".");
            if (unknown.Count > 0) parts.Add("This room does not run " + string.Join(", ", unknown) + ".");
            // Reached for an empty array, since each item of a longer one lands in one of the
            // three lists.
            if (parts.Count == 0) parts.Add("No games were chosen.");
            return Answers.Ok(new JoinAnswer(string.Join(" ", parts)));
        }).RequireAuthorization(Access.Player).Parameters("email", "casinoID", "mgmtID?", "playerID", "WaitListArray")
          .Produces<JoinAnswer>();
    }

    /// <summary>
    /// Signing in again gives the caller a player's own token, which the replacement check lets
    /// through.
    /// </summary>
    internal const string CardLinkedAlready = "A player's card is linked for this room already; sign in again to change it.";

    /// <summary>
    /// The per-account call counts live in this object, so they add up across requests only when
    /// the container hands out one shared instance.
    /// </summary>
    private static NamedAccounts Named(HttpContext http) => http.RequestServices.GetRequiredService<NamedAccounts>();

    private static string Text(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";

    /// <summary>
    /// Reads a stake sent as a number or as text, so 5 and "5" both give 5. A fraction such as 2.5,
    /// a value beyond the int range or any other kind of JSON value gives null.
    /// </summary>
    private static int? Number(JsonElement e, string name)
    {
        if (!e.TryGetProperty(name, out var v)) return null;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n)) return n;
        return v.ValueKind == JsonValueKind.String && int.TryParse(v.GetString(), CultureInfo.InvariantCulture, out n) ? n : null;
    }
}
