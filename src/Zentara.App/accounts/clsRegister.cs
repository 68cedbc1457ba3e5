/*
 * Registers new players and signs stored ones out. Register reads the form, checks it and hands
 * over to VerifyRegistration and RegisterUser, whose call answers later through RegisterCallback
 * or RegisterError. Logout and Refresh send the same sign-out request but differ in what their
 * callbacks erase: the first forgets the player, the second keeps the e-mail and password. Both
 * share the clsCallLogin field, so while one sign-out runs the other is refused. The form's text
 * is copied into the m-fields, which are also the source of what gets stored after a successful
 * registration.
 */
using System.Security.Cryptography;
using Zentara.App.Finder;
using Zentara.App.Service;
using Zentara.App.Shell;
using Zentara.App.Storage;
using Zentara.Engine;
using Zentara.Engine.Backend;
using Zentara.Engine.UI;

namespace Zentara.App.Accounts;

// Member names are those the account screens use; they stay as they are.
#pragma warning disable IDE1006

/// <summary>
/// The registration half of the sign-in page, and the settings' sign-in button: the form with
/// its checks, the suggested password, the registration call in the background, and the
/// sign-outs that end with the player's data cleared or kept.
/// </summary>
public sealed class clsRegister : Behaviour
{
    public enum MessageType
    {
        Warning = 0,
        Error = 1,
        Success = 2,
    }

    public const string RegistrationSucceeded = "New Registration Succeeded.";
    public const string RegistrationFailed = "Registration failed: ";
    public const string LoggingOut = "Logging out";
    public const string SignOutUnreachable = "Could not sign out: the service did not answer. You are still signed in.";

    public static clsRegister? Instance { get => Platform.SceneInstance<clsRegister>.Current; private set => Platform.SceneInstance<clsRegister>.Set(value); }

    public InputField? FirstName;
    public InputField? LastName;
    public InputField? EmailInput;
    public InputField? PasswordInput;
    public InputField? PasswordVerifyInput;
    public Text? stringPassText;
    public Text? ErrorText;
    public Text? ProfileText;
    public Button? registerButton;

    public string mFirstName = "";
    public string mLastName = "";
    public string mEmailInput = "";
    public string mPassword = "";
    public string mPasswordVerify = "";

    /// <summary>The characters passwords are suggested from: codes 33 ("!") to 126 ("~").</summary>
    public readonly Dictionary<int, string> asciiTable = [];

    /// <summary>The running registration, if any.</summary>
    public clsCallRegister? registration;

    public clsCallLogin? clsCallLogin;

    /// <summary>
    /// Makes 94 entries, for example 33 to "!" and 65 to "A". RandomPassword indexes the table
    /// directly, so a code outside this range would throw.
    /// </summary>
    public clsRegister()
    {
        for (int code = 33; code <= 126; code++)
            asciiTable[code] = ((char)code).ToString();
    }

    protected override void Awake()
    {
        // A duplicate removes itself before looking up its elements; the registered instance stays
        // the one that clsLogin and the navigator reach.
        if (Instance != null && Instance != this && !Instance.GameObject.IsDestroyed)
        {
            Scene?.Destroy(GameObject);
            return;
        }
        Instance = this;
        FirstName ??= Find<InputField>("FirstNameInput");
        LastName ??= Find<InputField>("LastNameInput");
        EmailInput ??= Find<InputField>("RegisterEmailInput");
        PasswordInput ??= Find<InputField>("RegisterPasswordInput");
        PasswordVerifyInput ??= Find<InputField>("PasswordVerifyInput");
        stringPassText ??= Find<Text>("StringPassTextVal");
        ErrorText ??= Find<Text>("ErrorText");
        ProfileText ??= Find<Text>("ProfileText");
        registerButton ??= Find<Button>("RegisterButton");
    }

    protected override void OnDestroy()
    {
        // A duplicate being destroyed must not clear the reference to the instance in use.
        if (Instance == this)
            Instance = null;
    }

