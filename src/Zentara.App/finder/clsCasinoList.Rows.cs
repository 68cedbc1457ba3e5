using System.Collections;
using System.Globalization;
using System.Numerics;
using Zentara.App.Scene;
using Zentara.App.Service;
using Zentara.App.Shell;
using Zentara.App.Storage;
using Zentara.Engine;
using Zentara.Engine.UI;
using static Zentara.App.Service.clsWebShared;

namespace Zentara.App.Finder;

#pragma warning disable IDE1006

public sealed partial class clsCasinoList
{
    /// <summary>Text of the loading indicator while a list is fetched.</summary>
    public const string LoadingCasinosText = "Loading Casinos...";

    /// <summary>The note in place of rows after a search that found none.</summary>
    public const string NoRoomsTitle = "No card rooms here";
    public const string NoRoomsText = "Try a larger search distance or another zip code from the menu.";

    /// <summary>Clears the list and fetches it anew.</summary>
    public void OpenNewCasinoList()
    {
        cangoback = false;
        UpDateFav();
        showFav = false;
        Helper.ScreenName = Screens.CasinoList;
        ScreenHistory.Push(Screens.CasinoList);

        HideExpandPanel();
        HideSearchList();
        StopAllJobs();
        ClearAll();
        // The favourite marks above set the flag again; while the new list loads the back key waits.
        cangoback = false;

        if (iClearCasinoList != null)
            StopJob(iClearCasinoList);
        iClearCasinoList = StartJob(ClearCasinoList());
    }

    private IEnumerator ClearCasinoList()
    {
        yield return new WaitUntil(ClearAll);
        ResetListPanel();
        Helper.CloseAllScreens();
        ShowListScreen();
        // Closing the screens let the back key act; it waits again until the list is shown (or its call failed).
        cangoback = false;
        SearchForCasinos();
        Host?.ReleaseUnusedAssets();
    }

    /// <summary>Switches the list panel on as the current screen, on top of the history, and marks the favourites.</summary>
    private void ShowListScreen()
    {
        Helper.OpenPanel(CasinoListCanvasGroup);
        Helper.ScreenName = Screens.CasinoList;
        ScreenHistory.Push(Screens.CasinoList);
        ListAnalytics.setCurrentScreen("CasinoList", nameof(clsCasinoList));
        UpDateFav();
    }

    /// <summary>Destroys all rows and resets the layout; returns true.</summary>
    public bool ClearAll()
    {
        AppLog.Log("ClearAll");
        var scene = Scene;
        DropRows();
        if (scene != null)
        {
            foreach (var tagged in scene.FindAllWithTag("CasinoObject"))
                scene.Destroy(tagged);
        }
        tempCasinoObjects = null;
        casinoIndex = casinoNum = 0;
        casinoGameCount = null;
        startPosY = 0;
        HideSearchPanel();
        ResetListPanel();
        return true;
    }

    /// <summary>Fetches and shows the list around the stored location (or the favourites, or the cache when offline).</summary>
    public void SearchForCasinos()
    {
        AppLog.Log("SearchForCasinos");
        ShowEmptyList(false);
        casinoNum = 0;
        startPosY = 0;
        casinoIndex = 0;
        Helper.ShowLoading(true, LoadingCasinosText);
        wifiIs = OffLineSensor.Status();

        if (wifiIs && !showFav)
        {
            CallCasinoListByLocation(PopulateCasinos);
            return;
        }
        if (wifiIs && showFav)
        {
            ClearAll();
            UpdateCasinoListStoredFav();
            PopulateCasinos(casinoListStoredFav);
            return;
        }
        AppLog.Log("populate with cache");
        PopulateCasinos([.. casionoCacha]);
    }

    /// <summary>The list call around the stored location within the chosen distance.</summary>
    private void CallCasinoListByLocation(AWSCallCompleteCallback completion)
    {
        var prams = new Dictionary<string, string>
        {
            ["lat"] = GPS.GetLatitude().ToString(CultureInfo.InvariantCulture),
            ["lon"] = GPS.GetLongitude().ToString(CultureInfo.InvariantCulture),
            ["mile"] = SearchDistance().ToString(CultureInfo.InvariantCulture),
        };
        clsAsyncRestCall = new ClsAsyncRestCall();
        clsAsyncRestCall.AWSURLRestCall(prams, ZentaraLiveAPI.GCloudURL, true, ZentaraLiveAPI.GetCasinoListByLocation ?? "",
            HttpMethod.Post, completion, ListCallFailed, false);
    }

