using Zentara.App.Detail;
using Zentara.App.Platform;
using Zentara.App.Scene;
using Zentara.App.Shell;
using Zentara.App.Storage;
using Zentara.App.Tests.Support;
using Zentara.Engine;
using Zentara.Engine.UI;
using static Zentara.App.Service.clsWebShared;

namespace Zentara.App.Tests.WaitingLists;

/// <summary>
/// The detail screen, the player's-card form and the pop-ups on the app harness, talking to the
/// services the settings name (every call to one base address), with a player signed in.
/// </summary>
public sealed class WaitListScene : IDisposable
{
    public const string DeviceId = "device-waitlist-tests";

    public AppHarness Harness { get; }
    public EngineHost Host => Harness.Host;
    public clsCasinoDetail Detail { get; }
    public PlayersCardLogin Form { get; }

    public WaitListScene(string baseUrl, string serviceToken = "service-token", string pin = "",
        MemoryPreferenceStore? prefs = null, bool online = true, DeploymentSettings? settings = null)
    {
        Harness = new AppHarness(DeviceId, online, prefs: prefs,
            settings: settings ?? AppHarness.ServicesAt(baseUrl, serviceToken, pin));
        Harness.Prefs.SetString(PlayerData.UUID, DeviceId);
        var canvas = Host.Scene.CreateObject("Canvas");
        canvas.SetActive(false);
        canvas.Rect.Stretch();
        Detail = CasinoDetailBuilder.Build(Host.Scene, canvas);
        Form = PlayersCardFormBuilder.Build(Host.Scene, canvas);
        PopupsBuilder.Build(Host.Scene, canvas);
        canvas.SetActive(true);
        Host.RunFrame();
    }

    /// <summary>The account's e-mail and bearer token stored as sign-in leaves them.</summary>
    public void SignIn(string email, string jwt = "player-jwt")
    {
        PlayerData.SetSecurePrefs(PlayerData.c64, email);
        PlayerData.SetSecurePrefs(PlayerData.JWT_TOKEN, jwt);
        PlayerData.UserLoggin = true;
    }

    public bool RunUntil(Func<bool> done, double seconds = 20) => Harness.RunUntil(done, seconds, pauseMs: 1);

    /// <summary>As <see cref="RunUntil"/>, with game time going on (20 ms a frame) for the timed steps.</summary>
    public bool RunTimedUntil(Func<bool> done, double seconds = 20) =>
        Harness.RunUntil(done, seconds, () => Host.RunFrames(1, 0.02), pauseMs: 1);

    public GameObject Find(string name) => Host.Scene.Find(name) ?? throw new InvalidOperationException("no object " + name);

    public string Text(string name) => Find(name).GetComponent<Text>()!.Content;

    public string ButtonText(string name) => Find(name).GetComponentInChildren<Text>(includeInactive: true)!.Content;

    /// <summary>The game rows (header left out), without those on their way out.</summary>
    public List<LiveGamesToggle> GameRows() =>
        Find("containerWaitingList").Children
            .Where(c => !c.IsDestroyed && !c.IsDestroyPending)
            .Select(c => c.GetComponent<LiveGamesToggle>()!)
            .Where(t => t.gamecountText?.Content != "Tables")
            .ToList();

    /// <summary>Taps a row's check box the way the player does (the toggle's own handler).</summary>
    public static void Tap(LiveGamesToggle row)
    {
        var t = row.toggle!.GetComponent<Toggle>()!;
        // A locked box takes no tap, as on the screen.
        if (t.Interactable && row.toggle.ActiveSelf) t.IsOn = !t.IsOn;
    }

    public bool AlertShown(string containing) =>
        Host.Scene.Find("MessageFromServer")?.GetComponent<Text>()?.Content.Contains(containing) == true
        && Helper.IsPanelOn(Host.Scene.Find("AlertMessagesFromServer"));

    public void CloseAlert() => Helper.CloseAlertMessagesFromServer();

    public static ReturnObject Game(string code, int min, int max, int tables = 1, int waiting = 2) => new()
    {
        gamecode = code, gamemin = min, gamemax = max, gamename = $"{min}-{max} {code} game", gamecount = tables, waitlistcount = waiting,
    };

    public void Dispose()
    {
        PlayerData.UserLoggin = false;
        Harness.Dispose();
    }
}
