using Zentara.App.Finder;
using Zentara.App.Service;
using Zentara.App.Shell;
using Zentara.App.Storage;
using Zentara.Engine.UI;

namespace Zentara.App.Accounts;

#pragma warning disable IDE1006

public sealed partial class clsLogin
{
    public const string ResetUnreachable = "The reset link could not be requested. " + OffLineSensor.OfflineText;

    public Button? resetButton;

    /// <summary>The reset call running, if any.</summary>
    private clsCallLogin? _reset;
    private bool _resetting;

    /// <summary>Fills the sign-in form with the credentials of the registration just made.</summary>
    public void AfterReg()
    {
        string password = PlayerData.GetSecurePrefs(PlayerData.AutoPass);
        if (password.Length == 0)
            return;
        FindElements();
        uin?.SetTextWithoutNotify(password);
        ein?.SetTextWithoutNotify(PlayerData.GetSecurePrefs(PlayerData.AutoEmail));
        UpdateText();
        UpdatePassword();
        ShowSignInForm?.Invoke();
    }

    /// <summary>What the page shows to switch to its sign-in half (set by the page's look).</summary>
    public Action? ShowSignInForm { get; set; }

    /// <summary>The forgot-password button.</summary>
    public void ResetPassword()
    {
        if (_resetting)
            return;
        string email = (ein?.Content ?? "").Trim().ToLowerInvariant();
        string id = PlayerData.Store.GetString(PlayerData.UUID);
        if (id.Length == 0)
            GetId();
        if (email.Length == 0)
        {
            ShellJobs.Start(Helper.ShowPopUpMessage(StringValues.Please_provide_an_email_Error, 2));
            return;
        }
        if (id.Length == 0)
            return;
        StopAllJobs();
        _reset = new clsCallLogin();
        SetResetting(true);
        _reset.CallResetPassword(ZentaraLiveAPI.GCloudURL, email, id, ZentaraLiveAPI.ResetPassword ?? "", ResetPasswordCallback);
    }

    private void SetResetting(bool running)
    {
        _resetting = running;
        resetButton ??= GameObject.FindChild("ForgotPasswordButton")?.GetComponent<Button>();
        if (resetButton != null)
            resetButton.Interactable = !running;
    }

    public void ResetPasswordCallback(List<NewLoginReturn>? list)
    {
        SetResetting(false);
        if (list == null)
        {
            // No answer (offline, time-out): the player is told; the form stays as it is.
            ShellJobs.Start(Helper.ShowPopUpMessage(ResetUnreachable, 2));
            return;
        }
        foreach (var element in list)
        {
            if (element.MSG == "Success")
            {
                Helper.OpenAlertMessagesFromServer(StringValues.ResetPassword);
                PlayerData.SetSecurePrefs(PlayerData.AutoPass, "");
            }
            else
                FailurePopUp(element.MSG ?? "");
        }
    }

    // ---- Administrator sign-out --------------------------------------------------------------

    /// <summary>Ends the service's sign-in; the credentials stay for the automatic sign-in that follows.</summary>
    public void LogoutAdmin()
    {
        clsCallLogin = new clsCallLogin();
        clsCallLogin.CallLogOutAdmin(LogoutCallback);
    }

    public void LogoutCallback(List<NewLoginReturn>? list)
    {
        if (list == null)
            return;
        foreach (var element in list)
        {
            if (element.MSG is "Success" or "Logged out")
            {
                Handover.ClearAndOpenNewCasinoList();
                PlayerData.UserLoggin = false;
                return;
            }
            AppLog.Log("LogoutAdmin: not signed out");
        }
    }

    // ---- The page ----------------------------------------------------------------------------

    /// <summary>Shows or hides the typed password.</summary>
    public static void ToggleShown(InputField? field, Text? label)
    {
        if (field == null)
            return;
        field.IsPassword = !field.IsPassword;
        if (label != null)
            label.Content = field.IsPassword ? "Show" : "Hide";
    }

    /// <summary>The page's close button: back to the list, which opens for a guest when none is shown.</summary>
    public void ClosePage()
    {
        Helper.TurnOffCanvasGroup(GameObject);
        Handover.OpenCasinoList();
    }
}
