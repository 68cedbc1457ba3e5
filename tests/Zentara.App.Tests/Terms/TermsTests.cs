/*
 * Starts the app in a ListHarness and checks when the terms pages open, what each answer stores
 * and which panel follows. The path is the policy page, its next button, the EULA page, then
 * accept or cancel. The stored number under PlayerData.EULA_READ decides whether the app asks, so
 * the tests seed it before the start and read it back afterwards. Tap and On drive and read the
 * scene, and RunUntil bridges the steps that wait for the scripted server.
 */
using Zentara.App.Accounts;
using Zentara.App.Appearance;
using Zentara.App.Promotions;
using Zentara.App.Shell;
using Zentara.App.Storage;
using Zentara.App.Tests.Finder;
using Zentara.App.Tests.Support;

namespace Zentara.App.Tests.Terms;

/// <summary>The terms prompt on the whole app: first start, decline, the menu's read-only view, a new version of the texts.</summary>
public sealed class TermsTests
{
    /// <summary>
    /// Looks the panel up by name at the moment of the call, so a lambda handed to RunUntil sees
    /// the state of the frame it is polled in.
    /// </summary>
    static bool On(string name) => Helper.IsPanelOn(Helper.Panel(name));

    /// <summary>
    /// The name must exist in the scene, as the lookup result is used without a null check. The
    /// three frames let the app act on the tap before the caller asserts.
    /// </summary>
    static void Tap(ListHarness app, string name)
    {
        app.Host.Injector.TapObject(app.Host.Scene.Find(name)!);
        app.Frames(3);
    }

    /// <summary>
    /// An empty JSON array is a valid answer with no adverts in it, so the launch gets past the
    /// carousel with nothing to show. The caller owns the server and disposes it.
    /// </summary>
    static ScriptedHttpServer ServerWithoutAdverts()
    {
        var server = new ScriptedHttpServer();
        server.On("/AdvertCarousel/", 200, "[]");
        return server;
    }

    [Fact]
    public void A_first_start_asks_for_the_terms_before_the_tutorial_and_the_location_then_never_again()
    {
        using var server = ServerWithoutAdverts();
        // Zero stands for a player who has accepted nothing; without this seed the harness starts
        // with an accepted player and the policy page would stay closed.
        using var app = ListHarness.Start(server.BaseUrl, seed: p => p.SetInt(PlayerData.EULA_READ, 0));
        BannerAd.Instance!.ShowAtLaunch();
        app.RunUntil(() => On(clsEula.PolicyPanelName), 10, "the policy page");
        Assert.False(On(Tutorial.PanelName));
        Assert.False(On("AlertPopupPolicy"));
        Assert.False(On("LoadingPanel"));
        Assert.Contains("location", app.Host.Scene.Find("PolicyText")!.GetComponent<Zentara.Engine.UI.Text>()!.Content);

        Tap(app, "PolicyNextButton");
        Assert.False(On(clsEula.PolicyPanelName));
        Assert.True(On(clsEula.EulaPanelName));
        // Going from the policy to the EULA page stores nothing yet. The version is written by the
        // accept button, so quitting between the two pages leaves the question open.
        Assert.Equal(0, app.Prefs.GetInt(PlayerData.EULA_READ));

        Tap(app, "EulaAcceptButton");
        Assert.False(On(clsEula.EulaPanelName));
        Assert.Equal(clsEula.TermsVersion, app.Prefs.GetInt(PlayerData.EULA_READ));
        Assert.True(On(Tutorial.PanelName));
        Tap(app, "SkipTutorialButton");
        Assert.True(On("AlertPopupPolicy"));

        // The list built afterwards asks nothing; a later launch goes straight on.
        app.OpenNewList();
        Assert.False(clsEula.Instance!.IsOpen);
        Helper.TurnOffCanvasGroup(Helper.Panel("AlertPopupPolicy"));
        // Skipping the tutorial began the first location step, so a count of 2 proves that this
        // second call went straight to the location without stopping at the terms.
        BannerAd.Instance.Show();
        app.RunUntil(() => BannerAd.Instance.LocationStepsStarted == 2, 10, "the second location step");
        Assert.False(clsEula.Instance.IsOpen);
    }

