using System.Globalization;
using Zentara.App.Platform;

namespace Zentara.App.Storage;

/// <summary>
/// The preference keys of the app, the protected-entry accessors and the in-memory sign-in
/// flags. The store and the device identity are <see cref="AppPlatform.Preferences"/> and
/// <see cref="AppPlatform.DeviceIdentity"/>.
/// </summary>
public static class PlayerData
{
    /// <summary>The preference store every screen reads and writes.</summary>
    public static IPreferenceStore Store => AppPlatform.Preferences;

    /// <summary>The platform's unique device identifier (the text stored under "UUID"); the password of every protected entry.</summary>
    public static string DeviceUniqueIdentifier => AppPlatform.DeviceIdentity.DeviceUniqueIdentifier;

    // Identity and sign-in
    public const string UUID = "UUID";
    public const string JWT_TOKEN = "JWT";
    public const string REFRESH_TOKEN = "REFRESH_TOKEN";
    public const string c64 = "c64";
    public const string z80 = "z80";
    public const string FIRST_NAME = "firstName";
    public const string LAST_NAME = "lastName";
    public const string AutoEmail = "AutoEmail";
    public const string AutoPass = "AutoPassword";

    // Location and search
    public const string ZIPCODE = "ZIPCODE";
    public const string USER_SET_ZIP = "UserSetZip";
    public const string LAT = "lat";
    public const string LON = "lon";
    public const string MAXDISTANCE = "MAXDISTANCE";
    /// <summary>Prefix; followed by the distance button's number 0 to 4.</summary>
    public const string MILES_TOGGLE = "MilesToggle";

    // App state and marks
    public const string NEW_INSTALL = "newinstall";
    public const string EULA_READ = "EulaRead";
    public const string seenAlertPopupPolicy = "seenAlertPopupPolicy";
    public const string SELECTED_THEME = "SelectedTheme";
    public const string FLIP_COLORS = "FlipColors";
    public const string USER_SET_SAVE_LOGGING = "SetLogs";
    public const string USER_SET_SAVE_LOGGING_SHOW_JSON = "ShowJson";
    /// <summary>Prefix; followed by the notification topic's number 0 to 2.</summary>
    public const string BUTTON_SUBSCRIBED = "ButtonSubscribed";
    public const string Notifiers0 = "Notifiers0";
    public const string Notifiers1 = "Notifiers1";
    public const string Notifiers2 = "Notifiers2";
    /// <summary>Prefix; followed by game name, toggle name and casino ID.</summary>
    public const string PLAYER_CARD_ENABLED_WARNING = "playerCardsEnabledWarning";

    /// <summary>"MilesToggle" + n.</summary>
    public static string MilesToggleKey(int n) => MILES_TOGGLE + n.ToString(CultureInfo.InvariantCulture);

    /// <summary>"ButtonSubscribed" + n.</summary>
    public static string ButtonSubscribedKey(int n) => BUTTON_SUBSCRIBED + n.ToString(CultureInfo.InvariantCulture);

    /// <summary>"playerCardsEnabledWarning" + game name + toggle name + casino ID, no separators.</summary>
    public static string PlayerCardEnabledWarningKey(string gameName, string toggleName, string casinoID) =>
        PLAYER_CARD_ENABLED_WARNING + gameName + toggleName + casinoID;

    /// <summary>The in-memory sign-in flags: never stored, all false at launch, one set per app scope.</summary>
    sealed class Flags
    {
        public bool UserLoggin, AdminUser, AdminMode, AdminRestart;
    }

    static Flags State => AppScope.Current.State<Flags>();

    public static bool UserLoggin { get => State.UserLoggin; set => State.UserLoggin = value; }
    public static bool AdminUser { get => State.AdminUser; set => State.AdminUser = value; }
    public static bool AdminMode { get => State.AdminMode; set => State.AdminMode = value; }
    public static bool AdminRestart { get => State.AdminRestart; set => State.AdminRestart = value; }

    /// <summary>The protected entry under <paramref name="key"/>, deciphered with the device identifier; "" when absent or unreadable.</summary>
    public static string GetSecurePrefs(string key) => SecurePlayerPrefs.GetString(key, DeviceUniqueIdentifier);

    /// <summary>Stores a protected entry under the device identifier and flushes the store.</summary>
    public static void SetSecurePrefs(string key, string data)
    {
        SecurePlayerPrefs.SetString(key, data, DeviceUniqueIdentifier);
        Store.Save();
    }

    /// <summary>A linked player's card of a casino.</summary>
    public sealed class PlayerCard
    {
        public string? casinoID { get; set; }
        public string? playerID { get; set; }
        public string? lastName { get; set; }
    }
}
