/*
 * Checks how rows are chosen in the room screen and how the sending run turns them into one join
 * request. OpenRoomWith prepares a room with a linked card and waits for the player's lists; a
 * test then taps rows, calls AddMeToWaitingList and lets the scene run. A row's state is its
 * sendToServer value: NotChosen, Chosen or OnTheList. The scripted server records the joins, and
 * the harness clock, log, connectivity and preferences show or steer the rest.
 */
using Zentara.App.Detail;
using Zentara.App.Service;
using Zentara.App.Shell;
using Zentara.App.Storage;
using Zentara.App.Tests.Support;
using static Zentara.App.Service.clsWebShared;

namespace Zentara.App.Tests.WaitingLists;

/// <summary>Choosing rows and the sending run against a scripted cloud bridge on loopback.</summary>
public sealed class SignUpRunTests : IDisposable
{
    readonly ScriptedHttpServer bridge = new();
    readonly WaitListScene scene;

    /// <summary>
    /// The player's lists hold one game, LHE 2-4, for all tests. A room that shows this game gets
    /// it locked, and rooms without it start with free rows. Joins succeed unless a test scripts
    /// another reply.
    /// </summary>
    public SignUpRunTests()
    {
        bridge.On(ZentaraLiveAPI.AWSGetWaitingLisyByPlayer, 200, """{"ListOfGames":[{"GameName":"2-4 LHE game","GameCode":"LHE"}]}""");
        bridge.On(ZentaraLiveAPI.AWSAddToWatingList, 200, """{"Msg":"Added"}""");
        scene = new WaitListScene(bridge.BaseUrl);
        scene.SignIn("player@example.com", "jwt-of-the-player");
    }

    /// <summary>
    /// In the warning test this disposes the scene a second time, since that test has already
    /// closed it to simulate a new launch.
    /// </summary>
    public void Dispose()
    {
        scene.Dispose();
        bridge.Dispose();
    }

    clsCasinoDetail Detail => scene.Detail;

    /// <summary>
    /// Counts the joins alone, leaving out the requests for the player's lists. It is a copy taken
    /// at the time of the call.
    /// </summary>
    List<RecordedRequest> Joins() => bridge.Requests.Where(r => r.Path == ZentaraLiveAPI.AWSAddToWatingList).ToList();

    /// <summary>A linked player at room 77 with these games shown and the player's lists applied.</summary>
    void OpenRoomWith(params ReturnObject[] games)
    {
        Detail.CasinoID = "77";
        Detail.EnableWaitListRegistration = true;
        Detail.AddCards("77", "40000770001", "Diaz");
        // The room, the registration switch and the card are set before the games are shown. The
        // count is taken just before, so the wait needs a new request and cannot pass on an older
        // one.
        int before = bridge.Requests.Count;
        Detail.PopulateCurrentLiveGames([.. games]);
        // A row is called LiveGamesDisabled until it is ready for sign-up. Waiting for other names
        // keeps a test from tapping rows that are about to be replaced.
        Assert.True(scene.RunUntil(() => bridge.Requests.Count > before && scene.GameRows().Count == games.Length
            && scene.GameRows().All(r => r.GameObject.Name != "LiveGamesDisabled")));
        scene.Host.RunFrames(2);
    }

