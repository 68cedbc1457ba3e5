using Zentara.App.Shell;

namespace Zentara.App.Tests.Support;

/// <summary>Tests that set the process's logger factory (AppLog.Use) run alone; the sink is per app scope.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AppLogCollection
{
    public const string Name = "AppLog";
}

/// <summary>Routes the app's log into a list for the life of the scope, then puts the previous sink back.</summary>
public sealed class AppLogCapture : IDisposable
{
    private readonly Action<string> _previous;
    private readonly List<string> _lines;

    private AppLogCapture(List<string> lines)
    {
        _lines = lines;
        _previous = AppLog.Sink;
        AppLog.Sink = line => { lock (lines) lines.Add(line); };
    }

    /// <summary>Into a list of its own, read through <see cref="Lines"/>.</summary>
    public AppLogCapture()
        : this([])
    {
    }

    /// <summary>Into the caller's list.</summary>
    public static AppLogCapture Into(List<string> lines) => new(lines);

    public IReadOnlyList<string> Lines
    {
        get { lock (_lines) return _lines.ToList(); }
    }

    public string All => string.Join("\n", Lines);

    public void Dispose() => AppLog.Sink = _previous;
}
