using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Zentara.App.Shell;

/// <summary>
/// The app's log: a thin face over the <see cref="ILoggerFactory"/> the host hands in through
/// <see cref="Use"/>. Each line goes to the category of its subsystem ("Zentara.App.Finder",
/// "Zentara.App.Detail", ...), taken from the folder of the calling file unless named. Plain
/// <see cref="Log(string, string)"/> lines are debug chatter; the host decides what reaches the
/// console and what the file. Never pass a body, a position, a token, a password, an e-mail
/// address or a deciphered answer.
/// </summary>
public static class AppLog
{
    public const string CategoryPrefix = "Zentara.App.";

    private static ILoggerFactory _factory = NullLoggerFactory.Instance;
    private static readonly ConcurrentDictionary<string, ILogger> Loggers = new(StringComparer.Ordinal);
    // Caller paths are constants of the build: each is turned into its subsystem once.
    private static readonly ConcurrentDictionary<string, string> Subsystems = new(StringComparer.Ordinal);

    /// <summary>Also receives every line as text ("ERROR " before errors); tests read the log through it.</summary>
    public static Action<string> Sink
    {
        get => Platform.AppScope.Current.State<LogSink>().Sink;
        set => Platform.AppScope.Current.State<LogSink>().Sink = value;
    }

    private sealed class LogSink
    {
        public Action<string> Sink = _ => { };
    }

    /// <summary>Routes the app's lines to <paramref name="factory"/> (the composition root's); null drops them.</summary>
    public static void Use(ILoggerFactory? factory)
    {
        _factory = factory ?? NullLoggerFactory.Instance;
        Loggers.Clear();
    }

    /// <summary>The logger of a subsystem, for code that logs with levels and templates of its own.</summary>
    public static ILogger For(string subsystem) =>
        Loggers.GetOrAdd(subsystem, s => _factory.CreateLogger(CategoryPrefix + s));

    /// <summary>A diagnostic line (debug level).</summary>
    public static void Log(string message, [CallerFilePath] string callerFile = "") =>
        Write(LogLevel.Debug, SubsystemOf(callerFile), message);

    /// <summary>A line of <paramref name="level"/> in the named subsystem's category.</summary>
    public static void Log(LogLevel level, string subsystem, string message) => Write(level, subsystem, message);

    /// <summary>Something the player or the operator may want to know, kept in the file.</summary>
    public static void Info(string message, [CallerFilePath] string callerFile = "") =>
        Write(LogLevel.Information, SubsystemOf(callerFile), message);

    /// <summary>Something went wrong and was handled (a damaged file put aside, a refused answer).</summary>
    public static void Warning(string message, [CallerFilePath] string callerFile = "") =>
        Write(LogLevel.Warning, SubsystemOf(callerFile), message);

    public static void Error(string message, [CallerFilePath] string callerFile = "") =>
        Write(LogLevel.Error, SubsystemOf(callerFile), message);

    public static void Exception(string where, Exception ex, [CallerFilePath] string callerFile = "") =>
        Write(LogLevel.Error, SubsystemOf(callerFile), where + ": " + ex.GetType().Name + ": " + ex.Message);

    private static void Write(LogLevel level, string subsystem, string message)
    {
        Sink(level >= LogLevel.Error ? "ERROR " + message : message);
        var logger = For(subsystem);
        // The text is handed over as it stands: it is no message template (braces in it stay braces).
        if (logger.IsEnabled(level))
            logger.Log(level, default, message, null, static (text, _) => text);
    }

    /// <summary>"Finder" for ".../Zentara.App/finder/clsCasinoList.cs": the subsystem is the source folder.</summary>
    internal static string SubsystemOf(string callerFile) => Subsystems.GetOrAdd(callerFile, FolderOf);

    private static string FolderOf(string callerFile)
    {
        var folder = Path.GetFileName(Path.GetDirectoryName(callerFile.Replace('\\', '/')) ?? "");
        if (string.IsNullOrEmpty(folder) || folder.StartsWith("Zentara", StringComparison.Ordinal))
            return "General";
        return char.ToUpperInvariant(folder[0]) + folder[1..];
    }
}
