/*
 * Follows tagged text from source to draw calls: RichTextParser.Parse yields styled runs,
 * TextLayout.Build breaks them into placed lines, TextLayoutCache keeps a built layout until its
 * input changes, and Draw sends the runs to a renderer. The parser tests flatten a document into
 * one string through Describe, so styles and run borders are compared together. The layout tests
 * build through Lay with a headless measurer whose fixed character widths let the expected numbers
 * be counted by hand.
 */
using System.Numerics;
using Zentara.Engine.Backend;
using Zentara.Engine.Headless;
using Zentara.Engine.UI;

namespace Zentara.Engine.Tests.UI;

public class RichTextTests
{
    // Runs written as "[style]text" joined by '|'; style lists colour hex, b, size, link.
    private static string Describe(RichTextDocument doc) => string.Join("|", doc.Runs.Select(r =>
    {
        var s = r.Style;
        var parts = new List<string>();
        if (s.Color is { } c) parts.Add(c.ToHex());
        if (s.Bold) parts.Add("b");
        if (s.Size is { } z) parts.Add("s" + z);
        // A percentage is kept as a factor apart from the absolute size, so 50% shows as x0.5 and
        // 40 as s40.
        if (s.SizeScale is { } k) parts.Add("x" + k);
        if (s.Link is { } l) parts.Add("@" + l);
        return "[" + string.Join(",", parts) + "]" + r.Text;
    }));

    /// <summary>
    /// The cases fix these rules: a closing tag returns to the enclosing style, so c after the blue
    /// b is red again; neighbouring runs of equal style merge into one; an unclosed tag lasts to
    /// the end; unknown tags, unknown colours and stray closing tags stay as visible text; tag and
    /// colour names ignore case; uppercase changes the characters themselves and leaves no mark in
    /// the style.
    /// </summary>
    [Theory]
    [InlineData("plain text", "[]plain text")]
    [InlineData("<color=red>Error</color> done", "[#ff0000ff]Error|[] done")]
    [InlineData("<color=\"yellow\">Days:</color> Mon", "[#ffff00ff]Days:|[] Mon")]
    [InlineData("<color=#00ff0080>half</color>", "[#00ff0080]half")]
    [InlineData("<uppercase><b><color=#ffff00>Main purpose:</color></b></uppercase>\nFor",
        "[#ffff00ff,b]MAIN PURPOSE:|[]\nFor")]
    [InlineData("<color=red>a<color=blue>b</color>c</color>d", "[#ff0000ff]a|[#0000ffff]b|[#ff0000ff]c|[]d")]
    [InlineData("<b>x</b><b>y</b>", "[b]xy")]
    [InlineData("<color=red>key: left open", "[#ff0000ff]key: left open")]
    [InlineData("a <i>b</i> <color=nosuch>c", "[]a <i>b</i> <color=nosuch>c")]
    [InlineData("</b>stray</color>", "[]</b>stray</color>")]
    [InlineData("1 < 2 and 3 > 2", "[]1 < 2 and 3 > 2")]
    [InlineData("<size=40>big</size><size=50%>half</size>", "[s40]big|[x0.5]half")]
    [InlineData("see <link=\"https://x.test/a?b=c\">here</link>.", "[]see |[@https://x.test/a?b=c]here|[].")]
    [InlineData("<link=tel:123><b>call</b></link>", "[b,@tel:123]call")]
    [InlineData("<COLOR=Green>g</COLOR>", "[#008000ff]g")]
    public void Parse_gives_styled_runs(string source, string expected) =>
        Assert.Equal(expected, Describe(RichTextParser.Parse(source)));

    [Fact]
    public void Link_ids_are_listed_once_in_order_of_appearance()
    {
        // Quoted and bare ids are treated alike, and the second use of b adds no entry.
        var doc = RichTextParser.Parse("<link=b>1</link> <link=\"a\">2</link> <link=b>3</link>");
        Assert.Equal(["b", "a"], doc.LinkIds);
        Assert.Equal("1 2 3", doc.PlainText);
    }

    [Fact]
    public void Plain_document_keeps_tags_as_text()
    {
        var doc = RichTextDocument.Plain("<b>x</b>");
        Assert.Equal("<b>x</b>", doc.PlainText);
        Assert.False(doc.Runs[0].Style.Bold);
    }
}

// Counts layout builds, and one test tells all caches the metrics changed: run these one at a time.
[Collection("Text metrics")]
public class TextLayoutTests
{
    private static readonly ITextMeasurer M = new HeadlessTextMeasurer();

    /// <summary>
    /// Parses and builds in one step, bypassing the cache, so a test can vary one setting and leave
    /// the rest at these defaults.
    /// </summary>
    private static TextLayout Lay(string text, float width, TextAnchor align = TextAnchor.UpperLeft, float height = 0,
        bool wrap = true, float spacing = 1f, float size = 20) =>
        TextLayout.Build(RichTextParser.Parse(text), new TextLayoutSettings(size, width, height, align, wrap, spacing), M);

    /// <summary>
    /// A layout keeps its runs in one flat list, and a line names its slice by FirstRun and
    /// RunCount. Joining the slice hides style borders, so "bold" comes out whole although only
    /// "bo" is bold. Spaces at a wrap or before a newline are missing from the result, while those
    /// after a newline stay: "ab  \n  cd" gives "ab" and "  cd".
    /// </summary>
    private static string[] LineTexts(TextLayout l) => l.Lines
        .Select(line => string.Concat(Enumerable.Range(line.FirstRun, line.RunCount).Select(i => l.Runs[i].Text)))
        .ToArray();

