/*
 * Checks the app's colours by driving the whole app without a screen and reading back what its
 * scene would draw. One test walks the list, the detail and the clock through each theme and flip,
 * gathers contrast failures in a shared list and asserts only at the end; others follow the stored
 * choice, the repaint and the colour file. Theme changes go through the panel helpers in a fixed
 * order: open, choose, close, with frames run after each, because taps and repaints take effect
 * only as frames pass. The embedded services must be up and the list settled before a measurement
 * means anything.
 */
using Zentara.App.Appearance;
using Zentara.App.Clock;
using Zentara.App.Detail;
using Zentara.App.Platform;
using Zentara.App.Scene;
using Zentara.App.Shell;
using Zentara.App.Storage;
using Zentara.App.Tests.Clock;
using Zentara.App.Tests.Detail;
using Zentara.App.Tests.Finder;
using Zentara.App.Tests.Storage;
using Zentara.App.Tests.Support;
using Zentara.Engine;
using Zentara.Engine.Backend;
using Zentara.Engine.UI;
using Zentara.Services.Hosting;

namespace Zentara.App.Tests.Appearance;

/// <summary>The four themes and the flip on the whole app, against the embedded services.</summary>
public sealed class ThemeTests
{
    /// <summary>
    /// Looked up anew on each call instead of being kept, so it is asked for only once an app runs;
    /// the cast throws if the theme object found is of another type.
    /// </summary>
    static ThemeSelector Selector() => (ThemeSelector)ThemeBase.Find()!;

    static Color ImageOf(GameObject go) => go.GetComponent<Image>()!.Color;

    /// <summary>Applies a choice the way the panel does: a theme button, maybe the flip, then the close.</summary>
    static void Choose(ListHarness app, ColorTheme theme, bool flipped)
    {
        // The enum's number is the index, so ButtonNames must keep the order of ColorTheme.
        app.Host.Injector.TapObject(app.Host.Scene.Find(ThemePanelBuilder.ButtonNames[(int)theme])!);
        app.Frames(1);
        // The flip button toggles, so it is tapped only when the stored value differs from the
        // wanted one. With 1 stored and flipped true nothing is tapped; with 1 stored and flipped
        // false one tap brings it to 0.
        if (flipped != (app.Prefs.GetInt(PlayerData.FLIP_COLORS) == 1))
        {
            app.Host.Injector.TapObject(app.Host.Scene.Find("FlipColorsButton")!);
            app.Frames(1);
        }
        // This only requests a repaint; the painting happens in the frames that follow, so colours
        // read before them would be the old ones.
        Selector().ColorizeNow();
        app.Frames(2);
    }

    static void OpenThemePanel(ListHarness app)
    {
        app.Host.Scene.Find(ThemeBase.PanelName)!.GetComponent<ThemeSelectorPanel>()!.Open();
        app.Frames(2);
    }

    static void ClosePanel(ListHarness app)
    {
        app.Host.Scene.Find(ThemeBase.PanelName)!.GetComponent<ThemeSelectorPanel>()!.Close();
        app.Frames(3);
    }

