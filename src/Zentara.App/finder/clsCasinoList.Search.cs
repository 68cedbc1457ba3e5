using System.Collections;
using System.Globalization;
using Zentara.App.Service;
using Zentara.App.Shell;
using Zentara.Engine;
using Zentara.Engine.Backend;
using Zentara.Engine.UI;
using static Zentara.App.Service.clsWebShared;

namespace Zentara.App.Finder;

#pragma warning disable IDE1006

/// <summary>
/// The search screen of the list: live games by game and stakes, or tournaments by date and
/// buy-in. The criteria survive closing the screen and switching between the two searches; the
/// results are shown through the list's own rows.
/// </summary>
public sealed partial class clsCasinoList
{
    public const string RetrievingText = "Retrieving Information...";
    public const string SearchingText = "Searching...";
    public const string AllGames = "All Games";
    public const string AllLimits = "All Limits";
    /// <summary>The tag of the game and limit chooser rows.</summary>
    public const string LimitOrGameTag = "LimitOrGame";

    /// <summary>The date text of the tournament search, the same in every culture (03/07/2025 is 7 March 2025).</summary>
    public static string DateText(DateTime date) => date.ToString("MM/dd/yyyy", CultureInfo.InvariantCulture);

    // Set by the scene builder.
    public AnimateSearchPanel? SearchAnimator { get; set; }
    public Calendar? calendar { get; set; }
    public Text? limitsText { get; set; }
    public Text? gameText { get; set; }
    public GameObject? ChooseLimitOrGameObject { get; set; }
    /// <summary>The search-kind buttons; the chosen one is filled.</summary>
    public Button? LiveGamesIcon { get; set; }
    public Button? TournamentIcon { get; set; }
    /// <summary>The glyph before the game-or-date choice: a club for games, a calendar for dates.</summary>
    public Text? ChooseGameOrDateImage { get; set; }
    public const string ChooseGameSprite = "♣";
    public const string ChooseDateSprite = "▦";
    /// <summary>The title of the chooser sheet.</summary>
    public Text? ChooserTitle { get; set; }

    private Job? iLimitList, iTournamentLimits, iChooseGame, iSearchLive, iSearchTournament;
    private readonly List<Job> chooserRowJobs = [];

    /// <summary>The choices shown in the chooser, in order (read by tests and the script).</summary>
    public List<string> ChooserChoices { get; } = [];

    // ---- Opening and closing ----------------------------------------------------------------

    /// <summary>Opens the search screen over the list.</summary>
    public void OpenSearch()
    {
        AppLog.Log("OpenSearch");
        clickedSearch = true;
        cangoback = false;
        ClearAll();
        Helper.CloseAllScreens();
        Helper.OpenPanel(CasinoListCanvasGroup);
        Helper.TurnONCanvasGroup(panelSearch);
        HideExpandPanel();
        Helper.ScreenName = Screens.SearchList;
        ScreenHistory.Push(Screens.SearchList);
        ListAnalytics.setCurrentScreen("CasinoList", nameof(clsCasinoList));
        ToggleLiveGamesOrTournament(SearchLiveGamesBool);
        cangoback = true;
    }

    /// <summary>The expand panel and the search list off.</summary>
    public void CloseSearchList()
    {
        SearchAnimator?.HideExpandPanel();
        Helper.TurnOffCanvasGroup(expandPanel);
        Helper.TurnOffCanvasGroup(panelSearch);
    }

    public void CloseChooseLimits()
    {
        ClearChooser();
        Host?.ReleaseUnusedAssets();
        Helper.TurnOffCanvasGroup(chooseLimitsScrollPanel);
    }

    public void CloseChooseGame()
    {
        // Game and limit rows share the chooser: closing either empties it.
        ClearChooser();
        if (chooseGamePanel != null)
            DestroyChildren(chooseGamePanel);
        Host?.ReleaseUnusedAssets();
        Helper.TurnOffCanvasGroup(chooseLimitsScrollPanel);
    }

    private readonly List<IDisposable> searchClosers = [];

    /// <summary>The search list, both choosers and the date sheet close with every screen.</summary>
    private void RegisterSearchScreens()
    {
        searchClosers.Add(Nav.OnCloseAll(CloseStep.SearchList, () =>
        {
            CloseSearchList();
            Helper.TurnOffCanvasGroup(chooseDatePanel);
        }));
        searchClosers.Add(Nav.OnCloseAll(CloseStep.ChooseLimits, CloseChooseLimits));
        searchClosers.Add(Nav.OnCloseAll(CloseStep.ChooseGame, CloseChooseGame));
    }

    private void UnregisterSearchScreens()
    {
        foreach (var registration in searchClosers)
            registration.Dispose();
        searchClosers.Clear();
    }