    /// <summary>
    /// A list call failed: the error pop-up, and the list is usable again (a failed refresh
    /// must not leave every later refresh ignored).
    /// </summary>
    private void ListCallFailed(string ErrorMsg)
    {
        updateInProgress = false;
        cangoback = true;
        AppLog.Warning("The casino list call failed: " + ErrorMsg);
        string why = ListFailureText.ForPlayer(ErrorMsg);
        Helper.ShowLoading(false, "");
        // Rows already shown stay; an empty screen says what failed and offers to try again.
        if (!HasRows)
            ShowEmptyState(ListFailureText.Title, why, retry: true);
        Helper.WebCallError(why);
    }

    /// <summary>The search distance in miles: the settings screen's, else the stored one, else any distance.</summary>
    internal static int SearchDistance()
    {
        if (SearchLocationSettings.Of(EngineHost.Current?.Scene) is { MAXDISTANCE: > 0 } settings)
            return settings.MAXDISTANCE;
        int stored = PlayerData.Store.GetInt(PlayerData.MAXDISTANCE);
        return stored > 0 ? stored : int.Parse(ConstantsValues.MAXDIST, CultureInfo.InvariantCulture);
    }

    /// <summary>Shows a list of casino records, one row per record that has both IDs.</summary>
    public void PopulateCasinos(List<ReturnObject>? returned)
    {
        if (returned == null)
        {
            // Nothing to show: say so, and leave the screen usable rather than stuck behind the spinner.
            StaticCoroutine.Start(Helper.ShowError(StringValues.NoCasinos, 2));
            Helper.ShowLoading(false, "");
            updateInProgress = false;
            cangoback = true;
            return;
        }

        returned.Reverse();
        if (!showFav)
            casinoListStored = returned;

        casinoCount = 0;
        startPosY = 0;
        MoveListPanelTo(lastPosY);

        if (returned.Count == 0)
        {
            if (Helper.ScreenName == Screens.SearchList)
                SlideExpandPanelOut();
            else
            {
                HideExpandPanel();
                HideSearchList();
            }
            int anyDistance = int.Parse(ConstantsValues.MAXDIST, CultureInfo.InvariantCulture);
            PlayerData.Store.SetInt(PlayerData.MAXDISTANCE, anyDistance);
            PlayerData.Store.Save();
            // The settings' radius is what the next search sends: it follows, so that search covers any distance.
            if (SearchLocationSettings.Of(Scene) is { } settings)
                settings.MAXDISTANCE = anyDistance;
            StaticCoroutine.Start(Helper.ShowError(StringValues.NoCasinos, 2));
            ClearAll();
            ShowEmptyList(true);
            ShowSearchSummary();
            Helper.ShowLoading(false, "");
            // The list is settled (empty): the back key and the next refresh work again.
            updateInProgress = false;
            cangoback = true;
            return;
        }

        ShowEmptyList(false);
        try
        {
            casinoCount = returned.Count;
            float height = ConstantsValues.cellSizeCasino * (casinoCount + 1);
            SetListPanelHeight(height);
            startPosY = height - 2 * ConstantsValues.cellSizeCasino;
            // A list shown without a clear first (the offline count refresh, a second answer) replaces the rows on screen.
            DropRows();
            tempCasinoObjects = new CasinoObjType[casinoCount];
            casinoGameCount = new int[casinoCount];
            casinoIndex = casinoNum = 0;

            foreach (var record in returned)
            {
                if (record.casinoID != null && record.managementID != null)
                    rowJobs.Add(StartJob(InstantiateCasinoPrefab1(casinoListPanel, record, null, startPosY, SearchGameType.None)));
            }

            ListAnalytics.setCurrentScreen("CasinoList", nameof(clsCasinoList));
            ListAnalytics.logEvent("PopulateCasinos", "casinosloaded", "loaded");
        }
        catch (Exception ex)
        {
            AppLog.Log("cant PopulateCasinos " + ex.Message);
            Helper.ShowLoading(false, "");
        }

        ListStandIns.Colorize();
        ShowSearchSummary();
        updateInProgress = false;
        if (!showFav)
            UpdateCasinoListStoredFav();
        UpDateFav();
        Helper.ShowLoading(false, "");
        cangoback = true;
        ListStandIns.StartPolicy();
        ClearDetailPlayerCards();
        if (PlayerData.UserLoggin)
            GetRefeshToken();
        // The service answered: favourites changed while it could not be reached go now.
        clsFavorites.Instance?.SendPending();

        if (wifiIs && !showFav)
            SaveToCache(returned);
    }

