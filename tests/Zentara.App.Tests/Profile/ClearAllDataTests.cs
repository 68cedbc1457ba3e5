/*
 * Checks that clearing the player's data leaves a data directory that the next start treats as
 * new. The first test seeds a real preference file and the database through a running app, starts
 * a slow call, clears the data at once, waits for the late answer, and then reads file and
 * database from disk. The second stops halfway, with the preferences wiped and the favourite still
 * stored, and starts the app again on the same directory. Both tests work through the directory
 * and the scripted server of their instance, and the disk is judged after the app and the store
 * are disposed.
 */
using System.Text.Json;
using Zentara.App.Accounts;
using Zentara.App.Appearance;
using Zentara.App.Finder;
using Zentara.App.Platform;
using Zentara.App.Shell;
using Zentara.App.Storage;
using Zentara.App.Tests.Finder;
using Zentara.App.Tests.Support;

namespace Zentara.App.Tests.Profile;

/// <summary>
/// "Clear all data" on the preference file and database of a data directory, with a call of the
/// ended sign-in still in flight: what its answer would write must not survive into the next start.
/// </summary>
public sealed class ClearAllDataTests : IDisposable
{
    private readonly ScriptedHttpServer _server = new();
    private readonly string _dir = Directory.CreateTempSubdirectory("zentara-clear-").FullName;

    public ClearAllDataTests()
    {
        _server.On("/service/getcasinolistbylocation", 200, ListHarness.CasinosJson(ListHarness.Casino("1", "A"), ListHarness.Casino("2", "B")));
        _server.On("/service/favaction", 200, "{\"FAVS\":\"\",\"MSG\":\"Success\"}");
    }

    public void Dispose()
    {
        _server.Dispose();
        AppHarness.DeleteDirectory(_dir);
    }

    private string PrefsFile => Path.Combine(_dir, AppPaths.PrefsFileName);

    /// <summary>The entries of the preference file as the next start reads them.</summary>
    private Dictionary<string, JsonElement> FileEntries() =>
        JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(File.ReadAllText(PrefsFile))!;

    /// <summary>
    /// These values are written through SetSecurePrefs, so the file check looks for the MD5 of the
    /// name and not for the name itself.
    /// </summary>
    private static readonly string[] SignInKeys =
        [PlayerData.c64, PlayerData.z80, PlayerData.JWT_TOKEN, PlayerData.REFRESH_TOKEN, PlayerData.FIRST_NAME, PlayerData.LAST_NAME];

    /// <summary>
    /// The text selects the branch of the switch in the test; a text other than the first two falls
    /// to the default branch, the list call.
    /// </summary>
    public static TheoryData<string> CallsInFlight => new() { "sign-out", "token refresh", "list" };