    // ---- Criteria ---------------------------------------------------------------------------

    /// <summary>Live games (true) or tournaments; the other criteria keep their values.</summary>
    public void ToggleLiveGamesOrTournament(bool liveGames)
    {
        if (ChooseGameOrDateImage != null)
            ChooseGameOrDateImage.Content = liveGames ? ChooseGameSprite : ChooseDateSprite;
        PaintKind(LiveGamesIcon, liveGames);
        PaintKind(TournamentIcon, !liveGames);
        SearchLiveGamesBool = liveGames;
        ChangeSearchTexts();
    }

    private static void PaintKind(Button? button, bool on)
    {
        if (button == null)
            return;
        if (button.GameObject.GetComponent<Image>() is { } back)
            back.Color = on ? Palette.Accent : Color.Clear;
        foreach (var text in button.GameObject.GetComponentsInChildren<Text>(true))
            text.Color = on ? Color.White : Palette.TextMuted;
    }

    /// <summary>The two criteria lines, after every change.</summary>
    public void ChangeSearchTexts()
    {
        string limits, game;
        if (SearchLiveGamesBool)
        {
            limits = Min == "*" ? "Limits: " + AllLimits : "Limits: " + Min + "-" + Max;
            game = Game == "*" ? "Game: " + AllGames : "Game: " + Game;
        }
        else
        {
            limits = "Limits: " + LimitDescription;
            game = "Date: " + DateText(SelectedDate);
        }
        if (limitsText != null)
            limitsText.Content = limits;
        if (gameText != null)
            gameText.Content = game;
    }

    /// <summary>The limit chooser: the service's limits for live games, the fixed buy-ins for tournaments.</summary>
    public void OpenChooseLimits()
    {
        AppLog.Log("OpenChooseLimits");
        SetChooserTitle(SearchLiveGamesBool ? "Choose the limits" : "Choose the buy-in");
        Helper.TurnONCanvasGroup(chooseLimitsScrollPanel);
        if (SearchLiveGamesBool)
        {
            Restart(ref iLimitList, AfterAFrame(() =>
                Call(ZentaraLiveAPI.GetGameLimitList, [], PopulateGameLimit, ChooserCallFailed)));
        }
        else
        {
            Restart(ref iTournamentLimits, AfterAFrame(CreateTournamentLimitList));
        }
    }

    /// <summary>The game chooser for live games; the date sheet for tournaments.</summary>
    public void OpenChooseGame()
    {
        AppLog.Log("OpenChooseGame");
        Restart(ref iChooseGame, AfterAFrame(ChooseGames));
    }

    public void ChooseGames()
    {
        AppLog.Log("ChooseGames");
        ChangeSearchTexts();
        if (!SearchLiveGamesBool)
        {
            Helper.ShowLoading(false, "");
            cangoback = true;
            PreviousSelectedDate = SelectedDate;
            if (calendar != null)
                calendar.SelectedDate = SelectedDate;
            Helper.TurnONCanvasGroup(chooseDatePanel);
            return;
        }
        SetChooserTitle("Choose a game");
        Helper.TurnONCanvasGroup(chooseLimitsScrollPanel);
        Call(ZentaraLiveAPI.GetGameList, [], PopulateGameListReturn, ChooserCallFailed);
    }

    /// <summary>Completion of the limit list: "All Limits", then one choice per record ("min-max").</summary>
    public void PopulateGameLimit(List<ReturnObject>? WebReturned)
    {
        var names = (WebReturned ?? []).Select(r => LimitNumber(r.min) + "-" + LimitNumber(r.max));
        ShowChoices(AllLimits, WebReturned, names, IsChosenLimit, ChooseLimit);
    }

    /// <summary>Completion of the game list: "All Games", then one choice per game name.</summary>
    public void PopulateGameListReturn(List<ReturnObject>? WebReturned)
    {
        var names = (WebReturned ?? []).Select(r => r.gamename ?? "");
        ShowChoices(AllGames, WebReturned, names, IsChosenGame, ChooseGame);
    }

    private void ShowChoices(string first, List<ReturnObject>? answer, IEnumerable<string> names,
        Func<string, bool> isChosen, Action<GameAndLimitItem> choose)
    {
        DestroyTagged(LimitOrGameTag);
        Host?.ReleaseUnusedAssets();
        var items = new List<GameAndLimitItem> { new(first) };
        if (answer == null || answer.Count == 0)
        {
            // Nothing to choose from: say so; the chooser stays empty and usable.
            StaticCoroutine.Start(Helper.ShowError(StringValues.Noresults, 2));
            Helper.ShowLoading(false, "");
            cangoback = true;
            return;
        }
        items.AddRange(names.Select(n => new GameAndLimitItem(n)));
        SizeChooser(items.Count);
        foreach (var item in items)
            chooserRowJobs.Add(StartJob(BuildChooserRow(item.Name, LimitOrGameTag, isChosen(item.Name), () => choose(item))));
        Helper.ShowLoading(false, "");
        cangoback = true;
    }

