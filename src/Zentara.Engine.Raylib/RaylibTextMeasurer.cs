using Zentara.Engine.Backend;
using RL = Raylib_cs.Raylib;

namespace Zentara.Engine.Raylib;

/// <summary>
/// Measures text with the very atlas the renderer will draw it with (the one made for the
/// current pixels-per-unit), so that laid-out text fits what appears on screen.
/// </summary>
public sealed class RaylibTextMeasurer(FontAtlases fonts, CanvasTransform transform) : ITextMeasurer
{
    /// <summary>Line height as a multiple of the font size (as the headless measurer uses).</summary>
    public const float LineHeightFactor = 1.2f;

    /// <inheritdoc />
    public float Measure(string text, float size, bool bold = false)
    {
        if (string.IsNullOrEmpty(text) || size <= 0)
            return 0f;
        if (!RL.IsWindowReady())
            return text.Length * size * (bold ? 0.55f : 0.5f);
        RaylibWindow.RequireWindowThread("Measuring text");
        text = FontAtlases.AsDrawn(text);
        fonts.Require(text);
        var px = PixelSize(size, transform);
        var font = fonts.Get(px, bold, text);
        var spacing = fonts.UsesFallback ? px / 10f : 0f;
        var width = RL.MeasureTextEx(font, text, px, spacing).X;
        return width / transform.PixelsPerUnit;
    }

    /// <inheritdoc />
    public float LineHeight(float size) => size * LineHeightFactor;

    /// <summary>The atlas size for text of <paramref name="size"/> reference units.</summary>
    public static int PixelSize(float size, CanvasTransform transform) =>
        Math.Max(1, (int)MathF.Round(size * transform.PixelsPerUnit));
}
