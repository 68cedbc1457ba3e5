using System.Globalization;
using System.Text;
using Zentara.Engine.Backend;

namespace Zentara.Engine.UI;

/// <summary>How a run of text looks. Null members fall back to the text component's own settings.</summary>
public readonly record struct TextStyle(Color? Color = null, bool Bold = false, float? Size = null, float? SizeScale = null, string? Link = null)
{
    /// <summary>The size the run is drawn at for a component whose font size is <paramref name="baseSize"/>.</summary>
    public float ResolveSize(float baseSize) => (Size ?? baseSize) * (SizeScale ?? 1f);
}

/// <summary>A stretch of text in one style (upper-casing already applied).</summary>
public sealed record TextRun(string Text, TextStyle Style);

/// <summary>A parsed text: its styled runs and the link ids it carries, in order of appearance.</summary>
public sealed class RichTextDocument
{
    /// <summary>The document of the empty text.</summary>
    public static readonly RichTextDocument Empty = new("", [], []);

    internal RichTextDocument(string source, IReadOnlyList<TextRun> runs, IReadOnlyList<string> linkIds)
    {
        Source = source;
        Runs = runs;
        LinkIds = linkIds;
    }

    /// <summary>The text as given, tags included.</summary>
    public string Source { get; }

    /// <summary>The styled runs; adjacent runs of equal style are merged.</summary>
    public IReadOnlyList<TextRun> Runs { get; }

    /// <summary>The ids of the links, first first, each once.</summary>
    public IReadOnlyList<string> LinkIds { get; }

    /// <summary>The text without tags, as drawn.</summary>
    public string PlainText => _plain ??= string.Concat(Runs.Select(r => r.Text));
    private string? _plain;

    /// <summary>A document holding <paramref name="text"/> verbatim (no tag handling).</summary>
    public static RichTextDocument Plain(string? text) =>
        string.IsNullOrEmpty(text) ? Empty : new RichTextDocument(text, [new TextRun(text, default)], []);
}

/// <summary>
/// Parses the tags the app's texts use: <c>&lt;color=name|#rrggbb|#rrggbbaa&gt;</c>, <c>&lt;b&gt;</c>,
/// <c>&lt;uppercase&gt;</c>, <c>&lt;link="id"&gt;</c>, <c>&lt;size=N&gt;</c> (or N%), each closed by its
/// <c>&lt;/name&gt;</c>. Values may be quoted. Unknown tags, malformed values and closing tags
/// without an open one are text. Tags left open run to the end.
/// </summary>
public static class RichTextParser
{
    private enum Kind { Color, Bold, Upper, Link, Size }

    /// <summary>Parses <paramref name="text"/> into styled runs.</summary>
    public static RichTextDocument Parse(string? text)
    {
        if (string.IsNullOrEmpty(text)) return RichTextDocument.Empty;
        if (text.IndexOf('<') < 0) return RichTextDocument.Plain(text);

        var runs = new List<TextRun>();
        var links = new List<string>();
        var colors = new List<Color>();
        var sizes = new List<(float? abs, float? scale)>();
        var linkStack = new List<string>();
        int bold = 0, upper = 0;
        var buf = new StringBuilder();
        TextStyle current = default;

        void Flush()
        {
            if (buf.Length == 0) return;
            var s = buf.ToString();
            if (upper > 0) s = s.ToUpperInvariant();
            buf.Clear();
            if (runs.Count > 0 && runs[^1].Style == current)
                runs[^1] = runs[^1] with { Text = runs[^1].Text + s };
            else
                runs.Add(new TextRun(s, current));
        }

        void Restyle()
        {
            Flush();
            var (abs, scale) = sizes.Count > 0 ? sizes[^1] : (null, null);
            current = new TextStyle(colors.Count > 0 ? colors[^1] : null, bold > 0, abs, scale,
                linkStack.Count > 0 ? linkStack[^1] : null);
        }

        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (c != '<' || !TryReadTag(text, i, out var end, out var closing, out var name, out var value))
            {
                buf.Append(c);
                i++;
                continue;
            }

            var handled = false;
            if (closing)
            {
                switch (name)
                {
                    case "color" when colors.Count > 0: Flush(); colors.RemoveAt(colors.Count - 1); handled = true; break;
                    case "b" when bold > 0: Flush(); bold--; handled = true; break;
                    case "uppercase" or "allcaps" when upper > 0: Flush(); upper--; handled = true; break;
                    case "link" when linkStack.Count > 0: Flush(); linkStack.RemoveAt(linkStack.Count - 1); handled = true; break;
                    case "size" when sizes.Count > 0: Flush(); sizes.RemoveAt(sizes.Count - 1); handled = true; break;
                }
            }
            else
            {
                switch (name)
                {
                    case "color" when value is not null && Color.TryParse(value, out var col):
                        Flush(); colors.Add(col); handled = true; break;
                    case "b" when value is null:
                        Flush(); bold++; handled = true; break;
                    case "uppercase" or "allcaps" when value is null:
                        Flush(); upper++; handled = true; break;
                    case "link" when !string.IsNullOrEmpty(value):
                        Flush(); linkStack.Add(value); if (!links.Contains(value)) links.Add(value); handled = true; break;
                    case "size" when value is not null && TryParseSize(value, out var size):
                        Flush(); sizes.Add(size); handled = true; break;
                }
            }

            if (handled)
            {
                Restyle();
                i = end;
            }
            else
            {
                buf.Append(c);
                i++;
            }
        }
        Flush();
        return new RichTextDocument(text, runs, links);
    }

    // Reads "<name>", "<name=value>", "<name="value">" or "</name>" at text[start]; end = index after '>'.
    private static bool TryReadTag(string text, int start, out int end, out bool closing, out string name, out string? value)
    {
        end = 0;
        closing = false;
        name = "";
        value = null;
        var i = start + 1;
        if (i < text.Length && text[i] == '/') { closing = true; i++; }
        var nameStart = i;
        while (i < text.Length && char.IsAsciiLetter(text[i])) i++;
        if (i == nameStart || i >= text.Length) return false;
        name = text[nameStart..i].ToLowerInvariant();
        if (text[i] == '>') { end = i + 1; return true; }
        if (closing || text[i] != '=') return false;
        i++;
        if (i < text.Length && (text[i] == '"' || text[i] == '\''))
        {
            var q = text[i];
            var close = text.IndexOf(q, i + 1);
            if (close < 0 || close + 1 >= text.Length || text[close + 1] != '>') return false;
            value = text[(i + 1)..close];
            end = close + 2;
            return true;
        }
        var gt = text.IndexOf('>', i);
        if (gt < 0) return false;
        var lt = text.IndexOf('<', i);
        if (lt >= 0 && lt < gt) return false;
        value = text[i..gt].Trim();
        if (value.Length == 0) return false;
        end = gt + 1;
        return true;
    }

    private static bool TryParseSize(string value, out (float? abs, float? scale) size)
    {
        size = default;
        var v = value.Trim();
        if (v.EndsWith('%'))
        {
            if (!float.TryParse(v[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out var pct) || pct <= 0) return false;
            size = (null, pct / 100f);
            return true;
        }
        if (v.EndsWith("px", StringComparison.OrdinalIgnoreCase)) v = v[..^2];
        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) || n <= 0) return false;
        size = (n, null);
        return true;
    }
}
