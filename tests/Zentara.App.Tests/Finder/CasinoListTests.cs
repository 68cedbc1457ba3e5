/*
 * Checks how the casino list turns service answers into rows: order, texts, incomplete records,
 * pooled rows, refreshes, failures, the zip code start and the step to the detail screen. A test
 * scripts the list reply, opens the list with OpenList or StartWithList, and reads the rows
 * through the harness; scripting the path again sets the answer for the next refresh. The app
 * keeps its records reversed, so row 0 is the last room served and lies at the bottom, which the
 * scrolling tests use in their arithmetic. PlaceCentre and Band serve those tests, moving the
 * panel and bounding the number of row objects.
 */
using System.Numerics;
using Zentara.App.Finder;
using Zentara.App.Shell;
using Zentara.App.Storage;
using Zentara.App.Tests.Support;
using static Zentara.App.Tests.Finder.ListHarness;

namespace Zentara.App.Tests.Finder;

/// <summary>The casino list against a scripted service: row order and texts, missing fields, culling, refresh.</summary>
public sealed class CasinoListTests : IDisposable
{
    private const string ListPath = "/service/getcasinolistbylocation";
    private readonly ScriptedHttpServer _server = new();

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// The reply has to be scripted first, because StartWithList fetches the list straight away.
    /// The caller disposes the harness.
    /// </summary>
    private ListHarness OpenList(string body, Action<Zentara.App.Platform.IPreferenceStore>? seed = null)
    {
        _server.On(ListPath, 200, body);
        return StartWithList(_server.BaseUrl, seed);
    }

    /// <summary>
    /// The flag is added at the end of the second record. For distance and gameCount the record
    /// then holds the member twice, a number first and the flag after it. The room must still show,
    /// and no pop-up may appear.
    /// </summary>
    [Theory]
    [InlineData("\"lng\":true")]
    [InlineData("\"distance\":false")]
    [InlineData("\"gameCount\":true")]
    public void A_room_with_a_flag_where_a_number_belongs_still_lists_all_three(string member)
    {
        using var app = OpenList("[{\"casinoID\":\"1\",\"managementID\":\"m\",\"shortName\":\"A\",\"distance\":1,\"gameCount\":2},"
            + "{\"casinoID\":\"2\",\"managementID\":\"m\",\"shortName\":\"B\",\"distance\":2,\"gameCount\":1," + member + "},"
            + "{\"casinoID\":\"3\",\"managementID\":\"m\",\"shortName\":\"C\",\"distance\":3,\"gameCount\":4}]");

        Assert.Equal(["A", "B", "C"], app.RowNames());
        Assert.False(app.AlertShown);
    }

    [Fact]
    public void Three_casinos_show_in_the_order_received_and_are_kept_reversed()
    {
        using var app = OpenList(CasinosJson(Casino("1", "A"), Casino("2", "B"), Casino("3", "C")));

        Assert.Equal(["A", "B", "C"], app.RowNames());
        // The kept list runs from the last room served to the first, so index 0 is C while the
        // screen shows A on top.
        Assert.Equal(["C", "B", "A"], app.List.GetCasinoList().Select(r => r.shortName));
        Assert.False(app.Host.Scene.Find("CasinoListEmpty")!.ActiveSelf);
        Assert.True(app.List.GetCanGoback());
        Assert.False(app.LoadingShown);
        Assert.Equal("Card rooms at any distance",
            app.Host.Scene.Find("CasinoListHeader")!.FindChild("SubtitleText")!.GetComponent<Zentara.Engine.UI.Text>()!.Content);

        // Opening the list costs a single request.
        var request = Assert.Single(_server.Requests);
        Assert.Equal("POST", request.Method);
        Assert.Equal(["lat", "lon", "mile"], request.FormPairs.Select(p => p.Key));
        Assert.Equal("Bearer test-service-token", request.Header("Authorization"));
    }

