/*
 * Shows who is signed in and gives administrators their tester controls. OpenProfilePanel picks
 * one of three views from the stored e-mail and PlayerData.AdminUser. The control handlers ask
 * Allowed before acting, so hiding the buttons is not the sole barrier. The logging switch,
 * logsRec, also decides whether the log page and the mail respond, so logging has to be turned on
 * before either is used.
 */
using System.Runtime.InteropServices;
using Zentara.App.Diagnostics;
using Zentara.App.Service;
using Zentara.App.Shell;
using Zentara.App.Storage;
using Zentara.Engine;
using Zentara.Engine.UI;

namespace Zentara.App.Accounts;

/// <summary>
/// The profile pop-up "ProfilePanel": the signed-in e-mail and, for administrators only, the
/// tester controls under "ToggleAdmin" (logging, response bodies, the log page, the device's
/// details by mail, administrator mode with its test-server indicator, the override, the checks).
/// </summary>
public sealed class ProfilePanel : PopUpObject
{
    public const string On = "ON", Off = "OFF", JsonOn = "JSON ON", JsonOff = "JSON OFF";
    public const string AdminModeText = "Admin Mode", ProductionText = "Production";
    public const string OverideOffText = "Admin Mode is now Off", OverideOnText = "Admin Overide Turn OFF Admin Mode";
    public const string MailSubject = "Zentara";

    public Text? profileTextEmail;
    public Text? profileTextName;
    public GameObject? toggleAdmin;
    public Text? toggleAdminText;

    public bool logsRec;
    public bool jsonOn;
    public bool firebaseOn;
    public Text? loggerButton;
    public GameObject? mShowLog;
    public GameObject? mjsonButton;
    public GameObject? testServer;
    public Text? adminOverideButton;
    public LoggerPanel? loggerPanel;
    public TesterPanel? testerPanel;

    /// <summary>
    /// Both buttons start hidden, matching logsRec, which begins false; TurnOnLogging brings them
    /// back.
    /// </summary>
    protected override void Start()
    {
        base.Start();
        FindElements();
        mShowLog?.SetActive(false);
        mjsonButton?.SetActive(false);
    }

    /// <summary>
    /// Keeps what is already found and looks again for what is missing, so it can be called
    /// repeatedly and picks up elements that appear later. The log and test panels are sought in
    /// the whole scene because they are not looked up as children of this pop-up.
    /// </summary>
    private void FindElements()
    {
        profileTextEmail ??= GameObject.FindChild("ProfileTextEmail")?.GetComponent<Text>();
        profileTextName ??= GameObject.FindChild("ProfileTextName")?.GetComponent<Text>();
        toggleAdmin ??= GameObject.FindChild("ToggleAdmin");
        toggleAdminText ??= GameObject.FindChild("AdminText")?.GetComponent<Text>();
        loggerButton ??= GameObject.FindChild("TurnOnLogText")?.GetComponent<Text>() ?? GameObject.FindChild("TurnOnLog")?.GetComponentInChildren<Text>(true);
        mShowLog ??= GameObject.FindChild("ShowLog");
        mjsonButton ??= GameObject.FindChild("ShowJson");
        testServer ??= GameObject.FindChild("TestServer");
        adminOverideButton ??= GameObject.FindChild("AdminOveride")?.GetComponentInChildren<Text>(true);
        loggerPanel ??= Scene?.Find(LoggerPanel.PanelName)?.GetComponent<LoggerPanel>();
        testerPanel ??= Scene?.Find(TesterPanel.PanelName)?.GetComponent<TesterPanel>();
    }

    private static void Set(Text? text, string value)
    {
        if (text != null) text.Content = value;
    }

    /// <summary>
    /// Called after Open by the profile page. The checks run from least to most rights: no stored
    /// e-mail gives the request to sign in, an ordinary player sees the address alone, and an
    /// administrator also gets the controls.
    /// </summary>
    public void OpenProfilePanel()
    {
        FindElements();
        string email = PlayerData.GetSecurePrefs(PlayerData.c64);
        Set(profileTextEmail, email);
        Set(profileTextName, "");
        if (email.Length == 0)
        {
            toggleAdmin?.SetActive(false);
            Set(profileTextName, StringValues.PleaseLoginToSettingsSeeProfile);
            TestServerSensor.Hide();
            return;
        }
        if (!PlayerData.AdminUser)
        {
            toggleAdmin?.SetActive(false);
            Set(toggleAdminText, "");
            TestServerSensor.Hide();
            Set(loggerButton, Off);
            // ShowLog and EmailLog test this flag, so clearing it shuts both for a player who is
            // not an administrator.
            logsRec = false;
            return;
        }
        toggleAdmin?.SetActive(true);
        Set(toggleAdminText, PlayerData.AdminMode ? AdminModeText : ProductionText);
    }

    /// <summary>Hidden as a group, at full scale: the log page shows it again by its group alone.</summary>
    public override void CloseAction()
    {
        Helper.TurnOffCanvasGroup(GameObject);
        Closed = false;
    }

