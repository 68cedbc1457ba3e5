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
            // One row number per record with both IDs, in order; rows are bound to the numbers near the screen.
            rowRecords = returned.Where(r => r.casinoID != null && r.managementID != null).ToList();
            for (int n = 0; n < rowRecords.Count; n++)
            {
                var record = rowRecords[n];
                record.gameCount ??= 0;
                tempCasinoObjects[n] = new CasinoObjType(null, record.casinoID);
                casinoGameCount[n] = record.gameCount.Value;
            }
            rowsYPos = startPosY;
            if (rowRecords.Count > 0)
                rowJobs.Add(StartJob(BuildRows(casinoListPanel)));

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
        TellOfLostPreferences();
    }

    /// <summary>
    /// Once, over the first list shown: the preference file could not be read, so the settings
    /// started afresh while the favourites and saved rooms stayed.
    /// </summary>
    private void TellOfLostPreferences()
    {
        if (!preferencesLost)
            return;
        preferencesLost = false;
        StaticCoroutine.Start(Helper.ShowError(PreferencesLostText, 2));
    }

    /// <summary>
    /// The rows, one frame after the list arrived: the row numbers near the screen get a row each
    /// (see <see cref="CullRows"/>); the others get theirs when scrolled near.
    /// </summary>
    private IEnumerator BuildRows(GameObject? panel)
    {
        yield return null;
        if (CasinoObject == null || panel == null || panel.IsDestroyed)
            yield break;
        rowsReady = true;
        CullRows();
    }

    /// <summary>The records that get a row, in row-number order ("Casino0" first, at the bottom).</summary>
    private List<ReturnObject> rowRecords = [];

    /// <summary>Rows of the pool not bound to a record now (switched off).</summary>
    private readonly List<GameObject> freeRows = [];

    /// <summary>The row numbers bound now: <see cref="boundFirst"/> to <see cref="boundLast"/> (empty when last &lt; first).</summary>
    private int boundFirst, boundLast = -1;

    private float rowsYPos;
    private bool rowsReady;

    /// <summary>Rows made for the current list (the pool: bound and free).</summary>
    public int PooledRowCount => freeRows.Count + Math.Max(0, boundLast - boundFirst + 1);

    /// <summary>
    /// Binds the rows to the row numbers whose centre lies on the screen or within
    /// <see cref="ConstantsValues.cellSizeScreenCulling"/> beyond its top or bottom edge: a number
    /// leaving that band gives its row back to the pool, one entering it takes a row from the pool
    /// (a new one only while the band holds more rows than ever before). So a list of 10,000 rooms
    /// keeps as many rows as a screenful, and every row a player can see or tap is the row of its record.
    /// </summary>
    internal void CullRows()
    {
        var entries = tempCasinoObjects;
        if (!rowsReady || entries == null || casinoListPanel == null || casinoListPanel.IsDestroyed || CasinoObject == null)
            return;
        float cell = ConstantsValues.cellSizeCasino;
        // Row n's centre is at panel top + yPos - cell * n + cell / 2 (row 0 at the bottom).
        float zero = casinoListPanel.Rect.WorldRect.Y + rowsYPos + cell / 2f;
        float low = -ConstantsValues.cellSizeScreenCulling, high = ConstantsValues.ScreenHeight + ConstantsValues.cellSizeScreenCulling;
        int first = Math.Max(0, (int)MathF.Ceiling((zero - high) / cell));
        int last = Math.Min(rowRecords.Count - 1, (int)MathF.Floor((zero - low) / cell));
        if (first == boundFirst && last == boundLast)
            return;
        for (int n = boundFirst; n <= boundLast; n++)
        {
            if (n >= first && n <= last)
                continue;
            var row = entries[n]?.casinoObj;
            if (entries[n] != null)
                entries[n].casinoObj = null;
            if (row == null || row.IsDestroyed)
                continue;
            row.SetActive(false);
            freeRows.Add(row);
        }
        for (int n = first; n <= last; n++)
        {
            if (n >= boundFirst && n <= boundLast && entries[n]?.casinoObj is { IsDestroyed: false })
                continue;
            try
            {
                BindRow(n, TakeRow());
            }
            catch (Exception ex)
            {
                AppLog.Log("cant bind row " + n + " " + ex.Message);
            }
        }
        boundFirst = first;
        boundLast = last;
        casinoIndex = casinoNum = rowRecords.Count;
    }

    private GameObject TakeRow()
    {
        while (freeRows.Count > 0)
        {
            var row = freeRows[^1];
            freeRows.RemoveAt(freeRows.Count - 1);
            if (!row.IsDestroyed)
                return row;
        }
        var made = Scene!.Instantiate(CasinoObject!, casinoListPanel);
        made.Tag = "temp";
        return made;
    }

    /// <summary>Shows record <paramref name="n"/> in <paramref name="row"/>: name, place, counts, marks, tap and star.</summary>
    private void BindRow(int n, GameObject row)
    {
        var casinoInfo = rowRecords[n];
        row.Name = "Casino" + n;
        PlaceRow(row, n, rowsYPos);
        row.SetActive(true);

        var view = row.GetComponent<CasinoRowView>() ?? CasinoRowView.Bind(row);
        int games = casinoGameCount != null && n < casinoGameCount.Length ? casinoGameCount[n] : casinoInfo.gameCount ?? 0;
        view.SetGames(games);
        view.SetName(casinoInfo.shortName + " \n" + DistanceText(casinoInfo.distance) + " miles");
        view.SetIcons(casinoInfo.enableTournRegistration, casinoInfo.enableWaitListRegistration);

        var casinoId = casinoInfo.casinoID!;
        var item = NewListItem(casinoInfo);
        view.Bind(item, () => Clicked(item.NumGames, item, SearchGameType.None));

        var toggle = view.FavToggle;
        if (toggle != null)
        {
            toggle.GameObject.Name = casinoId;
            CurrentFavToggle = toggle;
            toggle.SetIsOnWithoutNotify(GetFavList().Contains(casinoId));
        }
        if (tempCasinoObjects is { } entries && n < entries.Length)
            (entries[n] ??= new CasinoObjType(null, casinoId)).casinoObj = row;
    }

    /// <summary>The row builds still waiting for their frame.</summary>
    private readonly List<Job> rowJobs = [];

    /// <summary>
    /// The rows of the current list gone: a build not yet run stopped (it would bind its rows
    /// into the next list), the pool's rows destroyed.
    /// </summary>
    private void DropRows()
    {
        foreach (var job in rowJobs)
        {
            if (job.IsRunning)
                StopJob(job);
        }
        rowJobs.Clear();
        rowsReady = false;
        boundFirst = 0;
        boundLast = -1;
        var scene = Scene;
        if (scene != null)
        {
            foreach (var row in freeRows)
            {
                if (!row.IsDestroyed)
                    scene.Destroy(row);
            }
        }
        freeRows.Clear();
        if (tempCasinoObjects == null || scene == null)
            return;
        foreach (var entry in tempCasinoObjects)
        {
            var row = entry?.casinoObj;
            if (row != null && !row.IsDestroyed)
                scene.Destroy(row);
        }
    }

    /// <summary>True when the current list's rows are on the panel (built and not destroyed).</summary>
    private bool HasRows => rowsReady && tempCasinoObjects?.Any(entry => entry?.casinoObj is { IsDestroyed: false }) == true;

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
        cacheRowsSaved = rows;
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
