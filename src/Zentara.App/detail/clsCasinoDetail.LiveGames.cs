/*
 * Fetches a room's live games and turns the answer into rows of the waiting-list section. A fill
 * or an opening of the section ends in RequestLiveGames, which picks the transport by server mode;
 * both transports complete in PopulateCurrentLiveGames, which clears the old rows and starts the
 * job that runs BuildRows. The answer is kept in two lists that the sign-up code reads later, to
 * rebuild rows for a linked card and to collect the chosen games. Rows are found again by their
 * tag, so each one has to be made through AddRow.
 */
using System.Collections;
using Zentara.App.Platform;
using Zentara.App.Service;
using Zentara.App.Shell;
using Zentara.App.Storage;
using Zentara.Engine;
using Zentara.Engine.UI;
using static Zentara.App.Service.clsWebShared;

namespace Zentara.App.Detail;

/// <summary>The current waiting list: the room's live games, their tables and players waiting.</summary>
public sealed partial class clsCasinoDetail
{
    public const string LiveGamesDisabledTemplate = "Prefabs/LiveGamesDisabled";
    public const string LiveGamesTemplate = "Prefabs/LiveGames";
    public const string NoLiveGamesTemplate = "Prefabs/NoLiveGames";

    /// <summary>
    /// Filled by BuildRows, one entry per game; AddMeToWaitingList copies it and walks the copy
    /// from the last entry to the first.
    /// </summary>
    List<WaitingListGamesReturn> watingListGames = [];
    /// <summary>
    /// The last non-empty answer as received. AWSGetPlayersWaitingList rebuilds the rows from it
    /// without asking the service for the games again.
    /// </summary>
    List<ReturnObject> returnsLivePlayersGames = [];
    public int mLast_ListWaitingScale { get; private set; }
    Job? rowsJob;

    public List<WaitingListGamesReturn> GetWaitingList() => watingListGames;
    /// <summary>
    /// Only returns the field, despite its name. It is the list itself, not a copy, so a caller's
    /// change would show in the next rebuild.
    /// </summary>
    public List<ReturnObject> PopulateLiveGamesHolder() => returnsLivePlayersGames;

    /// <summary>The sizing text of the waiting-list section (its line breaks follow the rows).</summary>
    public Text? WaitingScaleText => listWaitingScale;

    public void CloseLoadingWaingListScreen() => panelLoadingWaitingList?.SetActive(false);

    /// <summary>Starts the live-games request while the screen is being filled.</summary>
    public void PopulateCurrentWaitingListText(ReturnObject record)
    {
        AppLog.Log("PopulateCurrentWaitingListText");
        // Only SQL mode honours enableGameList. A room without a game list sends no request, so
        // the running row job, the cover and the old rows have to be dealt with here.
        if (ZentaraLiveAPI.SERVER_SWITCH == "SQL" && !record.enableGameList)
        {
            if (rowsJob != null) StopJob(rowsJob);
            CloseLoadingWaingListScreen();
            DestroyWaitingList();
            ShowNoLiveGames();
            return;
        }
        if (toggleDetailsFav != null)
        {
            // Set without notifying, so that filling the screen does not run the toggle's
            // listeners as a tap would. It is cleared first because the toggle may still show the
            // previous room's state.
            toggleDetailsFav.SetIsOnWithoutNotify(false);
            toggleDetailsFav.GameObject.Name = record.casinoID ?? "";
            if (FavList().Contains(record.casinoID ?? ""))
                toggleDetailsFav.SetIsOnWithoutNotify(true);
        }
        RequestLiveGames(record.casinoID ?? "", encipheredInSqlMode: true);
    }

    /// <summary>Opening the section asks for the counts again.</summary>
    public void MakeWaitingList()
    {
        // The rows go before the request is sent, so old counts do not stand there while the new
        // ones are awaited.
        DestroyWaitingList();
        if (ZentaraLiveAPI.SERVER_SWITCH != "SQL") AppLog.Log(" MakeWaitingList CasinoID " + CasinoID);
        RequestLiveGames(CasinoID, encipheredInSqlMode: false);
    }

