using System.Numerics;
using Zentara.Engine;
using Zentara.Engine.Backend;
using Zentara.Engine.UI;

namespace Zentara.App.Scene;

/// <summary>The look of the shell's pop-ups and the small widgets they are made of.</summary>
internal static class PopupsLook
{
    public static readonly Color Dim = new(0, 0, 0, 170);
    public static readonly Color Card = Color.FromHex("#1f232b");
    public static readonly Color CardEdge = Color.FromHex("#2f3540");
    public static readonly Color Toast = new(24, 27, 33, 240);
    public static readonly Color TextMain = Color.FromHex("#f4f5f7");
    public static readonly Color TextMuted = Color.FromHex("#a3aab5");
    public static readonly Color Accent = Color.FromHex("#2fb36d");
    public static readonly Color AccentPressed = Color.FromHex("#238a54");
    public static readonly Color Danger = Color.FromHex("#d64545");
    public static readonly Color Quiet = Color.FromHex("#343a46");
    public static readonly Color QuietPressed = Color.FromHex("#262b34");
    public static readonly Color Gold = Color.FromHex("#f2c14e");

    public const float CardRadius = 36;
    public const float ButtonRadius = 28;

    /// <summary>A full-screen pop-up root: off, with a dimmer that takes the touches behind it.</summary>
    public static GameObject Overlay(Zentara.Engine.Scene scene, GameObject parent, string name, bool dim = true)
    {
        var root = scene.CreateObject(name, parent);
        root.Rect.Stretch();
        var group = root.AddComponent<CanvasGroup>();
        Off(group);
        if (dim)
        {
            var shade = root.AddComponent<Image>();
            shade.Color = Dim;
            shade.RaycastTarget = true;
        }
        return root;
    }

    public static void Off(CanvasGroup group)
    {
        group.Alpha = 0;
        group.Interactable = false;
        group.BlocksRaycasts = false;
    }

    /// <summary>A rounded card centred horizontally at the given top.</summary>
    public static GameObject CardBox(Zentara.Engine.Scene scene, GameObject parent, string name, float top, float width, float height)
    {
        var card = scene.CreateObject(name, parent);
        card.Rect.SetTopLeft((1080 - width) / 2, top, width, height);
        var image = card.AddComponent<Image>();
        image.Color = Card;
        image.CornerRadius = CardRadius;
        image.OutlineColor = CardEdge;
        image.OutlineWidth = 2;
        image.RaycastTarget = true;
        return card;
    }

    public static Text Label(Zentara.Engine.Scene scene, GameObject parent, string name, string content, float x, float y, float w, float h,
        float size = 44, bool bold = false, TextAnchor align = TextAnchor.MiddleCenter, Color? color = null)
    {
        var go = scene.CreateObject(name, parent);
        go.Rect.SetTopLeft(x, y, w, h);
        var text = go.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Bold = bold;
        text.Alignment = align;
        text.Color = color ?? TextMain;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A rounded button with a centred label; <paramref name="primary"/> buttons are green, the others grey.</summary>
    public static Button Button(Zentara.Engine.Scene scene, GameObject parent, string name, string caption, float x, float y, float w, float h,
        Action onClick, bool primary = true, float size = 42)
    {
        var go = scene.CreateObject(name, parent);
        go.Rect.SetTopLeft(x, y, w, h);
        var image = go.AddComponent<Image>();
        image.Color = primary ? Accent : Quiet;
        image.CornerRadius = ButtonRadius;
        image.RaycastTarget = true;
        var button = go.AddComponent<Button>();
        button.TargetGraphic = image;
        button.NormalColor = image.Color;
        button.PressedColor = primary ? AccentPressed : QuietPressed;
        button.OnClick.AddListener(onClick);
        var label = Label(scene, go, name + "Text", caption, 0, 0, w, h, size, bold: true);
        label.GameObject.Rect.Stretch();
        return button;
    }

    /// <summary>A round icon made of a glyph on a disc.</summary>
    public static GameObject Glyph(Zentara.Engine.Scene scene, GameObject parent, string name, string glyph, float x, float y, float size, Color disc, Color ink)
    {
        var go = scene.CreateObject(name, parent);
        go.Rect.SetTopLeft(x, y, size, size);
        var image = go.AddComponent<Image>();
        image.Color = disc;
        image.CornerRadius = size / 2;
        image.RaycastTarget = false;
        var text = Label(scene, go, name + "Glyph", glyph, 0, 0, size, size, size * 0.55f, bold: true, color: ink);
        text.GameObject.Rect.Stretch();
        return go;
    }

    public static Vector2 Centre(GameObject go) => go.Rect.WorldRect.Center;
}
