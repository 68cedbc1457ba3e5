/*
 * Drives the tutorial, the about page and tappable links through injected drags, keys and taps,
 * then reads the state from the scene and the stored preferences. Each test starts its own app
 * against a scripted local server, so no live service is involved. Input is followed by a number
 * of frames before the asserts, since page slides, panel changes and taps need frames to finish.
 * The page index, the dots, the content position and the finish button are checked together
 * because they must agree.
 */
using System.Numerics;
using Zentara.App.Appearance;
using Zentara.App.Platform;
using Zentara.App.Promotions;
using Zentara.App.Shell;
using Zentara.App.Storage;
using Zentara.App.Tests.Finder;
using Zentara.App.Tests.Support;
using Zentara.Engine;
using Zentara.Engine.UI;

namespace Zentara.App.Tests.Appearance;

/// <summary>The tutorial, the about page and links in texts, on the whole app.</summary>
public sealed class TutorialTests
{
    static bool On(string name) => Helper.IsPanelOn(Helper.Panel(name));

    /// <summary>
    /// Named like its type on purpose of use: C# resolves a member after the name against the type
    /// for statics and against the current instance otherwise, so both read the same below.
    /// </summary>
    static Tutorial Tutorial => Tutorial.Instance!;

    /// <summary>
    /// Drags sideways from a fixed point in 8 steps; a negative dx pulls the content left, towards
    /// the next page.
    /// </summary>
    static void Swipe(ListHarness app, float dx)
    {
        var centre = new Vector2(540, 900);
        app.Host.Injector.Drag(centre, centre + new Vector2(dx, 0), steps: 8);
        app.Frames(12);
    }

    /// <summary>
    /// Start page, drag distance, expected page. 300 units is enough and 299 is not, in both
    /// directions; a drag right on page 0 or left on page 4 stays where it is.
    /// </summary>
    public static TheoryData<int, float, int> Swipes => new()
    {
        { 0, -299, 0 },
        { 0, -300, 1 },
        { 2, -300, 3 },
        { 2, 299, 2 },
        { 2, 300, 1 },
        { 0, 400, 0 },
        { 4, -600, 4 },
    };

    [Theory]
    [MemberData(nameof(Swipes))]
    public void A_swipe_of_300_units_turns_one_page_within_the_five(int from, float dx, int expected)
    {
        using var server = new ScriptedHttpServer();
        using var app = ListHarness.Start(server.BaseUrl);
        Tutorial.OpenTutorial();
        app.Frames(2);
        // One key press per page, so 2 presses reach page 2; the frames after them let the slide
        // end before the drag starts.
        for (int i = 0; i < from; i++) app.Host.Injector.Key(Keys.Right);
        app.Frames(60);
        Assert.Equal(from, Tutorial.sel);

        Swipe(app, dx);
        // The index is already settled here, while the content may still be sliding; its position
        // is compared only after 90 more frames.
        Assert.Equal(expected, Tutorial.sel);
        // The content snaps to the page; the dots follow.
        app.Frames(90);
        Assert.Equal(Tutorial.scrollPos[expected], Tutorial.ContentX, 0.5f);
        for (int i = 0; i < Tutorial.Pages; i++)
            Assert.Equal(i == expected ? Tutorial.DotOn : Tutorial.DotOff, Tutorial.breadcrumbs[i]!.Color);
        // The finish button is active on the last page, index 4, and on no other.
        Assert.Equal(expected == 4, app.Host.Scene.Find("NextButtonTutorial")!.ActiveSelf);

        // A tap after the swipe turns no page.
        app.Host.Injector.Tap(new Vector2(540, 900));
        app.Frames(4);
        Assert.Equal(expected, Tutorial.sel);
    }

    [Fact]
    public void The_first_start_shows_the_tutorial_after_the_advert_then_the_location_step_once()
    {
        using var server = new ScriptedHttpServer();
        // An empty advert list is answered, so the launch goes on without an advert to show.
        server.On("/AdvertCarousel/", 200, "[]");
        using var app = ListHarness.Start(server.BaseUrl);
        BannerAd.Instance!.ShowAtLaunch();
        app.RunUntil(() => On(Tutorial.PanelName), 10, "the tutorial");
        // The explanation must wait for the tutorial to close; both up at once would stack two
        // panels.
        Assert.False(On("AlertPopupPolicy"));
        Assert.False(On("LoadingPanel"));
        Assert.Equal(Screens.Tutorial, Helper.ScreenName);
        // Its pages show the packaged pictures.
        Assert.All(Tutorial.mImageHolderArray, h => Assert.NotNull(h!.Sprite?.Texture));
        Assert.Equal(1, app.Prefs.GetInt(Tutorial.SeenKey));

        // Right to the last page with the keys: "Finish" closes it and the explanation stays up.
        for (int i = 0; i < 6; i++) { app.Host.Injector.Key(Keys.Right); app.Frames(2); }
        // Six presses from page 0 still end on 4: the keys stop at the last page and do not close
        // the tutorial.
        Assert.Equal(4, Tutorial.sel);
        var finish = app.Host.Scene.Find("NextButtonTutorial")!;
        Assert.True(finish.ActiveSelf);
        Assert.Equal(StringValues.Finish, finish.GetComponentInChildren<Text>(true)!.Content);
        app.Frames(60);
        app.Host.Injector.TapObject(finish);
        app.Frames(4);
        Assert.False(On(Tutorial.PanelName));
        Assert.True(On("AlertPopupPolicy"));
        // Closing lets go of the pictures: each holder must be both inactive and without a sprite.
        Assert.All(Tutorial.mImageHolderArray, h => Assert.False(h!.GameObject.ActiveSelf || h.Sprite != null));
        Assert.Equal(0, Tutorial.sel);
        // Looks again after 30 frames, in case something late in the closing takes the explanation
        // down.
        app.Frames(30);
        Assert.True(On("AlertPopupPolicy"));

        // The next closing of an advert goes to the location step directly.
        Helper.TurnOffCanvasGroup(Helper.Panel("AlertPopupPolicy"));
        BannerAd.Instance.Show();
        // The first step was counted in the run above, so 2 means this advert led to its own. The
        // tutorial stays away because its seen key is already stored.
        app.RunUntil(() => BannerAd.Instance.LocationStepsStarted == 2, 10, "the second location step");
        Assert.False(On(Tutorial.PanelName));
    }

