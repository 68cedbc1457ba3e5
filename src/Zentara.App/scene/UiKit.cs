using System.Numerics;
using Zentara.App.Shell;
using Zentara.Engine;
using Zentara.Engine.Backend;
using Zentara.Engine.UI;

namespace Zentara.App.Scene;

/// <summary>
/// Small builders for the scene's widgets, so every screen is put together the same way and
/// shares the look of <see cref="Palette"/>. Positions are canvas units, y down; a builder
/// returns the object it made, positioned by the caller unless the helper says otherwise.
/// </summary>
public static class UiKit
{
    /// <summary>A new object under <paramref name="parent"/>.</summary>
    public static GameObject Create(GameObject parent, string name)
    {
        var scene = parent.Scene ?? throw new InvalidOperationException("The parent '" + parent.Name + "' is not in a scene.");
        return scene.CreateObject(name, parent);
    }

    /// <summary>
    /// Makes <paramref name="scrollObject"/> a vertical scroll list: a masked viewport named
    /// <paramref name="viewportName"/> holding the content <paramref name="contentName"/>, whose
    /// vertical layout stacks the rows at their preferred heights across its full width.
    /// </summary>
    public static (ScrollRect Scroll, GameObject Content) VerticalScrollList(GameObject scrollObject, string viewportName, string contentName)
    {
        var scroll = scrollObject.AddComponent<ScrollRect>();
        var viewport = Create(scrollObject, viewportName);
        viewport.Rect.Stretch();
        viewport.AddComponent<RectMask>();
        var content = Create(viewport, contentName);
        content.Rect.AnchorMin = Vector2.Zero;
        content.Rect.AnchorMax = new Vector2(1, 0);
        content.Rect.Pivot = new Vector2(0.5f, 0);
        content.Rect.SizeDelta = Vector2.Zero;
        var layout = content.AddComponent<VerticalLayoutGroup>();
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = true;
        layout.ChildForceExpandHeight = false;
        scroll.Content = content.Rect;
        scroll.Viewport = viewport.Rect;
        scroll.Horizontal = false;
        return (scroll, content);
    }

    /// <summary>A canvas group on (opaque, takes input, blocks touches) or off (transparent, no input).</summary>
    public static void SetPanel(CanvasGroup? group, bool on) => Helper.ToggleCanvasGroup(group, on);

    /// <summary>True when the group is on.</summary>
    public static bool IsOn(CanvasGroup? group) => group != null && group.Alpha > 0f && group.BlocksRaycasts;

    /// <summary>
    /// A panel that covers its parent, with a canvas group (on or off) and, when given, a
    /// background fill that also takes the touches meant for what lies behind it.
    /// </summary>
    public static GameObject FullScreenPanel(GameObject parent, string name, Color? background = null, bool on = false)
    {
        var panel = Create(parent, name);
        panel.Rect.Stretch();
        var group = panel.AddComponent<CanvasGroup>();
        SetPanel(group, on);
        if (background is { } color)
        {
            var fill = panel.AddComponent<Image>();
            fill.Color = color;
            fill.RaycastTarget = true;
        }
        return panel;
    }

    /// <summary>A plain rectangle fill (no corners) covering <paramref name="go"/>.</summary>
    public static Image Fill(GameObject go, Color color, float cornerRadius = 0f, bool raycast = false)
    {
        var image = go.GetComponent<Image>() ?? go.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        image.RaycastTarget = raycast;
        return image;
    }

    /// <summary>A rounded card at (x, y) of the given size.</summary>
    public static GameObject Card(GameObject parent, string name, float x, float y, float width, float height,
        Color? color = null, float radius = Palette.Radius)
    {
        var card = Create(parent, name);
        card.Rect.SetTopLeft(x, y, width, height);
        Fill(card, color ?? Palette.Surface, radius, raycast: true);
        return card;
    }

    /// <summary>A text element at (x, y) of the given size.</summary>
    public static Text Label(GameObject parent, string name, string content, float x, float y, float width, float height,
        float size = Palette.FontBody, Color? color = null, TextAnchor alignment = TextAnchor.MiddleLeft, bool bold = false)
    {
        var go = Create(parent, name);
        go.Rect.SetTopLeft(x, y, width, height);
        return Style(go.AddComponent<Text>(), content, size, color, alignment, bold);
    }

