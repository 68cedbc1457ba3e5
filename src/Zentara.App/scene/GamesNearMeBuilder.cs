/*
 * Builds the hidden games-near-me panel and hands its changing parts to the GamesNearMe component:
 * the filter line, the two choice texts, the row container and the empty note. These start blank
 * or hidden, and the component is expected to fill them. Buttons reach the component through
 * GamesNearMe.Instance at the moment of the tap, and do nothing while there is none.
 */
using System.Numerics;
using Zentara.App.Finder;
using Zentara.App.Shell;
using Zentara.Engine;
using Zentara.Engine.UI;

namespace Zentara.App.Scene;

/// <summary>
/// The games-near-me screen "GamesNearMePanel": a header (back, title, what is shown), the game
/// and stakes buttons that open the search screen's choosers, and the scrolled rows
/// "GamesNearMeListPanel". Built over the list and under the search choosers and the detail screen.
/// </summary>
public static class GamesNearMeBuilder
{
    public const string EmptyText = "No game is running in the rooms within the distance for this game and stakes.";
    const float ButtonsTop = Palette.HeaderHeight + 24, ButtonsHeight = 110;

    public static GamesNearMe Build(Zentara.Engine.Scene scene, GameObject canvas)
    {
        var panel = UiKit.FullScreenPanel(canvas, "GamesNearMePanel", Palette.Background, on: false);
        // The component lives on a child of the panel, so the panel's CanvasGroup is passed to it
        // explicitly.
        var screen = scene.CreateObject("GamesNearMe", panel).AddComponent<GamesNearMe>();
        screen.Panel = panel.GetComponent<CanvasGroup>();

        var header = UiKit.Create(panel, "GamesNearMeHeader");
        header.Rect.SetTopLeft(0, 0, 1080, Palette.HeaderHeight);
        UiKit.Fill(header, Palette.Header, 0, raycast: true);
        UiKit.IconButton(header, "GamesNearMeBackButton", "‹", 20, (Palette.HeaderHeight - 120) / 2f, 120,
            () => GamesNearMe.Instance?.Close(), Palette.TextPrimary, 90);
        UiKit.Label(header, "GamesNearMeTitle", "Games near me", 160, 24, 760, 74, Palette.FontTitle, Palette.TextPrimary, bold: true);
        screen.FilterText = UiKit.Label(header, "GamesNearMeFilterText", "", 160, 98, 760, 48, Palette.FontSmall, Palette.TextSecondary);
        var line = UiKit.Create(header, "Divider");
        line.Rect.SetTopLeft(0, Palette.HeaderHeight - 2, 1080, 2);
        UiKit.Fill(line, Palette.Divider);

        // Two margins and a gap of 24 are taken off before halving. With a margin of 40 each
        // button is 488 wide, and the second runs from 552 to 1040.
        float half = (1080 - 2 * Palette.Margin - 24) / 2f;
        screen.GameButtonText = ChoiceButton(panel, "GamesNearMeGameButton", "♣", Palette.Margin, half, () => GamesNearMe.Instance?.ChooseGame());
        screen.StakesButtonText = ChoiceButton(panel, "GamesNearMeStakesButton", "$", Palette.Margin + half + 24, half, () => GamesNearMe.Instance?.ChooseStakes());

        var scrollObject = scene.CreateObject("GamesNearMeScroll", panel);
        // The list starts 20 below the buttons; both offsets come from the same constants, so it
        // moves with them.
        scrollObject.Rect.Stretch(30, ButtonsTop + ButtonsHeight + 20, 30, 20);
        var (_, content) = UiKit.VerticalScrollList(scrollObject, "GamesNearMeViewport", "GamesNearMeListPanel");
        // Lets the content grow with its rows, which sets how far the list can scroll.
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        screen.Content = content;

        // The note is a child of the panel and not of the content, so clearing the rows leaves it
        // in place. It lies over the scroll area, 200 below the buttons.
        var empty = UiKit.Label(panel, "GamesNearMeEmpty", EmptyText, 80, ButtonsTop + ButtonsHeight + 200, 1080 - 160, 200,
            Palette.FontBody, Palette.TextSecondary, TextAnchor.UpperCenter);
        empty.GameObject.SetActive(false);
        screen.EmptyText = empty;
        return screen;
    }

    /// <summary>
    /// Returns the separate "ChoiceText" label, which callers update with the current choice; the
    /// button's own caption stays empty. The label starts at 120, right of the icon, and ends 20
    /// before the button's edge.
    /// </summary>
    static Text ChoiceButton(GameObject panel, string name, string glyph, float x, float width, Action onClick)
    {
        var button = UiKit.Button(panel, name, "", x, ButtonsTop, width, ButtonsHeight, onClick, Palette.SurfaceRaised, Palette.TextPrimary,
            radius: Palette.RadiusSmall);
        var icon = UiKit.Icon(button.GameObject, "Icon", glyph, 16, 10, 90, Palette.Accent, 50);
        // Icon and text pass touches on, so the whole button area reacts as one.
        icon.RaycastTarget = false;
        var text = UiKit.Label(button.GameObject, "ChoiceText", "", 120, 0, width - 140, ButtonsHeight, Palette.FontSmall, Palette.TextPrimary,
            TextAnchor.MiddleLeft, bold: true);
        text.RaycastTarget = false;
        return text;
    }
}
