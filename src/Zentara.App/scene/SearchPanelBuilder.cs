using System.Numerics;
using Zentara.App.Finder;
using Zentara.App.Shell;
using Zentara.Engine;
using Zentara.Engine.Backend;
using Zentara.Engine.UI;

namespace Zentara.App.Scene;

/// <summary>
/// The search screen over the list: "PanelSearch" with the criteria card "SearchPanel" that
/// slides down from the list's header, the results bar "ExpandPanel" that takes the header's place
/// while results are listed, and the chooser sheet "ChooseLimitsScrollPanel" (games, limits and
/// buy-ins) with its content "ChooseLimitsPanel" and row template.
/// </summary>
public static class SearchPanelBuilder
{
    public const float CardHeight = 780;
    public const float ChooserHeight = 1250;
    private const float Inner = 1080 - 2 * Palette.Margin;

    public static AnimateSearchPanel Build(Zentara.Engine.Scene scene, GameObject canvas)
    {
        var list = canvas.FindChild("CasinoListController")?.GetComponent<clsCasinoList>()
            ?? throw new InvalidOperationException("The list screen is built first.");

        var root = UiKit.FullScreenPanel(canvas, "PanelSearch", on: false);
        var animator = root.AddComponent<AnimateSearchPanel>();

        var criteria = UiKit.Create(root, "SearchPanel");
        criteria.Rect.Stretch(0, Palette.HeaderHeight, 0, 0);
        criteria.AddComponent<CanvasGroup>();
        var scrim = UiKit.Create(criteria, "SearchScrim");
        scrim.Rect.Stretch();
        UiKit.Fill(scrim, Palette.Scrim, 0, raycast: true);
        // A tap beside the card folds it away over whatever the list shows.
        scrim.AddComponent<Button>().OnClick.AddListener(() => animator.ScrollUp());

        var card = UiKit.Create(criteria, "SearchCard");
        card.Rect.SetTopLeft(0, 0, 1080, CardHeight);
        var back = UiKit.Fill(card, Palette.SurfaceRaised, Palette.Radius, raycast: true);
        back.OutlineColor = Palette.Divider;
        back.OutlineWidth = 2;
        card.AddComponent<Button>(); // taps on the card stay on it

        UiKit.Label(card, "SearchTitle", "Find a game", Palette.Margin, 30, 700, 80, Palette.FontHeading, Palette.TextPrimary, bold: true);
        UiKit.IconButton(card, "CloseSearchButton", "✕", 1080 - Palette.Margin - 100, 20, 100,
            () => clsBackButton.Instance?.OnBackKey(), Palette.TextSecondary, 56);

        var segment = UiKit.Create(card, "SearchKind");
        segment.Rect.SetTopLeft(Palette.Margin, 130, Inner, 120);
        // The page colour under the card's controls: themes keep it apart from the card's.
        UiKit.Fill(segment, Palette.Background, 60);
        float half = (Inner - 16) / 2f;
        var live = UiKit.Button(segment, "LiveGamesIcon", "♠  Live games", 8, 8, half, 104,
            () => list.ToggleLiveGamesOrTournament(true), Palette.Accent, Color.White, Palette.FontBody, 52);
        var tourn = UiKit.Button(segment, "TournamentIcon", "♛  Tournaments", 8 + half, 8, half, 104,
            () => list.ToggleLiveGamesOrTournament(false), Color.Clear, Palette.TextMuted, Palette.FontBody, 52);

        var (gameRow, gameGlyph, gameText) = ChoiceRow(card, "ChooseGameButton", clsCasinoList.ChooseGameSprite, 290, list.OpenChooseGame);
        var (_, _, limitsText) = ChoiceRow(card, "ChooseLimitsButton", "$", 440, list.OpenChooseLimits);
        _ = gameRow;
        UiKit.Button(card, "SearchButton", "Search", Palette.Margin, 610, Inner, 130, list.SearchGames);

        var expand = BuildResultsBar(root, animator);

        animator.SearchPanel = criteria;
        animator.ExpandPanel = expand;
        animator.Card = card;
        animator.CardRestY = 0;
        Helper.TurnOffCanvasGroup(criteria);

        list.SearchAnimator = animator;
        list.limitsText = limitsText;
        list.gameText = gameText;
        list.ChooseGameOrDateImage = gameGlyph;
        list.LiveGamesIcon = live;
        list.TournamentIcon = tourn;

        BuildChooser(canvas, list);
        return animator;
    }

