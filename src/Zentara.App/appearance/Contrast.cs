using System.Numerics;
using Zentara.Engine;
using Zentara.Engine.Backend;
using Zentara.Engine.UI;

namespace Zentara.App.Appearance;

/// <summary>
/// Contrast of text against what is drawn behind it, as the screen reader guidelines measure it
/// (relative luminance, ratio 1-21), and what lies behind a text in the scene's draw order.
/// </summary>
public static class Contrast
{
    /// <summary>Ratio a text of this size needs: 4.5:1, or 3:1 from 24 units on the reference canvas.</summary>
    public static double Required(float fontSize) => fontSize >= 24f ? 3.0 : 4.5;

    public static double Luminance(Color c)
    {
        static double Channel(byte v)
        {
            double s = v / 255.0;
            return s <= 0.04045 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4);
        }
        return 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);
    }

    public static double Ratio(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary><paramref name="top"/> drawn with <paramref name="alpha"/> over an opaque <paramref name="bottom"/>.</summary>
    public static Color Over(Color top, float alpha, Color bottom)
    {
        float a = top.A / 255f * alpha;
        return new Color(Mix(bottom.R, top.R, a), Mix(bottom.G, top.G, a), Mix(bottom.B, top.B, a));
    }

    private static byte Mix(byte from, byte to, float t) => (byte)Math.Clamp(MathF.Round(from + (to - from) * t), 0, 255);

    /// <summary>
    /// The colour closest to <paramref name="color"/> (its hue mixed towards black or white, in
    /// steps of a tenth) that reaches <paramref name="needed"/> over <paramref name="background"/>.
    /// </summary>
    public static Color Legible(Color color, Color background, double needed)
    {
        var opaque = color with { A = 255 };
        if (Ratio(opaque, background) >= needed) return color;
        var target = Ratio(Color.Black, background) >= Ratio(Color.White, background) ? Color.Black : Color.White;
        for (int step = 1; step <= 10; step++)
        {
            var mixed = Color.Lerp(opaque, target, step / 10f);
            if (Ratio(mixed, background) >= needed) return mixed with { A = color.A };
        }
        return target with { A = color.A };
    }

    /// <summary>A text as drawn: its effective opacity and the colour of what lies behind its centre.</summary>
    public readonly record struct DrawnText(Text Text, float Alpha, Color Background, Image? TopImage);

    /// <summary>
    /// Every text that the frame draws (shown, not fully transparent, with content, inside its
    /// clip), with the colour composed of the plain images drawn before it under its centre, in
    /// draw order. Texts over a picture are left out: their background is not one colour.
    /// </summary>
    public static List<DrawnText> DrawnTexts(Engine.Scene scene, RectF canvas) => Texts(scene, canvas, clipped: true);

    /// <summary>
    /// As <see cref="DrawnTexts"/>, with the texts a scroll view holds outside its viewport too
    /// (they show when the player scrolls).
    /// </summary>
    public static List<DrawnText> ShownTexts(Engine.Scene scene, RectF canvas) => Texts(scene, canvas, clipped: false);

    private static List<DrawnText> Texts(Engine.Scene scene, RectF canvas, bool clipped)
    {
        var images = new List<(Image Image, float Alpha, RectF Rect)>();
        var texts = new List<DrawnText>();
        foreach (var root in scene.Roots)
            Walk(root, 1f, clipped ? canvas : new RectF(-1e6f, -1e6f, 2e6f, 2e6f), clipped, images, texts);
        return texts;
    }

    private static void Walk(GameObject go, float alpha, RectF clip, bool clipped, List<(Image, float, RectF)> images, List<DrawnText> texts)
    {
        if (!go.ActiveInHierarchy) return;
        bool clips = false;
        foreach (var c in go.Components)
        {
            if (c is CanvasGroup { Enabled: true } cg) alpha = cg.IgnoreParentGroups ? cg.Alpha : alpha * cg.Alpha;
            else if (c is IClipper { ClipsChildren: true }) clips = true;
        }
        if (alpha <= 0.01f) return;
        var rect = go.Rect.WorldRect;
        foreach (var c in go.Components)
        {
            if (c is Image { IsActiveAndEnabled: true } image && image.DrawColor.A > 0 && go.Rect.WorldScale.X > 0)
                images.Add((image, alpha, rect));
            else if (c is Text { IsActiveAndEnabled: true } text && text.DrawColor.A > 0 && !string.IsNullOrWhiteSpace(text.PlainText)
                     && go.Rect.WorldScale.X > 0)
            {
                var centre = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
                if (!clip.Contains(centre)) continue;
                var back = BehindPoint(images, centre, out var top, out bool picture);
                if (!picture)
                    texts.Add(new DrawnText(text, alpha, back, top));
            }
        }
        var inner = clips && clipped ? clip.Intersect(rect) : clip;
        foreach (var child in go.Children.ToArray())
            Walk(child, alpha, inner, clipped, images, texts);
    }

    private static Color BehindPoint(List<(Image Image, float Alpha, RectF Rect)> images, Vector2 p, out Image? top, out bool picture)
    {
        var color = Color.Black;
        top = null;
        picture = false;
        foreach (var (image, alpha, rect) in images)
        {
            if (!rect.Contains(p)) continue;
            if (image.Sprite?.Texture != null)
            {
                picture = true;
                top = image;
                continue;
            }
            color = Over(image.DrawColor, alpha, color);
            if (image.DrawColor.A * alpha >= 230) { picture = false; top = image; }
        }
        return color;
    }
}
