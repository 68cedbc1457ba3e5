using Zentara.App.Finder;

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

    private static Screens _screenNameWithoutList = Screens.CasinoList;

    /// <summary>The current screen (kept by the main controller).</summary>
    public static Screens ScreenName
    {
        get => clsCasinoList.Instance?.screenName ?? _screenNameWithoutList;
        set
        {
            if (clsCasinoList.Instance is { } list)
                list.screenName = value;
            else
                _screenNameWithoutList = value;
        }
    }

    /// <summary>Closes every screen and panel; the caller then switches its own screen on.</summary>
    public static void CloseAllScreens()
    {
        var list = clsCasinoList.Instance;
        list?.CloseCasinoList();
        NavigationHooks.CloseOtherScreens();

        foreach (var name in ScreenPanelNames)
            TurnOffCanvasGroup(Panel(name));
        list?.SetCanGoback(true);
        NavigationHooks.CleanTutorial();
        AlertPopup("", false, 0);
    }

    /// <summary>Closes the panels the options menu may cover; screens are not touched.</summary>
    public static void CloseAllOpenPanels()
    {
        foreach (var name in OpenPanelNames)
            ToggleCanvasGroup(Panel(name), false);
        TurnOffCanvasGroup(Panel("LoadingPanel"));
        AlertPopup("", false, 0);
    }
}

/// <summary>The other screens that every "close all" reaches, where this build has them.</summary>
internal static class NavigationHooks
{

    public static void CloseOtherScreens()
    {
        clsCasinoList.Instance?.CloseSearchScreens();
        Detail.clsCasinoDetail.Instance?.CloseCasinoDetail();
        Clock.clsCasinoClock.Instance?.CloseClockFromBottomMenu();
    }

    /// <summary>The tutorial's leftovers: there is no tutorial in this build.</summary>
    public static void CleanTutorial() { }
}
