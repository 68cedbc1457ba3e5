/*
 * Walks one app session through the search card, the limit chooser, the calendar's years, months
 * and days, and the favourites screen, testing how their texts read. At each stop the local Check
 * repaints the screen in every ColorTheme, plain and flipped, and gathers what ThemeTests.Failures
 * reports. The steps build on each other, since each screen is opened from the state the one
 * before left. Nothing is asserted about colours until the end, so one run lists the failures of
 * all screens together.
 */
using Zentara.App.Appearance;
using Zentara.App.Finder;
using Zentara.App.Tests.Appearance;
using Zentara.App.Tests.Finder;
using Zentara.App.Tests.Support;
using static Zentara.App.Tests.Finder.ListHarness;

namespace Zentara.App.Tests.Search;

/// <summary>The search card, the chooser, the calendar at each level and the favourites screen read in every theme and flip.</summary>
public sealed class SearchThemeTests : IDisposable
{
    private readonly ScriptedHttpServer _server = new();

    public void Dispose() => _server.Dispose();

    [Fact]
    public void Every_text_of_the_search_calendar_and_favourites_reads_in_each_theme_and_flip()
    {
        _server.On("/service/getcasinolistbylocation", 200, CasinosJson(Casino("1", "Alpha"), Casino("2", "Beta")));
        _server.On("/service/getgamelimitlist", 200, """[{"min":1,"max":2},{"min":2,"max":5}]""");
        using var app = StartWithList(_server.BaseUrl);
        var list = app.List;
        var selector = (ThemeSelector)ThemeBase.Find()!;
        var failures = new List<string>();
        int checkedTexts = 0;

        void Check(string screen)
        {
            foreach (var theme in Enum.GetValues<ColorTheme>())
                foreach (bool flipped in new[] { false, true })
                {
                    Action apply = theme switch
                    {
                        ColorTheme.Dark => selector.DarkTheme,
                        ColorTheme.Light => selector.LightTheme,
                        ColorTheme.RedGold => selector.RedGoldTheme,
                        _ => selector.RedWhiteTheme,
                    };
                    apply();
                    // FlipColors toggles, so it is called only when the stored flag differs from
                    // the wanted one: with flipped false and a stored 1 it runs once, with a
                    // stored 0 not at all.
                    if (flipped != (app.Prefs.GetInt(Zentara.App.Storage.PlayerData.FLIP_COLORS) == 1))
                        selector.FlipColors();
                    selector.ColorizeNow();
                    app.Frames(2);
                    failures.AddRange(ThemeTests.Failures(app, screen, theme + (flipped ? " flipped" : "")));
                    checkedTexts += Contrast.DrawnTexts(app.Host.Scene, app.Host.CanvasRect).Count;
                }
        }

        list.OpenSearch();
        app.Host.AdvanceSeconds(0.5);
        Check("search card");

        list.OpenChooseLimits();
        // The server scripts two limits but the chooser is ready at three choices; drawing before
        // the loading panel goes would measure the wrong screen.
        app.RunUntil(() => list.ChooserChoices.Count == 3 && !app.LoadingShown, what: "the limits");
        app.Host.AdvanceSeconds(0.5);
        Check("limit chooser");
        list.ChooseLimit(new GameAndLimitItem("2-5"));

        list.ToggleLiveGamesOrTournament(false);
        // Without the zoom animation each level stands right after ZoomOut, so the month and day
        // checks need no waiting time.
        list.calendar!.zoomAnimation = false;
        list.OpenChooseGame();
        app.Host.AdvanceSeconds(0.5);
        Check("calendar years");
        list.calendar.ZoomOut();
        Check("calendar months");
        list.calendar.ZoomOut();
        Check("calendar days");
        list.SetCancelDate();

        clsFavorites.Instance!.OpenFavorites();
        app.Frames(3);
        Check("favourites note");
        list.SetFavorite("2", true);
        app.RunUntil(() => app.RowNames().Count == 1, what: "the favourite row");
        // The list's content springs back to its top after the new rows (the pull hint fades with it).
        app.Host.AdvanceSeconds(1);
        Check("favourites");

        // Guards against an empty pass: if nothing were drawn, the failure list would be empty
        // too.
        Assert.True(checkedTexts > 300, "only " + checkedTexts + " texts drawn");
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}