    // ---- Tester controls (administrators only: they sit under "ToggleAdmin") -----------------

    private static bool Allowed()
    {
        // Tests AdminUser and not AdminMode, so an administrator who has switched to Production
        // can still switch back.
        if (PlayerData.AdminUser) return true;
        AppLog.Log("Profile: a tester control without an administrator's sign-in");
        return false;
    }

    /// <summary>
    /// Leaves AdminUser alone. The choice lasts until DetectAdmin runs at the next sign-in, which
    /// sets AdminMode to match AdminUser again.
    /// </summary>
    public void ToggleAdminMode()
    {
        if (!Allowed()) return;
        if (PlayerData.AdminMode)
        {
            TestServerSensor.TurnOn();
            Set(toggleAdminText, ProductionText);
            PlayerData.AdminMode = false;
        }
        else
        {
            TestServerSensor.TurnOff();
            Set(toggleAdminText, AdminModeText);
            PlayerData.AdminMode = true;
        }
    }

    /// <summary>
    /// firebaseOn starts false, so the first tap takes the lower branch and turns the override on,
    /// and the second takes the upper branch and turns it off. In both, ADMIN_OVERIDE is set before
    /// FetchData, so the fetch starts with the new value in place.
    /// </summary>
    public void AdminOveride()
    {
        if (!Allowed()) return;
        var platform = Scene?.Find(Promotions.Analytics.ObjectName)?.GetComponent<Promotions.FirebaseController>();
        if (firebaseOn)
        {
            firebaseOn = false;
            Set(adminOverideButton, OverideOffText);
            ZentaraLiveAPI.ADMIN_OVERIDE = "1";
            clsLogin.Instance?.LogoutAdmin();
            platform?.FetchData();
            ZentaraLiveAPI.SwitchToProduction();
            // Comes last because LoginAtStart reads the service address from ZentaraLiveAPI when
            // it builds its call, and that should happen after the switch to production.
            clsLogin.Instance?.LoginAtStart();
        }
        else
        {
            firebaseOn = true;
            ZentaraLiveAPI.ADMIN_OVERIDE = "0";
            platform?.FetchData();
            Set(adminOverideButton, OverideOnText);
        }
    }

    /// <summary>
    /// The flag is flipped first, and the label, the stored setting (1 or 0) and the two buttons
    /// are all derived from the new value, so they cannot disagree.
    /// </summary>
    public void TurnOnLogging()
    {
        if (!Allowed()) return;
        FindElements();
        logsRec = !logsRec;
        Set(loggerButton, logsRec ? On : Off);
        PlayerData.Store.SetInt(PlayerData.USER_SET_SAVE_LOGGING, logsRec ? 1 : 0);
        PlayerData.Store.Save();
        mShowLog?.SetActive(logsRec);
        mjsonButton?.SetActive(logsRec);
    }

    public void TurnOnLogging_Json()
    {
        if (!Allowed()) return;
        FindElements();
        jsonOn = !jsonOn;
        // Prefers the element named ShowJsonText and falls back to the first text inside the
        // button, so either layout of the scene gets its label.
        Set(GameObject.FindChild("ShowJsonText")?.GetComponent<Text>() ?? mjsonButton?.GetComponentInChildren<Text>(true), jsonOn ? JsonOn : JsonOff);
        PlayerData.Store.SetInt(PlayerData.USER_SET_SAVE_LOGGING_SHOW_JSON, jsonOn ? 1 : 0);
        PlayerData.Store.Save();
    }

    public void ShowLog()
    {
        // logsRec is tested first, so a tap while logging is off returns without Allowed writing a
        // refusal to the log.
        if (!logsRec || !Allowed()) return;
        FindElements();
        // A line break follows each line, the last one included: "a" and "b" become "a", break,
        // "b", break.
        var text = string.Concat(LoggerString.logger.TakeAll().Select(line => line + "\n"));
        // The pop-up is hidden before the log page opens, so the two do not lie over each other.
        CloseAction();
        loggerPanel?.SetTextLogger(text);
        loggerPanel?.OpenLoggerPage();
    }

    /// <summary>
    /// The device's details by mail to the signed-in address: the app's version, the system and
    /// the machine's name. Never the device identifier, a token or a password.
    /// </summary>
    public void EmailLog()
    {
        if (!logsRec || !Allowed()) return;
        LoggerString.SendEmail(PlayerData.GetSecurePrefs(PlayerData.c64), MailSubject, DeviceDetails());
    }

    /// <summary>
    /// What follows "deviceModel" is the operating system's description and architecture (for
    /// example X64), not a hardware model. Whoever reads these mails should know that before
    /// renaming the label.
    /// </summary>
    public static string DeviceDetails() =>
        "My Info:  appVersion: " + AppVersion.Number +
        " deviceModel: " + RuntimeInformation.OSDescription + " " + RuntimeInformation.OSArchitecture +
        " deviceName: " + Environment.MachineName;

    public void RunTests()
    {
        if (!Allowed()) return;
        FindElements();
        testerPanel?.OpenTestPage();
    }
}
