namespace Zentara.Desktop;

/// <summary>Where the app keeps its files: preferences, database, analytics, logs, the embedded services' data.</summary>
public static class DataDirectory
{
    public const string AppFolder = "zentara";

    /// <summary>
    /// The directory given on the command line, else $XDG_DATA_HOME/zentara (when that is an
    /// absolute path, as the XDG rules require), else ~/.local/share/zentara.
    /// </summary>
    public static string Resolve(string? given, Func<string, string?> environment, string workingDirectory)
    {
        if (!string.IsNullOrWhiteSpace(given))
            return Path.GetFullPath(given, workingDirectory);
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
            return Path.Combine(xdg, AppFolder);
        var home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home))
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", AppFolder);
    }

    /// <summary>Creates the directory (only the owner may enter it) and returns it.</summary>
    public static string Prepare(string directory)
    {
        if (!Directory.Exists(directory))
        {
            if (OperatingSystem.IsWindows())
                Directory.CreateDirectory(directory);
            else
                Directory.CreateDirectory(directory, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        return directory;
    }
}
