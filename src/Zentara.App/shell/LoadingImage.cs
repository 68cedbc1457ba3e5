/*
 * Switches the panel's canvas group and a turning job together, driven by Helper.ShowLoading.
 * Opening sets the flag that the job's loop tests; closing stops the job and clears the flag.
 */
using System.Collections;
using Zentara.Engine;
using Zentara.Engine.UI;

namespace Zentara.App.Shell;

/// <summary>The loading indicator on "LoadingPanel": a turning image while loading.</summary>
public class LoadingImage : Behaviour
{
    /// <summary>Degrees the image turns each frame while loading.</summary>
    public const float DegreesPerFrame = -0.9f;

    public bool start;

    /// <summary>The turning image (the element "WaitingList" of the panel).</summary>
    public GameObject? WaitingList { get; private set; }

    /// <summary>The panel's text.</summary>
    public Text? Label { get; set; }

    private CanvasGroup? _group;
    private Job? _turning;

    protected override void Awake() => Find();

    protected override void Start() => Find();

    /// <summary>
    /// Repeatable: a group once found is kept, while a missing or destroyed image is searched for
    /// again.
    /// </summary>
    private void Find()
    {
        _group ??= GetComponent<CanvasGroup>();
        if (WaitingList == null || WaitingList.IsDestroyed)
            WaitingList = GameObject.FindChild("WaitingList");
    }

    public void OpenLoadingScreen()
    {
        Find();
        start = true;
        Helper.OpenPanel(_group);
        // Without the image, the group just switched on is switched off again.
        if (WaitingList == null)
        {
            CloseLoadingScreen();
            return;
        }
        // A running job is kept, since a second one would double the turn to -1.8 degrees a frame.
        if (WaitingList.ActiveInHierarchy && (_turning == null || !_turning.IsRunning))
            _turning = StartJob(Turn());
    }

    public void CloseLoadingScreen()
    {
        if (_turning != null)
        {
            StopJob(_turning);
            _turning = null;
        }
        // Closing may come before Find has run, when the field is still null.
        Helper.ClosePanel(_group ?? GetComponent<CanvasGroup>());
        start = false;
    }

    private IEnumerator Turn()
    {
        while (start)
        {
            if (WaitingList != null && !WaitingList.IsDestroyed)
                WaitingList.Rect.RotationDegrees += DegreesPerFrame;
            yield return null;
        }
    }
}
