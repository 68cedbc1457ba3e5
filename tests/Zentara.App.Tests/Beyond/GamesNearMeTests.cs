/*
 * Checks the games-near-me screen on two levels: its wait and age wording through small tables,
 * and the screen itself through ListHarness. One screen test asks the fixture's embedded services
 * and can check only order and relations between rows; the other two script the HTTP answer, so
 * exact texts are known. The screen tests share one path: open the screen, run until no request is
 * in flight, draw a frame, then read the scene by object name. The ages need a further clock,
 * which the last test replaces with its own counter.
 */
using Zentara.App.Detail;
using Zentara.App.Finder;
using Zentara.App.Tests.Finder;
using Zentara.App.Tests.Support;
using Zentara.Engine.UI;

namespace Zentara.App.Tests.Beyond;

[Collection(AppCollection.Name)]
public sealed class GamesNearMeTests(EmbeddedServicesFixture fixture) : IClassFixture<EmbeddedServicesFixture>
{
    /// <summary>
    /// A missing estimate has its own wording. Whole hours drop the minutes, so 60 gives "1 h",
    /// while 135 is 2 × 60 + 15 and keeps both parts.
    /// </summary>
    [Theory]
    [InlineData(null, "no estimate")]
    [InlineData(8, "≈ 8 min")]
    [InlineData(60, "≈ 1 h")]
    [InlineData(135, "≈ 2 h 15 min")]
    public void Waits_read_as_players_say_them(int? minutes, string text) => Assert.Equal(text, GamesNearMe.WaitText(minutes));

    /// <summary>
    /// Row objects are named by a zero-based index, and their texts sit under a child called Card.
    /// A renamed or missing object ends the test with a null reference rather than a failed
    /// comparison.
    /// </summary>
    static string RowText(GamesNearMe screen, int n, string part) =>
        screen.Content!.FindChild("GameNearMe" + n)!.FindChild("Card")!.FindChild(part)!.GetComponent<Text>()!.Content;

    [Fact]
    public void The_menu_opens_the_running_games_by_wait_a_chooser_filters_them_and_a_tap_opens_the_room()
    {
        var services = fixture.Services;
        using var app = ListHarness.Start(services.BaseAddress.ToString(), services.Secrets.ServiceToken);
        app.OpenNewList();
        app.Host.Scene.Find("MenuGamesNearMe")!.GetComponent<Button>()!.OnClick.Invoke();
        var screen = GamesNearMe.Instance!;
        // No request in flight is also true before one has left, so the wait asks for a row as
        // well.
        app.RunUntil(() => screen.RequestsInFlight == 0 && screen.Rows.Count > 0, what: "games near me");
        app.Frame();
        Assert.True(screen.IsOpen);

        // The copy keeps the unfiltered rows, whose count is compared with the filtered one
        // further down.
        var rows = screen.Rows.ToList();
        Assert.True(rows.Count >= 5, "rows " + rows.Count);
        for (int i = 1; i < rows.Count; i++)
        {
            // Ages go on growing while the test runs. The two extra seconds keep a row that has
            // only just passed the limit from being counted as old.
            bool staleBefore = screen.AgeSeconds(i - 1) > GamesNearMe.StaleSeconds + 2, stale = screen.AgeSeconds(i) > GamesNearMe.StaleSeconds + 2;
            Assert.False(staleBefore && !stale, $"row {i}: fresh figures after old ones");
            // Waits are compared only between neighbours of the same freshness; at the step from
            // fresh to old the wait may drop again.
            if (staleBefore != stale) continue;
            // A missing estimate counts as the longest wait, so such rows come last in their
            // group. Equal waits fall back to distance: 15 min at 1.5 comes before 15 min at 2.5.
            int a = rows[i - 1].estimatedwait ?? int.MaxValue, b = rows[i].estimatedwait ?? int.MaxValue;
            Assert.True(a < b || (a == b && rows[i - 1].distance <= rows[i].distance), $"row {i} out of order");
        }
        Assert.Equal(GamesNearMe.WaitText(rows[0].estimatedwait), RowText(screen, 0, "Wait"));
        Assert.StartsWith(rows[0].gamename + " · ", RowText(screen, 0, "GameName"));
        Assert.Equal(rows[0].shortName, RowText(screen, 0, "RoomName"));
        Assert.Contains("All games", app.Host.Scene.Find("GamesNearMeGameButton")!.FindChild("ChoiceText")!.GetComponent<Text>()!.Content);

        // The search screen's game chooser sets the game: the screen asks again.
        app.List.Game = "NL Holdem";
        // This frame lets the screen notice the new game and send its request. Without it the wait
        // below could end at once on the old rows.
        app.Frame();
        app.RunUntil(() => screen.RequestsInFlight == 0, what: "the filtered answer");
        app.Frame();
        Assert.NotEmpty(screen.Rows);
        // The stakes come first in the name, as in "1-2 NL Holdem", so only the ending is
        // compared.
        Assert.All(screen.Rows, r => Assert.EndsWith(" NL Holdem", r.gamename));
        Assert.True(screen.Rows.Count < rows.Count);

        // Taken before the tap, so the room that opens can be compared with the row that was
        // tapped.
        var first = screen.Rows[0];
        screen.Content!.FindChild("GameNearMe0")!.FindChild("Card")!.GetComponent<Button>()!.OnClick.Invoke();
        app.Frames(3);
        Assert.Equal(first.casinoID, clsCasinoDetail.Instance!.CasinoID);
    }

