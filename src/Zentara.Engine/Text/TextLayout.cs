using System.Numerics;
using Zentara.Engine.Backend;

namespace Zentara.Engine.UI;

/// <summary>Where a text sits inside its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>What a layout depends on besides the document and the measurer.</summary>
public readonly record struct TextLayoutSettings(
    float FontSize,
    float Width,
    float Height = 0f,
    TextAnchor Alignment = TextAnchor.UpperLeft,
    bool Wrap = true,
    float LineSpacing = 1f,
    bool Bold = false);

/// <summary>A piece of one line drawn in one call; positions are relative to the rectangle's top-left.</summary>
public readonly record struct LaidRun(string Text, float X, float Y, float Width, float Size, bool Bold, Color? Color, string? Link);

/// <summary>One line: its runs are <c>Runs[FirstRun .. FirstRun + RunCount)</c> of the layout.</summary>
public readonly record struct TextLine(int FirstRun, int RunCount, float X, float Y, float Width, float Height);

/// <summary>The area of a link on one line, relative to the rectangle's top-left.</summary>
public readonly record struct LinkArea(string Id, RectF Area);

/// <summary>
/// A document broken into lines for one set of <see cref="TextLayoutSettings"/>: greedy word
/// wrapping (spaces are the break points; a word wider than the line is broken between
/// characters), explicit line breaks, horizontal alignment per line and vertical alignment of
/// the block. Immutable; build once and draw many frames.
/// </summary>
public sealed class TextLayout
{
    private readonly List<LaidRun> _runs = new();
    private readonly List<TextLine> _lines = new();
    private readonly List<LinkArea> _links = new();

    private TextLayout(TextLayoutSettings settings) => Settings = settings;

    /// <summary>The settings the layout was built for.</summary>
    public TextLayoutSettings Settings { get; }

    /// <summary>All drawn runs, line by line.</summary>
    public IReadOnlyList<LaidRun> Runs => _runs;

    /// <summary>The lines, top to bottom.</summary>
    public IReadOnlyList<TextLine> Lines => _lines;

    /// <summary>The link areas.</summary>
    public IReadOnlyList<LinkArea> Links => _links;

    /// <summary>Width of the widest line.</summary>
    public float ContentWidth { get; private set; }

    /// <summary>Height of all lines (0 for an empty text).</summary>
    public float ContentHeight { get; private set; }

    /// <summary>The id of the link under <paramref name="local"/> (relative to the rectangle's top-left), or null.</summary>
    public string? LinkAt(Vector2 local)
    {
        foreach (var l in _links)
            if (l.Area.Contains(local)) return l.Id;
        return null;
    }

    /// <summary>Draws the runs with the rectangle's top-left at <paramref name="origin"/>.</summary>
    /// <param name="baseColor">Colour of runs without a colour tag; tag colours take its alpha.</param>
    /// <param name="alpha">Opacity from the canvas groups above (0..1).</param>
    /// <param name="scale">Factor on positions and sizes (a scaled rectangle).</param>
    /// <param name="visible">When given, lines wholly outside this canvas area are skipped (long texts in scroll views).</param>
    public void Draw(IRenderer renderer, Vector2 origin, Color baseColor, float alpha = 1f, float scale = 1f, RectF? visible = null)
    {
        var baseA = baseColor.Alpha * alpha;
        if (baseA <= 0f) return;
        var plain = baseColor.MultiplyAlpha(alpha);
        foreach (var line in _lines)
        {
            if (visible is { } v)
            {
                var top = origin.Y + line.Y * scale;
                if (top >= v.Bottom || top + line.Height * scale <= v.Top) continue;
            }
            for (var i = line.FirstRun; i < line.FirstRun + line.RunCount; i++)
            {
                var r = _runs[i];
                var color = r.Color is { } c ? c.MultiplyAlpha(baseA) : plain;
                if (color.A == 0) continue;
                renderer.DrawText(r.Text, new Vector2(origin.X + r.X * scale, origin.Y + r.Y * scale), r.Size * scale, color, r.Bold);
            }
        }
    }

    /// <summary>Lays <paramref name="doc"/> out.</summary>
    public static TextLayout Build(RichTextDocument doc, TextLayoutSettings settings, ITextMeasurer measurer)
    {
        var layout = new TextLayout(settings);
        if (settings.FontSize > 0 && doc.Runs.Count > 0)
            new Builder(layout, doc, settings, measurer).Run();
        return layout;
    }

    // Greedy line breaker. A line is built as segments (run index, start, end); contiguous text of one
    // run on one line stays one segment, so a plain line is drawn with one call.
    private sealed class Builder
    {
        private readonly TextLayout _layout;
        private readonly RichTextDocument _doc;
        private readonly TextLayoutSettings _s;
        private readonly ITextMeasurer _m;
        private readonly float _maxWidth;
        private readonly List<Segment> _line = new();
        private readonly List<Segment> _pendingSpaces = new();
        private readonly List<Segment> _word = new();
        private float _lineWidth, _pendingWidth, _wordWidth;
        private float _y;
        private readonly List<(TextLine line, float rawHeight)> _built = new();

