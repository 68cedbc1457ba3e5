/*
 * Assembles the card-room list screen and the layers drawn over it in code, by creating objects,
 * placing them with fixed coordinates on a 1080-unit-wide layout and wiring their components.
 * Build comes first: it makes the screen, scroll area, header and row template, then a
 * clsCasinoList that receives the template and the screen's CanvasGroup and is returned to the
 * caller. BuildOverlays runs separately, once the other screens exist. Tap handlers look up
 * controllers through their static Instance at the moment of the tap, so the interface can be
 * built before those controllers exist, and a missing one makes that call do nothing.
 */
using System.Numerics;
using Zentara.App.Finder;
using Zentara.App.Shell;
using Zentara.Engine;
using Zentara.Engine.Backend;
using Zentara.Engine.UI;

namespace Zentara.App.Scene;

/// <summary>
/// The main screen: the header with the menu, the scrolling list of card rooms with its row
/// template, the options menu, the offline banner, and the objects carrying the main
/// controller and the back key.
/// </summary>
public static class CasinoListBuilder
{
    /// <summary>
    /// The chip, marks, star and name of a row are all placed from this height, so they stay
    /// vertically centred when the shared cell size changes.
    /// </summary>
    public const float RowHeight = ConstantsValues.cellSizeCasino;
    private const float ChipSize = 108f;
    private const float StarSize = 110f;
    private const float BadgeSize = 60f;

    /// <summary>
    /// Sibling order matters here: hint and empty message are created before the content panel so
    /// rows draw over them, and the header is created after the scroll area so it draws above it.
    /// The controller comes last because it needs the finished template and panel.
    /// </summary>
    public static clsCasinoList Build(Zentara.Engine.Scene scene, GameObject canvas)
    {
        var screen = UiKit.FullScreenPanel(canvas, "CasinoListCanvasGroup", Palette.Background, on: true);

        var scroll = UiKit.Create(screen, "CasinoListScroll");
        // Leaves the header's height free at the top. The fill below is a raycast target so that a
        // drag starting where there is no row still reaches the ScrollRect, and the mask cuts off
        // rows that leave the area.
        scroll.Rect.Stretch(0, Palette.HeaderHeight, 0, 0);
        UiKit.Fill(scroll, Palette.Background, 0, raycast: true);
        scroll.AddComponent<RectMask>();

        // Behind the rows: shows when the list is pulled down past its top.
        var hint = UiKit.Label(scroll, "PullHint", CasinoListPullToRefresh.PullText, 0, 40, 1080, 80,
            Palette.FontSmall, Palette.TextSecondary.WithAlpha(0), TextAnchor.MiddleCenter);

        // Shown after a search that found no room, or (with its retry button) after a list call failed.
        const float emptyWidth = 1080 - 2 * Palette.Margin;
        var empty = UiKit.Create(scroll, "CasinoListEmpty");
        empty.Rect.SetTopLeft(Palette.Margin, 220, emptyWidth, 720);
        // The block starts hidden, and its retry button is switched separately because only the
        // failed-call case needs it. The parts are stacked by hand inside the 720 height: icon to
        // 200, title 210 to 350, text 360 to 560, button 580 to 700.
        empty.SetActive(false);
        UiKit.Icon(empty, "EmptyIcon", "♣", (emptyWidth - 200) / 2f, 0, 200, Palette.TextMuted, 150);
        var title = UiKit.Label(empty, "EmptyTitle", clsCasinoList.NoRoomsTitle, 40, 210, emptyWidth - 80, 140,
            Palette.FontHeading, Palette.TextPrimary, TextAnchor.MiddleCenter, bold: true);
        title.Wrap = true;
        var line = UiKit.Label(empty, "EmptyText", clsCasinoList.NoRoomsText, 60, 360,
            emptyWidth - 120, 200, Palette.FontBody, Palette.TextSecondary, TextAnchor.UpperCenter);
        line.Wrap = true;
        var retry = UiKit.Button(empty, "CasinoListRetry", "Try again", (emptyWidth - 460) / 2f, 580, 460, 120,
            () => clsCasinoList.Instance?.RetryFailedList());
        retry.GameObject.SetActive(false);

        var content = UiKit.Create(scroll, "CasinoListPanel");
        // Spans the viewport's width and hangs on its bottom edge, anchors and pivot alike, so
        // added height grows upwards. The height is zero here; the panel has to be given one
        // before there is anything to scroll.
        content.Rect.AnchorMin = new Vector2(0, 0);
        content.Rect.AnchorMax = new Vector2(1, 0);
        content.Rect.Pivot = new Vector2(0.5f, 0);
        content.Rect.AnchoredPosition = Vector2.Zero;
        content.Rect.SizeDelta = Vector2.Zero;

        var scrollRect = scroll.AddComponent<ScrollRect>();
        scrollRect.Content = content.Rect;
        scrollRect.Viewport = scroll.Rect;
        scrollRect.Horizontal = false;
        scrollRect.Vertical = true;
        scrollRect.Inertia = true;
        var pull = scroll.AddComponent<CasinoListPullToRefresh>();
        pull.Scroll = scrollRect;
        pull.Hint = hint;

        BuildHeader(screen);
        var template = BuildRowTemplate(screen);

        // The controller sits on an object under the canvas instead of inside the screen panel, so
        // it does not depend on that panel being active. Its fields are set only after
        // AddComponent returns, so code that runs while the component is being added cannot read
        // them yet.
        var controllers = scene.CreateObject("CasinoListController", canvas);
        var list = controllers.AddComponent<clsCasinoList>();
        list.CasinoObject = template;
        list.CasinoListCanvasGroup = screen.GetComponent<CanvasGroup>();
        scene.CreateObject("BackButton", canvas).AddComponent<clsBackButton>();
        return list;
    }