    [Fact]
    public void Three_games_middle_chosen_three_steps_a_tenth_apart_one_request_with_that_game()
    {
        OpenRoomWith(WaitListScene.Game("NLH", 1, 3), WaitListScene.Game("PLO", 1, 2), WaitListScene.Game("STUD", 5, 10));
        var rows = scene.GameRows();
        WaitListScene.Tap(rows[1]);
        Assert.Equal(LiveGamesToggle.Chosen, rows[1].sendToServer);
        scene.CloseAlert();

        var clock = scene.Harness.Clock;
        double start = clock.Now;
        var steps = new List<(string Line, double At)>();
        // Starts behind the lines already logged, so just the steps of this run are collected.
        // Collect moves the index on and stamps each new step with the time since the start.
        int seen = scene.Harness.Log.Count;
        void Collect()
        {
            var log = scene.Harness.Log;
            for (; seen < log.Count; seen++)
                if (log[seen].Contains("WorksInBackgroundAddMeToWaitingList  ")) steps.Add((log[seen], clock.Now - start));
        }
        Detail.AddMeToWaitingList();
        Detail.AddMeToWaitingList(); // a second tap during the run
        Collect();
        // Thirty frames of 0.01 make 0.3 seconds, which goes past the last expected step at 0.2.
        // Collecting after each frame dates a step to within a hundredth.
        for (int i = 0; i < 30; i++) { scene.Host.RunFrames(1, 0.01); Collect(); }

        // One step per row shown, chosen or not. A second run started by the second tap would have
        // logged steps of its own.
        Assert.Equal(3, steps.Count);
        Assert.Equal([0.0, 0.1, 0.2], steps.Select(s => Math.Round(s.At, 2)));
        Assert.True(scene.RunUntil(() => Joins().Count == 1));
        var join = Assert.Single(Joins());
        // The rows left unchosen do not appear in the array, and the minimum and maximum are those
        // of the middle game.
        Assert.Equal("""{"email":"player@example.com","casinoID":"77","mgmtID":"x","playerID":"40000770001","WaitListArray":[{"GameMin":1,"GameMax":2,"GameCode":"PLO"}]}""", join.Body);
        Assert.Equal("Bearer jwt-of-the-player", join.Header("Authorization"));
        Assert.StartsWith("application/json", join.Header("Content-Type"));
        Assert.Equal(StringValues.WaitingListSignSent, scene.ButtonText("WaitingListButton"));
        Assert.True(scene.RunUntil(() => scene.AlertShown("Added")));
        Assert.Equal("Success Server received  \nAdded", scene.Text("MessageFromServer"));
    }

    [Fact]
    public void No_row_chosen_sends_an_empty_array_and_the_button_keeps_sign_up()
    {
        OpenRoomWith(WaitListScene.Game("NLH", 1, 3), WaitListScene.Game("PLO", 1, 2));
        Detail.AddMeToWaitingList();
        Assert.True(scene.RunTimedUntil(() => Joins().Count == 1, 10));
        // A run without a chosen row still sends its request, with an empty array rather than null
        // or a missing property. The button does not claim that a sign-up was sent.
        Assert.EndsWith("\"WaitListArray\":[]}", Joins()[0].Body);
        Assert.Equal(StringValues.WaitingListSignUpButton, scene.ButtonText("WaitingListButton"));
    }

    [Fact]
    public void The_players_games_come_locked_and_a_locked_row_takes_no_tap()
    {
        OpenRoomWith(WaitListScene.Game("NLH", 1, 3), WaitListScene.Game("LHE", 2, 4));
        var rows = scene.GameRows();
        // The second game matches the list scripted in the constructor, "2-4 LHE game" with code
        // LHE, so its row arrives locked without a tap.
        Assert.Equal([LiveGamesToggle.NotChosen, LiveGamesToggle.OnTheList], rows.Select(r => r.sendToServer));
        Assert.Equal(LiveGamesToggle.CheckBoxGreen, rows[1].checkBox!.Color);
        Assert.True(rows[1].lockedMark!.GameObject.ActiveSelf);
        Assert.Equal(["NLH1-3", "LHE2-4"], rows.Select(r => r.GameObject.Name));
        Assert.Equal(StringValues.CardAdded, scene.ButtonText("PlayersCardButton"));
        Assert.False(scene.Find("PlayersCardButton").GetComponent<Zentara.Engine.UI.Button>()!.Interactable);

        WaitListScene.Tap(rows[1]);
        Assert.Equal(LiveGamesToggle.OnTheList, rows[1].sendToServer);
        // Choosing twice gives the row back.
        WaitListScene.Tap(rows[0]);
        WaitListScene.Tap(rows[0]);
        Assert.Equal(LiveGamesToggle.NotChosen, rows[0].sendToServer);
        Assert.Equal(LiveGamesToggle.CheckBoxBlack, rows[0].checkBox!.Color);
    }

