/*
 * Creates the detail screen's object tree in code, hidden at first, and returns the
 * clsCasinoDetail component that is added once the tree stands. A fixed header sits above a
 * scrolling column holding the picture, the info card, the sign-up row and the sections; the
 * live-game rows are built apart from it, as templates. Most tap handlers look up
 * clsCasinoDetail.Instance when they run, because that component does not exist yet while the
 * buttons are made. The two behaviours at the end adjust the layout every frame: one takes empty
 * button rows out of it, the other shrinks a long title.
 */
using System.Numerics;
using Zentara.App.Detail;
using Zentara.Engine;
using Zentara.Engine.Backend;
using Zentara.Engine.UI;

namespace Zentara.App.Scene;

/// <summary>
/// Builds the detail screen: a header bar, the room's picture and address, the contact and social
/// buttons, the sign-up buttons and the five sections that open and close in place.
/// </summary>
public static class CasinoDetailBuilder
{
    // The shared dark palette, named for what each colour does on this screen.
    internal static readonly Color Background = Palette.Background;
    internal static readonly Color Card = Palette.Surface;
    internal static readonly Color CardHeader = Palette.SurfaceRaised;
    internal static readonly Color Accent = Palette.Gold;
    internal static readonly Color TextMain = Palette.TextPrimary;
    internal static readonly Color TextDim = Palette.TextSecondary;
    internal static readonly Color ButtonBlue = Palette.Info;
    internal static readonly Color RowEven = Palette.SurfaceRaised;
    internal static readonly Color RowOdd = Palette.Surface;
    internal static readonly Color ChipRed = Palette.ChipRed;
    internal static readonly Color ChipGreen = Palette.Accent;

    public const float HeaderHeight = 160;
    /// <summary>
    /// Width the info and section texts are measured from; each takes its own side insets off, for
    /// example 980 - 80 = 900 for a section's text.
    /// </summary>
    public const float SectionTextWidth = 980;
    /// <summary>
    /// Height of one table row; the parts inside a row are centred with it, so a change here moves
    /// them along.
    /// </summary>
    public const float LiveRowHeight = 82;
    public const string PlaceholderSpriteName = "CasinoPlaceholder";

