/*
 * Serves the advert carousel as data, the pages, banners and pictures its links lead to, and a
 * tournament registration page for each room that allows one. The carousel call builds absolute
 * addresses from the request's base address and each advert's id; the GET routes below take that
 * id back and look the advert up in the same catalogue. HTML is put together as strings and
 * wrapped by Pages, while pictures are drawn on request from the id and the advert's hue. An
 * unknown id is answered with 404.
 */
using System.Net;
using System.Text;
using Zentara.Services.Media;

namespace Zentara.Services.Api;

/// <summary>The advert service: the carousel list, advert pages, pictures and banners; and rooms' registration pages.</summary>
internal static class AdvertEndpoints
{
    /// <summary>
    /// Used both to map the routes and to build the addresses in the carousel answer, so the two
    /// stay in step when it changes.
    /// </summary>
    internal const string Base = "/ZentaraWcfService/AdvertService.svc";

    internal static void Map(IEndpointRouteBuilder app)
    {
        var adverts = app.MapGroup(Base).WithTags("Adverts").RequireAuthorization(Access.Public);
        adverts.Map("/AdvertCarousel/", (http, p, s) =>
        {
            string ip = p.Optional("ipAddress", 45);
            if (ip.Length > 0 && !IPAddress.TryParse(ip, out _)) throw new BadRequestException("The parameter \"ipAddress\" is not an IP address.");
            // The results of these two reads are dropped; the calls are there for the checks on
            // the parameters.
            p.Optional("deviceType", 40);
            p.Optional("gen", 10);
            // Adverts are the operator's, shown to every room's players: the room named in the request does not narrow them.
            string baseUrl = Endpoint.BaseUrl(http) + Base;
            // Each address below leads to a route mapped further down: advert 7 gets
            // /pages/7.html, /images/7.png and /banners/7.html after the base, and the code "AD7".
            // A changed route has to be changed here as well.
            return Answers.Ok(s.Catalogue.Adverts.Select(a => new AdvertAnswer(
                a.AdvertId, a.CasinoId, a.Name,
                $"{baseUrl}/pages/{a.AdvertId}.html", $"{baseUrl}/pages/{a.AdvertId}.html",
                $"{baseUrl}/images/{a.AdvertId}.png", $"{baseUrl}/images/{a.AdvertId}.png",
                $"{baseUrl}/banners/{a.AdvertId}.html", $"{baseUrl}/banners/{a.AdvertId}.png",
                a.ClickUrl, a.ClickUrl, "AD" + a.AdvertId, a.Headline)).ToList());
        }).Parameters("mgmtID?", "casinoid?", "ipAddress?", "gen?", "deviceType?").Produces<List<AdvertAnswer>>();

        // A separate group on the same base: unlike the carousel call, it sets no authorization
        // policy of its own.
        var pages = app.MapGroup(Base).WithTags("Advert pages");
        // The int constraint keeps other text from matching, and the ending is part of the route,
        // so .html and .png of one id are two endpoints.
        pages.MapGet("/pages/{id:int}.html", (int id, Hosting.ServicesContext s) =>
        {
            var ad = s.Catalogue.Adverts.FirstOrDefault(a => a.AdvertId == id);
            if (ad is null) return Answers.Error(404, "No such advert.");
            // The picture's address is relative to the page: from /pages/7.html, "../images/7.png"
            // leads to /images/7.png under the same base.
            string body = $"""
                <p><img src="../images/{id}.png" alt="" style="width:100%;max-width:360px"></p>
                <h2>{WebUtility.HtmlEncode(ad.Headline)}</h2><p>{WebUtility.HtmlEncode(ad.Body)}</p>
                <p><a href="{WebUtility.HtmlEncode(ad.ClickUrl)}">Visit {WebUtility.HtmlEncode(ad.Name)}</a></p>
                """;
            return Results.Content(Pages.Page(ad.Name, body), "text/html", Encoding.UTF8);
        });
        // The page as a picture, for viewers without a web view (the desktop app draws it).
        pages.MapGet("/pages/{id:int}.png", (int id, Hosting.ServicesContext s) =>
            s.Catalogue.Adverts.FirstOrDefault(a => a.AdvertId == id) is { } ad
                ? Results.Bytes(Pictures.Chip("advert" + id, ad.Hue, 720, 1280), "image/png")
                : Answers.Error(404, "No such page."));
        // The image source has no folder, so it resolves next to this page, to the banner picture
        // mapped below.
        pages.MapGet("/banners/{id:int}.html", (int id, Hosting.ServicesContext s) =>
            s.Catalogue.Adverts.FirstOrDefault(a => a.AdvertId == id) is { } ad
                ? Results.Content(Pages.Page(ad.Name, $"<img src=\"{id}.png\" alt=\"{WebUtility.HtmlEncode(ad.Headline)}\">"), "text/html", Encoding.UTF8)
                : Answers.Error(404, "No such banner."));
        // Drawn with the key "banner" plus the id, and with stripes where the page picture uses a
        // chip; the hue is the same for both.
        pages.MapGet("/banners/{id:int}.png", (int id, Hosting.ServicesContext s) =>
            s.Catalogue.Adverts.FirstOrDefault(a => a.AdvertId == id) is { } ad
                ? Results.Bytes(Pictures.Stripes("banner" + id, ad.Hue, 640, 100), "image/png")
                : Answers.Error(404, "No such banner."));
        // Makes the same drawing call as /pages/{id}.png, so change both together if the two are
        // to keep showing the same picture.
        pages.MapGet("/images/{id:int}.png", (int id, Hosting.ServicesContext s) =>
            s.Catalogue.Adverts.FirstOrDefault(a => a.AdvertId == id) is { } ad
                ? Results.Bytes(Pictures.Chip("advert" + id, ad.Hue, 720, 1280), "image/png")
                : Answers.Error(404, "No such picture."));

        app.MapGroup("/rooms").WithTags("Pages").MapGet("/{id}/tournaments/register", (string id, Hosting.ServicesContext s) =>
        {
            // An unknown room and one that takes no registrations get the same 404. The flag is
            // read only when the room was found.
            if (!s.Catalogue.ById.TryGetValue(id, out var room) || !room.EnableTournRegistration) return Answers.Error(404, "This room takes no registrations.");
            // The first five characters of the start time are shown, "19:30:00" as "19:30"; a
            // shorter text would throw. The fee is rounded to whole dollars.
            var rows = string.Join("", room.Tournaments.Select(t =>
                $"<li><b>{WebUtility.HtmlEncode(t.TournamentName)}</b> at {WebUtility.HtmlEncode(t.StartTime[..5])}, ${t.EntryFee:0}: {WebUtility.HtmlEncode(t.Description)}</li>"));
            // A room without tournaments still gets its page, with the phone number and an empty
            // list.
            return Results.Content(Pages.Page($"{room.ShortName}: tournament registration",
                $"<p>Pre-register at the cage or call {WebUtility.HtmlEncode(room.Phone)}.</p><ul>{rows}</ul>"), "text/html", Encoding.UTF8);
        });
    }
}
