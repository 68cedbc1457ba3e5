using System.Globalization;
using System.Text.Json;

namespace Zentara.Services.Api;

/// <summary>A request that cannot be served as sent; answered with a clear error.</summary>
internal sealed class BadRequestException(string message, int status = StatusCodes.Status400BadRequest) : Exception(message)
{
    internal int Status { get; } = status;
}

/// <summary>
/// The named string parameters of a request, read wherever the app's call engine may put them:
/// a JSON object body, form fields, the query string, or headers of the same name ("AWS" mode).
/// Names match without regard to case.
/// </summary>
internal sealed class RequestParameters
{
    private readonly Dictionary<string, string> _values = new(StringComparer.OrdinalIgnoreCase);
    private readonly HttpRequest _request;

    private RequestParameters(HttpRequest request) => _request = request;

    internal JsonElement? Body { get; private set; }

    internal static async Task<RequestParameters> ReadAsync(HttpRequest request)
    {
        var p = new RequestParameters(request);
        foreach (var (key, value) in request.Query) p._values.TryAdd(key, value.ToString());
        if (request.HasFormContentType)
        {
            IFormCollection form;
            try { form = await request.ReadFormAsync(); }
            catch (Microsoft.AspNetCore.Http.BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
            {
                throw new BadRequestException("The body is too large.", StatusCodes.Status413PayloadTooLarge);
            }
            catch (InvalidDataException)
            {
                // The form reader's own refusals: the field count, a field name's length, a NUL in a value.
                throw new BadRequestException("The form has more than 64 fields, a field name over 2048 characters or a control character in a value.");
            }
            catch (IOException) { throw new BadRequestException("The form body could not be read."); }
            foreach (var (key, value) in form) p._values[key] = value.ToString();
        }
        else if (request.ContentLength is > 0 || request.Headers.TransferEncoding.Count > 0)
        {
            string text;
            using (var reader = new StreamReader(request.Body))
            {
                try { text = await reader.ReadToEndAsync(); }
                catch (Microsoft.AspNetCore.Http.BadHttpRequestException e) { throw new BadRequestException("The body is too large.", e.StatusCode); }
            }
            if (!string.IsNullOrWhiteSpace(text))
            {
                JsonElement root;
                try { root = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 16 }).RootElement; }
                catch (JsonException) { throw new BadRequestException("The body is not valid JSON."); }
                if (root.ValueKind != JsonValueKind.Object) throw new BadRequestException("The body must be one JSON object.");
                p.Body = root;
                foreach (var member in root.EnumerateObject())
                    p._values[member.Name] = member.Value.ValueKind switch
                    {
                        JsonValueKind.String => member.Value.GetString() ?? "",
                        JsonValueKind.Null => "",
                        _ => member.Value.GetRawText(),
                    };
            }
        }
        return p;
    }

    /// <summary>The parameter's value; a header of that name when no body, form or query carries it.</summary>
    internal string? Get(string name)
    {
        if (_values.TryGetValue(name, out var v)) return v;
        if (_request.Headers.TryGetValue(name, out var h) && name is not "Authorization" and not "Content-Type") return h.ToString();
        return null;
    }

    internal string Required(string name, int maxLength = 200)
    {
        string? v = Get(name)?.Trim();
        if (string.IsNullOrEmpty(v)) throw new BadRequestException($"The parameter \"{name}\" is missing.");
        return Checked(name, v, maxLength);
    }

    internal string Optional(string name, int maxLength = 200) => Checked(name, Get(name)?.Trim() ?? "", maxLength);

    /// <summary>The text when it fits its limit; else a refusal that names the field and the limit.</summary>
    internal static string Checked(string name, string value, int maxLength) => value.Length <= maxLength ? value
        : throw new BadRequestException(TooLong(name, maxLength));

    internal static string TooLong(string name, int maxLength) =>
        $"The parameter \"{name}\" is too long (at most {maxLength.ToString(CultureInfo.InvariantCulture)} characters).";

    /// <summary>A decimal number; a comma as decimal separator (a device's culture) is accepted too.</summary>
    internal double RequiredNumber(string name, double min, double max)
    {
        string text = Required(name, 40);
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double value)
            && !double.TryParse(text.Replace(',', '.'), NumberStyles.Float, CultureInfo.InvariantCulture, out value))
            throw new BadRequestException($"The parameter \"{name}\" is not a number.");
        if (double.IsNaN(value) || value < min || value > max)
            throw new BadRequestException($"The parameter \"{name}\" must lie between {min.ToString(CultureInfo.InvariantCulture)} and {max.ToString(CultureInfo.InvariantCulture)}.");
        return value;
    }

    /// <summary>A casino ID that names a room of the catalogue.</summary>
    internal Data.Room RequiredRoom(string name, Data.Catalogue catalogue)
    {
        string id = Required(name, 40);
        int bar = id.IndexOf('|');
        if (bar >= 0) id = id[..bar];
        return catalogue.ById.GetValueOrDefault(id) ?? throw new BadRequestException($"No casino has the ID \"{id}\".", StatusCodes.Status404NotFound);
    }
}
