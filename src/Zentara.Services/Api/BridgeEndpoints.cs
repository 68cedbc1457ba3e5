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
        app.Map(Base + "/GetZTAUserProfile", (http, p, s) =>
        {
            var caller = Caller.Of(http, s);
            var account = caller.AccountFor(p.Required("email", 254), s.Accounts);
            string casinoId = p.Optional("CasinoId", 40);
            var cards = s.Accounts.Cards(account.UserId, casinoId.Length == 0 ? null : casinoId);
            return Answers.Ok(cards.Select(c => new
            {
                id = c.CasinoId + ":" + c.PlayerId,
                casinoID = c.CasinoId,
                playerID = c.PlayerId,
                lastName = c.LastName,
                playerName = $"{account.FirstName} {c.LastName}",
                ManagementID = s.Catalogue.ById.GetValueOrDefault(c.CasinoId)?.ManagementId ?? "",
                userID = (int)account.UserId,
                userProfileID = (int)account.UserId,
            }).ToList());
        });

        app.Map(Base + "/AddPlayerCard", (http, p, s) =>
        {
            var caller = Caller.Of(http, s);
            var room = p.RequiredRoom("casinoID", s.Catalogue);
            string playerId = p.Required("playerID", 20);
            string lastName = p.Required("lastName", 60);
            if (playerId.Length is < 11 or > 14 || !playerId.All(char.IsAsciiDigit))
                throw new BadRequestException("Players Card Number has to be 11 to 14 digits");
            var account = caller.AccountFor(p.Required("email", 254), s.Accounts);
            if (!room.EnableWaitListRegistration)
                return Answers.Ok(new { playerID = "", casinoID = room.CasinoId, ErrorMessage = "This room does not link player's cards from the app." });
            // The room's club system would check the card; ours takes the name on the account's own card.
            s.Accounts.LinkCard(account.UserId, room.CasinoId, playerId, lastName);
            return Answers.Ok(new { playerID = playerId, casinoID = room.CasinoId, lastName, Success = true });
        });

        app.Map(Base + "/GetWaitListGamesByPlayer", (http, p, s) =>
        {
            var caller = Caller.Of(http, s);
            var room = p.RequiredRoom("casinoID", s.Catalogue);
            var account = caller.AccountFor(p.Required("email", 254), s.Accounts);
            string playerId = p.Optional("playerID", 20), lastName = p.Optional("lastName", 60);
            var card = s.Accounts.Cards(account.UserId, room.CasinoId).FirstOrDefault();
            if (card is null || card.PlayerId != playerId || !string.Equals(card.LastName, lastName, StringComparison.OrdinalIgnoreCase))
                return Answers.Ok(new { ListOfGames = Array.Empty<object>(), ErrorMessage = "No linked player's card matches.", ReturnCode = 1 });
            var games = s.Accounts.WaitList(account.UserId, room.CasinoId).Select((w, i) => new
            {
                GameName = w.GameName,
                EntryTime = DateTimeOffset.FromUnixTimeSeconds(w.EntryUtc).ToOffset(room.Zone.GetUtcOffset(DateTimeOffset.FromUnixTimeSeconds(w.EntryUtc)))
                    .ToString("yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture),
                HoldFlag = false,
                GameCode = w.GameCode,
                CallFlag = false,
                CallTime = "",
                DisplayOrder = i,
                ReturnCode = 0,
                ErrorMessage = "",
            }).ToList();
            return Answers.Ok(new { ListOfGames = games, ReturnCode = 0 });
        });

        app.Map(Base + "/AddToWaitList", (http, p, s) =>
        {
            // The app sends the player's own bearer token with this call.
            var caller = Caller.Of(http, s).Require(TokenKinds.Access);
            if (p.Body is not { } body) throw new BadRequestException("The body must be the JSON join request.");
            var room = p.RequiredRoom("casinoID", s.Catalogue);
            var account = caller.AccountFor(p.Required("email", 254), s.Accounts);
            if (!room.EnableWaitListRegistration)
                return Answers.Ok(new { Msg = "This room takes waiting-list names at the podium only." });
            string playerId = p.Optional("playerID", 20);
            var card = s.Accounts.Cards(account.UserId, room.CasinoId).FirstOrDefault();
            if (card is null || card.PlayerId != playerId)
                return Answers.Ok(new { Msg = "Link your player's card for this room first." });
            if (!body.TryGetProperty("WaitListArray", out var array) || array.ValueKind != JsonValueKind.Array)
                throw new BadRequestException("\"WaitListArray\" must be an array.");
            if (array.GetArrayLength() > 50) throw new BadRequestException("Too many games in one request.");
            var added = new List<string>();
            var already = new List<string>();
            var unknown = new List<string>();
            foreach (var item in array.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Object) throw new BadRequestException("Each WaitListArray element must be an object.");
                string code = Text(item, "GameCode");
                int? min = Number(item, "GameMin"), max = Number(item, "GameMax");
                var game = room.Games.FirstOrDefault(g => g.GameCode == code && g.GameMin == min && g.GameMax == max);
                if (game is null) { unknown.Add($"{code} {min}-{max}"); continue; }
                (s.Accounts.JoinWaitList(account.UserId, room.CasinoId, game) ? added : already).Add(game.DisplayName);
            }
            var parts = new List<string>();
            if (added.Count > 0) parts.Add("Added to " + string.Join(", ", added) + ".");
            if (already.Count > 0) parts.Add("Already on the list for " + string.Join(", ", already) + ".");
            if (unknown.Count > 0) parts.Add("Not spread here: " + string.Join(", ", unknown) + ".");
            if (parts.Count == 0) parts.Add("No games were chosen.");
            return Answers.Ok(new { Msg = string.Join(" ", parts) });
        });
    }

    private static string Text(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";

    private static int? Number(JsonElement e, string name)
    {
        if (!e.TryGetProperty(name, out var v)) return null;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n)) return n;
        return v.ValueKind == JsonValueKind.String && int.TryParse(v.GetString(), CultureInfo.InvariantCulture, out n) ? n : null;
    }
}
