/*
 * Checks how a star changes the favourites on the device, how it reaches the account, and what the
 * favourites screen shows. SetFavorite changes the static list behind GetFavList and the device
 * table at once; when signed in, the change is then posted as action "A" or "R", and one the
 * service has not taken stays in clsFavorites.Pending for a later list. Action "G" reads the
 * account's favourites back. Tests call Start first, change a favourite, and compare the recorded
 * requests with the state on the device. A reply can be scripted again in mid-test to make the
 * service fail or recover.
 */
using Zentara.App.Finder;
using Zentara.App.Scene;
using Zentara.App.Shell;
using Zentara.App.Storage;
using Zentara.App.Tests.Finder;
using Zentara.App.Tests.Support;
using static Zentara.App.Tests.Finder.ListHarness;

namespace Zentara.App.Tests.FavoriteRooms;

/// <summary>The star of a row, the device's and the account's favourites, and the favourites screen, against a scripted service.</summary>
public sealed class FavoritesTests : IDisposable
{
    private const string ListPath = "/service/getcasinolistbylocation";
    private const string FavPath = "/service/favaction";
    private const string Email = "player@example.test";
    private readonly ScriptedHttpServer _server = new();
    private ListHarness? _app;

    /// <summary>
    /// The rooms 12, 40 and 55 come in this order, and the row assertions depend on it. Room 77 and
    /// room 99, used below, are left out on purpose.
    /// </summary>
    public FavoritesTests()
    {
        _server.On(ListPath, 200, CasinosJson(Casino("12", "Twelve"), Casino("40", "Forty"), Casino("55", "Fifty-five")));
        _server.On(FavPath, 200, """{"FAVS":"","MSG":"Success"}""");
    }