    private static void BuildHeader(GameObject screen)
    {
        var header = UiKit.HeaderBar(screen, "CasinoListHeader", "Zentara", () => clsBackButton.Instance?.OpenOptions(),
            subtitle: "Card rooms near you");
        // Right-hand side of the header: the suit covers 930 to 1040 and the search button 790 to
        // 910, which leaves 20 between them. Moving or widening one means checking the other.
        UiKit.Icon(header, "HeaderSuit", "♠", 1080 - 150, (Palette.HeaderHeight - 110) / 2f, 110, Palette.Accent, 72);
        SearchPanelBuilder.SearchIconButton(header, "HeaderSearchButton", 1080 - 290, (Palette.HeaderHeight - 120) / 2f, 120,
            () => clsCasinoList.Instance?.OpenSearch(), Palette.TextPrimary);
    }

    /// <summary>
    /// The row template "CasinoObject", kept under an inactive holder: the chip with the game
    /// count, the name and distance, the tournament and waiting-list marks and the star.
    /// </summary>
    private static GameObject BuildRowTemplate(GameObject screen)
    {
        // The inactive holder keeps the template off the screen while the row object itself stays
        // active, so a copy placed under an active parent shows without being switched on.
        var holder = UiKit.Create(screen, "CasinoListTemplates");
        holder.SetActive(false);

        var row = UiKit.Row(holder, "CasinoObject", 0, RowHeight);

        float chipY = (RowHeight - ChipSize) / 2f;
        var logo = UiKit.Chip(row, "CasinoLogo", Palette.Margin, chipY, ChipSize, Palette.ChipGrey);
        // Shares the chip's rectangle and is created after it, so the count is drawn centred on
        // top of the chip.
        var games = UiKit.Label(row, "OpenGamesText", "(0)", Palette.Margin, chipY, ChipSize, ChipSize,
            Palette.FontSmall, Palette.TextOnAccent, TextAnchor.MiddleCenter, bold: true);
        games.Wrap = false;

        // The right side is laid out from the edge inwards: star, waiting-list mark, tournament
        // mark. With margin M the star starts at 980 - M and so reaches 10 past the margin, the
        // waiting mark starts at 896 - M and the tournament mark at 820 - M.
        float starX = 1080 - Palette.Margin - StarSize + 10;
        // The marks are children of the count label, so their positions are relative to it: chipY
        // is taken off here and the margin in the calls below. The row height cancels out, leaving
        // (108 - 60) / 2 = 24.
        float badgeY = (RowHeight - BadgeSize) / 2f - chipY;
        float waitX = starX - 24 - BadgeSize;
        float tournX = waitX - 16 - BadgeSize;
        var (tournament, tournamentGlyph) = Badge(games.GameObject, "TournamentIcon", "♛", tournX - Palette.Margin, badgeY, Palette.Gold);
        var (waiting, waitingGlyph) = Badge(games.GameObject, "WaitingListIcon", "☰", waitX - Palette.Margin, badgeY, Palette.Info);

        // The name takes what is left between the chip and the tournament mark, 664 - 2M wide.
        // That room is kept free of text even in a row whose marks are hidden.
        float nameX = Palette.Margin + ChipSize + 32;
        var name = UiKit.Label(row, "CasinoNameText", "", nameX, 12, tournX - nameX - 16, RowHeight - 24,
            Palette.FontBody, Palette.TextPrimary, TextAnchor.MiddleLeft);
        name.LineSpacing = 1.05f;

        var toggle = BuildStar(row, starX, (RowHeight - StarSize) / 2f);

        var view = row.AddComponent<CasinoRowView>();
        view.CasinoLogo = logo;
        view.OpenGamesText = games;
        view.CasinoNameText = name;
        view.TournamentIcon = tournament;
        view.TournamentGlyph = tournamentGlyph;
        view.WaitingListIcon = waiting;
        view.WaitingListGlyph = waitingGlyph;
        view.FavToggle = toggle;
        // Relies on UiKit.Row having put an Image on the row object itself.
        view.Background = row.GetComponent<Image>();
        return row;
    }