    /// <summary>
    /// Below one mile the fraction stays, so 0.5 shows as "0.5". From one mile on the value is
    /// rounded, and a half goes to the even neighbour: 2.5 gives 2 and 3.5 gives 4.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "0.5")]
    [InlineData(2.5f, "2")]
    [InlineData(3.5f, "4")]
    [InlineData(12.49f, "12")]
    [InlineData(1f, "1")]
    public void Distance_is_whole_miles_from_one_mile_halves_to_even(float distance, string expected)
    {
        Assert.Equal(expected, clsCasinoList.DistanceText(distance));
    }

    [Fact]
    public void Name_line_carries_name_and_distance_and_marks_follow_the_flags()
    {
        using var app = OpenList(CasinosJson(
            Casino("1", "Bellagio", 2.5f, 4, tourn: true, wait: false),
            Casino("2", "Aria", 0.5f, 0, tourn: false, wait: true)));

        var rows = app.Rows();
        // The name is followed by a blank and a line break; 2.5 miles shows as 2 by the rounding
        // rule above.
        Assert.Equal("Bellagio \n2 miles", rows[0].CasinoNameText!.Content);
        Assert.Equal("Aria \n0.5 miles", rows[1].CasinoNameText!.Content);
        Assert.Equal("(4)", rows[0].OpenGamesText!.Content);
        Assert.Equal(Helper.ChipRedSprite, rows[0].ChipName);
        Assert.True(rows[0].TournamentIcon!.Enabled);
        Assert.False(rows[0].WaitingListIcon!.Enabled);
        Assert.False(rows[1].TournamentIcon!.Enabled);
        Assert.True(rows[1].WaitingListIcon!.Enabled);
        Assert.Equal("Bellagio", rows[0].Item!.Name);
        Assert.Equal(4, rows[0].Item!.NumGames);
    }

    /// <summary>
    /// Of four records one lacks the management ID and one the casino ID, so two rows remain.
    /// </summary>
    [Fact]
    public void Records_without_an_id_get_no_row_but_count_for_the_panel_height()
    {
        using var app = OpenList(CasinosJson(
            Casino("1", "A"), Casino("2", "NoManagement", managementId: null), Casino("3", "C"),
            new Dictionary<string, object> { ["managementID"] = "m", ["shortName"] = "NoCasinoId" }));

        Assert.Equal(["A", "C"], app.RowNames());
        // The height counts all four records and one row more, which makes five cells although two
        // rows show.
        Assert.Equal(ConstantsValues.cellSizeCasino * 5, app.List.CasinoListPanel!.Rect.SizeDelta.Y);
        // The top row sits at the top of the panel, the next one a row below.
        var rows = app.Rows();
        // Y grows downwards, so the lower row has the larger value. A distance of exactly one cell
        // shows that the skipped record leaves no gap between A and C.
        Assert.Equal(ConstantsValues.cellSizeCasino, rows[1].Rect.WorldRect.Y - rows[0].Rect.WorldRect.Y);
    }

    /// <summary>
    /// A missing count is treated as zero in the row and is also written as zero into the kept
    /// record, so later readers find a number.
    /// </summary>
    [Fact]
    public void A_record_without_game_count_shows_zero_with_a_grey_chip_and_gets_zero()
    {
        using var app = OpenList(CasinosJson(Casino("1", "A", games: null)));

        var row = Assert.Single(app.Rows());
        Assert.Equal("(0)", row.OpenGamesText!.Content);
        Assert.Equal(Helper.ChipGreySprite, row.ChipName);
        Assert.Equal(0, app.List.GetCasinoList()[0].gameCount);
    }

    [Fact]
    public void An_empty_list_says_so_resets_the_distance_and_leaves_no_rows()
    {
        // A distance other than the default is stored first, so that the reset to 10000 can be
        // seen.
        using var app = OpenList("[]", seed: p => p.SetInt(PlayerData.MAXDISTANCE, 50));
        app.RunUntil(() => app.AlertShown, what: "the error pop-up");

        Assert.Equal(StringValues.NoCasinos, app.AlertText);
        Assert.Equal(10000, app.Prefs.GetInt(PlayerData.MAXDISTANCE));
        Assert.Empty(app.Rows());
        Assert.False(app.LoadingShown);
        Assert.True(app.Host.Scene.Find("CasinoListEmpty")!.ActiveSelf);
    }

