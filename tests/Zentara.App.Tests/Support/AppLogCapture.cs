using Zentara.App.Shell;

namespace Zentara.App.Tests.Support;

/// <summary>Tests that replace the app's log sink run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AppLogCollection
{
    public const string Name = "AppLog";
}

/// <summary>Routes the app's log into a list for the life of the scope.</summary>
public sealed class AppLogCapture : IDisposable
{
    private readonly Action<string> previous;

    private AppLogCapture(List<string> lines)
    {
        previous = AppLog.Sink;
        AppLog.Sink = line => { lock (lines) lines.Add(line); };
    }

    public static AppLogCapture Into(List<string> lines) => new(lines);

    public void Dispose() => AppLog.Sink = previous;
}