    [Theory]
    [MemberData(nameof(CallsInFlight))]
    public void A_call_answering_after_the_clearing_leaves_a_first_start(string inFlight)
    {
        // The sign-out and the token refresh answer 400 ms late, so their answers arrive after the
        // clearing, which follows the call with no frame in between. The list call has no delay
        // and relies on that missing frame alone.
        var delay = TimeSpan.FromMilliseconds(400);
        _server.On("/service/logout", 200, "[{\"MSG\":\"Logged out\"}]", delay);
        _server.On("/api/tokens", 201, "{\"status\":201,\"payload\":{\"memberId\":7,\"jwt\":\"new.jwt\",\"refreshToken\":\"refresh-2\"}}", delay);

        // Both are disposed at the end of the block, the store first, because using statements
        // unwind in reverse. The file is read after that, when nothing holds it open.
        using (var app = new AppHarness("clear-device-0001", dataDirectory: _dir))
        using (var store = new JsonPreferenceStore(PrefsFile))
        {
            // The same file-backed store goes to the platform here and to the environment below,
            // so that both lead to the file examined at the end.
            AppPlatform.Preferences = store;
            store.SetInt(PlayerData.EULA_READ, 1);
            store.SetInt(Tutorial.SeenKey, 1);
            store.SetInt(PlayerData.seenAlertPopupPolicy, 1);
            // Any distance other than 10000 would do here: the check at the end accepts 10000 as a
            // first start's value, so the seed has to differ from it.
            store.SetInt(PlayerData.MAXDISTANCE, 50);
            var settings = AppHarness.ServicesAt(_server.BaseUrl, "test-service-token");
            ZentaraApp.Build(app.Host, new AppEnvironment(_dir, settings)
            {
                Preferences = store,
                DeviceIdentity = app.Device,
                Connectivity = app.Connectivity,
                RunLaunchStep = false,
            });
            app.Host.RunFrame();
            void Frame() => app.Host.AdvanceSeconds(1 / 60.0);
            var list = clsCasinoList.Instance!;
            list.OpenNewCasinoList();
            Assert.True(app.RunUntil(() => list.IsSettled && list.GetTempCasinoObjects().Length == 2, 20, Frame));
            // Puts a favourite into the player's data, so that the empty favourite list and the
            // empty database at the end have something to disprove.
            list.SetFavorite("2", true);
            PlayerData.SetSecurePrefs(PlayerData.c64, "ann@example.com");
            PlayerData.SetSecurePrefs(PlayerData.z80, "secret-pass");
            PlayerData.SetSecurePrefs(PlayerData.JWT_TOKEN, "old.jwt");
            PlayerData.SetSecurePrefs(PlayerData.REFRESH_TOKEN, "refresh-1");
            PlayerData.SetSecurePrefs(PlayerData.FIRST_NAME, "Ann");
            PlayerData.UserLoggin = true;
            // Puts the seeded values on disk before the clearing, so their absence later is the
            // work of the clearing.
            store.Save();

            // Taken before the call in flight starts, so the wait after the clearing counts from
            // here and the earlier list load cannot satisfy it.
            int answered = _server.Requests.Count;
            switch (inFlight)
            {
                case "sign-out": clsRegister.Instance!.OpenLoginPage(); break;
                case "token refresh": clsLogin.Instance!.tokenRefresh.Start(); break;
                default: list.OpenNewCasinoList(); break;
            }
            // No frame may run between the switch above and this call, or the answer could be
            // handled before the clearing and the case would no longer test a late answer.
            clsSettings.Instance!.ClearAllData();
            // Every call made (the one in flight, the clearing's sign-out, the new list) has answered.
            Assert.True(app.RunUntil(() => _server.Requests.Count >= answered + 2 && list.IsSettled, 20, Frame));
            // The call in flight has answered and its answer was handled.
            Func<bool> answeredInFlight = inFlight switch
            {
                "sign-out" => () => clsRegister.Instance!.clsCallLogin is { Done: true },
                "token refresh" => () => clsLogin.Instance!.tokenRefresh.Running == null,
                _ => () => list.IsSettled,
            };
            // The request count shows what the server received, not what the app has processed.
            // This second wait looks at the app's own state for the chosen call, so that its
            // handler has run before the checks.
            Assert.True(app.RunUntil(answeredInFlight, 20, Frame));
            // Three more seconds of app time give follow-up work of the late answer a chance to
            // write before the state is judged.
            app.Host.AdvanceSeconds(3);

            Assert.False(PlayerData.UserLoggin);
            Assert.Empty(clsCasinoList.GetFavList());
            // The terms come again, as on a first start.
            Assert.True(Helper.IsPanelOn(Helper.Panel(clsEula.PolicyPanelName)));
        }

        var entries = FileEntries();
        foreach (var key in new[] { PlayerData.EULA_READ, Tutorial.SeenKey, PlayerData.seenAlertPopupPolicy })
            Assert.False(entries.ContainsKey(key), key + " survived");
        foreach (var key in SignInKeys)
            Assert.False(entries.ContainsKey(SecurePlayerPrefs.GenerateMD5(key)), key + " survived");
        // The player's distance is gone (a first start reads 10000 or stores it).
        Assert.False(entries.TryGetValue(PlayerData.MAXDISTANCE, out var distance) && distance.GetProperty("int").GetInt32() != 10000);

        // The database holds no favourite of the player.
        Assert.Empty(new DB_Func(new AppPaths(_dir)).QueryValuations());
    }

    [Fact]
    public void A_kill_after_the_preference_file_is_cleared_and_before_the_database_is_still_a_first_start()
    {
        using (var app = new AppHarness("clear-device-0001", dataDirectory: _dir))
        using (var store = new JsonPreferenceStore(PrefsFile))
        {
            AppPlatform.Preferences = store;
            store.SetInt(PlayerData.EULA_READ, 1);
            ZentaraApp.Build(app.Host, new AppEnvironment(_dir, AppHarness.ServicesAt(_server.BaseUrl, "test-service-token"))
            {
                Preferences = store,
                DeviceIdentity = app.Device,
                Connectivity = app.Connectivity,
                RunLaunchStep = false,
            });
            app.Host.RunFrame();
            var list = clsCasinoList.Instance!;
            list.OpenNewCasinoList();
            Assert.True(app.RunUntil(() => list.IsSettled && list.GetTempCasinoObjects().Length == 2, 20, () => app.Host.AdvanceSeconds(1 / 60.0)));
            list.SetFavorite("2", true);
            // Proves the starting point: without a stored favourite, the empty result after the
            // next start would show nothing.
            Assert.NotEmpty(new DB_Func(new AppPaths(_dir)).QueryValuations());
            // The clearing's first write, then the process ends.
            store.DeleteAll();
            // Only the preferences are wiped at this point. The database still holds the
            // favourite, which is the state a process killed between the two steps leaves behind.
            store.Save();
        }

        // Starts on the same directory, so it meets the database with the favourite in it. The
        // seed empties the in-memory preferences, which play the part of the cleared file, and the
        // start itself has to drop the old data.
        using var next = ListHarness.Start(_server.BaseUrl, dataDirectory: _dir, prefs: new MemoryPreferenceStore(), seed: p => p.DeleteAll());
        Assert.Empty(new DB_Func(new AppPaths(_dir)).QueryValuations());
        Assert.Empty(clsCasinoList.GetFavList());
    }
}