    // Size 20: 10 units per character, lines 24 high.
    [Theory]
    [InlineData("hello world", 200, "hello world")]
    [InlineData("hello world", 100, "hello|world")]
    [InlineData("hello world", 110, "hello world")]
    [InlineData("aa bb cc dd", 50, "aa bb|cc dd")]
    [InlineData("one\ntwo three", 1000, "one|two three")]
    [InlineData("abcdefghij", 40, "abcd|efgh|ij")]
    [InlineData("ab  \n  cd", 1000, "ab|  cd")]
    [InlineData("a\n\nb", 1000, "a||b")]
    [InlineData("x <b>bo</b>ld y", 45, "x|bold|y")]
    public void Wraps_at_spaces_and_breaks(string text, float width, string expected) =>
        Assert.Equal(expected.Split('|'), LineTexts(Lay(text, width)));

    [Fact]
    public void No_wrap_keeps_long_lines()
    {
        // 17 characters of 10 units make 170, well past the width of 50, which must not cut or
        // break the line.
        var l = Lay("hello world again", 50, wrap: false);
        Assert.Single(l.Lines);
        Assert.Equal(170, l.ContentWidth, 3);
    }

    [Theory]
    [InlineData("", 1000, 0)]
    [InlineData("one line", 1000, 24)]
    [InlineData("one line", 50, 48)]
    [InlineData("aa bb cc", 50, 48)]
    [InlineData("a\nb\nc", 1000, 72)]
    [InlineData("<size=40>big</size> small", 1000, 48)] // tallest run sets the line
    public void Content_height_sums_line_heights(string text, float width, float expected) =>
        Assert.Equal(expected, Lay(text, width).ContentHeight, 3);

    [Fact]
    public void Line_spacing_spreads_lines_but_not_below_the_last()
    {
        // The step between lines is 24 x 1.5 = 36, but the last line adds only its plain 24: 72 +
        // 24 = 96, not 108.
        var l = Lay("a\nb\nc", 100, spacing: 1.5f);
        Assert.Equal([0f, 36f, 72f], l.Lines.Select(x => x.Y).ToArray());
        Assert.Equal(96, l.ContentHeight, 3);
    }

    /// <summary>
    /// The text is 30 x 24 in a box of 100 x 100, so centring leaves (100 - 30) / 2 = 35 and (100 -
    /// 24) / 2 = 38, and the far edges leave 70 and 76.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 0)]
    [InlineData(TextAnchor.UpperCenter, 35, 0)]
    [InlineData(TextAnchor.MiddleRight, 70, 38)]
    [InlineData(TextAnchor.LowerCenter, 35, 76)]
    public void Aligns_lines_in_the_box(TextAnchor align, float x, float y)
    {
        var l = Lay("abc", 100, align, height: 100);
        Assert.Equal(x, l.Runs[0].X, 3);
        Assert.Equal(y, l.Runs[0].Y, 3);
    }

    [Fact]
    public void Link_areas_cover_the_link_text_on_each_line()
    {
        var l = Lay("go <link=\"u1\">to the</link> page", 60);
        // lines: "go to" / "the" / "page"
        Assert.Equal(2, l.Links.Count);
        // One link gives an area per line it touches. "to" starts after three characters, at x 30,
        // and "the" has wrapped to the start of the second line.
        Assert.Equal(new RectF(30, 0, 20, 24), l.Links[0].Area);
        Assert.Equal(new RectF(0, 24, 30, 24), l.Links[1].Area);
        Assert.Equal("u1", l.LinkAt(new Vector2(35, 10)));
        Assert.Equal("u1", l.LinkAt(new Vector2(5, 30)));
        // The first point is on "go", before the link starts; the second is on the third line,
        // "page".
        Assert.Null(l.LinkAt(new Vector2(5, 10)));
        Assert.Null(l.LinkAt(new Vector2(5, 60)));
    }

    [Fact]
    public void Cache_rebuilds_only_on_change()
    {
        var cache = new TextLayoutCache();
        cache.SetText("<b>row</b> text", rich: true);
        var s = new TextLayoutSettings(20, 100);
        var first = cache.Get(s, M);
        // A new string object with equal characters: the cache must compare text by value, or
        // setting the same text again would cost a rebuild.
        cache.SetText(new string("<b>row</b> text".ToCharArray()), rich: true);
        Assert.Same(first, cache.Get(s, M));
        Assert.Equal(1, cache.BuildCount);
        Assert.NotSame(first, cache.Get(s with { Width = 50 }, M));
        cache.SetText("other", rich: true);
        cache.Get(s with { Width = 50 }, M);
        // One build each for the first layout, the narrower width and the new text. The repeated
        // Get above added none.
        Assert.Equal(3, cache.BuildCount);
        // "other" is five characters: 10 units each in regular, 11 in bold.
        Assert.Equal(50, cache.PreferredWidth(20, false, 1, M), 3);
        Assert.Equal(55, cache.PreferredWidth(20, true, 1, M), 3);
    }

    [Fact]
    public void Draw_uses_tag_colours_with_the_base_alpha()
    {
        var rec = new HeadlessRenderer();
        // A colour tag replaces only red, green and blue. The alpha comes from the base colour
        // times the draw alpha, 128 x 0.5 = 64, for the tagged and the plain run alike.
        Lay("<color=red>a</color> b", 1000).Draw(rec, new Vector2(10, 20), Color.White.WithAlpha(128), alpha: 0.5f);
        var texts = rec.Calls.Where(c => c.Kind == "text").ToList();
        Assert.Equal(2, texts.Count);
        Assert.Equal(("a", new Vector2(10, 20)), (texts[0].Text, texts[0].Rect.Position));
        Assert.Equal(new Color(255, 0, 0, 64), texts[0].Color);
        Assert.Equal((" b", new Color(255, 255, 255, 64)), (texts[1].Text, texts[1].Color));
    }
}
