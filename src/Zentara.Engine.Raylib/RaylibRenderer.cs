using System.Numerics;
using Raylib_cs;
using Zentara.Engine.Backend;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;
using Color = Zentara.Engine.Backend.Color;

namespace Zentara.Engine.Raylib;

/// <summary>
/// Draws the reference canvas into the window: letterboxed, clipped to the canvas, rounded
/// rectangles, textures, text from atlases made at the drawn pixel size (sharp on HiDPI), and a
/// scissor clip stack. A screenshot asked for is read from the finished frame before it is shown.
/// </summary>
public sealed class RaylibRenderer : IRenderer
{
    private readonly CanvasTransform _transform;
    private readonly FontAtlases _fonts;
    private readonly Stack<RectF> _clips = new();
    private readonly List<(string Path, Action<string?> Done)> _captures = [];
    private bool _inFrame;

    public RaylibRenderer(CanvasTransform transform, FontAtlases fonts)
    {
        _transform = transform;
        _fonts = fonts;
    }

    /// <summary>Colour of the bars around the canvas.</summary>
    public Color LetterboxColor { get; set; } = Color.Black;

    /// <summary>Colour the canvas is cleared to before the scene draws.</summary>
    public Color ClearColor { get; set; } = new(16, 18, 24);

    /// <summary>Draw calls issued in the last finished frame.</summary>
    public int LastFrameDrawCalls { get; private set; }
    private int _drawCalls;
    private long _frameStart;

    /// <summary>Milliseconds the last frame spent issuing draw calls (BeginFrame to just before presenting).</summary>
    public double LastDrawMs { get; private set; }

    /// <summary>Milliseconds the last frame spent presenting (flushing the batch to GL and swapping buffers).</summary>
    public double LastPresentMs { get; private set; }

    /// <summary>
    /// Asks for the next finished frame (the canvas part) to be written as PNG to
    /// <paramref name="path"/>. <paramref name="done"/> runs after that frame with null on success
    /// or the reason it failed.
    /// </summary>
    public void RequestScreenshot(string path, Action<string?> done) => _captures.Add((path, done));

    /// <summary>True while a screenshot waits for the next finished frame (which must then be drawn).</summary>
    public bool CapturePending => _captures.Count > 0;

    /// <inheritdoc />
    public void BeginFrame()
    {
        _frameStart = System.Diagnostics.Stopwatch.GetTimestamp();
        RaylibTextureLoader.FlushReleased();
        _fonts.BeginFrame();
        UpdateTransform(_transform);
        RL.BeginDrawing();
        RL.ClearBackground(ToRl(LetterboxColor));
        _inFrame = true;
        _drawCalls = 0;
        _clips.Clear();
        var canvas = new RectF(0, 0, CanvasTransform.CanvasWidth, CanvasTransform.CanvasHeight);
        PushClip(canvas);
        RL.DrawRectangleRec(ToRl(_transform.ToScreen(canvas)), ToRl(ClearColor));
    }

    /// <inheritdoc />
    public void EndFrame()
    {
        if (!_inFrame)
            return;
        _clips.Clear();
        RL.EndScissorMode();
        if (_captures.Count > 0)
        {
            Rlgl.DrawRenderBatchActive();
            var captures = _captures.ToList();
            _captures.Clear();
            foreach (var (path, done) in captures)
                done(Capture(path));
        }
        var presentStart = System.Diagnostics.Stopwatch.GetTimestamp();
        LastDrawMs = System.Diagnostics.Stopwatch.GetElapsedTime(_frameStart, presentStart).TotalMilliseconds;
        RL.EndDrawing();
        LastPresentMs = System.Diagnostics.Stopwatch.GetElapsedTime(presentStart).TotalMilliseconds;
        _inFrame = false;
        LastFrameDrawCalls = _drawCalls;
    }

