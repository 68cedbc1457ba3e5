namespace Zentara.App.Shell;

public static partial class Helper
{
    /// <summary>The panels closed with every screen, in the order they are switched off.</summary>
    internal static readonly string[] ScreenPanelNames =
    [
        "AboutPanel", "LoggerPanel", "LoginPage", "OptionsPanel", "ProfilePanel", "AlertPopupWithButtons",
        "AlertPopupWithButtonsCustomMessages", "AlertMessagesFromServer", "ZipcodePanel", "DistancePanel",
        "NotificationPanel", "ThemeSelectorPanel", "PlayersClubLogin", "AlertPopupPolicy", "Tutorial",
        "AlertPopupProgress", "LoadingPanel",
    ];

    /// <summary>The panels the options menu may cover (screens are left alone), in the order they are switched off.</summary>
    internal static readonly string[] OpenPanelNames =
    [
        "AboutPanel", "LoginPage", "OptionsPanel", "ProfilePanel", "AlertPopupWithButtons",
        "AlertPopupWithButtonsCustomMessages", "AlertMessagesFromServer", "ZipcodePanel", "DistancePanel",
        "NotificationPanel", "ThemeSelectorPanel", "PlayersClubLogin", "AlertPopupPolicy", "AlertPopupProgress",
        "Tutorial",
    ];

    /// <summary>The current screen (kept by the scene's navigator).</summary>
    public static Screens ScreenName
    {
        get => Navigator.Current?.ScreenName ?? Screens.CasinoList;
        set
        {
            if (Navigator.Current is { } navigator)
                navigator.ScreenName = value;
        }
    }

    /// <summary>Closes every screen and panel; the caller then switches its own screen on.</summary>
    public static void CloseAllScreens() => Navigator.Current?.CloseAllScreens();

    /// <summary>Closes the panels the options menu may cover; screens are not touched.</summary>
    public static void CloseAllOpenPanels()
    {
        foreach (var name in OpenPanelNames)
            ToggleCanvasGroup(Panel(name), false);
        TurnOffCanvasGroup(Panel("LoadingPanel"));
        AlertPopup("", false, 0);
    }
}