    public static clsCasinoDetail Build(Engine.Scene scene, GameObject canvas)
    {
        var screen = scene.CreateObject("CasinoDetail", canvas);
        screen.Rect.Stretch();
        var group = screen.AddComponent<CanvasGroup>();
        // The screen is hidden through its group, not by SetActive. Alpha stops the drawing, and
        // the other two settings keep the unseen full-screen object from taking or blocking taps,
        // so showing the screen means setting all three.
        group.Alpha = 0; group.Interactable = false; group.BlocksRaycasts = false;
        Fill(screen, Background);

        // The templates go under their own root and not under this screen, so hiding or clearing
        // the screen's content leaves them alone.
        BuildTemplates(scene);

        // Scrolling body below the header.
        var scrollObject = scene.CreateObject("CasinoDetailScroll", screen);
        scrollObject.Rect.Stretch(0, HeaderHeight, 0, 0);
        var scroll = scrollObject.AddComponent<ScrollRect>();
        var viewport = scene.CreateObject("CasinoDetailViewport", scrollObject);
        viewport.Rect.Stretch();
        viewport.AddComponent<RectMask>();
        var content = scene.CreateObject("CasinoDetailPanel", viewport);
        // Vertical positions count down from the top, so y anchors and a pivot of 0 pin the column
        // to the viewport's top edge and let it grow downwards. The 1920 is only a starting
        // height: the fitter below replaces it with the height the children ask for, which gives
        // the scroll its range.
        content.Rect.AnchorMin = new Vector2(0, 0);
        content.Rect.AnchorMax = new Vector2(1, 0);
        content.Rect.Pivot = new Vector2(0.5f, 0);
        content.Rect.SizeDelta = new Vector2(0, 1920);
        var contentLayout = content.AddComponent<VerticalLayoutGroup>();
        contentLayout.Spacing = 24;
        contentLayout.Padding = new RectOffset(30, 24, 30, 80);
        contentLayout.ChildControlWidth = true;
        contentLayout.ChildControlHeight = true;
        contentLayout.ChildForceExpandWidth = true;
        // Children keep the height they ask for; with expansion on, spare room would be shared out
        // and stretch the cards.
        contentLayout.ChildForceExpandHeight = false;
        var fitter = content.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = FitMode.PreferredSize;
        scroll.Content = content.Rect;
        scroll.Viewport = viewport.Rect;
        scroll.Horizontal = false;
        scroll.Vertical = true;

        BuildHeader(scene, screen);
        BuildPicture(scene, content);
        BuildInfo(scene, content);
        BuildSignUpButtons(scene, content);

        var expandable = scene.CreateObject("Expandable Scrollview", content);
        var expandableContent = expandable; // the sections' own container
        var sectionsLayout = expandable.AddComponent<VerticalLayoutGroup>();
        sectionsLayout.Spacing = 18;
        sectionsLayout.ChildControlWidth = true;
        sectionsLayout.ChildControlHeight = true;
        sectionsLayout.ChildForceExpandHeight = false;
        var expandableInner = scene.CreateObject("CasinoDetailExpandableContent", expandable);
        // Kept out of the layout, so its height of 512 adds no gap above the sections, which are
        // added to the outer object.
        expandableInner.AddComponent<LayoutElement>().IgnoreLayout = true;
        expandableInner.Rect.SizeDelta = new Vector2(0, 512);

        // The layout group stacks children in the order they are created, so the order of these
        // calls is the order on screen.
        BuildWaitingListSection(scene, expandableContent);
        BuildTextSection(scene, expandableContent, "ListItemPromotionsToggle", clsCasinoDetail.Promotions, "Promotions", "ListItemPromotionsText");
        BuildTextSection(scene, expandableContent, "ListItemTournamentInfoToggle", clsCasinoDetail.TournamentInfo, "Tournament Information", "ListItemTournamentInfoText");
        BuildTextSection(scene, expandableContent, "ListItemDailyTournamentToggle", clsCasinoDetail.DailyTournaments, "Daily Tournaments", "ListItemDailyTournamentsText");
        BuildTextSection(scene, expandableContent, "ListItemRoomDescriptionToggle", clsCasinoDetail.RoomDescription, "Room Description", "ListItemRoomDescriptionText");

        // The view counter lives beside the one screen that counts views; it opens its own connection.
        screen.AddComponent<Storage.TopCasinos>();
        // Added last, when the objects above exist. The caller gets this component, not the screen
        // object.
        return screen.AddComponent<clsCasinoDetail>();
    }

    // ---- Header ----

    static void BuildHeader(Engine.Scene scene, GameObject screen)
    {
        var header = scene.CreateObject("CasinoDetailHeader", screen);
        header.Rect.AnchorMin = new Vector2(0, 0);
        header.Rect.AnchorMax = new Vector2(1, 0);
        header.Rect.Pivot = new Vector2(0.5f, 0);
        header.Rect.SizeDelta = new Vector2(0, HeaderHeight);
        Fill(header, CardHeader);

        var title = Label(scene, header, "CasinoDetailTitle", "", 50, TextMain, TextAnchor.MiddleLeft, bold: true);
        // The insets clear the buttons on both sides: the back button ends at 40 + 110 = 150, 20
        // before the title, and the star starts at 810, 20 after the title's end at 1080 - 290 =
        // 790.
        title.Rect.Stretch(170, 0, 290, 0);
        // Without wrapping the preferred width is that of the whole line, which ShrinkToFitWidth
        // compares with the rectangle to bring the size from 50 down to 32 at the least.
        title.GetComponent<Text>()!.Wrap = false;
        title.AddComponent<ShrinkToFitWidth>().MinFontSize = 32;

        // Back to the list, as the device's back key does.
        var back = RoundButton(scene, header, "CasinoDetailBack", "‹", Card, 110);
        back.Rect.SetTopLeft(40, 25, 110, 110);
        // Overrides the size from RoundButton, which would be 110 * 0.55 = 60.5 for this glyph.
        back.GetComponentInChildren<Text>(includeInactive: true)!.FontSize = 80;
        back.GetComponent<Button>()!.OnClick.AddListener(() => Shell.clsBackButton.Instance?.OnBackKey());

        // The handler below reads this object's name when the toggle changes, not when it is
        // built, so a later rename takes effect at once. After such a rename a look-up by
        // "ToggleDetailsFav" no longer finds it.
        var fav = scene.CreateObject("ToggleDetailsFav", header);
        fav.Rect.SetTopLeft(1080 - 270, 25, 110, 110);
        var favBack = fav.AddComponent<Image>();
        favBack.Color = Card;
        favBack.CornerRadius = 55;
        var favToggle = fav.AddComponent<Toggle>();
        var star = Label(scene, fav, "FavStar", "★", 64, Accent, TextAnchor.MiddleCenter);
        star.Rect.Stretch();
        // The outlined star is a plain label that stays in place; only the filled one is the
        // toggle's Graphic and follows its on and off state.
        var empty = Label(scene, fav, "FavStarEmpty", "☆", 64, TextDim, TextAnchor.MiddleCenter);
        empty.Rect.Stretch();
        favToggle.Graphic = star.GetComponent<Text>();
        // The star's object is named after the open room's casino ID.
        favToggle.OnValueChanged.AddListener(on => clsCasinoDetail.Instance?.FavoriteToggled?.Invoke(fav.Name, on));

        var clock = RoundButton(scene, header, "ClockButton", "◷", Accent, 110);
        // Spans 930 to 1040, which leaves 10 after the star button and 40 to the screen's edge.
        clock.Rect.SetTopLeft(1080 - 150, 25, 110, 110);
        clock.GetComponentInChildren<Text>(includeInactive: true)!.Color = Palette.Background;
        clock.GetComponent<Button>()!.OnClick.AddListener(() => clsCasinoDetail.Instance?.ClockListOpen());
        clock.SetActive(false);
    }