    [Fact]
    public void Declining_quits_and_the_next_start_asks_again()
    {
        using var server = ServerWithoutAdverts();
        // The preferences and the data directory are created outside the harness and handed to
        // both starts, so the second start sees what the first one left behind.
        var prefs = new Zentara.App.Platform.MemoryPreferenceStore();
        var dir = Directory.CreateTempSubdirectory("zentara-terms-").FullName;
        try
        {
            using (var app = ListHarness.Start(server.BaseUrl, seed: p => p.SetInt(PlayerData.EULA_READ, 0), dataDirectory: dir, prefs: prefs))
            {
                BannerAd.Instance!.ShowAtLaunch();
                app.RunUntil(() => On(clsEula.PolicyPanelName), 10, "the policy page");
                Tap(app, "PolicyNextButton");
                Assert.False(app.Host.QuitRequested);
                Tap(app, "EulaCancelButton");
                Assert.True(app.Host.QuitRequested);
                // Declining must end the chain: neither the tutorial nor the location popup, which
                // follow an acceptance, may open while the app is quitting.
                Assert.False(On(Tutorial.PanelName));
                Assert.False(On("AlertPopupPolicy"));
                Assert.Equal(0, prefs.GetInt(PlayerData.EULA_READ));
            }
            // The harness seeds an accepted player unless told otherwise: keep what the first run left.
            int left = prefs.GetInt(PlayerData.EULA_READ);
            using var again = ListHarness.Start(server.BaseUrl, seed: p => p.SetInt(PlayerData.EULA_READ, left),
                dataDirectory: dir, prefs: prefs);
            BannerAd.Instance!.ShowAtLaunch();
            again.RunUntil(() => On(clsEula.PolicyPanelName), 10, "the policy page again");
        }
        finally { AppHarness.DeleteDirectory(dir); }
    }

    /// <summary>
    /// Each row is the stored version and whether the policy page must open. Two rows are built
    /// from TermsVersion, so they stay right when it is raised: with a version of 5 the rows would
    /// be 0 asks, 5 and 6 do not.
    /// </summary>
    public static TheoryData<int, bool> StoredAnswers => new()
    {
        { 0, true },
        // The current text accepted, or a newer one (the answer of a later version of the app): not asked.
        { clsEula.TermsVersion, false },
        { clsEula.TermsVersion + 1, false },
    };

    [Theory]
    [MemberData(nameof(StoredAnswers))]
    public void Every_list_asks_while_the_current_texts_are_not_accepted(int stored, bool asks)
    {
        using var server = new ScriptedHttpServer();
        server.On("/service/getcasinolistbylocation", 200, ListHarness.CasinosJson(ListHarness.Casino("ABCD", "Test Room")));
        using var app = ListHarness.Start(server.BaseUrl, seed: p => p.SetInt(PlayerData.EULA_READ, stored));
        // The page is switched off by hand without an answer, so the second round shows that a new
        // list asks again as long as the stored number is too low, and stays quiet otherwise.
        for (int i = 0; i < 2; i++)
        {
            app.OpenNewList();
            Assert.Equal(asks, On(clsEula.PolicyPanelName));
            Helper.TurnOffCanvasGroup(Helper.Panel(clsEula.PolicyPanelName));
        }
    }

    /// <summary>
    /// The tutorial follows an acceptance in one case of the three: the question came from the
    /// start and the tutorial was not seen. Opened from the menu, the same pages end without it
    /// even though the seen flag is 0.
    /// </summary>
    [Theory]
    [InlineData(false, 0, true)]
    [InlineData(false, 1, false)]
    [InlineData(true, 0, false)]
    public void Accepting_after_a_list_opens_the_tutorial_only_on_first_use(bool fromMenu, int tutorialSeen, bool tutorial)
    {
        using var server = new ScriptedHttpServer();
        using var app = ListHarness.Start(server.BaseUrl, seed: p =>
        {
            p.SetInt(PlayerData.EULA_READ, fromMenu ? 1 : 0);
            p.SetInt(Tutorial.SeenKey, tutorialSeen);
        });
        if (fromMenu)
            clsEula.Instance!.ShowPolicy();
        else
            clsEula.Instance!.StartPolicy();
        app.Frames(2);
        Assert.True(On(clsEula.PolicyPanelName));
        Tap(app, "PolicyNextButton");
        Tap(app, "EulaAcceptButton");
        Assert.Equal(tutorial, On(Tutorial.PanelName));
        // Both routes must leave showPolicy cleared and the current version stored, whatever
        // number was seeded.
        Assert.False(clsEula.Instance.showPolicy);
        Assert.Equal(clsEula.TermsVersion, app.Prefs.GetInt(PlayerData.EULA_READ));
    }
}