    private static (Image Badge, Text Glyph) Badge(GameObject parent, string name, string glyph, float x, float y, Color color)
    {
        var go = UiKit.Create(parent, name);
        go.Rect.SetTopLeft(x, y, BadgeSize, BadgeSize);
        // A radius of half the size turns the square into a circle, faintly tinted inside with the
        // full colour kept for outline and glyph.
        var image = UiKit.Fill(go, color.WithAlpha(48), BadgeSize / 2f);
        image.OutlineColor = color;
        image.OutlineWidth = 2;
        var text = UiKit.StretchedLabel(go, "Glyph", glyph, 40, color, TextAnchor.MiddleCenter);
        text.RichText = false;
        text.Wrap = false;
        return (image, text);
    }

    /// <summary>The favourite star: an outline star, with the gold star as the toggle's mark.</summary>
    private static Toggle BuildStar(GameObject row, float x, float y)
    {
        var go = UiKit.Create(row, "FavToggle");
        go.Rect.SetTopLeft(x, y, StarSize, StarSize);
        // The invisible fill makes the whole 110-unit square tappable, not just the star's glyph.
        UiKit.Fill(go, Color.Clear, StarSize / 2f, raycast: true);
        var outline = UiKit.StretchedLabel(go, "StarOutline", "☆", 70, Palette.TextMuted, TextAnchor.MiddleCenter);
        outline.RichText = false;
        var mark = UiKit.StretchedLabel(go, "StarMark", "★", 70, Palette.Gold, TextAnchor.MiddleCenter);
        mark.RichText = false;
        var toggle = go.AddComponent<Toggle>();
        // The toggle shows and hides only the gold star. The outline stays visible underneath, and
        // the mark covers it when on because it is created later.
        toggle.Graphic = mark;
        // Sets the starting state without raising the change event, so building a row does not
        // count as a user's choice.
        toggle.SetIsOnWithoutNotify(false);
        return toggle;
    }

    /// <summary>
    /// What lies over every screen: the offline banner, then the options menu. Built after all
    /// screens (a later sibling draws on top), before the pop-ups, which cover both.
    /// </summary>
    public static void BuildOverlays(GameObject canvas)
    {
        BuildOfflineBanner(canvas);
        BuildOptionsMenu(canvas);
    }

    public const string OfflineText = "You are offline. Showing the card rooms saved on this device.";