    [Fact]
    public void A_failed_call_shows_the_empty_note_and_no_rows_of_before()
    {
        using var server = new ScriptedHttpServer();
        server.On("/service/getgamesnearby", 200, """[{"casinoID":"1001","shortName":"Room A","gamename":"1-2 NL Holdem","gamecount":1,"waitlistcount":0,"estimatedwait":15,"distance":1.5}]""");
        using var app = ListHarness.Start(server.BaseUrl);
        var screen = GamesNearMe.Instance!;
        screen.Open();
        app.RunUntil(() => screen.RequestsInFlight == 0 && screen.Rows.Count == 1, what: "one row");
        Assert.False(app.Host.Scene.Find("GamesNearMeEmpty")!.ActiveSelf);

        // The same path is scripted again, and the reopened screen has to meet this answer instead
        // of the first one.
        server.On("/service/getgamesnearby", 500, "{}");
        screen.Close();
        screen.Open();
        app.RunUntil(() => screen.RequestsInFlight == 0, what: "the failed call");
        app.Frame();
        Assert.Empty(screen.Rows);
        // A destroyed object may still be found by name, so the pattern turns both a missing and a
        // destroyed row into null.
        Assert.Null(screen.Content!.FindChild("GameNearMe0") is { IsDestroyed: false } left ? left : null);
        Assert.True(app.Host.Scene.Find("GamesNearMeEmpty")!.ActiveSelf);
    }

    /// <summary>
    /// Ages are cut to the whole unit, not rounded: 40.7 s reads as 40 s, and 7300 s, a little over
    /// 2 × 3600, as 2 h.
    /// </summary>
    [Theory]
    [InlineData(0, "updated 0 s ago")]
    [InlineData(40.7, "updated 40 s ago")]
    [InlineData(61, "updated 1 min ago")]
    [InlineData(7300, "updated 2 h ago")]
    public void Ages_read_as_players_say_them(double seconds, string text) => Assert.Equal(text, GamesNearMe.AgeText(seconds));

    [Fact]
    public void Ages_come_from_the_services_stamps_and_the_monotonic_clock_and_old_figures_are_greyed()
    {
        // Stamps a quarter of a century from the device's wall clock: only their difference counts.
        using var server = new ScriptedHttpServer();
        // Room A's figures are 40 s old when served, Room B's 20 min 40 s, and Room C carries no
        // stamps. The texts expected below follow the order of this answer.
        server.On("/service/getgamesnearby", 200, """
            [{"casinoID":"1001","shortName":"Room A","gamename":"1-2 NL Holdem","gamecount":2,"waitlistcount":1,"estimatedwait":15,"distance":1.5,
              "reportedat":"2001-05-01T20:00:00Z","servertime":"2001-05-01T20:00:40Z"},
             {"casinoID":"1002","shortName":"Room B","gamename":"1-2 NL Holdem","gamecount":1,"waitlistcount":0,"estimatedwait":15,"distance":2.5,
              "reportedat":"2001-05-01T19:40:00Z","servertime":"2001-05-01T20:00:40Z"},
             {"casinoID":"1003","shortName":"Room C","gamename":"1-2 NL Holdem","gamecount":1,"waitlistcount":0,"estimatedwait":20,"distance":3}]
            """);
        using var app = ListHarness.Start(server.BaseUrl);
        long ms = 1_000_000;
        // Set before the screen opens, so the answer's arrival and the later ages are measured on
        // the same counter. The starting value does not matter, only how far it moves.
        Zentara.App.Platform.PlatformTimer.NowMs = () => Interlocked.Read(ref ms);
        var screen = GamesNearMe.Instance!;
        screen.Open();
        app.RunUntil(() => screen.RequestsInFlight == 0 && screen.Rows.Count == 3, what: "three rows");
        app.Frame();
        Assert.Equal("updated 40 s ago", RowText(screen, 0, "Age"));
        Assert.Equal("updated 20 min ago · old figures", RowText(screen, 1, "Age"));
        Assert.Equal("", RowText(screen, 2, "Age"));
        // Looks the text up anew at each call, so the colour compared is the one after the latest
        // frame.
        Text Wait(int n) => screen.Content!.FindChild("GameNearMe" + n)!.FindChild("Card")!.FindChild("Wait")!.GetComponent<Text>()!;
        Assert.NotEqual(Wait(0).Color, Wait(1).Color);

        // Four minutes and a half on the monotonic clock: the fresh row ages past five minutes and greys too.
        Interlocked.Add(ref ms, 270_000);
        // 40 s at arrival plus 270 s gives 310 s, which is 5 min in whole minutes and past the
        // limit. No new answer has come; the frame alone redraws the age.
        app.Frame();
        Assert.Equal("updated 5 min ago · old figures", RowText(screen, 0, "Age"));
        Assert.Equal(Wait(1).Color, Wait(0).Color);
    }
}
