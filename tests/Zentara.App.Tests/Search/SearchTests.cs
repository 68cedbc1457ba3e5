/*
 * Drives the search screen against a scripted service, from the choosers for game, limits, buy-in
 * and date to the two search requests and the rows made from their answers. The constructor
 * scripts the standard answers, starts the app with a settled list and opens the search, so each
 * test begins on that screen. `OpenChooser` and `Tap` make a choice as a player would, and
 * `Search` sends the request and returns what the server received. Live games and tournaments
 * share the same text fields but keep separate choices, which is why tests switch kinds and read
 * the texts again.
 */
using System.Globalization;
using Zentara.App.Finder;
using Zentara.App.Shell;
using Zentara.App.Tests.Finder;
using Zentara.App.Tests.Support;
using Zentara.Engine;
using Zentara.Engine.UI;
using static Zentara.App.Tests.Finder.ListHarness;

namespace Zentara.App.Tests.Search;

/// <summary>The search screen against a scripted service: the choosers, the criteria texts and the two search requests.</summary>
public sealed class SearchTests : IDisposable
{
    private const string LimitsPath = "/service/getgamelimitlist";
    private const string GamesPath = "/service/getgamelist";
    private const string LivePath = "/service/getcasinolistbygame";
    private const string TournamentPath = "/service/getcasinolistbytournament";
    private readonly ScriptedHttpServer _server = new();
    private readonly ListHarness _app;

    /// <summary>
    /// The answers are scripted before the app starts, because the list is requested during the
    /// start. The three limits and two games set here explain the row counts the tests expect.
    /// </summary>
    public SearchTests()
    {
        _server.On("/service/getcasinolistbylocation", 200, CasinosJson(Casino("1", "Alpha")));
        _server.On(LimitsPath, 200, """[{"min":1,"max":2},{"min":2,"max":5},{"min":10,"max":20}]""");
        _server.On(GamesPath, 200, """[{"gamename":"NL Holdem"},{"gamename":"PL Omaha"}]""");
        _app = StartWithList(_server.BaseUrl);
        List.OpenSearch();
        _app.Frames(3);
    }

    /// <summary>
    /// The app is stopped before the server it sends its requests to.
    /// </summary>
    public void Dispose()
    {
        _app.Dispose();
        _server.Dispose();
    }

    private clsCasinoList List => _app.List;

    /// <summary>
    /// One panel holds the rows of each chooser, so they belong to whichever was opened last.
    /// </summary>
    private GameObject ChooserContent => _app.Host.Scene.Find("ChooseLimitsPanel")!;

    /// <summary>
    /// Destroyed and inactive children are filtered out, since the panel can still list them and
    /// they would upset the row count.
    /// </summary>
    private List<GameObject> ChooserRows() => ChooserContent.Children.Where(c => !c.IsDestroyed && c.ActiveSelf).ToList();

    /// <summary>
    /// The expected count includes the "All" row put before the service's entries: three limits
    /// give 4 rows, two games give 3. Waiting for the spinner as well makes sure that the loading
    /// is over before a row is tapped.
    /// </summary>
    private void OpenChooser(Action open, int expectedRows)
    {
        open();
        _app.RunUntil(() => ChooserRows().Count == expectedRows && !_app.LoadingShown, what: expectedRows + " chooser rows");
    }

    /// <summary>
    /// `Single` throws if the text is absent or appears twice, so a wrong list fails here and not
    /// in a later check.
    /// </summary>
    private void Tap(string choice) =>
        ChooserRows().Single(r => r.FindChild("Text")!.GetComponent<Text>()!.Content == choice).GetComponent<Button>()!.OnClick.Invoke();

    /// <summary>
    /// The count taken beforehand lets a test search the same path twice without mistaking the
    /// earlier request for the new one. Returns only once the list has settled, so rows can be read
    /// afterwards.
    /// </summary>
    private RecordedRequest Search(string path)
    {
        int before = _server.Requests.Count(r => r.Path == path);
        List.SearchGames();
        _app.RunUntil(() => _server.Requests.Count(r => r.Path == path) > before && List.IsSettled && !_app.LoadingShown, what: "the search");
        return _server.Requests.Last(r => r.Path == path);
    }

    /// <summary>
    /// A field sent twice throws here. The tests also compare the order of the keys, which follows
    /// the order in the form since nothing is removed from the dictionary.
    /// </summary>
    private static Dictionary<string, string> Form(RecordedRequest r) => r.FormPairs.ToDictionary(p => p.Key, p => p.Value);

    /// <summary>
    /// A choice counts only with a number on both sides of the dash: `2-5` gives 2 and 5, while
    /// `-5` and `5` lack a bound and fall back to `*` for both.
    /// </summary>
    [Theory]
    [InlineData("2-5", "2", "5", "Limits: 2-5")]
    [InlineData("10-20", "10", "20", "Limits: 10-20")]
    [InlineData("All Limits", "*", "*", "Limits: All Limits")]
    [InlineData("-5", "*", "*", "Limits: All Limits")]
    [InlineData("5", "*", "*", "Limits: All Limits")]
    public void A_limit_choice_sets_both_bounds_or_neither(string name, string min, string max, string text)
    {
        // Other values are set first, so a bound left untouched would show up as 7 or 9.
        List.Min = "7";
        List.Max = "9";
        List.ChooseLimit(new GameAndLimitItem(name));
        Assert.Equal((min, max), (List.Min, List.Max));
        Assert.Equal(text, List.limitsText!.Content);
    }

