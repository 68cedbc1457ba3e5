using Zentara.App.Clock;
using Zentara.App.Detail;
using Zentara.App.Platform;
using Zentara.App.Scene;
using Zentara.App.Storage;
using Zentara.App.Tests.Support;
using Zentara.Engine;
using Zentara.Engine.UI;

namespace Zentara.App.Tests.Detail;

/// <summary>
/// The detail and clock screens (and the pop-ups) on the app harness (headless host, manual
/// clock, preferences in memory) with a recording URL opener; with settings, they talk to the
/// services those name. Puts the platform back as it was when disposed.
/// </summary>
public sealed class DetailScene : IDisposable
{
    const string DeviceId = "device-detail-tests";

    readonly AppHarness harness;

    public EngineHost Host => harness.Host;
    public clsCasinoDetail Detail { get; }
    public clsCasinoClock Clock { get; }
    public RecordingUrlOpener Opener { get; } = new();
    public FixedConnectivity Connectivity => harness.Connectivity;

    DetailScene(bool online, DeploymentSettings? settings)
    {
        harness = new AppHarness(DeviceId, online, settings: settings ?? new DeploymentSettings());
        harness.Prefs.SetString(PlayerData.UUID, DeviceId);
        AppPlatform.UrlOpener = Opener;
        // Built under an inactive canvas switched on at the end, as the composition root does.
        var canvas = Host.Scene.CreateObject("Canvas");
        canvas.SetActive(false);
        canvas.Rect.Stretch();
        Detail = CasinoDetailBuilder.Build(Host.Scene, canvas);
        Clock = ClockScreenBuilder.Build(Host.Scene, canvas);
        PopupsBuilder.Build(Host.Scene, canvas);
        canvas.SetActive(true);
        Host.RunFrame();
    }

    public static DetailScene Create(bool online, DeploymentSettings? settings = null) => new(online, settings);

    public void Frames(int n) => Host.RunFrames(n);

    /// <summary>Runs frames without moving the manual clock, letting real time pass for the HTTP threads.</summary>
    public bool RunUntil(Func<bool> done, double seconds = 20) =>
        AppHarness.RunFramesUntil(done, seconds, () => Host.RunFrame(), pauseMs: 1);

    public GameObject Find(string name) => Host.Scene.Find(name) ?? throw new InvalidOperationException("no object " + name);

    public string Text(string name) => Find(name).GetComponent<Text>()!.Content;

    /// <summary>The rows under the waiting-list container, in order, without those on their way out.</summary>
    public List<LiveGamesToggle> Rows() =>
        Find("containerWaitingList").Children
            .Where(c => !c.IsDestroyed && !c.IsDestroyPending)
            .Select(c => c.GetComponent<LiveGamesToggle>()!)
            .ToList();

    public void Dispose() => harness.Dispose();
}
