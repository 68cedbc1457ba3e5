/*
 * Builds the tournament clock screen as a tree of UI objects and returns the clsCasinoClock that
 * is put on its root. Build makes the list page first and the clock page second, so the clock page
 * lies over the list, and both start hidden through their CanvasGroup. Status, level, time and
 * figure values are created as empty texts under fixed names, to be filled in later. Two small
 * behaviours then follow what is shown on every frame: FitToShownRows sizes the figures card to
 * its active rows, and ClockStatusColour colours the status from its own text.
 */
using System.Numerics;
using Zentara.App.Clock;
using Zentara.App.Detail;
using Zentara.App.Shell;
using Zentara.Engine;
using Zentara.Engine.Backend;
using Zentara.Engine.UI;
using static Zentara.App.Scene.CasinoDetailBuilder;

namespace Zentara.App.Scene;

/// <summary>
/// Builds the clock list and the clock screen: title, status, level, the time left in large
/// digits and the eighteen figure rows. DejaVu Sans draws its digits at one width, so the centred
/// time does not move as it counts down.
/// </summary>
public static class ClockScreenBuilder
{
    static readonly Color StatusBack = Color.FromHex("#2a3340");
    static readonly Color TimeBack = Color.FromHex("#0b0e12");

    public const float TimeFontSize = 230;
    public const float FigureRowHeight = 66;
    /// <summary>
    /// The time box starts 250 below the header and is 320 high, so it ends at 570; the figures
    /// start 40 under that, at 610. Move this along with the box.
    /// </summary>
    public const float FiguresTop = HeaderHeight + 610;

    /// <summary>
    /// Adds clsCasinoClock last, when both pages and the row template already exist. Only the
    /// template is handed over as a field, so the object names used here matter to code that looks
    /// the other parts up.
    /// </summary>
    public static clsCasinoClock Build(Engine.Scene scene, GameObject canvas)
    {
        var screen = scene.CreateObject("ClockScreen", canvas);
        screen.Rect.Stretch();

        BuildList(scene, screen);
        var template = BuildListItemTemplate(scene);
        BuildClock(scene, screen);

        var clock = screen.AddComponent<clsCasinoClock>();
        clock.ClockListItemTemplate = template;
        return clock;
    }

    /// <summary>
    /// A page of the clock screen, hidden at first, on the background: a header bar with its
    /// title centred and a close button on the right that closes the clock screen.
    /// </summary>
    static (GameObject Page, GameObject Close) Page(Engine.Scene scene, GameObject screen, string name, string headerName,
        string titleName, string title, float titleSize, string closeName)
    {
        var page = scene.CreateObject(name, screen);
        page.Rect.Stretch();
        var group = page.AddComponent<CanvasGroup>();
        // The three settings go together: a page that was only transparent could still catch
        // touches meant for what lies under it.
        group.Alpha = 0; group.Interactable = false; group.BlocksRaycasts = false;
        Fill(page, Background);

        var header = scene.CreateObject(headerName, page);
        // Both anchors lie on the top edge and the pivot is at the top, so the width follows the
        // page and SizeDelta.Y is the whole height of the bar.
        header.Rect.AnchorMin = Vector2.Zero;
        header.Rect.AnchorMax = new Vector2(1, 0);
        header.Rect.Pivot = new Vector2(0.5f, 0);
        header.Rect.SizeDelta = new Vector2(0, HeaderHeight);
        Fill(header, CardHeader);
        var titleLabel = Label(scene, header, titleName, title, titleSize, TextMain, TextAnchor.MiddleCenter, bold: true);
        // The close button takes 930 to 1040, so a right inset of 170 ends the title at 910, clear
        // of it. The equal left inset keeps the title centred on the screen.
        titleLabel.Rect.Stretch(170, 0, 170, 0);
        var close = RoundButton(scene, header, closeName, "✕", Card, 110);
        close.Rect.SetTopLeft(1080 - 150, 25, 110, 110);
        // The instance is looked up at the tap, because the component does not exist yet while the
        // pages are being built; with no instance the tap does nothing.
        close.GetComponent<Button>()!.OnClick.AddListener(() => clsCasinoClock.Instance?.Close());
        return (page, close);
    }

    // ---- Clock list ----

    static void BuildList(Engine.Scene scene, GameObject screen)
    {
        var (list, _) = Page(scene, screen, "ClockList", "ClockListHeader", "ClockListTitle", "Tournament Clocks", 54, "ClockListClose");

        var scrollObject = scene.CreateObject("ClockListScrollPanel", list);
        scrollObject.Rect.Stretch(30, HeaderHeight + 30, 30, 30);
        UiKit.VerticalScrollList(scrollObject, "ClockListViewport", "ClockListPanel");
    }

