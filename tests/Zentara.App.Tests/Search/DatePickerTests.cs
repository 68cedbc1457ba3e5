/*
 * Tests the date picker inside the running app: what a cell click selects, how paging and zooming
 * move, what the grids show, and how dates are written in different cultures. Each test gets its
 * own app and server, with today fixed at 15 May 2024. Most tests call `At` first, which sets the
 * date and walks the calendar to the year, month or day level without animation, and then click a
 * cell or a button and read `SelectedDate`, the cells or the panel texts. Only the zoom test turns
 * the animation on and advances game time through it.
 */
using System.Globalization;
using Zentara.App.Finder;
using Zentara.App.Tests.Finder;
using Zentara.App.Tests.Support;
using Zentara.Engine;
using Zentara.Engine.UI;
using Calendar = Zentara.App.Finder.Calendar;

namespace Zentara.App.Tests.Search;

/// <summary>The calendar of the tournament search, in the app's own scene (the sheet the window shows).</summary>
public sealed class DatePickerTests : IDisposable
{
    private readonly ScriptedHttpServer _server = new();
    private readonly ListHarness _app;

    /// <summary>
    /// Today is replaced by a fixed date so that the check of its ring doesn't depend on the day
    /// the tests run.
    /// </summary>
    public DatePickerTests()
    {
        _app = ListHarness.Start(_server.BaseUrl);
        Calendar.Today = () => new DateTime(2024, 5, 15);
    }