    /// <summary>
    /// Both modes end in the same completion and send the same room text: room 12 goes out as
    /// "12|x", joined here for SQL and by the call object otherwise. The encipheredInSqlMode flag
    /// is read in the SQL branch only.
    /// </summary>
    void RequestLiveGames(string casinoID, bool encipheredInSqlMode)
    {
        string key = new clsSecretKey().GetKey(11);
        if (ZentaraLiveAPI.SERVER_SWITCH == "SQL")
        {
            var prams = Params(("apikey", key), ("casino", casinoID + "|x"), ("uuid", PlayerData.Store.GetString(PlayerData.UUID)));
            NewCall().AWSURLRestCall(prams, ZentaraLiveAPI.GCloudURL, true,
                ZentaraLiveAPI.GetWaitingListPlayerCountByCasinoID!, HttpMethod.Post,
                ForThisRoom(PopulateCurrentLiveGames, "live games"), ErrorForThisRoom("live games"), encipheredInSqlMode);
            return;
        }
        // The result can be discarded because the constructor itself starts the call.
        _ = new clsCallGetWaitingListPlayerCountByCasinoID("x", casinoID, ZentaraLiveAPI.GCloudURL, "/service/games", key,
            ForThisRoom(PopulateCurrentLiveGames, "live games"), ErrorForThisRoom("live games"));
    }

    /// <summary>Removes the header, the game rows and the no-games row.</summary>
    public void DestroyWaitingList()
    {
        // The tag search covers the whole world, so tagged objects under the template root must be
        // skipped; destroying one would leave AddRow nothing to copy.
        foreach (var row in World.FindAllWithTag(LiveGamesToggle.RowTag))
            if (!IsTemplate(row)) World.Destroy(row);
    }

    /// <summary>
    /// Walks up from the object to its topmost parent. The name alone does not decide: an object
    /// called RootName that has a parent of its own does not count as the template root.
    /// </summary>
    static bool IsTemplate(GameObject o)
    {
        for (var p = o; p != null; p = p.Parent)
            if (p.Name == CasinoDetailTemplates.RootName && p.Parent == null) return true;
        return false;
    }

    /// <summary>
    /// Copies a template into the section and returns null, after logging, when the template or the
    /// container is missing; callers go on without that row. The tag set here is what lets
    /// DestroyWaitingList remove the row later.
    /// </summary>
    GameObject? AddRow(string templatePath)
    {
        var template = CasinoDetailTemplates.Load(World, templatePath);
        if (template == null || containerWaitingList == null)
        {
            AppLog.Error("live-games row template " + templatePath + " not found");
            return null;
        }
        var row = World.Instantiate(template, containerWaitingList);
        row.Name = template.Name;
        row.Tag = LiveGamesToggle.RowTag;
        row.SetActive(true);
        // Each copy's toggle chooses its own row (listeners are not copied with the template).
        var live = row.GetComponent<LiveGamesToggle>();
        var toggle = live?.toggle?.GetComponent<Toggle>();
        if (live != null && toggle != null)
        {
            live.Owner = this;
            toggle.OnValueChanged.AddListener(_ => live.SignUpForWaitingList());
        }
        return row;
    }

    void ShowNoLiveGames()
    {
        var row = AddRow(NoLiveGamesTemplate);
        var first = row?.GetComponentInChildren<Text>(includeInactive: true);
        if (first != null) first.Content = StringValues.NoLiveGames;
        if (listWaitingScale != null) listWaitingScale.Content = "\n\n";
        SetUp(WaitingList, true);
    }

    /// <summary>Completion of the live-games request: builds the rows.</summary>
    public void PopulateCurrentLiveGames(List<ReturnObject>? list)
    {
        AppLog.Log("PopulateCurrentLiveGames");
        // A job left from an earlier answer must not add its rows to the table about to be built.
        if (rowsJob != null) StopJob(rowsJob);
        isToggleAccordianReady = true;
        AppLog.Log("..... returnsLive " + (list?.Count ?? 0));
        DestroyWaitingList();
        if (list == null || list.Count == 0)
        {
            // Nothing more will come for this answer: the loading cover would hide the no-games row for good.
            CloseLoadingWaingListScreen();
            ShowNoLiveGames();
            return;
        }
        if (listWaitingScale != null)
        {
            // BuildRows appends to this text and adds to its font size, so both need a fixed start
            // or they would grow with each answer.
            listWaitingScale.Content = "";
            listWaitingScale.FontSize = 30;
        }
        mLast_ListWaitingScale = 0;
        var waitingLayout = Find("WaitingList")?.GetComponent<LayoutElement>();
        if (waitingLayout != null) waitingLayout.MinHeight = 0;
        rowsJob = StartJob(PopulateLiveGames(list));
    }