    /// <summary>
    /// Searches below this object and gives null when the element or its component is missing; the
    /// users of these fields allow for that.
    /// </summary>
    private T? Find<T>(string name) where T : Component => GameObject.FindChild(name)?.GetComponent<T>();

    private static void Show(string message) => ShellJobs.Start(Helper.ShowPopUpMessage(message, 2));

    /// <summary>The message line's text and colour.</summary>
    public void ErrorMessage(string text, MessageType messageType)
    {
        if (ErrorText == null)
            return;
        ErrorText.Content = text ?? "";
        switch (messageType)
        {
            case MessageType.Warning: ErrorText.Color = new Color(255, 255, 0); break;
            case MessageType.Error: ErrorText.Color = new Color(255, 0, 0); break;
            case MessageType.Success: ErrorText.Color = new Color(0, 255, 0); break;
        }
    }

    // ---- Inputs ------------------------------------------------------------------------------

    public void UpdateInputText()
    {
        mFirstName = FirstName?.Content ?? "";
        mLastName = LastName?.Content ?? "";
        mEmailInput = EmailInput?.Content ?? "";
    }

    public void UpdatePasswordInputText() => mPassword = PasswordInput?.Content ?? "";

    public void UpdatePasswordVerifyInputText() => mPasswordVerify = PasswordVerifyInput?.Content ?? "";

    public void UpdatePasswordEndInputText()
    {
        UpdatePasswordInputText();
        UpdatePasswordVerifyInputText();
    }

    // ---- Registration ------------------------------------------------------------------------

    /// <summary>The register button.</summary>
    public void Register()
    {
        // With no earlier registration the pattern does not match and the method goes on; it
        // returns only while a call exists and is unfinished, so a double tap sends one request.
        if (registration is { Done: false })
            return;
        // The inputs are read again here, so the checks see what the form holds now even if a
        // change event was missed.
        UpdateInputText();
        UpdatePasswordEndInputText();
        // Problem gives null when the form is acceptable; otherwise its text goes to both the
        // pop-up and the message line, and nothing is sent.
        if (RegistrationRules.Problem(mFirstName, mLastName, mEmailInput, mPassword, mPasswordVerify) is { } problem)
        {
            Show(problem);
            ErrorMessage(problem, MessageType.Error);
            return;
        }
        // Removes the message of an earlier failed try before the new request starts.
        ErrorMessage("", MessageType.Error);
        VerifyRegistration(mEmailInput.ToLowerInvariant(), mPassword, mFirstName, mLastName, true);
    }

    /// <summary>The password checks alone, with their message shown when they fail.</summary>
    public bool VerifyPasswordsMatch(string password1, string password2)
    {
        // PasswordProblem gives null for an acceptable pair, so no text means true. Unlike
        // Register, this tests the values passed in and does not read the form.
        if (RegistrationRules.PasswordProblem(password1, password2) is not { } problem)
            return true;
        Show(problem);
        ErrorMessage(problem, MessageType.Error);
        return false;
    }

    /// <summary>
    /// Checks the stored device identifier and, despite its name, none of the form values. Register
    /// has already validated those, so any other caller has to do so first.
    /// </summary>
    public void VerifyRegistration(string email, string password, string firstName, string lastName, bool acceptEula)
    {
        string uuid = PlayerData.Store.GetString(PlayerData.UUID);
        if (uuid.Length > 0)
        {
            RegisterUser(uuid, email, password, firstName, lastName, acceptEula);
            return;
        }
        // The device identifier is stored now; the player taps again.
        clsLogin.Instance?.GetId();
    }

    public void RegisterUser(string userid, string email, string password, string firstName, string lastName, bool acceptEula)
    {
        // The button is disabled before the call object is created. If a callback ran during
        // construction, doing it afterwards would undo the callback's release and leave the button
        // disabled.
        SetRegistering(true);
        registration = new clsCallRegister(userid, email, password, firstName, lastName, ZentaraLiveAPI.GCloudURL, ZentaraLiveAPI.Register ?? "",
            RegisterCallback, acceptEula, RegisterError);
    }