    /// <summary>
    /// Returns one line per text whose contrast is too low, and an empty list when all pass. It
    /// returns lines instead of asserting so that a caller can collect several screens and report
    /// them together; the tutorial tests use it for the about page too.
    /// </summary>
    internal static List<string> Failures(ListHarness app, string screen, string variant)
    {
        var failures = new List<string>();
        foreach (var d in Contrast.DrawnTexts(app.Host.Scene, app.Host.CanvasRect))
        {
            // Alpha is blended in first: a faded text lies closer to its background than its own
            // colour says, and the ratio must be taken from what is seen.
            var ink = Contrast.Over(d.Text.DrawColor, d.Alpha, d.Background);
            double ratio = Contrast.Ratio(ink, d.Background);
            // The needed ratio depends on the font size, so the same colours can pass in one text
            // and fail in another.
            double needed = Contrast.Required(d.Text.FontSize);
            if (ratio < needed)
                failures.Add($"{variant} {screen}: \"{d.Text.PlainText.Split('\n')[0]}\" ({d.Text.GameObject.Name}, {d.Text.FontSize:0} px) {ink.ToHex()} on {d.Background.ToHex()} (behind: {d.TopImage?.GameObject.Name}) = {ratio:0.00}:1 < {needed}");
            // Colours given in the text's markup.
            foreach (var run in d.Text.Document.Runs.Where(r => r.Style.Color != null && !string.IsNullOrWhiteSpace(r.Text)))
            {
                // A run with its own colour replaces the text's colour, so the check above says
                // nothing about it. Blank runs are left out because they draw no ink.
                var runInk = Contrast.Over(run.Style.Color!.Value, d.Alpha, d.Background);
                double runRatio = Contrast.Ratio(runInk, d.Background);
                // Markup can change the size as well, so the run's size is resolved against the
                // text's and the requirement is taken anew.
                double runNeeded = Contrast.Required(run.Style.ResolveSize(d.Text.FontSize));
                if (runRatio < runNeeded)
                    failures.Add($"{variant} {screen}: marked-up \"{run.Text.Trim()}\" in {d.Text.GameObject.Name} {runInk.ToHex()} on {d.Background.ToHex()} = {runRatio:0.00}:1 < {runNeeded}");
            }
        }
        return failures;
    }

