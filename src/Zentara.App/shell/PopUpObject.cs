using System.Numerics;
using Zentara.Engine;
using Zentara.Engine.UI;

namespace Zentara.App.Shell;

/// <summary>
/// A pop-up that scales in: hidden (scale 0) from its start, <see cref="Open"/> shows it at full
/// scale with its canvas group on, <see cref="Done"/> closes it through <see cref="CloseAction"/>.
/// </summary>
public class PopUpObject : Behaviour
{
    private bool _openedBeforeStart;

    /// <summary>True between <see cref="Open"/> and <see cref="Done"/>.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>Set by <see cref="Done"/>; the panel is being closed.</summary>
    public bool Closed { get; protected set; }

    protected override void Start()
    {
        // An Open() in the frame the pop-up was made must not be undone by its start.
        if (!_openedBeforeStart)
            Rect.Scale = Vector2.Zero;
    }

    public void Open()
    {
        _openedBeforeStart = true;
        IsOpen = true;
        Closed = false;
        Rect.Scale = Vector2.One;
        Helper.OpenPanel(GetComponent<CanvasGroup>());
        Init();
    }

    public void Done()
    {
        Closed = true;
        IsOpen = false;
        CloseAction();
    }

    /// <summary>Fills the pop-up when it opens.</summary>
    public virtual void Init()
    {
    }

    /// <summary>Closes the pop-up; here it only scales it away.</summary>
    public virtual void CloseAction() => Rect.Scale = Vector2.Zero;
}