    /// <summary>A text element that covers its parent, with margins.</summary>
    public static Text StretchedLabel(GameObject parent, string name, string content, float size = Palette.FontBody,
        Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false,
        float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        var go = Create(parent, name);
        go.Rect.Stretch(left, top, right, bottom);
        return Style(go.AddComponent<Text>(), content, size, color, alignment, bold);
    }

    /// <summary>An icon drawn as a font glyph (★ ☆ ☰ ⏲ ♠ ♥ ♦ ♣ ✕ ‹ ›), centred in its square.</summary>
    public static Text Icon(GameObject parent, string name, string glyph, float x, float y, float size,
        Color? color = null, float fontSize = Palette.FontIcon)
    {
        var text = Label(parent, name, glyph, x, y, size, size, fontSize, color ?? Palette.TextPrimary, TextAnchor.MiddleCenter);
        text.Wrap = false;
        text.RichText = false;
        return text;
    }

    /// <summary>
    /// A rounded button with a centred label; <paramref name="onClick"/> is added to its click
    /// listeners. The label is the child "Text".
    /// </summary>
    public static Button Button(GameObject parent, string name, string label, float x, float y, float width, float height,
        Action? onClick = null, Color? color = null, Color? textColor = null, float fontSize = Palette.FontBody, float radius = Palette.Radius)
    {
        var go = Create(parent, name);
        go.Rect.SetTopLeft(x, y, width, height);
        var back = Fill(go, color ?? Palette.Accent, radius, raycast: true);
        var button = go.AddComponent<Button>();
        // Tints multiply the graphic's own colour: white leaves it as it is.
        button.TargetGraphic = back;
        button.NormalColor = Color.White;
        button.PressedColor = PressedTint;
        button.DisabledColor = DisabledTint;
        StretchedLabel(go, "Text", label, fontSize, textColor ?? Palette.TextOnAccent, TextAnchor.MiddleCenter, bold: true, left: 16, right: 16);
        if (onClick != null)
            button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A button that is only a glyph (menu, close, back); the glyph dims while pressed.</summary>
    public static Button IconButton(GameObject parent, string name, string glyph, float x, float y, float size,
        Action? onClick = null, Color? color = null, float fontSize = Palette.FontIcon)
    {
        var go = Create(parent, name);
        go.Rect.SetTopLeft(x, y, size, size);
        var back = Fill(go, Color.Clear, size / 2f, raycast: true);
        var button = go.AddComponent<Button>();
        var icon = StretchedLabel(go, "Icon", glyph, fontSize, color ?? Palette.TextPrimary, TextAnchor.MiddleCenter);
        icon.RichText = false;
        icon.Wrap = false;
        // The glyph dims while pressed.
        button.TargetGraphic = icon;
        button.NormalColor = Color.White;
        button.PressedColor = PressedTint;
        button.DisabledColor = DisabledTint;
        if (onClick != null)
            button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>
    /// The bar across the top of a screen: a title and, on the left, the menu button ("☰",
    /// named "MenuButton"). The title is the child "TitleText".
    /// </summary>
    public static GameObject HeaderBar(GameObject parent, string name, string title, Action? onMenu = null, string? subtitle = null)
    {
        var bar = Create(parent, name);
        bar.Rect.AnchorMin = new Vector2(0, 0);
        bar.Rect.AnchorMax = new Vector2(1, 0);
        bar.Rect.Pivot = new Vector2(0.5f, 0);
        bar.Rect.AnchoredPosition = Vector2.Zero;
        bar.Rect.SizeDelta = new Vector2(0, Palette.HeaderHeight);
        Fill(bar, Palette.Header, 0, raycast: true);

        if (onMenu != null)
            IconButton(bar, "MenuButton", "☰", 20, (Palette.HeaderHeight - 120) / 2f, 120, onMenu);

        float left = onMenu != null ? 160 : Palette.Margin;
        if (subtitle == null)
        {
            Label(bar, "TitleText", title, left, 0, 1080 - left - 180, Palette.HeaderHeight, Palette.FontTitle, Palette.TextPrimary, TextAnchor.MiddleLeft, bold: true);
        }
        else
        {
            Label(bar, "TitleText", title, left, 24, 1080 - left - 180, 74, Palette.FontTitle, Palette.TextPrimary, TextAnchor.MiddleLeft, bold: true);
            Label(bar, "SubtitleText", subtitle, left, 98, 1080 - left - 180, 48, Palette.FontSmall, Palette.TextSecondary, TextAnchor.MiddleLeft);
        }

        var line = Create(bar, "Divider");
        line.Rect.AnchorMin = new Vector2(0, 1);
        line.Rect.AnchorMax = new Vector2(1, 1);
        line.Rect.Pivot = new Vector2(0.5f, 1);
        line.Rect.AnchoredPosition = Vector2.Zero;
        line.Rect.SizeDelta = new Vector2(0, 2);
        Fill(line, Palette.Divider);
        return bar;
    }

    /// <summary>
    /// A pop-up: a full-screen dimmed panel "name" (canvas group off) holding a centred rounded
    /// box "Box" of the given size. Returns the panel; add content to <c>panel.FindChild("Box")</c>.
    /// </summary>
    public static GameObject PopupBox(GameObject parent, string name, float width, float height, Color? boxColor = null)
    {
        var panel = FullScreenPanel(parent, name, Palette.Scrim, on: false);
        var box = Create(panel, "Box");
        box.Rect.AnchorMin = new Vector2(0.5f, 0.5f);
        box.Rect.AnchorMax = new Vector2(0.5f, 0.5f);
        box.Rect.Pivot = new Vector2(0.5f, 0.5f);
        box.Rect.AnchoredPosition = Vector2.Zero;
        box.Rect.SizeDelta = new Vector2(width, height);
        var fill = Fill(box, boxColor ?? Palette.SurfaceRaised, Palette.Radius, raycast: true);
        fill.OutlineColor = Palette.Divider;
        fill.OutlineWidth = 2;
        return panel;
    }

    /// <summary>A full-width row of the given height at vertical offset <paramref name="y"/>, with a thin divider under it.</summary>
    public static GameObject Row(GameObject parent, string name, float y, float height, Color? color = null)
    {
        var row = Create(parent, name);
        row.Rect.AnchorMin = new Vector2(0, 0);
        row.Rect.AnchorMax = new Vector2(1, 0);
        row.Rect.Pivot = new Vector2(0.5f, 0);
        row.Rect.AnchoredPosition = new Vector2(0, y);
        row.Rect.SizeDelta = new Vector2(0, height);
        Fill(row, color ?? Palette.Surface, 0, raycast: true);

        var line = Create(row, "Divider");
        line.Rect.AnchorMin = new Vector2(0, 1);
        line.Rect.AnchorMax = new Vector2(1, 1);
        line.Rect.Pivot = new Vector2(0.5f, 1);
        line.Rect.AnchoredPosition = Vector2.Zero;
        line.Rect.SizeDelta = new Vector2(-2 * Palette.Margin, 2);
        Fill(line, Palette.Divider);
        return row;
    }

    /// <summary>A round chip (the casino's live-games mark): a coloured disc with a light rim.</summary>
    public static Image Chip(GameObject parent, string name, float x, float y, float size, Color color)
    {
        var go = Create(parent, name);
        go.Rect.SetTopLeft(x, y, size, size);
        var image = Fill(go, color, size / 2f);
        image.OutlineColor = Palette.ChipEdge;
        image.OutlineWidth = size * 0.08f;
        return image;
    }

    private static Text Style(Text text, string content, float size, Color? color, TextAnchor alignment, bool bold)
    {
        text.Content = content;
        text.FontSize = size;
        text.Color = color ?? Palette.TextPrimary;
        text.Alignment = alignment;
        text.Bold = bold;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>Tint of a pressed button: a little darker.</summary>
    public static readonly Color PressedTint = new(200, 200, 200);

    /// <summary>Tint of a button that cannot be used: dimmed.</summary>
    public static readonly Color DisabledTint = new(128, 128, 128, 160);
}
