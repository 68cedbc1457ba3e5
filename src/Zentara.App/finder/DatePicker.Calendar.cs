using System.Globalization;
using Zentara.App.Shell;
using Zentara.Engine;
using Zentara.Engine.Backend;
using Zentara.Engine.UI;

namespace Zentara.App.Finder;

#pragma warning disable IDE1006

/// <summary>
/// The calendar control of the tournament search: three stacked layers (years on top, then
/// months, then days) that zoom away one after the other as the player narrows the date, a
/// navigation bar that pages through the level shown, and the selected date. The search reads
/// <see cref="SelectedDate"/> when the player confirms and sets it back when the player cancels.
/// </summary>
public sealed class Calendar : Behaviour
{
    public DayPickerLayout? dayPanel;
    public MonthPickerLayout? monthPanel;
    public YearPickerLayout? yearPanel;
    public WeekdayPickerLayout? weekdayPanel;
    public PickerTweens? year;
    public PickerTweens? month;
    public PickerTweens? day;
    public PickerTweens? completePanel;
    /// <summary>The navigation bar, with the children "ButtonBack" and "ButtonForward" (each with a child "Image").</summary>
    public GameObject? NavPanel;
    public GameObject? TopPanel;
    public Text? NavPanelInfoText;
    public Text? SelectedDateText;
    public bool startCalOpen = true;
    public Color actualMonthImg = Color.Clear;
    public Color otherMonthImg = Color.Clear;
    public Color currentMonthImg = Color.White;
    public Color navBarImg = Color.Clear;
    public Color fontActiveColor = Color.White;
    public Color fontDeactiveColor = new(128, 128, 128);
    public Color selectedTextColor = Color.White;

    /// <summary>
    /// Elements of the screen whose colours the theme sets: when given, the cell texts, the
    /// selected cell and (the text half blended into the layer's fill) the muted days take their
    /// colours, so the grid reads in every theme.
    /// </summary>
    public Text? themeTextSource, themeSelectedTextSource;
    public Image? themeSelectedSource;
    /// <summary>How much of the text colour the days of the neighbouring months keep over the layer's fill.</summary>
    public const float MutedShare = 0.55f;
    private (Color, Color, Color, Color) themeSeen;
    public Color spacingColor = Color.Clear;
    public int horizSpacing;
    public int vertSpacing;
    public bool zoomAnimation = true;
    public bool hideAnimation = true;
    public ActivePanel activePanel = ActivePanel.year;

    /// <summary>Today's date; the clock can be replaced where a fixed day is needed.</summary>
    public Func<DateTime> Today { get; set; } = () => DateTime.Today;

    private DateTime selectedDate = DateTime.Today;
    private bool started;

    /// <summary>The selected date (date part only); setting it refreshes the grids.</summary>
    public DateTime SelectedDate
    {
        get => selectedDate;
        set
        {
            selectedDate = value.Date;
            if (started)
                Refresh();
        }
    }

    protected override void Start()
    {
        selectedDate = selectedDate.Date;
        if (!startCalOpen)
            completePanel?.startShrunk();
        activePanel = ActivePanel.year;

        DatePickerLayout?[] grids = [yearPanel, monthPanel, dayPanel, weekdayPanel];
        foreach (var grid in grids)
        {
            if (grid == null)
                continue;
            grid.calendar = this;
            grid.setSprites(currentMonthImg, actualMonthImg, otherMonthImg);
            grid.fontActiveColor = fontActiveColor;
            grid.fontDeactiveColor = fontDeactiveColor;
        }
        foreach (var grid in new DatePickerLayout?[] { dayPanel, monthPanel, yearPanel })
        {
            if (grid == null)
                continue;
            grid.horizSpacing = horizSpacing;
            grid.vertSpacing = vertSpacing;
        }
        yearPanel?.createCells("Year");
        monthPanel?.createCells("Month");
        dayPanel?.createCells("Day");
        weekdayPanel?.createCells("WeekDay");
        started = true;
        Refresh();
    }

    /// <summary>The four grids, the navigation bar and the selected-date text drawn for the selected date.</summary>
    public void Refresh()
    {
        try
        {
            TakeThemeColors();
            yearPanel?.setupCells(selectedDate);
            monthPanel?.setupCells(selectedDate);
            dayPanel?.setupCells(selectedDate);
            weekdayPanel?.setupCells(selectedDate);
            RefreshNavBar();
            if (SelectedDateText != null)
            {
                SelectedDateText.Content = selectedDate.ToString("D", CultureInfo.CurrentCulture);
            }
        }
        catch (Exception ex)
        {
            AppLog.Exception("Calendar", ex);
        }
    }

