using Zentara.Engine;
using Zentara.Engine.UI;

namespace Zentara.App.Shell;

#pragma warning disable IDE1006

/// <summary>
/// Watches the device's back key (Escape on the desktop) and serves the buttons of the exit
/// prompt, the options menu and the profile panel.
/// </summary>
public sealed class clsBackButton : Behaviour
{
    public static clsBackButton? Instance { get => Platform.SceneInstance<clsBackButton>.Current; private set => Platform.SceneInstance<clsBackButton>.Set(value); }

    private CanvasGroup? optionsPanel;
    private CanvasGroup? profilePanel;

    /// <summary>Presses seen since the last handled one.</summary>
    public int hitBackButton;

    /// <summary>Reads the system text; replaced by tests to play other systems.</summary>
    public static Func<string> OperatingSystemText { get => Exits.OperatingSystemText; set => Exits.OperatingSystemText = value; }

    /// <summary>What the app does to leave; the engine's quit unless a test looks on.</summary>
    public static Action<EngineHost?> Quit { get => Exits.Quit; set => Exits.Quit = value; }

    /// <summary>The engine's unload, which leaves the process running; a desktop program has none and quits.</summary>
    public static Action<EngineHost?> Unload { get => Exits.Unload; set => Exits.Unload = value; }

    private sealed class ExitWays
    {
        public Func<string> OperatingSystemText = () => System.Runtime.InteropServices.RuntimeInformation.OSDescription;
        public Action<EngineHost?> Quit = host => host?.Quit();
        public Action<EngineHost?> Unload = host => host?.Quit();
    }

    private static ExitWays Exits => Platform.AppScope.Current.State<ExitWays>();

    protected override void Awake()
    {
        if (Instance != null && !ReferenceEquals(Instance, this) && !Instance.IsDestroyed && ReferenceEquals(Instance.Scene, Scene))
        {
            Scene?.Destroy(GameObject);
            return;
        }
        Instance = this;
    }

    protected override void Start()
    {
        optionsPanel = Scene?.Find("OptionsPanel")?.GetComponent<CanvasGroup>();
        profilePanel = Scene?.Find("ProfilePanel")?.GetComponent<CanvasGroup>();
        Rebind(Scene?.Find("ExitCancelButton"), CloseExitPopUp);
        Rebind(Scene?.Find("ExitQuitButton"), ApplicationQuit);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
            Instance = null;
    }

    protected override void Update()
    {
        if (Host?.Input.BackPressed != true)
            return;
        OnBackKey();
    }

    /// <summary>One press of the back key.</summary>
    internal void OnBackKey()
    {
        var navigator = Navigator.Of(Scene);
        bool canGoBack = navigator?.CanGoBack ?? false;
        AppLog.Log("hitBackButton " + hitBackButton);
        AppLog.Log("clsCasinoList.Instance.GetCanGoback( " + canGoBack);
        AppLog.Log("Helper.ScreenName  " + Helper.ScreenName);
        hitBackButton++;

        if (canGoBack)
        {
            if (Helper.ScreenName == Screens.CasinoList)
            {
                hitBackButton = 0;
                StopAllJobs();
                CloseOptions();
                Helper.OpenAlertPopupWithButtons();
                navigator!.CanGoBack = true;
                return;
            }
            hitBackButton = 0;
        }

        if (Helper.ScreenName == Screens.CasinoList || navigator?.Home == null)
            return;
        navigator.GoBack();
    }

    /// <summary>Closes all open panels and shows the menu.</summary>
    public void OpenOptions()
    {
        Helper.CloseAllOpenPanels();
        optionsPanel ??= Scene?.Find("OptionsPanel")?.GetComponent<CanvasGroup>();
        Helper.ToggleCanvasGroup(optionsPanel, true);
        var menuText = Scene?.Find("MenuText")?.GetComponent<Text>();
        if (menuText != null)
            menuText.Content = StringValues.Menu;
    }

    public void CloseOptions() => Helper.ToggleCanvasGroup(optionsPanel ??= Scene?.Find("OptionsPanel")?.GetComponent<CanvasGroup>(), false);

    public void OpenProfile() => Helper.ToggleCanvasGroup(profilePanel ??= Scene?.Find("ProfilePanel")?.GetComponent<CanvasGroup>(), true);

    public void CloseProfile() => Helper.ToggleCanvasGroup(profilePanel ??= Scene?.Find("ProfilePanel")?.GetComponent<CanvasGroup>(), false);

    /// <summary>The exit prompt off.</summary>
    public void CloseExitPopUp() => Helper.CloseAlertPopupWithButtons();

    /// <summary>
    /// Leaves the app. On the phone's system versions 6 and 7 (their text reads
    /// "Android OS 7.1.1 / API-25": the twelfth character is the major version) the app unloads
    /// itself instead of quitting.
    /// </summary>
    public void ApplicationQuit()
    {
        try
        {
            if (UnloadsInsteadOfQuit(OperatingSystemText()))
                Unload(Host);
            else
                Quit(Host);
        }
        catch (Exception ex)
        {
            AppLog.Log("cant exit this is API" + ex.Message);
        }
    }

    /// <summary>True when the system text's twelfth character is the digit 6 or 7.</summary>
    internal static bool UnloadsInsteadOfQuit(string systemText)
    {
        char major = systemText[11];
        return major is '6' or '7';
    }

    private static void Rebind(GameObject? buttonObject, Action action)
    {
        var button = buttonObject?.GetComponent<Button>();
        if (button == null)
            return;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(action);
    }
}

