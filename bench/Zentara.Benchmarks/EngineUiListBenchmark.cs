using BenchmarkDotNet.Attributes;
using Zentara.Engine;
using Zentara.Engine.Backend;
using Zentara.Engine.UI;

namespace Zentara.Benchmarks;

/// <summary>
/// The same 2,000-row list built from the UI kit's parts: a ScrollRect with its viewport,
/// rows of an Image with two Texts, one headless frame each (RunFrame with the draw pass).
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class EngineUiListBenchmark
{
    private ListFrameRig _rig = null!;

    [Params(2000)]
    public int Rows;

    [GlobalSetup]
    public void Setup()
    {
        ScrollRect scroll = null!;
        _rig = new ListFrameRig(Rows, panel =>
        {
            panel.AddComponent<Image>().Color = new Color(20, 24, 30);
            scroll = panel.AddComponent<ScrollRect>();
        });
        scroll.Content = _rig.Content;
        scroll.Horizontal = false;
        for (var i = 0; i < Rows; i++)
        {
            var row = _rig.AddRow(i);
            row.AddComponent<Image>().Color = new Color(34, 40, 49);
            var t = _rig.AddLine(row, "Name", 10, 60).AddComponent<Text>();
            t.Content = "Casino number <b>" + i + "</b>";
            t.FontSize = 40;
            var g = _rig.AddLine(row, "Games", 80, 50).AddComponent<Text>();
            g.Content = $"<color=#9aa>{i % 17} games</color>";
            g.FontSize = 32;
        }
        _rig.Host.RunFrames(2);
        _rig.Draw();
    }

    [GlobalCleanup]
    public void Cleanup() => _rig.Dispose();

    [Benchmark(Description = "UI list frame, still")]
    public int StillFrame() => _rig.StillFrame();

    [Benchmark(Description = "UI list frame, scrolling")]
    public int ScrollingFrame() => _rig.ScrollingFrame();
}
