using BenchmarkDotNet.Attributes;
using Zentara.App;
using Zentara.App.Finder;
using Zentara.App.Platform;
using Zentara.Engine;
using Zentara.Engine.Backend;
using Zentara.Engine.Headless;
using static Zentara.App.Service.clsWebShared;

namespace Zentara.Benchmarks;

/// <summary>
/// The casino list with 2,000 rooms on the headless host: building every row in the frame
/// after the answer, and one frame (update, physics step culling, drawing) with those rows.
/// </summary>
[MemoryDiagnoser]
public class AppCasinoListBenchmarks
{
    public const int Rooms = 2000;

    private EngineHost _host = null!;
    private HeadlessRenderer _renderer = null!;
    private string _dataDir = "";

    [GlobalSetup]
    public void Setup()
    {
        _dataDir = Directory.CreateTempSubdirectory("zentara-bench-").FullName;
        _host = HeadlessHost.Create();
        _renderer = new HeadlessRenderer();
        ZentaraApp.Build(_host, new AppEnvironment(_dataDir, new DeploymentSettings())
        {
            Preferences = new MemoryPreferenceStore(),
            DeviceIdentity = new FixedDeviceIdentity("bench-device"),
            Connectivity = new FixedConnectivity(false),
            RunLaunchStep = false,
        });
        _host.RunFrame();
        ShowList();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }

    /// <summary>2,000 records in the order a service would send them.</summary>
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

    /// <summary>The answer handed to the list, then the one frame in which all rows are built.</summary>
    public int ShowList()
    {
        var list = clsCasinoList.Instance!;
        list.PopulateCasinos(Answer());
        _host.RunFrame();
        return list.GetTempCasinoObjects().Count(e => e != null);
    }

    [IterationSetup(Target = nameof(BuildRowsInTheFrameAfterTheAnswer))]
    public void ClearRows()
    {
        clsCasinoList.Instance!.ClearAll();
        _host.RunFrame();
    }

    [Benchmark]
    public int BuildRowsInTheFrameAfterTheAnswer() => ShowList();

    [IterationSetup(Target = nameof(HeadlessFrameWithTheRows))]
    public void EnsureRows()
    {
        if (clsCasinoList.Instance!.GetTempCasinoObjects().Length != Rooms)
            ShowList();
    }

    /// <summary>One 1/60 s frame (a physics step falls in most of them) and its drawing.</summary>
    [Benchmark]
    public void HeadlessFrameWithTheRows()
    {
        _host.AdvanceSeconds(1 / 60.0);
        _host.Render(_renderer);
    }
}