    /// <summary>
    /// The first row lets the server fail with 500, the second cuts the connection. The status 0 is
    /// not used when offline.
    /// </summary>
    [Theory]
    [InlineData(500, false)]
    [InlineData(0, true)]
    public void A_failed_or_offline_join_gives_the_rows_back_and_sends_nothing_later(int status, bool offline)
    {
        OpenRoomWith(WaitListScene.Game("NLH", 1, 3), WaitListScene.Game("PLO", 1, 2));
        // Holds for one join; the next one gets the lasting good answer from the constructor.
        if (!offline) bridge.Once(ZentaraLiveAPI.AWSAddToWatingList, new ScriptedReply(status, """{"ErrorMsg":"down"}"""));
        var rows = scene.GameRows();
        WaitListScene.Tap(rows[0]);
        scene.CloseAlert();
        if (offline) scene.Harness.Connectivity.Online = false;
        Detail.AddMeToWaitingList();
        // SignUpBusy turns false at the end of a run whether or not a request went out, so it
        // serves both cases where a count of joins would not.
        Assert.True(scene.RunTimedUntil(() => !Detail.SignUpBusy, 10));

        Assert.Equal(offline ? 0 : 1, Joins().Count);
        // The failed choice is taken back and the toggle can be tapped again, so the player can
        // retry without reopening the room.
        Assert.All(rows, r => Assert.Equal(LiveGamesToggle.NotChosen, r.sendToServer));
        Assert.True(rows[0].toggle!.GetComponent<Zentara.Engine.UI.Toggle>()!.Interactable);
        Assert.Equal(StringValues.WaitingListSignUpButton, scene.ButtonText("WaitingListButton"));

        // The next run sends only what is chosen then: nothing of the failed one.
        scene.Harness.Connectivity.Online = true;
        WaitListScene.Tap(rows[1]);
        Detail.AddMeToWaitingList();
        // Online the failed request counts too, so the second makes 2; offline nothing was sent
        // before, so this is the first. The array holds PLO alone, which shows that the failed NLH
        // choice was not kept for later.
        Assert.True(scene.RunTimedUntil(() => Joins().Count == (offline ? 1 : 2), 10));
        Assert.EndsWith("""[{"GameMin":1,"GameMax":2,"GameCode":"PLO"}]}""", Joins()[^1].Body);
    }

    [Fact]
    public void The_warning_shows_once_per_row_and_room_across_launches()
    {
        OpenRoomWith(WaitListScene.Game("NLH", 1, 3), WaitListScene.Game("PLO", 1, 2));
        var rows = scene.GameRows();
        WaitListScene.Tap(rows[0]);
        Assert.True(scene.AlertShown("can't be removed"));
        scene.CloseAlert();
        // The first of these taps gives the row back and the second chooses it again, so the row
        // is freshly chosen and still stays quiet.
        WaitListScene.Tap(rows[0]);
        WaitListScene.Tap(rows[0]);
        Assert.False(scene.AlertShown("can't be removed"));
        // The key joins the game's label, the row's key and the room, so the warning is remembered
        // for each game in each room separately.
        Assert.Equal(1, scene.Harness.Prefs.GetInt(PlayerData.PlayerCardEnabledWarningKey("1-3 NLH game", "NLH1-3", "77")));

        // Another launch on the same preferences: the first row stays quiet, the second warns once.
        var prefs = scene.Harness.Prefs;
        scene.Dispose();
        // The new scene shares just the server and the preferences with the old one, so a silent
        // first row must come from the stored flag. The second row has none yet and still warns.
        using var again = new WaitListScene(bridge.BaseUrl, prefs: prefs);
        again.SignIn("player@example.com");
        again.Detail.CasinoID = "77";
        again.Detail.EnableWaitListRegistration = true;
        again.Detail.AddCards("77", "40000770001", "Diaz");
        again.Detail.PopulateCurrentLiveGames([WaitListScene.Game("NLH", 1, 3), WaitListScene.Game("PLO", 1, 2)]);
        Assert.True(again.RunUntil(() => again.GameRows().Count == 2 && again.GameRows()[0].GameObject.Name == "NLH1-3"));
        WaitListScene.Tap(again.GameRows()[0]);
        Assert.False(again.AlertShown("can't be removed"));
        WaitListScene.Tap(again.GameRows()[1]);
        Assert.True(again.AlertShown("can't be removed"));
    }
}
