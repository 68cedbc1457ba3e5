/*
 * Serves scripted HTTP answers over real loopback sockets, so that tests can provoke delays, cut
 * bodies and dropped connections. The constructor binds a port and starts AcceptLoop, which hands
 * each connection to Serve. Serve reads one request through ReadRequest and ByteReader, records
 * it, and then sends the reply that Pick selects for the path. Recording comes before answering,
 * so a request shows up in Requests even when its reply is delayed or withheld. Test code and
 * connection tasks share the request list under a lock and the scripts through concurrent
 * dictionaries.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Zentara.App.Tests.Support;

/// <summary>How a scripted answer misbehaves.</summary>
public enum ScriptedFault
{
    None,
    /// <summary>Declares a longer Content-Length than it sends, then closes: the body breaks off.</summary>
    CutBody,
    /// <summary>Reads the request and closes the connection without any answer.</summary>
    CloseWithoutAnswer,
}

/// <summary>One scripted answer.</summary>
public sealed record ScriptedReply(int Status = 200, string Body = "", TimeSpan Delay = default,
    string ContentType = "application/json; charset=utf-8", ScriptedFault Fault = ScriptedFault.None)
{
    /// <summary>
    /// Written after the standard headers and not merged with them: a Content-Length given here
    /// would be sent as a second one.
    /// </summary>
    public IReadOnlyDictionary<string, string> Headers { get; init; } = new Dictionary<string, string>();

    /// <summary>A binary body (a picture); when set it is sent instead of <see cref="Body"/>.</summary>
    public byte[]? BodyBytes { get; init; }
}

/// <summary>A request as the server received it.</summary>
public sealed class RecordedRequest
{
    /// <summary>
    /// Taken from the request line as sent, without changing its case.
    /// </summary>
    public required string Method { get; init; }
    /// <summary>The path without the query.</summary>
    public required string Path { get; init; }
    /// <summary>The raw query text without "?" ("" when none).</summary>
    public required string Query { get; init; }
    /// <summary>Headers in the order received.</summary>
    public required IReadOnlyList<KeyValuePair<string, string>> Headers { get; init; }
    /// <summary>
    /// The body bytes decoded as UTF-8, so a binary upload cannot be recovered from this text.
    /// </summary>
    public required string Body { get; init; }

    /// <summary>
    /// Names match regardless of case. The first value wins when a header is repeated, and null
    /// means it was absent.
    /// </summary>
    public string? Header(string name) =>
        Headers.Where(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)).Select(h => h.Value).FirstOrDefault();

    /// <summary>
    /// A header sent with an empty value counts as present, because only absence gives null.
    /// </summary>
    public bool HasHeader(string name) => Header(name) != null;

    /// <summary>The query pairs, decoded, in order.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> QueryPairs => ParsePairs(Query);

    /// <summary>The form-encoded body pairs, decoded, in order.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> FormPairs => ParsePairs(Body);

    /// <summary>
    /// Splits before decoding, so an escaped &amp; or = stays inside its value. For example,
    /// "a=1&amp;b&amp;c=x%3Dy+z" gives a with 1, b with an empty value and c with "x=y z". Order
    /// and repeated names are kept.
    /// </summary>
    internal static IReadOnlyList<KeyValuePair<string, string>> ParsePairs(string text) =>
        string.IsNullOrEmpty(text)
            ? []
            : text.Split('&').Select(p =>
            {
                int eq = p.IndexOf('=');
                string k = eq < 0 ? p : p[..eq];
                string v = eq < 0 ? "" : p[(eq + 1)..];
                return new KeyValuePair<string, string>(Decode(k), Decode(v));
            }).ToList();

    /// <summary>
    /// The plus signs must be replaced first: "a%2Bb+c" becomes "a+b c", while the other order
    /// would turn the escaped plus into a space as well.
    /// </summary>
    private static string Decode(string s) => Uri.UnescapeDataString(s.Replace('+', ' '));
}

/// <summary>
/// A tiny HTTP/1.1 server on loopback for fault tests: answers each path with a scripted
/// status, body and delay (or a broken answer), and records every request it gets. Optional TLS
/// with a self-made certificate, for pinning tests. Unscripted paths answer 404.
/// </summary>
public sealed class ScriptedHttpServer : IDisposable
{
    private readonly TcpListener _listener;
    /// <summary>
    /// One token for the accept loop and for the reads, delays and writes of the open connections,
    /// so cancelling it ends them together.
    /// </summary>
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Replies used up one by one, first in, first out. Paths are compared exactly, including case.
    /// </summary>
    private readonly ConcurrentDictionary<string, ConcurrentQueue<ScriptedReply>> _once = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, ScriptedReply> _always = new(StringComparer.Ordinal);
    /// <summary>
    /// Also serves as its own lock object; hold the lock for reads and writes alike.
    /// </summary>
    private readonly List<RecordedRequest> _requests = [];
    /// <summary>
    /// Released once per recorded request, to wake WaitForRequests. The number of requests is taken
    /// from the list and not from this count.
    /// </summary>
    private readonly SemaphoreSlim _arrived = new(0);
    /// <summary>
    /// Null means plain HTTP; BaseUrl and Serve both decide by it.
    /// </summary>
    private readonly X509Certificate2? _certificate;

    public ScriptedHttpServer(bool useTls = false)
    {
        if (useTls)
            _certificate = MakeCertificate();
        // Port 0 lets the system choose a free port, so servers in parallel tests do not collide.
        // The real number is known only after Start.
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        // Not awaited: it runs in the background until Dispose. It comes last because Serve reads
        // the certificate field, and since the listener is already started, a client may connect
        // as soon as the constructor returns.
        _ = AcceptLoop();
    }

    public int Port { get; }

    /// <summary>"http://127.0.0.1:port/" (https with TLS).</summary>
    public string BaseUrl => (_certificate != null ? "https" : "http") + "://127.0.0.1:" + Port + "/";

    /// <summary>Hex SHA-256 of the server's certificate (TLS only).</summary>
    public string CertificateSha256 => _certificate == null ? "" : Convert.ToHexString(SHA256.HashData(_certificate.RawData));

    /// <summary>Answers every request to <paramref name="path"/> (without query) like this.</summary>
    public ScriptedHttpServer On(string path, ScriptedReply reply)
    {
        // A second call for the same path replaces the first reply, and requests picked from then
        // on get the new one.
        _always[path] = reply;
        return this;
    }

    public ScriptedHttpServer On(string path, int status, string body, TimeSpan delay = default) =>
        On(path, new ScriptedReply(status, body, delay));

    /// <summary>Answers the next request to <paramref name="path"/> like this (before any <see cref="On(string, ScriptedReply)"/> answer).</summary>
    public ScriptedHttpServer Once(string path, ScriptedReply reply)
    {
        // Repeated calls queue up: two replies scripted for one path answer the next two requests
        // in that order.
        _once.GetOrAdd(path, _ => new()).Enqueue(reply);
        return this;
    }

    public IReadOnlyList<RecordedRequest> Requests
    {
        // Returns a copy, so the caller can go through it while further requests are being
        // recorded.
        get { lock (_requests) return _requests.ToList(); }
    }

    /// <summary>Waits until at least <paramref name="count"/> requests have arrived.</summary>
    public bool WaitForRequests(int count, TimeSpan timeout)
    {
        // A fixed deadline, so being woken by requests short of the count does not extend the
        // total wait.
        var until = DateTime.UtcNow + timeout;
        while (true)
        {
            lock (_requests)
                if (_requests.Count >= count)
                    return true;
            var left = until - DateTime.UtcNow;
            // The semaphore only wakes the loop. With two requests already recorded and three
            // wanted, the two stored releases can each cause one more pass before the wait really
            // blocks.
            if (left <= TimeSpan.Zero || !_arrived.Wait(left))
            {
                // A last look after the time has run out, for a request that arrived right at the
                // deadline.
                lock (_requests)
                    return _requests.Count >= count;
            }
        }
    }

    public void Dispose()
    {
        // Cancelled before the listener stops, so that AcceptLoop sees the stop as intended when
        // its pending accept fails. Connections still being served are not waited for.
        _stop.Cancel();
        _listener.Stop();
        _certificate?.Dispose();
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception) when (_stop.IsCancellationRequested)
            {
                // While stopping, whatever the accept throws is part of the shutdown.
                return;
            }
            catch (SocketException)
            {
                return;
            }
            // Not awaited, so a delayed reply on one connection does not hold up the next.
            _ = Serve(client);
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                Stream stream = client.GetStream();
                if (_certificate != null)
                {
                    // Owns the network stream, so disposing the TLS stream closes both.
                    var ssl = new SslStream(stream, leaveInnerStreamOpen: false);
                    await ssl.AuthenticateAsServerAsync(_certificate, clientCertificateRequired: false, checkCertificateRevocation: false);
                    stream = ssl;
                }
                await using (stream)
                {
                    // One request per connection keeps the parser small.
                    var request = await ReadRequest(stream);
                    // Nothing usable was sent, so the connection is closed and nothing is recorded
                    // or counted.
                    if (request == null)
                        return;
                    lock (_requests)
                        _requests.Add(request);
                    // Only after the request is in the list, so that a woken waiter finds it
                    // there.
                    _arrived.Release();
                    await Answer(stream, Pick(request.Path));
                }
            }
            catch (Exception ex) when (ex is IOException or SocketException or ObjectDisposedException or OperationCanceledException
                                           or System.Security.Authentication.AuthenticationException)
            {
                // The client went away (a time-out, a refused certificate); nothing to answer.
            }
        }
    }

    /// <summary>
    /// With a 503 from Once and a 200 from On for the same path, the first request gets 503 and
    /// later ones 200. A used-up queue stays in the dictionary and simply falls through.
    /// </summary>
    private ScriptedReply Pick(string path)
    {
        if (_once.TryGetValue(path, out var queue) && queue.TryDequeue(out var once))
            return once;
        return _always.TryGetValue(path, out var reply) ? reply : new ScriptedReply(404, "not scripted: " + path, ContentType: "text/plain");
    }

    private async Task Answer(Stream stream, ScriptedReply reply)
    {
        // Comes before the fault check, so a connection closed without an answer also waits out
        // its delay first.
        if (reply.Delay > TimeSpan.Zero)
            await Task.Delay(reply.Delay, _stop.Token);
        if (reply.Fault == ScriptedFault.CloseWithoutAnswer)
            return;
        byte[] body = reply.BodyBytes ?? Encoding.UTF8.GetBytes(reply.Body);
        // For a cut body of 20 bytes the header promises 120. The connection closes after the 20,
        // and the client is left waiting for bytes that never come.
        int declared = reply.Fault == ScriptedFault.CutBody ? body.Length + 100 : body.Length;
        var head = new StringBuilder();
        head.Append("HTTP/1.1 ").Append(reply.Status).Append(' ').Append(Reason(reply.Status)).Append("\r\n");
        head.Append("Content-Type: ").Append(reply.ContentType).Append("\r\n");
        head.Append("Content-Length: ").Append(declared).Append("\r\n");
        head.Append("Connection: close\r\n");
        foreach (var (k, v) in reply.Headers)
            head.Append(k).Append(": ").Append(v).Append("\r\n");
        head.Append("\r\n");
        // The head goes out as ASCII, so any other character in a header value arrives as a
        // question mark.
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()), _stop.Token);
        await stream.WriteAsync(body, _stop.Token);
        await stream.FlushAsync(_stop.Token);
    }

    /// <summary>
    /// The phrase is only informative in HTTP; clients go by the number, so unlisted codes get a
    /// neutral word.
    /// </summary>
    private static string Reason(int status) => status switch
    {
        200 => "OK",
        201 => "Created",
        204 => "No Content",
        400 => "Bad Request",
        401 => "Unauthorized",
        403 => "Forbidden",
        404 => "Not Found",
        500 => "Internal Server Error",
        502 => "Bad Gateway",
        503 => "Service Unavailable",
        _ => "Status",
    };

    /// <summary>
    /// Gives null when the client closes before the headers are complete or the request line has
    /// fewer than two parts. A body that ends short of its Content-Length throws IOException
    /// instead, which Serve swallows, so such a request is not recorded.
    /// </summary>
    private async Task<RecordedRequest?> ReadRequest(Stream stream)
    {
        var reader = new ByteReader(stream, _stop.Token);
        string? requestLine = await reader.ReadLine();
        if (string.IsNullOrEmpty(requestLine))
            return null;
        string[] parts = requestLine.Split(' ');
        if (parts.Length < 2)
            return null;
        var headers = new List<KeyValuePair<string, string>>();
        while (true)
        {
            string? line = await reader.ReadLine();
            if (line == null)
                return null;
            if (line.Length == 0)
                break;
            // Lines without a colon, or with nothing before it, are skipped.
            int colon = line.IndexOf(':');
            if (colon > 0)
                headers.Add(new(line[..colon].Trim(), line[(colon + 1)..].Trim()));
        }

        byte[] body;
        // The pair is a struct, so when the header is missing the default pair gives a null value
        // instead of failing.
        string? length = headers.FirstOrDefault(h => h.Key.Equals("Content-Length", StringComparison.OrdinalIgnoreCase)).Value;
        bool chunked = headers.Any(h => h.Key.Equals("Transfer-Encoding", StringComparison.OrdinalIgnoreCase)
                                        && h.Value.Contains("chunked", StringComparison.OrdinalIgnoreCase));
        // Chunked encoding takes precedence over a Content-Length.
        if (chunked)
        {
            using var all = new MemoryStream();
            while (true)
            {
                // The size is hexadecimal and may carry an extension after a semicolon: "1A;x"
                // means 26 bytes.
                string size = (await reader.ReadLine() ?? "0").Split(';')[0].Trim();
                int n = Convert.ToInt32(size, 16);
                if (n == 0)
                {
                    await reader.ReadLine();
                    break;
                }
                all.Write(await reader.ReadBytes(n));
                // Consumes the line break that follows the chunk's data; otherwise it would be
                // taken for the next size line.
                await reader.ReadLine();
            }
            body = all.ToArray();
        }
        else
            body = length != null && int.TryParse(length, out int len) ? await reader.ReadBytes(len) : [];

        // "/a?x=1" splits into path "/a" and query "x=1". The path is not decoded, so a script for
        // an escaped path must use the escaped form.
        string target = parts[1];
        int q = target.IndexOf('?');
        return new RecordedRequest
        {
            Method = parts[0],
            Path = q < 0 ? target : target[..q],
            Query = q < 0 ? "" : target[(q + 1)..],
            Headers = headers,
            Body = Encoding.UTF8.GetString(body),
        };
    }

    /// <summary>
    /// Makes a new key for every server, so the fingerprint differs between instances and must be
    /// read from CertificateSha256.
    /// </summary>
    private static X509Certificate2 MakeCertificate()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256);
        var san = new SubjectAlternativeNameBuilder();
        // Names both the address and localhost, so a client's host name check matches either form.
        san.AddIpAddress(IPAddress.Loopback);
        san.AddDnsName("localhost");
        request.CertificateExtensions.Add(san.Build());
        // Starts a day in the past, so that a small clock difference does not make it not yet
        // valid.
        using var made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(7));
        // A certificate with its key loaded from PKCS#12 works with SslStream on every platform.
        return X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pkcs12), null);
    }

    /// <summary>
    /// Buffers reads for one connection. Lines and body bytes must come through the same instance,
    /// because filling the buffer for a header line may already have taken in part of the body.
    /// </summary>
    private sealed class ByteReader(Stream stream, CancellationToken stop)
    {
        private readonly byte[] _buffer = new byte[8192];
        /// <summary>
        /// The unread bytes lie from _start up to, but not including, _end; when the two are equal
        /// the buffer is used up.
        /// </summary>
        private int _start;
        private int _end;

        /// <summary>
        /// Returns the line without its LF or CRLF, an empty string for a blank line, and null only
        /// when the stream ended before any byte. Text cut off by the end of the stream is returned
        /// as a last line. Bytes are gathered before decoding, so a character split between two
        /// fills stays whole.
        /// </summary>
        public async Task<string?> ReadLine()
        {
            var line = new MemoryStream();
            while (true)
            {
                if (_start == _end && !await Fill())
                    return line.Length == 0 ? null : Encoding.UTF8.GetString(line.ToArray());
                byte b = _buffer[_start++];
                if (b == '\n')
                {
                    byte[] bytes = line.ToArray();
                    int n = bytes.Length > 0 && bytes[^1] == '\r' ? bytes.Length - 1 : bytes.Length;
                    return Encoding.UTF8.GetString(bytes, 0, n);
                }
                line.WriteByte(b);
            }
        }

        /// <summary>
        /// With 3000 unread bytes and a count of 10000, it copies the 3000 first and then refills
        /// until the rest is there. A count of 0 returns at once without touching the stream.
        /// </summary>
        public async Task<byte[]> ReadBytes(int count)
        {
            var result = new byte[count];
            int got = 0;
            while (got < count)
            {
                if (_start == _end && !await Fill())
                    throw new IOException("The request body broke off");
                int n = Math.Min(count - got, _end - _start);
                Array.Copy(_buffer, _start, result, got, n);
                _start += n;
                got += n;
            }
            return result;
        }

        /// <summary>
        /// Overwrites the buffer, so it may be called only when nothing is unread. At the end of
        /// the stream the read gives 0, which leaves the buffer empty and returns false.
        /// </summary>
        private async Task<bool> Fill()
        {
            _start = 0;
            _end = await stream.ReadAsync(_buffer, stop);
            return _end > 0;
        }
    }
}
