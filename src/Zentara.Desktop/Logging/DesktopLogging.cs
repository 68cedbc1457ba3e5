using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Console;
using Serilog;
using Serilog.Events;

namespace Zentara.Desktop.Logging;

/// <summary>
/// The program's logging: warnings and errors on the console (information too with --verbose),
/// everything from debug up in a rolling file. Made once by the program and handed to the app
/// and the services; disposing it flushes both.
/// </summary>
public sealed class DesktopLogging : IDisposable
{
    public const string FilePrefix = "zentara-";
    private const string FileTemplate = "{Timestamp:yyyy-MM-dd HH:mm:ss.fff zzz} {Level:u3} {SourceContext}: {Message:lj}{NewLine}{Exception}";

    private DesktopLogging(ILoggerFactory factory, string? directory)
    {
        Factory = factory;
        Directory = directory;
    }

    public ILoggerFactory Factory { get; }

    /// <summary>Folder of the log files; null when it could not be made (the console still logs).</summary>
    public string? Directory { get; }

    /// <summary>
    /// The log folder: with --data-dir, that directory's "logs"; else $XDG_STATE_HOME/zentara/logs
    /// when that variable is an absolute path; else the data directory's "logs".
    /// </summary>
    public static string ResolveDirectory(bool dataDirectoryGiven, string dataDirectory, Func<string, string?> environment)
    {
        var state = environment("XDG_STATE_HOME");
        if (!dataDirectoryGiven && !string.IsNullOrWhiteSpace(state) && Path.IsPathRooted(state))
            return Path.Combine(state, DataDirectory.AppFolder, "logs");
        return Path.Combine(dataDirectory, "logs");
    }

    /// <summary>
    /// Console at warning (information when <paramref name="verbose"/>), the file in
    /// <paramref name="directory"/> from debug up. A folder that cannot be made leaves the file out
    /// and says so on the console.
    /// </summary>
    public static DesktopLogging Create(string directory, bool verbose)
    {
        string? fileDirectory = directory;
        string? problem = null;
        try
        {
            DataDirectory.Prepare(directory);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
            fileDirectory = null;
        }

        var consoleLevel = verbose ? LogLevel.Information : LogLevel.Warning;
        var factory = LoggerFactory.Create(builder =>
        {
            builder.SetMinimumLevel(LogLevel.Debug);
            builder.AddFilter<ConsoleLoggerProvider>(null, consoleLevel);
            // The embedded services keep their data-protection keys in their owner-only folder,
            // without a key encryptor (none exists on a plain Linux desktop): the framework's
            // warning about it on every first start is for the file, not for the player.
            builder.AddFilter<ConsoleLoggerProvider>("Microsoft.AspNetCore.DataProtection", LogLevel.Error);
            builder.AddSimpleConsole(o =>
            {
                o.SingleLine = true;
                o.IncludeScopes = false;
            });
            // Warnings and errors to stderr, the rest of the console lines to stdout.
            builder.AddConsole(o => o.LogToStandardErrorThreshold = LogLevel.Warning);
            if (fileDirectory != null)
            {
                var file = new LoggerConfiguration()
                    .MinimumLevel.Debug()
                    // The framework's own chatter stays at information and up.
                    .MinimumLevel.Override("Microsoft", LogEventLevel.Information)
                    .WriteTo.File(Path.Combine(fileDirectory, FilePrefix + ".log"),
                        rollingInterval: RollingInterval.Day,
                        retainedFileCountLimit: 7,
                        fileSizeLimitBytes: 10 * 1024 * 1024,
                        rollOnFileSizeLimit: true,
                        outputTemplate: FileTemplate)
                    .CreateLogger();
                builder.AddSerilog(file, dispose: true);
            }
        });
        if (problem != null)
            factory.CreateLogger("Zentara.Desktop").LogWarning("No log file: the folder {Folder} cannot be used ({Problem})", directory, problem);
        return new DesktopLogging(factory, fileDirectory);
    }

    public void Dispose() => Factory.Dispose();
}
