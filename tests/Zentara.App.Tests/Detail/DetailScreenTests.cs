/*
 * Tests the casino detail screen on a headless scene. DetailScreenTests works offline: it hands
 * made-up answers straight to the Populate methods, runs a few frames so that rows and layout
 * settle, and reads the resulting texts, buttons and rows. DetailFaultTests and DetailFailureTests
 * go online against a scripted HTTP server to see how unreadable and failed answers are shown.
 * Every test gets its own scene, but PlayerData.UserLoggin and the static login hook outlive it,
 * so tests that change those put them back.
 */
using System.Globalization;
using Zentara.App.Detail;
using Zentara.App.Platform;
using Zentara.App.Storage;
using Zentara.App.Shell;
using Zentara.App.Tests.Support;
using Zentara.Engine;
using Zentara.Engine.UI;
using static Zentara.App.Service.clsWebShared;

namespace Zentara.App.Tests.Detail;

/// <summary>The detail screen on the headless host, offline so no request leaves it.</summary>
[Collection(AppCollection.Name)] // measures wall time
public sealed class DetailScreenTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of the class for each test, so no rows, texts or
    /// open sections carry over between tests.
    /// </summary>
    readonly DetailScene scene = DetailScene.Create(online: false);

    public void Dispose() => scene.Dispose();

    clsCasinoDetail Detail => scene.Detail;

    /// <summary>
    /// Builds a room that takes sign-ups, with a management id derived from the room id ("7" gives
    /// "m7"). The markup in promotext and the empty description are there on purpose: tests check
    /// that tags are stripped and that a fallback text appears.
    /// </summary>
    static ReturnObject Room(string id, string name = "Room") => new()
    {
        casinoID = id, managementID = "m" + id, shortName = name, manager = "Ann", physical_address = "1 Main St",
        city = "Las Vegas", state = "NV", zipcode = "89104", promotext = "<b>Free</b> buffet", description = "",
        tournamenttext = "Daily at noon", enableWaitListRegistration = true,
    };

    /// <summary>
    /// The row key and the chip colour are derived from code, min and max, while tables and waiting
    /// only fill the two number columns, except that zero tables turns the chip grey.
    /// </summary>
    static ReturnObject Game(string code, int min, int max, string name, int tables, int waiting) => new()
    {
        gamecode = code, gamemin = min, gamemax = max, gamename = name, gamecount = tables, waitlistcount = waiting,
    };

    [Fact]
    public void Info_text_and_the_card_form_text_of_the_room_opened_last()
    {
        // Two rooms are filled in without closing in between, so leftovers of "First" would show
        // up in the texts below.
        Detail.PopulateCasinoDetailText(Room("1", "First"));
        Detail.PopulateCasinoDetailText(Room("2"));
        scene.Frames(2);
        Assert.Equal("Room\nAnn\n1 Main St\nLas Vegas, NV 89104", scene.Text("CasinoInfoText"));
        // The card form text differs from the info text: it leaves out the manager and has no
        // comma after the city.
        Assert.Equal("Room\n1 Main St\nLas Vegas NV 89104", Detail.casinoNameAddress);
        Assert.Equal("\nFree buffet", scene.Text("ListItemPromotionsText"));
        Assert.Equal("\nNo description information available", scene.Text("ListItemRoomDescriptionText"));
    }

    [Fact]
    public void Each_filling_of_a_room_counts_one_view()
    {
        Detail.CasinoID = "5";
        Detail.PopulateCasinoDetailText(Room("5", "Five"));
        Detail.PopulateCasinoDetailText(Room("5", "Five"));
        Detail.CasinoID = "6";
        Detail.PopulateCasinoDetailText(Room("6"));
        var db = Zentara.App.Storage.TopCasinos.Instance!.Database;
        // Views are counted per filling, not per different room: room 5 was filled twice and room
        // 6 once.
        Assert.Equal(2, db.GetRankedCount("5"));
        Assert.Equal(1, db.GetRankedCount("6"));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(2, true)]
    public void Clock_button_follows_the_number_of_clocks(int clocks, bool shown)
    {
        Detail.SetPopulateCasinoClocksData(Enumerable.Range(0, clocks).Select(i => new ReturnObject { TName = "T" + i }).ToList());
        Assert.Equal(shown, scene.Find("ClockButton").ActiveSelf);
        // A null answer is not an empty one: it leaves the button as the last real list set it, so
        // two clocks keep it shown and none keep it hidden.
        Detail.SetPopulateCasinoClocksData(null);
        Assert.Equal(shown, scene.Find("ClockButton").ActiveSelf);

        // Leaving the room takes its clocks along: the next room shows its own or none.
        Detail.CloseCasinoDetail();
        Assert.False(scene.Find("ClockButton").ActiveSelf);
        Assert.Null(Detail.returnedClockData);
    }

    [Fact]
    public void Live_game_rows_with_a_header_first_and_the_row_key_as_toggle_name()
    {
        Detail.PopulateCurrentLiveGames([Game("NLH", 1, 3, "1-3 NL Holdem", 2, 5)]);
        scene.Frames(2);

        var rows = scene.Rows();
        Assert.Equal(2, rows.Count);
        Assert.Equal(("Game Type", "Tables", "Waiting"), Texts(rows[0]));
        Assert.Equal(("1-3 NL Holdem", "2", "5"), Texts(rows[1]));
        // The row key is the game code followed by min-max, here "NLH" and "1-3". The toggle's
        // name adds "toggle" to it, while the waiting list entry holds the bare key in DevMessage.
        Assert.Equal("NLH1-3toggle", rows[1].toggle!.Name);
        Assert.False(rows[1].toggle!.ActiveSelf); // nobody signed in
        Assert.Equal("NLH1-3", Assert.Single(Detail.GetWaitingList()).DevMessage);
    }

    [Fact]
    public void A_signed_in_player_sees_the_toggles_of_a_room_that_takes_sign_ups()
    {
        // Signed-in state is static, so the finally block resets it even when an assertion fails;
        // otherwise later tests would run as a signed-in player.
        PlayerData.UserLoggin = true;
        try
        {
            // Set before the rows are filled in, since the toggles need both a signed-in player
            // and a room that takes sign-ups.
            Detail.EnableWaitListRegistration = true;
            Detail.PopulateCurrentLiveGames([Game("NLH", 1, 3, "1-3 NL Holdem", 2, 5)]);
            scene.Frames(2);
            Assert.True(scene.Rows()[1].toggle!.ActiveSelf);
            // The header row has a toggle object too, and it must stay hidden.
            Assert.False(scene.Rows()[0].toggle!.ActiveSelf);
        }
        finally { PlayerData.UserLoggin = false; }
    }

    [Fact]
    public void A_rooms_picture_leaves_with_it_and_the_placeholder_draws_no_box()
    {
        var image = scene.Find("CasinoImage").GetComponent<Image>()!;
        Assert.Equal(Zentara.App.Scene.CasinoDetailBuilder.PlaceholderSpriteName, image.Sprite?.Name);
        Assert.Null(image.Sprite!.Texture); // nothing drawn over the suits

        Detail.PopulateCasinoDetailText(Room("1", "First"));
        // A small texture plays the room's own picture, so that closing has something to replace
        // with the placeholder.
        image.Sprite = Sprite.FromTexture("first room", new Zentara.Engine.Headless.HeadlessTexture(4, 4));
        Detail.CloseCasinoDetail();
        scene.Frames(1);
        Assert.Equal(Zentara.App.Scene.CasinoDetailBuilder.PlaceholderSpriteName, image.Sprite?.Name);
    }

    /// <summary>
    /// The short name keeps the full font size of 50. The long one must get a smaller size, and in
    /// both cases the whole name has to fit the title's width without being cut.
    /// </summary>
    [Theory]
    [InlineData("Summit Spur", true)]
    [InlineData("Wild West Card House 100123", false)]
    public void The_header_title_keeps_clear_of_the_buttons(string name, bool fullSize)
    {
        Detail.PopulateCasinoDetailText(Room("1", name));
        scene.Frames(1);
        var title = scene.Find("CasinoDetailTitle").GetComponent<Text>()!;
        Assert.Equal(name, title.Content);
        Assert.Equal(fullSize, title.FontSize == 50);
        Assert.True(title.PreferredWidth <= title.Rect.Size.X, $"{title.PreferredWidth} in {title.Rect.Size.X}");
    }

    [Fact]
    public void Each_running_game_wears_the_chip_of_its_big_blind_and_a_game_without_tables_a_grey_one()
    {
        // The colour follows the max value. 2 and 3 share white, 5 and 10 red, 25 and 50 the next
        // colour, and 200 has one of its own. The last game also has a max of 5 but no tables, so
        // it is grey instead of red.
        Detail.PopulateCurrentLiveGames([
            Game("NLH", 1, 2, "1-2 NL Holdem", 2, 0), Game("LHE", 1, 3, "1-3 Limit", 1, 0),
            Game("NLH", 2, 5, "2-5 NL Holdem", 3, 4), Game("PLO", 5, 10, "5-10 PLO", 1, 0),
            Game("NLH", 10, 25, "10-25 NL Holdem", 1, 2), Game("MIX", 25, 50, "25-50 Mixed", 1, 0),
            Game("NLH", 100, 200, "100-200 NL Holdem", 1, 0), Game("STUD", 2, 5, "2-5 Stud", 0, 3)]);
        scene.Frames(2);
        var rows = scene.Rows();
        Assert.False(rows[0].chip!.GameObject.ActiveSelf); // the header has none
        // Skipping the header makes chips[i] belong to the game at index i of the list above.
        var chips = rows.Skip(1).Select(r => r.chip!.Color).ToList();
        Assert.Equal(chips[0], chips[1]);
        Assert.True(chips[0] is { R: > 200, G: > 200, B: > 200 }, $"a $1 chip is white, got {chips[0]}");
        Assert.Equal(chips[2], chips[3]);
        Assert.Equal(LiveGamesToggle.ChipRed, chips[2]);
        Assert.Equal(chips[4], chips[5]);
        Assert.Equal(LiveGamesToggle.ChipGrey, chips[7]);
        // Eight games give five colours: three pairs, the 100-200 game and the grey one. This also
        // proves that the pairs differ from each other.
        Assert.Equal(5, chips.Distinct().Count()); // white, red, green, black, grey
    }

    [Fact]
    public void Three_games_make_four_line_breaks_at_font_size_68_and_a_new_answer_replaces_the_rows()
    {
        Detail.PopulateCurrentLiveGames([Game("A", 1, 2, "a", 1, 0), Game("B", 2, 4, "b", 1, 1), Game("C", 5, 10, "c", 0, 3)]);
        scene.Frames(2);
        var scale = scene.Find("ListWaitingScale").GetComponent<Text>()!;
        // Three games and the header make four rows and four line breaks. The count is not simply
        // one per row, though: the empty list below gives one row and two breaks.
        Assert.Equal("\n\n\n\n", scale.Content);
        Assert.Equal(68, scale.FontSize);
        Assert.Equal(4, scene.Rows().Count);

        // The detail answer put the section's loading cover up; the no-games row takes it down.
        scene.Find("PanelLoadingWaitingList").SetActive(true);
        // An empty answer replaces the old rows with a single notice row and no header.
        Detail.PopulateCurrentLiveGames([]);
        scene.Frames(2);
        var only = Assert.Single(scene.Rows());
        Assert.Equal("No Live Games", only.gameName!.Content);
        Assert.Equal("\n\n", scale.Content);
        Assert.False(scene.Find("PanelLoadingWaitingList").ActiveSelf);
    }

    [Fact]
    public void A_section_opened_once_opens_in_the_next_room_too()
    {
        Detail.PopulateCasinoDetailText(Room("1"));
        var promotions = scene.Find("ExpandPromotions");
        // Sections refuse to toggle until live games have been handled. The refused tap must not
        // be stored either, or the section would open by itself later.
        Detail.ToggleAccordian(clsCasinoDetail.Promotions);
        Assert.False(promotions.ActiveSelf); // not ready before the live games were handled
        Assert.Equal(0, PlayerData.Store.GetInt(clsCasinoDetail.Promotions));

        // An empty list is enough to make the sections ready.
        Detail.PopulateCurrentLiveGames([]);
        Detail.ToggleAccordian(clsCasinoDetail.Promotions);
        Assert.True(promotions.ActiveSelf);
        Assert.Equal(1, PlayerData.Store.GetInt(clsCasinoDetail.Promotions));

        // The open state is stored under the section's name and not per room, so it survives
        // closing and applies to room 2. Daily tournaments was never opened and stays shut.
        Detail.CloseCasinoDetail();
        Detail.PopulateCasinoDetailText(Room("2"));
        Assert.True(promotions.ActiveSelf);
        Assert.True(scene.Find("ListItemPromotionsText").ActiveInHierarchy);
        Assert.False(scene.Find("ExpandDailyTournaments").ActiveSelf);
    }

    /// <summary>
    /// The room does take sign-ups, so it is the missing login alone that hides both buttons.
    /// </summary>
    [Fact]
    public void Buttons_of_the_sign_up_stay_hidden_for_a_player_not_signed_in()
    {
        Detail.PopulateCasinoDetailText(Room("1"));
        Assert.False(scene.Find("PlayersCardButton").ActiveSelf);
        Assert.False(scene.Find("WaitingListButton").ActiveSelf);
    }

    [Fact]
    public void A_signed_in_player_gets_the_card_button_of_a_room_that_takes_sign_ups_only()
    {
        // The hook is static, so the previous one is kept and put back in the finally block.
        var previous = clsCasinoDetail.OpenPlayersCardLogin;
        var opened = new List<(string, string, string)>();
        PlayerData.UserLoggin = true;
        try
        {
            clsCasinoDetail.OpenPlayersCardLogin = (c, m, n) => opened.Add((c, m, n));
            Detail.PopulateCasinoDetailText(Room("7"));
            var card = scene.Find("PlayersCardButton");
            Assert.True(card.ActiveSelf);
            card.GetComponent<Button>()!.OnClick.Invoke();
            // The click hands over the casino id, the management id and the same name and address
            // text that casinoNameAddress holds.
            Assert.Equal([("7", "m7", "Room\n1 Main St\nLas Vegas NV 89104")], opened);

            var closedRoom = Room("8");
            // The player is still signed in, so only the room's setting can hide the button that
            // was showing a moment ago.
            closedRoom.enableWaitListRegistration = false;
            Detail.PopulateCasinoDetailText(closedRoom);
            Assert.False(card.ActiveSelf);
        }
        finally
        {
            PlayerData.UserLoggin = false;
            clsCasinoDetail.OpenPlayersCardLogin = previous;
        }
    }

    [Fact]
    public void Links_go_through_the_safe_opener_only()
    {
        var room = Room("1");
        // Only the space is removed for the tel link; the brackets and the hyphen stay.
        room.contact_number = "(702) 555-0100";
        room.email = "desk@room.example";
        // A script address still reaches the opener, which must list it under Refused and not
        // under Opened.
        room.web_address = "javascript:alert(1)";
        room.twitter = "https://x.example/room";
        // The map link takes its coordinates from this list item, not from the room answer, so it
        // has to be set before OpenMap.
        Detail.mCasinoList = new CasinoListItem("Room", "1", "x", "1", false, 0, null, 36.5, -115.25, false, false);
        Detail.PopulateCasinoDetailText(room);

        scene.Find("PhoneImage").GetComponent<Button>()!.OnClick.Invoke();
        scene.Find("EmailImage").GetComponent<Button>()!.OnClick.Invoke();
        scene.Find("WebImage").GetComponent<Button>()!.OnClick.Invoke();
        scene.Find("TwitterButton").GetComponent<Button>()!.OnClick.Invoke();
        Detail.OpenMap();

        Assert.Equal(["tel:(702)555-0100", "mailto:desk@room.example", "https://x.example/room",
            "https://www.google.com/maps/search/?api=1&query=36.5,-115.25"], scene.Opener.Opened);
        Assert.Equal(["javascript:alert(1)"], scene.Opener.Refused);
        // One social link is enough to show the panel, while a network the room has no address for
        // keeps its button hidden.
        Assert.True(scene.Find("SocialMediaLinksPanel").ActiveSelf);
        Assert.False(scene.Find("FacebookButton").ActiveSelf);
    }

    /// <summary>
    /// In Google mode the text alone decides: an empty one gives the fallback, even a filled one
    /// with the flag off is shown. In SQL mode the flag decides: published with empty text leaves
    /// just the line break, and unpublished gives the fallback although text is there.
    /// </summary>
    [Theory]
    [InlineData(Zentara.App.Service.ZentaraLiveAPI.ModeGoogle, false, "", "\nNo description information available")]
    [InlineData(Zentara.App.Service.ZentaraLiveAPI.ModeGoogle, false, "<b>Noon</b> freeroll", "\nNoon freeroll")]
    [InlineData(Zentara.App.Service.ZentaraLiveAPI.ModeSql, true, "", "\n")]
    [InlineData(Zentara.App.Service.ZentaraLiveAPI.ModeSql, true, "<b>Noon</b> freeroll", "\nNoon freeroll")]
    [InlineData(Zentara.App.Service.ZentaraLiveAPI.ModeSql, false, "Noon freeroll", "\nNo description information available")]
    public void Tournament_information_follows_the_service_mode(string mode, bool published, string text, string expected)
    {
        Zentara.App.Service.ZentaraLiveAPI.SERVER_SWITCH = mode;
        var room = Room("7");
        room.tournamenttext = text;
        room.enableTournamentInfo = published;
        Detail.PopulateCasinoDetailText(room);
        Assert.Equal(expected, scene.Text("ListItemTournamentInfoText"));
    }

    [Fact]
    public void Daily_tournaments_section_and_the_no_tournament_text()
    {
        Detail.PopulateCasinoTournament([new ReturnObject { tournamentName = "Noon", dailydescription = "Freezeout", sun = true, sat = true, entryFee = 60 }]);
        string text = scene.Text("ListItemDailyTournamentsText");
        // Only the days set on the entry are listed, one per line in week order starting with
        // Sunday.
        Assert.Contains("<color=\"yellow\">Days: </color>\n<color=\"yellow\">Sun</color> Open\n<color=\"yellow\">Sat</color> Open\n", text);
        Assert.EndsWith("<color=\"yellow\">Buyin: $ </color>60\n", text);

        // An empty list replaces the earlier text with the notice instead of adding to it.
        Detail.PopulateCasinoTournament([]);
        Assert.Equal("No daily tournaments information available", scene.Text("ListItemDailyTournamentsText"));
    }

    [Fact]
    public void Thousands_of_daily_tournaments_are_written_and_drawn_in_a_moment_each_block_once_in_order()
    {
        const int count = 20000;
        var list = Enumerable.Range(0, count).Select(i => new ReturnObject
        {
            tournamentName = "T" + i.ToString(CultureInfo.InvariantCulture), dailydescription = "Freezeout with a long enough description",
            startDate = "01/02/2025", mon = i % 2 == 0, fri = true, entryFee = 60 + i,
        }).ToList();
        // The measured time covers both writing the text and drawing it over three frames, so slow
        // layout fails the test as much as slow string building.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        Detail.PopulateCasinoTournament(list);
        scene.Frames(3);
        watch.Stop();

        string text = scene.Text("ListItemDailyTournamentsText");
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(3), "took " + watch.Elapsed);
        var names = System.Text.RegularExpressions.Regex.Matches(text, @"Tournament Name: </color>\n(T\d+)\n").Select(m => m.Groups[1].Value).ToList();
        // Comparing the full sequence of names catches a block that is missing, repeated or out of
        // order. The last fee is 60 + 19999 = 20059.
        Assert.Equal(list.Select(r => r.tournamentName), names);
        Assert.EndsWith("<color=\"yellow\">Buyin: $ </color>" + (60 + count - 1).ToString(CultureInfo.CurrentCulture) + "\n", text);
    }

    [Fact]
    public void Tournament_link_none_found_keeps_the_registration_button_hidden()
    {
        // The message outranks the address: "None found" keeps the button hidden even though a
        // registration URL came with it.
        Detail.OpenCallTournamentlink([new ReturnObject { MSG = "None found", registrationUrl = "https://reg.example" }]);
        Assert.False(scene.Find("RegisterButtonTurnament").ActiveSelf);
        Detail.OpenCallTournamentlink([new ReturnObject { MSG = "ok", registrationUrl = "https://reg.example/t" }]);
        Assert.True(scene.Find("RegisterButtonTurnament").ActiveSelf);
        // Takes no argument, so it opens the address kept from the last accepted answer.
        Detail.TournamentRegistration();
        Assert.Equal(["https://reg.example/t"], scene.Opener.Opened);
    }

    [Fact]
    public void The_favourite_star_is_set_from_the_favourites_and_tells_who_was_switched()
    {
        var switched = new List<(string, bool)>();
        Detail.FavList = () => ["2"];
        Detail.FavoriteToggled = (id, on) => switched.Add((id, on));
        Detail.PopulateCurrentWaitingListText(Room("2"));
        // The star's object is renamed to the id of the room on screen, which is why it is looked
        // up as "2" here and as "3" after the next room. The same id is passed to FavoriteToggled.
        var star = scene.Find("2").GetComponent<Toggle>()!;
        Assert.True(star.IsOn);
        Assert.Empty(switched); // set without firing
        star.IsOn = false;
        Assert.Equal([("2", false)], switched);

        Detail.PopulateCurrentWaitingListText(Room("3"));
        Assert.False(scene.Find("3").GetComponent<Toggle>()!.IsOn);
    }

    static (string, string, string) Texts(LiveGamesToggle row)
        => (row.gameName!.Content, row.gamecountText!.Content, row.waitingListStatusText!.Content);
}

