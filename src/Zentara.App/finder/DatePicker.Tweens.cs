using System.Numerics;
using Zentara.Engine;
using Zentara.Engine.UI;

namespace Zentara.App.Finder;

#pragma warning disable IDE1006

/// <summary>The level the calendar shows.</summary>
public enum ActivePanel
{
    year = 0,
    month = 1,
    day = 2,
}

/// <summary>
/// The animations of one calendar layer: zooming away (grows to four times its size and fades,
/// showing the finer layer below) and back, and the whole control collapsing and expanding
/// vertically. A request while an animation runs, or one that does not fit the state, is ignored.
/// </summary>
public sealed class PickerTweens : Behaviour
{
    private const float ZoomScale = 4f;

    public bool isRunning;
    /// <summary>Seconds an animated change takes.</summary>
    public float duration = 1f;
    /// <summary>The layer is shown at its normal size.</summary>
    public bool isSmall = true;
    /// <summary>The control is expanded.</summary>
    public bool isFull = true;

    private CanvasGroup Group => GameObject.GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();

    public bool isTweenRunning() => isRunning;

    public bool canZoomOut() => isSmall;

    public bool canShrink() => isFull;

    /// <summary>The layer grows and fades; afterwards it takes no touches.</summary>
    public void ZoomOut(bool showAnimation)
    {
        if (isRunning || !isSmall)
            return;
        Run(showAnimation, t =>
        {
            float s = 1 + (ZoomScale - 1) * t;
            Rect.Scale = new Vector2(s, s);
            Group.Alpha = 1 - t;
        }, () =>
        {
            isSmall = false;
            Group.Alpha = 0;
            Group.BlocksRaycasts = false;
        });
    }

    /// <summary>The layer comes back from four times its size; afterwards it takes touches.</summary>
    public void ZoomIn(bool showAnimation)
    {
        if (isRunning || isSmall)
            return;
        Run(showAnimation, t =>
        {
            float s = ZoomScale + (1 - ZoomScale) * t;
            Rect.Scale = new Vector2(s, s);
            Group.Alpha = t;
        }, () =>
        {
            isSmall = true;
            Group.Alpha = 1;
            Group.BlocksRaycasts = true;
        });
    }

    /// <summary>Collapses the control to no height.</summary>
    public void ShrinkIn(bool showAnimation)
    {
        if (isRunning || !isFull)
            return;
        Run(showAnimation, t =>
        {
            Rect.Scale = new Vector2(Rect.Scale.X, 1 - t);
            Group.Alpha = 1 - t;
        }, () =>
        {
            Rect.Scale = new Vector2(Rect.Scale.X, 0);
            isFull = false;
            Group.Alpha = 1;
        });
    }

    /// <summary>Expands the collapsed control.</summary>
    public void ShrinkOut(bool showAnimation)
    {
        if (isRunning || isFull)
            return;
        Run(showAnimation, t =>
        {
            Rect.Scale = new Vector2(Rect.Scale.X, t);
            Group.Alpha = t;
        }, () =>
        {
            Rect.Scale = new Vector2(Rect.Scale.X, 1);
            isFull = true;
            Group.Alpha = 1;
        });
    }

    /// <summary>Collapsed at once: no height, transparent.</summary>
    public void startShrunk()
    {
        Rect.Scale = new Vector2(Rect.Scale.X, 0);
        Group.Alpha = 0;
        isFull = false;
    }

    private void Run(bool showAnimation, Action<float> step, Action end)
    {
        isRunning = true;
        Tween.Value(GameObject, 0f, 1f, showAnimation ? duration : 0f, step, Ease.OutQuad, () =>
        {
            end();
            isRunning = false;
        });
    }
}
