using System.Numerics;
using Zentara.Engine.Backend;

namespace Zentara.Engine.Headless;

/// <summary>Deterministic text metrics: 0.5 x size per character (bold 0.55), line height 1.2 x size.</summary>
public sealed class HeadlessTextMeasurer : ITextMeasurer
{
    /// <inheritdoc />
    public float Measure(string text, float size, bool bold = false) =>
        string.IsNullOrEmpty(text) ? 0f : text.Length * size * (bold ? 0.55f : 0.5f);

    /// <inheritdoc />
    public float LineHeight(float size) => 1.2f * size;
}

/// <summary>One recorded draw call, with the clip in force when it was made.</summary>
public readonly record struct DrawCall(string Kind, RectF Rect, Color Color, string? Text = null, ITexture? Texture = null, RectF Clip = default)
{
    /// <summary>True when some of the call lies inside its clip and it is not fully transparent.</summary>
    public bool IsVisible => Color.A > 0 && Rect.Intersects(Clip);
}

/// <summary>Draws nothing; counts and (optionally) records the calls and checks the clip stack.</summary>
public sealed class HeadlessRenderer : IRenderer
{
    private readonly Stack<RectF> _clips = new();

    /// <summary>Whether calls are kept in <see cref="Calls"/> (counting always happens).</summary>
    public bool Record { get; set; } = true;

    /// <summary>The calls of the current (or last) frame.</summary>
    public List<DrawCall> Calls { get; } = [];

    /// <summary>Draw calls in the current (or last) frame.</summary>
    public int DrawCount { get; private set; }

    /// <summary>Frames begun.</summary>
    public int Frames { get; private set; }

    /// <summary>The clip in force (the canvas when none).</summary>
    public RectF CurrentClip => _clips.Count > 0 ? _clips.Peek() : EngineHost.DefaultCanvas;

    /// <summary>Greatest clip depth seen in the last frame.</summary>
    public int MaxClipDepth { get; private set; }

    /// <summary>The texts drawn in the current (or last) frame.</summary>
    public IEnumerable<string> Texts => Calls.Where(c => c.Text is not null).Select(c => c.Text!);

    /// <summary>The texts of the current (or last) frame that can be seen (inside their clip, not transparent).</summary>
    public IEnumerable<string> VisibleTexts => Calls.Where(c => c.Text is not null && c.IsVisible).Select(c => c.Text!);

    /// <inheritdoc />
    public void BeginFrame()
    {
        Frames++;
        DrawCount = 0;
        MaxClipDepth = 0;
        Calls.Clear();
        _clips.Clear();
    }

    /// <inheritdoc />
    public void EndFrame()
    {
        if (_clips.Count != 0) throw new InvalidOperationException($"{_clips.Count} clip(s) still pushed at the end of the frame.");
    }

    /// <inheritdoc />
    public void DrawRect(RectF rect, Color color, float cornerRadius = 0) => Add(new DrawCall("rect", rect, color));

    /// <inheritdoc />
    public void DrawRectOutline(RectF rect, Color color, float thickness = 1, float cornerRadius = 0) => Add(new DrawCall("outline", rect, color));

    /// <inheritdoc />
    public void DrawTexture(ITexture texture, RectF dst, Color tint, float rotationDeg = 0) => Add(new DrawCall("texture", dst, tint, Texture: texture));

    /// <inheritdoc />
    public void DrawText(string text, Vector2 pos, float size, Color color, bool bold = false) =>
        Add(new DrawCall("text", new RectF(pos.X, pos.Y, text.Length * size * (bold ? 0.55f : 0.5f), size * 1.2f), color, text));

    /// <inheritdoc />
    public void PushClip(RectF clip)
    {
        _clips.Push(_clips.Count > 0 ? _clips.Peek().Intersect(clip) : clip);
        MaxClipDepth = Math.Max(MaxClipDepth, _clips.Count);
    }

    /// <inheritdoc />
    public void PopClip()
    {
        if (_clips.Count == 0) throw new InvalidOperationException("PopClip without PushClip.");
        _clips.Pop();
    }

    private void Add(DrawCall call)
    {
        DrawCount++;
        if (Record) Calls.Add(call with { Clip = CurrentClip });
    }
}

/// <summary>A texture of known size without pixels.</summary>
public sealed class HeadlessTexture(int width, int height) : ITexture
{
    /// <inheritdoc />
    public int Width { get; } = width;

    /// <inheritdoc />
    public int Height { get; } = height;

    /// <summary>True after <see cref="Dispose"/>.</summary>
    public bool IsDisposed { get; private set; }

    /// <inheritdoc />
    public void Dispose() => IsDisposed = true;
}

/// <summary>Reads the size of PNG and JPEG pictures from their headers; decodes no pixels.</summary>
public sealed class HeadlessTextureLoader : ITextureLoader
{
    /// <summary>Textures handed out so far.</summary>
    public int LoadCount { get; private set; }

    /// <inheritdoc />
    public ITexture Load(byte[] pngOrJpeg)
    {
        ArgumentNullException.ThrowIfNull(pngOrJpeg);
        if (!TryReadSize(pngOrJpeg, out var w, out var h)) throw new FormatException("Neither a PNG nor a JPEG picture.");
        LoadCount++;
        return new HeadlessTexture(w, h);
    }

    /// <summary>Reads width and height from a PNG IHDR or a JPEG SOFn segment.</summary>
    public static bool TryReadSize(ReadOnlySpan<byte> b, out int width, out int height)
    {
        width = height = 0;
        ReadOnlySpan<byte> png = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (b.Length >= 24 && b[..8].SequenceEqual(png) && b.Slice(12, 4).SequenceEqual("IHDR"u8))
        {
            width = BigEndian(b.Slice(16, 4));
            height = BigEndian(b.Slice(20, 4));
            return width > 0 && height > 0;
        }
        if (b.Length < 4 || b[0] != 0xFF || b[1] != 0xD8) return false;
        var i = 2;
        while (i + 4 <= b.Length)
        {
            if (b[i] != 0xFF) return false;
            var marker = b[i + 1];
            if (marker == 0xFF) { i++; continue; }
            if (marker is 0xD8 or 0x01 or (>= 0xD0 and <= 0xD7)) { i += 2; continue; }
            if (marker is 0xD9 or 0xDA) return false;
            var len = (b[i + 2] << 8) | b[i + 3];
            if (len < 2) return false;
            var isSof = marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC;
            if (isSof)
            {
                if (i + 9 > b.Length) return false;
                height = (b[i + 5] << 8) | b[i + 6];
                width = (b[i + 7] << 8) | b[i + 8];
                return width > 0 && height > 0;
            }
            i += 2 + len;
        }
        return false;
    }

    private static int BigEndian(ReadOnlySpan<byte> s) => (s[0] << 24) | (s[1] << 16) | (s[2] << 8) | s[3];
}

/// <summary>Builds hosts for tests and tools: no window, a <see cref="ManualClock"/>.</summary>
public static class HeadlessHost
{
    /// <summary>
    /// A host on a new <see cref="ManualClock"/> with the headless measurer and texture loader.
    /// Exceptions from hooks and jobs are rethrown by default, so tests see them.
    /// </summary>
    public static EngineHost Create(bool rethrowErrors = true) =>
        new(new ManualClock(), new HeadlessTextMeasurer(), new HeadlessTextureLoader()) { RethrowErrors = rethrowErrors };

    /// <summary>The manual clock of a host made by <see cref="Create"/>.</summary>
    public static ManualClock ManualClock(this EngineHost host) =>
        host.Clock as ManualClock ?? throw new InvalidOperationException("The host does not run on a ManualClock.");
}