    private void SetRegistering(bool running)
    {
        if (registerButton != null)
            registerButton.Interactable = !running;
    }

    /// <summary>The registration got no usable answer: the player is told, the form stays filled.</summary>
    private void RegisterError(string text)
    {
        SetRegistering(false);
        Show(text);
        ErrorMessage(text, MessageType.Error);
    }

    /// <summary>
    /// Handles the service's answer. The button is released first, so it works again whatever the
    /// list holds. A null or empty list then ends without a message, and the first successful
    /// element ends the loop.
    /// </summary>
    public void RegisterCallback(List<NewRegisterReturn>? list)
    {
        SetRegistering(false);
        if (list == null || list.Count == 0)
            return;
        foreach (var element in list)
        {
            if (element.success)
            {
                Show(RegistrationSucceeded);
                ErrorMessage(RegistrationSucceeded, MessageType.Success);
                PlayerData.SetSecurePrefs(PlayerData.FIRST_NAME, mFirstName);
                PlayerData.SetSecurePrefs(PlayerData.LAST_NAME, mLastName);
                // The address and password are stored under the same keys that LoginAtStart reads,
                // so later automatic sign-ins use the new account.
                PlayerData.SetSecurePrefs(PlayerData.c64, mEmailInput);
                PlayerData.SetSecurePrefs(PlayerData.z80, mPasswordVerify);
                PlayerData.SetSecurePrefs(PlayerData.AutoPass, mPasswordVerify);
                PlayerData.SetSecurePrefs(PlayerData.AutoEmail, mEmailInput);
                // Runs after the credentials are stored and before the form is emptied, so they
                // are in place for the sign-in page.
                clsLogin.Instance?.AfterReg();
                foreach (var input in new[] { FirstName, LastName, EmailInput, PasswordInput, PasswordVerifyInput })
                    input?.SetTextWithoutNotify("");
                // Has to stay below the storing above, which takes its values from these fields;
                // emptied earlier, blank credentials would be saved.
                mFirstName = mLastName = mEmailInput = mPassword = mPasswordVerify = "";
                return;
            }
            // Reached for an element without success. The loop goes on, so with several failures
            // the message line ends up showing the last one.
            string text = RegistrationFailed + element.errorMessage;
            Show(text);
            ErrorMessage(text, MessageType.Error);
        }
    }

    // ---- Suggested password ------------------------------------------------------------------

    /// <summary>The suggest-password button: both password inputs take the suggestion.</summary>
    public void PickPassword()
    {
        string suggestion = RandomPassword();
        PasswordInput?.SetTextWithoutNotify(suggestion);
        PasswordVerifyInput?.SetTextWithoutNotify(suggestion);
        // The inputs were set without notifying, so their change handlers do not run and the
        // fields are updated here to match.
        mPassword = mPasswordVerify = suggestion;
    }

    /// <summary>Nine characters from "!" to "}", drawn with the cryptographic generator.</summary>
    public string RandomPassword()
    {
        var chars = new System.Text.StringBuilder(9);
        // The upper bound of GetInt32 is exclusive, so codes 33 to 125 are drawn and "~" (126) is
        // not, although the table holds it. A draw of 65 appends "A". Both bounds must stay inside
        // the table.
        for (int i = 0; i < 9; i++)
            chars.Append(asciiTable[RandomNumberGenerator.GetInt32(33, 126)]);
        string suggestion = chars.ToString();
        // The suggestion is also shown as readable text, so the player can note it down.
        if (stringPassText != null)
            stringPassText.Content = suggestion;
        return suggestion;
    }

    // ---- Sign-in button and sign-outs --------------------------------------------------------

