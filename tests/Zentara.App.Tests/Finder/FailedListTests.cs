/*
 * Runs the whole app against a scripted HTTP server whose list answers are cut off, dropped,
 * refused or unreadable, and checks what the player is left with on screen. Each of these tests
 * scripts the server first, starts the app through ListHarness, then advances frames until the
 * state it wants is reached. Scripting the same path again later is how a test turns failure into
 * success, or the reverse. The last test needs neither server nor app: it feeds raw error texts
 * straight to the wording function.
 */
using Zentara.App.Finder;
using Zentara.App.Shell;
using Zentara.App.Tests.Support;
using Zentara.Engine.UI;
using static Zentara.App.Tests.Finder.ListHarness;

namespace Zentara.App.Tests.Finder;

/// <summary>A list call that fails leaves a lasting note with a way to try again, in words a player reads.</summary>
public sealed class FailedListTests : IDisposable
{
    private const string ListPath = "/service/getcasinolistbylocation";
    private readonly ScriptedHttpServer _server = new();

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// A missing object or Text component throws here instead of failing an assertion.
    /// </summary>
    private static string TextOf(ListHarness app, string name) => app.Host.Scene.Find(name)!.GetComponent<Text>()!.Content;

    /// <summary>
    /// Pairs each reply with its wording. Status alone does not decide it: a 200 cut off midway
    /// counts as a lost connection, while a complete 200 holding HTML counts as unreadable.
    /// </summary>
    public static TheoryData<ScriptedReply, string> Failures => new()
    {
        // The answer breaks off before anything readable came.
        { new ScriptedReply(200, "<html><body>Ser", Fault: ScriptedFault.CutBody), ListFailureText.ConnectionLost },
        { new ScriptedReply(Fault: ScriptedFault.CloseWithoutAnswer), ListFailureText.ConnectionLost },
        { new ScriptedReply(503, "busy"), ListFailureText.ServiceError(503) },
        { new ScriptedReply(200, "<html><body>Maintenance</body></html>", ContentType: "text/html"), ListFailureText.Unreadable },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_first_list_says_what_failed_until_a_retry_brings_the_rooms(ScriptedReply failure, string wording)
    {
        _server.On(ListPath, failure);
        using var app = Start(_server.BaseUrl);
        app.OpenNewList();
        app.RunUntil(() => app.AlertShown, what: "the error pop-up");
        Assert.Equal(wording, app.AlertText);

        // The pop-up goes; the note stays.
        app.Host.AdvanceSeconds(3);
        app.Frames(2);
        Assert.False(app.AlertShown);
        var empty = app.Host.Scene.Find("CasinoListEmpty")!;
        Assert.True(empty.IsShownOnScreen);
        Assert.Equal(ListFailureText.Title, TextOf(app, "EmptyTitle"));
        Assert.Equal(wording, TextOf(app, "EmptyText"));
        Assert.False(app.LoadingShown);
        Assert.Empty(app.Rows());

        // The good answer must be in place before the tap, which sends the next request.
        _server.On(ListPath, 200, CasinosJson(Casino("1", "A"), Casino("2", "B")));
        app.Host.Injector.TapObject(app.Host.Scene.Find("CasinoListRetry")!);
        // The failed load already left the list settled, so these frames let the tap start a new
        // load; otherwise the wait below could return at once.
        app.Frames(2);
        app.WaitForListSettled();

        Assert.Equal(["A", "B"], app.RowNames());
        Assert.False(empty.IsShownOnScreen);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_failed_zip_code_look_up_at_start_still_opens_the_list_around_the_point_it_had(bool listAnswers)
    {
        _server.On("/GetZipCode", new ScriptedReply(Fault: ScriptedFault.CloseWithoutAnswer));
        if (listAnswers)
            _server.On(ListPath, 200, CasinosJson(Casino("1", "A")));
        else
            _server.On(ListPath, new ScriptedReply(Fault: ScriptedFault.CloseWithoutAnswer));
        // The seed runs after the harness writes its defaults, so this 1 replaces its 0 while the
        // default position stays.
        using var app = Start(_server.BaseUrl, seed: p => p.SetInt(Zentara.App.Storage.PlayerData.USER_SET_ZIP, 1));
        app.List.StartUp();
        // Both conditions matter: the list may count as settled before its call goes out, and a
        // recorded request may still be unanswered.
        app.RunUntil(() => _server.Requests.Any(r => r.Path == ListPath) && app.List.IsSettled, what: "the list call");
        app.Host.AdvanceSeconds(3);
        app.Frames(2);

        // Form and query pairs are joined, so the check holds whichever way the position is sent.
        var sent = _server.Requests.First(r => r.Path == ListPath).FormPairs.Concat(_server.Requests.First(r => r.Path == ListPath).QueryPairs).ToList();
        Assert.Contains(new KeyValuePair<string, string>("lat", DefaultLat.ToString(System.Globalization.CultureInfo.InvariantCulture)), sent);
        if (listAnswers)
            Assert.Equal(["A"], app.RowNames());
        else
            Assert.Equal(ListFailureText.ConnectionLost, TextOf(app, "EmptyText"));
        Assert.Equal(!listAnswers, app.Host.Scene.Find("CasinoListEmpty")!.IsShownOnScreen);
        Assert.True(app.Host.Scene.Find("CasinoListHeader")!.IsShownOnScreen);
    }

    [Fact]
    public void A_failed_refresh_keeps_the_rows_shown_and_no_note_covers_them()
    {
        _server.On(ListPath, 200, CasinosJson(Casino("1", "A"), Casino("2", "B")));
        using var app = StartWithList(_server.BaseUrl);
        // Set only after the first list has loaded, so the failure hits the refresh alone.
        _server.On(ListPath, new ScriptedReply(Fault: ScriptedFault.CloseWithoutAnswer));
        app.List.RefreshCasinoList();
        app.RunUntil(() => app.AlertShown, what: "the error pop-up");

        Assert.Equal(ListFailureText.ConnectionLost, app.AlertText);
        Assert.Equal(["A", "B"], app.RowNames());
        Assert.False(app.Host.Scene.Find("CasinoListEmpty")!.IsShownOnScreen);
    }

    /// <summary>
    /// Attribute arguments must be constants, so the 500 row spells its sentence out instead of
    /// calling ServiceError. An empty text falls back to the lost-connection wording.
    /// </summary>
    [Theory]
    [InlineData("The response ended prematurely. (ResponseEnded)", ListFailureText.ConnectionLost)]
    [InlineData("Connection refused (127.0.0.1:9)", ListFailureText.ConnectionLost)]
    [InlineData("The request timed out after 30000 ms", ListFailureText.TooSlow)]
    [InlineData("500 Internal Server Error", "The card-room service answered with an error (500). Try again in a moment.")]
    [InlineData("The service's answer could not be read", ListFailureText.Unreadable)]
    [InlineData("The service answered with an error", ListFailureText.Unreadable)]
    [InlineData("", ListFailureText.ConnectionLost)]
    public void Transport_texts_become_words_for_the_player(string raw, string expected) =>
        Assert.Equal(expected, ListFailureText.ForPlayer(raw));
}