    /// <summary>
    /// Builds one row, one frame after the list arrived. Rows are numbered in the order their
    /// jobs run, which is the order they were started.
    /// </summary>
    public IEnumerator InstantiateCasinoPrefab1(GameObject? panelTransform, ReturnObject casinoInfo, List<string>? favList,
        float yPos, SearchGameType searchGameType)
    {
        yield return null;
        if (CasinoObject == null || panelTransform == null || panelTransform.IsDestroyed)
            yield break;

        var row = Scene!.Instantiate(CasinoObject, panelTransform);
        row.Tag = "temp";
        row.Name = "Casino" + casinoNum;
        PlaceRow(row, casinoNum, yPos);
        row.SetActive(true);

        casinoInfo.gameCount ??= 0;
        int games = casinoInfo.gameCount.Value;

        var view = row.GetComponent<CasinoRowView>() ?? CasinoRowView.Bind(row);
        view.SetGames(games);
        view.SetName(casinoInfo.shortName + " \n" + DistanceText(casinoInfo.distance) + " miles");
        view.SetIcons(casinoInfo.enableTournRegistration, casinoInfo.enableWaitListRegistration);

        var casinoId = casinoInfo.casinoID!;
        var item = NewListItem(casinoInfo);
        view.Bind(item, () => Clicked(item.NumGames, item, searchGameType));

        var toggle = view.FavToggle;
        if (toggle != null)
        {
            toggle.GameObject.Name = casinoId;
            CurrentFavToggle = toggle;
            if (GetFavList().Contains(casinoId))
                toggle.SetIsOnWithoutNotify(true);
        }

        if (tempCasinoObjects != null && casinoIndex < tempCasinoObjects.Length)
        {
            tempCasinoObjects[casinoIndex] = new CasinoObjType(row, casinoId);
            if (casinoGameCount != null && casinoIndex < casinoGameCount.Length)
                casinoGameCount[casinoIndex] = games;
        }
        casinoIndex++;
        casinoNum++;
    }

    /// <summary>The row builds still waiting for their frame.</summary>
    private readonly List<Job> rowJobs = [];

    /// <summary>
    /// The rows of the current list gone: builds not yet run stopped (they would number their
    /// rows into the next list), built rows destroyed.
    /// </summary>
    private void DropRows()
    {
        foreach (var job in rowJobs)
        {
            if (job.IsRunning)
                StopJob(job);
        }
        rowJobs.Clear();
        var scene = Scene;
        if (tempCasinoObjects == null || scene == null)
            return;
        foreach (var entry in tempCasinoObjects)
        {
            var row = entry?.casinoObj;
            if (row != null && !row.IsDestroyed)
                scene.Destroy(row);
        }
    }

    /// <summary>True when a row of the current list is on the panel (built and not destroyed).</summary>
    private bool HasRows => tempCasinoObjects?.Any(entry => entry?.casinoObj is { IsDestroyed: false }) == true;

    /// <summary>The note shown in place of rows after a search that found none.</summary>
    private void ShowEmptyList(bool on)
    {
        if (on)
            ShowEmptyState(NoRoomsTitle, NoRoomsText, retry: false);
        else
            Scene?.Find("CasinoListEmpty")?.SetActive(false);
    }

    /// <summary>The note in place of rows: a title, a line, and the retry button when a call failed.</summary>
    private void ShowEmptyState(string title, string text, bool retry)
    {
        var empty = Scene?.Find("CasinoListEmpty");
        if (empty == null)
            return;
        if (empty.FindChild("EmptyTitle")?.GetComponent<Text>() is { } titleText)
            titleText.Content = title;
        if (empty.FindChild("EmptyText")?.GetComponent<Text>() is { } line)
            line.Content = text;
        empty.FindChild("CasinoListRetry")?.SetActive(retry);
        empty.SetActive(true);
    }

    /// <summary>The retry button of the failed-list note: the list is fetched anew.</summary>
    public void RetryFailedList()
    {
        ShowEmptyList(false);
        OpenNewCasinoList();
    }

