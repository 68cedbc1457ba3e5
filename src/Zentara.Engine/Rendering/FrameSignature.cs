using System.IO.Hashing;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Zentara.Engine.Backend;

namespace Zentara.Engine;

/// <summary>
/// A renderer that draws nothing and hashes every call it gets: two frames with the same
/// signature would put the same picture on screen, so the second need not be drawn. Walking the
/// scene costs microseconds; drawing it (software GL above all) costs milliseconds and cores.
/// </summary>
internal sealed class FrameSignature : IRenderer
{
    private readonly XxHash3 _hash = new();

    /// <summary>The signature of the last frame ended.</summary>
    public ulong Last { get; private set; }

    public void BeginFrame() => _hash.Reset();

    public void EndFrame() => Last = _hash.GetCurrentHashAsUInt64();

    public void DrawRect(RectF rect, Color color, float cornerRadius = 0f) =>
        Add(new Call(1, rect, color, cornerRadius, 0, 0));

    public void DrawRectOutline(RectF rect, Color color, float thickness = 1f, float cornerRadius = 0f) =>
        Add(new Call(2, rect, color, thickness, cornerRadius, 0));

    public void DrawTexture(ITexture texture, RectF dst, Color tint, float rotationDeg = 0f) =>
        Add(new Call(3, dst, tint, rotationDeg, 0, RuntimeHelpers.GetHashCode(texture)));

    public void DrawText(string text, Vector2 pos, float size, Color color, bool bold = false)
    {
        Add(new Call(bold ? 5 : 4, new RectF(pos.X, pos.Y, size, 0), color, 0, 0, text.Length));
        _hash.Append(MemoryMarshal.AsBytes(text.AsSpan()));
    }

    public void PushClip(RectF clip) => Add(new Call(6, clip, default, 0, 0, 0));

    public void PopClip() => Add(new Call(7, default, default, 0, 0, 0));

    private void Add(in Call call) => _hash.Append(MemoryMarshal.AsBytes(new ReadOnlySpan<Call>(in call)));

    [StructLayout(LayoutKind.Sequential, Pack = 4)]
    private readonly struct Call(int kind, RectF rect, Color color, float a, float b, int c)
    {
        public readonly int Kind = kind;
        public readonly RectF Rect = rect;
        public readonly Color Color = color;
        public readonly float A = a;
        public readonly float B = b;
        public readonly int C = c;
    }
}
