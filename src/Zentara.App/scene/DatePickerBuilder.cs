using System.Numerics;
using Zentara.App.Finder;
using Zentara.Engine;
using Zentara.Engine.Backend;
using Zentara.Engine.UI;

namespace Zentara.App.Scene;

/// <summary>
/// The date chooser of the tournament search, "ChooseDatePanel": a bottom sheet with the
/// selected date, the calendar's navigation bar (its caption zooms back out a level), the three
/// zoom layers (days at the bottom, months, years on top) and the cancel and confirm buttons.
/// </summary>
public static class DatePickerBuilder
{
    public const float SheetHeight = 1330;
    public const string CellTextTag = "CalendarCellText";
    private const float Width = 1000, Left = 40;
    private const float LayersTop = 330, LayersHeight = 780, WeekdayHeight = 70;

    public static Calendar Build(Zentara.Engine.Scene scene, GameObject canvas)
    {
        var (panel, sheet) = SearchPanelBuilder.BottomSheet(canvas, "ChooseDatePanel", SheetHeight);

        var top = UiKit.Create(sheet, "TopPanel");
        top.Rect.SetTopLeft(Left + 20, 50, Width - 40, 150);
        UiKit.Label(top, "DateTitle", "Tournament date", 0, 0, Width - 40, 50, Palette.FontSmall, Palette.TextSecondary);
        var selected = UiKit.Label(top, "SelectedDateText", "", 0, 55, Width - 40, 80, Palette.FontHeading, Palette.TextPrimary, bold: true);

        var body = UiKit.Create(sheet, "CalendarBody");
        body.Rect.SetTopLeft(Left, 210, Width, LayersTop - 210 + LayersHeight);
        body.AddComponent<CanvasGroup>();
        var complete = body.AddComponent<PickerTweens>();

        var calendar = sheet.AddComponent<Calendar>();
        var nav = BuildNavBar(body, calendar);

        var layers = UiKit.Create(body, "CalendarLayers");
        layers.Rect.SetTopLeft(0, LayersTop - 210, Width, LayersHeight);
        layers.AddComponent<RectMask>();

        var cell = CellTemplate(sheet);

        // Days at the bottom; the month and year layers lie over them and zoom away in turn.
        var dayLayer = Layer(layers, "DayLayer");
        var weekdays = Grid<WeekdayPickerLayout>(dayLayer, "WeekdayPanel", 0, WeekdayHeight, 7, 1, cell);
        weekdays.fontSize = 30;
        var days = Grid<DayPickerLayout>(dayLayer, "DayPanel", WeekdayHeight + 10, LayersHeight - WeekdayHeight - 10, 7, 6, cell);
        var monthLayer = Layer(layers, "MonthLayer");
        var months = Grid<MonthPickerLayout>(monthLayer, "MonthPanel", 20, LayersHeight - 40, 3, 4, cell);
        var yearLayer = Layer(layers, "YearLayer");
        var years = Grid<YearPickerLayout>(yearLayer, "YearPanel", 20, LayersHeight - 40, 3, 4, cell);

        calendar.dayPanel = days;
        calendar.monthPanel = months;
        calendar.yearPanel = years;
        calendar.weekdayPanel = weekdays;
        calendar.day = dayLayer.GetComponent<PickerTweens>();
        calendar.month = monthLayer.GetComponent<PickerTweens>();
        calendar.year = yearLayer.GetComponent<PickerTweens>();
        calendar.completePanel = complete;
        calendar.NavPanel = nav.Panel;
        calendar.TopPanel = top;
        calendar.NavPanelInfoText = nav.Caption;
        calendar.SelectedDateText = selected;
        calendar.startCalOpen = true;
        calendar.currentMonthImg = Palette.Accent;
        calendar.actualMonthImg = Color.Clear;
        calendar.otherMonthImg = Color.Clear;
        calendar.navBarImg = Color.Clear;
        calendar.fontActiveColor = Palette.TextPrimary;
        calendar.fontDeactiveColor = Palette.TextSecondary;
        calendar.horizSpacing = 10;
        calendar.vertSpacing = 10;
        calendar.zoomAnimation = true;
        calendar.hideAnimation = true;
        foreach (DatePickerLayout grid in new DatePickerLayout[] { days, months, years, weekdays })
            grid.todayOutline = Palette.Accent;

        float buttonsY = SheetHeight - 190;
        var cancel = UiKit.Button(sheet, "DateCancelButton", "Cancel", 60, buttonsY, 460, 120,
            () => clsCasinoList.Instance?.SetCancelDate(), Palette.Surface, Palette.TextPrimary);
        cancel.GetComponent<Image>()!.OutlineColor = Palette.Divider;
        cancel.GetComponent<Image>()!.OutlineWidth = 2;
        var ok = UiKit.Button(sheet, "DateOkButton", "OK", 560, buttonsY, 460, 120, () => clsCasinoList.Instance?.SetDate());
        // The grid follows what the theme does to the date, the layers and the confirm button.
        calendar.themeTextSource = selected;
        calendar.themeSelectedSource = ok.GetComponent<Image>();
        calendar.themeSelectedTextSource = ok.GetComponentInChildren<Text>(true);
        // A tap on the dimmed screen above the sheet is a cancel.
        panel.GetComponent<Button>()!.OnClick.AddListener(() => clsCasinoList.Instance?.SetCancelDate());
        if (canvas.FindChild("CasinoListController")?.GetComponent<clsCasinoList>() is { } list)
            list.calendar = calendar;
        return calendar;
    }

