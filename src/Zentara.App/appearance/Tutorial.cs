using System.Numerics;
using Zentara.App.Shell;
using Zentara.App.Storage;
using Zentara.Engine;
using Zentara.Engine.Backend;
using Zentara.Engine.UI;

namespace Zentara.App.Appearance;

/// <summary>
/// The five-page picture tutorial: shown after the terms are first accepted (on this build: the
/// first start) and from the menu. Swipes of 300 units or more (a mouse drag, or the arrow keys)
/// turn the pages, which snap into place; the dots show the page; the last page shows "Finish",
/// and closing goes on to the location-access step.
/// </summary>
public sealed class Tutorial : Behaviour
{
    public const string PanelName = "Tutorial";
    public const int Pages = 5;
    /// <summary>A swipe this long (reference units) turns a page.</summary>
    public const float SwipeThreshold = 300f;
    /// <summary>Width of one page.</summary>
    public const float PageWidth = 1080f;
    /// <summary>Stored once the first-start tutorial was shown.</summary>
    public const string SeenKey = "TutorialSeen";

    public static readonly Color DotOn = Color.White;
    public static readonly Color DotOff = new(120, 126, 138);

    private static Tutorial? instance { get => Platform.SceneInstance<Tutorial>.Current; set => Platform.SceneInstance<Tutorial>.Set(value); }
    public static Tutorial? Instance =>
        instance != null && !instance.IsDestroyed && ReferenceEquals(instance.Scene, EngineHost.Current?.Scene) ? instance : null;

    /// <summary>Hands a screen (name, class) to analytics (set by the composition root).</summary>
    public Action<string, string>? ReportScreen { get; set; }

    /// <summary>Hands an event without parameters to analytics (set by the composition root).</summary>
    public Action<string>? ReportEvent { get; set; }

    public Image?[] breadcrumbs = new Image?[Pages];
    public Image?[] mImageHolderArray = new Image?[Pages];
    public ScrollRect? mScrollViewTutorial;
    public GameObject? mNextButtonTutorial;
    /// <summary>The content's horizontal position of each page.</summary>
    public float[] scrollPos = Enumerable.Range(0, Pages).Select(i => -i * PageWidth).ToArray();
    public float posY;
    public int next, sel;
    public Vector2 startPos, direction;

    /// <summary>The location-access step that follows the tutorial (set by the composition root).</summary>
    public Action? LocationStep { get; set; }

    /// <summary>Reads the tutorial pictures ("Tutorial 1" …); the packaged ones unless a test gives its own.</summary>
    public Func<int, byte[]?> LoadPicture { get; set; } = TutorialPictures.Packaged;

    private readonly List<ITexture> _textures = [];
    private IDisposable? _closeRegistration;
    private bool _dragging;

    public bool IsOpen => Helper.IsPanelOn(GameObject);

    protected override void Awake()
    {
        if (instance != null && !ReferenceEquals(instance, this) && !instance.IsDestroyed && ReferenceEquals(instance.Scene, Scene))
        {
            Scene?.Destroy(GameObject);
            return;
        }
        instance = this;
        var scene = Scene!;
        for (int i = 0; i < Pages; i++)
        {
            breadcrumbs[i] = scene.Find("breadcrumbs" + i)?.GetComponent<Image>();
            if (breadcrumbs[i] != null) breadcrumbs[i]!.Color = DotOff;
            mImageHolderArray[i] ??= scene.Find("TutorialImage" + (i + 1))?.GetComponent<Image>();
        }
        next = sel = 0;
        mNextButtonTutorial = scene.Find("NextButtonTutorial");
        mNextButtonTutorial?.SetActive(false);
        mScrollViewTutorial = scene.Find("ScrollViewTutorial")?.GetComponent<ScrollRect>();
        posY = mScrollViewTutorial?.Content?.AnchoredPosition.Y ?? 0;
        _closeRegistration = Navigator.Of(Scene)?.OnCloseAll(CloseStep.TutorialLeftovers, CleanTutorial);
    }

