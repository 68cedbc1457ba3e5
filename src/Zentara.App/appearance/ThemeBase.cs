using System.Collections;
using System.Runtime.CompilerServices;
using Zentara.App.Shell;
using Zentara.Engine;
using Zentara.Engine.Backend;
using Zentara.Engine.UI;

namespace Zentara.App.Appearance;

/// <summary>
/// Paints whole groups of screen elements with the theme's colours: the images and texts found
/// by their group tags, every button's press colours, the detail screen's section headers and
/// texts, the rows of the live games and the logo. <see cref="Colorize"/> asks for a re-colouring
/// at the end of the frame; screens call it after they built new content.
/// </summary>
public class ThemeBase : Behaviour
{
    /// <summary>The object the theme component sits on; other screens find it by this name.</summary>
    public const string PanelName = "ThemeSelectorPanel";

    /// <summary>The five section header images of the detail screen, the waiting list's first (it keeps the secondary colour in the flip).</summary>
    public static readonly string[] SectionHeaders =
    [
        "ListItemCurrentWaitingListToggleHeader", "ListItemPromotionsToggleHeader", "ListItemTournamentInfoToggleHeader",
        "ListItemDailyTournamentToggleHeader", "ListItemRoomDescriptionToggleHeader",
    ];

    /// <summary>The four section texts of the detail screen.</summary>
    public static readonly string[] SectionTexts =
        ["ListItemPromotionsText", "ListItemTournamentInfoText", "ListItemDailyTournamentsText", "ListItemRoomDescriptionText"];

    /// <summary>The logo glyphs (one on the list's header, one on the detail's).</summary>
    public static readonly string[] LogoNames = ["HeaderSuit", "DetailLogo"];

    /// <summary>The logo of each theme, and the colour its glyph is drawn in.</summary>
    public static readonly (string Sprite, Color Glyph)[] Logos =
    [
        ("ZentaraREDICON", new Color(229, 72, 77)),
        ("ZentaraBLACKICON", new Color(17, 17, 17)),
        ("ZentaraWHITEICON", Color.White),
        ("ZentaraWHITEICON", Color.White),
    ];

    // Original colour of each text the legibility step changed, with the colour it gave it.
    private readonly ConditionalWeakTable<Text, Tuple<Color, Color>> _legible = new();
    private Job? _pending;

    public ColorDataSet colorData { get; protected set; } = ColorDataSet.Default();

    /// <summary>The theme applied last.</summary>
    public ColorTheme SelectedTheme { get; protected set; } = ColorTheme.Dark;

    /// <summary>The logo sprite the last theme chose.</summary>
    public string LogoSprite { get; private set; } = Logos[0].Sprite;

    /// <summary>How many re-colourings have run (one per frame at most, however often it was asked for).</summary>
    public int ColorizeCount { get; private set; }

    /// <summary>The theme component of the scene, when there is one.</summary>
    public static ThemeBase? Find() =>
        EngineHost.Current?.Scene.Find(PanelName)?.GetComponent<ThemeBase>();

    /// <summary>Re-colours the scene with the current theme at the end of the frame.</summary>
    public void Colorize()
    {
        if (_pending is { IsRunning: true }) return;
        _pending = StartJob(Recolor());
    }

    public void ColorizeNow() => Colorize();

    /// <summary>Asks the scene's theme component, when there is one, to re-colour.</summary>
    public static void ColorizeScene() => Find()?.Colorize();

    private IEnumerator Recolor()
    {
        yield return WaitForEndOfFrame.Instance;
        _pending = null;
        ThemeColorSel();
        ColorizeCount++;
    }

    /// <summary>Applies the stored choice; nothing in the base.</summary>
    public virtual void ThemeColorSel() { }

    // ---- Painting ------------------------------------------------------------------------------

    protected Engine.Scene? CurrentScene => GameObject.Scene;

    /// <summary>The elements of a group: those tagged with it and those marked with it.</summary>
    protected GameObject[] Tagged(string tag)
    {
        var scene = CurrentScene;
        if (scene == null) return [];
        var found = new HashSet<GameObject>(scene.FindAllWithTag(tag));
        foreach (var mark in scene.FindObjectsOfType<ThemeGroupMark>(includeInactive: true))
            if (mark.Group == tag && !mark.GameObject.IsDestroyed) found.Add(mark.GameObject);
        return [.. found];
    }

    protected GameObject? Named(string name) => CurrentScene?.Find(name);

    public static void SetImagesColor(IEnumerable<GameObject?> objects, Color color)
    {
        foreach (var o in objects) SetImageColor(o?.GetComponent<Image>(), color);
    }

    public static void SetImageColor(Image? image, Color color)
    {
        if (image != null && !image.GameObject.IsDestroyed) image.Color = color;
    }

