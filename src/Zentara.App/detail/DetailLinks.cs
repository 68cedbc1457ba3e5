using Zentara.App.Shell;

namespace Zentara.App.Detail;

/// <summary>
/// What the detail and clock screens ask of the casino list (closing every screen, the screen
/// history, the back-key flag and the favourites). The list sets these when it starts; until then
/// the screens keep the current screen name themselves.
/// </summary>
public static class DetailLinks
{
    static Screens currentScreen = Screens.CasinoList;

    public static Action CloseAllScreens { get; set; } = () =>
    {
        clsCasinoDetail.Instance?.CloseCasinoDetail();
        Clock.clsCasinoClock.Instance?.CloseClockFromBottomMenu();
    };

    public static Action<Screens> PushScreen { get; set; } = screen => currentScreen = screen;

    public static Action<Screens> SetScreenName { get; set; } = screen => currentScreen = screen;

    public static Func<Screens> ScreenName { get; set; } = () => currentScreen;

    public static Action<bool> SetCanGoback { get; set; } = _ => { };

    public static Func<IReadOnlyCollection<string>> FavList { get; set; } = () => [];

    /// <summary>The detail screen's favourite star was switched (casino ID, now a favourite).</summary>
    public static Action<string, bool>? FavoriteToggled { get; set; }
}