    // ---- Picture, address and links ----

    static void BuildPicture(Engine.Scene scene, GameObject content)
    {
        var frame = scene.CreateObject("CasinoImageFrame", content);
        // The column's layout sets its children's heights, so the frame has to ask for its 420;
        // its own children are stretched to it and ask for nothing.
        frame.AddComponent<LayoutElement>().PreferredHeight = 420;
        var back = frame.AddComponent<Image>();
        back.Color = Card;
        back.CornerRadius = 24;
        var placeholder = Label(scene, frame, "CasinoImagePlaceholder", "♠ ♥ ♦ ♣", 90, TextDim, TextAnchor.MiddleCenter);
        placeholder.Rect.Stretch();

        // The placeholder picture: a sprite without a texture draws nothing, so the suits show
        // until the room's own picture has come (and in a room without one).
        var placeholderSprite = Sprite.FromTexture(PlaceholderSpriteName, null);
        var imageBack = scene.CreateObject("CasinoImageBack", frame);
        imageBack.Rect.Stretch();
        var backImage = imageBack.AddComponent<Image>();
        // Fully transparent and closed to taps, so it changes nothing on screen; it holds the same
        // placeholder sprite as CasinoImage below.
        backImage.Color = new Color(0, 0, 0, 0);
        backImage.RaycastTarget = false;
        backImage.Sprite = placeholderSprite;

        var image = scene.CreateObject("CasinoImage", frame);
        // The inset of 10 leaves the frame's colour visible as a border around the picture.
        image.Rect.Stretch(10, 10, 10, 10);
        var img = image.AddComponent<Image>();
        img.Sprite = placeholderSprite;
        img.PreserveAspect = true;
        img.CornerRadius = 18;
        img.RaycastTarget = false;
    }

