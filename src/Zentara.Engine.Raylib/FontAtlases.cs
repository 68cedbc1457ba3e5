using System.Text;
using Raylib_cs;

namespace Zentara.Engine.Raylib;

/// <summary>
/// Bitmap font atlases per (weight, pixel size), made on demand from the system's font files and
/// cached. raylib draws only the code points an atlas was made with, so every atlas holds ASCII,
/// Latin-1, Latin Extended-A and the symbols the app's texts use; a code point first seen in a
/// text joins the set and each atlas is remade when next used (the old one is freed between
/// frames, as it may still sit in the draw batch). Large sizes hold fewer glyphs (see
/// <see cref="Get"/>). Main thread only (GL calls).
/// </summary>
public sealed class FontAtlases : IDisposable
{
    /// <summary>Symbols beyond Latin that the texts use (no-break space and £ are in Latin-1).</summary>
    public const string Symbols = "−–—‘’“”„…•·★☆✕✓✔‹›«»☰⏲♠♥♦♣♤♡♢♧€™←→↑↓▲▼◀▶";

    /// <summary>From this pixel size on, an atlas holds only ASCII and the code points drawn at its size.</summary>
    public const int LargeFrom = 64;

    private const int MaxCodepoints = 4096;
    private const int MaxLargeCodepoints = 1024;
    private const int MaxPixelSize = 512;
    private const int KeepUnusedFrames = 600;   // beyond the soft limit, atlases idle this long go
    private const int CacheSoftLimit = 32;
    private const int RecentFrames = 3;         // "release unused assets" keeps what these frames drew

    private readonly byte[]? _regular;
    private readonly byte[]? _bold;
    private readonly string _regularType = ".ttf", _boldType = ".ttf";
    private readonly SortedSet<int> _codepoints = [];
    private int[] _codepointArray = [];
    private int _generation;
    private readonly Dictionary<(bool Bold, int Px), Entry> _cache = [];
    private readonly List<Font> _retired = [];
    private long _frame;
    private long _releaseAt;

    private sealed class Entry(Font font, int generation)
    {
        public Font Font = font;
        public int Generation = generation;
        public long LastUsed;
        /// <summary>The code points of a large atlas (null: the shared set).</summary>
        public SortedSet<int>? Own;
    }

    /// <summary>The regular font file in use, or null when raylib's built-in font stands in.</summary>
    public string? RegularFile { get; }

    /// <summary>The bold font file in use (the regular one when no bold face was found).</summary>
    public string? BoldFile { get; }

    /// <summary>True when no system font was found and raylib's small ASCII font is used.</summary>
    public bool UsesFallback => _regular == null;

    /// <summary>Number of atlases currently loaded.</summary>
    public int LoadedCount => _cache.Count;

    /// <summary>
    /// The text as raylib should draw and measure it: raylib gives the no-break space (an empty
    /// glyph) no advance, so it is drawn as the plain space it looks like.
    /// </summary>
    public static string AsDrawn(string text) => text.Contains('\u00A0') ? text.Replace('\u00A0', ' ') : text;

    public FontAtlases(string? regularFile, string? boldFile)
    {
        for (var c = 32; c < 127; c++) _codepoints.Add(c);
        for (var c = 0xA0; c <= 0x17F; c++) _codepoints.Add(c);
        foreach (var rune in Symbols.EnumerateRunes()) _codepoints.Add(rune.Value);
        _codepointArray = [.. _codepoints];

        _regular = TryRead(regularFile);
        if (_regular != null)
        {
            RegularFile = regularFile;
            _regularType = Path.GetExtension(regularFile!).ToLowerInvariant();
            _bold = TryRead(boldFile);
            if (_bold != null)
            {
                BoldFile = boldFile;
                _boldType = Path.GetExtension(boldFile!).ToLowerInvariant();
            }
            else
            {
                BoldFile = regularFile;
            }
        }
    }

    /// <summary>
    /// Fonts found with fontconfig ("DejaVu Sans" and its bold face), both looked up at once (each
    /// is a process start). Makes no GL call.
    /// </summary>
    public static FontAtlases FromSystem()
    {
        var bold = Task.Run(() => SystemFonts.Match(SystemFonts.Family + ":bold"));
        var regular = SystemFonts.Match(SystemFonts.Family);
        return new(regular, bold.GetAwaiter().GetResult());
    }