    public void Dispose()
    {
        // The app goes first, so that it does not run on against a closed server. It is null if
        // the test ended before Start.
        _app?.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// The address is stored after the first list has loaded, so no favourite call belongs to the
    /// start and FavCalls begins at zero.
    /// </summary>
    private ListHarness Start(bool signedIn)
    {
        _app = StartWithList(_server.BaseUrl);
        if (signedIn)
            PlayerData.SetSecurePrefs(PlayerData.c64, Email);
        return _app;
    }

    /// <summary>
    /// A snapshot of the requests so far; conditions that wait for a call must ask again in every
    /// frame.
    /// </summary>
    private List<RecordedRequest> FavCalls() => _server.Requests.Where(r => r.Path == FavPath).ToList();

    /// <summary>
    /// ToDictionary throws on a repeated key, so a field sent twice fails the test.
    /// </summary>
    private static Dictionary<string, string> Form(RecordedRequest r) => r.FormPairs.ToDictionary(p => p.Key, p => p.Value);

    private static List<string> TableIds() => new DB_Func().QueryValuations().Select(f => f.CasinoID + "/" + f.ManagementID).ToList();

    /// <summary>
    /// Starring the same room twice must leave one table row and one ID.
    /// </summary>
    [Fact]
    public void Signed_out_a_star_changes_only_the_device()
    {
        var app = Start(signedIn: false);
        app.List.SetFavorite("40", true);
        app.List.SetFavorite("40", true);
        Assert.Equal(["40/x"], TableIds());
        Assert.Equal(["40"], clsCasinoList.GetFavList());
        app.Frames(5);
        Assert.Empty(FavCalls());

        // An ID held twice goes entirely.
        clsCasinoList.GetFavList().Add("40");
        app.List.SetFavorite("40", false);
        Assert.Empty(clsCasinoList.GetFavList());
        Assert.Empty(TableIds());
    }

    [Fact]
    public void Signed_in_a_star_is_sent_with_the_account_and_the_list_is_fetched_again()
    {
        var app = Start(signedIn: true);
        // Counted before the star, so that the list fetched because of it can be told from the one
        // loaded at the start.
        int lists = _server.Requests.Count(r => r.Path == ListPath);
        app.List.SetFavorite("12", true);
        app.RunUntil(() => FavCalls().Count == 1 && _server.Requests.Count(r => r.Path == ListPath) > lists, what: "the favourite call and the new list");
        Assert.Equal(new Dictionary<string, string> { ["casinoID"] = "12", ["action"] = "A", ["email"] = Email }, Form(FavCalls()[0]));
        Assert.Equal(Screens.FavoritesList, Helper.ScreenName);
        // The fetch has to finish before the next change, otherwise the two would overlap and the
        // order of the calls would be uncertain.
        app.WaitForListSettled();

        // A removal is sent, then the account's favourites are read again.
        app.List.SetFavorite("12", false);
        app.RunUntil(() => FavCalls().Count == 3, what: "the removal and the read");
        Assert.Equal(("12", "R"), (Form(FavCalls()[1])["casinoID"], Form(FavCalls()[1])["action"]));
        // The calls are, in order, the addition, the removal and the read. The read names no room.
        Assert.Equal(new Dictionary<string, string> { ["action"] = "G", ["email"] = Email }, Form(FavCalls()[2]));
    }

    [Fact]
    public void The_accounts_favourites_text_joins_the_devices_once()
    {
        var app = Start(signedIn: false);
        clsCasinoList.GetFavList().Add("40");
        // Entries are separated by commas and the ID follows the bar. 40 is already on the device
        // and keeps its place, so 12 is appended and the result is 40, 12.
        app.List.UpdateListOfFav(new Zentara.App.Service.clsWebShared.ReturnObject { FAVS = "x|12,x|40" });
        Assert.Equal(["40", "12"], clsCasinoList.GetFavList());
        // An empty read leaves the device's favourites as they are.
        app.List.UpdateListOfFav(new Zentara.App.Service.clsWebShared.ReturnObject { FAVS = "" });
        app.List.UpdateListOfFav(null);
        Assert.Equal(["40", "12"], clsCasinoList.GetFavList());
    }

    [Fact]
    public void The_favourites_screen_shows_the_favourites_of_the_last_list_or_says_how_to_add_one()
    {
        var app = Start(signedIn: false);
        // Kept to show that opening an empty favourites screen leaves the stored distance alone
        // and raises no pop-up, unlike an empty list from the service.
        int distance = PlayerData.Store.GetInt(PlayerData.MAXDISTANCE);
        var empty = app.Host.Scene.Find("FavoritesEmpty")!;

        clsFavorites.Instance!.OpenFavorites();
        app.Frames(3);
        Assert.True(empty.ActiveSelf);
        Assert.Empty(app.RowNames());
        Assert.False(app.AlertShown);
        Assert.False(app.LoadingShown);
        Assert.Equal(distance, PlayerData.Store.GetInt(PlayerData.MAXDISTANCE));
        Assert.Equal(Screens.FavoritesList, Helper.ScreenName);

        // "99" is a favourite that is not in the last list: it is not shown.
        app.List.SetFavorite("99", true);
        app.List.SetFavorite("55", true);
        app.List.SetFavorite("12", true);
        app.RunUntil(() => app.RowNames().Count == 2, what: "the favourite rows");
        // The rooms were starred as 99, 55, 12, but the rows follow the order of the last list.
        Assert.Equal(["Twelve", "Fifty-five"], app.RowNames());
        Assert.False(empty.ActiveSelf);
        Assert.True(app.Rows().All(r => r.FavToggle!.IsOn));

        // Back on the list every room shows again with its star.
        app.Host.Scene.Find("BackButton")!.GetComponent<clsBackButton>()!.OnBackKey();
        app.WaitForListSettled();
        Assert.Equal(["Twelve", "Forty", "Fifty-five"], app.RowNames());
        Assert.Equal([true, false, true], app.Rows().Select(r => r.FavToggle!.IsOn));
        Assert.False(empty.ActiveSelf || Helper.IsPanelOn(app.Host.Scene.Find("FavoritesListCanvasGroup")));
    }

    [Fact]
    public void A_favourite_whose_call_failed_is_sent_again_at_the_next_list()
    {
        var app = Start(signedIn: true);
        _server.On(FavPath, 500, "down");
        app.List.SetFavorite("40", true);
        app.RunUntil(() => app.AlertShown, what: "the error pop-up");
        Assert.Equal(["40"], clsCasinoList.GetFavList()); // the local change stays
        // A pending change is a pair of room ID and action; it is kept because the service
        // answered 500.
        Assert.Equal([("40", "A")], clsFavorites.Pending());

        // Still failing at the next list: still waiting.
        app.OpenNewList();
        app.RunUntil(() => FavCalls().Count == 2, what: "a second try");
        // A few more frames let the second failure be handled before the pending changes are read.
        app.Frames(3);
        Assert.Equal([("40", "A")], clsFavorites.Pending());

        _server.On(FavPath, 200, """{"FAVS":"x|40","MSG":"Success"}""");
        app.OpenNewList();
        app.RunUntil(() => FavCalls().Count == 3 && clsFavorites.Pending().Count == 0, what: "the change taken");
        // The retry repeats the first call in full, with the same room, action and address.
        Assert.Equal(new Dictionary<string, string> { ["casinoID"] = "40", ["action"] = "A", ["email"] = Email }, Form(FavCalls()[2]));
    }

    /// <summary>
    /// The HTTP status is 200 in both cases; the status number inside the body decides. 201 stores
    /// the new refresh token and 401 keeps the old one, and the favourite is sent either way.
    /// </summary>
    [Theory]
    [InlineData(201, "new-refresh")]
    [InlineData(401, "old-refresh")]
    public void The_tokens_are_renewed_before_the_favourite_is_sent(int status, string refreshAfter)
    {
        var app = Start(signedIn: true);
        PlayerData.SetSecurePrefs(PlayerData.REFRESH_TOKEN, "old-refresh");
        // The reply is held back for 600 ms, which leaves room for the 300 ms check below.
        _server.On("/api/tokens", new ScriptedReply(200,
            "{\"status\":" + status + ",\"payload\":{\"member\":1,\"jwt\":\"new-jwt\",\"refreshToken\":\"new-refresh\"}}",
            TimeSpan.FromMilliseconds(600)));
        app.List.SetFavorite("55", true);
        Assert.Equal(["55"], clsCasinoList.GetFavList()); // the device changes at once
        app.RunUntil(() => _server.Requests.Any(r => r.Path == "/api/tokens"), what: "the token refresh");
        // While the refresh has not answered, nothing is sent.
        var until = DateTime.UtcNow.AddMilliseconds(300);
        // Waiting through RunUntil keeps the app's frames running, so a favourite sent too early
        // would show up.
        app.RunUntil(() => DateTime.UtcNow > until, what: "a little time");
        Assert.Empty(FavCalls());
        app.RunUntil(() => FavCalls().Count == 1, what: "the favourite call");
        Assert.Equal(refreshAfter, PlayerData.GetSecurePrefs(PlayerData.REFRESH_TOKEN));
        Assert.Equal(("55", "A"), (Form(FavCalls()[0])["casinoID"], Form(FavCalls()[0])["action"]));
    }

    [Fact]
    public void A_removal_waiting_for_the_service_stays_off_and_waits_for_its_own_account()
    {
        var app = Start(signedIn: true);
        // Puts the star on the device without a call to the service, so the removal is the one
        // change that ends up pending.
        app.List.ApplyFavoriteOnDevice("40", true);
        _server.On(FavPath, 500, "down");
        app.List.SetFavorite("40", false);
        app.RunUntil(() => app.AlertShown, what: "the error pop-up");
        Assert.Equal([("40", "R")], clsFavorites.Pending());

        // The account still lists the room: reading it does not bring the star back.
        app.List.UpdateListOfFav(new Zentara.App.Service.clsWebShared.ReturnObject { FAVS = "x|40,x|12" });
        // The account's text holds 40 and 12, but 40 has a removal waiting, so just 12 is joined.
        Assert.Equal(["12"], clsCasinoList.GetFavList());

        // Another player on this device: the change is not sent for them.
        _server.On(FavPath, 200, """{"FAVS":"","MSG":"Success"}""");
        PlayerData.SetSecurePrefs(PlayerData.c64, "other@example.test");
        int before = FavCalls().Count;
        app.OpenNewList();
        app.Frames(10);
        Assert.Equal(before, FavCalls().Count);
        // Pending shows the changes of the account signed in now. The removal is still kept, as it
        // is sent once the first player is back.
        Assert.Empty(clsFavorites.Pending());

        PlayerData.SetSecurePrefs(PlayerData.c64, Email);
        app.OpenNewList();
        app.RunUntil(() => FavCalls().Count == before + 1 && clsFavorites.Pending().Count == 0, what: "the removal sent");
        Assert.Equal(new Dictionary<string, string> { ["casinoID"] = "40", ["action"] = "R", ["email"] = Email }, Form(FavCalls()[^1]));
    }

    [Fact]
    public void Signed_in_with_nothing_on_the_device_the_favourites_screen_reads_the_account_first()
    {
        var app = Start(signedIn: true);
        // The account has two favourites, of which one is in the last list: both must reach the
        // device and one row must show.
        _server.On(FavPath, 200, """{"FAVS":"x|40,x|77","MSG":"Success"}""");
        clsFavorites.Instance!.OpenFavorites();
        app.RunUntil(() => app.RowNames().Count == 1 && app.List.IsSettled, what: "the account's favourites shown");
        // Single also proves that the account was read once and that nothing was posted back.
        Assert.Equal(new Dictionary<string, string> { ["action"] = "G", ["email"] = Email }, Form(FavCalls().Single()));
        Assert.Equal(["Forty"], app.RowNames()); // 77 is not in the last list
        Assert.Equal(["40", "77"], clsCasinoList.GetFavList());
        Assert.Equal(Screens.FavoritesList, Helper.ScreenName);
        Assert.True(Helper.IsPanelOn(app.Host.Scene.Find("FavoritesListCanvasGroup")));
        Assert.False(app.Host.Scene.Find("FavoritesEmpty")!.ActiveSelf);
    }
}
