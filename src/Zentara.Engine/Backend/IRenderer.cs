using System.Numerics;

namespace Zentara.Engine.Backend;

/// <summary>Draws in reference units (1080 x 1920 canvas, y down). The backend maps them to pixels.</summary>
public interface IRenderer
{
    /// <summary>Starts a frame.</summary>
    void BeginFrame();

    /// <summary>Ends a frame (presents it).</summary>
    void EndFrame();

    /// <summary>Fills a rectangle, optionally with rounded corners (radius in reference units).</summary>
    void DrawRect(RectF rect, Color color, float cornerRadius = 0f);

    /// <summary>Draws a rectangle's outline.</summary>
    void DrawRectOutline(RectF rect, Color color, float thickness = 1f, float cornerRadius = 0f);

    /// <summary>Draws a whole texture stretched into <paramref name="dst"/>, rotated about the centre of <paramref name="dst"/>.</summary>
    void DrawTexture(ITexture texture, RectF dst, Color tint, float rotationDeg = 0f);

    /// <summary>Draws one line of text with its top-left corner at <paramref name="pos"/>.</summary>
    void DrawText(string text, Vector2 pos, float size, Color color, bool bold = false);

    /// <summary>Restricts drawing to the intersection of <paramref name="clip"/> and the current clip.</summary>
    void PushClip(RectF clip);

    /// <summary>Restores the clip in force before the matching <see cref="PushClip"/>.</summary>
    void PopClip();
}

/// <summary>Measures text the way the renderer draws it.</summary>
public interface ITextMeasurer
{
    /// <summary>Width of one line of text (no line breaks) at the given size.</summary>
    float Measure(string text, float size, bool bold = false);

    /// <summary>Distance between two baselines at the given size.</summary>
    float LineHeight(float size);
}

/// <summary>A texture owned by the backend.</summary>
public interface ITexture : IDisposable
{
    /// <summary>Width in pixels.</summary>
    int Width { get; }

    /// <summary>Height in pixels.</summary>
    int Height { get; }
}

/// <summary>Turns picture bytes into textures (main thread only).</summary>
public interface ITextureLoader
{
    /// <summary>Decodes PNG or JPEG bytes. Throws <see cref="FormatException"/> for bytes that are neither.</summary>
    ITexture Load(byte[] pngOrJpeg);
}

/// <summary>The system clipboard as the text inputs see it.</summary>
public interface IClipboard
{
    /// <summary>The clipboard text ("" when empty).</summary>
    string GetText();

    /// <summary>Replaces the clipboard text.</summary>
    void SetText(string text);
}