    /// <summary>A magnifying-glass button: a ring and a handle of overlapping discs (the font has no such glyph).</summary>
    public static Button SearchIconButton(GameObject parent, string name, float x, float y, float size, Action onClick, Color color)
    {
        var go = UiKit.Create(parent, name);
        go.Rect.SetTopLeft(x, y, size, size);
        UiKit.Fill(go, Color.Clear, size / 2f, raycast: true);
        var button = go.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        float ring = size * 0.42f, left = size * 0.2f, top = size * 0.18f;
        var lens = UiKit.Create(go, "Lens");
        lens.Rect.SetTopLeft(left, top, ring, ring);
        var image = UiKit.Fill(lens, Color.Clear, ring / 2f);
        image.OutlineColor = color;
        image.OutlineWidth = size * 0.07f;
        float dot = size * 0.1f;
        var handle = new List<Image>();
        for (int i = 0; i < 6; i++)
        {
            var part = UiKit.Create(go, "Handle" + i);
            float at = left + ring * 0.82f + i * dot * 0.45f;
            part.Rect.SetTopLeft(at, top + ring * 0.82f + i * dot * 0.45f, dot, dot);
            handle.Add(UiKit.Fill(part, color, dot / 2f));
        }
        // The glyph follows the colour the theme gives the header's title.
        var follow = go.AddComponent<FollowTextColor>();
        follow.Source = parent.FindChild("TitleText")?.GetComponent<Text>();
        follow.Outlines = [image];
        follow.Fills = handle;
        return button;
    }

    /// <summary>A tappable line of the card: glyph, text, chevron.</summary>
    private static (Button Row, Text Glyph, Text Text) ChoiceRow(GameObject card, string name, string glyph, float y, Action onClick)
    {
        var row = UiKit.Button(card, name, "", Palette.Margin, y, Inner, 130, onClick, Palette.Background, Palette.TextPrimary, radius: Palette.Radius);
        var back = row.GetComponent<Image>()!;
        back.OutlineColor = Palette.Divider;
        back.OutlineWidth = 2;
        var icon = UiKit.Icon(row.GameObject, "Glyph", glyph, 20, 15, 100, Palette.Accent, 60);
        var text = UiKit.Label(row.GameObject, "Text", "", 140, 0, Inner - 260, 130, Palette.FontBody, Palette.TextPrimary);
        text.Wrap = false;
        UiKit.Icon(row.GameObject, "Chevron", "›", Inner - 110, 15, 100, Palette.TextMuted, 70);
        return (row, icon, text);
    }

    /// <summary>The bar over the header while results show: back, what was searched, and a way back to the criteria.</summary>
    private static GameObject BuildResultsBar(GameObject root, AnimateSearchPanel animator)
    {
        var bar = UiKit.Create(root, "ExpandPanel");
        bar.Rect.SetTopLeft(0, 0, 1080, Palette.HeaderHeight);
        UiKit.Fill(bar, Palette.Header, 0, raycast: true);
        bar.AddComponent<CanvasGroup>();
        Helper.TurnOffCanvasGroup(bar);
        UiKit.IconButton(bar, "ExpandBackButton", "‹", 20, (Palette.HeaderHeight - 120) / 2f, 120,
            () => clsBackButton.Instance?.OnBackKey(), Palette.TextPrimary, 90);
        UiKit.Label(bar, "ExpandTitleText", "Search results", 160, 24, 620, 74, Palette.FontTitle, Palette.TextPrimary, bold: true);
        var summary = UiKit.Label(bar, "ExpandSummaryText", "", 160, 98, 620, 48, Palette.FontSmall, Palette.TextSecondary);
        summary.Wrap = false;
        UiKit.Button(bar, "ExpandEditButton", "Edit", 1080 - Palette.Margin - 220, (Palette.HeaderHeight - 100) / 2f, 220, 100,
            () => animator.ScrollDown(), Palette.AccentSoft, Palette.Accent, Palette.FontBody, 50);
        var line = UiKit.Create(bar, "Divider");
        line.Rect.SetTopLeft(0, Palette.HeaderHeight - 2, 1080, 2);
        UiKit.Fill(line, Palette.Divider);
        return bar;
    }

