/*
 * Measures copying a small object tree into a live list. Setup builds the template once, each
 * invocation adds 200 copies under the list, and the cleanup after each iteration empties the list
 * so that rows do not pile up across iterations.
 */
using BenchmarkDotNet.Attributes;
using Zentara.Engine;
using Zentara.Engine.Backend;
using Zentara.Engine.Headless;
using Zentara.Engine.UI;

namespace Zentara.Benchmarks;

/// <summary>Instantiating a list row template (a button with an image and five texts) under a list.</summary>
[MemoryDiagnoser]
public class EngineInstantiateBenchmark
{
    private EngineHost _host = null!;
    private GameObject _template = null!;
    private GameObject _list = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = HeadlessHost.Create();
        var templates = _host.Scene.CreateObject("Templates");
        // The parent is inactive, so the template itself stays out of the running scene; the
        // copies go under the active list.
        templates.SetActive(false);
        _template = _host.Scene.CreateObject("CasinoObject", templates);
        _template.Rect.SetTopLeft(0, 0, 1080, 146);
        _template.AddComponent<Image>().Color = new Color(34, 40, 49);
        _template.AddComponent<Button>();
        foreach (var name in new[] { "Name", "Address", "Distance", "Games", "Star" })
        {
            var t = _host.Scene.CreateObject(name, _template).AddComponent<Text>();
            t.Rect.SetTopLeft(20, 10, 600, 40);
            t.Content = name;
        }
        _list = _host.Scene.CreateObject("List");
    }

    [IterationCleanup]
    public void Clear()
    {
        // Iterates over a copy, because destroying a child changes the collection being walked.
        foreach (var c in _list.Children.ToArray()) _host.Scene.DestroyImmediate(c);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>
    /// The reported time is divided by 200, so this number must match the loop count below.
    /// </summary>
    [Benchmark(Description = "instantiate one row", OperationsPerInvoke = 200)]
    public void InstantiateRows()
    {
        for (var i = 0; i < 200; i++) _host.Scene.Instantiate(_template, _list);
    }
}
