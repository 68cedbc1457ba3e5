using BenchmarkDotNet.Attributes;
using Zentara.App;
using Zentara.App.Finder;
using Zentara.App.Platform;
using Zentara.App.Shell;
using Zentara.Engine;
using Zentara.Engine.Headless;
using static Zentara.App.Service.clsWebShared;

namespace Zentara.Benchmarks;

/// <summary>The whole app on the headless host, offline, with a list of <see cref="Rooms"/> rooms shown.</summary>
public sealed class CasinoListBench : IDisposable
{
    public readonly int Rooms;

    private readonly string _dataDir = Directory.CreateTempSubdirectory("zentara-bench-").FullName;

    public CasinoListBench(int rooms = 2000)
    {
        Rooms = rooms;
        // The console log would be measured instead of the app.
        AppLog.Sink = _ => { };
        Host = HeadlessHost.Create();
        ZentaraApp.Build(Host, new AppEnvironment(_dataDir, new DeploymentSettings())
        {
            Preferences = new MemoryPreferenceStore(),
            DeviceIdentity = new FixedDeviceIdentity("bench-device"),
            Connectivity = new FixedConnectivity(false),
            RunLaunchStep = false,
        });
        Host.RunFrame();
        ShowList();
    }

    public EngineHost Host { get; }

    public clsCasinoList List => clsCasinoList.Instance!;

    /// <summary>The records as a service would send them.</summary>
    public List<ReturnObject> Answer() =>
        Enumerable.Range(0, Rooms).Select(i => new ReturnObject
        {
            casinoID = "C" + i,
            managementID = "M" + i,
            shortName = "Card Room " + i,
            distance = 0.25f * i,
            gameCount = i % 7,
            lat = 36.1f,
            lng = -115.1f,
            enableTournRegistration = i % 3 == 0,
            enableWaitListRegistration = i % 2 == 0,
        }).ToList();

    /// <summary>The answer handed to the list, then the one frame in which the rows near the screen are built; returns the rows made.</summary>
    public int ShowList()
    {
        List.PopulateCasinos(Answer());
        Host.RunFrame();
        int made = List.PooledRowCount;
        if (made == 0 || List.GetTempCasinoObjects().Count(e => e != null) != Rooms)
            throw new InvalidOperationException("made " + made + " rows for " + Rooms + " rooms in the frame after the answer");
        return made;
    }

    /// <summary>Scrolls the list by <paramref name="units"/>, from the top again once past its end.</summary>
    public void Scroll(float units)
    {
        var panel = List.CasinoListPanel!;
        var y = panel.Rect.AnchoredPosition.Y - units;
        if (-y > panel.Rect.SizeDelta.Y - 1920)
            y = 0;
        panel.Rect.AnchoredPosition = new System.Numerics.Vector2(panel.Rect.AnchoredPosition.X, y);
    }

    public void ClearRows()
    {
        List.ClearAll();
        Host.RunFrame();
    }

    public void Dispose()
    {
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }
}

/// <summary>Showing the list answer: the frame after it, in which the rows near the screen are built.</summary>
[MemoryDiagnoser]
public class AppCasinoListBuildBenchmarks
{
    private CasinoListBench _bench = null!;

    [Params(20, 10_000)]
    public int Rooms;

    [GlobalSetup]
    public void Setup() => _bench = new CasinoListBench(Rooms);

    [GlobalCleanup]
    public void Cleanup() => _bench.Dispose();

    [IterationSetup]
    public void ClearRows() => _bench.ClearRows();

    [Benchmark]
    public int BuildRowsInTheFrameAfterTheAnswer() => _bench.ShowList();
}

/// <summary>One headless frame (update, jobs, row binding, layout, drawing) with the list shown, still and scrolling.</summary>
[MemoryDiagnoser]
public class AppCasinoListFrameBenchmarks
{
    private CasinoListBench _bench = null!;
    private HeadlessRenderer _renderer = null!;

    [Params(20, 10_000)]
    public int Rooms;

    [GlobalSetup]
    public void Setup()
    {
        _bench = new CasinoListBench(Rooms);
        _renderer = new HeadlessRenderer { Record = false };
        // A few frames so the physics step has culled the far rows.
        for (int i = 0; i < 10; i++)
            _bench.Host.AdvanceSeconds(1 / 60.0);
    }

    [GlobalCleanup]
    public void Cleanup() => _bench.Dispose();

    [Benchmark]
    public void HeadlessFrameWithTheRows()
    {
        _bench.Host.AdvanceSeconds(1 / 60.0);
        _bench.Host.Render(_renderer);
    }

    /// <summary>A frame in which the list moved by 60 units (a brisk scroll): rows leave and enter the band and are rebound.</summary>
    [Benchmark]
    public void HeadlessFrameScrolling()
    {
        _bench.Scroll(60);
        _bench.Host.AdvanceSeconds(1 / 60.0);
        _bench.Host.Render(_renderer);
    }
}
