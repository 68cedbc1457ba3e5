/*
 * Runs the room detail screen against embedded services that really answer over loopback HTTPS.
 * StartAsync brings up the services on a clock the test controls, copies their address, token,
 * certificate hash and cipher settings into the app's settings, and then builds the scene. Tests
 * fetch rooms through Ask, pass one to the detail screen and pump the scene until the answers have
 * filled it. The scene must be read through its property, because that read makes its host current
 * for the calling test. Disposal runs from the scene back to the data directory.
 */
using Zentara.App.Clock;
using Zentara.App.Finder;
using Zentara.App.Platform;
using Zentara.App.Service;
using Zentara.App.Tests.Service;
using Zentara.App.Tests.Storage;
using Zentara.App.Tests.Support;
using Zentara.Services.Hosting;
using static Zentara.App.Service.clsWebShared;

namespace Zentara.App.Tests.Detail;

/// <summary>A clock the test sets; the services' live data follows it.</summary>
public sealed class SteppedTimeProvider(DateTimeOffset start) : TimeProvider
{
    /// <summary>
    /// UTC ticks in a single long, so that a test can move the time while a service thread reads it
    /// and no half-written value is seen.
    /// </summary>
    long ticks = start.UtcTicks;

    /// <summary>
    /// The offset is zero because the ticks were taken as UTC; a start of 15:00 -07:00 therefore
    /// comes back as 22:00 +00:00.
    /// </summary>
    public override DateTimeOffset GetUtcNow() => new(Interlocked.Read(ref ticks), TimeSpan.Zero);

    /// <summary>
    /// Replaces the time outright, so it can also go backwards.
    /// </summary>
    public void Set(DateTimeOffset at) => Interlocked.Exchange(ref ticks, at.UtcTicks);

    /// <summary>
    /// Adds in one atomic step, so two advances at once both count; a negative span moves the clock
    /// back.
    /// </summary>
    public void Advance(TimeSpan by) => Interlocked.Add(ref ticks, by.Ticks);
}

/// <summary>The embedded services on loopback and the detail and clock screens talking to them.</summary>
public sealed class DetailServicesFixture : IAsyncDisposable
{
    readonly TempDir data = new();

    public required EmbeddedServicesHandle Services { get; init; }
    readonly DetailScene scene = null!;

    /// <summary>The scene, its host made current for the caller (the fixture was made in an async step).</summary>
    public required DetailScene Scene
    {
        // Reading has a side effect: the host is made current again on each read, whichever async
        // context the caller runs in.
        get
        {
            scene.Host.MakeCurrent();
            return scene;
        }
        init => scene = value;
    }
    public required SteppedTimeProvider Time { get; init; }
    public required TempDir Data { get; init; }

    /// <summary>
    /// The services must be running before the settings are built, since their address, secrets and
    /// certificate hash are read from the started handle.
    /// </summary>
    public static async Task<DetailServicesFixture> StartAsync(DateTimeOffset? at = null)
    {
        // Without a given time the clock starts at the present moment and then stands still until
        // Set or Advance is called.
        var time = new SteppedTimeProvider(at ?? DateTimeOffset.UtcNow);
        var data = new TempDir();
        // The same clock object goes to the services and into the fixture, so moving Time later
        // also moves what the services see.
        var services = await EmbeddedServices.StartAsync(new EmbeddedServicesOptions { DataDirectory = data.Path, Https = true, Clock = time });
        var settings = new DeploymentSettings
        {
            GCloudURL = services.BaseAddress.ToString(),
            ServiceToken = services.Secrets.ServiceToken,
            PinnedCertificateSha256 = services.CertificateSha256,
            LiveGamesKeyIndexes = services.Secrets.LiveGamesKeyIndexes,
            LiveGamesAlphabet = services.Secrets.LiveGamesAlphabet,
        };
        return new DetailServicesFixture { Services = services, Scene = DetailScene.Create(online: true, settings), Time = time, Data = data };
    }

    /// <summary>A list call made the app's way, waited for on the headless host.</summary>
    public List<ReturnObject> Ask(string path, params (string Key, string Value)[] prams)
    {
        var outcome = new CallOutcome();
        // Read for its side effect alone: the host has to be current before the REST call starts,
        // and no other line has touched the scene yet.
        _ = Scene;
        new ClsAsyncRestCall().AWSURLRestCall(prams.Select(p => new KeyValuePair<string, string>(p.Key, p.Value)),
            ZentaraLiveAPI.GCloudURL, true, path, HttpMethod.Post, outcome.OnList, outcome.OnError);
        // Either callback ends the wait. Errors are checked before the list, so a failed call
        // shows its error text instead of a missing answer.
        Assert.True(Scene.RunUntil(() => outcome.Count > 0));
        Assert.Empty(outcome.Errors);
        return Assert.Single(outcome.Lists);
    }

    /// <summary>
    /// The radius of 10000 around a point in Las Vegas is wide enough that distance hardly narrows
    /// the list.
    /// </summary>
    public List<ReturnObject> Rooms() =>
        Ask(ZentaraLiveAPI.GetCasinoListByLocation!, ("lat", "36.114647"), ("lon", "-115.17281"), ("mile", "10000"));

    public List<ReturnObject> Clocks(string casinoID) =>
        Ask(ZentaraLiveAPI.GetClocksByCasinoID!, ("casinoid", casinoID), ("mgmtid", "x"));