    /// <summary>
    /// Makes the row that list entries are modelled on, under the shared template root. If the root
    /// already holds a "ClockListItem", that one is returned unchanged, so building again adds no
    /// second copy.
    /// </summary>
    static GameObject BuildListItemTemplate(Engine.Scene scene)
    {
        var root = CasinoDetailTemplates.Root(scene);
        var existing = root.FindChild("ClockListItem");
        if (existing != null) return existing;
        var item = scene.CreateObject("ClockListItem", root);
        item.AddComponent<LayoutElement>().PreferredHeight = Detail.clsCasinoDetail.listCellSize;
        var cell = scene.CreateObject("ClockListItemButton", item);
        // The button is inset by 10 above and below, which leaves a gap of 20 between the buttons
        // of neighbouring rows without any layout spacing.
        cell.Rect.Stretch(0, 10, 0, 10);
        var image = cell.AddComponent<Image>();
        image.Color = Card;
        image.CornerRadius = 24;
        var button = cell.AddComponent<Button>();
        button.TargetGraphic = image;
        // A gold chip before the name; the item keeps one text, the clock's name.
        var chip = scene.CreateObject("ClockListItemChip", cell);
        // Centres the 56 high chip in the button, which is 20 lower than the row: a row of 176
        // would put it at (176 - 20 - 56) / 2 = 50.
        chip.Rect.SetTopLeft(40, (Detail.clsCasinoDetail.listCellSize - 20 - 56) / 2, 56, 56);
        var chipImage = chip.AddComponent<Image>();
        chipImage.Color = Accent;
        chipImage.CornerRadius = 28;
        chipImage.OutlineColor = Palette.ChipEdge;
        chipImage.OutlineWidth = 5;
        // The chip, like the text below, lets touches through to the button's own image.
        chipImage.RaycastTarget = false;
        var text = Label(scene, cell, "ClockListItemText", "", 44, TextMain, TextAnchor.MiddleLeft, bold: true);
        text.Rect.Stretch(140, 0, 40, 0);
        text.GetComponent<Text>()!.RaycastTarget = false;
        return item;
    }

    // ---- Clock screen ----

    static void BuildClock(Engine.Scene scene, GameObject screen)
    {
        var (detail, close) = Page(scene, screen, "ClockDetail", "ClockHeader", "ClockTitle", "", 50, "CloseClockDetail");
        // The close button is switched off by itself, apart from the page's hidden group, so
        // showing the page does not bring it back; it needs its own SetActive(true).
        close.SetActive(false);

        var status = scene.CreateObject("ClockStatusPill", detail);
        // 290 + 500 + 290 = 1080 centres the pill, and its corner radius of 45 is half its height,
        // which makes the ends round.
        status.Rect.SetTopLeft(290, HeaderHeight + 40, 500, 90);
        var pill = status.AddComponent<Image>();
        pill.Color = StatusBack;
        pill.CornerRadius = 45;
        var statusText = Label(scene, status, "ClockStatus", "", 46, Accent, TextAnchor.MiddleCenter, bold: true);
        statusText.Rect.Stretch();
        // The behaviour reads and colours the Text on its own object, so it must sit on the label
        // and not on the pill.
        statusText.AddComponent<ClockStatusColour>();

        var level = Label(scene, detail, "ClockLevel", "", 56, TextMain, TextAnchor.MiddleCenter, bold: true);
        level.Rect.SetTopLeft(0, HeaderHeight + 150, 1080, 80);

        var timeBox = scene.CreateObject("ClockTimeBox", detail);
        timeBox.Rect.SetTopLeft(40, HeaderHeight + 250, 1000, 320);
        var timeBack = timeBox.AddComponent<Image>();
        timeBack.Color = TimeBack;
        timeBack.CornerRadius = 30;
        timeBack.OutlineColor = Accent;
        timeBack.OutlineWidth = 4;
        var time = Label(scene, timeBox, "ClockTimeUpdate", "", TimeFontSize, TextMain, TextAnchor.MiddleCenter, bold: true);
        time.Rect.Stretch();
        var timeText = time.GetComponent<Text>()!;
        // The time has to stay on one line at this font size, and is drawn as plain characters
        // without markup.
        timeText.Wrap = false;
        timeText.RichText = false;

        var panel = scene.CreateObject("ClockDetailPanel", detail);
        // This height only reaches to 40 above the bottom of a 1920 high screen as a start;
        // FitToShownRows replaces it on its first LateUpdate.
        panel.Rect.SetTopLeft(40, FiguresTop, 1000, 1920 - FiguresTop - 40);
        panel.AddComponent<FitToShownRows>();
        // The card has its own group, so the figures can stay hidden while the rest of the page
        // shows.
        var panelGroup = panel.AddComponent<CanvasGroup>();
        panelGroup.Alpha = 0; panelGroup.Interactable = false; panelGroup.BlocksRaycasts = false;
        var panelBack = panel.AddComponent<Image>();
        panelBack.Color = Card;
        panelBack.CornerRadius = 24;
        var rows = scene.CreateObject("ClockFigures", panel);
        // The insets of 20 above and below add up to FitToShownRows.Padding; change both together.
        rows.Rect.Stretch(30, 20, 30, 20);
        var layout = rows.AddComponent<VerticalLayoutGroup>();
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = true;
        // Without forced expansion a few shown rows keep their preferred height instead of
        // spreading over the card.
        layout.ChildForceExpandHeight = false;
        int index = 0;
        foreach (var row in ClockFigures.Rows)
            FigureRow(scene, rows, row, index++);
    }