    [Fact]
    public async Task Every_text_of_the_list_detail_and_clock_reads_in_each_theme_and_flip()
    {
        // Declared first so that it is disposed last: the app and the services that use the
        // directory are shut down before it.
        using var data = new TempDir();
        // The services get a set time, so which clocks are running does not depend on when the
        // test is run.
        var time = new SteppedTimeProvider(new DateTimeOffset(2026, 3, 11, 22, 0, 0, TimeSpan.Zero));
        await using var services = await EmbeddedServices.StartAsync(new EmbeddedServicesOptions { DataDirectory = data.Path, Https = false, Clock = time });
        using var timers = new ManualPlatformTimers();
        using var app = ListHarness.Start(services.BaseAddress.ToString(), services.Secrets.ServiceToken);
        AppPlatform.Settings.LiveGamesKeyIndexes = services.Secrets.LiveGamesKeyIndexes;
        AppPlatform.Settings.LiveGamesAlphabet = services.Secrets.LiveGamesAlphabet;
        app.List.StartUp();
        app.WaitForListSettled();
        app.Frames(3);

        var failures = new List<string>();
        int checkedTexts = 0;
        // Measures the screen now showing in 4 themes times 2 flips, 8 passes a call, adding to
        // the failures and the count outside it. It leaves the last theme, flipped, behind, so
        // whoever needs another look must choose it again.
        void Check(string screen)
        {
            foreach (var theme in Enum.GetValues<ColorTheme>())
                foreach (bool flipped in new[] { false, true })
                {
                    OpenThemePanel(app);
                    Choose(app, theme, flipped);
                    ClosePanel(app);
                    // The stored values are compared first: a tap that missed would otherwise
                    // measure the previous colours again under the new name.
                    Assert.Equal((int)theme, app.Prefs.GetInt(PlayerData.SELECTED_THEME));
                    Assert.Equal(flipped ? 1 : 0, app.Prefs.GetInt(PlayerData.FLIP_COLORS));
                    failures.AddRange(Failures(app, screen, theme + (flipped ? " flipped" : "")));
                    checkedTexts += Contrast.DrawnTexts(app.Host.Scene, app.Host.CanvasRect).Count;
                }
        }

        Check("list");

        // A room with a running clock: its detail with the waiting list open, then the clock.
        var detail = clsCasinoDetail.Instance!;
        var clock = clsCasinoClock.Instance!;
        // Tries ten rooms at most and stops at the first with a clock in state "R", leaving that
        // room's detail open for the checks below.
        foreach (var row in app.Rows().Take(10))
        {
            app.List.GetDetailsWithCasinoId(row.Item!.CasinoID!);
            app.RunUntil(() => detail.CasinoID == row.Item!.CasinoID && detail.isToggleAccordianReady && detail.returnedClockData != null, what: "the detail");
            if (detail.returnedClockData!.Any(c => c.ClockState == "R")) break;
        }
        // Throws if none of the rooms tried had such a clock, so the test fails here instead of
        // skipping the clock screen.
        var running = detail.returnedClockData!.First(c => c.ClockState == "R");
        app.Frames(3);
        Check("detail");
        // The sections whose texts carry coloured labels.
        foreach (var section in new[] { clsCasinoDetail.DailyTournaments, clsCasinoDetail.TournamentInfo })
        {
            // Opened under the Light theme, the section's texts read at once.
            OpenThemePanel(app);
            Choose(app, ColorTheme.Light, flipped: false);
            ClosePanel(app);
            detail.ToggleAccordian(section);
            app.Frames(3);
            Assert.True(app.Host.Scene.Find(section)!.ActiveInHierarchy, section);
            // Measured before Check, since Check reopens the panel and repaints; only here are the
            // texts seen as opening the section left them.
            failures.AddRange(Failures(app, "detail, " + section + " opened", "Light"));
            Check("detail " + section);
        }

        clock.AddClockButton(running);
        clock.PopulateClockDetails(running);
        app.RunUntil(() => clock.TimeDisplay.Length > 0, what: "the clock");
        app.Host.AdvanceSeconds(6); // past the disclaimer
        app.Frames(3);
        Check("clock");

        // Guards against an empty pass: with nothing drawn there would be no failures either.
        // Check runs 5 times with 8 passes, 40 in all, so more than 300 asks for about 8 texts a
        // pass.
        Assert.True(checkedTexts > 300, "only " + checkedTexts + " texts were measured");
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Fact]
    public async Task The_flip_twice_paints_back_and_the_choice_reaches_rows_built_after_it()
    {
        using var data = new TempDir();
        await using var services = await EmbeddedServices.StartAsync(new EmbeddedServicesOptions { DataDirectory = data.Path, Https = false });
        using var app = ListHarness.Start(services.BaseAddress.ToString(), services.Secrets.ServiceToken);
        app.List.StartUp();
        app.WaitForListSettled();
        app.Frames(3);
        var colors = Selector().colorData;
        var dark = colors.Of(ColorTheme.Dark);
        var header = app.Host.Scene.Find("CasinoListHeader")!;
        var background = app.Host.Scene.Find("CasinoListScroll")!;

        // First start: nothing stored, so Dark.
        Assert.Equal(ColorTheme.Dark, Selector().SelectedTheme);
        // Unflipped, the page takes Primary and the header Secondary; the flip swaps the two,
        // which the next asserts follow there and back.
        Assert.Equal(dark.Primary, ImageOf(background));
        Selector().FlipColors();
        Assert.Equal(1, app.Prefs.GetInt(PlayerData.FLIP_COLORS));
        Assert.Equal(dark.Secondary, ImageOf(background));
        Assert.Equal(dark.Primary, ImageOf(header));
        // In the flip the detail's section headers swap too, all but the waiting list's.
        var waitingHeader = app.Host.Scene.Find(ThemeBase.SectionHeaders[0])!;
        var promotionsHeader = app.Host.Scene.Find(ThemeBase.SectionHeaders[1])!;
        Assert.Equal(dark.Secondary, ImageOf(waitingHeader));
        Assert.Equal(dark.Primary, ImageOf(promotionsHeader));
        // It then has the page's colour: a rim in the other headers' colour shows its edge.
        Assert.Equal((dark.Primary, 4f), (waitingHeader.GetComponent<Image>()!.OutlineColor, waitingHeader.GetComponent<Image>()!.OutlineWidth));
        Selector().FlipColors();
        Assert.Equal(0f, waitingHeader.GetComponent<Image>()!.OutlineWidth);
        Assert.Equal(0, app.Prefs.GetInt(PlayerData.FLIP_COLORS));
        Assert.Equal(dark.Primary, ImageOf(background));
        Assert.Equal(dark.Secondary, ImageOf(header));
        Assert.Equal(dark.Secondary, ImageOf(waitingHeader));
        Assert.Equal(dark.Secondary, ImageOf(promotionsHeader));

        // Light while flipped, then the panel closes: Light, flipped; rows of a new list take it too.
        Selector().FlipColors();
        OpenThemePanel(app);
        app.Host.Injector.TapObject(app.Host.Scene.Find("LightThemeButton")!);
        app.Frames(3);
        ClosePanel(app);
        var light = colors.Of(ColorTheme.Light);
        // Secondary on the page shows that choosing a theme kept the flip; unflipped it would be
        // Primary.
        Assert.Equal(light.Secondary, ImageOf(background));
        Assert.Equal("ZentaraBLACKICON", Selector().LogoSprite);
        Assert.Equal(ThemeBase.Logos[(int)ColorTheme.Light].Glyph, app.Host.Scene.Find("HeaderSuit")!.GetComponent<Text>()!.Color);

        // Several requests in one frame paint once, at its end.
        int before = Selector().ColorizeCount;
        Selector().Colorize();
        Selector().ColorizeNow();
        ThemeBase.ColorizeScene();
        Assert.Equal(before, Selector().ColorizeCount);
        app.Frames(2);
        Assert.Equal(before + 1, Selector().ColorizeCount);
        app.OpenNewList();
        app.Frames(3);
        var rows = app.Rows();
        Assert.NotEmpty(rows);
        // Rows take the opposite surface to the page: in the flip the page is Secondary and the
        // rows Primary.
        Assert.All(rows, r => Assert.Equal(light.Primary, r.Background!.Color));
        Assert.All(rows, r => Assert.Equal(Color.Black, r.CasinoNameText!.Color));

        // A stored theme outside 0-3 changes nothing, not even the flip.
        app.Prefs.SetInt(PlayerData.SELECTED_THEME, 7);
        // The flip is cleared as well, so a paint that ignored only the bad theme would turn the
        // page to Light's Primary and be caught.
        app.Prefs.SetInt(PlayerData.FLIP_COLORS, 0);
        Selector().ColorizeNow();
        app.Frames(2);
        Assert.Equal(light.Secondary, ImageOf(background));
    }