    /// <summary>
    /// The banner that says the list comes from the device while there is no connection. Its
    /// height follows its text, so a text that wraps to more lines still sits inside it; a tap on
    /// it stays on it rather than reaching the row hidden below.
    /// </summary>
    private static void BuildOfflineBanner(GameObject canvas)
    {
        const float iconSize = 80, textLeft = 120, padY = 24;
        var banner = UiKit.Create(canvas, "OffLineSensor");
        banner.Rect.AnchorMin = new Vector2(0, 1);
        banner.Rect.AnchorMax = new Vector2(1, 1);
        banner.Rect.Pivot = new Vector2(0.5f, 1);
        banner.Rect.AnchoredPosition = new Vector2(0, -Palette.Margin);
        // The anchors stretch the banner across the canvas, so the negative width means canvas
        // width less a margin on each side. The 120 is only a starting height, since the size
        // fitter below takes over.
        banner.Rect.SizeDelta = new Vector2(-2 * Palette.Margin, 120);
        var group = banner.AddComponent<CanvasGroup>();
        UiKit.SetPanel(group, false);
        // While the group does not block raycasts, taps pass through the banner even though its
        // fill is a raycast target. The fill can catch them only once this is turned on along with
        // the banner.
        group.BlocksRaycasts = false;
        UiKit.Fill(banner, Palette.Warning, Palette.Radius, raycast: true);

        var layout = banner.AddComponent<VerticalLayoutGroup>();
        layout.Padding = new RectOffset(textLeft, padY, 30, padY);
        layout.ChildAlignment = TextAnchor.MiddleLeft;
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = true;
        layout.ChildForceExpandWidth = true;
        layout.ChildForceExpandHeight = false;
        banner.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;

        var icon = UiKit.Icon(banner, "OffLineIcon", "!", 24, 0, iconSize, Palette.Background, 56);
        // Replaces the position passed to UiKit.Icon with one tied to the banner's left middle, so
        // the icon stays centred as the text grows. It ends at 24 + 80 = 104, short of the text at
        // 120. Without IgnoreLayout the vertical layout would stack it with the text.
        icon.Rect.AnchorMin = new Vector2(0, 0.5f);
        icon.Rect.AnchorMax = new Vector2(0, 0.5f);
        icon.Rect.Pivot = new Vector2(0, 0.5f);
        icon.Rect.AnchoredPosition = new Vector2(24, 0);
        icon.GameObject.AddComponent<LayoutElement>().IgnoreLayout = true;

        // The layout group controls this label's width and height, so the numbers given here do
        // not decide its final size.
        var text = UiKit.Label(banner, "OffLineText", OfflineText, textLeft, padY, 1080 - 2 * Palette.Margin - textLeft - 30, 72,
            Palette.FontSmall, Palette.Background, TextAnchor.MiddleLeft, bold: true);
        // One line still makes a banner as tall as the icon and its margins.
        text.GameObject.AddComponent<LayoutElement>().MinHeight = 120 - 2 * padY;
    }

