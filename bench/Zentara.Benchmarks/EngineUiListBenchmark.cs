using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zentara.Engine;
using Zentara.Engine.Backend;
using Zentara.Engine.Headless;
using Zentara.Engine.UI;

namespace Zentara.Benchmarks;

/// <summary>
/// The same 2,000-row list built from the UI kit's parts: a ScrollRect with its viewport,
/// rows of an Image with two Texts, one headless frame each (RunFrame with the draw pass).
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class EngineUiListBenchmark
{
    private EngineHost _host = null!;
    private HeadlessRenderer _renderer = null!;
    private RectTransform _content = null!;
    private float _offset;

    [Params(2000)]
    public int Rows;

    [GlobalSetup]
    public void Setup()
    {
        _host = HeadlessHost.Create();
        _renderer = new HeadlessRenderer { Record = false };
        var panel = _host.Scene.CreateObject("CasinoListPanel");
        panel.Rect.SetTopLeft(0, 260, 1080, 1500);
        panel.AddComponent<Image>().Color = new Color(20, 24, 30);
        var scroll = panel.AddComponent<ScrollRect>();
        var content = _host.Scene.CreateObject("Content", panel);
        content.Rect.SetTopLeft(0, 0, 1080, Rows * 146f);
        scroll.Content = content.Rect;
        scroll.Horizontal = false;
        _content = content.Rect;
        for (var i = 0; i < Rows; i++)
        {
            var row = _host.Scene.CreateObject("Casino" + i, content);
            row.Rect.SetTopLeft(0, i * 146f, 1080, 146);
            row.AddComponent<Image>().Color = new Color(34, 40, 49);
            var name = _host.Scene.CreateObject("Name", row);
            name.Rect.SetTopLeft(20, 10, 800, 60);
            var t = name.AddComponent<Text>();
            t.Content = "Casino number <b>" + i + "</b>";
            t.FontSize = 40;
            var games = _host.Scene.CreateObject("Games", row);
            games.Rect.SetTopLeft(20, 80, 800, 50);
            var g = games.AddComponent<Text>();
            g.Content = $"<color=#9aa>{i % 17} games</color>";
            g.FontSize = 32;
        }
        _host.RunFrames(2);
        _host.RunFrame(_renderer);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "UI list frame, still")]
    public int StillFrame()
    {
        _host.ManualClock().Advance(1 / 60.0);
        _host.RunFrame(_renderer);
        return _renderer.DrawCount;
    }

    [Benchmark(Description = "UI list frame, scrolling")]
    public int ScrollingFrame()
    {
        _offset = (_offset + 37) % (Rows * 146f - 1500);
        _content.AnchoredPosition = new Vector2(0, -_offset);
        _host.ManualClock().Advance(1 / 60.0);
        _host.RunFrame(_renderer);
        return _renderer.DrawCount;
    }
}