    [Fact]
    public void The_live_search_sends_the_chosen_game_and_stakes_and_shows_the_answer_as_list_rows()
    {
        // Three scripted limits plus "All Limits" make four rows.
        OpenChooser(List.OpenChooseLimits, 4);
        Assert.Equal(["All Limits", "1-2", "2-5", "10-20"], ChooserRows().Select(r => r.FindChild("Text")!.GetComponent<Text>()!.Content));
        Tap("2-5");
        _app.Frame();
        // The rows go with the chooser; reopening builds them anew from a new answer.
        Assert.Empty(ChooserRows());
        OpenChooser(List.OpenChooseLimits, 4);
        Assert.True(ChooserRows()[2].FindChild("Check")!.ActiveSelf); // the chosen limit is ticked
        List.CloseChooseLimits();
        // Two openings made two requests: the limits are asked for each time and not kept from the
        // first answer.
        Assert.Equal(2, _server.Requests.Count(r => r.Path == LimitsPath));

        OpenChooser(List.OpenChooseGame, 3);
        Tap("All Games");
        Assert.Equal("Game: All Games", List.gameText!.Content);
        _server.On(LivePath, 200, CasinosJson(Casino("7", "Seven"), Casino("8", "Eight")));
        // "All Games" goes out as `*`, while the limit picked earlier still supplies 2 and 5. A
        // named game, further down, is sent by its name.
        var request = Form(Search(LivePath));
        Assert.Equal(["lat", "lon", "mile", "min", "max", "desc"], request.Keys);
        Assert.Equal(("2", "5", "*"), (request["min"], request["max"], request["desc"]));
        // The latitude must be written with a decimal point, so the expected text is formed with
        // the invariant culture.
        Assert.Equal(DefaultLat.ToString(CultureInfo.InvariantCulture), request["lat"]);
        _app.WaitForListSettled();
        Assert.Equal(["Seven", "Eight"], _app.RowNames());
        Assert.Equal(Screens.SearchList, Helper.ScreenName);

        OpenChooser(List.OpenChooseGame, 3);
        Tap("PL Omaha");
        Assert.Equal("Game: PL Omaha", List.gameText.Content);
        Assert.Equal("PL Omaha", Form(Search(LivePath))["desc"]);
    }

    /// <summary>
    /// Runs under `th-TH`, where a culture-dependent format would write the year 2025 as 2568. Both
    /// the text on screen and the date in the request have to be `03/07/2025`.
    /// </summary>
    [Fact]
    public void The_tournament_search_sends_the_date_month_first_whatever_the_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("th-TH");
            List.ToggleLiveGamesOrTournament(false);
            OpenChooser(List.OpenChooseLimits, 7);
            // The buy-in choice is split into two fields for the request: "$200 or less" becomes
            // the operator `lteq` and the amount `200`.
            Tap("$200 or less");
            Assert.Equal("Limits: $200 or less", List.limitsText!.Content);
            // In tournament mode this opens the calendar instead of the game rows, so frames are
            // run here and no row count is awaited. The picked date counts only after `SetDate`.
            List.OpenChooseGame();
            _app.Frames(2);
            List.calendar!.SelectedDate = new DateTime(2025, 3, 7);
            List.SetDate();
            Assert.Equal("Date: 03/07/2025", List.gameText!.Content);

