using Zentara.App.Service;
using Zentara.App.Shell;
using Zentara.App.Storage;

namespace Zentara.App.Finder;

/// <summary>
/// Where the location flows hand over to the casino list: its start-up, the automatic sign-in,
/// the favourites read, and the list's rebuild. Each hand-over is logged, so a run shows where
/// the location step went.
/// </summary>
internal static class Handover
{
    public const string StartUpLine = "Location step: StartUp";
    public const string LoginAtStartLine = "Location step: LoginAtStart";
    public const string FavoritesLine = "Location step: favourites then list";
    public const string NewListLine = "Location flow: new casino list";
    public const string OpenListLine = "Location flow: casino list";

    private static clsCasinoList? List => clsCasinoList.Instance;

    public static void StartUp()
    {
        AppLog.Log(StartUpLine);
        List?.StartUp();
    }

    /// <summary>The automatic sign-in; without sign-in in this build the list opens for a guest.</summary>
    public static void LoginAtStart()
    {
        AppLog.Log(LoginAtStartLine);
        List?.LoginAtStartOrOpenList();
    }

    /// <summary>The favourites read after a sign-in ("action" G for the signed-in e-mail), whose answer opens the list.</summary>
    public static void FavoritesThenList()
    {
        AppLog.Log(FavoritesLine);
        var list = List;
        if (list == null)
            return;
        var email = PlayerData.GetSecurePrefs(PlayerData.c64);
        if (email.Length == 0)
        {
            // Nobody signed in: nothing to read, the list opens with the favourites kept here.
            list.RequestFavoritesThenList();
            return;
        }
        var prams = new List<KeyValuePair<string, string>> { new("action", "G"), new("email", email) };
        new ClsAsyncRestCall().URLRestCall(prams, ZentaraLiveAPI.GCloudURL, true, ZentaraLiveAPI.Favorites ?? "",
            HttpMethod.Post, list.StartCasinoList, Helper.WebCallError);
    }

    public static void ClearAndOpenNewCasinoList()
    {
        AppLog.Log(NewListLine + " (cleared)");
        List?.ClearAll();
        List?.OpenNewCasinoList();
    }

    public static void OpenNewCasinoList()
    {
        AppLog.Log(NewListLine);
        List?.OpenNewCasinoList();
    }

    public static void OpenCasinoList()
    {
        AppLog.Log(OpenListLine);
        List?.OpenCasinoList();
    }

    /// <summary>Closes every screen and panel.</summary>
    public static void CloseAllScreens() => Helper.CloseAllScreens();
}