    [Fact]
    public void Favourites_text_adds_each_casino_once()
    {
        _server.On(ListPath, 200, "[]");
        using var app = Start(_server.BaseUrl);

        // Entries may come with a bar or without one. In "x|12,x|40,12" the last entry repeats 12
        // and is dropped, leaving 12 and 40.
        app.List.StartCasinoList(new Zentara.App.Service.clsWebShared.ReturnObject { FAVS = "x|12,x|40,12" });

        Assert.Equal(["12", "40"], clsCasinoList.GetFavList());
    }

    [Fact]
    public void A_favourite_shows_a_lit_star()
    {
        _server.On(ListPath, 200, CasinosJson(Casino("1", "A"), Casino("2", "B")));
        using var app = Start(_server.BaseUrl);
        // Added before the list opens, because the rows take their star from the favourites when
        // they are filled.
        clsCasinoList.GetFavList().Add("2");
        app.OpenNewList();

        var rows = app.Rows();
        Assert.False(rows[0].FavToggle!.IsOn);
        Assert.True(rows[1].FavToggle!.IsOn);
        // The star's object is named after the casino ID, not after the row number.
        Assert.Equal("2", rows[1].FavToggle!.GameObject.Name);
    }

    [Fact]
    public void A_tap_on_the_star_keeps_the_casino_as_a_favourite_on_the_device_and_a_second_tap_drops_it()
    {
        using var app = OpenList(CasinosJson(Casino("1", "A"), Casino("2", "B")));
        var star = app.Rows()[0].FavToggle!;

        // The tap goes to a point on the screen, so the test also covers which element receives
        // it.
        app.Host.Injector.Tap(star.Rect.WorldRect.Center);
        app.Frames(3);
        Assert.True(star.IsOn);
        Assert.Equal(["1"], clsCasinoList.GetFavList());
        Assert.Equal(["1"], app.List.db!.QueryValuations().Select(f => f.CasinoID));
        // A star is held in three places that must agree: the static list, the device table and
        // this stored list.
        Assert.Equal(["1"], app.List.casinoListStoredFav.Select(r => r.casinoID));
        // The star takes the tap; the row does not open the detail screen.
        Assert.Equal(Screens.CasinoList, Helper.ScreenName);
        Assert.True(app.List.GetCanGoback());

        app.Host.Injector.Tap(star.Rect.WorldRect.Center);
        app.Frames(3);
        Assert.False(star.IsOn);
        Assert.Empty(clsCasinoList.GetFavList());
        Assert.Empty(app.List.db!.QueryValuations());
    }

    /// <summary>The pool's limit: the rows whose centres fit on the screen and the band beyond its edges, and one spare.</summary>
    private static readonly int Band = (int)((ConstantsValues.ScreenHeight + 2 * ConstantsValues.cellSizeScreenCulling) / ConstantsValues.cellSizeCasino) + 2;

    /// <summary>Moves the panel so that row number <paramref name="n"/> (row 0 at the bottom) has its centre at <paramref name="y"/>, and runs a frame.</summary>
    private static void PlaceCentre(ListHarness app, int count, int n, float y)
    {
        var panel = app.List.CasinoListPanel!;
        // Row 0 is at the bottom, so row n begins count - 1 - n cells below the panel's top, and
        // half a cell more reaches its centre. With 40 rows, row 20 has its centre 19.5 cells
        // down.
        float centre = panel.Rect.WorldRect.Y + ConstantsValues.cellSizeCasino * (count - 1 - n) + ConstantsValues.cellSizeCasino / 2;
        panel.Rect.AnchoredPosition += new Vector2(0, y - centre);
        // The frame lets the list hand out and take back row objects for the new position.
        app.Host.AdvanceSeconds(0.02);
    }

