using Zentara.App.Platform;
using Zentara.App.Service;
using Zentara.App.Shell;
using Zentara.App.Storage;
using Zentara.Engine;

namespace Zentara.App.Promotions;

/// <summary>
/// The app's gate to the analytics service (the operator's services store the events): screens
/// report named events through it; nothing is sent before <see cref="AnalyticsInit"/> has run,
/// and nothing at all while the "Analytics" setting is off.
/// </summary>
public sealed class Analytics : Behaviour
{
    /// <summary>The object the component sits on; screens find it by this name.</summary>
    public const string ObjectName = "EventSystem";

    /// <summary>Where the services take the events.</summary>
    public const string EventsPath = "service/analytics";

    /// <summary>True once the platform was initialised; events before that are dropped.</summary>
    public bool firebaseReady { get; private set; }

    /// <summary>Events sent so far (each one request).</summary>
    public int SentCount { get; private set; }

    /// <summary>The scene's analytics component, when there is one.</summary>
    public static Analytics? Find() => EngineHost.Current?.Scene.FindObjectOfType<Analytics>();

    /// <summary>Reports an event with one parameter through the scene's component (dropped when there is none).</summary>
    public static void Report(string eventName, string events, string action) => Find()?.logEvent(eventName, events, action);

    /// <summary>Reports an event without parameters through the scene's component.</summary>
    public static void Report(string eventName) => Find()?.logEvent(eventName);

    /// <summary>The current screen, through the scene's component.</summary>
    public static void ReportScreen(string name, string data) => Find()?.setCurrentScreen(name, data);

    protected override void Awake() => Helper.GetAllObjectRef();

    public void logEvent(string eventName, string events, string action) => Send(eventName, events, action);

    public void logEvent(string eventName) => Send(eventName, "", "");

    /// <summary>Takes a screen's name and class; records nothing.</summary>
    public void setCurrentScreen(string name, string data)
    {
        _ = name;
        _ = data;
    }

    /// <summary>Switches collection on.</summary>
    public void AnalyticsInit() => firebaseReady = AppPlatform.Settings.Analytics;

    protected override void OnDestroy() => firebaseReady = false;

    private void Send(string eventName, string param, string value)
    {
        AppLog.Log("Analytics event " + eventName + (param.Length > 0 ? " " + param + "=" + value : ""));
        if (!firebaseReady || !AppPlatform.Settings.Analytics || string.IsNullOrEmpty(ZentaraLiveAPI.GCloudURL))
            return;
        SentCount++;
        // The event name, its one parameter and the device: nothing the player typed or holds secret.
        var fields = new List<KeyValuePair<string, string>>
        {
            new("event", eventName),
            new("param", param),
            new("value", value),
            new("deviceid", PlayerData.DeviceUniqueIdentifier),
        };
        new ClsAsyncRestCall().URLRestCall(fields, ZentaraLiveAPI.GCloudURL, true, EventsPath, HttpMethod.Post,
            _ => { }, error => AppLog.Log("Analytics: the event " + eventName + " was not stored (" + error + ")"));
    }
}

/// <summary>
/// Initialises the analytics platform and then opens the gate: here the platform is the
/// operator's services, available when the device is online and the "Analytics" setting is on.
/// </summary>
public sealed class FirebaseController : Behaviour
{
    /// <summary>True once initialised.</summary>
    public bool firebaseReady { get; private set; }

    /// <summary>The result of the last check ("Available" or why not).</summary>
    public string dependencyStatus { get; private set; } = "UnavailableOther";

    public Engine.GameObject? aboutPanel, themeSelector, eulaPopup;

    /// <summary>Initialise when created at launch (the embedded services take the events from the first screen on).</summary>
    public bool FetchAtStart { get; set; } = true;

    protected override void Awake()
    {
        if (FetchAtStart) FetchData();
    }

    public void FetchData()
    {
        var scene = Scene;
        aboutPanel = scene?.Find("AboutPanel");
        themeSelector = scene?.Find("ThemeSelectorPanel");
        eulaPopup = scene?.Find("EulaPopup");
        if (!OffLineSensor.Status())
        {
            AppLog.Log("Analytics: not started, the network is unreachable");
            return;
        }
        dependencyStatus = !AppPlatform.Settings.Analytics ? "UnavailableDisabled"
            : string.IsNullOrEmpty(ZentaraLiveAPI.GCloudURL) ? "UnavailableMissing"
            : "Available";
        if (dependencyStatus != "Available")
        {
            AppLog.Log("Analytics: " + dependencyStatus);
            return;
        }
        firebaseReady = true;
        GetComponent<Analytics>()?.AnalyticsInit();
    }
}