    /// <summary>The header's second line: how far the list reaches, or that it comes from the device.</summary>
    private void ShowSearchSummary()
    {
        var subtitle = Scene?.Find("CasinoListHeader")?.FindChild("SubtitleText")?.GetComponent<Text>();
        if (subtitle == null)
            return;
        int miles = SearchDistance();
        subtitle.Content = !wifiIs ? "Card rooms saved on this device"
            : showFav ? "Your favourite card rooms"
            : miles >= int.Parse(ConstantsValues.MAXDIST, CultureInfo.InvariantCulture) ? "Card rooms at any distance"
            : "Card rooms within " + miles.ToString(CultureInfo.InvariantCulture) + " miles";
    }

    /// <summary>
    /// Puts row <paramref name="number"/> where the list's layout wants it: at height
    /// 146 × number − yPos / 2 + 73 above the panel's centre (y up), so the first record
    /// received ends up on top. Our canvas grows downward, so the row's top edge is placed at
    /// (panel height / 2 − that height − half a row) below the panel's top.
    /// </summary>
    internal static void PlaceRow(GameObject row, int number, float yPos)
    {
        float cell = ConstantsValues.cellSizeCasino;
        float heightUp = cell * number - yPos / 2f + cell / 2f;
        float panelHeight = yPos + 2 * cell;
        float top = panelHeight / 2f - heightUp - cell / 2f;
        var rect = row.Rect;
        rect.AnchorMin = new Vector2(0, 0);
        rect.AnchorMax = new Vector2(1, 0);
        rect.Pivot = new Vector2(0.5f, 0);
        rect.AnchoredPosition = new Vector2(0, top);
        rect.SizeDelta = new Vector2(0, cell);
    }

    /// <summary>"2" for 2.5 (whole miles, halves to even) from one mile up; the plain number below a mile.</summary>
    public static string DistanceText(float distance) =>
        distance >= 1f
            ? Math.Round(distance, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture)
            : distance.ToString(CultureInfo.InvariantCulture);

    private CasinoListItem NewListItem(ReturnObject record) =>
        new(record.shortName, record.casinoID, record.managementID, record.distance.ToString(CultureInfo.InvariantCulture),
            GetFavList().Contains(record.casinoID ?? ""), record.gameCount ?? 0, record.smallURL, record.lat, record.lng,
            record.enableTournRegistration, record.enableWaitListRegistration);

    /// <summary>Writes the game counts, chips and favourite marks into the rows.</summary>
    public void UpDateFav()
    {
        if (Helper.ScreenName == Screens.CasinoDetail)
            return;
        var rows = tempCasinoObjects;
        if (rows == null || rows.Length == 0)
            return;
        var favList = GetFavList();
        for (int i = 0; i < rows.Length; i++)
        {
            var entry = rows[i];
            if (entry?.casinoObj == null || entry.casinoObj.IsDestroyed)
                continue;
            try
            {
                var view = entry.casinoObj.GetComponent<CasinoRowView>();
                if (view == null)
                    continue;
                if (casinoGameCount != null && i < casinoGameCount.Length)
                    view.SetGames(casinoGameCount[i]);
                var toggle = view.FavToggle;
                if (toggle != null)
                {
                    toggle.SetIsOnWithoutNotify(favList.Contains(entry.casinoID ?? ""));
                    toggle.GameObject.Name = entry.casinoID ?? "";
                }
            }
            catch (Exception ex)
            {
                AppLog.Log("tempCasinoObjects " + i + " " + ex.Message);
            }
        }
        cangoback = true;
    }

    /// <summary>Copies the favourites among the shown casinos into <see cref="casinoListStoredFav"/>.</summary>
    public void UpdateCasinoListStoredFav()
    {
        casinoListStoredFav.Clear();
        var favList = GetFavList();
        foreach (var record in GetCasinoList())
        {
            if (record.casinoID == null || !favList.Contains(record.casinoID))
                continue;
            record.gameCount ??= 0;
            casinoListStoredFav.Add(new ReturnObject
            {
                shortName = record.shortName,
                casinoID = record.casinoID,
                managementID = record.managementID,
                distance = record.distance,
                gameCount = record.gameCount,
                smallURL = record.smallURL,
                lat = record.lat,
                lng = record.lng,
                enableTournRegistration = record.enableTournRegistration,
                enableWaitListRegistration = record.enableWaitListRegistration,
            });
        }
        if (casinoListStoredFav.Count > 0)
            casinoListStoredFav.Reverse();
    }

