/*
 * Checks where AppLog sends its lines and how it names their categories. The main test attaches a
 * logger factory whose Recorder keeps what it receives, writes one line through each entry point,
 * detaches the factory and writes once more. AppLogCapture listens at the same time, so the two
 * destinations can be compared. A separate theory checks how a source path becomes a subsystem
 * name.
 */
using Microsoft.Extensions.Logging;
using Zentara.App.Shell;
using Zentara.App.Tests.Support;

namespace Zentara.App.Tests.Shell;

/// <summary>
/// AppLog.Use changes static state that other tests log through. xUnit does not run the tests of
/// one collection in parallel, so classes in this collection cannot swap the factory under each
/// other.
/// </summary>
[Collection(AppLogCollection.Name)]
public sealed class AppLogTests
{
    /// <summary>Keeps what reaches the factory: category, level and the text as written.</summary>
    private sealed class Recorder : ILoggerProvider
    {
        /// <summary>
        /// Also serves as its own lock: writers and the reading test both take it, because lines
        /// may arrive from other threads.
        /// </summary>
        public readonly List<(string Category, LogLevel Level, string Text)> Lines = [];

        public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

        public void Dispose()
        {
        }

        private sealed class Logger(Recorder owner, string category) : ILogger
        {
            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

            public bool IsEnabled(LogLevel logLevel) => true;

            public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
            {
                lock (owner.Lines)
                    owner.Lines.Add((category, logLevel, formatter(state, exception)));
            }
        }
    }

    [Fact]
    public void Lines_reach_the_host_factory_in_their_subsystem_category_at_their_level()
    {
        var recorder = new Recorder();
        // The factory's usual minimum is Information, which would drop the Debug line before it
        // reached the recorder.
        using var factory = LoggerFactory.Create(b => b.SetMinimumLevel(LogLevel.Trace).AddProvider(recorder));
        var seen = new List<string>();
        using (AppLogCapture.Into(seen))
        {
            AppLog.Use(factory);
            try
            {
                // This file sits in the tests' "Shell" folder, so its plain lines go to "Shell".
                AppLog.Log("applog-test debug {not a template}");
                AppLog.Info("applog-test info");
                AppLog.Warning("applog-test warning");
                AppLog.Error("applog-test error");
                AppLog.Exception("applog-test where", new InvalidOperationException("boom"));
                AppLog.Log(LogLevel.Information, "Finder", "applog-test named");
            }
            finally
            {
                // Detaches in a finally block, so a failing call cannot leave AppLog holding a
                // factory that is disposed when the test ends.
                AppLog.Use(null);
            }
            // Written without a factory, so it must be missing from the recorder and still reach
            // the captured list.
            AppLog.Log("applog-test after");
        }

        List<(string, LogLevel, string)> ours;
        // While attached, the factory may also receive lines from other code, so only those with
        // this test's prefix are kept.
        lock (recorder.Lines)
            ours = recorder.Lines.Where(l => l.Text.StartsWith("applog-test", StringComparison.Ordinal)).ToList();
        // Compares order as well as content. Plain Log arrives as Debug, and Exception joins its
        // place, the exception's type name and its message into one Error line.
        Assert.Equal(new (string, LogLevel, string)[]
        {
            ("Zentara.App.Shell", LogLevel.Debug, "applog-test debug {not a template}"),
            ("Zentara.App.Shell", LogLevel.Information, "applog-test info"),
            ("Zentara.App.Shell", LogLevel.Warning, "applog-test warning"),
            ("Zentara.App.Shell", LogLevel.Error, "applog-test error"),
            ("Zentara.App.Shell", LogLevel.Error, "applog-test where: InvalidOperationException: boom"),
            ("Zentara.App.Finder", LogLevel.Information, "applog-test named"),
        }, ours);
        // The test sink still sees every line, errors marked as before.
        Assert.Contains("ERROR applog-test error", seen);
        Assert.Contains("applog-test after", seen);
    }

    /// <summary>
    /// The folder below Zentara.App gives the name with its first letter raised, so finder becomes
    /// Finder, with either kind of slash. A file directly in Zentara.App, or an empty path, gives
    /// General.
    /// </summary>
    [Theory]
    [InlineData("/src/Zentara.App/finder/clsCasinoList.cs", "Finder")]
    [InlineData("/_/src/Zentara.App/service/ClsAsyncRestCall.cs", "Service")]
    [InlineData(@"C:\src\Zentara.App\storage\DB_Func.cs", "Storage")]
    [InlineData("/src/Zentara.App/ZentaraApp.cs", "General")]
    [InlineData("", "General")]
    public void The_subsystem_is_the_folder_of_the_calling_file(string file, string subsystem) =>
        Assert.Equal(subsystem, AppLog.SubsystemOf(file));
}
