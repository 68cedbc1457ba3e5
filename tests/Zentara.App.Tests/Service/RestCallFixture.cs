using System.Diagnostics;
using Zentara.App.Platform;
using Zentara.App.Service;
using Zentara.App.Tests.Support;
using Zentara.Engine;

namespace Zentara.App.Tests.Service;

/// <summary>
/// The app's test platform (<see cref="AppHarness"/>: memory preferences, fixed device,
/// scripted connectivity) with settings that carry a service token and the endpoint table
/// filled; the job host is made by the first call. Restores everything at dispose.
/// </summary>
public sealed class RestCallFixture : IDisposable
{
    public const string DeviceId = "0c2d6a5f9e8b47a1b3c4d5e6f7a8b9c0";
    public const string ServiceToken = "svc.header-part.signature-part-for-tests";

    private readonly AppHarness _app;

    public RestCallFixture(DeploymentSettings? settings = null) =>
        _app = new AppHarness(DeviceId, settings: settings ?? new DeploymentSettings { ServiceToken = ServiceToken });

    public EngineHost Host => _app.Host;
    public MemoryPreferenceStore Prefs => _app.Prefs;
    public FixedConnectivity Connectivity => _app.Connectivity;
    public IReadOnlyList<string> Log => _app.Log;

    /// <summary>Runs frames (letting real time pass for the HTTP threads) until the condition holds.</summary>
    public bool RunUntil(Func<bool> done, double seconds = 10) => _app.RunUntil(done, seconds);

    /// <summary>Runs frames for a while of real time.</summary>
    public void RunFor(double seconds)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            Host.RunFrame();
            Thread.Sleep(2);
        }
    }

    public void Dispose() => _app.Dispose();
}

/// <summary>What a call handed to its callbacks, with the thread each ran on.</summary>
public sealed class CallOutcome
{
    public List<clsWebShared.ReturnObject> Records { get; } = [];
    public List<List<clsWebShared.ReturnObject>> Lists { get; } = [];
    public List<string> Errors { get; } = [];
    public List<int> Threads { get; } = [];

    public int Count => Records.Count + Lists.Count + Errors.Count;

    public CallCompleteCallback OnRecord => r => { Records.Add(r); Threads.Add(Environment.CurrentManagedThreadId); };
    public AWSCallCompleteCallback OnList => l => { Lists.Add(l); Threads.Add(Environment.CurrentManagedThreadId); };
    public ErrorCallback OnError => e => { Errors.Add(e); Threads.Add(Environment.CurrentManagedThreadId); };
}