            _server.On(TournamentPath, 200, CasinosJson(Casino("9", "Niner")));
            var request = Form(Search(TournamentPath));
            Assert.Equal(["lat", "lon", "mile", "date", "operator", "buyin"], request.Keys);
            Assert.Equal(("03/07/2025", "lteq", "200"), (request["date"], request["operator"], request["buyin"]));
            _app.WaitForListSettled();
            Assert.Equal(["Niner"], _app.RowNames());
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// Makes choices for both kinds, switches back and forth, and leaves and re-enters the screen.
    /// None of these may lose a choice or let one kind overwrite the other, although they are shown
    /// in the same two text fields.
    /// </summary>
    [Fact]
    public void Switching_kinds_keeps_every_choice_and_cancel_restores_the_date()
    {
        List.ChooseGame(new GameAndLimitItem("NL Holdem"));
        List.ChooseLimit(new GameAndLimitItem("2-5"));
        List.ToggleLiveGamesOrTournament(false);
        List.SetBuyin(clsTournamenSearchLimitCriteria.All[3]);
        List.OpenChooseGame();
        _app.Frames(2);
        List.calendar!.SelectedDate = new DateTime(2025, 12, 31);
        List.SetDate();
        Assert.Equal(("Date: 12/31/2025", "Limits: $300 or less"), (List.gameText!.Content, List.limitsText!.Content));

        // A date picked and cancelled: the picker and the text keep the one set before.
        List.OpenChooseGame();
        _app.Frames(2);
        List.calendar.SelectedDate = new DateTime(2026, 1, 2);
        // The picker already stands at 2 January 2026, so cancelling has to set it back to 31
        // December 2025 and not just close the calendar. Otherwise the next opening would start
        // from the rejected date.
        List.SetCancelDate();
        Assert.Equal(new DateTime(2025, 12, 31), List.calendar.SelectedDate);
        Assert.Equal(new DateTime(2025, 12, 31), List.SelectedDate);
        Assert.Equal("Date: 12/31/2025", List.gameText.Content);

        List.ToggleLiveGamesOrTournament(true);
        Assert.Equal(("Game: NL Holdem", "Limits: 2-5"), (List.gameText.Content, List.limitsText.Content));
        Assert.Equal(("NL Holdem", "2", "5"), (List.Game, List.Min, List.Max));
        List.ToggleLiveGamesOrTournament(false);
        Assert.Equal(("300", "Date: 12/31/2025"), (List.BuyIn, List.gameText.Content));

        // Closing the search and coming back keeps them too.
        _app.Host.Scene.Find("BackButton")!.GetComponent<clsBackButton>()!.OnBackKey();
        _app.WaitForListSettled();
        List.OpenSearch();
        Assert.Equal(("Limits: $300 or less", "Date: 12/31/2025"), (List.limitsText.Content, List.gameText.Content));
    }

    /// <summary>
    /// An empty answer and an error status both have to end in a pop-up with no rows and no
    /// spinner. Only the empty answer has its text checked. `GetCanGoback` must be true afterwards,
    /// or the player would be stuck on the screen.
    /// </summary>
    [Theory]
    [InlineData(LimitsPath, 200, "[]", true)]
    [InlineData(GamesPath, 200, "[]", false)]
    [InlineData(LimitsPath, 500, "down", true)]
    [InlineData(GamesPath, 503, "down", false)]
    public void An_empty_or_failed_chooser_list_says_so_and_takes_the_spinner_down(string path, int status, string body, bool limits)
    {
        _server.On(path, status, body);
        if (limits) List.OpenChooseLimits(); else List.OpenChooseGame();
        _app.RunUntil(() => _app.AlertShown, what: "the error pop-up");
        _app.Frames(2);
        Assert.False(_app.LoadingShown);
        Assert.Empty(ChooserRows());
        if (status == 200)
            Assert.Equal(StringValues.Noresults, _app.AlertText);
        Assert.True(List.GetCanGoback());
    }

    /// <summary>
    /// The text for an empty answer depends on the kind: `NoCasinos` for live games and `Noresults`
    /// for tournaments.
    /// </summary>
    [Theory]
    [InlineData(true, 200, "[]")]
    [InlineData(false, 200, "[]")]
    [InlineData(true, 500, "down")]
    [InlineData(false, 500, "down")]
    public void A_search_finding_nothing_or_failing_says_so_and_takes_the_spinner_down(bool live, int status, string body)
    {
        _server.On(live ? LivePath : TournamentPath, status, body);
        List.ToggleLiveGamesOrTournament(live);
        List.SearchGames();
        _app.RunUntil(() => _app.AlertShown, what: "the error pop-up");
        _app.Frames(3);
        Assert.False(_app.LoadingShown);
        Assert.Empty(_app.RowNames());
        if (status == 200)
            Assert.Equal(live ? StringValues.NoCasinos : StringValues.Noresults, _app.AlertText);
        Assert.True(List.GetCanGoback());
    }

    /// <summary>
    /// The full answer of 3000 entries is kept as data, but only entries near the visible part own
    /// a scene object. A row object for each entry would break the upper limit of 20 checked below.
    /// </summary>
    [Fact]
    public void A_search_answer_of_thousands_of_rooms_keeps_only_the_rows_near_the_screen_drawn()
    {
        // The third value grows with `i`, from 0.1 to 300, so "Room 1" is expected at the top of
        // the list.
        _server.On(LivePath, 200, CasinosJson(Enumerable.Range(1, 3000).Select(i => Casino(i.ToString(CultureInfo.InvariantCulture), "Room " + i, i / 10f)).ToArray()));
        Search(LivePath);
        _app.WaitForListSettled(60);
        _app.Frames(3);
        var entries = List.GetTempCasinoObjects();
        Assert.Equal(3000, entries.Count(e => e != null));
        // The screen holds about 13 rows; with the margins above and below a few more. Rows are
        // recycled: only those have a row at all, each drawn.
        var rows = entries.Where(e => e?.casinoObj != null).ToList();
        Assert.InRange(rows.Count, 10, 20);
        Assert.All(rows, e => Assert.True(e!.casinoObj!.ActiveSelf));
        Assert.Equal("Room 1", _app.RowNames()[0]);
    }
}