    /// <summary>The options menu: a drawer from the left over a dimmed screen.</summary>
    private static void BuildOptionsMenu(GameObject canvas)
    {
        var panel = UiKit.FullScreenPanel(canvas, "OptionsPanel", Palette.Scrim, on: false);
        // The whole dimmed panel is one button, so a tap beside the drawer closes the menu. The
        // drawer needs its own button below to keep its taps from counting as such.
        var closeArea = panel.AddComponent<Button>();
        closeArea.OnClick.AddListener(() => clsBackButton.Instance?.CloseOptions());

        var drawer = UiKit.Create(panel, "OptionsDrawer");
        drawer.Rect.AnchorMin = new Vector2(0, 0);
        drawer.Rect.AnchorMax = new Vector2(0, 1);
        drawer.Rect.Pivot = new Vector2(0, 0);
        drawer.Rect.AnchoredPosition = Vector2.Zero;
        drawer.Rect.SizeDelta = new Vector2(780, 0);
        UiKit.Fill(drawer, Palette.SurfaceRaised, 0, raycast: true);
        drawer.AddComponent<Button>(); // taps on the drawer stay in the drawer

        UiKit.Label(drawer, "MenuText", StringValues.Menu, Palette.Margin + 8, 40, 500, 90, Palette.FontHeading, Palette.TextSecondary, TextAnchor.MiddleLeft, bold: true);
        UiKit.IconButton(drawer, "CloseOptionsButton", "✕", 780 - 140, 35, 100, () => clsBackButton.Instance?.CloseOptions(), Palette.TextSecondary, 56);

        // Running top edge of the next item; each MenuItem call moves it on, so the order of calls
        // is the order on screen. The eleven items start at 180 and the last ends at 1620. The
        // drawer does not scroll, so further items need room below that.
        float y = 180;
        // Every handler closes the menu before it opens its target, because the menu lies over all
        // screens and would otherwise cover the page just opened.
        MenuItem(drawer, "MenuCardRooms", "♠", "Card rooms", ref y, () =>
        {
            clsBackButton.Instance?.CloseOptions();
            clsCasinoList.Instance?.OpenCasinoList();
        });
        MenuItem(drawer, "MenuSearch", "♣", "Search games and tournaments", ref y, () =>
        {
            clsBackButton.Instance?.CloseOptions();
            clsCasinoList.Instance?.OpenSearch();
        });
        MenuItem(drawer, "MenuGamesNearMe", "◷", "Games near me, by wait", ref y, () =>
        {
            clsBackButton.Instance?.CloseOptions();
            GamesNearMe.Instance?.Open();
        });
        MenuItem(drawer, "MenuFavorites", "★", "Favourites", ref y, () =>
        {
            clsBackButton.Instance?.CloseOptions();
            clsFavorites.Instance?.OpenFavorites();
        });
        MenuItem(drawer, "MenuRefresh", "↻", "Refresh the list", ref y, () =>
        {
            clsBackButton.Instance?.CloseOptions();
            clsCasinoList.Instance?.RefreshCasinoList();
        });
        // The search location and distance, the theme and the sign-in are in the settings.
        MenuItem(drawer, "MenuProfile", "☺", "Profile", ref y, () =>
        {
            clsBackButton.Instance?.CloseOptions();
            Accounts.clsProfile.Instance?.OpenProfilePage();
        });
        MenuItem(drawer, "MenuSettings", "⚙", "Settings", ref y, () =>
        {
            clsBackButton.Instance?.CloseOptions();
            Accounts.clsSettings.Instance?.OpenSettings();
        });
        MenuItem(drawer, "MenuNotifications", "♪", "Notifications", ref y, () =>
        {
            clsBackButton.Instance?.CloseOptions();
            // Found by panel name at the tap rather than through a static Instance. If the panel
            // or its component is missing, the tap only closes the menu. About works the same way.
            Helper.Panel("NotificationPanel")?.GetComponent<Promotions.NotificationPanel>()?.OpenNotificationPanel();
        });
        MenuItem(drawer, "MenuTutorial", "?", "Tutorial", ref y, () =>
        {
            clsBackButton.Instance?.CloseOptions();
            Appearance.Tutorial.Instance?.OpenTutorial();
        });
        MenuItem(drawer, "MenuAbout", "i", "About", ref y, () =>
        {
            clsBackButton.Instance?.CloseOptions();
            Helper.Panel(Appearance.About.PanelName)?.GetComponent<Appearance.About>()?.OpenAboutPage();
        });
        MenuItem(drawer, "MenuQuit", "✕", "Quit", ref y, () =>
        {
            clsBackButton.Instance?.CloseOptions();
            // Does not quit directly but opens an alert pop-up with buttons.
            Helper.OpenAlertPopupWithButtons();
        });
    }

    private static void MenuItem(GameObject drawer, string name, string glyph, string label, ref float y, Action onClick, string labelName = "Label")
    {
        // The button's own text is left empty because the label is added separately at 140, clear
        // of the icon, which ends at 120. The 740 width leaves 20 on each side of the 780-wide
        // drawer.
        var item = UiKit.Button(drawer, name, "", 20, y, 740, 120, onClick, Palette.SurfaceRaised, Palette.TextPrimary, radius: Palette.RadiusSmall);
        var icon = UiKit.Icon(item.GameObject, "Icon", glyph, 20, 10, 100, Palette.Accent, 56);
        // Keeps the glyph from taking taps meant for the button beneath it.
        icon.RaycastTarget = false;
        UiKit.Label(item.GameObject, labelName, label, 140, 0, 560, 120, Palette.FontBody, Palette.TextPrimary, TextAnchor.MiddleLeft);
        // Item height of 120 plus a gap of 12; change it together with the height above.
        y += 132;
    }

    private static void OpenPopUp(string panelName)
    {
        clsBackButton.Instance?.CloseOptions();
        var panel = Helper.Panel(panelName);
        var popUp = panel?.GetComponent<PopUpObject>();
        if (popUp != null)
            popUp.Open();
        else
            Helper.TurnONCanvasGroup(panel);
    }
}
