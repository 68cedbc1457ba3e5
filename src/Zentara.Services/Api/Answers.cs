using System.Text.Json;
using System.Text.Json.Serialization;

namespace Zentara.Services.Api;

/// <summary>JSON answers: member names exactly as the field names, absent members left out.</summary>
internal static class Answers
{
    internal static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = null,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    internal static IResult Ok(object value, int status = StatusCodes.Status200OK) => Results.Json(value, Json, statusCode: status);

    /// <summary>A failure: an HTTP error status with a short text the app can show.</summary>
    internal static IResult Error(int status, string message) =>
        Results.Json(new Dictionary<string, object> { ["ErrorMsg"] = message, ["ErrorCode"] = status.ToString(System.Globalization.CultureInfo.InvariantCulture), ["status"] = status, ["Success"] = false },
            Json, statusCode: status);
}
