using Zentara.App.Appearance;
using Zentara.Engine;
using Zentara.Engine.Backend;
using Zentara.Engine.UI;
using static Zentara.App.Scene.PopupsLook;

namespace Zentara.App.Scene;

/// <summary>
/// The theme pop-up "ThemeSelectorPanel": a swatch button per theme (its primary colour with the
/// theme's text on it), the flip button and the close button. The theme component sits on it.
/// </summary>
public static class ThemePanelBuilder
{
    public static readonly string[] ButtonNames = ["DarkThemeButton", "LightThemeButton", "RedGoldThemeButton", "RedWhiteThemeButton"];
    public static readonly string[] Labels = ["Dark", "Light", "Red and gold", "Red and white"];

    /// <summary>The swatches' tag: they show each theme's own colours whatever theme is applied.</summary>
    public const string SwatchTag = "ThemeSwatch";

    public static ThemeSelector Build(Zentara.Engine.Scene scene, GameObject canvas)
    {
        var root = Overlay(scene, canvas, ThemeBase.PanelName);
        var selector = root.AddComponent<ThemeSelector>();
        var panel = root.AddComponent<ThemeSelectorPanel>();
        var card = CardBox(scene, root, "ThemeCard", 380, 900, 1150);
        Glyph(scene, card, "ThemeIcon", "◐", 395, 40, 110, Quiet, Gold);
        Label(scene, card, "ThemeTitle", "Colour theme", 40, 170, 820, 70, 54, bold: true);
        var colors = ColorDataSet.LoadPackaged();
        Action[] choose = [selector.DarkTheme, selector.LightTheme, selector.RedGoldTheme, selector.RedWhiteTheme];
        for (int i = 0; i < ButtonNames.Length; i++)
        {
            var swatch = colors.Of((ColorTheme)i);
            var button = Button(scene, card, ButtonNames[i], Labels[i], 80, 270 + i * 130, 740, 108, choose[i], primary: false);
            // A swatch keeps its own colours: the tag pass leaves it alone.
            button.GetComponent<Image>()!.Color = swatch.Primary;
            var image = button.GetComponent<Image>()!;
            image.OutlineColor = swatch.Text;
            image.OutlineWidth = 3;
            var label = button.GetComponentInChildren<Text>(true)!;
            label.Color = swatch.Text;
            button.GameObject.Tag = label.GameObject.Tag = SwatchTag;
        }
        Button(scene, card, "FlipColorsButton", "⇄  Flip colours", 80, 810, 740, 108, selector.FlipColors, primary: true);
        Button(scene, card, "ThemeCloseButton", "Close", 245, 990, 410, 100, panel.Close, primary: false);
        return selector;
    }
}
