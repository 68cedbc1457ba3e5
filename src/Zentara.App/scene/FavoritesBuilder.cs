/*
 * Builds the header and the empty note that the favourites screen lays over the list, and returns
 * the clsFavorites that controls them. Everything visible sits under one CanvasGroup, which starts
 * turned off and is handed to the component, so the screen is shown or hidden as a whole. The
 * middle is left open for the list's rows to show through.
 */
using Zentara.App.Finder;
using Zentara.App.Shell;
using Zentara.Engine;
using Zentara.Engine.UI;

namespace Zentara.App.Scene;

/// <summary>
/// The favourites screen's own parts over the list: "FavoritesListCanvasGroup", a header that
/// takes the list header's place (back, title), and the note "FavoritesEmpty" that says how to
/// add a favourite; the rows are the list's own.
/// </summary>
public static class FavoritesBuilder
{
    public const string EmptyTitle = "No favourites yet";
    public const string EmptyText = "Tap the ☆ on a card room in the list to keep it here.";

    public static clsFavorites Build(Zentara.Engine.Scene scene, GameObject canvas)
    {
        var root = UiKit.Create(canvas, "FavoritesListCanvasGroup");
        root.Rect.Stretch();
        var group = root.AddComponent<CanvasGroup>();
        // Is given only the object, so it has to come after the CanvasGroup has been added.
        Helper.TurnOffCanvasGroup(root);

        var header = UiKit.Create(root, "FavoritesHeader");
        header.Rect.SetTopLeft(0, 0, 1080, Palette.HeaderHeight);
        // The filled header takes raycasts, so taps on it do not reach the list header it covers.
        UiKit.Fill(header, Palette.Header, 0, raycast: true);
        UiKit.IconButton(header, "FavoritesBackButton", "‹", 20, (Palette.HeaderHeight - 120) / 2f, 120,
            () => clsBackButton.Instance?.OnBackKey(), Palette.TextPrimary, 90);
        UiKit.Label(header, "FavoritesTitleText", "Favourites", 160, 24, 700, 74, Palette.FontTitle, Palette.TextPrimary, bold: true);
        UiKit.Label(header, "FavoritesSubtitleText", "Your favourite card rooms nearby", 160, 98, 700, 48, Palette.FontSmall, Palette.TextSecondary);
        UiKit.Icon(header, "FavoritesStar", "★", 1080 - 150, (Palette.HeaderHeight - 110) / 2f, 110, Palette.Gold, 72);
        var line = UiKit.Create(header, "Divider");
        // The line is 2 high and ends exactly on the header's lower edge.
        line.Rect.SetTopLeft(0, Palette.HeaderHeight - 2, 1080, 2);
        UiKit.Fill(line, Palette.Divider);

        var empty = UiKit.Create(root, "FavoritesEmpty");
        float width = 1080 - 2 * Palette.Margin;
        empty.Rect.SetTopLeft(Palette.Margin, Palette.HeaderHeight + 220, width, 560);
        UiKit.Fill(empty, Palette.Background, Palette.Radius, raycast: true);
        // Centres the 220 wide star in the note, whose width is the screen less both margins.
        UiKit.Icon(empty, "EmptyStar", "☆", (width - 220) / 2f, 0, 220, Palette.Gold, 170);
        UiKit.Label(empty, "EmptyTitle", EmptyTitle, 0, 240, width, 80, Palette.FontHeading, Palette.TextPrimary, TextAnchor.MiddleCenter, bold: true);
        UiKit.Label(empty, "EmptyText", EmptyText, 60, 330, width - 120, 150, Palette.FontBody, Palette.TextSecondary, TextAnchor.UpperCenter);
        // The note has its own switch besides the group: turning the screen on does not show it
        // until it is activated.
        empty.SetActive(false);

        // The component sits on an object of its own beside the root, not under it, so it cannot
        // find the group on itself and gets it by field.
        var favorites = scene.CreateObject("Favorites", canvas).AddComponent<clsFavorites>();
        favorites.FavoritesListCanvasGroup = group;
        return favorites;
    }
}
