namespace Zentara.Services.Api;

/// <summary>The cloud API gateway's zip-code look-up: the zip code arrives as the header "ZipCode".</summary>
internal static class ZipCodeEndpoint
{
    internal static void Map(IEndpointRouteBuilder app)
    {
        app.MapGroup("").WithTags("Zip codes").RequireAuthorization(Access.Public).Map("/GetZipCode", (http, p, s) =>
        {
            string zip = p.Required("ZipCode", 10);
            if (zip.Length is < 3 or > 5 || !zip.All(char.IsAsciiDigit))
                throw new BadRequestException("The zip code must be 5 digits.");
            zip = zip.PadLeft(5, '0');
            // An unknown zip code is answered with the not-found position −1, −1, which the app handles.
            var found = s.Zips.Find(zip);
            return Answers.Ok(new ZipCodeAnswer(
                found is null ? -1f : (float)found.Latitude,
                found is null ? -1f : (float)found.Longitude,
                zip,
                found is null ? "Zip code not found" : "Success"));
        }).Parameters("ZipCode").Produces<ZipCodeAnswer>();
    }
}
