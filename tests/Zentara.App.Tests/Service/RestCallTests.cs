/*
 * Tests ClsAsyncRestCall from the caller's side: what goes over the wire, which callback runs, and
 * what is logged. A call starts a job that only moves on while frames run, so the tests start it,
 * pump frames through RestCallFixture.RunUntil until CallOutcome has counted a callback, and then
 * read the outcome and the requests the ScriptedHttpServer recorded. ZentaraLiveAPI.SERVER_SWITCH
 * decides where parameters go and which token is sent, so tests of a mode set it before their
 * calls. ListCall and SingleCall wrap this sequence for lists and single records.
 */
using Zentara.App.Service;
using Zentara.App.Shell;
using Zentara.App.Storage;
using Zentara.App.Tests.Storage;
using Zentara.App.Tests.Support;
using Zentara.Engine.UI;

namespace Zentara.App.Tests.Service;

public sealed class RestCallTests : IDisposable
{
    private readonly RestCallFixture _app = new();
    private readonly ScriptedHttpServer _server = new();

    public void Dispose()
    {
        _server.Dispose();
        _app.Dispose();
    }

    /// <summary>
    /// Keeps the order in which the pairs are given, which the form and query checks compare. A
    /// repeated key overwrites the earlier value and does not throw.
    /// </summary>
    private static Dictionary<string, string> Prams(params (string Key, string Value)[] pairs)
    {
        var map = new Dictionary<string, string>();
        foreach (var (k, v) in pairs)
            map[k] = v;
        return map;
    }

    /// <summary>
    /// Returns after the first callback of either kind and does not judge it, so the caller must
    /// check Lists or Errors. When no callback comes within the fixture's 10 seconds, it fails with
    /// "no callback".
    /// </summary>
    private CallOutcome ListCall(string path, Dictionary<string, string> prams, HttpMethod? method = null, bool needsToken = true)
    {
        var outcome = new CallOutcome();
        new ClsAsyncRestCall().AWSURLRestCall(prams, _server.BaseUrl, needsToken, path, method ?? HttpMethod.Post, outcome.OnList, outcome.OnError);
        Assert.True(_app.RunUntil(() => outcome.Count > 0), "no callback");
        return outcome;
    }

    /// <summary>
    /// Works like ListCall for one record. Pass your own call object to look at its req or
    /// AWSWebReturned afterwards.
    /// </summary>
    private CallOutcome SingleCall(string path, Dictionary<string, string> prams, HttpMethod? method = null, bool needsToken = true, ClsAsyncRestCall? call = null)
    {
        var outcome = new CallOutcome();
        (call ?? new ClsAsyncRestCall()).URLRestCall(prams, _server.BaseUrl, needsToken, path, method ?? HttpMethod.Post, outcome.OnRecord, outcome.OnError);
        Assert.True(_app.RunUntil(() => outcome.Count > 0), "no callback");
        return outcome;
    }

