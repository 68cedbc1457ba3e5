/*
 * Builds the hidden settings page as one column of headings and tappable rows. Build passes a
 * single vertical position by reference through Section and Item, and each moves it down past what
 * it drew, so the order of the calls is the order on screen. Most rows forward the tap to the
 * current clsSettings instance, while the login and terms rows go elsewhere.
 */
using Zentara.App.Accounts;
using Zentara.App.Shell;
using Zentara.Engine;
using Zentara.Engine.UI;

namespace Zentara.App.Scene;

/// <summary>
/// The settings screen "SettingsPanel": the search location ("CurrentLocationText") and distance
/// ("CasinoSearchDistanceValueLabel"), the theme and the advert again ("adyellow"), the sign-in
/// button ("LoginButtonText") and the account removal, the location and terms texts, and
/// "Clear all data". The buttons call <see cref="clsSettings"/>.
/// </summary>
public static class SettingsBuilder
{
    private const float RowHeight = 124, Gap = 10;

    public static GameObject Build(Zentara.Engine.Scene scene, GameObject canvas)
    {
        var page = UiKit.FullScreenPanel(canvas, clsSettings.PanelName, Palette.Background, on: false);
        var header = UiKit.HeaderBar(page, "SettingsHeader", "Settings");
        UiKit.IconButton(header, "SettingsBackButton", "‹", 1080 - 150, (Palette.HeaderHeight - 120) / 2f, 120, () => Settings?.CloseSettings());

        // Four headings of 78 and nine rows of 134 use 1518 units below this start; each new row
        // adds 134.
        float y = Palette.HeaderHeight + 20;
        Section(page, "SettingsSearch", "Search", ref y);
        Item(page, "MenuZipCode", "◉", "Search location", ref y, () => Settings?.ChangeLocation(), "CurrentLocationText", StringValues.CurrentLocation);
        Item(page, "MenuDistance", "◎", "Search distance (miles)", ref y, () => Settings?.ChangeDistance(), "CasinoSearchDistanceValueLabel", "");
        Section(page, "SettingsLook", "Appearance", ref y);
        Item(page, "MenuTheme", "◐", "Colour theme", ref y, () => Settings?.ChangeTheme());
        Item(page, "adyellow", "★", "Show the advert again", ref y, () => Settings?.ShowAd());
        Section(page, "SettingsAccount", "Account", ref y);
        Item(page, "MenuLogin", "☺", StringValues.LoginText, ref y, () =>
        {
            // The settings page is hidden before the login page is asked for, so the two do not
            // overlap.
            Helper.TurnOffCanvasGroup(page);
            Navigator.Current?.OpenLoginPage?.Invoke();
        }, labelName: "LoginButtonText");
        Item(page, "MenuRemoveAccount", "✕", "Remove account", ref y, () => Settings?.OpenRemoveAccountPanel());
        Section(page, "SettingsPrivacy", "Privacy", ref y);
        Item(page, "MenuLocationPolicy", "◎", "Why the app asks for the location", ref y, () => Settings?.OpenLocationPermissionspolicy());
        Item(page, "MenuTerms", "i", "Terms and privacy", ref y, () => clsEula.Instance?.ShowPolicy());
        Item(page, "MenuClearAllData", "!", "Clear all data", ref y, () => Settings?.ClearAllData(), danger: true);
        return page;
    }

    /// <summary>
    /// Looked up at each tap, not while building, so the page can be built before the instance
    /// exists; a tap without one does nothing.
    /// </summary>
    private static clsSettings? Settings => clsSettings.Instance;

    private static void Section(GameObject page, string name, string title, ref float y)
    {
        // A heading takes 16 above, 56 for the text and 6 below.
        y += 16;
        UiKit.Label(page, name, title.ToUpperInvariant(), Palette.Margin + 12, y, 800, 56, Palette.FontSmall, Palette.TextMuted, TextAnchor.MiddleLeft, bold: true);
        y += 62;
    }

    private static void Item(GameObject page, string name, string glyph, string label, ref float y, Action onClick,
        string? valueName = null, string value = "", string labelName = "Label", bool danger = false)
    {
        const float width = 1080 - 2 * Palette.Margin;
        var item = UiKit.Button(page, name, "", Palette.Margin, y, width, RowHeight, onClick, Palette.Surface, Palette.TextPrimary, radius: Palette.RadiusSmall);
        UiKit.Icon(item.GameObject, "Icon", glyph, 20, (RowHeight - 90) / 2, 90, danger ? Palette.Danger : Palette.Accent, 52).RaycastTarget = false;
        // Without a value the label runs up to 30 from the right edge. With one it ends at width -
        // 470, exactly where the value label starts, so the two never overlap.
        UiKit.Label(item.GameObject, labelName, label, 130, 0, valueName == null ? width - 160 : width - 600, RowHeight, Palette.FontBody,
            Palette.TextPrimary, TextAnchor.MiddleLeft, bold: danger).RaycastTarget = false;
        if (valueName != null)
            UiKit.Label(item.GameObject, valueName, value, width - 470, 0, 440, RowHeight, Palette.FontBody, Palette.Accent, TextAnchor.MiddleRight, bold: true).RaycastTarget = false;
        y += RowHeight + Gap;
    }
}