    static void BuildInfo(Engine.Scene scene, GameObject content)
    {
        var card = scene.CreateObject("CasinoInfoCard", content);
        var back = card.AddComponent<Image>();
        back.Color = Card;
        back.CornerRadius = 24;
        var layout = card.AddComponent<VerticalLayoutGroup>();
        layout.Padding = new RectOffset(36, 30, 36, 30);
        layout.Spacing = 26;
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = true;
        layout.ChildForceExpandHeight = false;

        var info = Label(scene, card, "CasinoInfoText", "", 42, TextMain, TextAnchor.UpperLeft);
        info.GetComponent<Text>()!.LineSpacing = 1.1f;
        // 72 is the card's side padding of 36 taken twice, which gives a text width of 908.
        info.Rect.SizeDelta = new Vector2(SectionTextWidth - 72, 0);

        var contacts = scene.CreateObject("ContactButtons", card);
        var row = contacts.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 24;
        // The buttons keep the size they were made with. Four of them need 4 * 200 + 3 * 24 = 872,
        // and the height of 110 requested below matches theirs.
        row.ChildControlWidth = false;
        row.ChildControlHeight = false;
        row.ChildForceExpandWidth = false;
        contacts.AddComponent<LayoutElement>().PreferredHeight = 110;
        ContactButton(scene, contacts, "PhoneImage", "☎", "Call");
        ContactButton(scene, contacts, "WebImage", "⌂", "Web");
        ContactButton(scene, contacts, "EmailImage", "✉", "Mail");
        var map = ContactButton(scene, contacts, "MapButton", "➤", "Map");
        // ContactButton returns its button switched off. The map button is the one turned on and
        // given its handler here; phone, web and mail stay hidden and without a handler in this
        // builder.
        map.SetActive(true);
        map.GetComponent<Button>()!.OnClick.AddListener(() => clsCasinoDetail.Instance?.OpenMap());

        var social = scene.CreateObject("SocialMediaLinksPanel", card);
        var socialRow = social.AddComponent<HorizontalLayoutGroup>();
        socialRow.Spacing = 24;
        socialRow.ChildControlWidth = false;
        socialRow.ChildControlHeight = false;
        socialRow.ChildForceExpandWidth = false;
        social.AddComponent<LayoutElement>().PreferredHeight = 96;
        // Takes the row out of the card's layout while none of its three buttons is on.
        social.AddComponent<CollapseWhenEmpty>();
        RoundButton(scene, social, "TwitterButton", "X", Color.FromHex("#2b3440"), 96).SetActive(false);
        RoundButton(scene, social, "FacebookButton", "f", Color.FromHex("#3b5998"), 96).SetActive(false);
        RoundButton(scene, social, "InstagramButton", "◎", Color.FromHex("#c13584"), 96).SetActive(false);
        // The panel is off as well as its buttons, so showing a link takes both: a button that is
        // switched on under an inactive panel stays unseen.
        social.SetActive(false);
    }

    /// <summary>
    /// Makes a pill of 200 by 110 (the radius of 55 is half the height) and returns it switched
    /// off, so the caller decides when it appears. The label ignores taps, which leaves the image
    /// beneath it as the target.
    /// </summary>
    static GameObject ContactButton(Engine.Scene scene, GameObject parent, string name, string glyph, string caption)
    {
        var button = scene.CreateObject(name, parent);
        button.Rect.SizeDelta = new Vector2(200, 110);
        var image = button.AddComponent<Image>();
        image.Color = ButtonBlue;
        image.CornerRadius = 55;
        var b = button.AddComponent<Button>();
        b.TargetGraphic = image;
        var label = Label(scene, button, name + "Label", glyph + " " + caption, 40, TextMain, TextAnchor.MiddleCenter, bold: true);
        label.Rect.Stretch();
        label.GetComponent<Text>()!.RaycastTarget = false;
        button.SetActive(false);
        return button;
    }

    static void BuildSignUpButtons(Engine.Scene scene, GameObject content)
    {
        var row = scene.CreateObject("SignUpButtons", content);
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 24;
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = true;
        layout.ChildForceExpandWidth = true;
        row.AddComponent<LayoutElement>().PreferredHeight = 120;
        // Works on the LayoutElement added just above, so a collapsed row keeps its requested
        // height of 120 for when a button comes back.
        row.AddComponent<CollapseWhenEmpty>();
        var card = WideButton(scene, row, "PlayersCardButton", "Link Players Card", ButtonBlue);
        card.SetActive(false);
        var signUp = WideButton(scene, row, "WaitingListButton", "Sign up", ChipGreen);
        // The shown buttons share the row evenly, whatever their captions.
        foreach (var shared in new[] { card, signUp }) Share(shared);
        signUp.GetComponent<Button>()!.OnClick.AddListener(() => clsCasinoDetail.Instance?.AddMeToWaitingList());
        signUp.SetActive(false);
        // This panel stays active while only its button is switched. When the button is off the
        // panel collapses itself, and the outer row then does not count it; with the two other
        // buttons off as well, the whole row gives up its room.
        var registration = scene.CreateObject("Tournament RegistrationPanel", row);
        registration.Rect.SizeDelta = new Vector2(300, 120);
        // Comes before CollapseWhenEmpty, so the LayoutElement made here serves both the width
        // share and the collapsing.
        Share(registration);
        registration.AddComponent<CollapseWhenEmpty>();
        var regButton = WideButton(scene, registration, "RegisterButtonTurnament", "Tournament Registration", Accent);
        regButton.Rect.Stretch();
        regButton.GetComponent<Button>()!.OnClick.AddListener(() => clsCasinoDetail.Instance?.TournamentRegistration());
        regButton.SetActive(false);
    }

