using Zentara.App.Shell;
using Zentara.Engine;
using Zentara.Engine.UI;

namespace Zentara.App.Diagnostics;

/// <summary>The log page "LoggerPanel": the in-app log's lines with their colours, over the profile panel.</summary>
public sealed class LoggerPanel : Behaviour
{
    public const string PanelName = "LoggerPanel";

    public Text? logText;
    public GameObject? mProfilePanel;
    public RectTransform? scrollContentRectTransform;

    private IDisposable? _closeRegistration;

    protected override void Awake()
    {
        logText ??= GameObject.FindChild("LoggerText")?.GetComponent<Text>();
        scrollContentRectTransform ??= GameObject.FindChild("LoggerContent")?.Rect;
        var navigator = Navigator.Of(Scene);
        // The back key on the log page comes back to the profile panel.
        navigator?.OnBack(Screens.LoggerPage, CloseLoggerePage);
        _closeRegistration = navigator?.OnCloseAll(CloseStep.CasinoDetail, () => Helper.TurnOffCanvasGroup(GameObject));
    }

    protected override void OnDestroy() => _closeRegistration?.Dispose();

    public bool IsOpen => Helper.IsPanelOn(GameObject);

    /// <summary>The page's text (its scrolling content grows with it).</summary>
    public void SetTextLogger(string tex)
    {
        if (logText != null)
            logText.Content = tex ?? "";
        if (scrollContentRectTransform != null)
            scrollContentRectTransform.AnchoredPosition = System.Numerics.Vector2.Zero;
    }

    public void OpenLoggerPage()
    {
        Helper.TurnONCanvasGroup(GameObject);
        Navigator.Of(Scene)?.Show(Screens.LoggerPage);
    }

    public void CloseLoggerePage()
    {
        Helper.TurnOffCanvasGroup(GameObject);
        Helper.TurnONCanvasGroup(mProfilePanel ??= Scene?.Find("ProfilePanel"));
        Navigator.Of(Scene)?.Show(Screens.ProfilePage);
    }
}
