using System.Numerics;
using Zentara.Engine.Backend;

namespace Zentara.Engine.Raylib;

/// <summary>
/// Maps the 1080 x 1920 reference canvas into the window, letterboxed (uniform scale, centred).
/// Screen coordinates are raylib's logical ones (what the mouse reports and drawing uses);
/// pixels are the framebuffer's, which differ by the DPI factor on HiDPI screens.
/// </summary>
public sealed class CanvasTransform
{
    public const float CanvasWidth = 1080f, CanvasHeight = 1920f;

    /// <summary>Screen units per reference unit.</summary>
    public float Scale { get; private set; } = 0.5f;

    /// <summary>Screen position of the canvas's top-left corner.</summary>
    public Vector2 Offset { get; private set; }

    /// <summary>Framebuffer pixels per screen unit.</summary>
    public float Dpi { get; private set; } = 1f;

    /// <summary>Framebuffer pixels per reference unit: the size text atlases are made for.</summary>
    public float PixelsPerUnit => Scale * Dpi;

    /// <summary>Recomputes the mapping for a window of <paramref name="screenWidth"/> x <paramref name="screenHeight"/> screen units.</summary>
    public void Update(float screenWidth, float screenHeight, float dpi)
    {
        Dpi = dpi > 0 ? dpi : 1f;
        if (screenWidth <= 0 || screenHeight <= 0)
            return; // minimised: keep the last mapping
        Scale = MathF.Min(screenWidth / CanvasWidth, screenHeight / CanvasHeight);
        Offset = new Vector2((screenWidth - CanvasWidth * Scale) * 0.5f, (screenHeight - CanvasHeight * Scale) * 0.5f);
    }

    /// <summary>Reference units to screen units.</summary>
    public Vector2 ToScreen(Vector2 canvas) => Offset + canvas * Scale;

    /// <summary>Screen units to reference units.</summary>
    public Vector2 ToCanvas(Vector2 screen) => (screen - Offset) / Scale;

    /// <summary>A reference rectangle in screen units.</summary>
    public RectF ToScreen(RectF r) => new(Offset.X + r.X * Scale, Offset.Y + r.Y * Scale, r.Width * Scale, r.Height * Scale);

    /// <summary>Rounds a screen coordinate to the nearest framebuffer pixel, so glyphs land on whole pixels.</summary>
    public float Snap(float screen) => MathF.Round(screen * Dpi) / Dpi;

    /// <summary>The canvas's area in screen units.</summary>
    public RectF CanvasOnScreen => new(Offset.X, Offset.Y, CanvasWidth * Scale, CanvasHeight * Scale);
}