    /// <summary>
    /// The table is built in one step before the only yield, so stopping the job cannot leave it
    /// half built. C# forbids a yield return inside a try with a catch, hence the guarded work sits
    /// in BuildRows.
    /// </summary>
    IEnumerator PopulateLiveGames(List<ReturnObject> list)
    {
        BuildRows(list);
        yield return null;
    }

    void BuildRows(List<ReturnObject> list)
    {
        try
        {
            AppLog.Log("PopulateLiveGames.....");
            AppLog.Log("returnsLive.Count " + list.Count);
            returnsLivePlayersGames = list;
            panelLoadingWaitingList?.SetActive(true);
            // Read once before the rows are built; it decides at the end whether the player's card
            // is looked up.
            bool cardCheck = PlayerData.UserLoggin && EnableWaitListRegistration;
            bool sql = ZentaraLiveAPI.SERVER_SWITCH == "SQL";

            // The header row. It is not counted in n, so shading and sizing depend on the games
            // alone.
            AddRow(LiveGamesDisabledTemplate)?.GetComponent<LiveGamesToggle>()?.SetUp(false, 0, StringValues.GameType, "", -1, -2);

            int n = 0;
            foreach (var game in list)
            {
                if (game == null) continue;
                // The same key is computed in AWSGetPlayersWaitingList, which names its rows by
                // it. Stored as DevMessage, it lets the sending step find a game's row, so both
                // places must build it alike.
                string key = LiveGamesAnswer.RowKey(game.gamecode, game.gamemin, game.gamemax);
                // An SQL answer carries a single count, used both as games and as players waiting;
                // the other mode has a field for each.
                var kept = new WaitingListGamesReturn
                {
                    gamemin = game.gamemin,
                    gamemax = game.gamemax,
                    gamecode = game.gamecode,
                    gamename = sql ? game.game : game.gamename,
                    waitlistcount = sql ? game.count : game.waitlistcount,
                    gamecount = sql ? game.count : game.gamecount,
                    DevMessage = key,
                };
                watingListGames.Add(kept);
                AppLog.Log("gameType " + game.gamemin + "-" + game.gamemax + " " + game.gamedesc + " playercount " + kept.waitlistcount);
                var row = AddRow(LiveGamesDisabledTemplate)?.GetComponent<LiveGamesToggle>();
                row?.SetUp(EnableWaitListRegistration && PlayerData.UserLoggin, 0, kept.gamename ?? "", key, kept.gamecount, kept.waitlistcount);
                // Every other row a shade darker, so a long table reads across.
                if (row?.background != null && n % 2 == 1) row.background.Color = Palette.Surface;
                // The cover goes as soon as the first game row stands; later passes repeat the
                // call without effect.
                CloseLoadingWaingListScreen();
                if (listWaitingScale != null) listWaitingScale.Content += "\n";
                n++;
            }
            if (listWaitingScale != null)
            {
                // With three games the text ends as four line breaks, one per game and this one,
                // and the font size as 30 + 35 + 3 = 68.
                listWaitingScale.Content += "\n";
                listWaitingScale.FontSize += 35 + n;
            }
            mLast_ListWaitingScale = n;
            SetUp(WaitingList, true);
            // Set before the card check because cards and rows are requested together. If the
            // cards arrive later, GetPlayersCards sees this flag and runs the check itself.
            rowsBuilt = true;
            // With a linked card this asks for the player's own waiting lists, and that answer
            // replaces the rows just built with ones from LiveGamesTemplate.
            if (cardCheck) CardCheck();
            else CloseLoadingWaingListScreen();
            isToggleAccordianReady = true;
            Appearance.ThemeBase.ColorizeScene();
        }
        catch (Exception ex)
        {
            // Set on failure too, since an exception may have skipped the assignment at the end of
            // the try block.
            isToggleAccordianReady = true;
            AppLog.Log(" Exception " + ex.Message);
        }
    }
}