    /// <summary>
    /// The atlas for text drawn <paramref name="pixelSize"/> framebuffer pixels high. Up to
    /// <see cref="LargeFrom"/> pixels an atlas holds the whole code point set; a larger one (a
    /// title, a big icon) holds ASCII and the code points of the texts drawn at that size, so it
    /// stays a few megabytes instead of a texture of thousands of pixels a side.
    /// </summary>
    public Font Get(int pixelSize, bool bold, string? text = null)
    {
        if (_regular == null)
            return Raylib_cs.Raylib.GetFontDefault();
        pixelSize = Math.Clamp(pixelSize, 1, MaxPixelSize);
        var key = (bold && _bold != null, pixelSize);
        var large = pixelSize >= LargeFrom;
        _cache.TryGetValue(key, out var entry);
        if (entry != null && (large ? entry.Own!.IsSupersetOf(Runes(text)) : entry.Generation == _generation))
        {
            entry.LastUsed = _frame;
            return entry.Font;
        }
        int[] codepoints;
        SortedSet<int>? own = null;
        if (large)
        {
            own = entry?.Own ?? new SortedSet<int>(Enumerable.Range(32, 95));
            foreach (var cp in Runes(text))
            {
                if (own.Count < MaxLargeCodepoints)
                    own.Add(cp);
            }
            codepoints = [.. own];
        }
        else
        {
            codepoints = _codepointArray;
        }
        var data = key.Item1 ? _bold! : _regular;
        var type = key.Item1 ? _boldType : _regularType;
        var font = Raylib_cs.Raylib.LoadFontFromMemory(type, data, pixelSize, codepoints, codepoints.Length);
        if (font.GlyphCount == 0 || font.Texture.Id == 0)
            return Raylib_cs.Raylib.GetFontDefault();
        Raylib_cs.Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        if (entry != null)
        {
            // The older atlas may still sit in this frame's draw batch.
            _retired.Add(entry.Font);
            entry.Font = font;
            entry.Generation = _generation;
        }
        else
        {
            entry = new Entry(font, _generation) { Own = own };
            _cache[key] = entry;
        }
        entry.LastUsed = _frame;
        return font;
    }

    private static IEnumerable<int> Runes(string? text)
    {
        if (text == null)
            yield break;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value >= 32 && Rune.GetUnicodeCategory(rune) != System.Globalization.UnicodeCategory.Control)
                yield return rune.Value;
        }
    }

    /// <summary>Notes the code points of <paramref name="text"/> that no atlas has yet.</summary>
    public void Require(string text)
    {
        foreach (var ch in text)
        {
            if (ch < 127 && ch >= 32)
                continue;
            AddMissing(text);
            return;
        }
    }

    private void AddMissing(string text)
    {
        var added = false;
        foreach (var rune in text.EnumerateRunes())
        {
            var v = rune.Value;
            if (v < 32 || _codepoints.Count >= MaxCodepoints || Rune.GetUnicodeCategory(rune) == System.Globalization.UnicodeCategory.Control)
                continue;
            added |= _codepoints.Add(v);
        }
        if (!added)
            return;
        _codepointArray = [.. _codepoints];
        _generation++;
    }

    /// <summary>Asks for the atlases not drawn with in the last few frames to be freed at the next frame (the engine's "release unused assets").</summary>
    public void ReleaseUnused() => _releaseAt = _frame + RecentFrames + 1;

    /// <summary>Call between frames: frees retired atlases and ones unused for a while.</summary>
    public void BeginFrame()
    {
        _frame++;
        foreach (var font in _retired)
            Raylib_cs.Raylib.UnloadFont(font);
        _retired.Clear();
        var release = _releaseAt != 0 && _frame >= _releaseAt;
        var keepFrames = release ? RecentFrames : KeepUnusedFrames;
        if (!release && _cache.Count <= CacheSoftLimit)
            return;
        if (release)
            _releaseAt = 0;
        foreach (var (key, entry) in _cache.Where(kv => _frame - kv.Value.LastUsed > keepFrames).ToList())
        {
            Raylib_cs.Raylib.UnloadFont(entry.Font);
            _cache.Remove(key);
        }
    }

    public void Dispose()
    {
        if (!Raylib_cs.Raylib.IsWindowReady())
            return; // the GL context is gone and took the textures with it
        foreach (var entry in _cache.Values)
            Raylib_cs.Raylib.UnloadFont(entry.Font);
        foreach (var font in _retired)
            Raylib_cs.Raylib.UnloadFont(font);
        _cache.Clear();
        _retired.Clear();
    }

    private static byte[]? TryRead(string? file)
    {
        if (file == null)
            return null;
        try
        {
            return File.ReadAllBytes(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
