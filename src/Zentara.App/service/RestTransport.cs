using System.Net;
using System.Text;
using Zentara.App.Platform;

namespace Zentara.App.Service;

/// <summary>Runs a <see cref="RestRequest"/> with the shared clients; never throws, always completes within the request's time-out.</summary>
public static class RestTransport
{
    /// <summary>The largest answer read (64 MB, a dozen times the list of 10,000 rooms): a bigger one fails the call rather than the memory.</summary>
    public const int MaxAnswerBytes = 64 << 20;

    /// <summary>The bound in force in this app scope; tests lower it.</summary>
    internal static int AnswerLimit
    {
        get => AppScope.Current.State<TransportSettings>().AnswerLimit;
        set => AppScope.Current.State<TransportSettings>().AnswerLimit = value;
    }

    private sealed class TransportSettings
    {
        public int AnswerLimit = MaxAnswerBytes;
    }

    public static async Task<HttpAnswer> SendAsync(RestRequest request)
    {
        using var cts = new CancellationTokenSource(request.TimeoutMs);
        int limit = AnswerLimit;
        try
        {
            HttpClient client = AppPlatform.Http.For(request.Url);
            using var message = request.ToMessage();
            using var response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            string statusText = status + " " + (response.ReasonPhrase ?? response.StatusCode.ToString());
            var buffer = new MemoryStream();
            try
            {
                await using var stream = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
                var chunk = new byte[81920];
                for (int read; (read = await stream.ReadAsync(chunk, cts.Token).ConfigureAwait(false)) > 0;)
                {
                    if (buffer.Length + read > limit)
                        return TooLarge(status, statusText, limit);
                    buffer.Write(chunk, 0, read);
                }
            }
            catch (Exception ex) when (ex is IOException or HttpRequestException && !cts.IsCancellationRequested)
            {
                // The answer broke off: what arrived is kept, the client flags the error.
                return new HttpAnswer(status, statusText, Decode(buffer), true, ex.Message, false);
            }
            return new HttpAnswer(status, statusText, Decode(buffer), false, "", false);
        }
        catch (OperationCanceledException) when (cts.IsCancellationRequested)
        {
            return new HttpAnswer(0, "", "", false, "The request timed out after " + request.TimeoutMs + " ms", true);
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException or InvalidOperationException or UriFormatException or WebException)
        {
            string text = ex.InnerException is { } inner ? ex.Message + " (" + inner.Message + ")" : ex.Message;
            return new HttpAnswer(0, "", "", true, text, false);
        }
    }

    private static HttpAnswer TooLarge(int status, string statusText, int limit) =>
        new(status, statusText, "", true, "The answer is larger than " + (limit >> 20 > 0 ? (limit >> 20) + " MB" : limit + " bytes"), false);

    /// <summary>The body as text; a UTF-8 byte-order mark is an encoding signature, not text, and would break the JSON.</summary>
    private static string Decode(MemoryStream buffer)
    {
        var bytes = new ReadOnlySpan<byte>(buffer.GetBuffer(), 0, (int)buffer.Length);
        if (bytes.StartsWith(Encoding.UTF8.Preamble))
            bytes = bytes[Encoding.UTF8.Preamble.Length..];
        return Encoding.UTF8.GetString(bytes);
    }
}
