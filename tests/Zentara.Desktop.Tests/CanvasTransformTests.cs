using System.Numerics;
using Zentara.Engine.Raylib;

namespace Zentara.Desktop.Tests;

public sealed class CanvasTransformTests
{
    [Theory]
    // window (screen units), DPI factor -> scale, offset, framebuffer pixels per unit
    [InlineData(540, 960, 1, 0.5f, 0, 0, 0.5f)]
    [InlineData(800, 960, 1, 0.5f, 130, 0, 0.5f)]      // wide: bars left and right
    [InlineData(540, 1200, 1, 0.5f, 0, 120, 0.5f)]     // tall: bars above and below
    [InlineData(540, 960, 2, 0.5f, 0, 0, 1f)]          // HiDPI: same layout, atlases twice as big
    [InlineData(1080, 1920, 1.5f, 1f, 0, 0, 1.5f)]
    public void The_canvas_is_scaled_uniformly_centred_and_mapped_back(float w, float h, float dpi,
        float scale, float offsetX, float offsetY, float pixelsPerUnit)
    {
        var t = new CanvasTransform();
        t.Update(w, h, dpi);
        Assert.Equal(scale, t.Scale, 4);
        Assert.Equal(new Vector2(offsetX, offsetY), t.Offset);
        Assert.Equal(pixelsPerUnit, t.PixelsPerUnit, 4);
        Assert.Equal(Vector2.Zero, t.ToCanvas(t.ToScreen(Vector2.Zero)));
        var corner = t.ToCanvas(new Vector2(offsetX, offsetY) + new Vector2(1080, 1920) * scale);
        Assert.Equal(1080, corner.X, 2);
        Assert.Equal(1920, corner.Y, 2);
        // Glyphs are placed on whole framebuffer pixels.
        Assert.Equal(MathF.Round(10.3f * dpi) / dpi, t.Snap(10.3f), 4);
        Assert.Equal(Math.Max(1, (int)MathF.Round(48 * pixelsPerUnit)), RaylibTextMeasurer.PixelSize(48, t));
    }

    [Fact]
    public void A_minimised_window_keeps_the_last_mapping()
    {
        var t = new CanvasTransform();
        t.Update(800, 960, 1);
        t.Update(0, 0, 1);
        Assert.Equal((0.5f, new Vector2(130, 0)), (t.Scale, t.Offset));
    }
}
