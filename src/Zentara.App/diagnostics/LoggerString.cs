using System.Net;
using Zentara.App.Platform;

namespace Zentara.App.Diagnostics;

/// <summary>
/// The in-app log: rich-text lines that service calls append while logging is switched on
/// ("SetLogs"), shown and emptied by the log page. In memory only, one per app scope, and capped at the newest
/// <see cref="LogLines.Capacity"/> lines so a long session with logging on cannot use up memory.
/// </summary>
public static class LoggerString
{
    public static LogLines logger => Platform.AppScope.Current.State<LogLines>();

    /// <summary>Opens the system's mail program with a prepared message.</summary>
    public static bool SendEmail(string email, string subject, string body) =>
        AppPlatform.UrlOpener.Open(MailTo(email, subject, body));

    /// <summary>"mailto:" + the address + "?subject=" + the escaped subject + "&amp;body=" + the escaped body.</summary>
    public static string MailTo(string email, string subject, string body) =>
        "mailto:" + email + "?subject=" + MyEscapeURL(subject) + "&body=" + MyEscapeURL(body);

    /// <summary>Form encoding with every blank as "%20" (a mail program would show a "+").</summary>
    public static string MyEscapeURL(string url) => (WebUtility.UrlEncode(url ?? "") ?? "").Replace("+", "%20");
}

/// <summary>
/// A list of log lines that HTTP completion handlers append to from their worker threads while
/// the main thread shows and empties it, so every operation takes the list's lock. Past its
/// capacity the oldest lines go.
/// </summary>
public sealed class LogLines
{
    public const int Capacity = 5000;

    readonly Queue<string> lines = new();

    public void Add(string line)
    {
        lock (lines)
        {
            lines.Enqueue(line ?? "");
            while (lines.Count > Capacity)
                lines.Dequeue();
        }
    }

    public int Count { get { lock (lines) return lines.Count; } }

    public string[] ToArray() { lock (lines) return [.. lines]; }

    /// <summary>The lines and an empty log, in one step (no line added meanwhile is lost).</summary>
    public string[] TakeAll()
    {
        lock (lines)
        {
            string[] all = [.. lines];
            lines.Clear();
            return all;
        }
    }

    public void Clear() { lock (lines) lines.Clear(); }
}
