using Zentara.App.Finder;
using Zentara.App.Platform;
using Zentara.App.Service;
using Zentara.App.Shell;
using Zentara.App.Storage;
using Zentara.Engine;
using Zentara.Engine.UI;

namespace Zentara.App.Accounts;

// Member names are those the account screens use; they stay as they are.
#pragma warning disable IDE1006

/// <summary>
/// The sign-in page "LoginPage": the manual sign-in, the automatic sign-in at start (sign-in,
/// then the token sign-in, then the favourites and the list), the administrator detection, the
/// administrator sign-out and the password reset.
/// </summary>
public sealed partial class clsLogin : Behaviour
{
    public static clsLogin? Instance { get => SceneInstance<clsLogin>.Current; private set => SceneInstance<clsLogin>.Set(value); }

    public InputField? ein;
    public InputField? uin;
    public Text? mProfileText;
    public Text? SecurityInfo;
    public Button? loginButton;

    /// <summary>The e-mail input, trimmed and lower-cased.</summary>
    public string ue = "";
    /// <summary>The password input, trimmed.</summary>
    public string up = "";

    public bool loginIsRunning;
    public bool atStart;
    /// <summary>True until the first automatic sign-in of this launch has succeeded.</summary>
    public bool startOfApp = true;

    public clsCallLogin? clsCallLogin;

    /// <summary>The token refresh of the list and the favourites (one at a time).</summary>
    public readonly TokenRefresh tokenRefresh = new();

    protected override void Awake()
    {
        if (Instance != null && Instance != this && !Instance.GameObject.IsDestroyed)
        {
            Scene?.Destroy(GameObject);
            return;
        }
        Instance = this;
        FindElements();
        AccountLinks.LoginAtStart = LoginAtStart;
        if (Navigator.Of(Scene) is { } navigator)
        {
            navigator.OpenLoginPage = () => clsRegister.Instance?.OpenLoginPage();
            // The back key on the page does what its close button does.
            navigator.OnBack(Screens.LoginPage, ClosePage);
        }
        AccountLinks.RefreshToken = () => tokenRefresh.Start();
        AccountLinks.RefreshTokenThen = then => tokenRefresh.Start(then);
    }

    protected override void Start()
    {
        if (Instance == this)
            GetId();
    }

    protected override void OnDestroy()
    {
        if (Instance != this)
            return;
        Instance = null;
        AccountLinks.Reset();
        if (Navigator.Of(Scene) is { } navigator)
            navigator.OpenLoginPage = null;
    }

    private void FindElements()
    {
        ein ??= GameObject.FindChild("EmailInput")?.GetComponent<InputField>();
        uin ??= GameObject.FindChild("PasswordInput")?.GetComponent<InputField>();
        mProfileText ??= GameObject.FindChild("ProfileTextEmail")?.GetComponent<Text>();
        SecurityInfo ??= GameObject.FindChild("security info")?.GetComponent<Text>();
        loginButton ??= GameObject.FindChild("LoginButton")?.GetComponent<Button>();
        if (SecurityInfo != null)
            SecurityInfo.Content = StringValues.SecurityInfo;
    }

    private void SetProfileText(string text)
    {
        if (mProfileText != null)
            mProfileText.Content = text;
    }

    /// <summary>The sign-in button waits while a manual sign-in runs.</summary>
    private void SetRunning(bool running)
    {
        loginIsRunning = running;
        if (loginButton != null)
            loginButton.Interactable = !running;
    }

    // ---- Inputs ------------------------------------------------------------------------------

    public void UpdateText() => ue = (ein?.Content ?? "").Trim().ToLowerInvariant();

    public void UpdateEndText() => UpdateText();

    public void UpdatePassword() => up = (uin?.Content ?? "").Trim();

    public void UpdateEndPassword() => UpdatePassword();

    /// <summary>Hides the loading indicator and stores the device identifier under "UUID".</summary>
    public void GetId()
    {
        Helper.ShowLoading(false, "");
        PlayerData.Store.SetString(PlayerData.UUID, PlayerData.DeviceUniqueIdentifier);
        PlayerData.Store.Save();
    }