    [Fact]
    public void The_buttons_count_the_pages_and_the_fifth_next_closes()
    {
        using var server = new ScriptedHttpServer();
        using var app = ListHarness.Start(server.BaseUrl, seed: p => p.SetInt(PlayerData.seenAlertPopupPolicy, 1));
        Tutorial.OpenTutorial();
        app.Frames(2);
        // Back on the first page does nothing: the index stays 0 and does not go negative.
        Tutorial.BackTutorial();
        Assert.Equal(0, Tutorial.next);
        for (int i = 1; i <= 4; i++)
        {
            Tutorial.NextTutorial();
            Assert.Equal(i, Tutorial.next);
            Assert.Equal(Tutorial.DotOn, Tutorial.breadcrumbs[i]!.Color);
        }
        Assert.True(app.Host.Scene.Find("NextButtonTutorial")!.ActiveSelf);
        // Pages 1 to 4 took four calls; this one finds no page left, closes the panel and sets the
        // index back to 0 for the next opening.
        Tutorial.NextTutorial();
        Assert.False(On(Tutorial.PanelName));
        Assert.Equal(0, Tutorial.next);
    }

    /// <summary>
    /// Text and expected outcome: an address that must be opened, null when there is no link, or
    /// "refused" when the opener must turn it down. The first text has two links and only the first
    /// counts.
    /// </summary>
    public static TheoryData<string, string?> Links => new()
    {
        { "See <link=\"https://rooms.example/promo\">the promotion</link> and <link=\"tel:+17025550100\">call</link>", "https://rooms.example/promo" },
        { "Write to <link=\"mailto:desk@rooms.example\">the desk</link>", "mailto:desk@rooms.example" },
        { "No link in this text", null },
        { "<link=\"javascript:alert(1)\">a trap</link>", "refused" },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void A_tap_on_a_text_opens_its_first_link_through_the_safe_opener(string content, string? opened)
    {
        using var server = new ScriptedHttpServer();
        using var app = ListHarness.Start(server.BaseUrl);
        var opener = new RecordingUrlOpener();
        // Replaces the platform's opener before the tap, so nothing leaves the test and both
        // outcomes can be read from its lists.
        AppPlatform.UrlOpener = opener;
        // The detail screen's texts and the about text carry the link handler.
        foreach (var name in ThemeBase.SectionTexts.Append("AboutText"))
            Assert.NotNull(app.Host.Scene.Find(name)!.GetComponent<OpenHyperlinks>());
        // A text of its own over everything, tapped off its link words.
        var go = app.Host.Scene.CreateObject("LinkText", app.Host.Scene.Find("MainCanvas"));
        go.Rect.SetTopLeft(40, 600, 1000, 400);
        var text = go.AddComponent<Text>();
        text.FontSize = 40;
        text.Content = content + "\n\n\nmore words here";
        go.AddComponent<OpenHyperlinks>();
        app.Frames(2);
        // The text covers y 600 to 1000, so 960 is inside it but below the link's line: the whole
        // text reacts, not only the link words.
        app.Host.Injector.Tap(new Vector2(540, 960));
        app.Frames(4);
        if (opened == null)
        {
            Assert.Empty(opener.Opened);
            Assert.Empty(opener.Refused);
            // A text without a link stops taking taps, so it does not block what lies beneath it.
            Assert.False(text.RaycastTarget);
        }
        else if (opened == "refused")
        {
            Assert.Empty(opener.Opened);
            Assert.Single(opener.Refused);
        }
        else
            Assert.Equal([opened], opener.Opened);
    }

    [Fact]
    public void The_about_page_opens_from_the_menu_with_the_version_and_goes_back_to_the_list()
    {
        using var server = new ScriptedHttpServer();
        using var app = ListHarness.Start(server.BaseUrl);
        // Under the Light theme its marked-up title must read as well.
        ((ThemeSelector)ThemeBase.Find()!).LightTheme();
        app.Frames(2);
        app.Host.Injector.TapObject(app.Host.Scene.Find("MenuButton")!);
        app.Frames(4);
        app.Host.Injector.TapObject(app.Host.Scene.Find("MenuAbout")!);
        app.Frames(4);
        Assert.True(On(About.PanelName));
        Assert.Equal(Screens.AboutPage, Helper.ScreenName);
        Assert.Equal("Version " + AppVersion.Display, app.Host.Scene.Find("VersionNumber")!.GetComponent<Text>()!.Content);
        Assert.Contains("Live poker, wherever you are.", app.Host.Scene.Find("AboutText")!.GetComponent<Text>()!.Content);
        app.Frames(2);
        // Reuses the contrast check of the theme tests; an empty list means that all texts drawn
        // here can be read.
        Assert.Empty(ThemeTests.Failures(app, "about", "Light"));
        app.Host.Injector.TapObject(app.Host.Scene.Find("AboutBackButton")!);
        app.Frames(4);
        Assert.False(On(About.PanelName));
        Assert.Equal(Screens.CasinoList, Helper.ScreenName);
    }
}
