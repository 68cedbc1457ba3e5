namespace Zentara.App.Platform;

public static partial class AppPlatform
{
    /// <summary>
    /// The key-value preference store. In memory until the program opens "prefs.json" in its data
    /// directory (<see cref="JsonPreferenceStore"/>); tests set a store of their own.
    /// </summary>
    public static IPreferenceStore Preferences
    {
        get => AppScope.Current.Preferences;
        set => AppScope.Current.Preferences = value;
    }

    /// <summary>The device's unique identifier; this machine's identity until the program sets one kept in its data directory.</summary>
    public static IDeviceIdentity DeviceIdentity
    {
        get => AppScope.Current.DeviceIdentity;
        set => AppScope.Current.DeviceIdentity = value;
    }

    /// <summary>The data directory and the files in it.</summary>
    public static AppPaths Paths
    {
        get => AppScope.Current.Paths;
        set => AppScope.Current.Paths = value;
    }

    /// <summary>
    /// Keeps the app's data in <paramref name="dataDirectory"/>: the paths, "prefs.json" as the
    /// preference store and the device identity (its generated identifier kept there when the
    /// machine has none). Returns the store, which the program disposes at quit to flush it.
    /// </summary>
    public static JsonPreferenceStore UseDataDirectory(string dataDirectory, string? packagedAssetsDirectory = null)
    {
        Paths = new AppPaths(dataDirectory, packagedAssetsDirectory).EnsureCreated();
        var store = new JsonPreferenceStore(Paths.PrefsFile);
        Preferences = store;
        DeviceIdentity = Platform.DeviceIdentity.Create(Paths.DeviceIdFile);
        return store;
    }
}