    /// <summary>Shows the element "LoginOptionsButton" when the scene has one.</summary>
    public void LoggedIn(bool loggedIn)
    {
        var options = Scene?.Find("LoginOptionsButton");
        if (options == null)
            return;
        options.SetActive(loggedIn);
        Helper.ToggleCanvasGroup(options, loggedIn);
    }

    // ---- Administrator detection -------------------------------------------------------------

    /// <summary>
    /// True when the text between the first "@" and the next one (if any) of the lower-cased,
    /// trimmed address is the staff domain. An unset domain names nobody.
    /// </summary>
    public static bool IsStaffEmail(string? email, string? staffDomain)
    {
        if (string.IsNullOrEmpty(staffDomain))
            return false;
        var pieces = (email ?? "").Trim().ToLowerInvariant().Split('@');
        return pieces.Length >= 2 && pieces[1] == staffDomain;
    }

    /// <summary>Sets <see cref="PlayerData.AdminUser"/> and <see cref="PlayerData.AdminMode"/> for the address.</summary>
    public static void DetectAdmin(string? email)
    {
        bool admin = IsStaffEmail(email, AppPlatform.Settings.StaffEmailDomain);
        PlayerData.AdminUser = admin;
        PlayerData.AdminMode = admin;
    }

    // ---- Manual sign-in ----------------------------------------------------------------------

    /// <summary>The sign-in button.</summary>
    public void Login()
    {
        UpdateText();
        UpdatePassword();
        if (loginIsRunning)
            return;
        clsCallLogin = new clsCallLogin();
        atStart = false;
        SetRunning(true);
        clsCallLogin.CallLogIn(ZentaraLiveAPI.GCloudURL, ZentaraLiveAPI.Login ?? "", ue, up, LoginCallback);
    }

    public void LoginCallback(List<NewLoginReturn>? list)
    {
        try
        {
            if (list == null)
            {
                OpenCasinoList(true);
                return;
            }
            SetProfileText("");
            foreach (var element in list)
            {
                if (element.MSG == "Success")
                {
                    if (!atStart)
                    {
                        PlayerData.SetSecurePrefs(PlayerData.c64, ue);
                        PlayerData.SetSecurePrefs(PlayerData.z80, up);
                    }
                    DetectAdmin(ue);
                    PlayerData.UserLoggin = true;
                    clsSettings.Instance?.UpdateLogIn();
                    LoggedIn(true);
                    ShellJobs.Start(Helper.ShowPopUpMessage(StringValues.LoggedinText, 2));
                    SetProfileText(ein?.Content ?? "");
                    ein?.SetTextWithoutNotify("");
                    uin?.SetTextWithoutNotify("");
                    if (string.IsNullOrEmpty(element.JWT))
                    {
                        FailurePopUp(element.MSG);
                        PlayerData.UserLoggin = false;
                    }
                    else
                    {
                        PlayerData.SetSecurePrefs(PlayerData.JWT_TOKEN, element.JWT);
                        PlayerData.UserLoggin = true;
                        clsCasinoList.GetFavList().Clear();
                        Helper.TurnOffCanvasGroup(GameObject);
                        GPS.Instance?.FindLocationService(true);
                    }
                }
                else
                {
                    FailurePopUp(element.MSG ?? "");
                    PlayerData.UserLoggin = false;
                }
            }
        }
        finally
        {
            SetRunning(false);
        }
    }

    /// <summary>The sign-in failure pop-up: signed out, the message for 2 s, then the sign-in page.</summary>
    private static void FailurePopUp(string message) => ShellJobs.Start(Helper.ShowPopUpMessageLogInFail(message, 2));

    // ---- Automatic sign-in -------------------------------------------------------------------