/// <summary>The detail screen against a scripted server for answers the real services never give.</summary>
public sealed class DetailFaultTests : IDisposable
{
    /// <summary>
    /// Answers with what each test scripts for a path, and records the requests it receives.
    /// </summary>
    readonly ScriptedHttpServer server = new();
    readonly DetailScene scene;

    public DetailFaultTests()
    {
        scene = DetailScene.Create(online: true, new DeploymentSettings
        {
            GCloudURL = server.BaseUrl, LiveGamesKeyIndexes = [1, 2, 3, 4, 5, 6, 7], LiveGamesAlphabet = "abcdefghijklmnop",
        });
    }

    public void Dispose()
    {
        // The scene goes first, so the app is shut down before the server it talks to.
        scene.Dispose();
        server.Dispose();
    }

    /// <summary>
    /// The bodies fail in different ways: z is not base64, z is base64 but comes with an empty k,
    /// and a plain array arrives where an envelope is expected.
    /// </summary>
    [Theory]
    [InlineData("{\"z\":\"%%% not base64\",\"k\":\"\",\"MSG\":\"\"}")]
    [InlineData("{\"z\":\"QUJDREVGR0hJ\",\"k\":\"\",\"MSG\":\"\"}")]
    [InlineData("[{\"gamename\":\"plain, not enciphered\"}]")]
    public void A_bad_live_games_envelope_shows_the_error_and_leaves_the_rows(string body)
    {
        var detail = scene.Detail;
        // Gives the screen good rows first, a header and one game, so that the test can tell
        // whether a bad answer wipes them.
        detail.PopulateCurrentLiveGames([new ReturnObject { gamecode = "NLH", gamemin = 1, gamemax = 3, gamename = "1-3 NL Holdem", gamecount = 2, waitlistcount = 5 }]);
        scene.Frames(2);
        Assert.Equal(2, scene.Rows().Count);

        server.On("/service/games", 200, body);
        // Filling in the room's waiting list text is what sends the games request.
        detail.PopulateCurrentWaitingListText(new ReturnObject { casinoID = "1" });
        Assert.True(scene.RunUntil(() => Helper.IsPanelOn(Helper.Panel("AlertPopup"))));
        Assert.NotEqual("", Helper.AlertText);
        scene.Frames(2);
        var rows = scene.Rows();
        Assert.Equal(2, rows.Count);
        Assert.Equal("1-3 NL Holdem", rows[1].gameName!.Content);
        // One request only: a bad answer is reported and not asked for again.
        Assert.Single(server.Requests);
    }
}

