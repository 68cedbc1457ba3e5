namespace Zentara.App.Diagnostics;

/// <summary>
/// The in-app log: rich-text lines that service calls append while logging is switched on
/// ("SetLogs"), shown and emptied by the log page. In memory only, one per app scope.
/// </summary>
public static class LoggerString
{
    public static LogLines logger => Platform.AppScope.Current.State<LogLines>();
}

/// <summary>
/// A list of log lines that HTTP completion handlers append to from their worker threads while
/// the main thread shows and empties it, so every operation takes the list's lock.
/// </summary>
public sealed class LogLines
{
    readonly List<string> lines = [];

    public void Add(string line)
    {
        lock (lines) lines.Add(line ?? "");
    }

    public int Count { get { lock (lines) return lines.Count; } }

    public string[] ToArray() { lock (lines) return [.. lines]; }

    public void Clear() { lock (lines) lines.Clear(); }
}