    /// <summary>Reads the window's canvas area from the back buffer and exports it as PNG.</summary>
    private string? Capture(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"cannot create the folder for {path}: {ex.Message}";
        }
        var image = RL.LoadImageFromScreen();
        try
        {
            if (image.Width <= 0 || image.Height <= 0)
                return "the screen could not be read";
            var canvas = _transform.CanvasOnScreen;
            var dpi = _transform.Dpi;
            var x = Math.Clamp((int)MathF.Round(canvas.X * dpi), 0, image.Width - 1);
            var y = Math.Clamp((int)MathF.Round(canvas.Y * dpi), 0, image.Height - 1);
            var w = Math.Clamp((int)MathF.Round(canvas.Width * dpi), 1, image.Width - x);
            var h = Math.Clamp((int)MathF.Round(canvas.Height * dpi), 1, image.Height - y);
            if (x != 0 || y != 0 || w != image.Width || h != image.Height)
                RL.ImageCrop(ref image, new Rectangle(x, y, w, h));
            return RL.ExportImage(image, path) ? null : $"cannot write {path}";
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    /// <inheritdoc />
    public void DrawRect(RectF rect, Color color, float cornerRadius = 0f)
    {
        if (color.A == 0 || rect.IsEmpty)
            return;
        _drawCalls++;
        var r = ToRl(_transform.ToScreen(rect));
        var radius = cornerRadius * _transform.Scale;
        if (radius <= 0.25f)
            RL.DrawRectangleRec(r, ToRl(color));
        else
            RL.DrawRectangleRounded(r, Roundness(radius, r), 0, ToRl(color));
    }

    /// <inheritdoc />
    public void DrawRectOutline(RectF rect, Color color, float thickness = 1f, float cornerRadius = 0f)
    {
        if (color.A == 0 || rect.IsEmpty || thickness <= 0)
            return;
        _drawCalls++;
        var r = ToRl(_transform.ToScreen(rect));
        var thick = MathF.Max(1f / _transform.Dpi, thickness * _transform.Scale);
        var radius = cornerRadius * _transform.Scale;
        if (radius <= 0.25f)
        {
            RL.DrawRectangleLinesEx(r, thick, ToRl(color));
            return;
        }
        // raylib strokes rounded outlines outside the rectangle; keep the stroke inside as the square one does.
        var inner = new Rectangle(r.X + thick, r.Y + thick, MathF.Max(0, r.Width - 2 * thick), MathF.Max(0, r.Height - 2 * thick));
        RL.DrawRectangleRoundedLinesEx(inner, Roundness(MathF.Max(0, radius - thick), inner), 0, thick, ToRl(color));
    }

    /// <inheritdoc />
    public void DrawTexture(ITexture texture, RectF dst, Color tint, float rotationDeg = 0f)
    {
        if (texture is not RaylibTexture t || t.IsReleased || tint.A == 0 || dst.IsEmpty)
            return;
        _drawCalls++;
        var s = _transform.ToScreen(dst);
        var source = new Rectangle(0, 0, t.Width, t.Height);
        var half = new Vector2(s.Width * 0.5f, s.Height * 0.5f);
        var dest = new Rectangle(s.X + half.X, s.Y + half.Y, s.Width, s.Height);
        RL.DrawTexturePro(t.Native, source, dest, half, rotationDeg, ToRl(tint));
    }

    /// <inheritdoc />
    public void DrawText(string text, Vector2 pos, float size, Color color, bool bold = false)
    {
        if (string.IsNullOrEmpty(text) || color.A == 0 || size <= 0)
            return;
        _drawCalls++;
        text = FontAtlases.AsDrawn(text);
        _fonts.Require(text);
        var px = RaylibTextMeasurer.PixelSize(size, _transform);
        var font = _fonts.Get(px, bold, text);
        var screen = _transform.ToScreen(pos);
        var at = new Vector2(_transform.Snap(screen.X), _transform.Snap(screen.Y));
        // The atlas is px pixels high; drawn at px / dpi screen units it maps texel to pixel.
        var fontSize = px / _transform.Dpi;
        var spacing = _fonts.UsesFallback ? fontSize / 10f : 0f;
        RL.DrawTextEx(font, text, at, fontSize, spacing, ToRl(color));
    }

    /// <inheritdoc />
    public void PushClip(RectF clip)
    {
        var current = _clips.Count > 0 ? _clips.Peek().Intersect(clip) : clip;
        _clips.Push(current);
        ApplyClip(current);
    }

    /// <inheritdoc />
    public void PopClip()
    {
        // The canvas clip at the bottom stays until the frame ends.
        if (_clips.Count <= 1)
            return;
        _clips.Pop();
        ApplyClip(_clips.Peek());
    }

    private void ApplyClip(RectF canvasClip)
    {
        var s = _transform.ToScreen(canvasClip);
        var x0 = (int)MathF.Floor(s.X);
        var y0 = (int)MathF.Floor(s.Y);
        var x1 = (int)MathF.Ceiling(s.Right);
        var y1 = (int)MathF.Ceiling(s.Bottom);
        // BeginScissorMode flushes the batch, so what was drawn keeps the clip it was drawn with.
        RL.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>
    /// Reads the window's size and DPI factor into <paramref name="transform"/>. When the pixels
    /// per unit change (a resize or a move to another screen), text measures differently, so the
    /// engine's text layouts are told to lay out again.
    /// </summary>
    public static void UpdateTransform(CanvasTransform transform)
    {
        var before = transform.PixelsPerUnit;
        // Pixels per screen unit as the framebuffer really has them (the DPI factor when raylib scales).
        float screenWidth = RL.GetScreenWidth(), renderWidth = RL.GetRenderWidth();
        var dpi = screenWidth > 0 && renderWidth > 0 ? renderWidth / screenWidth : RL.GetWindowScaleDPI().X;
        transform.Update(screenWidth, RL.GetScreenHeight(), dpi);
        if (transform.PixelsPerUnit != before)
            Zentara.Engine.UI.TextLayoutCache.MeasurerChanged();
    }

    private static float Roundness(float radius, Rectangle r)
    {
        var shortSide = MathF.Min(r.Width, r.Height);
        return shortSide <= 0 ? 0 : Math.Clamp(2f * radius / shortSide, 0f, 1f);
    }

    internal static RColor ToRl(Color c) => new(c.R, c.G, c.B, c.A);

    private static Rectangle ToRl(RectF r) => new(r.X, r.Y, r.Width, r.Height);
}