    [Fact]
    public void Rows_far_beyond_the_screen_edges_give_their_row_back_and_get_one_when_scrolled_near()
    {
        // With 40 rooms, row n shows room 40 - n, so row 20 is room 20.
        var casinos = Enumerable.Range(1, 40).Select(i => Casino(i.ToString(), "Room " + i)).ToArray();
        using var app = OpenList(CasinosJson(casinos));
        var entries = app.List.GetTempCasinoObjects();
        // An entry keeps its record while scrolled away; its casinoObj is null as long as no row
        // object is bound to it.
        Zentara.Engine.GameObject? RowOf(int n) => entries[n]?.casinoObj;
        float Centre(int n) => app.List.CasinoListPanel!.Rect.WorldRect.Y + ConstantsValues.cellSizeCasino * (39 - n) + ConstantsValues.cellSizeCasino / 2;

        // Row 20's centre 150 units below the bottom edge of the screen, then 50.
        PlaceCentre(app, 40, 20, ConstantsValues.ScreenHeight + 150);
        Assert.Null(RowOf(20));
        // The row above it (row 21) is bound while its centre is within 100 units of the edge.
        Assert.Equal(Centre(21) <= ConstantsValues.ScreenHeight + 100, RowOf(21) != null);

        PlaceCentre(app, 40, 20, ConstantsValues.ScreenHeight + 50);
        var row = RowOf(20)!;
        Assert.True(row.ActiveInHierarchy);
        // The object is named after the row number, which here happens to equal the room number.
        Assert.Equal("Casino20", row.Name);
        Assert.Equal(ConstantsValues.ScreenHeight + 50, row.Rect.WorldRect.Center.Y, 2);
        // Row 0 is the last room served, so row 20 shows room 20.
        Assert.StartsWith("Room 20 \n", row.GetComponent<CasinoRowView>()!.CasinoNameText!.Content);

        PlaceCentre(app, 40, 20, -150);
        // Now beyond the top edge: row 20 gives its object back, while row 19, one cell lower,
        // still has one.
        Assert.Null(RowOf(20));
        Assert.NotNull(RowOf(19));
        Assert.InRange(app.List.PooledRowCount, 1, Band);
        // Row objects carry the tag "temp", so equal counts mean that no row exists outside the
        // pool.
        Assert.Equal(app.List.PooledRowCount, app.Host.Scene.FindAllWithTag("temp").Length);
    }

