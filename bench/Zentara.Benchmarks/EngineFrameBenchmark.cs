using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zentara.Engine;
using Zentara.Engine.Backend;
using Zentara.Engine.Headless;
using Zentara.Engine.UI;

namespace Zentara.Benchmarks;

/// <summary>
/// One headless frame (RunFrame with the draw pass into a counting renderer) of a list of
/// 2,000 rows (a background and two labels each) inside a clipped scroll area.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class EngineFrameBenchmark
{
    private sealed class Fill : Graphic
    {
        public override void OnRender(IRenderer renderer, float alpha) => renderer.DrawRect(Rect.WorldRect, Color.MultiplyAlpha(alpha), 8);
    }

    private sealed class Label : Graphic
    {
        public string Content = "";
        public override void OnRender(IRenderer renderer, float alpha) => renderer.DrawText(Content, Rect.WorldRect.Position, 40, Color.MultiplyAlpha(alpha));
    }

    private sealed class Viewport : Behaviour, IClipper
    {
        public bool ClipsChildren => Enabled;
    }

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
        var view = _host.Scene.CreateObject("CasinoListPanel");
        view.Rect.SetTopLeft(0, 260, 1080, 1500);
        view.AddComponent<Viewport>();
        view.AddComponent<Fill>();
        var content = _host.Scene.CreateObject("Content", view);
        content.Rect.SetTopLeft(0, 0, 1080, Rows * 146f);
        _content = content.Rect;
        for (var i = 0; i < Rows; i++)
        {
            var row = _host.Scene.CreateObject("Casino" + i, content);
            row.Tag = "temp";
            row.Rect.SetTopLeft(0, i * 146f, 1080, 146);
            row.AddComponent<Fill>();
            var name = _host.Scene.CreateObject("Name", row);
            name.Rect.SetTopLeft(20, 10, 800, 60);
            name.AddComponent<Label>().Content = "Casino number " + i;
            var games = _host.Scene.CreateObject("Games", row);
            games.Rect.SetTopLeft(20, 80, 800, 50);
            games.AddComponent<Label>().Content = $"{i % 17} games";
        }
        _host.RunFrames(2);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "frame, list still")]
    public int StillFrame()
    {
        _host.ManualClock().Advance(1 / 60.0);
        _host.RunFrame(_renderer);
        return _renderer.DrawCount;
    }

    [Benchmark(Description = "frame, list scrolling")]
    public int ScrollingFrame()
    {
        _offset = (_offset + 37) % (Rows * 146f - 1500);
        _content.AnchoredPosition = new Vector2(0, -_offset);
        _host.ManualClock().Advance(1 / 60.0);
        _host.RunFrame(_renderer);
        return _renderer.DrawCount;
    }
}