    /// <summary>
    /// Gives equal small wishes and equal shares of the rest. In a row 1000 wide with two buttons
    /// and a spacing of 24, each gets 10 + (976 - 20) / 2 = 488; a button shown alone takes the
    /// full width.
    /// </summary>
    static void Share(GameObject o)
    {
        var e = o.AddComponent<LayoutElement>();
        e.PreferredWidth = 10;
        e.FlexibleWidth = 1;
    }

    // ---- Sections ----

    static (GameObject Section, ToggleExpandShrink Toggle, GameObject Body) Section(Engine.Scene scene, GameObject parent,
        string objectName, string sectionName, string title)
    {
        // Makes one section: a rounded card with a tappable header above a body that starts
        // closed. The caller fills the returned body, and the toggle gets the four objects it
        // works with at the end, so they must be set before the first tap.
        var section = scene.CreateObject(objectName, parent);
        var back = section.AddComponent<Image>();
        back.Color = Card;
        back.CornerRadius = 24;
        var layout = section.AddComponent<VerticalLayoutGroup>();
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = true;
        layout.ChildForceExpandHeight = false;
        layout.Padding = new RectOffset(0, 0, 0, 0);
        var toggle = section.AddComponent<ToggleExpandShrink>();

        var header = scene.CreateObject(objectName + "Header", section);
        header.AddComponent<LayoutElement>().PreferredHeight = 120;
        var headerImage = header.AddComponent<Image>();
        headerImage.Color = CardHeader;
        headerImage.CornerRadius = 24;
        var button = header.AddComponent<Button>();
        button.TargetGraphic = headerImage;
        // Bound to this section's own toggle, so a tap on a header reaches no other section.
        button.OnClick.AddListener(toggle.ToggleAccordian);

        // Two label objects share the header, one per state: this one, with the down arrow,
        // belongs to the open section, and the one with the right arrow to the closed section.
        // Only one should be active at a time.
        var expand = scene.CreateObject(sectionName, header);
        expand.Rect.Stretch();
        var open = Label(scene, expand, sectionName + "Label", "▾  " + title, 46, Accent, TextAnchor.MiddleLeft, bold: true);
        open.Rect.Stretch(36, 0, 36, 0);
        open.GetComponent<Text>()!.RaycastTarget = false;
        // The closed label's name is derived by swapping "Expand" for "Shrink". A section name
        // without "Expand" comes back unchanged, and both objects would then carry the same name.
        var shrink = scene.CreateObject(sectionName.Replace("Expand", "Shrink"), header);
        shrink.Rect.Stretch();
        var closed = Label(scene, shrink, sectionName + "ShrinkLabel", "▸  " + title, 46, TextMain, TextAnchor.MiddleLeft, bold: true);
        closed.Rect.Stretch(36, 0, 36, 0);
        closed.GetComponent<Text>()!.RaycastTarget = false;
        // Matches the closed start: the open label and the body are off, the closed label is on.
        expand.SetActive(false);

        var body = scene.CreateObject(objectName + "Content", section);
        var bodyLayout = body.AddComponent<LayoutElement>();
        // The body has no layout group, so its texts do not size it; the card reserves just the
        // height set on this element. It starts at 0 and is handed to the toggle as Layout.
        bodyLayout.PreferredHeight = 0;
        body.SetActive(false);

        toggle.Expand = expand;
        toggle.Shrink = shrink;
        toggle.ItemContent = body;
        toggle.Layout = bodyLayout;
        return (section, toggle, body);
    }

    /// <summary>
    /// Adds a section holding one empty text. The object is not returned, so textName is the handle
    /// by which other code can find and fill it.
    /// </summary>
    static void BuildTextSection(Engine.Scene scene, GameObject parent, string objectName, string sectionName, string title, string textName)
    {
        var (_, _, body) = Section(scene, parent, objectName, sectionName, title);
        var text = Label(scene, body, textName, "", 38, TextMain, TextAnchor.UpperLeft);
        // Starts 40 from the left and is 980 - 80 = 900 wide, which leaves the same inset on both
        // sides of SectionTextWidth.
        text.Rect.SetTopLeft(40, 0, SectionTextWidth - 80, 0);
        text.GetComponent<Text>()!.LineSpacing = 1.1f;
    }