        private record struct Segment(int Run, int Start, int End, float Width);

        public Builder(TextLayout layout, RichTextDocument doc, TextLayoutSettings s, ITextMeasurer m)
        {
            _layout = layout;
            _doc = doc;
            _s = s;
            _m = m;
            // A little slack so that a text measured to exactly the box's width does not wrap on rounding.
            _maxWidth = s.Wrap && s.Width > 0 ? s.Width + 0.01f : float.PositiveInfinity;
        }

        private float SizeOf(int run) => _doc.Runs[run].Style.ResolveSize(_s.FontSize);
        private bool BoldOf(int run) => _s.Bold || _doc.Runs[run].Style.Bold;
        private float Measure(int run, int start, int end) =>
            end <= start ? 0f : _m.Measure(_doc.Runs[run].Text.Substring(start, end - start), SizeOf(run), BoldOf(run));

        public void Run()
        {
            for (var r = 0; r < _doc.Runs.Count; r++)
            {
                var t = _doc.Runs[r].Text;
                var i = 0;
                while (i < t.Length)
                {
                    var c = t[i];
                    if (c == '\n')
                    {
                        EndWord();
                        EndLine(explicitBreak: true);
                        i++;
                        continue;
                    }
                    if (c == '\r') { EndWord(); i++; continue; }
                    var j = i;
                    var space = IsSpace(c);
                    while (j < t.Length && t[j] != '\n' && t[j] != '\r' && IsSpace(t[j]) == space) j++;
                    if (space)
                    {
                        EndWord();
                        _pendingSpaces.Add(new Segment(r, i, j, Measure(r, i, j)));
                        _pendingWidth += _pendingSpaces[^1].Width;
                    }
                    else
                    {
                        var w = Measure(r, i, j);
                        _word.Add(new Segment(r, i, j, w));
                        _wordWidth += w;
                    }
                    i = j;
                }
            }
            EndWord();
            EndLine(explicitBreak: false);
            Finish();
        }

        private static bool IsSpace(char c) => c == ' ' || c == '\t' || c == '\u3000';

        private void EndWord()
        {
            if (_word.Count == 0) return;
            var hasContent = _line.Count > 0;
            if (hasContent && _lineWidth + _pendingWidth + _wordWidth > _maxWidth)
            {
                EndLine(explicitBreak: false);
                DropPending();
            }
            foreach (var sp in _pendingSpaces) Append(sp);
            DropPending();

            if (_lineWidth + _wordWidth > _maxWidth)
                PlaceLongWord();
            else
                foreach (var seg in _word) Append(seg);
            _word.Clear();
            _wordWidth = 0;
        }

        // A word wider than the line: as many characters as fit per line, at least one.
        private void PlaceLongWord()
        {
            foreach (var seg in _word)
            {
                var start = seg.Start;
                while (start < seg.End)
                {
                    var room = _maxWidth - _lineWidth;
                    var end = start;
                    float w = 0;
                    while (end < seg.End)
                    {
                        var next = end + 1;
                        if (char.IsHighSurrogate(_doc.Runs[seg.Run].Text[end]) && next < seg.End) next++;
                        var nw = Measure(seg.Run, start, next);
                        if (nw > room && (end > start || _line.Count > 0)) break;
                        w = nw;
                        end = next;
                    }
                    if (end == start)
                    {
                        EndLine(explicitBreak: false);
                        continue;
                    }
                    Append(new Segment(seg.Run, start, end, w));
                    start = end;
                    if (start < seg.End)
                    {
                        EndLine(explicitBreak: false);
                    }
                }
            }
        }

        private void DropPending()
        {
            _pendingSpaces.Clear();
            _pendingWidth = 0;
        }

        private void Append(Segment seg)
        {
            if (_line.Count > 0 && _line[^1].Run == seg.Run && _line[^1].End == seg.Start)
                _line[^1] = _line[^1] with { End = seg.End, Width = _line[^1].Width + seg.Width };
            else
                _line.Add(seg);
            _lineWidth += seg.Width;
        }

        private void EndLine(bool explicitBreak)
        {
            // Trailing spaces never count; an explicit break keeps an otherwise empty line.
            DropPending();
            var first = _layout._runs.Count;
            float height = 0;
            var x = 0f;
            foreach (var seg in _line)
            {
                var size = SizeOf(seg.Run);
                height = MathF.Max(height, _m.LineHeight(size));
            }
            if (_line.Count == 0)
            {
                height = _m.LineHeight(_s.FontSize);
            }
            foreach (var seg in _line)
            {
                var run = _doc.Runs[seg.Run];
                var size = SizeOf(seg.Run);
                var yOff = height - _m.LineHeight(size); // smaller runs sit on the line's bottom
                _layout._runs.Add(new LaidRun(run.Text.Substring(seg.Start, seg.End - seg.Start), x, _y + yOff,
                    seg.Width, size, BoldOf(seg.Run), run.Style.Color, run.Style.Link));
                x += seg.Width;
            }
            _built.Add((new TextLine(first, _layout._runs.Count - first, 0, _y, _lineWidth, height), height));
            _y += height * _s.LineSpacing;
            _line.Clear();
            _lineWidth = 0;
        }