    /// <summary>
    /// With 2000 rooms the row objects must be reused, so this looks for texts, stars or taps left
    /// over from the room a row showed before.
    /// </summary>
    [Fact]
    public void A_long_list_keeps_a_screenful_of_rows_and_each_row_scrolled_to_shows_stars_and_opens_its_own_room()
    {
        const int count = 2000;
        // Counts from 0 to 6 differ between neighbours, so a reused row that kept its old count
        // would be noticed.
        _server.On(ListPath, 200, CasinosJson(Enumerable.Range(1, count).Select(i => Casino(i.ToString(), "Room " + i, games: i % 7)).ToArray()));
        using var app = Start(_server.BaseUrl);
        clsCasinoList.GetFavList().Add("1500");
        app.OpenNewList();
        Assert.InRange(app.List.PooledRowCount, 1, Band);
        var entries = app.List.GetTempCasinoObjects();

        // Room 1500 is row 500; bring it to the middle of the screen, a long way down.
        PlaceCentre(app, count, 500, ConstantsValues.ScreenHeight / 2);
        var rows = app.Rows();
        Assert.InRange(rows.Count, 10, Band);
        Assert.Equal(app.List.PooledRowCount, app.Host.Scene.FindAllWithTag("temp").Length);
        // Every row bound is its record's: name, element name, counts, star.
        foreach (var view in rows)
        {
            // The row number is taken from the object's name: "Casino500" gives 500, which is room
            // 1500, and its count must be 1500 % 7 = 2.
            int n = int.Parse(view.GameObject.Name["Casino".Length..]);
            int room = count - n;
            Assert.Same(view.GameObject, entries[n]!.casinoObj);
            Assert.Equal($"Room {room} \n1 miles", view.CasinoNameText!.Content);
            Assert.Equal($"({room % 7})", view.OpenGamesText!.Content);
            Assert.Equal(room.ToString(), view.FavToggle!.GameObject.Name);
            Assert.Equal(room == 1500, view.FavToggle.IsOn);
            Assert.Equal(room.ToString(), view.Item!.CasinoID);
        }
        // Distinct names show that no two row objects are bound to the same record.
        Assert.Equal(rows.Count, rows.Select(r => r.GameObject.Name).Distinct().Count());

        // A star on a recycled row marks its own room.
        var neighbour = entries[501]!.casinoObj!.GetComponent<CasinoRowView>()!;
        app.Host.Injector.Tap(neighbour.FavToggle!.Rect.WorldRect.Center);
        app.Frames(3);
        // Row 501 is room 2000 - 501 = 1499, added behind the favourite that was set before the
        // list opened.
        Assert.Equal(["1500", "1499"], clsCasinoList.GetFavList());

        // A tap on the row opens that room.
        var row = entries[500]!.casinoObj!.GetComponent<CasinoRowView>()!;
        // The tap lands on the name text, away from the star, which would take the tap for itself.
        app.Host.Injector.Tap(row.CasinoNameText!.Rect.WorldRect.Center);
        app.Frames(5);
        Assert.Equal(Screens.CasinoDetail, Helper.ScreenName);
        Assert.Equal("Room 1500", app.Host.Scene.Find("CasinoDetailTitle")!.GetComponent<Zentara.Engine.UI.Text>()!.Content);
    }

    [Fact]
    public void A_refresh_with_rows_keeps_them_and_only_changes_counts()
    {
        _server.On(ListPath, 200, CasinosJson(Casino("1", "A", games: 1), Casino("2", "B", games: 0)));
        using var app = StartWithList(_server.BaseUrl);
        // The row objects are kept to show that the refresh fills the same ones and does not build
        // new ones.
        var before = app.Rows().Select(r => r.GameObject).ToList();

        _server.On(ListPath, 200, CasinosJson(Casino("1", "A", games: 0), Casino("2", "B", games: 7)));
        app.List.RefreshCasinoList();
        app.List.RefreshCasinoList(); // a second refresh while the first runs is ignored
        app.WaitForListSettled();

        var after = app.Rows();
        Assert.Equal(before, after.Select(r => r.GameObject));
        Assert.Equal(["(0)", "(7)"], after.Select(r => r.OpenGamesText!.Content));
        Assert.Equal([Helper.ChipGreySprite, Helper.ChipRedSprite], after.Select(r => r.ChipName));
        // One request for the opening and one for the refresh; the second refresh call sent
        // nothing.
        Assert.Equal(2, _server.Requests.Count);
        Assert.False(app.List.updateInProgress);
    }

    [Fact]
    public void Pulling_the_list_down_past_its_top_and_letting_go_refreshes_the_counts()
    {
        _server.On(ListPath, 200, CasinosJson(Casino("1", "A", games: 1), Casino("2", "B", games: 1)));
        using var app = StartWithList(_server.BaseUrl);
        var rows = app.Rows().Select(r => r.GameObject).ToList();

        // A short pull does nothing.
        app.Host.Injector.Drag(new Vector2(540, 400), new Vector2(540, 480), steps: 8);
        app.Frames(30);
        Assert.Single(_server.Requests);

        _server.On(ListPath, 200, CasinosJson(Casino("1", "A", games: 4), Casino("2", "B", games: 6)));
        // This pull is 1000 units long against 80 for the short one. The position is held for two
        // frames before the release, and the release starts the refresh.
        app.Host.Injector.Drag(new Vector2(540, 400), new Vector2(540, 1400), steps: 20, holdFramesAtEnd: 2);
        app.Frames(25);
        app.WaitForListSettled();

        Assert.Equal(2, _server.Requests.Count);
        Assert.Equal(rows, app.Rows().Select(r => r.GameObject));
        Assert.Equal(["(4)", "(6)"], app.Rows().Select(r => r.OpenGamesText!.Content));
    }