    /// <summary>The chooser sheet: a title, a scrolling list of choices and the row template.</summary>
    private static void BuildChooser(GameObject canvas, clsCasinoList list)
    {
        var (panel, sheet) = BottomSheet(canvas, "ChooseLimitsScrollPanel", ChooserHeight);
        panel.GetComponent<Button>()!.OnClick.AddListener(list.CloseChooseLimits);
        var title = UiKit.Label(sheet, "ChooserTitle", "", Palette.Margin + 20, 50, 800, 80, Palette.FontHeading, Palette.TextPrimary, bold: true);
        UiKit.IconButton(sheet, "CloseChooserButton", "✕", 1080 - Palette.Margin - 100, 40, 100, list.CloseChooseLimits, Palette.TextSecondary, 56);

        var scroll = UiKit.Create(sheet, "ChooserScroll");
        scroll.Rect.SetTopLeft(0, 160, 1080, ChooserHeight - 200);
        UiKit.Fill(scroll, Color.Clear, 0, raycast: true);
        scroll.AddComponent<RectMask>();
        var content = UiKit.Create(scroll, "ChooseLimitsPanel");
        content.Rect.SetTopLeft(0, 0, 1080, 0);
        var rows = content.AddComponent<VerticalLayoutGroup>();
        rows.ChildControlHeight = true;
        rows.ChildControlWidth = true;
        rows.ChildForceExpandHeight = false;
        var scrollRect = scroll.AddComponent<ScrollRect>();
        scrollRect.Content = content.Rect;
        scrollRect.Viewport = scroll.Rect;
        scrollRect.Horizontal = false;
        scrollRect.Vertical = true;

        var holder = UiKit.Create(sheet, "ChooserTemplates");
        holder.SetActive(false);
        var row = UiKit.Create(holder, "ChooseLimitOrGameObject");
        row.Tag = clsCasinoList.LimitOrGameTag;
        row.Rect.SetTopLeft(0, 0, 1080, ConstantsValues.cellSizeCardGameType);
        row.AddComponent<LayoutElement>().PreferredHeight = ConstantsValues.cellSizeCardGameType;
        var fill = UiKit.Fill(row, Palette.SurfaceRaised, 0, raycast: true);
        var button = row.AddComponent<Button>();
        button.TargetGraphic = fill;
        button.NormalColor = Color.White;
        button.PressedColor = UiKit.PressedTint;
        UiKit.Label(row, "Text", "", Palette.Margin + 20, 0, 820, ConstantsValues.cellSizeCardGameType, Palette.FontBody, Palette.TextPrimary);
        UiKit.Icon(row, "Check", "✓", 1080 - Palette.Margin - 110, (ConstantsValues.cellSizeCardGameType - 100) / 2f, 100, Palette.Accent, 56);
        var divider = UiKit.Create(row, "Divider");
        divider.Rect.SetTopLeft(Palette.Margin, ConstantsValues.cellSizeCardGameType - 2, 1080 - 2 * Palette.Margin, 2);
        UiKit.Fill(divider, Palette.Divider);

        list.ChooseLimitOrGameObject = row;
        list.ChooserTitle = title;
    }

    /// <summary>
    /// A bottom sheet: a dimmed full-screen panel (off; a tap on it is the panel's button) and a
    /// rounded sheet along the bottom edge that slides up each time the panel comes on.
    /// </summary>
    internal static (GameObject Panel, GameObject Sheet) BottomSheet(GameObject canvas, string name, float height)
    {
        var panel = UiKit.FullScreenPanel(canvas, name, Palette.Scrim, on: false);
        panel.AddComponent<Button>();
        var sheet = UiKit.Create(panel, "Sheet");
        float restY = 1920 - height;
        sheet.Rect.SetTopLeft(0, restY, 1080, height + 60);
        UiKit.Fill(sheet, Palette.SurfaceRaised, 48, raycast: true);
        sheet.AddComponent<Button>(); // taps on the sheet stay on it
        var grip = UiKit.Create(sheet, "Grip");
        grip.Rect.SetTopLeft(480, 18, 120, 12);
        UiKit.Fill(grip, Palette.Divider, 6);
        var slide = panel.AddComponent<SheetSlide>();
        slide.Sheet = sheet;
        slide.RestY = restY;
        return (panel, sheet);
    }
}

/// <summary>Keeps drawn shapes in the colour of a text (a glyph made of images, under a theme that recolours texts).</summary>
public sealed class FollowTextColor : Behaviour
{
    public Text? Source;
    public List<Image> Outlines = [];
    public List<Image> Fills = [];

    protected override void LateUpdate()
    {
        if (Source == null)
            return;
        var color = Source.Color;
        foreach (var image in Outlines)
            image.OutlineColor = color;
        foreach (var image in Fills)
            image.Color = color;
    }
}

/// <summary>Slides a bottom sheet up from the screen's edge whenever its panel comes on.</summary>
public sealed class SheetSlide : Behaviour
{
    public GameObject? Sheet;
    public float RestY;
    private bool _wasOn;
    private Job? _slide;

    protected override void LateUpdate()
    {
        bool on = UiKit.IsOn(GameObject.GetComponent<CanvasGroup>());
        if (on && !_wasOn && Sheet != null)
        {
            if (_slide != null)
                StopJob(_slide);
            var rect = Sheet.Rect;
            rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, 1920);
            _slide = Tween.Move(rect, new Vector2(rect.AnchoredPosition.X, RestY), 0.25f);
        }
        _wasOn = on;
    }
}