    [Fact]
    public void A_list_call_sends_a_form_in_insertion_order_with_the_service_token_and_delivers_on_the_main_thread()
    {
        string path = ZentaraLiveAPI.GetCasinoListByLocation!;
        _server.On(path, 200, """[{"casinoID":"3","shortName":"Aria"},{"casinoID":"1"},{"casinoID":"2"}]""");
        // A decoy: a player token is in store, but this request must carry the service token from
        // the settings.
        PlayerData.SetSecurePrefs(PlayerData.JWT_TOKEN, "stored.player.token-not-for-this-request");

        var call = new ClsAsyncRestCall();
        var outcome = new CallOutcome();
        call.AWSURLRestCall(Prams(("lat", "36.1"), ("lon", "-115.1"), ("mile", "50")), _server.BaseUrl, true, path, HttpMethod.Post, outcome.OnList, outcome.OnError);
        Assert.True(_app.RunUntil(() => outcome.Count > 0));
        // Leaves time for a wrongly repeated callback, which would add a second entry to Threads.
        _app.RunFor(0.1);

        var request = Assert.Single(_server.Requests);
        Assert.Equal(("POST", path), (request.Method, request.Path));
        Assert.StartsWith("application/x-www-form-urlencoded", request.Header("Content-Type"));
        Assert.Equal([new("lat", "36.1"), new("lon", "-115.1"), new KeyValuePair<string, string>("mile", "50")], request.FormPairs);
        Assert.Equal("Bearer " + RestCallFixture.ServiceToken, request.Header("Authorization"));
        // req holds the encoded parameter text, in the same order as the form pairs.
        Assert.Equal("lat=36.1&lon=-115.1&mile=50", call.req);

        var list = Assert.Single(outcome.Lists);
        Assert.Equal(["3", "1", "2"], list.Select(r => r.casinoID));
        Assert.Equal("Aria", list[0].shortName);
        Assert.Empty(outcome.Errors);
        // One entry with this thread's id proves two things: a single callback ran, and it ran on
        // the thread that drives the frames.
        Assert.Equal([Environment.CurrentManagedThreadId], outcome.Threads);
        Assert.DoesNotContain(_app.Log, l => l.Contains(RestCallFixture.ServiceToken) || l.Contains("stored.player.token"));
    }

    [Fact]
    public void Pairs_with_an_empty_key_or_value_are_not_sent()
    {
        _server.On("/service/x", 200, "{}");
        var call = new ClsAsyncRestCall();
        // Two of the four pairs are dropped, one for its empty value and one for its empty key,
        // which leaves a=1&c=3. Both omissions are logged.
        var outcome = SingleCall("/service/x", Prams(("a", "1"), ("b", ""), ("", "orphan"), ("c", "3")), call: call);

        Assert.Single(outcome.Records);
        Assert.Equal([new("a", "1"), new KeyValuePair<string, string>("c", "3")], Assert.Single(_server.Requests).FormPairs);
        Assert.Equal("a=1&c=3", call.req);
        Assert.Contains("key: b, Values NULL:  or missing ", _app.Log);
        Assert.Contains("key: IS NULL or missing ", _app.Log);
        Assert.Contains("req: /service/x?a=1&c=3", _app.Log);
    }

    [Fact]
    public void Placement_follows_the_path_the_method_and_the_mode()
    {
        _server.On(ZentaraLiveAPI.ZipCodeLookupPath, 200, "{}")
            .On(ZentaraLiveAPI.AWSAddPlayerCard, 200, "{}")
            .On("/service/getgamelist", 200, "[]")
            .On(ZentaraLiveAPI.BannerAd!, 200, "[]");

        // This path sends its parameters as request headers, so query and body stay empty.
        SingleCall(ZentaraLiveAPI.ZipCodeLookupPath, Prams(("ZipCode", "89104")), HttpMethod.Get);
        var zip = _server.Requests[^1];
        Assert.Equal("89104", zip.Header("ZipCode"));
        Assert.Equal("", zip.Query);
        Assert.Equal("", zip.Body);

        SingleCall(ZentaraLiveAPI.AWSAddPlayerCard, Prams(("casinoID", "5"), ("playerID", ""), ("lastName", "Doe")));
        var card = _server.Requests[^1];
        Assert.StartsWith("application/json", card.Header("Content-Type"));
        // The JSON body keeps the empty playerID, whereas a form or query leaves out a pair with
        // an empty value.
        Assert.Equal("""{"casinoID":"5","playerID":"","lastName":"Doe"}""", card.Body);

        // The value holds a space and an ampersand to show that it is escaped in the query and
        // comes back whole. Without needsToken there is no Authorization header.
        ListCall("/service/getgamelist", Prams(("casinoid", "5"), ("q", "a b&c")), HttpMethod.Get, needsToken: false);
        var get = _server.Requests[^1];
        Assert.Equal("GET", get.Method);
        Assert.Equal([new("casinoid", "5"), new KeyValuePair<string, string>("q", "a b&c")], get.QueryPairs);
        Assert.False(get.HasHeader("Authorization"));

        // The advert call: a JSON body, even on a GET.
        ListCall(ZentaraLiveAPI.BannerAd!, Prams(("platform", "desktop")), HttpMethod.Get);
        Assert.Equal("""{"platform":"desktop"}""", _server.Requests[^1].Body);

        // Switched last, because the mode changes the placement for the calls that follow: the
        // path that put its parameters in the query above now sends them as headers.
        ZentaraLiveAPI.SERVER_SWITCH = ZentaraLiveAPI.ModeAws;
        ListCall("/service/getgamelist", Prams(("casinoid", "5"), ("name", "Zoë")));
        var aws = _server.Requests[^1];
        Assert.Equal(("5", "Zoë"), (aws.Header("casinoid"), aws.Header("name")));
        Assert.Equal("", aws.Body);
    }

