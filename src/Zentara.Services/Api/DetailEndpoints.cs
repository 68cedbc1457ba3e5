/*
 * Answers questions about one room: its detail record, daily tournaments, registration link,
 * tournament clocks and live games. Handlers look the room up in the catalogue, build answer
 * records from it and return them through Answers.Ok; the detail record starts from
 * CatalogueEndpoints.Fill. Live games join the floor's table and waiting counts with the names
 * added through the app, and are always enciphered. Clocks go through Protected, which enciphers
 * only when the request's header asks for it.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Zentara.Services.Data;
using Zentara.Services.Hosting;
namespace Zentara.Services.Api;

/// <summary>A room's detail record: the list members plus contact, texts and registration settings.</summary>
internal sealed class CasinoDetailEntry : CasinoListEntry
{
    /// <summary>
    /// Text members start as "" and not null because Answers.Json drops nulls: an unset text still
    /// appears in the JSON.
    /// </summary>
    public string casinodescription { get; set; } = "";
    public string contact_number { get; set; } = "";
    public string email { get; set; } = "";
    public string manager { get; set; } = "";
    public string web_address { get; set; } = "";
    public string twitter { get; set; } = "";
    public string facebook { get; set; } = "";
    public string instagram { get; set; } = "";
    public string physical_address { get; set; } = "";
    public string zipcode { get; set; } = "";
    public string city { get; set; } = "";
    public string state { get; set; } = "";
    public string promotext { get; set; } = "";
    public string tournamenttext { get; set; } = "";
    public string medURL { get; set; } = "";
    /// <summary>
    /// This and the next member are two spellings of one address; the handler sets both, and
    /// removing either takes a member out of the answer.
    /// </summary>
    public string largURL { get; set; } = "";
    public string largeURL { get; set; } = "";
    public string bannerURL { get; set; } = "";
    public string registrationUrl { get; set; } = "";
    /// <summary>
    /// The detail handler leaves this at its default, so the answer says true; liveGamePoker and
    /// liveGamePit below keep their defaults the same way.
    /// </summary>
    public bool active { get; set; } = true;
    public bool enableTournamentInfo { get; set; }
    public bool enableWaitListInfo { get; set; }
    public bool enableTournReservation { get; set; }
    public bool liveGamePoker { get; set; } = true;
    public bool liveGamePit { get; set; }
    public string address { get; set; } = "";
    public string region { get; set; } = "";
    public string playerIDLabel { get; set; } = "Players Club Number";
    public string waitListSignUpNote { get; set; } = "";
    public string tournamentRegNote { get; set; } = "";
    public string responsibleGamingNote { get; set; } = "Gamble responsibly. Help is available at 1-800-522-4700.";
    public string lastEdit { get; set; } = "";
}

/// <summary>Casino detail, daily tournaments, tournament links, clocks and the enciphered live games.</summary>
internal static class DetailEndpoints
{
    internal static void Map(IEndpointRouteBuilder app)
    {
        var detail = app.MapGroup("/service").WithTags("Detail").RequireAuthorization(Access.Public);

        detail.Map("/getcasinodetailbyid", (http, p, s) =>
        {
            var room = p.RequiredRoom("casinoid", s.Catalogue);
            string baseUrl = Endpoint.BaseUrl(http);
            // The request gives no position to measure from, so the distance is 0, which is still
            // written to the JSON.
            var e = CatalogueEndpoints.Fill(new CasinoDetailEntry(), room, 0, s, s.Floor.Now, baseUrl);
            e.casinodescription = room.Description;
            e.contact_number = room.Phone;
            e.email = room.Email;
            e.manager = room.Manager;
            e.web_address = room.Web;
            e.twitter = room.Twitter;
            e.facebook = room.Facebook;
            e.instagram = room.Instagram;
            e.physical_address = room.Address;
            // One address goes out under two member names, as the description does under
            // description and casinodescription.
            e.address = room.Address;
            e.zipcode = room.Zipcode;
            e.city = room.City;
            e.state = room.State;
            e.region = room.Region;
            e.promotext = room.PromoText;
            e.tournamenttext = room.TournamentText;
            e.medURL = $"{baseUrl}/media/casinos/{room.CasinoId}/medium.png";
            e.largURL = e.largeURL = $"{baseUrl}/media/casinos/{room.CasinoId}/large.png";
            // The banner uses the medium picture, the same address as medURL.
            e.bannerURL = $"{baseUrl}/media/casinos/{room.CasinoId}/medium.png";
            // Depends on the room's setting alone; the tournamentlink call also wants at least one
            // tournament before it gives this address.
            e.registrationUrl = room.EnableTournRegistration ? RegistrationUrl(baseUrl, room) : "";
            e.enableTournamentInfo = room.EnableTournamentInfo;
            // Follows the game list, not waiting-list registration: the waiting counts reach the
            // app through the live games, which are empty for a room without a game list.
            e.enableWaitListInfo = room.EnableGameList;
            e.enableTournReservation = room.EnableTournRegistration;
            // Tests the same setting that the card and join calls of BridgeEndpoints check, so the
            // note agrees with what they will accept.
            e.waitListSignUpNote = room.EnableWaitListRegistration
                ? "Link your players club card to join our waiting lists from the app. Check in at the podium within 15 minutes of being called."
                : "This room takes waiting-list names at the podium only.";
            e.tournamentRegNote = room.EnableTournRegistration ? "Pre-register online; pay at the cage before the start." : "";
            e.lastEdit = "2025-03-01";
            // The answer is an array even for one room, as the declared response type says; a bare
            // object would change its shape.
            return Answers.Ok(new[] { e });
        }).Parameters("casinoid", "mgmtid?").Produces<CasinoDetailEntry[]>();

        detail.Map("/getdailytournamentlistbycasinoid", (http, p, s) =>
        {
            var room = p.RequiredRoom("casinoid", s.Catalogue);
            // The record is filled by position. The seven weekday flags are all bool and run
            // Sunday to Saturday, so swapping two would compile and show wrong days.
            var list = room.Tournaments.Select(t => new DailyTournamentAnswer(
                t.TournamentName, t.Description, t.StartTime, t.StartDate, t.EndDate, t.EntryFee,
                t.SortOrder.ToString(CultureInfo.InvariantCulture), "Active",
                t.RunsOn(DayOfWeek.Sunday), t.RunsOn(DayOfWeek.Monday), t.RunsOn(DayOfWeek.Tuesday), t.RunsOn(DayOfWeek.Wednesday),
                t.RunsOn(DayOfWeek.Thursday), t.RunsOn(DayOfWeek.Friday), t.RunsOn(DayOfWeek.Saturday), room.CasinoId)).ToList();
            return Answers.Ok(list);
        }).Parameters("casinoid", "mgmtid?").Produces<List<DailyTournamentAnswer>>();

        detail.Map("/tournamentlink", (http, p, s) =>
        {
            var caller = Access.CallerOf(http);
            string cid = p.Required("cid", 40);
            // Looks in the catalogue directly, so an unknown ID ends here as a 404 with this text.
            var room = s.Catalogue.ById.GetValueOrDefault(cid)
                ?? throw new BadRequestException($"No casino has the ID \"{cid}\".", StatusCodes.Status404NotFound);
            string email = p.Optional("email", 254);
            // The address is compared only when both it and a player's token are present; in other
            // cases it has no effect on the answer.
            if (email.Length > 0 && caller.Player is not null && !string.Equals(caller.Player.Email, email, StringComparison.OrdinalIgnoreCase))
                throw new BadRequestException("The e-mail address does not belong to this token.", StatusCodes.Status403Forbidden);
            // A room without online registration and one without tournaments get the same message
            // and an empty address, with status 200.
            if (!room.EnableTournRegistration || room.Tournaments.Count == 0)
                return Answers.Ok(new[] { new TournamentLinkAnswer("None found", "") });
            string baseUrl = Endpoint.BaseUrl(http);
            return Answers.Ok(new[] { new TournamentLinkAnswer("Success", RegistrationUrl(baseUrl, room)) });
        }).Parameters("cid", "mid?", "uuid?", "email?").Produces<TournamentLinkAnswer[]>();

        detail.Map("/getclocksbycasinoid", (http, p, s) =>
        {
            var room = p.RequiredRoom("casinoid", s.Catalogue);
            return Protected(http, s, s.Clocks.For(room));
        }).Parameters("casinoid", "mgmtid?").Produces<List<Live.ClockSnapshot>>();

        // The app sends the live-games call without a token; one that is sent must still be genuine.
        detail.Map("/games", (http, p, s) =>
        {
            string casino = p.Required("casino", 60);
            string apikey = p.Required("apikey", 40);
            // Only the length is tested here; the value goes back to the caller as k in the
            // answer.
            if (apikey.Length != 11) throw new BadRequestException("The parameter \"apikey\" must be 11 characters.");
            p.Optional("uuid", 100);
            var room = p.RequiredRoom("casino", s.Catalogue);
            var now = s.Floor.Now;
            // Read once for the whole room and looked up per game by code and both stakes, since
            // one code may run at several stakes.
            var joined = s.Accounts.WaitListCounts(room.CasinoId);
            // The same table counts as the list and the searches of this moment.
            var running = s.Floor.TablesOf(room, now);
            // A room that publishes no game list goes on with an empty list, so the caller still
            // gets a normal answer with "No live games".
            var games = room.EnableGameList
                ? room.Games.Select((g, i) =>
                {
                    // The index pairs this count with the game, so the filter on empty games has
                    // to stay after the Select; filtering first would shift the numbers.
                    int tables = running[i];
                    // Four waiting on the floor and two joined through the app make 6; a game
                    // nobody joined adds 0.
                    int waiting = s.Floor.Waiting(room, g, now) + joined.GetValueOrDefault((g.GameCode, g.GameMin, g.GameMax));
                    // Name and table count each go out under two member names. The wait estimate
                    // uses the combined count, and a null estimate is left out of the JSON. A game
                    // without tables stays listed while someone waits for it.
                    return new LiveGameAnswer(g.DisplayName, g.GameCode, g.GameMin, g.GameMax, g.GameDesc, tables, waiting,
                        g.DisplayOrder, g.DisplayName, tables, s.Floor.EstimatedWaitMinutes(room, g, now, waiting));
                }).Where(g => g.gamecount > 0 || g.waitlistcount > 0).ToList()
                : [];
            string json = JsonSerializer.Serialize(games, Answers.Json);
            // An empty list is enciphered too, as "[]", so z is filled either way and MSG tells
            // the two cases apart.
            string z = LiveGamesEnvelope.Encipher(json, s.Secrets.LiveGamesKey());
            return Answers.Ok(new LiveGamesAnswer(z, apikey, games.Count == 0 ? "No live games" : "Success"));
        }).Parameters("casino", "apikey", "uuid?").Produces<LiveGamesAnswer>();
    }

    /// <summary>
    /// Shared by the detail record and the tournamentlink call, so both give the same address for a
    /// room.
    /// </summary>
    internal static string RegistrationUrl(string baseUrl, Room room) => $"{baseUrl}/rooms/{room.CasinoId}/tournaments/register";

    /// <summary>
    /// The answer as JSON, or — when the caller asks with the header "X-Zentara-Encipher: true" —
    /// enciphered in the protected-value layout under the shared response password.
    /// </summary>
    internal static IResult Protected(HttpContext http, ServicesContext s, object value)
    {
        // A missing header reads as an empty string and gives plain JSON. "TRUE" works as well as
        // "true", but "1" or "yes" does not.
        if (!string.Equals(http.Request.Headers["X-Zentara-Encipher"].ToString(), "true", StringComparison.OrdinalIgnoreCase))
            return Answers.Ok(value);
        // Uses the options of Answers.Ok, so the deciphered text has the same member names and
        // left-out nulls as the plain answer.
        string json = JsonSerializer.Serialize(value, Answers.Json);
        // ASCII encoding replaces any character outside its range with "?", so Encrypt's output
        // has to be pure ASCII to be deciphered.
        return Results.Text(ProtectedValue.Encrypt(json, s.Secrets.SharedResponsePassword), "text/plain", Encoding.ASCII);
    }
}
