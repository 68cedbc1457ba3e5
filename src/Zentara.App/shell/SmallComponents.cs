using System.Collections;
using System.Numerics;
using Zentara.Engine;
using Zentara.Engine.UI;

namespace Zentara.App.Shell;

/// <summary>The animation of the location explanation: a hand and two casinos, played together.</summary>
public class LocationAnime : Behaviour
{
    public GameObject? Hand;
    public GameObject? Casino1;
    public GameObject? Casino2;

    /// <summary>Times Play() was called.</summary>
    public int Plays { get; private set; }

    public void Play()
    {
        Plays++;
        if (Hand != null)
            StartJob(Tap(Hand));
        if (Casino1 != null)
            StartJob(PopIn(Casino1, 0.35f));
        if (Casino2 != null)
            StartJob(PopIn(Casino2, 0.7f));
    }

    // The hand comes down on the map, presses and lifts again.
    private static IEnumerator Tap(GameObject hand)
    {
        var rest = hand.Rect.AnchoredPosition;
        var up = rest + new Vector2(60, 90);
        hand.Rect.AnchoredPosition = up;
        yield return Animate(0.5f, t => hand.Rect.AnchoredPosition = Vector2.Lerp(up, rest, EaseOut(t)));
        yield return Animate(0.15f, t => hand.Rect.Scale = new Vector2(1 - 0.12f * t));
        yield return Animate(0.15f, t => hand.Rect.Scale = new Vector2(0.88f + 0.12f * t));
    }

    // A casino pin grows out of the map with a little overshoot.
    private static IEnumerator PopIn(GameObject pin, float delay)
    {
        pin.Rect.Scale = Vector2.Zero;
        yield return new WaitForSeconds(delay);
        yield return Animate(0.35f, t =>
        {
            var s = t < 0.7f ? t / 0.7f * 1.15f : 1.15f - (t - 0.7f) / 0.3f * 0.15f;
            pin.Rect.Scale = new Vector2(s);
        });
    }

    private static float EaseOut(float t) => 1 - (1 - t) * (1 - t);

    private static IEnumerator Animate(float seconds, Action<float> step)
    {
        float elapsed = 0;
        while (elapsed < seconds)
        {
            step(Math.Clamp(elapsed / seconds, 0, 1));
            yield return null;
            elapsed += EngineHost.Current?.Time.DeltaTime ?? 1 / 60f;
        }
        step(1);
    }
}

/// <summary>A frame animation: shows its sprites one after the other, then removes its image.</summary>
public class ExplosionController : Behaviour
{
    public List<Sprite> frames = [];
    public float frameRate = 0.1f;
    public Image? image;

    /// <summary>The index of the frame shown last (-1 before the first).</summary>
    public int Frame { get; private set; } = -1;

    protected override void Start()
    {
        image ??= GetComponent<Image>();
        InvokeRepeating(NextFrame, 0.1f, frameRate);
    }

    private void NextFrame()
    {
        if (Frame + 1 >= frames.Count)
        {
            CancelInvoke();
            if (image != null)
            {
                Scene?.Destroy(image);
                image = null;
            }
            Host?.ReleaseUnusedAssets();
            return;
        }
        Frame++;
        if (image != null)
            image.Sprite = frames[Frame];
    }
}

/// <summary>The app's scroll view: the standard behaviour.</summary>
public class MyScrollView : ScrollRect
{
}

/// <summary>The tutorial's scroll view: passes drags on unchanged.</summary>
public class MyScrollViewTutorial : ScrollRect
{
}

/// <summary>Logs the device type, the screen size and the safe area when it is created.</summary>
public class ScreenTools : Behaviour
{
    protected override void Awake()
    {
        // The desktop's screen is the reference canvas, all of it safe.
        var canvas = Host?.CanvasRect ?? EngineHost.DefaultCanvas;
        AppLog.Log("Device type: Desktop");
        AppLog.Log("Screen width: " + canvas.Width + " height: " + canvas.Height);
        AppLog.Log("Safe area: " + canvas.X + ", " + canvas.Y + ", " + canvas.Width + ", " + canvas.Height);
    }
}