    /// <summary>The automatic sign-in with the stored credentials.</summary>
    public void LoginAtStart()
    {
        Helper.ShowLoading(true, "");
        FindElements();
        string email = PlayerData.GetSecurePrefs(PlayerData.c64);
        string password = PlayerData.GetSecurePrefs(PlayerData.z80);
        string uuid = PlayerData.Store.GetString(PlayerData.UUID);
        if (uuid.Length < 4)
        {
            Handover.OpenCasinoList();
            return;
        }
        if (!OffLineSensor.Status())
        {
            // Offline the list shows the device's cache, but the location step closed the screens
            // on its way here: the list comes back (the indicator would cover it for good).
            Helper.ShowLoading(false, "");
            Handover.OpenCasinoList();
            return;
        }
        if (email.Length > 0 && password.Length > 0)
        {
            clsCallLogin = new clsCallLogin();
            atStart = true;
            clsCallLogin.CallLogIn(ZentaraLiveAPI.GCloudURL, ZentaraLiveAPI.Login ?? "", email, password, ReturnUserLoginCallback);
            return;
        }
        Handover.OpenCasinoList();
    }

    /// <summary>The answer of the automatic sign-in; a good one goes on to the token sign-in on the same call object.</summary>
    public void ReturnUserLoginCallback(List<NewLoginReturn>? list)
    {
        if (list == null)
        {
            OpenCasinoList(true);
            return;
        }
        SetProfileText("");
        string email = PlayerData.GetSecurePrefs(PlayerData.c64);
        bool failed = false;
        foreach (var element in list)
        {
            if (element.MSG == "Success")
            {
                DetectAdmin(email);
                PlayerData.UserLoggin = true;
                SetProfileText(email);
                if (string.IsNullOrEmpty(element.JWT))
                    PlayerData.UserLoggin = false;
                else
                    PlayerData.SetSecurePrefs(PlayerData.JWT_TOKEN, element.JWT);
            }
            else
            {
                FailurePopUp(element.MSG ?? "");
                PlayerData.UserLoggin = false;
                OpenCasinoList(true);
                failed = true;
            }
        }
        if (PlayerData.UserLoggin)
        {
            var call = clsCallLogin ?? new clsCallLogin();
            call.CallLogInStatus(ZentaraLiveAPI.LoginURL, ZentaraLiveAPI.GetRefeshToken ?? "", PlayerData.Store.GetString(PlayerData.UUID),
                email, PlayerData.GetSecurePrefs(PlayerData.z80), ReturnUserLoginCallback);
            return;
        }
        // An empty answer, or "Success" without a token: nobody would take the indicator down
        // or open the list. Signed out as after a failure, the list opens for a guest.
        if (!failed)
        {
            AppLog.Log("LoginAtStart: no token in the answer, going on as a guest");
            Helper.ShowLoading(false, "");
            PlayerData.SetSecurePrefs(PlayerData.c64, "");
            clsSettings.Instance?.UpdateLogIn();
            Handover.FavoritesThenList();
        }
    }

    /// <summary>The answer of the token sign-in.</summary>
    public void ReturnUserLoginCallback(LogInStatus? status)
    {
        if (status == null)
        {
            OpenCasinoList(true);
            return;
        }
        SetProfileText("");
        if (status.status == 201)
        {
            PlayerData.SetSecurePrefs(PlayerData.REFRESH_TOKEN, status.payload?.refreshToken ?? "");
            PlayerData.SetSecurePrefs(PlayerData.JWT_TOKEN, status.payload?.jwt ?? "");
            string email = PlayerData.GetSecurePrefs(PlayerData.c64);
            DetectAdmin(email);
            PlayerData.UserLoggin = true;
            SetProfileText(email);
        }
        else
        {
            FailurePopUp("failed");
            PlayerData.UserLoggin = false;
            OpenCasinoList(true);
        }
        if (PlayerData.UserLoggin)
        {
            clsSettings.Instance?.UpdateLogIn();
            LoggedIn(true);
            if (startOfApp)
                ShellJobs.Start(Helper.ShowPopUpMessage(StringValues.LoggedinText, 2));
            OpenCasinoList(false);
            startOfApp = false;
        }
    }

    /// <summary>After an automatic sign-in: the failure pop-up, or the favourites and then the list.</summary>
    public void OpenCasinoList(bool isBad)
    {
        if (isBad)
        {
            Helper.ShowLoading(false, "");
            FailurePopUp(StringValues.LoginFailed);
            return;
        }
        Handover.FavoritesThenList();
    }
}
