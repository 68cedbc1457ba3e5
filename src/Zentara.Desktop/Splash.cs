using System.Collections;
using System.Numerics;
using Zentara.Engine;
using Zentara.Engine.Backend;
using Zentara.Engine.UI;

namespace Zentara.Desktop;

/// <summary>
/// The branded splash shown while the program starts: the name, a poker chip and a turning
/// loading indicator, drawn through the engine (a canvas group, images, texts and a job).
/// </summary>
public sealed class Splash : Behaviour
{
    public const string RootName = "Splash";
    public const string ChipName = "SplashChip";
    public const string TitleName = "SplashTitle";
    public const string SpinnerName = "SplashSpinner";
    public const string StatusName = "SplashStatus";
    /// <summary>Holds the chip, the texts and the indicator, above the splash's felt.</summary>
    public const string ContentName = "SplashContent";

    private const int Dots = 12;
    private const float SpinnerRadius = 70f;
    private const float TurnsPerSecond = 0.8f;

    private static readonly Color Felt = Color.FromHex("#0d1f17");
    private static readonly Color ChipRed = Color.FromHex("#c0392b");
    private static readonly Color Ivory = Color.FromHex("#f4efe4");
    private static readonly Color Muted = Color.FromHex("#8fa99b");
    private static readonly Color Gold = Color.FromHex("#e3b341");

    private readonly List<Image> _dots = [];
    private CanvasGroup _group = null!;
    private CanvasGroup _content = null!;
    private Text _status = null!;
    private bool _dismissed;

    /// <summary>Angle of the spinner's lead dot in degrees (it grows while the splash is up).</summary>
    public float SpinnerAngle { get; private set; }

    /// <summary>The line under the spinner.</summary>
    public string Status
    {
        get => _status.Content;
        set => _status.Content = value;
    }

    /// <summary>Builds the splash as a root of <paramref name="scene"/> covering the whole canvas.</summary>
    public static Splash Build(Scene scene)
    {
        var root = scene.CreateObject(RootName);
        root.Rect.Stretch();
        var group = root.AddComponent<CanvasGroup>();
        root.AddComponent<Image>().Color = Felt;
        var content = scene.CreateObject(ContentName, root);
        content.Rect.Stretch();
        var contentGroup = content.AddComponent<CanvasGroup>();

        var chip = Centered(scene, ChipName, content, 0.34f, 380, 380);
        var face = chip.AddComponent<Image>();
        face.Color = ChipRed;
        face.CornerRadius = 190;
        // The white edge spots of a casino chip.
        for (var i = 0; i < 8; i++)
        {
            var a = MathF.PI * 2 * i / 8;
            var spot = scene.CreateObject("ChipSpot", chip);
            spot.Rect.AnchorMin = spot.Rect.AnchorMax = new Vector2(0.5f, 0.5f);
            spot.Rect.Pivot = new Vector2(0.5f, 0.5f);
            spot.Rect.SizeDelta = new Vector2(50, 50);
            spot.Rect.AnchoredPosition = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 162;
            var img = spot.AddComponent<Image>();
            img.Color = Ivory;
            img.CornerRadius = 12;
        }
        var ring = Centered(scene, "ChipRing", chip, 0.5f, 270, 270);
        var ringImage = ring.AddComponent<Image>();
        ringImage.Color = Color.FromHex("#a93226");
        ringImage.CornerRadius = 135;
        ringImage.OutlineColor = Ivory;
        ringImage.OutlineWidth = 10;
        var suit = Centered(scene, "ChipSuit", chip, 0.5f, 270, 270);
        var suitText = suit.AddComponent<Text>();
        suitText.Content = "♠";
        suitText.FontSize = 150;
        suitText.Color = Ivory;
        suitText.Alignment = TextAnchor.MiddleCenter;

        var title = Centered(scene, TitleName, content, 0.53f, 1000, 190);
        var titleText = title.AddComponent<Text>();
        titleText.Content = "Zentara";
        titleText.FontSize = 150;
        titleText.Bold = true;
        titleText.Color = Ivory;
        titleText.Alignment = TextAnchor.MiddleCenter;

        var tagline = Centered(scene, "SplashTagline", content, 0.605f, 1000, 80);
        var taglineText = tagline.AddComponent<Text>();
        taglineText.Content = "Poker rooms • live games • clocks";
        taglineText.FontSize = 46;
        taglineText.Color = Muted;
        taglineText.Alignment = TextAnchor.MiddleCenter;

        var spinner = Centered(scene, SpinnerName, content, 0.74f, 2 * SpinnerRadius + 40, 2 * SpinnerRadius + 40);
        var splash = root.AddComponent<Splash>();
        splash._group = group;
        splash._content = contentGroup;
        for (var i = 0; i < Dots; i++)
        {
            var dot = scene.CreateObject("SpinnerDot", spinner);
            dot.Rect.AnchorMin = dot.Rect.AnchorMax = new Vector2(0.5f, 0.5f);
            dot.Rect.Pivot = new Vector2(0.5f, 0.5f);
            dot.Rect.SizeDelta = new Vector2(24, 24);
            var img = dot.AddComponent<Image>();
            img.CornerRadius = 12;
            splash._dots.Add(img);
        }
        splash.PlaceDots();

        var status = Centered(scene, StatusName, content, 0.83f, 1000, 70);
        splash._status = status.AddComponent<Text>();
        splash._status.Content = "Starting…";
        splash._status.FontSize = 40;
        splash._status.Color = Muted;
        splash._status.Alignment = TextAnchor.MiddleCenter;
        return splash;
    }