    private static (GameObject Panel, Text Caption) BuildNavBar(GameObject body, Calendar calendar)
    {
        var nav = UiKit.Create(body, "NavPanel");
        nav.Rect.SetTopLeft(0, 0, Width, 110);
        UiKit.Fill(nav, Color.Clear, Palette.RadiusSmall);
        NavButton(nav, "ButtonBack", "‹", 0, calendar.previousButtonClicked);
        NavButton(nav, "ButtonForward", "›", Width - 110, calendar.nextButtonClicked);
        // The caption goes one level coarser, as a phone calendar's title does.
        var title = UiKit.Button(nav, "NavPanelInfo", "", 130, 0, Width - 260, 110, calendar.ZoomIn, Color.Clear, Palette.TextPrimary, Palette.FontHeading);
        var caption = title.GetComponentInChildren<Text>(true)!;
        caption.GameObject.Name = "NavPanelInfoText";
        UiKit.Label(nav, "NavZoomHint", "▾", Width - 200, 0, 60, 110, Palette.FontSmall, Palette.TextSecondary, TextAnchor.MiddleCenter);
        return (nav, caption);
    }

    private static void NavButton(GameObject nav, string name, string glyph, float x, Action onClick)
    {
        var button = UiKit.IconButton(nav, name, glyph, x, 0, 110, onClick, Palette.TextPrimary, 80);
        button.GetComponentInChildren<Text>(true)!.GameObject.Name = "Image";
    }

    /// <summary>A zoom layer filling the layer area: opaque, so it hides the finer layers under it; zooms about its centre.</summary>
    private static GameObject Layer(GameObject layers, string name)
    {
        var layer = UiKit.Create(layers, name);
        layer.Rect.Stretch();
        layer.Rect.Pivot = new Vector2(0.5f, 0.5f);
        UiKit.Fill(layer, Palette.SurfaceRaised, 0, raycast: true);
        layer.AddComponent<CanvasGroup>();
        layer.AddComponent<PickerTweens>();
        return layer;
    }

    private static T Grid<T>(GameObject layer, string name, float y, float height, int columns, int rows, GameObject cell)
        where T : DatePickerLayout, new()
    {
        var go = UiKit.Create(layer, name);
        go.Rect.SetTopLeft(0, y, Width, height);
        var grid = go.AddComponent<T>();
        grid.columns = columns;
        grid.rows = rows;
        grid.button = cell;
        return grid;
    }

    /// <summary>The cell: a round fill (filled when selected, ringed for today) with its number or name.</summary>
    private static GameObject CellTemplate(GameObject sheet)
    {
        var holder = UiKit.Create(sheet, "CalendarTemplates");
        holder.SetActive(false);
        var cell = UiKit.Create(holder, "CalendarCell");
        cell.Rect.SetTopLeft(0, 0, 120, 100);
        var back = UiKit.Fill(cell, Color.Clear, 50, raycast: true);
        var button = cell.AddComponent<Button>();
        button.TargetGraphic = back;
        button.NormalColor = Color.White;
        button.PressedColor = UiKit.PressedTint;
        var text = UiKit.StretchedLabel(cell, "Text", "", Palette.FontBody, Palette.TextPrimary, TextAnchor.MiddleCenter);
        text.Wrap = false;
        // The calendar paints its cells from the theme's colours itself; the theme pass leaves them.
        text.GameObject.Tag = CellTextTag;
        cell.AddComponent<PickerCell>();
        return cell;
    }
}