    /// <summary>
    /// Each row pairs a label, which just names the case in the test results, with the reply that
    /// both calls get. The 3 s delay works only because the test lowers the time limit below it.
    /// </summary>
    public static TheoryData<string, ScriptedReply> Failures => new()
    {
        { "status 500 with a readable body", new ScriptedReply(500, "[{\"casinoID\":\"1\"}]") },
        { "status 404", new ScriptedReply(404, "{}") },
        { "the body error", new ScriptedReply(200, "error") },
        { "not JSON", new ScriptedReply(200, "<html>gateway</html>") },
        { "a cut-off JSON text", new ScriptedReply(200, "[{\"casinoID\":\"1\"") },
        { "no answer in time", new ScriptedReply(200, "[]", TimeSpan.FromSeconds(3)) },
        { "the connection closed without an answer", new ScriptedReply(Fault: ScriptedFault.CloseWithoutAnswer) },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Failures_reach_the_error_callback_exactly_once(string what, ScriptedReply reply)
    {
        _ = what;
        // Short enough to turn the 3 s reply into a time-out, while the undelayed replies have
        // room to arrive.
        ClsAsyncRestCall.RequestTimeoutMs = 400;
        _server.On("/service/list", reply).On("/service/one", reply);

        var list = ListCall("/service/list", Prams(("a", "1")));
        var one = SingleCall("/service/one", Prams(("a", "1")));
        // Runs on after the first callback to catch a second one, and longer for the delayed
        // reply, where something late is more likely.
        _app.RunFor(reply.Delay > TimeSpan.Zero ? 0.5 : 0.1);

        Assert.Single(list.Errors);
        Assert.Empty(list.Lists);
        Assert.Single(one.Errors);
        Assert.Empty(one.Records);
        // A failure without any server text, such as a closed connection, must still hand over a
        // readable message.
        Assert.All(list.Errors.Concat(one.Errors), e => Assert.False(string.IsNullOrWhiteSpace(e)));
    }

    [Fact]
    public void A_time_out_says_so_and_a_status_names_itself()
    {
        ClsAsyncRestCall.RequestTimeoutMs = 300;
        _server.On("/slow", 200, "[]", TimeSpan.FromSeconds(3)).On("/fail", 500, "oops");
        Assert.Contains("timed out", Assert.Single(ListCall("/slow", Prams()).Errors));
        Assert.Equal("500 Internal Server Error", Assert.Single(SingleCall("/fail", Prams()).Errors));
        // A request built directly starts from TimeOutMs, even though RequestTimeoutMs stands at
        // 300 here.
        Assert.Equal(ClsAsyncRestCall.TimeOutMs, new RestRequest("http://h/", HttpMethod.Get).TimeoutMs);
    }

    [Fact]
    public void A_list_call_answered_with_an_object_fails_and_an_empty_array_is_an_empty_list()
    {
        _server.On("/object", 200, "{\"casinoID\":\"1\"}").On("/empty", 200, "[]");
        // The shape decides: an object is an error for a list call, while an empty array is a
        // success with no entries.
        Assert.Single(ListCall("/object", Prams()).Errors);
        Assert.Empty(Assert.Single(ListCall("/empty", Prams()).Lists));
    }

    [Fact]
    public void Members_that_do_not_convert_keep_their_defaults_and_the_rest_arrive()
    {
        // "far" cannot become a number, so distance stays 0, and null cannot become a bool, so
        // active stays false. The unknown array is passed over, and casinoID and shortName still
        // arrive.
        _server.On("/detail", 200, """{"casinoID":"5","distance":"far","gameCount":null,"active":null,"shortName":"Aria","unknown":[1,2]}""");
        var record = Assert.Single(SingleCall("/detail", Prams()).Records);
        Assert.Equal(("5", "Aria", 0f, (int?)null, false), (record.casinoID, record.shortName, record.distance, record.gameCount, record.active));
        Assert.Contains(_app.Log, l => l.StartsWith("HandleDeserializationError .................... "));
    }

    [Fact]
    public void An_answer_with_a_byte_order_mark_is_read_as_its_JSON()
    {
        byte[] json = System.Text.Encoding.UTF8.GetBytes("""[{"casinoID":"7","shortName":"Bellagio"}]""");
        // EF BB BF is the UTF-8 byte order mark. Left in front of the text, it would keep a JSON
        // parser from seeing the opening bracket.
        _server.On("/service/getgamelist", new ScriptedReply(200) { BodyBytes = [0xEF, 0xBB, 0xBF, .. json] });
        var outcome = ListCall("/service/getgamelist", Prams());
        Assert.Empty(outcome.Errors);
        Assert.Equal(("7", "Bellagio"), (Assert.Single(Assert.Single(outcome.Lists)).casinoID, outcome.Lists[0][0].shortName));
    }

    [Fact]
    public void The_waiting_list_count_path_delivers_an_empty_list()
    {
        string path = ZentaraLiveAPI.GetWaitingListPlayerCountByCasinoID!;
        // The reply does hold a record, so the empty list shows that the content of an answer on
        // this path is not handed on.
        _server.On(path, 200, "[{\"casinoID\":\"5\"}]");
        Assert.Empty(Assert.Single(ListCall(path, Prams(("casinoid", "5"))).Lists));
    }

    [Fact]
    public void An_answer_the_client_flags_is_repaired_when_it_is_quoted_JSON()
    {
        // CutBody makes the transport flag an error although the text is there. That text is JSON
        // wrapped in a JSON string, so removing the outer quotes and the escapes gives
        // [{"casinoID":"7"}], which can be read.
        _server.On("/quoted-list", new ScriptedReply(200, "\"[{\\\"casinoID\\\":\\\"7\\\"}]\"", Fault: ScriptedFault.CutBody))
            .On("/quoted-one", new ScriptedReply(200, "\"{\\\"casinoID\\\":\\\"8\\\"}\"", Fault: ScriptedFault.CutBody))
            .On("/garbage", new ScriptedReply(200, "\"half", Fault: ScriptedFault.CutBody));

        Assert.Equal("7", Assert.Single(Assert.Single(ListCall("/quoted-list", Prams()).Lists)).casinoID);
        var call = new ClsAsyncRestCall();
        Assert.Equal("8", Assert.Single(SingleCall("/quoted-one", Prams(), call: call).Records).casinoID);
        // The call object also keeps the record itself, as a list with one entry.
        Assert.Equal("8", Assert.Single(call.AWSWebReturned!).casinoID);
        // The text opens a quote and never closes it, so there is nothing to repair and the error
        // callback runs.
        Assert.Single(ListCall("/garbage", Prams()).Errors);
    }

    [Fact]
    public void Offline_no_request_is_made_no_callback_runs_and_the_banner_shows_until_back_online()
    {
        // The banner has to be in the scene before the connection drops, because the test reads
        // its visibility from this group.
        var banner = _app.Host.Scene.CreateObject(OffLineSensor.BannerName);
        var group = banner.AddComponent<CanvasGroup>();
        banner.AddComponent<OffLineSensor>();
        Assert.Equal(0f, group.Alpha);
        _server.On("/service/x", 200, "[]");
        _app.Connectivity.Online = false;

        var outcome = new CallOutcome();
        new ClsAsyncRestCall().AWSURLRestCall(Prams(("a", "1")), _server.BaseUrl, true, "/service/x", HttpMethod.Post, outcome.OnList, outcome.OnError);
        new ClsAsyncRestCall().URLRestCall(Prams(("a", "1")), _server.BaseUrl, true, "/service/x", HttpMethod.Post, outcome.OnRecord, outcome.OnError);
        // With no callback to wait for, a fixed stretch of time has to pass before silence counts
        // as proof.
        _app.RunFor(0.3);

        Assert.Equal(0, outcome.Count);
        Assert.Empty(_server.Requests);
        Assert.False(OffLineSensor.wifiIs);
        Assert.Equal((1f, true, true), (group.Alpha, group.Interactable, group.BlocksRaycasts));
        Assert.Contains(OffLineSensor.OfflineText, _app.Log);

        _app.Connectivity.Online = true;
        // No frame runs between this call and the next check, so it is Status itself that hides
        // the banner.
        Assert.True(OffLineSensor.Status());
        Assert.Equal((0f, false, false), (group.Alpha, group.Interactable, group.BlocksRaycasts));
    }

    [Fact]
    public void A_failed_list_call_hides_the_loading_indicator_and_the_offline_alert_shows_after_two_seconds()
    {
        var canvas = _app.Host.Scene.CreateObject("Canvas");
        // Builds the loading panel and the alert box, which are looked up below by their object
        // names.
        Zentara.App.Scene.PopupsBuilder.Build(_app.Host.Scene, canvas);
        Helper.ShowLoading(true, "Loading Casinos...");
        var loading = _app.Host.Scene.Find("LoadingPanel")!.GetComponent<CanvasGroup>()!;
        Assert.Equal(1f, loading.Alpha);
        _server.On("/service/list", 500, "down");

        Assert.Single(ListCall("/service/list", Prams()).Errors);
        Assert.Equal(0f, loading.Alpha);

        var box = _app.Host.Scene.Find("AlertMessagesFromServer")!.GetComponent<CanvasGroup>()!;
        StaticCoroutine.Start(OffLineSensor.OpenAlart());
        // The steps of 1.9 s and 0.2 s lie on either side of the two second delay: still hidden at
        // 1.9, shown at 2.1.
        _app.Host.AdvanceSeconds(1.9);
        Assert.Equal(0f, box.Alpha);
        _app.Host.AdvanceSeconds(0.2);
        Assert.Equal(1f, box.Alpha);
        Assert.Equal(OffLineSensor.OfflineText, Helper.MessageFromServerText);
    }

    [Fact]
    public void A_second_call_on_a_used_object_delivers_its_fresh_empty_result_at_once()
    {
        // The second answer takes 1 s but its callback is expected within 0.5 s, so the list
        // delivered there cannot come from the server.
        _server.On("/first", 200, "[{\"casinoID\":\"1\"}]").On("/second", 200, "[{\"casinoID\":\"2\"}]", TimeSpan.FromSeconds(1));
        var call = new ClsAsyncRestCall();
        var first = new CallOutcome();
        call.AWSURLRestCall(Prams(), _server.BaseUrl, true, "/first", HttpMethod.Post, first.OnList, first.OnError);
        Assert.True(_app.RunUntil(() => first.Count > 0));
        Assert.Single(Assert.Single(first.Lists));

        var second = new CallOutcome();
        call.AWSURLRestCall(Prams(), _server.BaseUrl, true, "/second", HttpMethod.Post, second.OnList, second.OnError);
        Assert.True(_app.RunUntil(() => second.Count > 0, seconds: 0.5));
        Assert.Empty(Assert.Single(second.Lists));
        // Waits past the 1 s delay to show that the late answer brings no further callback. A
        // caller that wants the second answer needs a new call object.
        _app.RunFor(1.3);
        Assert.Equal(1, second.Count);
    }

    [Fact]
    public void Stopping_by_the_name_ExecuteCall_leaves_a_running_call_job_alone()
    {
        // The delay keeps the job busy while the stop by name is tried; with an instant answer it
        // might already be over.
        _server.On("/slowish", 200, "{\"casinoID\":\"4\"}", TimeSpan.FromMilliseconds(300));
        var outcome = new CallOutcome();
        var call = new ClsAsyncRestCall();
        call.URLRestCall(Prams(), _server.BaseUrl, true, "/slowish", HttpMethod.Post, outcome.OnRecord, outcome.OnError);
        _app.Host.RunFrame();
        StaticCoroutine.Stop(ClsAsyncRestCall.ExecuteCallName);
        Assert.True(call.ExecuteJob!.IsRunning);

        Assert.True(_app.RunUntil(() => outcome.Count > 0));
        Assert.Equal("4", Assert.Single(outcome.Records).casinoID);
        // The stop left the host in place as well, and Build hands back a host under the usual
        // name without a second one having been needed.
        Assert.Single(_app.Host.Scene.FindObjectsOfType<StaticCoroutine>());
        Assert.Equal(StaticCoroutine.ObjectName, StaticCoroutine.Build()!.GameObject.Name);
    }

    [Fact]
    public void A_JSON_object_call_sends_the_text_unchanged_with_the_stored_bearer_token()
    {
        PlayerData.SetSecurePrefs(PlayerData.JWT_TOKEN, "player.jwt.value");
        _server.On("/service/favaction", 200, "{\"casinoID\":\"9\"}");
        // The uneven spaces are deliberate: parsing and writing the JSON again would change them,
        // and the exact comparison of the body would fail.
        const string json = "{ \"casinoID\" : \"9\", \"action\":\"add\" }";
        var outcome = new CallOutcome();
        new ClsAsyncRestCall().URLRestCallJsonObj(json, _server.BaseUrl, true, false, "/service/favaction", HttpMethod.Post, outcome.OnRecord, outcome.OnError);
        Assert.True(_app.RunUntil(() => outcome.Count > 0));

        var request = Assert.Single(_server.Requests);
        Assert.Equal(json, request.Body);
        Assert.StartsWith("application/json", request.Header("Content-Type"));
        // This call signs with the player token in store, not with the service token that the
        // fixture's settings carry.
        Assert.Equal("Bearer player.jwt.value", request.Header("Authorization"));
        Assert.Equal("9", Assert.Single(outcome.Records).casinoID);
    }

    [Fact]
    public void In_AWS_mode_an_enciphered_answer_is_deciphered_under_the_shared_password()
    {
        const string password = "k3Y!shared-response-password-of-sixty-four-printable-chars-0123";
        // Password and mode must both be in place before the call, and the call itself has to ask
        // for deciphering through isEncrypted.
        Zentara.App.Platform.AppPlatform.Settings.SharedResponsePassword = password;
        ZentaraLiveAPI.SERVER_SWITCH = ZentaraLiveAPI.ModeAws;
        _server.On("/cloud", 200, OpenSsl.Encrypt("{\"playerID\":\"P-17\",\"casinoID\":\"3\"}", password, "0011223344556677"));

        var outcome = new CallOutcome();
        new ClsAsyncRestCall().URLRestCall(Prams(("casinoID", "3")), _server.BaseUrl, true, "/cloud", HttpMethod.Post, outcome.OnRecord, outcome.OnError, isEncrypted: true);
        Assert.True(_app.RunUntil(() => outcome.Count > 0));

        var record = Assert.Single(outcome.Records);
        Assert.Equal("3", record.casinoID);
        Assert.Equal("3", _server.Requests[0].Header("casinoID"));
        // P-17 occurs only inside the enciphered answer, so finding it in the log would mean that
        // the deciphered text was written there.
        Assert.DoesNotContain(_app.Log, l => l.Contains("P-17"));
    }

    [Fact]
    public void SQL_mode_posts_a_query_with_the_stored_token_and_the_single_call_always_completes()
    {
        PlayerData.SetSecurePrefs(PlayerData.JWT_TOKEN, "player.jwt.value");
        // This mode posts with the parameters in the query and an empty body, and signs with the
        // stored player token.
        ZentaraLiveAPI.SERVER_SWITCH = ZentaraLiveAPI.ModeSql;
        _server.On("/service/one", 200, "{\"casinoID\":\"2\"}").On("/service/bad", 500, "down")
            .On("/service/list", 200, "[{\"casinoID\":\"1\"}]").On("/service/nothing", 200, "no update")
            .On("/service/listbad", 500, "down");

        var call = new ClsAsyncRestCall();
        Assert.Equal("2", Assert.Single(SingleCall("/service/one", Prams(("a", "1"), ("b", ""), ("c", "x y")), call: call).Records).casinoID);
        var request = _server.Requests[^1];
        // The empty b is dropped here too, and the space in "x y" is sent as %20.
        Assert.Equal(("POST", "a=1&c=x%20y", ""), (request.Method, request.Query, request.Body));
        Assert.StartsWith("application/json", request.Header("Content-Type"));
        Assert.Equal("Bearer player.jwt.value", request.Header("Authorization"));

        // In this mode a failed single call does not reach the error callback: it delivers a
        // record whose fields were never filled, so a caller has to test casinoID for null.
        var failed = Assert.Single(SingleCall("/service/bad", Prams()).Records);
        Assert.Null(failed.casinoID);
        Assert.Equal("1", Assert.Single(Assert.Single(ListCall("/service/list", Prams()).Lists)).casinoID);
        // The plain text "no update" counts as a list without entries, whereas a 500 on a list
        // call still ends in an error.
        Assert.Empty(Assert.Single(ListCall("/service/nothing", Prams()).Lists));
        Assert.Single(ListCall("/service/listbad", Prams()).Errors);
    }

    [Fact]
    public void Parameters_that_carry_secrets_or_the_position_and_answer_bodies_never_reach_the_log()
    {
        _server.On("/service/auth", 200, "{\"email\":\"player@example.com\",\"jwt\":\"aaaaaaaaaa.bbbbbbbbbb.cccccccccc\",\"refreshToken\":\"r3fr3sh\",\"description\":\"A cosy six-table room\"}");
        SingleCall("/service/auth", Prams(("email", "player@example.com"), ("password", "hunter2!"), ("uuid", "device-1"), ("casinoid", "5"),
            ("lat", "36.1147"), ("lng", "-115.1728"), ("zipcode", "89501")));

        // Proves that the email really was sent, so its absence from the log is not due to a
        // missing parameter.
        Assert.Equal("player@example.com", _server.Requests[0].FormPairs[0].Value);
        string log = string.Join("\n", _app.Log);
        Assert.DoesNotContain("player@example.com", log);
        Assert.DoesNotContain("hunter2!", log);
        Assert.DoesNotContain("aaaaaaaaaa.bbbbbbbbbb.cccccccccc", log);
        Assert.DoesNotContain("r3fr3sh", log);
        // The device identifier is the password of the protected entries.
        Assert.DoesNotContain("device-1", log);
        // The longitude is searched without its minus sign, so it is found however the sign is
        // written.
        foreach (var position in new[] { "36.1147", "115.1728", "89501" })
            Assert.DoesNotContain(position, log);
        Assert.DoesNotContain("cosy six-table", log);
        // An ordinary parameter is logged with its value, which shows that the log was active
        // during the searches above.
        Assert.Contains("key: casinoid, Values : 5", log);
    }
}