    protected override void Start() => StartJob(Turn());

    /// <summary>Turns the indicator: the lead dot goes round, the others trail and fade.</summary>
    private IEnumerator Turn()
    {
        while (true)
        {
            SpinnerAngle = (SpinnerAngle + Time.DeltaTime * 360f * TurnsPerSecond) % 360f;
            PlaceDots();
            yield return null;
        }
    }

    private void PlaceDots()
    {
        for (var i = 0; i < _dots.Count; i++)
        {
            var deg = SpinnerAngle - i * (360f / Dots);
            var rad = deg * MathF.PI / 180f;
            _dots[i].Rect.AnchoredPosition = new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * SpinnerRadius;
            _dots[i].Color = Gold.MultiplyAlpha(1f - i / (float)Dots * 0.85f);
        }
    }

    /// <summary>
    /// Uncovers the scene built under the splash: the chip, the texts and the indicator go at
    /// once, so none of them ever shows through the first screen, and the bare felt fades out
    /// over it; then the splash is removed.
    /// </summary>
    public void Dismiss(float seconds = 0.3f)
    {
        if (_dismissed)
            return;
        _dismissed = true;
        GameObject.SetAsLastSibling();
        _group.BlocksRaycasts = false;
        _group.Interactable = false;
        _content.Alpha = 0f;
        StartJob(FadeOut(seconds));
    }

    private IEnumerator FadeOut(float seconds)
    {
        for (var t = 0f; t < seconds; t += Time.DeltaTime)
        {
            _group.Alpha = 1f - t / seconds;
            yield return null;
        }
        _group.Alpha = 0f;
        Scene!.Destroy(GameObject);
    }

    private static GameObject Centered(Scene scene, string name, GameObject parent, float anchorY, float width, float height)
    {
        var go = scene.CreateObject(name, parent);
        go.Rect.AnchorMin = go.Rect.AnchorMax = new Vector2(0.5f, anchorY);
        go.Rect.Pivot = new Vector2(0.5f, 0.5f);
        go.Rect.SizeDelta = new Vector2(width, height);
        go.Rect.AnchoredPosition = Vector2.Zero;
        return go;
    }
}
