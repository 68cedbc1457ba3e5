using Zentara.Engine;
using Zentara.Engine.UI;

namespace Zentara.App.Shell;

public static partial class Helper
{
    /// <summary>The panels the screens switch on and off, found by name once per scene.</summary>
    public static readonly string[] PanelNames =
    [
        "LoadingPanel", "LoadingAd", "CloseAdButton", "LoginPage", "OptionsPanel", "ProfilePanel",
        "AlertPopup", "AlertPopupWithButtons", "AlertPopupWithButtonsCustomMessages", "AboutPanel",
        "LoggerPanel", "Tutorial", "ZipcodePanel", "DistancePanel", "NotificationPanel",
        "ThemeSelectorPanel", "PlayersClubLogin", "AlertPopupPolicy", "AlertPopupProgress",
        "ImageSpinnerAlart",
    ];

    /// <summary>The elements found so far in one scene.</summary>
    private sealed class PanelCache
    {
        public readonly Dictionary<string, GameObject?> Panels = new(StringComparer.Ordinal);
        public GameObject? MessagePopUp;
        public Text? MessageFromServer;
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Zentara.Engine.Scene, PanelCache> Caches = new();

    private static PanelCache? CacheOf(Zentara.Engine.Scene? scene) => scene == null ? null : Caches.GetValue(scene, static _ => new PanelCache());

    /// <summary>Finds the named panels of the scene and clears the progress spinner's stop request.</summary>
    public static void GetAllObjectRef()
    {
        var scene = CurrentScene();
        if (scene != null)
        {
            var cache = new PanelCache();
            foreach (var name in PanelNames)
                cache.Panels[name] = scene.Find(name);
            Caches.AddOrUpdate(scene, cache);
        }
        stopProgressPopUp = false;
    }

    /// <summary>
    /// A screen element by name, remembered per scene after the first look-up; null when the
    /// scene has none. A remembered element that was destroyed is looked up again.
    /// </summary>
    public static GameObject? Panel(string name)
    {
        var scene = CurrentScene();
        var cache = CacheOf(scene);
        if (scene == null || cache == null)
            return null;
        lock (cache)
        {
            if (cache.Panels.TryGetValue(name, out var found) && found != null && !found.IsDestroyed)
                return found;
        }
        var look = scene.Find(name);
        lock (cache)
            cache.Panels[name] = look;
        return look;
    }

    private static GameObject? _messagePopUp
    {
        get => CacheOf(CurrentScene())?.MessagePopUp;
        set
        {
            if (CacheOf(CurrentScene()) is { } cache)
                cache.MessagePopUp = value;
        }
    }

    private static Text? _messageFromServer
    {
        get => CacheOf(CurrentScene())?.MessageFromServer;
        set
        {
            if (CacheOf(CurrentScene()) is { } cache)
                cache.MessageFromServer = value;
        }
    }

    private static Zentara.Engine.Scene? CurrentScene() => EngineHost.Current?.Scene;

    /// <summary>The panel's canvas group on: opaque, takes input, blocks touches behind it.</summary>
    public static void TurnONCanvasGroup(GameObject? panel) => SetGroup(panel?.GetComponent<CanvasGroup>(), true);

    /// <summary>The panel's canvas group off: transparent, no input, touches pass through.</summary>
    public static void TurnOffCanvasGroup(GameObject? panel) => SetGroup(panel?.GetComponent<CanvasGroup>(), false);

    /// <summary>The panel on or off, with a log line; a missing panel or one without a canvas group is left alone.</summary>
    public static void ToggleCanvasGroup(GameObject? panel, bool on)
    {
        if (panel == null || panel.IsDestroyed)
            return;
        SetGroup(panel.GetComponent<CanvasGroup>(), on);
        AppLog.Log("canvasGroupGameObject : " + panel.Name + " is " + (on ? "True" : "False"));
    }

    /// <summary>The group on or off; returns whether it was fully opaque before.</summary>
    public static bool ToggleCanvasGroup(CanvasGroup? canvasGroup, bool on)
    {
        if (canvasGroup == null)
            return false;
        var wasOn = canvasGroup.Alpha >= 1f;
        SetGroup(canvasGroup, on);
        return wasOn;
    }

    public static void OpenPanel(CanvasGroup? canvasGroup) => SetGroup(canvasGroup, true);

    public static void ClosePanel(CanvasGroup? canvasGroup) => SetGroup(canvasGroup, false);

    /// <summary>True when the panel exists and its canvas group is on.</summary>
    public static bool IsPanelOn(GameObject? panel)
    {
        var group = panel?.GetComponent<CanvasGroup>();
        return group != null && group.Alpha > 0f && group.BlocksRaycasts;
    }

    private static void SetGroup(CanvasGroup? group, bool on)
    {
        if (group == null)
            return;
        group.Alpha = on ? 1f : 0f;
        group.Interactable = on;
        group.BlocksRaycasts = on;
    }

    /// <summary>Sets a panel's height.</summary>
    public static void ResizePanel(GameObject? panel, float newHeight)
    {
        if (panel == null)
            return;
        panel.Rect.SizeDelta = new System.Numerics.Vector2(panel.Rect.SizeDelta.X, newHeight);
    }

    /// <summary>The scroll content's height = one row's height × the number of rows.</summary>
    public static void ResizeScrollContentPanel(float listCellSize, GameObject? rowTemplate, GameObject? scrollContent, int rowCount)
    {
        if (scrollContent == null)
            return;
        scrollContent.Rect.SizeDelta = new System.Numerics.Vector2(scrollContent.Rect.SizeDelta.X, listCellSize * rowCount);
    }

    /// <summary>
    /// The scroll content's height = one row's height × the number of rows, its vertical position
    /// moved to −(position × rows); returns the new height.
    /// </summary>
    public static float ResizeScrollContentPanel(float listCellSize, GameObject? scrollContent, int rowCount)
    {
        var height = listCellSize * rowCount;
        if (scrollContent == null)
            return height;
        var rect = scrollContent.Rect;
        rect.SizeDelta = new System.Numerics.Vector2(rect.SizeDelta.X, height);
        rect.AnchoredPosition = new System.Numerics.Vector2(rect.AnchoredPosition.X, -(rect.AnchoredPosition.Y * rowCount));
        return height;
    }
}
