/*
 * Measures the engine's frame cost with minimal graphics defined here, which issue one draw call
 * each, in place of the UI kit's components. Rows are placed at fixed positions through the shared
 * rig, which also owns the host, advances the clock and moves the content.
 */
using BenchmarkDotNet.Attributes;
using Zentara.Engine;
using Zentara.Engine.Backend;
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

    /// <summary>
    /// Clipping follows Enabled, so disabling this component also stops it clipping its children.
    /// </summary>
    private sealed class Viewport : Behaviour, IClipper
    {
        public bool ClipsChildren => Enabled;
    }

    private ListFrameRig _rig = null!;

    [Params(2000)]
    public int Rows;

    [GlobalSetup]
    public void Setup()
    {
        // The callback runs inside the rig's constructor, before _rig is assigned and before the
        // content object exists, so it may use only the view it is handed.
        _rig = new ListFrameRig(Rows, view =>
        {
            view.AddComponent<Viewport>();
            view.AddComponent<Fill>();
        });
        for (var i = 0; i < Rows; i++)
        {
            var row = _rig.AddRow(i);
            row.Tag = "temp";
            row.AddComponent<Fill>();
            _rig.AddLine(row, "Name", 10, 60).AddComponent<Label>().Content = "Casino number " + i;
            _rig.AddLine(row, "Games", 80, 50).AddComponent<Label>().Content = $"{i % 17} games";
        }
        _rig.Host.RunFrames(2);
    }

    [GlobalCleanup]
    public void Cleanup() => _rig.Dispose();

    [Benchmark(Description = "frame, list still")]
    public int StillFrame() => _rig.StillFrame();

    /// <summary>
    /// Each call moves the content by 37 units and wraps at 2000 × 146 − 1500 = 290,500, so the
    /// list starts over instead of scrolling past its last row.
    /// </summary>
    [Benchmark(Description = "frame, list scrolling")]
    public int ScrollingFrame() => _rig.ScrollingFrame();
}