    /// <summary>The settings' sign-in button: the sign-in page for nobody, the sign-out for a stored player.</summary>
    public void OpenLoginPage()
    {
        ErrorMessage("", MessageType.Error);
        // An empty stored e-mail means that there is nobody to sign out, so the button opens the
        // sign-in page. This looks at the stored address and not at UserLoggin, so a player whose
        // sign-in failed but whose address is still stored gets the sign-out.
        if (PlayerData.GetSecurePrefs(PlayerData.c64).Length == 0)
        {
            // Falls back to a lookup by panel name when no sign-in page has registered itself.
            var page = clsLogin.Instance?.GameObject ?? Helper.Panel("LoginPage");
            Helper.TurnONCanvasGroup(page);
            Navigator.Of(Scene)?.Show(Screens.LoginPage);
            return;
        }
        // Logout makes the same test, but testing here too keeps the "Logging out" message from
        // appearing again on a second tap.
        if (clsCallLogin is { Done: false })
            return;
        Show(LoggingOut);
        Logout();
    }

    public void Logout()
    {
        // A second tap while the sign-out runs sends nothing more.
        if (clsCallLogin is { Done: false })
            return;
        clsCallLogin = new clsCallLogin();
        clsCallLogin.CallLogOut(LogoutCallback);
    }

    /// <summary>
    /// Ends the session at the service while leaving the stored credentials, so LoginAtStart can
    /// sign the same player in again.
    /// </summary>
    public void Refresh()
    {
        if (clsCallLogin is { Done: false })
            return;
        clsCallLogin = new clsCallLogin();
        clsCallLogin.CallLogOut(RefreashCallback);
    }

    /// <summary>
    /// Either text counts as signed out; the comparison is exact and case-sensitive.
    /// </summary>
    private static bool SignedOut(NewLoginReturn element) => element.MSG is "Success" or "Logged out";

    /// <summary>
    /// Clears the local player only once the service confirms the sign-out. An element that does
    /// not confirm is logged and skipped, and the stored credentials then stay as they are; the
    /// first confirming one clears everything and ends the loop.
    /// </summary>
    public void LogoutCallback(List<NewLoginReturn>? list)
    {
        if (list == null)
        {
            // The service was not reached: nothing changes, and the player is told so.
            Show(SignOutUnreachable);
            return;
        }
        foreach (var element in list)
        {
            if (!SignedOut(element))
            {
                AppLog.Log("Logout: not signed out (" + (element.Error ? "error" : "no error") + ")");
                continue;
            }
            // With this key empty, OpenLoginPage leads to the sign-in page again and the profile
            // page asks for no cards.
            PlayerData.SetSecurePrefs(PlayerData.c64, "");
            PlayerData.SetSecurePrefs(PlayerData.z80, "");
            PlayerData.AdminUser = false;
            PlayerData.SetSecurePrefs(PlayerData.JWT_TOKEN, "");
            PlayerData.Store.Save();
            PlayerData.UserLoggin = false;
            // Comes after the credentials and the signed-in flag are cleared, so the settings
            // refresh from the signed-out state.
            clsSettings.Instance?.UpdateLogIn();
            clsSettings.ClearPlayerData();
            if (ProfileText != null)
                ProfileText.Content = "";
            Show(StringValues.LogggedoutText);
            return;
        }
    }

    /// <summary>The service sign-out that keeps the stored e-mail and password.</summary>
    public void RefreashCallback(List<NewLoginReturn>? list)
    {
        // Unlike LogoutCallback, an unreachable service is passed over without a message, and the
        // session stays as it was.
        if (list == null)
            return;
        foreach (var element in list)
        {
            if (!SignedOut(element))
                continue;
            // Drops the administrator flag, the token and the signed-in flag, but leaves c64 and
            // z80 in place. The administrator flag returns when DetectAdmin runs at the next
            // successful sign-in.
            PlayerData.AdminUser = false;
            PlayerData.SetSecurePrefs(PlayerData.JWT_TOKEN, "");
            PlayerData.UserLoggin = false;
            if (ProfileText != null)
                ProfileText.Content = "";
            return;
        }
    }
}
