/*
 * Builds the hidden about panel and returns its About component, which is added before the header
 * because the back button's click is bound straight to its CloseAboutPage.
 */
using Zentara.App.Appearance;
using Zentara.Engine;
using Zentara.Engine.UI;

namespace Zentara.App.Scene;

/// <summary>The about page "AboutPanel": a header with the back button, the text "AboutText" (its links open) and "VersionNumber".</summary>
public static class AboutPageBuilder
{
    public static About Build(Zentara.Engine.Scene scene, GameObject canvas)
    {
        var panel = UiKit.FullScreenPanel(canvas, About.PanelName, Palette.Background, on: false);
        var about = panel.AddComponent<About>();
        var header = UiKit.HeaderBar(panel, "AboutHeader", "About Zentara");
        UiKit.IconButton(header, "AboutBackButton", "‹", 1080 - 150, (Palette.HeaderHeight - 120) / 2f, 120, about.CloseAboutPage);

        var card = UiKit.Card(panel, "AboutCard", Palette.Margin, Palette.HeaderHeight + 40, 1080 - 2 * Palette.Margin, 1500, Palette.Surface);
        // Starts empty, as the version line does. The text ends at 40 + 1320 = 1360, which leaves
        // 40 above the version line at 1400; that one ends at 1460, 40 above the card's end.
        var text = UiKit.Label(card, "AboutText", "", 40, 40, 1080 - 2 * Palette.Margin - 80, 1320, Palette.FontBody,
            Palette.TextPrimary, TextAnchor.UpperLeft);
        text.GameObject.AddComponent<OpenHyperlinks>();
        UiKit.Label(card, "VersionNumber", "", 40, 1400, 1080 - 2 * Palette.Margin - 80, 60, Palette.FontSmall,
            Palette.TextSecondary, TextAnchor.MiddleLeft);
        return about;
    }
}
