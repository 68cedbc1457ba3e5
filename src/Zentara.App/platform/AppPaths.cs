namespace Zentara.App.Platform;

/// <summary>
/// The app's private persistent-data directory and the files kept in it. The desktop program
/// passes its --data-dir; otherwise the user's data folder (XDG on Linux) under "zentara/".
/// </summary>
public sealed class AppPaths
{
    public const string PrefsFileName = "prefs.json";
    public const string DatabaseFileName = "zentara.db";
    public const string AnalyticsFileName = "analytics.jsonl";
    public const string LogsDirectoryName = "logs";
    public const string DeviceIdFileName = "device-id";

    public AppPaths(string dataDirectory, string? packagedAssetsDirectory = null)
    {
        if (string.IsNullOrWhiteSpace(dataDirectory))
            throw new ArgumentException("The data directory must be named.", nameof(dataDirectory));
        DataDirectory = Path.GetFullPath(dataDirectory);
        PackagedAssetsDirectory = packagedAssetsDirectory ?? Path.Combine(AppContext.BaseDirectory, "assets");
    }

    /// <summary>Where the app keeps its data (what a phone calls the persistent-data path).</summary>
    public string DataDirectory { get; }

    /// <summary>Read-only files shipped with the app (a packaged "zentara.db" may be among them).</summary>
    public string PackagedAssetsDirectory { get; }

    public string PrefsFile => Path.Combine(DataDirectory, PrefsFileName);
    public string DatabaseFile => Path.Combine(DataDirectory, DatabaseFileName);
    public string AnalyticsFile => Path.Combine(DataDirectory, AnalyticsFileName);
    public string LogsDirectory => Path.Combine(DataDirectory, LogsDirectoryName);
    public string DeviceIdFile => Path.Combine(DataDirectory, DeviceIdFileName);

    /// <summary>The user's data folder: $XDG_DATA_HOME, else ~/.local/share (the platform's own folder elsewhere), plus "zentara".</summary>
    public static AppPaths Default()
    {
        string? root = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrWhiteSpace(root) || !Path.IsPathRooted(root))
        {
            root = OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()
                ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
                : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        }
        return new AppPaths(Path.Combine(root, "zentara"));
    }

    /// <summary>Creates the data directory and its logs folder when missing.</summary>
    public AppPaths EnsureCreated()
    {
        Directory.CreateDirectory(DataDirectory);
        Directory.CreateDirectory(LogsDirectory);
        return this;
    }

    /// <summary>Name for a damaged file moved aside: "name.damaged-20250101T120000Z".</summary>
    internal static string DamagedName(string path, DateTimeOffset utcNow)
    {
        string candidate = path + ".damaged-" + utcNow.UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        string result = candidate;
        for (int i = 1; File.Exists(result); i++)
            result = candidate + "-" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return result;
    }
}