    /// <summary>A figure row: the label on the left, the value (inside its own holder) on the right.</summary>
    static void FigureRow(Engine.Scene scene, GameObject parent, ClockFigureRow row, int index)
    {
        var o = scene.CreateObject(row.RowName, parent);
        o.AddComponent<LayoutElement>().PreferredHeight = FigureRowHeight;
        var back = o.AddComponent<Image>();
        // The stripe comes from the row's place in ClockFigures.Rows and is set once, here.
        back.Color = index % 2 == 0 ? RowEven : RowOdd;
        back.CornerRadius = 10;
        var label = Label(scene, o, row.RowName + "Label", row.Label(), 38, TextDim, TextAnchor.MiddleLeft);
        // The row is 940 wide (1000 less 30 on each side), so the label runs from 24 to 460 and
        // the value from 480 to 916, and they cannot overlap.
        label.Rect.Stretch(24, 0, 480, 0);
        var holder = scene.CreateObject(row.RowName + "Value", o);
        holder.Rect.Stretch(480, 0, 24, 0);
        var value = Label(scene, holder, row.ValueTextName, "", 40, TextMain, TextAnchor.MiddleRight, bold: true);
        value.Rect.Stretch();
        value.GetComponent<Text>()!.Wrap = false;
        // Rows start inactive and take no room in the card; code that fills in a value must also
        // activate the row.
        o.SetActive(false);
    }
}

/// <summary>
/// The figures card ends below its last shown row (a room that publishes few figures leaves no
/// empty card), and never below the screen: with every row shown the rows share what is left.
/// </summary>
public sealed class FitToShownRows : Behaviour
{
    const float Padding = 40, BottomMargin = 40;

    /// <summary>
    /// Runs after the frame's Update calls, so rows switched on or off there are already counted.
    /// </summary>
    protected override void LateUpdate()
    {
        var rows = GameObject.FindChild("ClockFigures");
        if (rows == null || GameObject.Parent == null) return;
        int shown = rows.Children.Count(c => c.ActiveSelf && !c.IsDestroyed);
        // Positions grow downwards, so this is the space between the card's top and the bottom
        // margin of its parent.
        float room = GameObject.Parent.Rect.Size.Y - Rect.AnchoredPosition.Y - BottomMargin;
        // Five shown rows want 5 * 66 + 40 = 370; with none shown the card shrinks to its padding
        // of 40. Where the rows want more than the room, the room wins.
        float height = MathF.Min(shown * ClockScreenBuilder.FigureRowHeight + Padding, room);
        // Writes the size only when it really changed, so a steady card is not resized on every
        // frame.
        if (MathF.Abs(Rect.SizeDelta.Y - height) > 0.01f)
            Rect.SizeDelta = new Vector2(Rect.SizeDelta.X, height);
    }
}

/// <summary>The status reads at a glance across the room: green running, blue on a break, red paused or stopped, gold at a level's end.</summary>
public sealed class ClockStatusColour : Behaviour
{
    /// <summary>
    /// Compares with the displayed StringValues texts, not with a state code, so a status must be
    /// written exactly as there. Any other text, an empty one included, gives gold.
    /// </summary>
    public static Color For(string status) =>
        status == StringValues.ClockStatus_RUNNING ? Palette.Accent
        : status == StringValues.ClockStatus_BREAK ? Palette.Info
        : status == StringValues.ClockStatus_PAUSED || status == StringValues.ClockStatus_STOPPED ? Palette.Danger
        : Palette.Gold;

    /// <summary>
    /// Takes the colour from the text that is showing, so code that sets the status need not set a
    /// colour too.
    /// </summary>
    protected override void LateUpdate()
    {
        if (GetComponent<Text>() is not { } text) return;
        var colour = For(text.Content);
        if (!text.Color.Equals(colour)) text.Color = colour;
    }
}
