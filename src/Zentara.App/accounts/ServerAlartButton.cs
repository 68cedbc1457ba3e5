using Zentara.App.Shell;
using Zentara.Engine;
using Zentara.Engine.UI;

namespace Zentara.App.Accounts;

/// <summary>
/// The server-message panel's button: after the reset link was sent it also leaves the sign-in
/// page for the casino list; for any other message it only closes the panel.
/// </summary>
public sealed class ServerAlartButton : Behaviour
{
    /// <summary>The panel's text.</summary>
    public Text? messageText;

    public void Click()
    {
        messageText ??= Scene?.Find("MessageFromServer")?.GetComponent<Text>();
        bool resetSent = messageText?.Content == StringValues.ResetPassword;
        Helper.CloseAlertMessagesFromServer();
        if (resetSent)
            Finder.Handover.OpenCasinoList();
    }
}