    static void BuildWaitingListSection(Engine.Scene scene, GameObject parent)
    {
        var (_, _, body) = Section(scene, parent, "ListItemCurrentWaitingListToggle", clsCasinoDetail.WaitingList, "Current Waiting List");
        // Replaces the name Section gave, "ListItemCurrentWaitingListToggleContent". The toggle
        // holds the object itself, so the rename does not break its link.
        body.Name = "WaitingList";

        // The sizing text comes first: the section's height follows its line breaks, one per row.
        var scale = Label(scene, body, "ListWaitingScale", "", 30, new Color(0, 0, 0, 0), TextAnchor.UpperLeft);
        // The text is transparent and closed to taps; it serves as a measure and is not meant to
        // be read.
        scale.Rect.SetTopLeft(0, 0, 10, 0);
        var scaleText = scale.GetComponent<Text>()!;
        scaleText.RaycastTarget = false;

        var container = scene.CreateObject("containerWaitingList", body);
        container.Rect.Stretch(24, 0, 24, 0);
        var rows = container.AddComponent<VerticalLayoutGroup>();
        // Rows fill the container's width and take the height their LayoutElement asks for,
        // LiveRowHeight in the templates.
        rows.ChildControlWidth = true;
        rows.ChildControlHeight = true;
        rows.ChildForceExpandHeight = false;

        // Created after the rows and stretched over the whole body, so it covers them while it is
        // on; its background is partly transparent and lets them show through dimly.
        var loading = scene.CreateObject("PanelLoadingWaitingList", body);
        loading.Rect.Stretch();
        var dim = loading.AddComponent<Image>();
        dim.Color = new Color(18, 22, 28, 200);
        var loadingText = Label(scene, loading, "PanelLoadingWaitingListText", "Loading..", 40, TextDim, TextAnchor.MiddleCenter);
        loadingText.Rect.Stretch();
        loading.SetActive(false);
    }

    // ---- Live-game row templates ----

    static void BuildTemplates(Engine.Scene scene)
    {
        // Each template is looked up by name before it is made, so building the screen again under
        // a root that already has them adds no duplicates.
        var root = CasinoDetailTemplates.Root(scene);
        if (root.FindChild("LiveGamesDisabled") == null) LiveGamesRow(scene, root, "LiveGamesDisabled", withToggle: true);
        if (root.FindChild("LiveGames") == null) LiveGamesRow(scene, root, "LiveGames", withToggle: true);
        if (root.FindChild("NoLiveGames") == null)
        {
            var none = scene.CreateObject("NoLiveGames", root);
            none.AddComponent<LayoutElement>().PreferredHeight = LiveRowHeight;
            var text = Label(scene, none, "NoLiveGamesText", "No Live Games", 40, TextDim, TextAnchor.MiddleCenter);
            text.Rect.Stretch();
            // Only gameName is set in this row. Its check box, toggle, chip and background stay
            // unset, so code that handles rows of both kinds must test them for null.
            none.AddComponent<LiveGamesToggle>().gameName = text.GetComponent<Text>();
        }
    }

