/*
 * Times the two halves of preparing rich text separately: turning markup into a document, and
 * laying that document out. Setup parses the source once and keeps the result, so the layout
 * figure carries no parsing cost.
 */
using BenchmarkDotNet.Attributes;
using Zentara.Engine.Headless;
using Zentara.Engine.UI;

namespace Zentara.Benchmarks.Engine;

/// <summary>Parsing and laying out a long rich-text document (an agreement of about 30 000 characters).</summary>
[MemoryDiagnoser]
public class TextLayoutBenchmarks
{
    private string _source = "";
    private RichTextDocument _doc = RichTextDocument.Empty;
    private readonly HeadlessTextMeasurer _measurer = new();

    [GlobalSetup]
    public void Setup()
    {
        var sb = new System.Text.StringBuilder();
        for (var i = 1; i <= 60; i++)
        {
            // Three nested tags wrap each heading, so the parser meets markup in all 60 sections,
            // while the body sentences after it are plain text.
            sb.Append("<uppercase><b><color=#ffff00>").Append(i).Append(". Section heading</color></b></uppercase>\n");
            for (var k = 0; k < 8; k++)
                sb.Append("The player agrees that the room's information is given as it is, without warranty. ");
            sb.Append('\n');
        }
        _source = sb.ToString();
        _doc = RichTextParser.Parse(_source);
    }

    [Benchmark]
    public RichTextDocument Parse() => RichTextParser.Parse(_source);

    [Benchmark]
    public TextLayout Layout() => TextLayout.Build(_doc, new TextLayoutSettings(40, 960), _measurer);
}
