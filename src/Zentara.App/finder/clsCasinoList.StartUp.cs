using System.Collections;
using System.Globalization;
using Zentara.App.Service;
using Zentara.App.Shell;
using Zentara.App.Storage;
using Zentara.Engine;
using static Zentara.App.Service.clsWebShared;

namespace Zentara.App.Finder;

#pragma warning disable IDE1006

public sealed partial class clsCasinoList
{
    /// <summary>The location step has finished: the first list after start.</summary>
    public void StartUp()
    {
        AppLog.Log("StartUp Called from GPS");
        LoadDeviceFavourites();

        if (!string.IsNullOrEmpty(PlayerData.GetSecurePrefs(PlayerData.c64)))
        {
            LoginAtStartOrOpenList();
            return;
        }

        zipcode = PlayerData.Store.GetInt(PlayerData.ZIPCODE);
        if (PlayerData.Store.GetInt(PlayerData.USER_SET_ZIP) == 1)
            ZipCodeLookUp(zipcode == 0 ? ConstantsValues.DefaultZipCode : zipcode);
        else
            OpenNewCasinoList();
    }

    /// <summary>The favourites become those of the "Favorites" table.</summary>
    internal void LoadDeviceFavourites()
    {
        var favList = GetFavList();
        favList.Clear();
        try
        {
            foreach (var fav in db?.QueryValuations() ?? [])
            {
                if (fav.CasinoID != null && !favList.Contains(fav.CasinoID))
                    favList.Add(fav.CasinoID);
            }
        }
        catch (Exception ex)
        {
            AppLog.Exception("QueryValuations", ex);
        }
    }

    /// <summary>Asks the cloud gateway for the position of a zip code; the answer opens a new list.</summary>
    public void ZipCodeLookUp(int zip)
    {
        var prams = new Dictionary<string, string> { ["ZipCode"] = zip.ToString(CultureInfo.InvariantCulture) };
        clsAsyncRestCall = new ClsAsyncRestCall();
        clsAsyncRestCall.URLRestCall(prams, ZentaraLiveAPI.AWSServerEastURL, true, ZentaraLiveAPI.ZipCodeLookupPath,
            HttpMethod.Post, ZipCodeReturn, ZipCodeLookUpFailed, false);
    }

    /// <summary>
    /// The look-up failed: the list still opens, around the point it had, so the screen is not
    /// left blank (if the list call fails too, its note says so and offers a retry).
    /// </summary>
    private void ZipCodeLookUpFailed(string ErrorMsg)
    {
        AppLog.Warning("The zip-code look-up failed: " + ErrorMsg);
        OpenNewCasinoList();
    }

    /// <summary>Completion of the zip-code look-up.</summary>
    public void ZipCodeReturn(ReturnObject? callback)
    {
        if (callback == null)
        {
            AppLog.Log(" ZipCodeReturn bad ");
            OpenNewCasinoList();
            return;
        }
        // -1 is what a record without a position carries: that is no position either.
        bool absent = callback.Latitude == -1 && callback.Longitude == -1;
        if ((callback.Latitude != 0 || callback.Longitude != 0) && !absent)
        {
            GPS.SetLatitude(callback.Latitude);
            GPS.SetLongitude(callback.Longitude);
        }
        OpenNewCasinoList();
    }

    /// <summary>Merges the server's favourites ("x|12,x|40") into the local ones, then opens the list.</summary>
    public void StartCasinoList(ReturnObject? returnObject)
    {
        if (returnObject != null && !string.IsNullOrEmpty(returnObject.FAVS))
            MergeFavs(returnObject.FAVS);

        if (PlayerData.Store.GetInt(PlayerData.USER_SET_ZIP) != 1)
            OpenNewCasinoList();
        else
            ZipCodeLookUp(StoredZipCode());
    }

    /// <summary>Adds each casino ID of a favourites text to the favourites, once.</summary>
    internal void MergeFavs(string favsText)
    {
        var favList = GetFavList();
        foreach (var piece in favsText.Split(','))
        {
            var id = piece.Replace("x|", "");
            // A removal still on its way to the account keeps the room off the device.
            if (!favList.Contains(id) && !clsFavorites.IsPendingRemoval(id))
                favList.Add(id);
        }
    }

    /// <summary>Starts the token refresh of a signed-in player.</summary>
    public void GetRefeshToken() => AccountLinks.RefreshToken();

    /// <summary>The automatic sign-in at start, which ends in the favourites and the list.</summary>
    public void LoginAtStartOrOpenList() => AccountLinks.LoginAtStart();

    /// <summary>
    /// The favourites read of a signed-in player, whose answer opens the list. Without sign-in
    /// there is nobody to read for, so the list opens with the favourites kept on the device.
    /// </summary>
    public void RequestFavoritesThenList() => StartCasinoList(null);

    /// <summary>The star of a row (or of the detail) was switched.</summary>
    public void SetFavorite(string casinoId, bool on)
    {
        if (!string.IsNullOrEmpty(casinoId))
            AddFavorite(on, casinoId);
    }

    // ---- The tap on a row ----------------------------------------------------------------------

    /// <summary>A row was tapped: the detail hand-off.</summary>
    public void Clicked(int live, CasinoListItem casinoItem, SearchGameType searchGameType)
    {
        HideSearchPanel();
        cangoback = false;
        if (iDetails != null)
            StopJob(iDetails);
        iDetails = StartJob(Details(live, casinoItem, searchGameType));
    }

    private IEnumerator Details(int live, CasinoListItem item, SearchGameType searchGameType)
    {
        // Offline the detail cannot be fetched and the room would open empty: stay on the list.
        if (!OffLineSensor.Status())
        {
            AppLog.Log("Details " + item.CasinoID + ": offline, the list stays");
            Helper.CallRefusedOffline();
            cangoback = true;
            yield break;
        }
        Helper.ShowLoading(true, "Retrieving Information...");
        yield return null;
        OpenDetail(item, live);
    }

    /// <summary>Opens the detail screen of a casino of the current list (from a linked player's card).</summary>
    public void GetDetailsWithCasinoId(string casId)
    {
        AppLog.Log("GetDetailsWithCasinoId " + casId);
        var record = GetCasinoList().FirstOrDefault(r => r.casinoID != null && r.managementID != null && r.casinoID == casId);
        HideSearchPanel();
        cangoback = false;
        if (record == null)
        {
            StaticCoroutine.Start(Helper.ShowError(StringValues.NotInCurrentLocation, 2));
            return;
        }
        var item = NewListItem(record);
        if (iDetails != null)
            StopJob(iDetails);
        iDetails = StartJob(Details(record.gameCount ?? 0, item, SearchGameType.None));
    }

    // ---- Panels of the search screen ------------------------------------------------------------

    private void HideSearchPanel()
    {
        if (SearchAnimator != null)
            SearchAnimator.HideSearchPanel();
    }

    private void HideExpandPanel()
    {
        if (SearchAnimator != null)
            SearchAnimator.HideExpandPanel();
        else
            Helper.TurnOffCanvasGroup(expandPanel);
    }

    private void HideSearchList() => Helper.TurnOffCanvasGroup(panelSearch);

    /// <summary>A search that found nothing: the results bar goes and the criteria come back down.</summary>
    private void SlideExpandPanelOut() => HideExpandPanel();

}

/// <summary>The analytics calls of the list, through the scene's analytics component.</summary>
internal static class ListAnalytics
{
    public static void setCurrentScreen(string name, string data) => Promotions.Analytics.ReportScreen(name, data);

    public static void logEvent(string eventName, string events, string action) => Promotions.Analytics.Report(eventName, events, action);
}
