using System.Collections;
using Zentara.App.Storage;
using Zentara.Engine;
using Zentara.Engine.UI;

namespace Zentara.App.Shell;

public static partial class Helper
{
    /// <summary>Request to stop the progress spinner; cleared when the spinner ends.</summary>
    public static bool stopProgressPopUp
    {
        get => Platform.AppScope.Current.State<ProgressStop>().Stop;
        set => Platform.AppScope.Current.State<ProgressStop>().Stop = value;
    }

    private sealed class ProgressStop
    {
        public volatile bool Stop;
    }


    // ---- Alert line -------------------------------------------------------------------------

    /// <summary>
    /// The one-line alert: off, then (when shown) on with the text; with a time, a job on the job
    /// host hides it and empties its text after that many seconds. An earlier hide job is not
    /// cancelled, so it may hide a newer alert early.
    /// </summary>
    public static void AlertPopup(string text, bool show, float time)
    {
        turnOnOffAlart(false);
        SetAlertText(text);
        if (!show)
            return;
        turnOnOffAlart(true);
        if (time > 0)
            ShellJobs.Start(TimedAlertPopup(time));
    }

    /// <summary>Waits, then hides the alert and empties its text.</summary>
    public static IEnumerator TimedAlertPopup(float time)
    {
        yield return new WaitForSeconds(time);
        turnOnOffAlart(false);
        SetAlertText("");
    }

    public static void turnOnOffAlart(bool onOff)
    {
        var alert = Panel("AlertPopup");
        if (onOff)
            TurnONCanvasGroup(alert);
        else
            TurnOffCanvasGroup(alert);
    }

    /// <summary>The alert line's text now (empty when there is no alert element).</summary>
    public static string AlertText => AlertLabel()?.Content ?? "";

    private static Text? AlertLabel() => Panel("AlertPopup")?.GetComponentInChildren<Text>(true);

    private static void SetAlertText(string text)
    {
        var label = AlertLabel();
        if (label != null)
            label.Content = text ?? "";
    }

    // ---- Timed pop-ups ----------------------------------------------------------------------

    /// <summary>
    /// The error pop-up: the text shows for 2 s; the job ends after <paramref name="delay"/> s.
    /// After the device-location error the zip-code panel comes up, so the player can give one.
    /// </summary>
    public static IEnumerator ShowError(string message, float delay)
    {
        AppLog.Log("ShowError: " + message);
        yield return WaitForEndOfFrame.Instance;
        AlertPopup(message, true, 2);
        yield return new WaitForSeconds(delay);
        yield return WaitForEndOfFrame.Instance;
        if (message == StringValues.NoLocation)
        {
            turnOnOffAlart(false);
            OpenPopUpPanel(Panel("ZipcodePanel"));
        }
    }

    /// <summary>The message pop-up; after "Logged Out" it finishes the sign-out.</summary>
    public static IEnumerator ShowPopUpMessage(string message, float delay)
    {
        AppLog.Log("ShowPopUpMessage: " + message);
        yield return WaitForEndOfFrame.Instance;
        AlertPopup(message, true, 2);
        yield return new WaitForSeconds(delay);
        yield return WaitForEndOfFrame.Instance;
        if (message == StringValues.LogggedoutText)
        {
            var navigator = Navigator.Current;
            navigator?.Home?.ClearAndOpenNewCasinoList();
            PlayerData.UserLoggin = false;
            navigator?.RaiseSignInChanged();
        }
    }

    /// <summary>The sign-in failure pop-up: everything closes, the player is signed out, then the sign-in page opens.</summary>
    public static IEnumerator ShowPopUpMessageLogInFail(string message, float delay)
    {
        AppLog.Log("ShowPopUpMessage: " + message);
        CloseAllScreens();
        PlayerData.UserLoggin = false;
        PlayerData.SetSecurePrefs(PlayerData.c64, "");
        Navigator.Current?.RaiseSignInChanged();
        yield return WaitForEndOfFrame.Instance;
        AlertPopup(message, true, 2);
        yield return new WaitForSeconds(delay);
        yield return WaitForEndOfFrame.Instance;
        if (Navigator.Current?.OpenLoginPage is { } openLoginPage)
            openLoginPage();
        else
            AppLog.Log("ShowPopUpMessageLogInFail: no sign-in page in this build");
    }

