using System.Globalization;
using System.Numerics;
using Zentara.Engine;
using Zentara.Engine.Backend;
using Zentara.Engine.UI;

namespace Zentara.App.Finder;

#pragma warning disable IDE1006

/// <summary>A calendar cell: a tap hands the cell to the grid it lies in.</summary>
public sealed class PickerCell : Behaviour
{
    public DatePickerLayout? parent;

    public void cellClicked()
    {
        parent = GameObject.Parent?.GetComponentInParent<DatePickerLayout>();
        parent?.cellClicked(this);
    }
}

/// <summary>
/// One grid of the calendar (years, months, days or weekday names): <see cref="columns"/> ×
/// <see cref="rows"/> copies of the cell template, placed by the grid's wrap layout. The cell
/// backgrounds are fills: <see cref="currentEntryImg"/> the selected entry,
/// <see cref="actualEntryImg"/> the others of the period shown, <see cref="otherEntryImg"/> those
/// outside it (the neighbouring months' days).
/// </summary>
public class DatePickerLayout : Behaviour
{
    public int columns = 7;
    public int rows = 1;
    public int horizSpacing;
    public int vertSpacing;
    /// <summary>The cell template: a button with a text child.</summary>
    public GameObject? button;
    public Color otherEntryImg = Color.Clear;
    public Color currentEntryImg = Color.White;
    public Color actualEntryImg = Color.Clear;
    public Color fontActiveColor = Color.White;
    public Color fontDeactiveColor = new(128, 128, 128);
    /// <summary>Text on the selected entry's fill.</summary>
    public Color selectedTextColor = Color.White;
    /// <summary>Outline of the cell of today's date (days), month or year.</summary>
    public Color todayOutline = Color.White;
    public Calendar? calendar;

    private List<GameObject>? _cells;

    /// <summary>The cells, in sibling order.</summary>
    public List<GameObject> CalendarCells => getCells();

    /// <summary>Makes the cells as children of the grid and sizes them to fill it.</summary>
    public void createCells(string name)
    {
        var scene = Scene ?? throw new InvalidOperationException("The grid is not in a scene.");
        if (button == null)
            return;
        _cells = null;
        float width = Rect.Size.X / columns - horizSpacing;
        float height = Rect.Size.Y / rows - vertSpacing;
        for (int i = 0; i < getNumberOfCells(); i++)
        {
            var cell = scene.Instantiate(button, GameObject, active: true);
            cell.Name = name;
            cell.Rect.Scale = Vector2.One;
            var wish = cell.GetComponent<LayoutElement>() ?? cell.AddComponent<LayoutElement>();
            wish.PreferredWidth = width;
            wish.PreferredHeight = height;
            var pickerCell = cell.GetComponent<PickerCell>() ?? cell.AddComponent<PickerCell>();
            // Copies come with empty events: each binds its own tap.
            cell.GetComponent<Button>()?.OnClick.AddListener(pickerCell.cellClicked);
        }
        var wrap = GameObject.GetComponent<WrapLayoutGroup>() ?? GameObject.AddComponent<WrapLayoutGroup>();
        wrap.Spacing = new Vector2(horizSpacing, vertSpacing);
        LayoutRebuilder.ForceRebuild(GameObject);
    }

    /// <summary>The buttons among the grid's children, collected once.</summary>
    public List<GameObject> getCells() =>
        _cells ??= GameObject.Children.Where(c => c.GetComponent<Button>() != null).ToList();

    public int getNumberOfCells() => columns * rows;

    public void setSprites(Color current, Color actual, Color other)
    {
        currentEntryImg = current;
        actualEntryImg = actual;
        otherEntryImg = other;
    }

    public virtual void setupCells(DateTime now) { }

    public virtual void cellClicked(PickerCell cell) { }

    public virtual string getInfo(DateTime selected) => "";

    /// <summary>The index of a cell in the grid, -1 when it is not one of its cells.</summary>
    protected int IndexOf(PickerCell cell) => getCells().IndexOf(cell.GameObject);

    /// <summary>Writes one cell: its text, the text colour, the background and whether it is today's.</summary>
    protected void Paint(GameObject cell, string text, Color textColor, Color background, bool today, Color todayOutline)
    {
        var label = cell.GetComponentInChildren<Text>(true);
        if (label != null)
        {
            label.Content = text;
            // On the selected entry's fill the text takes the colour that reads on it.
            label.Color = background == currentEntryImg ? selectedTextColor : textColor;
        }
        var image = cell.GetComponent<Image>();
        if (image != null)
        {
            image.Color = background;
            image.OutlineColor = today ? todayOutline : Color.Clear;
            image.OutlineWidth = today ? 3 : 0;
        }
    }

    protected static CultureInfo Language => CultureInfo.CurrentCulture;

    protected DateTime Today => calendar?.Today() ?? DateTime.Today;
}