    protected override void LateUpdate()
    {
        // A theme chosen while the calendar is up repaints the cells in its colours.
        if (started && ThemeColors() is { } seen && seen != themeSeen)
            Refresh();
    }

    private (Color, Color, Color, Color)? ThemeColors()
    {
        var fill = day?.GetComponent<Image>();
        if (themeTextSource == null || themeSelectedSource == null || themeSelectedTextSource == null || fill == null)
            return null;
        var text = themeTextSource.Color;
        var back = fill.Color;
        // Dimmed, but never below what a text of this size needs to read.
        var muted = Appearance.Contrast.Legible(Color.Lerp(back with { A = text.A }, text, MutedShare), back, 3.0);
        return (text, muted, themeSelectedSource.Color, themeSelectedTextSource.Color);
    }

    private void TakeThemeColors()
    {
        if (ThemeColors() is { } colors)
        {
            themeSeen = colors;
            (fontActiveColor, fontDeactiveColor, currentMonthImg, selectedTextColor) = colors;
        }
        foreach (var grid in new DatePickerLayout?[] { yearPanel, monthPanel, dayPanel, weekdayPanel })
        {
            if (grid == null)
                continue;
            grid.setSprites(currentMonthImg, actualMonthImg, otherMonthImg);
            grid.fontActiveColor = fontActiveColor;
            grid.fontDeactiveColor = fontDeactiveColor;
            grid.selectedTextColor = selectedTextColor;
        }
    }

    private void RefreshNavBar()
    {
        DatePickerLayout? shown = activePanel switch
        {
            ActivePanel.year => yearPanel,
            ActivePanel.month => monthPanel,
            _ => dayPanel,
        };
        if (NavPanelInfoText != null)
        {
            NavPanelInfoText.Content = shown?.getInfo(selectedDate) ?? "";
        }
        if (NavPanel == null)
            return;
        if (NavPanel.GetComponent<Image>() is { } bar)
            bar.Color = navBarImg;
        // The caption and the paging glyphs are button graphics: their tints are the buttons'
        // press states, and their colours the theme's.
    }

    /// <summary>Collapses the expanded control or expands the collapsed one.</summary>
    public void Shrink()
    {
        if (completePanel == null)
            return;
        if (completePanel.isFull)
            completePanel.ShrinkIn(hideAnimation);
        else
            completePanel.ShrinkOut(hideAnimation);
    }

    /// <summary>One level finer: years to months, months to days.</summary>
    public void ZoomOut()
    {
        if (!IsOpen)
            return;
        var layer = activePanel switch
        {
            ActivePanel.year => year,
            ActivePanel.month => month,
            _ => null,
        };
        // A layer still moving (or already away) keeps the level where it is.
        if (layer != null && !layer.isRunning && layer.canZoomOut())
        {
            layer.ZoomOut(zoomAnimation);
            activePanel = activePanel == ActivePanel.year ? ActivePanel.month : ActivePanel.day;
        }
        Refresh();
    }

    /// <summary>One level coarser: days to months, months to years.</summary>
    public void ZoomIn()
    {
        if (!IsOpen)
            return;
        var layer = activePanel switch
        {
            ActivePanel.day => month,
            ActivePanel.month => year,
            _ => null,
        };
        if (layer != null && !layer.isRunning && !layer.canZoomOut())
        {
            layer.ZoomIn(zoomAnimation);
            activePanel = activePanel == ActivePanel.day ? ActivePanel.month : ActivePanel.year;
        }
        Refresh();
    }

    public void previousButtonClicked() => Page(-1);

    public void nextButtonClicked() => Page(+1);

    /// <summary>Pages the level shown: a page of years, a year, or a month (a day past the month's end becomes its last).</summary>
    private void Page(int step)
    {
        try
        {
            selectedDate = activePanel switch
            {
                ActivePanel.year => selectedDate.AddYears(step * (yearPanel?.getNumberOfCells() ?? 1)),
                ActivePanel.month => selectedDate.AddYears(step),
                _ => selectedDate.AddMonths(step),
            };
        }
        catch (ArgumentOutOfRangeException)
        {
            // Past the calendar's first or last year: stay.
        }
        Refresh();
    }

    private bool IsOpen => completePanel == null || completePanel.isFull;
}