    /// <summary>The texts of the objects; an icon image among them (drawn as ink) takes the colour too.</summary>
    public static void SetTextsColor(IEnumerable<GameObject?> objects, Color color)
    {
        foreach (var o in objects)
        {
            SetTextColor(o?.GetComponent<Text>(), color);
            if (o?.GetComponent<Image>() is { } ink && !ink.GameObject.IsDestroyed)
            {
                if (ink.Color.A > 0) ink.Color = color;
                if (ink.OutlineColor.A > 0) ink.OutlineColor = color;
            }
        }
    }

    public static void SetTextColor(Text? text, Color color)
    {
        if (text != null && !text.GameObject.IsDestroyed) text.Color = color;
    }

    /// <summary>The first image among each object's children (itself not counted).</summary>
    public static void SetChildImagesColor(IEnumerable<GameObject?> objects, Color color)
    {
        foreach (var o in objects)
        {
            if (o == null) continue;
            var image = o.GetComponentsInChildren<Image>(includeInactive: true).FirstOrDefault(i => i.GameObject != o);
            SetImageColor(image, color);
        }
    }

    /// <summary>The first text among each object's children.</summary>
    public static void SetChildTextsColor(IEnumerable<GameObject?> objects, Color color)
    {
        foreach (var o in objects)
            SetTextColor(o?.GetComponentInChildren<Text>(includeInactive: true), color);
    }

    /// <summary>Every button's tints: white at rest, the secondary colour while pressed.</summary>
    public static void SetUpButtons(IEnumerable<Button> buttons, Color colorPrime, Color colorSecondary)
    {
        _ = colorPrime; // the highlighted and selected states: a touch screen has neither
        foreach (var b in buttons)
        {
            b.NormalColor = Color.White;
            b.PressedColor = colorSecondary;
        }
    }

    protected void SetLogo(ColorTheme theme)
    {
        var (sprite, glyph) = Logos[(int)theme];
        LogoSprite = sprite;
        foreach (var name in LogoNames)
            foreach (var o in CurrentScene?.All().Where(g => g.Name == name) ?? [])
                SetTextColor(o.GetComponent<Text>(), glyph);
    }

    /// <summary>
    /// The texts that keep their own colour (marks, labels on coloured buttons): where one would
    /// not read on what the theme put behind it, its colour is darkened or lightened until it does.
    /// </summary>
    protected void KeepTextsLegible()
    {
        var scene = CurrentScene;
        if (scene == null) return;
        foreach (var drawn in Contrast.ShownTexts(scene, Host?.CanvasRect ?? new RectF(0, 0, 1080, 1920)))
        {
            var text = drawn.Text;
            if (ThemeTags.IsTextGroup(ThemeTagging.GroupOf(text.GameObject)) || IsSectionText(text)) continue;
            var original = text.Color;
            if (_legible.TryGetValue(text, out var kept) && kept.Item2 == text.Color)
                original = kept.Item1;
            var legible = Contrast.Legible(original, drawn.Background, Contrast.Required(text.FontSize) + 0.05);
            if (legible == original)
                _legible.Remove(text);
            else
                _legible.AddOrUpdate(text, Tuple.Create(original, legible));
            text.Color = legible;
        }
        // Colours inside the texts' markup (labels of a room's texts) too, on any text drawn.
        foreach (var drawn in Contrast.ShownTexts(scene, Host?.CanvasRect ?? new RectF(0, 0, 1080, 1920)))
            KeepMarkupLegible(drawn.Text, drawn.Background);
    }

    private static readonly System.Text.RegularExpressions.Regex ColorTag =
        new("<color=(\"?)([^\">]+)\\1>", System.Text.RegularExpressions.RegexOptions.IgnoreCase);

    // Original content of each text whose markup colours were changed, with the content it was given.
    private readonly ConditionalWeakTable<Text, Tuple<string, string>> _legibleMarkup = new();

    private void KeepMarkupLegible(Text text, Color background)
    {
        if (!text.RichText || !text.Content.Contains("<color", StringComparison.OrdinalIgnoreCase)) return;
        var original = text.Content;
        if (_legibleMarkup.TryGetValue(text, out var kept) && kept.Item2 == text.Content)
            original = kept.Item1;
        double needed = Contrast.Required(text.FontSize) + 0.05;
        var rewritten = ColorTag.Replace(original, m =>
        {
            if (!Color.TryParse(m.Groups[2].Value, out var color)) return m.Value;
            var legible = Contrast.Legible(color, background, needed);
            return legible == color ? m.Value : "<color=" + legible.ToHex() + ">";
        });
        if (rewritten == original) _legibleMarkup.Remove(text);
        else _legibleMarkup.AddOrUpdate(text, Tuple.Create(original, rewritten));
        if (text.Content != rewritten) text.Content = rewritten;
    }

    private static bool IsSectionText(Text text) => Array.IndexOf(SectionTexts, text.GameObject.Name) >= 0;
}