    /// <summary>The seven fixed buy-in choices.</summary>
    public void CreateTournamentLimitList()
    {
        ClearChooser();
        var all = clsTournamenSearchLimitCriteria.All;
        SizeChooser(all.Count);
        foreach (var criteria in all)
            chooserRowJobs.Add(StartJob(BuildChooserRow(criteria.LimitDesc, "temp", criteria.LimitDesc == LimitDescription, () => SetBuyin(criteria))));
        Helper.ShowLoading(false, "");
        cangoback = true;
    }

    /// <summary>A limit "2-5" sets both bounds; "All Limits" or a name with no "-" after its first character means any.</summary>
    public void ChooseLimit(GameAndLimitItem item)
    {
        var name = item.Name ?? "";
        string[] parts = name.Split('-');
        if (name.Length > 1 && name.IndexOf('-', 1) > 0 && parts.Length >= 2)
        {
            Min = parts[0];
            Max = parts[1];
        }
        else
        {
            Min = Max = "*";
        }
        ChangeSearchTexts();
        CloseChooseLimits();
    }

    public void ChooseGame(GameAndLimitItem item)
    {
        Game = item.Name == AllGames ? "*" : item.Name;
        ChangeSearchTexts();
        CloseChooseGame();
    }

    public void SetBuyin(clsTournamenSearchLimitCriteria criteria)
    {
        LimitDescription = criteria.LimitDesc;
        BuyIn = criteria.BuyIn;
        Op = criteria.Op;
        ChangeSearchTexts();
        CloseChooseLimits();
    }

    /// <summary>The picker's date confirmed.</summary>
    public void SetDate()
    {
        if (calendar != null)
            SelectedDate = PreviousSelectedDate = calendar.SelectedDate;
        ChangeSearchTexts();
        Helper.TurnOffCanvasGroup(chooseDatePanel);
    }

    /// <summary>The date chooser cancelled: the picker and the texts go back to the date set before.</summary>
    public void SetCancelDate()
    {
        if (calendar != null)
            calendar.SelectedDate = PreviousSelectedDate;
        SelectedDate = PreviousSelectedDate;
        ChangeSearchTexts();
        Helper.TurnOffCanvasGroup(chooseDatePanel);
    }

    // ---- The searches -----------------------------------------------------------------------

    public void SearchGames()
    {
        Helper.ShowLoading(true, SearchingText);
        if (SearchLiveGamesBool)
        {
            AppLog.Log("SearchLiveGames");
            SearchAnimator?.ShowExpandPanel();
            ClearAll();
            ShowExpandBar();
            Restart(ref iSearchLive, AfterAFrame(() => Call(ZentaraLiveAPI.GetCasinoListByGameID,
            [
                .. SearchPoint(),
                new("min", Min),
                new("max", Max),
                new("desc", Game),
            ], PopulateCasinos, SearchCallFailed)));
        }
        else
        {
            AppLog.Log("SearchTournaments");
            Restart(ref iSearchTournament, AfterAFrame(() => Call(ZentaraLiveAPI.GetCasinoListByTournament,
            [
                .. SearchPoint(),
                new("date", DateText(SelectedDate)),
                new("operator", Op),
                new("buyin", BuyIn),
            ], PopulateTournamentGames, SearchCallFailed)));
        }
    }

    /// <summary>Completion of the tournament search: "No results" for none, else the rows.</summary>
    public void PopulateTournamentGames(List<ReturnObject>? returnObjects)
    {
        if (returnObjects == null || returnObjects.Count == 0)
        {
            StaticCoroutine.Start(Helper.ShowError(StringValues.Noresults, 2));
            Helper.ShowLoading(false, "");
            cangoback = true;
            return;
        }
        // Rows of an earlier search would stay under the new ones: the new list replaces them.
        ClearAll();
        SearchAnimator?.ShowExpandPanel();
        ShowExpandBar();
        PopulateCasinos(returnObjects);
        Helper.ShowLoading(false, "");
        cangoback = true;
    }

    private List<KeyValuePair<string, string>> SearchPoint() =>
    [
        new("lat", GPS.GetLatitude().ToString(CultureInfo.InvariantCulture)),
        new("lon", GPS.GetLongitude().ToString(CultureInfo.InvariantCulture)),
        new("mile", SearchDistance().ToString(CultureInfo.InvariantCulture)),
    ];