    /// <summary>
    /// The scene goes first so that nothing calls the services while they stop, and the directory
    /// goes after the services that were started on it.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        Scene.Dispose();
        await Services.DisposeAsync();
        Data.Dispose();
        data.Dispose();
    }
}

public sealed class DetailServicesTests
{
    // A Wednesday afternoon in Las Vegas: games run and so do the tournaments, whenever the tests run.
    static readonly DateTimeOffset Afternoon = new(2026, 3, 11, 22, 0, 0, TimeSpan.Zero);

    [Fact]
    public async Task A_room_opens_from_the_services_with_its_texts_live_games_and_clock_button()
    {
        await using var app = await DetailServicesFixture.StartAsync(Afternoon);
        // A null gameCount compares as false and is passed over, so First fails the test if no
        // room has games at this hour.
        var room = app.Rooms().First(r => r.gameCount > 0);
        var item = new CasinoListItem(room.shortName, room.casinoID, room.managementID, "1", false, room.gameCount ?? 0,
            room.smallURL, room.lat, room.lng, room.enableTournRegistration, room.enableWaitListRegistration);

        var detail = app.Scene.Detail;
        detail.PopulateCasinoDetail(item.Lat, item.Lng, item.NumGames, item, SearchGameType.None);
        // Three answers arrive independently, so the wait covers the games, the clocks and the
        // tournaments. Null clock data means not answered yet, while an empty list is an answer.
        Assert.True(app.Scene.RunUntil(() => detail.isToggleAccordianReady && detail.returnedClockData != null
            && app.Scene.Text("ListItemDailyTournamentsText").Length > 0));

        Assert.StartsWith(room.shortName + "\n", app.Scene.Text("CasinoInfoText"));
        Assert.Equal(room.casinoID, detail.CasinoID);
        // Copied, so that kept.Count stays fixed while the screen's own list grows further down.
        var kept = detail.GetWaitingList().ToList();
        Assert.NotEmpty(kept);
        var rows = app.Scene.Rows();
        // One header row comes before the games: four games make five rows, and game i sits in row
        // i + 1.
        Assert.Equal(kept.Count + 1, rows.Count);
        Assert.Equal("Game Type", rows[0].gameName!.Content);
        for (int i = 0; i < kept.Count; i++)
        {
            Assert.Equal(kept[i].gamename, rows[i + 1].gameName!.Content);
            Assert.Equal(kept[i].gamecount.ToString(), rows[i + 1].gamecountText!.Content);
            Assert.Equal(kept[i].waitlistcount.ToString(), rows[i + 1].waitingListStatusText!.Content);
        }
        // The clock button shows exactly when the room returned at least one clock.
        Assert.Equal(detail.returnedClockData!.Count > 0, app.Scene.Find("ClockButton").ActiveSelf);
        Assert.True(app.Scene.Text("ListItemDailyTournamentsText").Contains("Daily Tournament")
            || app.Scene.Text("ListItemDailyTournamentsText") == "No daily tournaments information available");

        // Asking twice in a row: two answers, the rows of the one handled last.
        detail.MakeWaitingList();
        detail.MakeWaitingList();
        // Answers are appended to the waiting list, so two more bring it from n to 3n games. The
        // visible rows are rebuilt instead and stay at n + 1: with four games, twelve entries but
        // five rows.
        Assert.True(app.Scene.RunUntil(() => detail.GetWaitingList().Count == 3 * kept.Count));
        // Gives the scene two more frames to bring the rows in line with the last answer before
        // they are counted.
        app.Scene.Frames(2);
        Assert.Equal(kept.Count + 1, app.Scene.Rows().Count);
    }

    [Fact]
    public async Task Answers_for_a_room_the_player_has_left_are_dropped()
    {
        await using var app = await DetailServicesFixture.StartAsync(Afternoon);
        // Two different rooms with games are needed; with fewer, the index below throws and the
        // test fails.
        var rooms = app.Rooms().Where(r => r.gameCount > 0).Take(2).ToList();
        var detail = app.Scene.Detail;
        CasinoListItem Item(ReturnObject r) => new(r.shortName, r.casinoID, r.managementID, "1", false, r.gameCount ?? 0,
            r.smallURL, r.lat, r.lng, r.enableTournRegistration, r.enableWaitListRegistration);

        detail.PopulateCasinoDetail(0, 0, 1, Item(rooms[0]), SearchGameType.None);
        detail.PopulateCasinoDetail(0, 0, 1, Item(rooms[1]), SearchGameType.None); // before the first answer is handled
        Assert.True(app.Scene.RunUntil(() => detail.isToggleAccordianReady && app.Scene.Text("CasinoInfoText").Length > 0));
        // The condition is never true, so this simply pumps for half a second and gives a late
        // answer for the first room time to arrive. The result is ignored on purpose.
        app.Scene.RunUntil(() => false, seconds: 0.5);

        Assert.StartsWith(rooms[1].shortName + "\n", app.Scene.Text("CasinoInfoText"));
        Assert.Equal(rooms[1].casinoID, detail.CasinoID);
        // Since handled answers append to the list, an answer taken twice would show up here as
        // repeated keys.
        var keys = detail.GetWaitingList().Select(g => g.DevMessage).ToList();
        Assert.Equal(keys.Distinct().Count(), keys.Count); // one room's games, once
    }
}
