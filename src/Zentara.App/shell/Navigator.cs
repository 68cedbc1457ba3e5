using Zentara.Engine;

namespace Zentara.App.Shell;

/// <summary>The steps of closing every screen, in the order they run.</summary>
public enum CloseStep
{
    CasinoList,
    SearchList,
    ChooseLimits,
    ChooseGame,
    FavoritesList,
    CasinoDetail,
    ClockPanel,
    /// <summary>After the panels are off and going back is allowed again.</summary>
    TutorialLeftovers,
}

/// <summary>
/// What the shell asks of the casino list, the app's home screen, without knowing it:
/// the list registers itself when it is created.
/// </summary>
public interface IHomeScreen
{
    /// <summary>The list shown again (a new request only when it has no rows).</summary>
    void OpenCasinoList();

    /// <summary>The list searched again with the current settings.</summary>
    void RefreshCasinoList();

    /// <summary>The list emptied and fetched anew (after a sign-out).</summary>
    void ClearAndOpenNewCasinoList();
}

/// <summary>
/// The one owner of where the player is: the current screen, the history of screens opened,
/// whether the back key may open the exit prompt, and closing every screen. Screens register
/// their part of "close all" and where the back key leads from them; code below the screens
/// reaches them only through here. One per scene, made by the composition root (or on first
/// use, for a scene built piece by piece).
/// </summary>
public sealed class Navigator : Behaviour
{
    public const string ObjectName = "Navigator";

    private readonly List<(CloseStep Step, int Order, Action Close)> _closers = [];
    private readonly Dictionary<Screens, Action> _back = [];
    private int _registered;

    /// <summary>The current screen.</summary>
    public Screens ScreenName { get; set; } = Screens.CasinoList;

    /// <summary>A record of the screens opened; only the back key pops it.</summary>
    public Stack<Screens> ScreenHistory { get; private set; } = new();

    /// <summary>Whether the back key on the list may open the exit prompt.</summary>
    public bool CanGoBack { get; set; }

    /// <summary>The list, once it exists.</summary>
    public IHomeScreen? Home { get; set; }

    /// <summary>The location search without the explanation (set by the location component).</summary>
    public Action? StartLocationSearch { get; set; }

    /// <summary>The sign-in page (set by the accounts screens; without it the request is logged).</summary>
    public Action? OpenLoginPage { get; set; }

    /// <summary>The terms prompt after a list is built (set by the terms screen; without it nothing is asked).</summary>
    public Action? TermsPrompt { get; set; }

    /// <summary>Raised when the signed-in state changed, so the screens that show it update.</summary>
    public event Action? SignInChanged;

    /// <summary>The navigator of the current engine host's scene, made there when missing.</summary>
    public static Navigator? Current => Of(EngineHost.Current?.Scene);

    /// <summary>The scene's navigator, made when the scene has none.</summary>
    public static Navigator? Of(Zentara.Engine.Scene? scene)
    {
        if (scene == null)
            return null;
        if (ByScene.TryGetValue(scene, out var known) && !known.GameObject.IsDestroyed)
            return known;
        var found = scene.FindObjectOfType<Navigator>(includeInactive: true);
        if (found == null || found.GameObject.IsDestroyed)
            found = scene.CreateObject(ObjectName).AddComponent<Navigator>();
        ByScene.AddOrUpdate(scene, found);
        return found;
    }

    // Found once per scene: the screen name is read every frame by some screens.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Zentara.Engine.Scene, Navigator> ByScene = [];

    /// <summary>The screen becomes current and is pushed on the history.</summary>
    public void Show(Screens screen)
    {
        ScreenName = screen;
        ScreenHistory.Push(screen);
    }

    /// <summary>A fresh history that holds only <paramref name="first"/>, which becomes current.</summary>
    public void StartHistory(Screens first)
    {
        ScreenHistory = new Stack<Screens>();
        Show(first);
    }

    /// <summary>
    /// Adds a screen's part of closing every screen; the returned handle takes it out again
    /// (a screen that is destroyed). Parts of one step run in the order they were added.
    /// </summary>
    public IDisposable OnCloseAll(CloseStep step, Action close)
    {
        ArgumentNullException.ThrowIfNull(close);
        var entry = (step, _registered++, close);
        _closers.Add(entry);
        return new Registration(() => _closers.Remove(entry));
    }

    /// <summary>Where the back key leads from <paramref name="screen"/> (else back to the list).</summary>
    public void OnBack(Screens screen, Action goBack) => _back[screen] = goBack ?? throw new ArgumentNullException(nameof(goBack));

    /// <summary>
    /// Closes every screen and panel: the registered screens in step order, the named panels,
    /// going back allowed again, the tutorial's leftovers, the alert line hidden and emptied.
    /// The caller then switches its own screen on.
    /// </summary>
    public void CloseAllScreens()
    {
        var ordered = _closers.OrderBy(c => c.Step).ThenBy(c => c.Order).ToList();
        foreach (var c in ordered.Where(c => c.Step < CloseStep.TutorialLeftovers))
            c.Close();
        foreach (var name in Helper.ScreenPanelNames)
            Helper.TurnOffCanvasGroup(Helper.Panel(name));
        CanGoBack = true;
        foreach (var c in ordered.Where(c => c.Step >= CloseStep.TutorialLeftovers))
            c.Close();
        Helper.AlertPopup("", false, 0);
    }

    /// <summary>
    /// Goes back from the current screen (not the list): pops the history when its top is the
    /// current screen, then follows the way back the screen registered; without one the search
    /// and the player's-card sign-in refresh the list, the log page shows the profile panel and
    /// every other screen shows the list again.
    /// </summary>
    public void GoBack()
    {
        var screen = ScreenName;
        if (ScreenHistory.Count > 0 && ScreenHistory.Peek() == screen)
            ScreenHistory.Pop();
        if (_back.TryGetValue(screen, out var goBack))
        {
            goBack();
            return;
        }
        switch (screen)
        {
            case Screens.SearchList:
            case Screens.PlayersCardLogin:
                Home?.RefreshCasinoList();
                break;
            case Screens.LoggerPage:
                Helper.TurnONCanvasGroup(Helper.Panel("ProfilePanel"));
                break;
            default:
                Home?.OpenCasinoList();
                break;
        }
    }

    /// <summary>Tells the screens that show the signed-in state to update.</summary>
    public void RaiseSignInChanged() => SignInChanged?.Invoke();

    private sealed class Registration(Action remove) : IDisposable
    {
        private Action? _remove = remove;

        public void Dispose()
        {
            _remove?.Invoke();
            _remove = null;
        }
    }
}
