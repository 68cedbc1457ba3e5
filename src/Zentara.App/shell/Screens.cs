namespace Zentara.App.Shell;

/// <summary>Identifiers of the app's screens; the current one is <see cref="Helper.ScreenName"/>.</summary>
public enum Screens
{
    CasinoDetail = 0,
    CasinoList = 1,
    FavoritesList = 2,
    SearchList = 3,
    ClockDetailPanel = 4,
    AboutPage = 5,
    ProfilePage = 6,
    PlayersCardLogin = 7,
    Tutorial = 8,
    LoggerPage = 9,
    CanQuit = 10,
    /// <summary>The settings screen, opened from the menu.</summary>
    SettingsPage = 11,
    LoginPage = 12,
}