    /// <summary>
    /// The cases are text that is no JSON, an object where an array belongs, a server error with an
    /// otherwise valid body, and a bare word. Both failure tests below run through them.
    /// </summary>
    public static TheoryData<int, string> Faults => new()
    {
        { 200, "this is not json" },
        { 200, "{\"casinoID\":\"1\"}" },
        { 500, "[]" },
        { 200, "error" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_failed_refresh_shows_the_error_and_keeps_the_rows(int status, string body)
    {
        _server.On(ListPath, 200, CasinosJson(Casino("1", "A"), Casino("2", "B")));
        using var app = StartWithList(_server.BaseUrl);

        // Scripted after the first list has loaded, so that the refresh alone fails and there are
        // rows to keep.
        _server.On(ListPath, status, body);
        app.List.RefreshCasinoList();
        app.RunUntil(() => app.AlertShown, what: "the error pop-up");

        // Any readable message will do, as its wording may differ from fault to fault.
        Assert.False(string.IsNullOrWhiteSpace(app.AlertText));
        Assert.False(app.LoadingShown);
        Assert.Equal(["A", "B"], app.RowNames());
    }

    /// <summary>
    /// The same faults without an earlier list: there is nothing to fall back on, so no rows may
    /// appear and the loading indicator must go.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void A_failed_new_list_shows_the_error_and_hides_the_loading_indicator(int status, string body)
    {
        _server.On(ListPath, status, body);
        using var app = Start(_server.BaseUrl);
        app.List.OpenNewCasinoList();
        app.RunUntil(() => app.AlertShown, what: "the error pop-up");

        Assert.False(string.IsNullOrWhiteSpace(app.AlertText));
        Assert.False(app.LoadingShown);
        Assert.Empty(app.Rows());
    }

    [Fact]
    public void An_answer_that_does_not_come_in_time_shows_the_error_and_keeps_the_rows()
    {
        _server.On(ListPath, 200, CasinosJson(Casino("1", "A"), Casino("2", "B")));
        using var app = StartWithList(_server.BaseUrl);

        // The time limit is static and would stay at 300 ms for other tests, so the old value is
        // put back in the finally block even when the wait fails.
        int previous = Zentara.App.Service.ClsAsyncRestCall.RequestTimeoutMs;
        Zentara.App.Service.ClsAsyncRestCall.RequestTimeoutMs = 300;
        try
        {
            // The answer takes five seconds against a limit of 300 ms, so the limit is reached
            // first.
            _server.On(ListPath, new ScriptedReply(200, "[]", TimeSpan.FromSeconds(5)));
            app.List.RefreshCasinoList();
            app.RunUntil(() => app.AlertShown, what: "the error pop-up");
        }
        finally
        {
            Zentara.App.Service.ClsAsyncRestCall.RequestTimeoutMs = previous;
        }

        Assert.False(string.IsNullOrWhiteSpace(app.AlertText));
        Assert.Equal(["A", "B"], app.RowNames());
        app.WaitForListSettled();
        // The flag has to be cleared after a timeout as well, because a refresh is ignored while
        // another one is running.
        Assert.False(app.List.updateInProgress);
    }

    [Fact]
    public void A_wrong_member_type_is_skipped_and_the_row_still_shows()
    {
        using var app = OpenList("[{\"casinoID\":\"1\",\"managementID\":\"m\",\"shortName\":\"A\",\"distance\":\"far\",\"gameCount\":2}]");

        var row = Assert.Single(app.Rows());
        // The text "far" is no number, so the member is skipped and the distance stays at 0; the
        // other members of the record are still read.
        Assert.Equal("A \n0 miles", row.CasinoNameText!.Content);
        Assert.Equal("(2)", row.OpenGamesText!.Content);
    }

    [Fact]
    public void A_tap_on_a_row_hands_its_casino_to_the_detail_screen()
    {
        using var app = OpenList(CasinosJson(Casino("1", "A", games: 2), Casino("2", "B", games: 5)));
        var row = app.Rows()[1];

        app.Host.Injector.Tap(row.Rect.WorldRect.Center);
        app.Frames(2);
        // Going back is already blocked before the detail screen is reported as open, which takes
        // two more frames.
        Assert.False(app.List.GetCanGoback());
        app.Frames(2);

        Assert.Equal(Screens.CasinoDetail, Helper.ScreenName);
        Assert.Equal("2", Zentara.App.Detail.clsCasinoDetail.Instance!.mCasinoList!.CasinoID);
        Assert.Equal(Screens.CasinoDetail, app.List.ScreenHistory.Peek());
    }

    /// <summary>
    /// A position of 0, 0 is treated like a missing one: in both cases the search stays at the
    /// default point, and the list is still fetched.
    /// </summary>
    [Theory]
    [InlineData("{\"Latitude\":36.5,\"Longitude\":-115.5}", 36.5f, -115.5f)]
    [InlineData("{\"Latitude\":0,\"Longitude\":0}", DefaultLat, DefaultLon)]
    [InlineData("{}", DefaultLat, DefaultLon)]
    public void The_zip_code_answer_moves_the_search_only_when_it_has_a_position(string answer, float lat, float lon)
    {
        _server.On("/GetZipCode", 200, answer);
        _server.On(ListPath, 200, CasinosJson(Casino("1", "A")));
        using var app = Start(_server.BaseUrl, seed: p => p.SetInt(PlayerData.USER_SET_ZIP, 1));

        app.List.StartUp();
        // The request is waited for as well, since a settled list alone could be the state before
        // the lookup has answered.
        app.RunUntil(() => _server.Requests.Any(r => r.Path.EndsWith(ListPath, StringComparison.Ordinal)) && app.List.IsSettled,
            what: "the list after the zip-code answer");

        var lookup = _server.Requests.First(r => r.Path.EndsWith("/GetZipCode", StringComparison.Ordinal));
        // The code is the default one stored at the first start, and it travels in a request
        // header.
        Assert.Equal("89104", lookup.Header("ZipCode"));
        Assert.Equal(lat, app.Prefs.GetFloat(PlayerData.LAT));
        Assert.Equal(lon, app.Prefs.GetFloat(PlayerData.LON));
        Assert.Equal(["A"], app.RowNames());
    }

    /// <summary>
    /// No list is opened here: starting the app is enough to store the zip code and the device ID.
    /// </summary>
    [Fact]
    public void The_first_start_stores_the_default_zip_code()
    {
        using var app = Start(_server.BaseUrl);
        Assert.Equal(89104, app.Prefs.GetInt(PlayerData.ZIPCODE));
        Assert.Equal("test-device-0001", app.Prefs.GetString(PlayerData.UUID, ""));
    }

    /// <summary>
    /// The lookup by ID covers the loaded list: 99 is not in it and gives the message, while 2
    /// starts the detail screen.
    /// </summary>
    [Fact]
    public void A_casino_of_the_list_opens_by_id_and_one_outside_it_says_so()
    {
        using var app = OpenList(CasinosJson(Casino("1", "A"), Casino("2", "B")));

        app.List.GetDetailsWithCasinoId("99");
        app.RunUntil(() => app.AlertShown, what: "the error pop-up");
        Assert.Equal(StringValues.NotInCurrentLocation, app.AlertText);

        app.List.GetDetailsWithCasinoId("2");
        app.Frame();
        // One frame later the opening is under way: going back is blocked and the loading
        // indicator is shown.
        Assert.False(app.List.GetCanGoback());
        Assert.True(app.LoadingShown);
    }
}
