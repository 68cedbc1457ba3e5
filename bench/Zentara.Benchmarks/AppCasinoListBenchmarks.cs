using BenchmarkDotNet.Attributes;
using Zentara.App;
using Zentara.App.Finder;
using Zentara.App.Platform;
using Zentara.App.Shell;
using Zentara.Engine;
using Zentara.Engine.Headless;
using static Zentara.App.Service.clsWebShared;

namespace Zentara.Benchmarks;

/// <summary>The whole app on the headless host, offline, with a list of 2,000 rooms shown.</summary>
public sealed class CasinoListBench : IDisposable
{
    public const int Rooms = 2000;

    private readonly string _dataDir = Directory.CreateTempSubdirectory("zentara-bench-").FullName;

    public CasinoListBench()
    {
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

    /// <summary>2,000 records as a service would send them.</summary>
    public static List<ReturnObject> Answer() =>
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

    /// <summary>The answer handed to the list, then the one frame in which every row is built; returns the rows.</summary>
    public int ShowList()
    {
        List.PopulateCasinos(Answer());
        Host.RunFrame();
        int built = List.GetTempCasinoObjects().Count(e => e != null);
        if (built != Rooms)
            throw new InvalidOperationException("built " + built + " rows in the frame after the answer");
        return built;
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

/// <summary>Building all 2,000 rows in the frame after the list answer.</summary>
[MemoryDiagnoser]
public class AppCasinoListBuildBenchmarks
{
    private CasinoListBench _bench = null!;

    [GlobalSetup]
    public void Setup() => _bench = new CasinoListBench();

    [GlobalCleanup]
    public void Cleanup() => _bench.Dispose();

    [IterationSetup]
    public void ClearRows() => _bench.ClearRows();

    [Benchmark]
    public int BuildRowsInTheFrameAfterTheAnswer() => _bench.ShowList();
}

/// <summary>One headless frame (update, jobs, physics step with culling, layout, drawing) with 2,000 rows on the list.</summary>
[MemoryDiagnoser]
public class AppCasinoListFrameBenchmarks
{
    private CasinoListBench _bench = null!;
    private HeadlessRenderer _renderer = null!;

    [GlobalSetup]
    public void Setup()
    {
        _bench = new CasinoListBench();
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
}