    /// <summary>
    /// The cases are an empty file, text that is not JSON, a file with one theme entry only, and a
    /// channel of 300, above the 255 a colour byte can hold.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{ not json")]
    [InlineData("{\"dark\": [1, 2, 3, 255]}")]
    [InlineData("{\"dark\": [1, 2, 300, 255]}")]
    public void A_damaged_colour_file_gives_the_built_in_colours_and_a_log_line(string file)
    {
        var lines = new List<string>();
        // The sink is put back in the finally block, so a failed assert does not leave later log
        // lines going into this list.
        var saved = AppLog.Sink;
        AppLog.Sink = lines.Add;
        try
        {
            var colors = ColorDataSet.Parse(file);
            // False even for the case whose single entry is well formed: a partial file does not
            // count as read.
            Assert.False(colors.FromFile);
            Assert.Equal(ColorDataSet.Default().Of(ColorTheme.Light), colors.Of(ColorTheme.Light));
            Assert.Contains(lines, l => l.Contains("ThemeColors"));
        }
        finally { AppLog.Sink = saved; }
    }

    [Fact]
    public void The_packaged_colour_file_is_read_with_its_sixteen_colours()
    {
        var colors = ColorDataSet.LoadPackaged();
        Assert.True(colors.FromFile);
        Assert.Equal(new Color(243, 245, 248), colors.LightPrimaryColor);
        Assert.Equal(colors.RedGoldTextSecondaryColor, colors.RedGoldTextColorFlipped);
        // Each theme's own texts read on both of its surfaces.
        foreach (var theme in Enum.GetValues<ColorTheme>())
        {
            // 4 themes, 2 surfaces and 2 inks give 16 pairs, each held to 4.5 whatever the font
            // size, because either ink may land on either surface once flipped.
            var c = colors.Of(theme);
            foreach (var surface in new[] { c.Primary, c.Secondary })
                foreach (var ink in new[] { c.Text, c.TextSecondary })
                    Assert.True(Contrast.Ratio(ink, surface) >= 4.5, theme + ": " + ink.ToHex() + " on " + surface.ToHex());
        }
    }
}
