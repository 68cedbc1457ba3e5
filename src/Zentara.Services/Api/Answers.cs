using System.Text.Json;
using Microsoft.AspNetCore.Http.HttpResults;
using System.Text.Json.Serialization;

namespace Zentara.Services.Api;

/// <summary>JSON answers: member names exactly as the field names, absent members left out.</summary>
internal static class Answers
{
    internal static readonly JsonSerializerOptions Json = Configure(new JsonSerializerOptions());

    /// <summary>The answer options, also given to the framework so the OpenAPI schemas show the same names.</summary>
    internal static JsonSerializerOptions Configure(JsonSerializerOptions o)
    {
        o.PropertyNamingPolicy = null;
        o.DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull;
        o.Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping;
        return o;
    }

    internal static JsonHttpResult<T> Ok<T>(T value, int status = StatusCodes.Status200OK) => TypedResults.Json(value, Json, statusCode: status);

    /// <summary>A failure: an HTTP error status with a short text the app can show.</summary>
    internal static IResult Error(int status, string message) =>
        TypedResults.Json(new ErrorAnswer(message, status.ToString(System.Globalization.CultureInfo.InvariantCulture), status, false), Json, statusCode: status);
}

// The answer records. Member names are those the app's union record reads; they stay as they are.
#pragma warning disable IDE1006

internal sealed record ErrorAnswer(string ErrorMsg, string ErrorCode, int status, bool Success);

internal sealed record GameNameAnswer(string gamename);

internal sealed record GameLimitAnswer(int min, int max);

/// <summary>Sign-in, sign-out and reset requests: an array of one of these.</summary>
internal sealed record SignInAnswer(string MSG, bool Error, string JWT);

internal sealed record RegisterAnswer(bool success, string errorMessage);

internal sealed record TokenPayload(long memberId, string jwt, string refreshToken);

internal sealed record TokenAnswer(int status, TokenPayload payload, string? message, string? ErrorMsg = null);

internal sealed record FavouritesAnswer(string FAVS, string MSG);

internal sealed record PlayerCardAnswer(string id, string casinoID, string playerID, string lastName, string playerName,
    string ManagementID, int userID, int userProfileID);

internal sealed record CardLinkAnswer(string playerID, string casinoID, string? lastName = null, bool? Success = null, string? ErrorMessage = null);

internal sealed record WaitListGameAnswer(string GameName, string EntryTime, bool HoldFlag, string GameCode, bool CallFlag, string CallTime,
    int DisplayOrder, int ReturnCode, string ErrorMessage);

internal sealed record WaitListAnswer(List<WaitListGameAnswer> ListOfGames, int ReturnCode, string? ErrorMessage = null);

internal sealed record JoinAnswer(string Msg);

internal sealed record ZipCodeAnswer(float Latitude, float Longitude, string zipcode, string MSG);

internal sealed record TournamentLinkAnswer(string MSG, string registrationUrl);

internal sealed record DailyTournamentAnswer(string tournamentName, string dailydescription, string startTime, string startDate, string endDate,
    double entryFee, string sortOrder, string Status, bool sun, bool mon, bool tue, bool wed, bool thu, bool fri, bool sat, string casinoID);

/// <summary>A row of the live games (enciphered inside <see cref="LiveGamesAnswer"/>).</summary>
internal sealed record LiveGameAnswer(string gamename, string gamecode, int gamemin, int gamemax, string gamedesc, int gamecount,
    int waitlistcount, int displayorder, string game, int count, int? estimatedwait = null);

internal sealed record LiveGamesAnswer(string z, string k, string MSG);

internal sealed record AdvertAnswer(int AdvertID, string CasinoID, string Name, string URL, string AdURL, string ImageURL, string AdImage,
    string BannerURL, string BannerImageURL, string BannerClickURL, string ClickURL, string MSGID, string MSG);

internal sealed record HealthAnswer(string status);
