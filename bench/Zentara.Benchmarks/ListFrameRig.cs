using System.Numerics;
using Zentara.Engine;
using Zentara.Engine.Backend;
using Zentara.Engine.Headless;

namespace Zentara.Benchmarks;

/// <summary>
/// What the list frame benchmarks share: a headless host with a list panel and its content of
/// fixed-height rows, drawn one frame at a time into a counting renderer, still or scrolling.
/// </summary>
internal sealed class ListFrameRig : IDisposable
{
    private const float RowHeight = 146f;
    private const float ViewHeight = 1500;

    private readonly HeadlessRenderer _renderer = new() { Record = false };
    private readonly int _rows;
    private float _offset;

    /// <param name="rows">How many rows the content is sized for.</param>
    /// <param name="dressPanel">Puts the panel's components on before its content exists.</param>
    public ListFrameRig(int rows, Action<GameObject> dressPanel)
    {
        _rows = rows;
        var panel = Host.Scene.CreateObject("CasinoListPanel");
        panel.Rect.SetTopLeft(0, 260, 1080, ViewHeight);
        dressPanel(panel);
        ContentObject = Host.Scene.CreateObject("Content", panel);
        ContentObject.Rect.SetTopLeft(0, 0, 1080, rows * RowHeight);
    }

    public EngineHost Host { get; } = HeadlessHost.Create();
    public GameObject ContentObject { get; }
    public RectTransform Content => ContentObject.Rect;

    /// <summary>Row <paramref name="i"/> at its place in the content.</summary>
    public GameObject AddRow(int i)
    {
        var row = Host.Scene.CreateObject("Casino" + i, ContentObject);
        row.Rect.SetTopLeft(0, i * RowHeight, 1080, RowHeight);
        return row;
    }

    /// <summary>A line of a row, <paramref name="height"/> high at <paramref name="top"/>.</summary>
    public GameObject AddLine(GameObject row, string name, float top, float height)
    {
        var line = Host.Scene.CreateObject(name, row);
        line.Rect.SetTopLeft(20, top, 800, height);
        return line;
    }

    /// <summary>Draws one frame into the renderer, without advancing the clock.</summary>
    public void Draw() => Host.RunFrame(_renderer);

    public int StillFrame()
    {
        Host.ManualClock().Advance(1 / 60.0);
        Host.RunFrame(_renderer);
        return _renderer.DrawCount;
    }

    public int ScrollingFrame()
    {
        _offset = (_offset + 37) % (_rows * RowHeight - ViewHeight);
        Content.AnchoredPosition = new Vector2(0, -_offset);
        return StillFrame();
    }

    public void Dispose() => Host.Dispose();
}
