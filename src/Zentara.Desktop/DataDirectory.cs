namespace Zentara.Desktop;

/// <summary>The data directory cannot be used; the message says why and names --data-dir.</summary>
public sealed class DataDirectoryException(string message) : IOException(message);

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

    /// <summary>
    /// <see cref="Prepare"/> for the app's data directory, then checks that files can be written
    /// there; a file in its place, a folder that cannot be made and a read-only one are refused
    /// with a message naming --data-dir.
    /// </summary>
    public static string PrepareForUse(string directory)
    {
        const string Advice = "give another folder with --data-dir DIR";
        if (File.Exists(directory))
            throw new DataDirectoryException($"The data directory {directory} is a file, not a folder; {Advice}.");
        try
        {
            Prepare(directory);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new DataDirectoryException($"The data directory {directory} cannot be made ({ex.Message}); {Advice}.");
        }
        var probe = Path.Combine(directory, ".write-check-" + Environment.ProcessId);
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new DataDirectoryException($"The data directory {directory} cannot be written ({ex.Message}); {Advice}.");
        }
        return directory;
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