    /// <summary>
    /// The app goes first, so it is no longer running when its server stops.
    /// </summary>
    public void Dispose()
    {
        _app.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// Has the same name as its type, and C# allows both: `Calendar.Today` reaches the static
    /// member, `Calendar.ZoomIn()` the picker of the running app. The alias at the top settles the
    /// clash with `System.Globalization.Calendar`.
    /// </summary>
    private Calendar Calendar => _app.List.calendar ?? throw new InvalidOperationException("no calendar");

    /// <summary>
    /// Calls the cell's handler directly, so no layout or hit test is involved. The index counts
    /// from 0 in the grid's own order.
    /// </summary>
    private static void Click(DatePickerLayout grid, int index) =>
        grid.getCells()[index].GetComponent<PickerCell>()!.cellClicked();

    /// <summary>
    /// Inactive children are searched too, so the text of a hidden cell, such as a later year, can
    /// still be read.
    /// </summary>
    private static string CellText(GameObject cell) => cell.GetComponentInChildren<Text>(true)!.Content;

    /// <summary>Sets the date and brings the calendar to a level without animation.</summary>
    private void At(DateTime date, ActivePanel level)
    {
        // Must come before the loop: zoom requests are ignored while a layer moves, and since no
        // frame runs in the loop, it would never reach a level two steps away.
        Calendar.zoomAnimation = false;
        Calendar.SelectedDate = date;
        while (Calendar.activePanel != level)
        {
            // The levels are ordered year, month, day, and `ZoomOut` leads to the finer one, from
            // year to month to day, while `ZoomIn` leads back towards the year.
            if (Calendar.activePanel < level) Calendar.ZoomOut(); else Calendar.ZoomIn();
        }
    }

    /// <summary>
    /// Cell numbers are offsets from the first cell of the grid. 1 December 2024 is cell 0, so cell
    /// 41 is 41 days later, 11 January 2025. 1 January 2025 is cell 3, so cell 33 is the 31st and
    /// cell 34 is 1 February. The year page starts at 2016, so cell 4 is 2020, a leap year that
    /// keeps the 29th, and cell 7 is 2023, which doesn't.
    /// </summary>
    [Theory]
    // month cell "Feb" from 31 January: the 29th in a leap year, the 28th in others
    [InlineData("2024-01-31", ActivePanel.month, 1, "2024-02-29")]
    [InlineData("2023-01-31", ActivePanel.month, 1, "2023-02-28")]
    [InlineData("2100-01-31", ActivePanel.month, 1, "2100-02-28")]
    // year cell 2023 (page 2016-2027, index 7) from 29 February 2024
    [InlineData("2024-02-29", ActivePanel.year, 7, "2023-02-28")]
    [InlineData("2024-02-29", ActivePanel.year, 4, "2020-02-29")]
    // day grid: December 2024 starts on a Sunday; its last cell is 11 January 2025 (the turn of a year)
    [InlineData("2024-12-05", ActivePanel.day, 41, "2025-01-11")]
    [InlineData("2024-12-05", ActivePanel.day, 0, "2024-12-01")]
    // January 2025 starts on a Wednesday: its first cell is 29 December 2024
    [InlineData("2025-01-20", ActivePanel.day, 0, "2024-12-29")]
    [InlineData("2025-01-20", ActivePanel.day, 33, "2025-01-31")]
    [InlineData("2025-01-20", ActivePanel.day, 34, "2025-02-01")]
    public void A_cell_click_takes_its_date_with_the_day_limited_to_the_month(string from, ActivePanel level, int cell, string expected)
    {
        At(DateTime.Parse(from, CultureInfo.InvariantCulture), level);
        DatePickerLayout grid = level switch
        {
            ActivePanel.year => Calendar.yearPanel!,
            ActivePanel.month => Calendar.monthPanel!,
            _ => Calendar.dayPanel!,
        };
        Click(grid, cell);
        Assert.Equal(DateTime.Parse(expected, CultureInfo.InvariantCulture), Calendar.SelectedDate);
        // A click zooms one level finer (the day level stays).
        Assert.Equal(level == ActivePanel.day ? ActivePanel.day : level + 1, Calendar.activePanel);
    }

    /// <summary>
    /// The grid has 42 cells, six weeks of seven days. With 1 September in cell 0, the chosen 10th
    /// is cell 9, the 30th is cell 29, and cell 30 already belongs to October and has the inactive
    /// text colour.
    /// </summary>
    [Fact]
    public void The_day_grid_starts_on_the_sunday_on_or_before_the_first_and_marks_the_chosen_day_and_today()
    {
        At(new DateTime(2024, 9, 10), ActivePanel.day); // 1 September 2024 is a Sunday
        var cells = Calendar.dayPanel!.getCells();
        Assert.Equal(42, cells.Count);
        Assert.Equal("1", CellText(cells[0]));
        Assert.Equal("30", CellText(cells[29]));
        Assert.Equal("1", CellText(cells[30])); // 1 October
        var chosen = cells[9].GetComponent<Image>()!;
        Assert.Equal(Calendar.currentMonthImg, chosen.Color);
        Assert.Equal(Calendar.fontDeactiveColor, cells[30].GetComponentInChildren<Text>(true)!.Color);
        Assert.Equal(Calendar.fontActiveColor, cells[29].GetComponentInChildren<Text>(true)!.Color);
        Assert.Equal("September 2024", Calendar.NavPanelInfoText!.Content);

        // Today (15 May 2024) has a ring in its month, no fill.
        At(new DateTime(2024, 5, 2), ActivePanel.day); // 1 May 2024 is a Wednesday
        // Wednesday is the fourth column, so 1 May is cell 3 and the 15th lies 14 cells further
        // on. The 2nd is the chosen day here, because a chosen day would be filled and hide the
        // difference.
        var today = Calendar.dayPanel.getCells()[3 + 14].GetComponent<Image>()!;
        Assert.True(today.OutlineWidth > 0);
        Assert.NotEqual(Calendar.currentMonthImg, today.Color);
    }

    /// <summary>
    /// One page is a month at the day level, a year at the month level and twelve years at the year
    /// level. The day is kept where the target month has it and cut to its last day otherwise: 29
    /// February 2024 becomes 29 February 2036 twelve years on, but 28 February 2023 one year back.
    /// </summary>
    [Theory]
    [InlineData("2024-03-31", ActivePanel.month, true, "2025-03-31")]
    [InlineData("2024-01-31", ActivePanel.day, true, "2024-02-29")]
    [InlineData("2023-01-31", ActivePanel.day, true, "2023-02-28")]
    [InlineData("2025-01-15", ActivePanel.day, false, "2024-12-15")]
    [InlineData("2024-12-31", ActivePanel.day, true, "2025-01-31")]
    [InlineData("2024-02-29", ActivePanel.year, true, "2036-02-29")]
    [InlineData("2024-02-29", ActivePanel.month, false, "2023-02-28")]
    public void Paging_moves_by_the_level_shown(string from, ActivePanel level, bool forward, string expected)
    {
        At(DateTime.Parse(from, CultureInfo.InvariantCulture), level);
        if (forward) Calendar.nextButtonClicked(); else Calendar.previousButtonClicked();
        Assert.Equal(DateTime.Parse(expected, CultureInfo.InvariantCulture), Calendar.SelectedDate);
        Assert.Equal(level, Calendar.activePanel);
    }

    /// <summary>
    /// Years after the selected one are switched off but keep their text. On the page from 2016,
    /// the year 2024 is cell 8, so cells 0 to 8 are on; a click on cell 2 selects 2018 and leaves
    /// three; 2026 brings back all up to cell 10.
    /// </summary>
    [Fact]
    public void The_year_page_holds_the_selected_year_and_hides_the_later_ones()
    {
        At(new DateTime(2024, 6, 1), ActivePanel.year);
        var cells = Calendar.yearPanel!.getCells();
        Assert.Equal(12, cells.Count);
        Assert.Equal(Enumerable.Range(2016, 12).Select(y => y.ToString(CultureInfo.InvariantCulture)), cells.Select(CellText));
        Assert.Equal(Enumerable.Range(0, 12).Select(i => i <= 8), cells.Select(c => c.ActiveSelf));
        Assert.Equal("2016 - 2027", Calendar.NavPanelInfoText!.Content);

        // A click on an earlier year hides the years after it; going back to a later year shows them again.
        Click(Calendar.yearPanel, 2);
        Assert.Equal(Enumerable.Range(0, 12).Select(i => i <= 2), cells.Select(c => c.ActiveSelf));
        At(new DateTime(2026, 6, 1), ActivePanel.year);
        Assert.Equal(Enumerable.Range(0, 12).Select(i => i <= 10), cells.Select(c => c.ActiveSelf));
    }

    /// <summary>
    /// Steps through a zoom that takes about one second: 0.5 s is in the middle, and another 0.6 s
    /// is past the end. The level has changed by the middle of the tween, while the layer still
    /// scales and fades, so `activePanel` alone doesn't tell that a zoom has finished.
    /// </summary>
    [Fact]
    public void Zooming_tweens_the_layer_and_a_request_while_it_moves_or_while_collapsed_is_ignored()
    {
        Calendar.zoomAnimation = true;
        Calendar.SelectedDate = new DateTime(2024, 6, 1);
        Assert.Equal(ActivePanel.year, Calendar.activePanel);
        var year = Calendar.year!;
        var group = year.GetComponent<CanvasGroup>()!;

        Calendar.ZoomOut();
        _app.Host.AdvanceSeconds(0.5);
        Assert.True(year.isRunning);
        // Wide ranges only demand that the layer is on its way between its end values, so the
        // exact easing curve is free to change.
        Assert.InRange(year.Rect.Scale.X, 1.5f, 3.99f);
        Assert.InRange(group.Alpha, 0.01f, 0.9f);
        Calendar.ZoomIn(); // ignored while the year layer moves
        Assert.Equal(ActivePanel.month, Calendar.activePanel);

        _app.Host.AdvanceSeconds(0.6);
        Assert.False(year.isRunning);
        Assert.False(year.isSmall);
        Assert.Equal(0f, group.Alpha);
        // A layer faded to nothing must also stop taking taps, or it would catch those meant for
        // the level now shown.
        Assert.False(group.BlocksRaycasts);
        Assert.Equal("2024", Calendar.NavPanelInfoText!.Content);

        // Collapsed, the control zooms neither way.
        Calendar.hideAnimation = false;
        // `Shrink` is a toggle: this call collapses the control and the one further down restores
        // it. With `hideAnimation` off the change is there at once, without game time.
        Calendar.Shrink();
        Assert.False(Calendar.completePanel!.isFull);
        Calendar.ZoomOut();
        Calendar.ZoomIn();
        Assert.Equal(ActivePanel.month, Calendar.activePanel);
        Calendar.Shrink();
        Calendar.ZoomIn();
        _app.Host.AdvanceSeconds(1.1);
        Assert.Equal(ActivePanel.year, Calendar.activePanel);
        Assert.True(year.isSmall);
        Assert.Equal(1f, group.Alpha);
        Assert.True(group.BlocksRaycasts);
    }

    /// <summary>
    /// The date goes to the service as text, so it must not follow the user's settings. A plain
    /// culture-dependent format would give dots in `de-DE` and the year 2568 in `th-TH`. 7 March is
    /// a useful probe, since swapped day and month would read 07/03.
    /// </summary>
    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    [InlineData("th-TH")] // Buddhist era calendar
    [InlineData("ar-SA")] // Hijri calendar
    [InlineData("fa-IR")] // Persian calendar
    public void The_date_text_is_month_day_year_in_every_culture(string culture)
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            Assert.Equal("03/07/2025", clsCasinoList.DateText(new DateTime(2025, 3, 7)));
            Assert.Equal("02/29/2024", clsCasinoList.DateText(new DateTime(2024, 2, 29)));
            // The calendar's own texts follow the culture without failing.
            At(new DateTime(2025, 3, 7), ActivePanel.day);
            Assert.NotEmpty(Calendar.SelectedDateText!.Content);
            Assert.NotEmpty(Calendar.NavPanelInfoText!.Content);
        }
        finally
        {
            // Put back even when a check fails, so that a test run later on this thread doesn't
            // inherit the culture.
            CultureInfo.CurrentCulture = saved;
        }
    }
}