    /// <summary>A table row: chip, game name, tables, waiting, and the sign-up toggle as the fifth child.</summary>
    static void LiveGamesRow(Engine.Scene scene, GameObject parent, string name, bool withToggle)
    {
        // The order of creation is part of the contract: Chip, GameName, Tables, Waiting, then
        // toggle as the fifth child at index 4. A new part has to be added after the toggle, as
        // OnList is, or code that goes by position gets the wrong object.
        var row = scene.CreateObject(name, parent);
        row.AddComponent<LayoutElement>().PreferredHeight = LiveRowHeight;
        var back = row.AddComponent<Image>();
        back.Color = RowEven;
        back.CornerRadius = 12;
        var component = row.AddComponent<LiveGamesToggle>();

        var chip = scene.CreateObject("Chip", row);
        // (82 - 44) / 2 = 19 centres the chip in the row's height, and the radius of 22, half its
        // side, makes it round.
        chip.Rect.SetTopLeft(14, (LiveRowHeight - 44) / 2, 44, 44);
        var chipImage = chip.AddComponent<Image>();
        chipImage.Color = ChipRed;
        chipImage.CornerRadius = 22;
        chipImage.OutlineColor = Color.FromHex("#f4f4f4");
        chipImage.OutlineWidth = 4;

        var game = Label(scene, row, "GameName", "", 38, TextMain, TextAnchor.MiddleLeft, bold: true);
        // The columns are fixed positions, not a layout: the name from 76 to 576, the tables from
        // 580 to 730, the waiting count from 730 to 880. Moving one means checking its neighbours.
        game.Rect.SetTopLeft(76, 0, 500, LiveRowHeight);
        game.GetComponent<Text>()!.Wrap = false;
        var tables = Label(scene, row, "Tables", "", 38, TextMain, TextAnchor.MiddleCenter);
        tables.Rect.SetTopLeft(580, 0, 150, LiveRowHeight);
        var waiting = Label(scene, row, "Waiting", "", 38, Accent, TextAnchor.MiddleCenter, bold: true);
        waiting.Rect.SetTopLeft(730, 0, 150, LiveRowHeight);

        // The touch target is the row's whole right end, the box drawn in its middle.
        var toggleObject = scene.CreateObject("toggle", row);
        toggleObject.Rect.SetTopLeft(858, 0, 120, LiveRowHeight);
        // The transparent image gives the toggle an area to be tapped; the box inside it ignores
        // taps, so they land here.
        toggleObject.AddComponent<Image>().Color = new Color(0, 0, 0, 0);
        var boxObject = scene.CreateObject("CheckBox", toggleObject);
        // (120 - 56) / 2 = 32 and (82 - 56) / 2 = 13 centre the box in the target. In the row it
        // starts at 858 + 32 = 890, clear of the waiting column's end at 880.
        boxObject.Rect.SetTopLeft(32, (LiveRowHeight - 56) / 2, 56, 56);
        var box = boxObject.AddComponent<Image>();
        box.Color = LiveGamesToggle.CheckBoxBlack;
        box.CornerRadius = 10;
        box.OutlineColor = TextDim;
        box.OutlineWidth = 3;
        box.RaycastTarget = false;
        var toggle = toggleObject.AddComponent<Toggle>();
        var check = Label(scene, boxObject, "Checkmark", "✓", 44, TextMain, TextAnchor.MiddleCenter, bold: true);
        check.Rect.Stretch();
        check.GetComponent<Text>()!.RaycastTarget = false;
        // The check mark follows the toggle's on and off state, while the box around it stays
        // drawn.
        toggle.Graphic = check.GetComponent<Text>();
        toggleObject.SetActive(false);
        // A locked row says so in words, not only by the box's colour.
        var onList = Label(scene, row, "OnList", "ON LIST", 26, LiveGamesToggle.CheckBoxGreen, TextAnchor.MiddleRight, bold: true);
        // Right-aligned to end at 440 + 140 = 580, where the tables column starts.
        onList.Rect.SetTopLeft(440, 0, 140, LiveRowHeight);
        onList.GetComponent<Text>()!.Wrap = false;
        onList.GetComponent<Text>()!.RaycastTarget = false;
        onList.SetActive(false);
        component.lockedMark = onList.GetComponent<Text>();

        // Hands the parts to the row's component, so its code can use them without looking them up
        // by name.
        component.gameName = game.GetComponent<Text>();
        component.gamecountText = tables.GetComponent<Text>();
        component.waitingListStatusText = waiting.GetComponent<Text>();
        component.checkBox = box;
        // Without withToggle the object still exists as the inactive fifth child, so positions
        // stay the same; the component just has no reference to it.
        component.toggle = withToggle ? toggleObject : null;
        component.chip = chipImage;
        component.background = back;
    }

    // ---- Small widgets ----

    internal static void Fill(GameObject o, Color color)
    {
        var image = o.AddComponent<Image>();
        image.Color = color;
    }

    /// <summary>
    /// Returns the object and not its Text, because callers go on to place its Rect. Labels on a
    /// button have their RaycastTarget turned off by the caller, so that the button's image gets
    /// the tap.
    /// </summary>
    internal static GameObject Label(Engine.Scene scene, GameObject parent, string name, string content, float size, Color color,
        TextAnchor alignment, bool bold = false)
    {
        var o = scene.CreateObject(name, parent);
        var text = o.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        text.Bold = bold;
        return o;
    }

