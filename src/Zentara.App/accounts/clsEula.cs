using Zentara.App.Appearance;
using Zentara.App.Shell;
using Zentara.App.Storage;
using Zentara.Engine;
using Zentara.Engine.UI;

namespace Zentara.App.Accounts;

/// <summary>
/// The terms prompt: the policy page, then the licence agreement, which the player must accept
/// to go on using the app. "EulaRead" holds the version of the texts the player accepted (1 is
/// the first), so a new version of the texts asks again; 0 means not accepted.
/// </summary>
public sealed class clsEula : Behaviour
{
    public const string PanelName = "EulaPopup";
    public const string PolicyPanelName = "PolicyPanel";
    public const string EulaPanelName = "EulaPanel";

    /// <summary>The version of the agreement and policy texts; raise it when their meaning changes.</summary>
    public const int TermsVersion = 1;

    public static clsEula? Instance { get => Platform.SceneInstance<clsEula>.Current; private set => Platform.SceneInstance<clsEula>.Set(value); }

    public CanvasGroup? policyCanvasGroup;
    public CanvasGroup? eulaCanvasGroup;
    public RectTransform? mContent;
    public Tutorial? mTutorial;

    /// <summary>The pages were opened from the menu rather than on first use.</summary>
    public bool showPolicy;

    // The launch step waiting for the answer (the terms come before the tutorial and the location).
    private Action? _afterAccept;

    /// <summary>True when the player accepted the current version of the texts.</summary>
    public static bool Accepted => PlayerData.Store.GetInt(PlayerData.EULA_READ) >= TermsVersion;

    protected override void Awake()
    {
        if (Instance != null && Instance != this && !Instance.GameObject.IsDestroyed)
        {
            Scene?.Destroy(GameObject);
            return;
        }
        Instance = this;
        policyCanvasGroup ??= GameObject.FindChild(PolicyPanelName)?.GetComponent<CanvasGroup>();
        eulaCanvasGroup ??= GameObject.FindChild(EulaPanelName)?.GetComponent<CanvasGroup>();
        mContent ??= GameObject.FindChild("EulaContent")?.Rect;
        if (Navigator.Of(Scene) is { } navigator)
            navigator.TermsPrompt = StartPolicy;
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    private Tutorial? TutorialScreen => mTutorial ??= Tutorial.Instance;

    /// <summary>True while either page shows.</summary>
    public bool IsOpen => Helper.IsPanelOn(policyCanvasGroup?.GameObject) || Helper.IsPanelOn(eulaCanvasGroup?.GameObject);

    /// <summary>After every list: the policy page while the current texts are not accepted.</summary>
    public void StartPolicy()
    {
        if (!Accepted)
            Show(policyCanvasGroup);
    }

    /// <summary>
    /// The launch's gate: with the texts accepted <paramref name="next"/> runs at once; otherwise
    /// the pages come first and an accept runs it (a decline quits).
    /// </summary>
    public void BeforeLaunchStep(Action next)
    {
        if (Accepted)
        {
            next();
            return;
        }
        _afterAccept = next;
        // The closing advert put the loading indicator up for the location step.
        Helper.ShowLoading(false, "");
        Show(policyCanvasGroup);
    }

    /// <summary>The menu's terms entry: the pages again, read only.</summary>
    public void ShowPolicy()
    {
        Show(policyCanvasGroup);
        showPolicy = true;
    }

    public void Next()
    {
        Hide(policyCanvasGroup);
        Show(eulaCanvasGroup);
    }

    public void AcceptEula()
    {
        Hide(eulaCanvasGroup);
        PlayerData.Store.SetInt(PlayerData.EULA_READ, TermsVersion);
        PlayerData.Store.Save();
        var after = _afterAccept;
        _afterAccept = null;
        if (after != null)
            after();
        else if (!showPolicy)
            OpenTutorialOnFirstUse();
        showPolicy = false;
    }

    // The tutorial comes once: a player asked again after the texts changed has seen it.
    private void OpenTutorialOnFirstUse()
    {
        if (PlayerData.Store.GetInt(Tutorial.SeenKey) != 0 || TutorialScreen is not { } tutorial)
            return;
        PlayerData.Store.SetInt(Tutorial.SeenKey, 1);
        PlayerData.Store.Save();
        tutorial.OpenFromEulaTutorial();
    }

    /// <summary>Declined: not accepted, and the app quits (the next start asks again).</summary>
    public void CancelEula()
    {
        Hide(eulaCanvasGroup);
        _afterAccept = null;
        PlayerData.Store.SetInt(PlayerData.EULA_READ, 0);
        PlayerData.Store.Save();
        AppLog.Log("Terms declined: quitting");
        clsBackButton.Quit(Host);
    }

    private void Show(CanvasGroup? page)
    {
        Helper.ToggleCanvasGroup(page, true);
        if (mContent != null)
            mContent.AnchoredPosition = System.Numerics.Vector2.Zero;
    }

    private static void Hide(CanvasGroup? page) => Helper.ToggleCanvasGroup(page, false);
}