    /// <summary>The shared error callback of the service calls: the error pop-up for 2 s on the job host.</summary>
    public static void WebCallError(string ErrorMsg) => ShellJobs.Start(ShowError(ErrorMsg, 2));

    /// <summary>Opens a panel that is a pop-up (scale and Init) or just switches its canvas group on.</summary>
    internal static void OpenPopUpPanel(GameObject? panel)
    {
        if (panel == null)
            return;
        var popUp = panel.GetComponent<PopUpObject>();
        if (popUp != null)
            popUp.Open();
        else
            TurnONCanvasGroup(panel);
    }

    // ---- Progress spinner -------------------------------------------------------------------

    /// <summary>Shows the progress pop-up and turns its spinner 10 degrees a second until asked to stop.</summary>
    public static IEnumerator ShowPopUpProgress()
    {
        TurnONCanvasGroup(Panel("AlertPopupProgress"));
        while (true)
        {
            if (stopProgressPopUp)
            {
                stopProgressPopUp = false;
                yield break;
            }
            var spinner = Panel("ImageSpinnerAlart");
            var host = EngineHost.Current;
            if (spinner != null && host != null)
                spinner.Rect.RotationDegrees += host.Time.DeltaTime * 10f;
            yield return null;
        }
    }

    public static void StopPopUpProgressDone()
    {
        stopProgressPopUp = true;
        TurnOffCanvasGroup(Panel("AlertPopupProgress"));
    }

    // ---- Loading indicator ------------------------------------------------------------------

    /// <summary>The loading indicator on or off, showing <paramref name="text"/>.</summary>
    public static void ShowLoading(bool on, string text)
    {
        var panel = Panel("LoadingPanel");
        var loading = panel?.GetComponent<LoadingImage>();
        if (on)
        {
            TurnONCanvasGroup(panel);
            loading?.OpenLoadingScreen();
        }
        else
        {
            TurnOffCanvasGroup(panel);
            loading?.CloseLoadingScreen();
        }
        if (panel != null)
        {
            var label = loading?.Label ?? panel.GetComponentInChildren<Text>(true);
            if (label != null)
                label.Content = text ?? "";
        }
    }

    // ---- Prompts ----------------------------------------------------------------------------

    /// <summary>The exit prompt on.</summary>
    public static void OpenAlertPopupWithButtons() => TurnONCanvasGroup(Panel("AlertPopupWithButtons"));

    public static void CloseAlertPopupWithButtons() => TurnOffCanvasGroup(Panel("AlertPopupWithButtons"));

    /// <summary>The confirmation prompt on with the message in its "CustomMessages" text.</summary>
    public static void OpenAlertPopupWithButtonsCustomMessage(string message)
    {
        var prompt = Panel("AlertPopupWithButtonsCustomMessages");
        TurnONCanvasGroup(prompt);
        var text = prompt?.FindChild("CustomMessages")?.GetComponent<Text>();
        if (text != null)
            text.Content = message ?? "";
    }

    public static void CloseAlertPopupWithButtonsCustomMessages() => TurnOffCanvasGroup(Panel("AlertPopupWithButtonsCustomMessages"));

    // ---- Server-message box -----------------------------------------------------------------

    /// <summary>Finds the server-message box and its text when not yet found.</summary>
    public static void GetMessagePopUp()
    {
        if (_messagePopUp == null || _messagePopUp.IsDestroyed)
            _messagePopUp = Panel("AlertMessagesFromServer");
        if (_messageFromServer == null || _messageFromServer.GameObject.IsDestroyed)
            _messageFromServer = _messagePopUp?.FindChild("MessageFromServer")?.GetComponent<Text>();
    }

    /// <summary>Shows the text in the server-message box (nothing when the scene has no box).</summary>
    public static void OpenAlertMessagesFromServer(string message)
    {
        GetMessagePopUp();
        if (_messagePopUp == null)
            return;
        if (_messageFromServer != null)
            _messageFromServer.Content = message ?? "";
        TurnONCanvasGroup(_messagePopUp);
    }

    public static void CloseAlertMessagesFromServer()
    {
        GetMessagePopUp();
        TurnOffCanvasGroup(_messagePopUp);
    }

    /// <summary>The server-message box's text now.</summary>
    public static string MessageFromServerText
    {
        get
        {
            GetMessagePopUp();
            return _messageFromServer?.Content ?? "";
        }
    }
}