    /// <summary>
    /// Half the size as corner radius makes the square a circle, and the glyph takes 55% of it, for
    /// example 52.8 in a button of 96. It is returned active and without a handler; the caller adds
    /// the tap and sets the position.
    /// </summary>
    internal static GameObject RoundButton(Engine.Scene scene, GameObject parent, string name, string glyph, Color color, float size)
    {
        var o = scene.CreateObject(name, parent);
        o.Rect.SizeDelta = new Vector2(size, size);
        var image = o.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = size / 2;
        var button = o.AddComponent<Button>();
        button.TargetGraphic = image;
        var label = Label(scene, o, name + "Glyph", glyph, size * 0.55f, TextMain, TextAnchor.MiddleCenter, bold: true);
        label.Rect.Stretch();
        label.GetComponent<Text>()!.RaycastTarget = false;
        return o;
    }

    internal static GameObject WideButton(Engine.Scene scene, GameObject parent, string name, string caption, Color color)
    {
        var o = scene.CreateObject(name, parent);
        // A starting size only: where the parent's layout controls its children or the caller
        // stretches the button, that size wins. The radius of 60 is half of the 120 height and
        // gives round ends.
        o.Rect.SizeDelta = new Vector2(300, 120);
        var image = o.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = 60;
        var button = o.AddComponent<Button>();
        button.TargetGraphic = image;
        var label = Label(scene, o, name + "Text", caption, 38, TextMain, TextAnchor.MiddleCenter, bold: true);
        label.Rect.Stretch(16, 0, 16, 0);
        label.GetComponent<Text>()!.RaycastTarget = false;
        return o;
    }
}

/// <summary>
/// A row of buttons that takes no room in its layout while none of its buttons is shown, so a
/// room without links or sign-up leaves no gap.
/// </summary>
public sealed class CollapseWhenEmpty : Behaviour
{
    /// <summary>
    /// Runs after the frame's Update calls, so a button they switched is counted in the same frame.
    /// A row without children counts as empty. A nested row that is processed after its parent is
    /// seen as collapsed one frame later.
    /// </summary>
    protected override void LateUpdate()
    {
        var element = GetComponent<LayoutElement>() ?? GameObject.AddComponent<LayoutElement>();
        // A child that is itself a collapsed row does not count.
        bool empty = !GameObject.Children.Any(c => c.ActiveSelf && !c.IsDestroyed
            && !(c.GetComponent<CollapseWhenEmpty>() != null && c.GetComponent<LayoutElement>()?.IgnoreLayout == true));
        // Written only on a change, so a settled row does not touch its layout element every
        // frame.
        if (element.IgnoreLayout != empty) element.IgnoreLayout = empty;
    }
}

/// <summary>
/// A one-line text that gets smaller (down to <see cref="MinFontSize"/>) when its content is wider
/// than its rectangle, so a long room name stays clear of the header's buttons.
/// </summary>
public sealed class ShrinkToFitWidth : Behaviour
{
    public float MinFontSize { get; set; } = 30;
    /// <summary>
    /// Negative means the text's full size has not been read yet.
    /// </summary>
    float fullSize = -1;
    string? fittedContent;
    /// <summary>
    /// No real width is negative, so the first run does not match this value and fits the text.
    /// </summary>
    float fittedWidth = -1;

    protected override void LateUpdate()
    {
        if (GetComponent<Text>() is not { } text) return;
        // Taken once, from the size the text has on the first run. Each later fit starts from it,
        // so a FontSize set elsewhere afterwards is replaced at the next fit.
        if (fullSize < 0) fullSize = text.FontSize;
        float width = Rect.Size.X;
        // Measuring is skipped until the content or the width changes; a change of MinFontSize
        // alone does not start a new fit.
        if (text.Content == fittedContent && width == fittedWidth) return;
        fittedContent = text.Content;
        fittedWidth = width;
        float size = fullSize;
        // Back to full size first, so a short name after a long one grows again instead of keeping
        // the reduced size.
        text.FontSize = size;
        while (size > MinFontSize && text.PreferredWidth > width)
        {
            // Goes down in steps of 2 and stops at the minimum, even if the text is still too
            // wide. From 50 with a minimum of 32 the sizes are 48, 46 and so on to 32; from 33 the
            // step would give 31 and is held at 32.
            size = MathF.Max(MinFontSize, size - 2);
            text.FontSize = size;
        }
    }
}