public sealed class DetailFailureTests : IDisposable
{
    readonly ScriptedHttpServer server = new();
    readonly DetailScene scene;

    /// <summary>
    /// Needs no live games keys, because the detail request fails before any games are read.
    /// </summary>
    public DetailFailureTests() => scene = DetailScene.Create(online: true, new DeploymentSettings { GCloudURL = server.BaseUrl });

    public void Dispose()
    {
        scene.Dispose();
        server.Dispose();
    }

    [Fact]
    public void A_failed_detail_request_shows_its_error_and_takes_the_loading_indicator_away()
    {
        server.On("/service/getcasinodetailbyid", 500, "down");
        scene.Detail.PopulateCasinoDetail(0, 0, 0, new CasinoListItem("Room", "1", "x", "1", false, 0, null, 0, 0, false, false),
            SearchGameType.None);
        // Checked right after the call, before any frame runs: the indicator must already be on,
        // if the scene has one at all.
        Assert.True(Helper.IsPanelOn(Helper.Panel("LoadingPanel")) || Helper.Panel("LoadingPanel") == null);
        // The error arrives from an HTTP thread, so frames are run until the pop-up shows.
        Assert.True(scene.RunUntil(() => Helper.IsPanelOn(Helper.Panel("AlertPopup"))));
        Assert.False(Helper.IsPanelOn(Helper.Panel("LoadingPanel")));
        // The failure does not send the player back: the detail panel stays open with its info
        // text empty.
        Assert.True(Helper.IsPanelOn(Helper.Panel("CasinoDetail")));
        Assert.Equal("", scene.Text("CasinoInfoText"));
    }
}