    protected override void OnDestroy()
    {
        _closeRegistration?.Dispose();
        ReleasePictures();
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void OpenTutorial()
    {
        Helper.CloseAllScreens();
        Open("Tutorial");
    }

    /// <summary>After the terms are accepted (here: the first start), without closing the screens first.</summary>
    public void OpenFromEulaTutorial() => Open("TUTORIAL_BEGIN");

    private void Open(string screenName)
    {
        Dots(0);
        ReleasePictures();
        for (int i = 0; i < Pages; i++)
        {
            var holder = mImageHolderArray[i];
            if (holder == null) continue;
            holder.GameObject.SetActive(true);
            var bytes = LoadPicture(i + 1);
            ITexture? texture = null;
            try { texture = bytes == null ? null : Host?.Textures.Load(bytes); }
            catch (FormatException) { AppLog.Log("Tutorial: picture " + (i + 1) + " cannot be read"); }
            if (texture != null) _textures.Add(texture);
            holder.Sprite = texture == null ? null : Sprite.FromTexture("Tutorial " + (i + 1), texture);
            holder.Color = texture == null ? new Color(40, 44, 52) : Color.White;
        }
        Helper.TurnONCanvasGroup(GameObject);
        ThemeBase.ColorizeScene();
        next = sel = 0;
        mNextButtonTutorial?.SetActive(false);
        if (mScrollViewTutorial != null) mScrollViewTutorial.Enabled = true;
        Navigator.Of(Scene)?.Show(Screens.Tutorial);
        ReportScreen?.Invoke(screenName, nameof(Tutorial));
        MoveContent(scrollPos[0]);
    }

    protected override void Update()
    {
        if (Helper.ScreenName != Screens.Tutorial || !IsOpen) return;
        var input = Host!.Input;
        if (input.PointerDown) { startPos = input.PointerPosition; _dragging = true; }
        if (_dragging && (input.PointerHeld || input.PointerUp)) direction = input.PointerPosition - startPos;
        if (input.PointerUp && _dragging)
        {
            _dragging = false;
            if (direction.X >= SwipeThreshold) sel = Math.Max(0, sel - 1);
            else if (direction.X <= -SwipeThreshold) sel = Math.Min(Pages - 1, sel + 1);
        }
        if (input.IsKeyPressed(Keys.Left)) sel = Math.Max(0, sel - 1);
        if (input.IsKeyPressed(Keys.Right)) sel = Math.Min(Pages - 1, sel + 1);
        Dots(sel);
        Snap();
        if (sel == Pages - 1 || ContentX <= scrollPos[Pages - 1] + PageWidth / 2)
            ShowFinish();
    }

    /// <summary>The content's horizontal position.</summary>
    public float ContentX => mScrollViewTutorial?.Content?.AnchoredPosition.X ?? 0;

    // The page eases to its place once the finger is off the screen.
    private void Snap()
    {
        if (_dragging || mScrollViewTutorial?.Content is not { } content) return;
        float target = scrollPos[sel], x = content.AnchoredPosition.X;
        if (Math.Abs(target - x) < 1f) { MoveContent(target); return; }
        float step = 1f - MathF.Exp(-14f * Time.DeltaTime);
        mScrollViewTutorial.StopMovement();
        MoveContent(x + (target - x) * step);
    }

    private void MoveContent(float x)
    {
        if (mScrollViewTutorial?.Content is { } content)
            content.AnchoredPosition = new Vector2(x, posY);
    }

    private void ShowFinish()
    {
        if (mNextButtonTutorial == null) return;
        mNextButtonTutorial.SetActive(true);
        if (mNextButtonTutorial.GetComponentInChildren<Text>(true) is { } label) label.Content = StringValues.Finish;
    }

    public void NextTutorial()
    {
        next++;
        if (next >= Pages)
        {
            CloseTutorial();
            CleanTutorial();
            return;
        }
        if (next == Pages - 1) ShowFinish();
        sel = next;
        Dots(next);
    }

    public void BackTutorial()
    {
        next = Math.Max(0, next - 1);
        sel = next;
        Dots(next);
    }

    public void CloseTutorial()
    {
        ReportEvent?.Invoke("TUTORIAL_COMPLETE");
        Helper.TurnOffCanvasGroup(GameObject);
        CleanTutorial();
        if (LocationStep != null) LocationStep();
        else Helper.OpenAlertLocationAccess();
    }

    /// <summary>Empties the pages: the pictures are let go.</summary>
    public void CleanTutorial()
    {
        foreach (var holder in mImageHolderArray)
        {
            if (holder == null || holder.GameObject.IsDestroyed) continue;
            holder.Sprite = null;
            holder.GameObject.SetActive(false);
        }
        ReleasePictures();
        next = sel = 0;
    }

    private void ReleasePictures()
    {
        foreach (var t in _textures) t.Dispose();
        _textures.Clear();
    }

    private void Dots(int on)
    {
        for (int i = 0; i < Pages; i++)
            if (breadcrumbs[i] != null) breadcrumbs[i]!.Color = i == on ? DotOn : DotOff;
    }

    /// <summary>On the first start the tutorial comes before the location step; afterwards the step starts at once.</summary>
    public static void LocationStepAfterFirstTutorial()
    {
        if (Instance is { } tutorial && PlayerData.Store.GetInt(SeenKey) == 0)
        {
            PlayerData.Store.SetInt(SeenKey, 1);
            PlayerData.Store.Save();
            // The closing advert put the loading indicator up for the location step; the tutorial comes first.
            Helper.ShowLoading(false, "");
            tutorial.OpenFromEulaTutorial();
            return;
        }
        Helper.OpenAlertLocationAccess();
    }
}

/// <summary>The packaged tutorial pictures: the app's own screens, "Tutorial 1" to "Tutorial 5".</summary>
public static class TutorialPictures
{
    public static byte[]? Packaged(int n)
    {
        using var stream = typeof(TutorialPictures).Assembly.GetManifestResourceStream("Tutorial " + n);
        if (stream == null) return null;
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}
