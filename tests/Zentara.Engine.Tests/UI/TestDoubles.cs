/*
 * Gives UI tests predictable text sizes and a record of the text drawn. MonoMeasurer works from
 * the character count alone, and RecordingRenderer stores DrawText calls in order while its other
 * calls do nothing.
 */
using System.Numerics;
using Zentara.Engine.Backend;

namespace Zentara.Engine.Tests.UI;

/// <summary>Fixed-pitch measurer: 0.5 x size per character (bold 0.55), lines 1.2 x size.</summary>
internal sealed class MonoMeasurer : ITextMeasurer
{
    /// <summary>
    /// Ten characters at size 20 measure 100, or 110 in bold.
    /// </summary>
    public float Measure(string text, float size, bool bold = false) => text.Length * size * (bold ? 0.55f : 0.5f);
    public float LineHeight(float size) => size * 1.2f;
}

/// <summary>Keeps the text draw calls.</summary>
internal sealed class RecordingRenderer : IRenderer
{
    /// <summary>
    /// BeginFrame does not clear this list, so the calls of several frames add up.
    /// </summary>
    public List<(string text, Vector2 pos, float size, Color color, bool bold)> Texts { get; } = new();
    public void BeginFrame() { }
    public void EndFrame() { }
    public void DrawRect(RectF rect, Color color, float cornerRadius = 0) { }
    public void DrawRectOutline(RectF rect, Color color, float thickness = 1, float cornerRadius = 0) { }
    public void DrawTexture(ITexture texture, RectF dst, Color tint, float rotationDeg = 0) { }
    public void DrawText(string text, Vector2 pos, float size, Color color, bool bold = false) => Texts.Add((text, pos, size, color, bold));
    public void PushClip(RectF clip) { }
    public void PopClip() { }
}
