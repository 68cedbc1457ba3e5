using System.Numerics;
using Zentara.Engine;
using Zentara.Engine.Backend;
using Zentara.Engine.UI;

namespace Zentara.App.Scene;

/// <summary>The look of the shell's pop-ups and the small widgets they are made of.</summary>
internal static class PopupsLook
{
    // The shared palette, with the few shades only the pop-ups use.
    public static readonly Color Dim = Palette.Scrim;
    public static readonly Color Card = Palette.SurfaceRaised;
    public static readonly Color CardEdge = Palette.Divider;
    public static readonly Color Toast = Color.FromHex("#1f2631");
    public static readonly Color TextMain = Palette.TextPrimary;
    public static readonly Color TextMuted = Palette.TextSecondary;
    public static readonly Color Accent = Palette.Accent;
    public static readonly Color Danger = Palette.Danger;
    public static readonly Color Quiet = Palette.SurfacePressed;
    public static readonly Color Gold = Palette.Gold;
    public static readonly Color PressedTint = new(190, 190, 190);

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
        // The button tints its graphic: white leaves the colour, the pressed tint darkens it.
        button.TargetGraphic = image;
        button.NormalColor = Color.White;
        button.PressedColor = PressedTint;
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

/// <summary>
/// Places the dots of a spinner on a circle turned by its object's rotation, so the jobs that
/// turn the spinner image turn the ring.
/// </summary>
public sealed class SpinnerDots : Behaviour
{
    public const int Count = 8;

    protected override void LateUpdate() => Place();

    public void Place()
    {
        var size = Rect.SizeDelta.X;
        var centre = size / 2;
        var children = GameObject.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var dot = children[i].Rect.SizeDelta.X;
            var angle = (i * 360f / Count + Rect.RotationDegrees) * MathF.PI / 180f;
            var radius = centre - dot / 2;
            children[i].Rect.AnchoredPosition = new Vector2(centre + MathF.Cos(angle) * radius - dot / 2, centre + MathF.Sin(angle) * radius - dot / 2);
        }
    }
}