    /// <summary>Refreshes the list: the counts only while rows show, else a new list.</summary>
    public void RefreshCasinoList()
    {
        if (updateInProgress)
            return;
        AppLog.Log("RefreshCasinoList.....");
        updateInProgress = true;
        cangoback = false;

        StopAllJobs();
        Helper.CloseAllScreens();
        Helper.OpenPanel(CasinoListCanvasGroup);
        HideExpandPanel();
        HideSearchList();
        UpDateFav();

        if (Helper.ScreenName == Screens.SearchList || !HasRows || showFav)
            OpenNewCasinoList();
        else
            UpdateCasinos();

        Helper.ScreenName = Screens.CasinoList;
        ScreenHistory.Push(Screens.CasinoList);
        ListAnalytics.setCurrentScreen("CasinoList", nameof(clsCasinoList));
    }

    /// <summary>Asks for the list again and writes only the new game counts into the rows.</summary>
    public void UpdateCasinos()
    {
        Helper.ShowLoading(true, "");
        showFav = false;
        wifiIs = OffLineSensor.Status();
        if (!wifiIs)
        {
            PopulateCasinos([.. casionoCacha]);
            return;
        }
        CallCasinoListByLocation(UpdateListOfCasinos);
    }

    /// <summary>Completion of the count refresh.</summary>
    public void UpdateListOfCasinos(List<ReturnObject>? returnObject)
    {
        try
        {
            int n = returnObject?.Count ?? 0;
            AppLog.Log("returned.Count " + n);
            if (n < 1)
            {
                AppLog.Log("Error Retrieving Results." + n);
                Helper.ShowLoading(false, "");
            }
            var records = returnObject ?? [];
            casinoGameCount = new int[records.Count];
            int index = 0;
            try
            {
                for (int i = records.Count - 1; i >= 0; i--)
                {
                    var record = records[i];
                    if (record.casinoID == null || record.managementID == null)
                        continue;
                    casinoGameCount[index++] = record.gameCount ?? throw new InvalidOperationException("no game count for casino " + record.casinoID);
                }
            }
            catch (Exception ex)
            {
                AppLog.Log("Exception " + ex.Message);
            }
            ListAnalytics.setCurrentScreen("CasinoList", nameof(clsCasinoList));
            ListAnalytics.logEvent("PopulateCasinos", "casinosloaded", "loaded");
            Helper.ShowLoading(false, "");
        }
        finally
        {
            UpDateFav();
            updateInProgress = false;
            cangoback = true;
        }
    }

    /// <summary>Shows the list again, fetching only when needed.</summary>
    public void OpenCasinoList()
    {
        AppLog.Log("OpenCasinoList ");
        if (clickedFavorites)
        {
            clickedFavorites = false;
            RefreshCasinoList();
        }
        else if (clickedSearch)
        {
            clickedSearch = false;
            RefreshCasinoList();
        }
        else if (HasRows)
        {
            Helper.ScreenName = Screens.CasinoList;
            ScreenHistory.Push(Screens.CasinoList);
            HideExpandPanel();
            HideSearchList();
            StopAllJobs();
            Helper.CloseAllScreens();
            ShowListScreen();
        }
        else
        {
            OpenNewCasinoList();
        }
    }

    /// <summary>Empties the database and the favourites, then opens a new list.</summary>
    public void ClearUserData()
    {
        db?.ClearDatabase();
        GetFavList().Clear();
        ListStandIns.GetId();
        OpenNewCasinoList();
    }

    /// <summary>
    /// The list just shown (<paramref name="shown"/> in row order, bottom first) becomes the
    /// offline cache, nearest first as the service sent it: at once in memory, on a worker
    /// thread in the database.
    /// </summary>
    private void SaveToCache(List<ReturnObject> shown)
    {
        var rows = Enumerable.Reverse(shown).Select(CacheRecords.CacheRow).OfType<Casinos>().ToList();
        casionoCacha = rows.Select(CacheRecords.FromCacheRow).ToList();
        cacheWriter?.Save(rows);
    }

    /// <summary>The offline cache: one record per row of the "Casinos" table, nearest first.</summary>
    private List<ReturnObject> ReadCache()
    {
        if (db == null)
            return [];
        try
        {
            return db.QueryCasinos().Select(CacheRecords.FromCacheRow).ToList();
        }
        catch (Exception ex)
        {
            AppLog.Exception("QueryCasinos", ex);
            return [];
        }
    }
}