/// <summary>The month's days from the Sunday on or before its first day, six weeks of them.</summary>
public sealed class DayPickerLayout : DatePickerLayout
{
    public override void setupCells(DateTime now)
    {
        var first = new DateTime(now.Year, now.Month, 1);
        var start = first.AddDays(-(int)first.DayOfWeek);
        var cells = getCells();
        for (int i = 0; i < cells.Count; i++)
        {
            DateTime day;
            try
            {
                day = start.AddDays(i);
            }
            catch (ArgumentOutOfRangeException)
            {
                cells[i].SetActive(false);
                continue;
            }
            bool inMonth = day.Month == now.Month && day.Year == now.Year;
            bool selected = day == now.Date;
            Paint(cells[i], day.Day.ToString(CultureInfo.InvariantCulture),
                inMonth ? fontActiveColor : fontDeactiveColor,
                selected ? currentEntryImg : inMonth ? actualEntryImg : otherEntryImg,
                day == Today, todayOutline);
        }
    }

    public override void cellClicked(PickerCell cell)
    {
        if (calendar == null)
            return;
        int i = IndexOf(cell);
        if (i < 0)
            return;
        var selected = calendar.SelectedDate;
        var first = new DateTime(selected.Year, selected.Month, 1);
        int f = (int)first.DayOfWeek;
        int n = DateTime.DaysInMonth(selected.Year, selected.Month);
        // Cells before the first and after the last day belong to the neighbouring months.
        var date = i < f ? first.AddDays(i - f)
            : i > n + f - 1 ? first.AddMonths(1).AddDays(i - n - f)
            : first.AddDays(i - f);
        calendar.SelectedDate = date;
        calendar.ZoomOut();
    }

    public override string getInfo(DateTime selected) =>
        Language.DateTimeFormat.GetMonthName(selected.Month) + " " + selected.Year.ToString(CultureInfo.InvariantCulture);
}

/// <summary>The twelve months of the selected year.</summary>
public sealed class MonthPickerLayout : DatePickerLayout
{
    public override void setupCells(DateTime now)
    {
        var cells = getCells();
        var today = Today;
        for (int i = 0; i < cells.Count; i++)
        {
            int month = i % 12 + 1;
            Paint(cells[i], Language.DateTimeFormat.GetAbbreviatedMonthName(month), fontActiveColor,
                month == now.Month ? currentEntryImg : actualEntryImg,
                today.Year == now.Year && today.Month == month, todayOutline);
        }
    }

    public override void cellClicked(PickerCell cell)
    {
        if (calendar == null)
            return;
        int i = IndexOf(cell);
        if (i < 0)
            return;
        var selected = calendar.SelectedDate;
        int month = i % 12 + 1;
        calendar.SelectedDate = new DateTime(selected.Year, month, Math.Min(selected.Day, DateTime.DaysInMonth(selected.Year, month)));
        calendar.ZoomOut();
    }

    public override string getInfo(DateTime selected) => selected.Year.ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// A page of years holding the selected one: N cells from N × (year / N). Years after the
/// selected one are hidden; the others show.
/// </summary>
public sealed class YearPickerLayout : DatePickerLayout
{
    public int currentYear;
    public int startYear;

    public override void setupCells(DateTime now)
    {
        int n = getNumberOfCells();
        startYear = n * (now.Year / n);
        var cells = getCells();
        var today = Today;
        int year = startYear;
        for (int i = 0; i < cells.Count; i++, year++)
        {
            // A later year than the selected one is not offered; year 0 does not exist.
            bool shown = year <= now.Year && year >= DateTime.MinValue.Year;
            if (cells[i].ActiveSelf != shown)
                cells[i].SetActive(shown);
            Paint(cells[i], year.ToString(CultureInfo.InvariantCulture), fontActiveColor,
                year == now.Year ? currentEntryImg : actualEntryImg, year == today.Year, todayOutline);
        }
        currentYear = year;
    }

    public override void cellClicked(PickerCell cell)
    {
        if (calendar == null)
            return;
        int i = IndexOf(cell);
        if (i < 0)
            return;
        var selected = calendar.SelectedDate;
        int year = Math.Clamp(startYear + i, DateTime.MinValue.Year, DateTime.MaxValue.Year);
        calendar.SelectedDate = new DateTime(year, selected.Month, Math.Min(selected.Day, DateTime.DaysInMonth(year, selected.Month)));
        calendar.ZoomOut();
    }

    public override string getInfo(DateTime selected) =>
        startYear.ToString(CultureInfo.InvariantCulture) + " - " + (currentYear - 1).ToString(CultureInfo.InvariantCulture);
}

/// <summary>The weekday names over the day grid, Sunday first.</summary>
public sealed class WeekdayPickerLayout : DatePickerLayout
{
    public float fontSize = 22;

    public override void setupCells(DateTime now)
    {
        var cells = getCells();
        var names = Language.DateTimeFormat.AbbreviatedDayNames;
        for (int i = 0; i < cells.Count; i++)
        {
            Paint(cells[i], names[i % 7], fontActiveColor, actualEntryImg, false, todayOutline);
            if (cells[i].GetComponentInChildren<Text>(true) is { } label)
                label.FontSize = fontSize;
        }
    }
}
