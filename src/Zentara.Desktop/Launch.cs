using System.Collections;
using Zentara.App.Shell;
using Zentara.Desktop.Icon;
using Zentara.Desktop.Scripting;
using Zentara.Desktop.Settings;

namespace Zentara.Desktop;

/// <summary>What the program runs with once its command line, settings and script are read.</summary>
public sealed record LaunchContext(CommandLine Options, DesktopSettings Settings, string DataDirectory, Script? Script);

/// <summary>Reads the command line, the settings and the script before any window opens.</summary>
public static class Launch
{
    public const int ExitOk = 0;
    /// <summary>A script step failed.</summary>
    public const int ExitScriptFailed = 1;
    /// <summary>The command line, the settings or the script cannot be used.</summary>
    public const int ExitBadSetup = 2;
    /// <summary>The embedded services could not be started.</summary>
    public const int ExitServicesFailed = 3;
    /// <summary>No window could be opened (no display, no OpenGL).</summary>
    public const int ExitNoWindow = 4;
    /// <summary>Building the app's scene failed (a fault in the program).</summary>
    public const int ExitAppFailed = 5;

    /// <summary>
    /// Returns the context to run with, or null with the exit code to stop with (after --help,
    /// or after a fault whose message went to <paramref name="error"/>).
    /// </summary>
    public static LaunchContext? Prepare(string[] args, IDictionary environment, string executableDirectory,
        string workingDirectory, TextWriter output, TextWriter error, out int exitCode)
    {
        exitCode = ExitOk;
        try
        {
            var options = CommandLine.Parse(args);
            if (options.Help)
            {
                output.WriteLine(CommandLine.Usage);
                return null;
            }
            if (options.Version)
            {
                output.WriteLine("Zentara " + AppVersion.Display);
                return null;
            }
            if (options.WriteIconsDirectory != null)
            {
                foreach (var written in IconImages.WriteTheme(Path.GetFullPath(options.WriteIconsDirectory, workingDirectory)))
                    output.WriteLine(written);
                return null;
            }

            var file = SettingsLoader.FindFile(options.SettingsFile, executableDirectory, workingDirectory,
                SettingsLoader.UserConfigDirectory(name => environment[name] as string));
            var settings = SettingsLoader.Load(file, environment);
            foreach (var warning in settings.Warnings)
                error.WriteLine("warning: " + warning);
            if (options.Offline)
                settings.Desktop.ForceOffline = true;

            Script? script = null;
            if (options.ScriptFile != null)
                script = Script.Load(Path.GetFullPath(options.ScriptFile, workingDirectory));

            var dataDirectory = DataDirectory.PrepareForUse(DataDirectory.Resolve(options.DataDirectory,
                name => environment[name] as string, workingDirectory));
            return new LaunchContext(options, settings, dataDirectory, script);
        }
        catch (CommandLineException ex)
        {
            error.WriteLine(ex.Message);
            error.WriteLine(CommandLine.Usage);
        }
        catch (Exception ex) when (ex is SettingsException or ScriptException or IOException or UnauthorizedAccessException)
        {
            error.WriteLine(ex.Message);
        }
        exitCode = ExitBadSetup;
        return null;
    }
}
