/*
 * Runs the whole app twice on one data directory and cuts its preference file short in between.
 * Run builds the app with a JSON store on that directory, opens the casino list and waits for the
 * two casinos of the scripted server before the test's own steps begin. What passes from one run
 * to the next is what lies on disk, so the second run shows what outlives the damage.
 */
using Zentara.App.Finder;
using Zentara.App.Platform;
using Zentara.App.Shell;
using Zentara.App.Storage;
using Zentara.App.Tests.Finder;
using Zentara.App.Tests.Support;

namespace Zentara.App.Tests.Storage;

/// <summary>The whole app over a real prefs.json that is damaged between two runs.</summary>
public sealed class DamagedPreferencesTests : IDisposable
{
    private readonly ScriptedHttpServer _server = new();
    private readonly string _dir = Directory.CreateTempSubdirectory("zentara-prefs-").FullName;

    public DamagedPreferencesTests() =>
        _server.On("/service/getcasinolistbylocation", 200, ListHarness.CasinosJson(ListHarness.Casino("1", "A"), ListHarness.Casino("2", "B")));

    public void Dispose()
    {
        _server.Dispose();
        AppHarness.DeleteDirectory(_dir);
    }

    private string PrefsFile => Path.Combine(_dir, AppPaths.PrefsFileName);

    /// <summary>One run of the app on the data directory, its preferences in prefs.json; the list is open when <paramref name="run"/> starts.</summary>
    private void Run(Action<AppHarness, clsCasinoList> run)
    {
        using var app = new AppHarness("prefs-device-0001", dataDirectory: _dir);
        using var store = new JsonPreferenceStore(PrefsFile);
        // The same store goes to the static platform and to the environment below, so both ways of
        // reaching the preferences use the one file.
        AppPlatform.Preferences = store;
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
        // The answer comes over real HTTP, so frames are run until the list has settled with both
        // casinos; a timeout makes this false and fails the test.
        Assert.True(app.RunUntil(() => list.IsSettled && list.GetTempCasinoObjects().Length == 2, 20, () => app.Host.AdvanceSeconds(1 / 60.0)));
        run(app, list);
    }

    [Fact]
    public void After_a_damaged_preference_file_the_stars_stay_and_the_first_list_says_the_settings_started_afresh()
    {
        Run((app, list) =>
        {
            list.SetFavorite("2", true);
            Assert.False(Helper.AlertText == clsCasinoList.PreferencesLostText && Helper.IsPanelOn(Helper.Panel("AlertPopup")));
        });
        // Cuts the JSON off inside a key, as an interrupted write would leave it. The first run is
        // over and its store disposed by now.
        File.WriteAllText(PrefsFile, "{\"newinstall\": {\"int\": 1}, \"Zip");

        Run((app, list) =>
        {
            Assert.Equal(["2"], clsCasinoList.GetFavList());
            Assert.True(app.RunUntil(() => Helper.IsPanelOn(Helper.Panel("AlertPopup")), 5, () => app.Host.AdvanceSeconds(1 / 60.0)));
            Assert.Equal(clsCasinoList.PreferencesLostText, Helper.AlertText);

            // Said once: the next list says nothing of it.
            app.Host.AdvanceSeconds(3);
            list.OpenNewCasinoList();
            Assert.True(app.RunUntil(() => list.IsSettled && list.GetTempCasinoObjects().Length == 2, 20, () => app.Host.AdvanceSeconds(1 / 60.0)));
            // Gives a late notice half a second to show up before its absence is checked.
            app.Host.AdvanceSeconds(0.5);
            Assert.False(Helper.IsPanelOn(Helper.Panel("AlertPopup")));
        });
        // The unreadable file is kept under a new name, and once only.
        Assert.Single(Directory.GetFiles(_dir, "prefs.json.damaged-*"));
    }
}