        private void Finish()
        {
            // A text ending in a line break does not get an extra empty line at the end.
            if (_built.Count > 1 && _built[^1].line.RunCount == 0) _built.RemoveAt(_built.Count - 1);
            if (_built.Count == 1 && _built[0].line.RunCount == 0) _built.Clear();

            float contentW = 0;
            foreach (var (l, _) in _built) contentW = MathF.Max(contentW, l.Width);
            var contentH = _built.Count == 0 ? 0 : _built[^1].line.Y + _built[^1].rawHeight;
            _layout.ContentWidth = contentW;
            _layout.ContentHeight = contentH;

            var col = (int)_s.Alignment % 3;
            var row = (int)_s.Alignment / 3;
            var hFactor = col * 0.5f;
            var dy = _s.Height > 0 ? (_s.Height - contentH) * row * 0.5f : 0f;
            var width = _s.Width > 0 ? _s.Width : contentW;

            foreach (var (l, _) in _built)
            {
                var dx = (width - l.Width) * hFactor;
                _layout._lines.Add(l with { X = dx, Y = l.Y + dy });
                for (var k = l.FirstRun; k < l.FirstRun + l.RunCount; k++)
                {
                    var r = _layout._runs[k];
                    r = r with { X = r.X + dx, Y = r.Y + dy };
                    _layout._runs[k] = r;
                    if (r.Link is null) continue;
                    var area = new RectF(r.X, l.Y + dy, r.Width, l.Height);
                    if (_layout._links.Count > 0 && _layout._links[^1] is { } prev && prev.Id == r.Link
                        && MathF.Abs(prev.Area.Y - area.Y) < 0.01f && MathF.Abs(prev.Area.Right - area.X) < 0.01f)
                        _layout._links[^1] = prev with { Area = prev.Area.Union(area) };
                    else
                        _layout._links.Add(new LinkArea(r.Link, area));
                }
            }
        }
    }
}

/// <summary>
/// Keeps one document and its last layout; re-parses only when the text changes and re-lays out
/// only when the text, the size or the box changes, so long lists of rows stay cheap.
/// </summary>
public sealed class TextLayoutCache
{
    private static int _epoch;

    /// <summary>
    /// Tells every cache that the measurer's results changed (e.g. the window's pixel scale, so the
    /// fonts were re-rasterised): layouts and preferred sizes are rebuilt on next use, and layout
    /// groups lay out again.
    /// </summary>
    public static void MeasurerChanged() => Interlocked.Increment(ref _epoch);

    /// <summary>Bumped by <see cref="MeasurerChanged"/>.</summary>
    public static int Epoch => Volatile.Read(ref _epoch);

    private int _seenEpoch;
    private string? _source;
    private bool _rich = true;
    private RichTextDocument _doc = RichTextDocument.Empty;
    private TextLayout? _layout;
    private ITextMeasurer? _layoutMeasurer;
    private float _prefWidth = -1;
    private (float size, bool bold, float spacing) _prefKey;
    private ITextMeasurer? _prefMeasurer;

    /// <summary>Number of layouts built so far (for checks that caching works).</summary>
    public int BuildCount { get; private set; }

    /// <summary>The parsed document of the last text given.</summary>
    public RichTextDocument Document => _doc;

    /// <summary>Sets the text; parses it again only when it differs from the last one.</summary>
    public void SetText(string? text, bool rich)
    {
        text ??= "";
        if (ReferenceEquals(text, _source) && rich == _rich) return;
        if (text == _source && rich == _rich) { _source = text; return; }
        _source = text;
        _rich = rich;
        _doc = rich ? RichTextParser.Parse(text) : RichTextDocument.Plain(text);
        _layout = null;
        _prefWidth = -1;
    }

    /// <summary>The layout for <paramref name="settings"/>, built only when something changed.</summary>
    public TextLayout Get(TextLayoutSettings settings, ITextMeasurer measurer)
    {
        Refresh();
        if (_layout is not null && _layout.Settings == settings && ReferenceEquals(_layoutMeasurer, measurer)) return _layout;
        _layout = TextLayout.Build(_doc, settings, measurer);
        _layoutMeasurer = measurer;
        BuildCount++;
        return _layout;
    }

    private void Refresh()
    {
        var epoch = Epoch;
        if (epoch == _seenEpoch) return;
        _seenEpoch = epoch;
        _layout = null;
        _prefWidth = -1;
    }

    /// <summary>Width of the widest line when only explicit line breaks apply.</summary>
    public float PreferredWidth(float fontSize, bool bold, float lineSpacing, ITextMeasurer measurer)
    {
        Refresh();
        var key = (fontSize, bold, lineSpacing);
        if (_prefWidth >= 0 && _prefKey == key && ReferenceEquals(_prefMeasurer, measurer)) return _prefWidth;
        _prefWidth = TextLayout.Build(_doc, new TextLayoutSettings(fontSize, 0, 0, TextAnchor.UpperLeft, false, lineSpacing, bold), measurer).ContentWidth;
        _prefKey = key;
        _prefMeasurer = measurer;
        return _prefWidth;
    }
}