    /// <summary>The header bar of the results: what was searched.</summary>
    private void ShowExpandBar()
    {
        var summary = expandPanel?.FindChild("ExpandSummaryText")?.GetComponent<Text>();
        if (summary == null)
            return;
        summary.Content = SearchLiveGamesBool
            ? (Game == "*" ? AllGames : Game) + " · " + (Min == "*" ? AllLimits : Min + "-" + Max)
            : "Tournaments " + DateText(SelectedDate) + " · " + LimitDescription;
    }

    /// <summary>A failed search: the failure text, the spinner down, the criteria back.</summary>
    private void SearchCallFailed(string error)
    {
        Helper.ShowLoading(false, "");
        cangoback = true;
        if (Helper.ScreenName == Screens.SearchList)
            SearchAnimator?.HideExpandPanel();
        Helper.WebCallError(error);
    }

    private void ChooserCallFailed(string error)
    {
        Helper.ShowLoading(false, "");
        cangoback = true;
        Helper.WebCallError(error);
    }

    // ---- Pieces -----------------------------------------------------------------------------

    private void Call(string? path, List<KeyValuePair<string, string>> prams, AWSCallCompleteCallback completion, ErrorCallback error)
    {
        clsAsyncRestCall = new ClsAsyncRestCall();
        clsAsyncRestCall.AWSURLRestCall(prams, ZentaraLiveAPI.GCloudURL, true, path ?? "", HttpMethod.Post, completion, error, false);
    }

    /// <summary>Shows "Retrieving Information...", waits a frame, then does the step.</summary>
    private static IEnumerator AfterAFrame(Action step)
    {
        Helper.ShowLoading(true, RetrievingText);
        yield return null;
        step();
    }

    /// <summary>Starts a job in place of the previous one of the same kind.</summary>
    private void Restart(ref Job? handle, IEnumerator routine)
    {
        if (handle != null)
            StopJob(handle);
        handle = StartJob(routine);
    }

    private static string LimitNumber(int value) => value.ToString(CultureInfo.InvariantCulture);

    private bool IsChosenLimit(string name) => Min == "*" ? name == AllLimits : name == Min + "-" + Max;

    private bool IsChosenGame(string name) => Game == "*" ? name == AllGames : name == Game;

    private void SetChooserTitle(string title)
    {
        if (ChooserTitle != null)
            ChooserTitle.Content = title;
    }

    private void SizeChooser(int count)
    {
        if (chooseLimitsPanel != null)
            chooseLimitsPanel.Rect.SizeDelta = new System.Numerics.Vector2(chooseLimitsPanel.Rect.SizeDelta.X, ConstantsValues.cellSizeCardGameType * count);
    }

    /// <summary>One chooser row, at the end of the frame: the choice's text, a tick when it is the current one.</summary>
    private IEnumerator BuildChooserRow(string name, string tag, bool chosen, Action onTap)
    {
        yield return WaitForEndOfFrame.Instance;
        if (ChooseLimitOrGameObject == null || chooseLimitsPanel == null || chooseLimitsPanel.IsDestroyed)
            yield break;
        var row = Scene!.Instantiate(ChooseLimitOrGameObject, chooseLimitsPanel, active: true);
        row.Name = "Choice " + name;
        row.Tag = tag;
        row.Rect.Scale = System.Numerics.Vector2.One;
        if (row.FindChild("Text")?.GetComponent<Text>() is { } text)
        {
            text.Content = name;
            // The others keep the colour the theme gives the template's text.
            if (chosen)
                text.Color = Palette.Accent;
            text.Bold = chosen;
        }
        row.FindChild("Check")?.SetActive(chosen);
        row.GetComponent<Button>()?.OnClick.AddListener(onTap);
        ChooserChoices.Add(name);
    }

    private void ClearChooser()
    {
        foreach (var job in chooserRowJobs)
        {
            if (job.IsRunning)
                StopJob(job);
        }
        chooserRowJobs.Clear();
        ChooserChoices.Clear();
        if (chooseLimitsPanel != null)
            DestroyChildren(chooseLimitsPanel);
    }

    private void DestroyTagged(string tag)
    {
        foreach (var job in chooserRowJobs)
        {
            if (job.IsRunning)
                StopJob(job);
        }
        chooserRowJobs.Clear();
        ChooserChoices.Clear();
        if (Scene == null)
            return;
        // The row template carries the tag too: only its copies go.
        foreach (var tagged in Scene.FindAllWithTag(tag))
        {
            if (!ReferenceEquals(tagged, ChooseLimitOrGameObject))
                Scene.Destroy(tagged);
        }
    }

    private void DestroyChildren(GameObject parent)
    {
        foreach (var child in parent.Children.ToList())
            Scene?.Destroy(child);
    }
}
