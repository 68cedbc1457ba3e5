using System.Net.Http.Headers;
using System.Text;

namespace Zentara.App.Service;

/// <summary>
/// A request as the call engine builds it, before it becomes an <see cref="HttpRequestMessage"/>:
/// headers, form or query pairs and a JSON body, each in the order they were added.
/// </summary>
public sealed class RestRequest
{
    public RestRequest(string url, HttpMethod method)
    {
        Url = url;
        Method = method;
    }

    public string Url { get; set; }
    public HttpMethod Method { get; }
    public List<KeyValuePair<string, string>> Headers { get; } = [];
    /// <summary>Form pairs: the body of a POST, the query string of a GET.</summary>
    public List<KeyValuePair<string, string>> Form { get; } = [];
    /// <summary>Query pairs whatever the method.</summary>
    public List<KeyValuePair<string, string>> Query { get; } = [];
    /// <summary>A JSON body sent as it is.</summary>
    public string? JsonBody { get; set; }
    /// <summary>Send an empty body with the JSON content type (the plain requests).</summary>
    public bool EmptyJsonBody { get; set; }
    public int TimeoutMs { get; set; } = ClsAsyncRestCall.TimeOutMs;

    /// <summary>The URL with the query pairs (and, for a GET, the form pairs) appended.</summary>
    public string FullUrl
    {
        get
        {
            var pairs = new List<KeyValuePair<string, string>>(Query);
            if (Method == HttpMethod.Get)
                pairs.AddRange(Form);
            if (pairs.Count == 0)
                return Url;
            var sb = new StringBuilder(Url);
            sb.Append(Url.Contains('?') ? '&' : '?');
            for (int i = 0; i < pairs.Count; i++)
            {
                if (i > 0)
                    sb.Append('&');
                sb.Append(Uri.EscapeDataString(pairs[i].Key)).Append('=').Append(Uri.EscapeDataString(pairs[i].Value));
            }
            return sb.ToString();
        }
    }

    public HttpRequestMessage ToMessage()
    {
        var message = new HttpRequestMessage(Method, FullUrl);
        message.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
        foreach (var (name, value) in Headers)
        {
            if (!message.Headers.TryAddWithoutValidation(name, value))
                Shell.AppLog.Error("The header \"" + name + "\" cannot be sent; skipped");
        }
        if (JsonBody != null)
            message.Content = new StringContent(JsonBody, Encoding.UTF8, "application/json");
        else if (Form.Count > 0 && Method != HttpMethod.Get)
            message.Content = new FormUrlEncodedContent(Form);
        else if (EmptyJsonBody)
        {
            message.Content = new ByteArrayContent([]);
            message.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        }
        return message;
    }

    /// <summary>Host and path joined by exactly one "/", keeping the host's own path.</summary>
    public static string JoinUrl(string host, string path)
    {
        host ??= "";
        path ??= "";
        if (path.Length == 0)
            return host;
        return host.TrimEnd('/') + "/" + path.TrimStart('/');
    }
}

/// <summary>What the HTTP client hands to a response handler.</summary>
public sealed record HttpAnswer(int StatusCode, string StatusText, string Body, bool IsError, string ErrorText, bool TimedOut)
{
    /// <summary>The client's response status as a word: Completed, Error or TimedOut.</summary>
    public string ResponseStatus => TimedOut ? "TimedOut" : IsError ? "Error" : "Completed";

    public bool IsOk => StatusCode == 200 && !IsError && !TimedOut;
}
