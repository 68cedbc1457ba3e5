/*
 * Drives the live-games call from request to callback against a local scripted server.
 * Constructing the call object starts the request; the fixture is then pumped until CallOutcome
 * has recorded a callback. The fixture's settings hold the same indexes and alphabet that Envelope
 * enciphers with, so good answers decipher. Preferences and the static in-app log are set up in
 * the constructor, and the log is cleared again in Dispose so that entries do not leak between
 * tests.
 */
using System.Text;
using Org.BouncyCastle.Crypto.Engines;
using Org.BouncyCastle.Crypto.Parameters;
using Zentara.App.Detail;
using Zentara.App.Diagnostics;
using Zentara.App.Platform;
using Zentara.App.Storage;
using Zentara.App.Tests.Service;
using Zentara.App.Tests.Support;

namespace Zentara.App.Tests.Detail;

/// <summary>The live-games call against a scripted server on loopback.</summary>
public sealed class LiveGamesCallTests : IDisposable
{
    const string Alphabet = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";
    static readonly byte[] Indexes = [7, 0, 42, 13, 61, 5, 30];
    /// <summary>
    /// "secret-desc" is a marker that the log check searches for, to show that deciphered text was
    /// not logged.
    /// </summary>
    const string Games = "[{\"gamename\":\"1-3 NL Holdem\",\"gamecode\":\"NLH\",\"gamemin\":1,\"gamemax\":3,\"gamedesc\":\"secret-desc\",\"gamecount\":2,\"waitlistcount\":5}]";

    /// <summary>
    /// The key settings must match what Envelope uses; otherwise good answers would fail to
    /// decipher too.
    /// </summary>
    readonly RestCallFixture fixture = new(new DeploymentSettings { LiveGamesKeyIndexes = Indexes, LiveGamesAlphabet = Alphabet });
    readonly ScriptedHttpServer server = new();
    readonly CallOutcome outcome = new();

    /// <summary>
    /// The stored id is what the request is expected to send as uuid. The log is static, so lines
    /// from an earlier test could otherwise satisfy or break an assertion here.
    /// </summary>
    public LiveGamesCallTests()
    {
        fixture.Prefs.SetString(PlayerData.UUID, "device-1");
        LoggerString.logger.Clear();
    }

    public void Dispose()
    {
        server.Dispose();
        fixture.Dispose();
        LoggerString.logger.Clear();
    }

    /// <summary>
    /// Zero bytes fill the last block, so 13 bytes of text become 16, and each block is enciphered
    /// without regard to its neighbours.
    /// </summary>
    static string Envelope(string plain, int extraBytes = 0)
    {
        var bytes = Encoding.UTF8.GetBytes(plain);
        var padded = new byte[(bytes.Length + 7) / 8 * 8];
        bytes.CopyTo(padded, 0);
        var engine = new BlowfishEngine();
        engine.Init(true, new KeyParameter(Encoding.UTF8.GetBytes(LiveGamesCipher.AssembleKey(Indexes, Alphabet))));
        var output = new byte[padded.Length + extraBytes];
        for (int i = 0; i < padded.Length; i += 8) engine.ProcessBlock(padded, i, output, i);
        return "{\"z\":\"" + Convert.ToBase64String(output) + "\",\"k\":\"k\",\"MSG\":\"\"}";
    }

    /// <summary>
    /// The new object needs no further call, as its constructor sends the request. "x" and "1234"
    /// reach the server as one field, in the order "1234|x".
    /// </summary>
    clsCallGetWaitingListPlayerCountByCasinoID Call() =>
        new("x", "1234", server.BaseUrl, "/service/games", "Ab3$kLm9Qz!", outcome.OnList, outcome.OnError);

    [Fact]
    public void Posts_the_form_in_order_without_authorisation_and_hands_over_the_deciphered_games()
    {
        server.On("/service/games", 200, Envelope(Games));
        // Saved logging is turned on so that the log has lines to examine; the check for leaked
        // text would pass trivially on an empty log.
        fixture.Prefs.SetInt(PlayerData.USER_SET_SAVE_LOGGING, 1);
        // Callbacks are expected on the thread that pumps the fixture, which is this one.
        int mainThread = Environment.CurrentManagedThreadId;
        Call();
        Assert.True(fixture.RunUntil(() => outcome.Count > 0));

        var request = Assert.Single(server.Requests);
        Assert.Equal("POST", request.Method);
        // Compared as a sequence, so the order of the form fields counts as well as their values.
        Assert.Equal(["casino=1234|x", "apikey=Ab3$kLm9Qz!", "uuid=device-1"], request.FormPairs.Select(p => p.Key + "=" + p.Value));
        Assert.False(request.HasHeader("Authorization"));

        var game = Assert.Single(Assert.Single(outcome.Lists));
        Assert.Equal(("NLH", 2, 5), (game.gamecode, game.gamecount, game.waitlistcount));
        Assert.Empty(outcome.Errors);
        // One entry in the list shows both that a single callback ran and that it ran on the
        // pumping thread.
        Assert.Equal([mainThread], outcome.Threads);

        // The in-app log has the status lines; no log holds the deciphered answer.
        Assert.Contains(LoggerString.logger.ToArray(), l => l.Contains("StatusCode <color=green>200"));
        Assert.DoesNotContain(fixture.Log.Concat(LoggerString.logger.ToArray()), l => l.Contains("secret-desc") || l.Contains("1-3 NL Holdem"));
    }

    /// <summary>
    /// The server answers 200 in these cases, so the error has to come from reading the body.
    /// </summary>
    [Theory]
    [InlineData("{\"z\":\"%%% not base64\"}")]
    [InlineData("{\"z\":\"QUJDREVGR0hJ\"}")]
    [InlineData("not an envelope")]
    public void A_bad_envelope_fails_with_one_error(string body)
    {
        server.On("/service/games", 200, body);
        Call();
        Assert.True(fixture.RunUntil(() => outcome.Count > 0));
        // Pumps a little longer after the first callback, so that a second one would be caught by
        // Assert.Single.
        fixture.RunFor(0.1);
        Assert.Single(outcome.Errors);
        Assert.Empty(outcome.Lists);
    }

    /// <summary>
    /// The envelope opens properly and holds an object instead of a list; the caller gets this
    /// through the error callback, not as an exception.
    /// </summary>
    [Fact]
    public void A_deciphered_text_that_is_not_a_list_fails()
    {
        server.On("/service/games", 200, Envelope("{\"gamename\":\"x\"}"));
        Call();
        Assert.True(fixture.RunUntil(() => outcome.Count > 0));
        Assert.Single(outcome.Errors);
        Assert.Empty(outcome.Lists);
    }

    /// <summary>
    /// The body is no envelope either, but the error must name the HTTP status.
    /// </summary>
    [Fact]
    public void A_server_error_fails_with_its_status()
    {
        server.On("/service/games", 500, "busy");
        Call();
        Assert.True(fixture.RunUntil(() => outcome.Count > 0));
        Assert.Contains("500", Assert.Single(outcome.Errors));
    }

    /// <summary>
    /// No callback will ever come, so the test pumps for a fixed time instead of waiting for one.
    /// The server is scripted with a good answer, so a request sent by mistake would be both
    /// recorded and answered.
    /// </summary>
    [Fact]
    public void Offline_nothing_is_asked_and_no_callback_runs()
    {
        fixture.Connectivity.Online = false;
        server.On("/service/games", 200, Envelope(Games));
        Call();
        fixture.RunFor(0.3);
        Assert.Empty(server.Requests);
        Assert.Equal(0, outcome.Count);
    }
}
