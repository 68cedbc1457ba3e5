using System.Collections;
using Zentara.App.Platform;
using Zentara.Engine;
using Zentara.Engine.UI;

namespace Zentara.App.Shell;

/// <summary>
/// The connectivity sensor: asked before every service call whether the internet is reachable,
/// and shows or hides the offline banner (the element "OffLineSensor").
/// </summary>
public sealed class OffLineSensor : Behaviour
{
    public const string BannerName = "OffLineSensor";
    public const string OfflineText = "Error. Check internet connection!";

    /// <summary>The offline banner of the current scene.</summary>
    public static GameObject? sensor
    {
        get => Platform.SceneInstance<OffLineSensor>.Current is { } own && own.banner is { IsDestroyed: false } b ? b : null;
        set
        {
            if (Platform.SceneInstance<OffLineSensor>.Current is { } own)
                own.banner = value;
        }
    }

    private GameObject? banner;

    /// <summary>The result of the last check.</summary>
    public static bool wifiIs
    {
        get => AppScope.Current.State<Check>().WifiIs;
        set => AppScope.Current.State<Check>().WifiIs = value;
    }

    private sealed class Check
    {
        public bool WifiIs = true;
    }

    protected override void Awake()
    {
        if (GetComponent<CanvasGroup>() is { } own)
            SetGroup(own, false);
        banner = Scene?.Find(BannerName);
        Platform.SceneInstance<OffLineSensor>.Set(this);
    }

    /// <summary>Whether the internet is reachable now; also switches the banner.</summary>
    public static bool Status()
    {
        if (AppPlatform.Connectivity.IsInternetReachable)
        {
            wifiIs = true;
            TurnOff();
        }
        else
        {
            wifiIs = false;
            Helper.GetMessagePopUp();
            AppLog.Log(OfflineText);
            TurnOn();
        }
        return wifiIs;
    }

    public static void TurnOn() => SetBanner(true);

    public static void TurnOff() => SetBanner(false);

    /// <summary>Waits 2 s, then tells the player to check the connection.</summary>
    public static IEnumerator OpenAlart()
    {
        yield return new WaitForSeconds(2f);
        Helper.OpenAlertMessagesFromServer(OfflineText);
    }

    private static void SetBanner(bool on)
    {
        var banner = Banner();
        if (banner == null)
            return;
        if (banner.GetComponent<CanvasGroup>() is { } group)
            SetGroup(group, on);
        else
            banner.SetActive(on);
    }

    private static GameObject? Banner()
    {
        if (sensor is { } known && known.Scene == EngineHost.Current?.Scene)
            return known;
        return EngineHost.Current?.Scene.Find(BannerName);
    }

    private static void SetGroup(CanvasGroup group, bool on)
    {
        group.Alpha = on ? 1f : 0f;
        group.Interactable = on;
        group.BlocksRaycasts = on;
    }
}
