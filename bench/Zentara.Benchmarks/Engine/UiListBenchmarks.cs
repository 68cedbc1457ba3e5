/*
 * Measures whole frames of a layout-driven list under three loads: nothing changed, one text
 * changed, and wheel input. Setup builds the scene once, with the content object stacking the rows
 * and the scroll component moving that object. The benchmarks then share the host, the renderer
 * and the scene, so each starts from the state the previous call left.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zentara.Engine;
using Zentara.Engine.Headless;
using Zentara.Engine.UI;

namespace Zentara.Benchmarks.Engine;

/// <summary>A scroll list of 300 rows (each a horizontal group with an icon and two texts) in the headless host.</summary>
[MemoryDiagnoser]
public class UiListBenchmarks
{
    private EngineHost _host = null!;
    private HeadlessRenderer _renderer = null!;
    private Text _firstName = null!;
    /// <summary>
    /// Counts calls of the two benchmarks that change something; only its lowest bit is read, to
    /// pick one of two alternating inputs.
    /// </summary>
    private int _n;

    [GlobalSetup]
    public void Setup()
    {
        _host = HeadlessHost.Create();
        var view = _host.Scene.CreateObject("Scroll");
        view.Rect.SetTopLeft(0, 0, 1080, 1920);
        view.AddComponent<Image>();
        var scroll = view.AddComponent<ScrollRect>();
        var content = _host.Scene.CreateObject("Content", view);
        // The height of 10 is only a starting value: the fitter below is set to the preferred
        // vertical size, which comes from the stacked rows.
        content.Rect.SetTopLeft(0, 0, 1080, 10);
        content.AddComponent<VerticalLayoutGroup>().Spacing = 4;
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content.Rect;
        for (var i = 0; i < 300; i++)
        {
            var row = _host.Scene.CreateObject("Casino" + i, content);
            row.Rect.SetTopLeft(0, 0, 1080, 146);
            row.AddComponent<Image>();
            row.AddComponent<Button>();
            var h = row.AddComponent<HorizontalLayoutGroup>();
            h.Padding = new RectOffset(20, 10, 20, 10);
            h.Spacing = 20;
            var icon = _host.Scene.CreateObject("CasinoLogo", row);
            icon.AddComponent<LayoutElement>().PreferredWidth = 120;
            icon.AddComponent<Image>();
            var name = _host.Scene.CreateObject("CasinoNameText", row);
            var le = name.AddComponent<LayoutElement>();
            le.FlexibleWidth = 1;
            var t = name.AddComponent<Text>();
            t.Content = $"<b>Casino number {i}</b> \n{i % 40} miles";
            // Row 0 is kept for the text-change benchmark, whose second string is the same as the
            // one built here for i = 0.
            if (i == 0) _firstName = t;
            var games = _host.Scene.CreateObject("OpenGamesText", row);
            games.AddComponent<LayoutElement>().PreferredWidth = 160;
            games.AddComponent<Text>().Content = $"({i % 7})";
        }
        _renderer = new HeadlessRenderer { Record = false };
        // Run before measuring, so the first layout of all the rows is not charged to a benchmark.
        _host.RunFrames(3);
    }

    /// <summary>An idle frame with drawing: nothing changed, nothing is laid out again.</summary>
    [Benchmark]
    public void IdleFrame() => _host.RunFrame(_renderer);

    /// <summary>A frame after one row's text changed: the whole list is laid out again.</summary>
    [Benchmark]
    public void FrameAfterTextChange()
    {
        // An even count gives "Renamed" and an odd one the starting text, so each call assigns
        // something other than what the row holds; repeating one string would leave nothing to lay
        // out again.
        _firstName.Content = (_n++ & 1) == 0 ? "<b>Renamed</b>\n1 miles" : "<b>Casino number 0</b> \n0 miles";
        _host.RunFrame(_renderer);
    }

    /// <summary>A frame while the list is wheeled.</summary>
    [Benchmark]
    public void ScrollFrame()
    {
        // The pointer lies inside the 1080 by 1920 view. Opposite steps on successive calls add up
        // to zero, so the list does not run on to its end however often this is called.
        _host.Injector.Wheel(new Vector2(500, 500), (_n++ & 1) == 0 ? -1 : 1);
        _host.RunFrame(_renderer);
    }
}
