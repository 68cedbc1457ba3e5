/*
 * Answers a picture address with PNG bytes made from the room's ID and hue, at the size named in
 * the path.
 */
using Zentara.Services.Media;

namespace Zentara.Services.Api;

/// <summary>Pictures of the rooms (generated).</summary>
internal static class MediaEndpoints
{
    internal static void Map(IEndpointRouteBuilder app)
    {
        app.MapGroup("/media").WithTags("Pictures").MapGet("/casinos/{id}/{size}.png", (string id, string size, Hosting.ServicesContext s) =>
        {
            // The names banner and advert get a 404 even when SizeOf knows them.
            if (!s.Catalogue.ById.TryGetValue(id, out var room) || Pictures.SizeOf(size) is not { } wh || size is "banner" or "advert")
                return Answers.Error(StatusCodes.Status404NotFound, "No such picture.");
            return Results.Bytes(Pictures.Chip(room.CasinoId, room.Hue, wh.W, wh.H), "image/png");
        });
    }
}
