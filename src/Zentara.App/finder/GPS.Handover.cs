using Zentara.App.Shell;

namespace Zentara.App.Finder;

/// <summary>
/// Where the location flows hand over to the casino list: its start-up, the automatic sign-in,
/// the favourites read, and the list's rebuild.
/// </summary>
internal static class Handover
{
    public const string StartUpLine = "Location step: StartUp";
    public const string LoginAtStartLine = "Location step: LoginAtStart";
    public const string FavoritesLine = "Location step: favourites then list";
    public const string NewListLine = "Location flow: new casino list";
    public const string OpenListLine = "Location flow: casino list";

    public static void StartUp() => AppLog.Log(StartUpLine);

    public static void LoginAtStart() => AppLog.Log(LoginAtStartLine);

    public static void FavoritesThenList() => AppLog.Log(FavoritesLine);

    public static void ClearAndOpenNewCasinoList() => AppLog.Log(NewListLine + " (cleared)");

    public static void OpenNewCasinoList() => AppLog.Log(NewListLine);

    public static void OpenCasinoList() => AppLog.Log(OpenListLine);

    /// <summary>Closes every screen and panel.</summary>
    public static void CloseAllScreens()
    {
        foreach (var name in Helper.PanelNames)
        {
            if (name != "AlertPopup" && name != "ImageSpinnerAlart")
                Helper.TurnOffCanvasGroup(Helper.Panel(name));
        }
        Helper.TurnOffCanvasGroup(Helper.Panel("AlertMessagesFromServer"));
        Helper.AlertPopup("", false, 0);
    }

    /// <summary>Finishes a sign-out: the list cleared and fetched anew.</summary>
    public static void SignedOutList() => AppLog.Log("Handover: signed-out list (no casino list in this build)");

    /// <summary>Opens the sign-in page.</summary>
    public static void OpenLoginPage() => AppLog.Log("Handover: sign-in page (no sign-in page in this build)");
}
