using System.Numerics;
using Zentara.Engine.UI;

namespace Zentara.Engine;

/// <summary>What a pointer event handler is told.</summary>
public sealed class PointerEventData
{
    /// <summary>Where the pointer is now (canvas units).</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Movement since the previous pointer event of this gesture.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Wheel notches of a scroll event (positive = away from the user, scroll up).</summary>
    public float ScrollDelta { get; internal set; }

    /// <summary>True once the gesture became a drag.</summary>
    public bool Dragging { get; internal set; }

    /// <summary>True while the pointer is still eligible to click (it has not moved beyond the drag threshold).</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>The object whose graphic the raycast hit.</summary>
    public GameObject? RaycastTarget { get; internal set; }

    /// <summary>The object that took the press.</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The object that takes the drag.</summary>
    public GameObject? PointerDrag { get; internal set; }

    /// <summary>Set by a handler that consumed the event.</summary>
    public bool Used { get; private set; }

    /// <summary>Marks the event as consumed.</summary>
    public void Use() => Used = true;
}

/// <summary>The pointer went down on the object.</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }

/// <summary>The pointer that went down on the object went up (anywhere).</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }

/// <summary>The pointer went down and up on the object without dragging.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }

/// <summary>A drag that began on the object starts.</summary>
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }

/// <summary>A drag that began on the object moves.</summary>
public interface IDragHandler { void OnDrag(PointerEventData e); }

/// <summary>A drag that began on the object ends.</summary>
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }

/// <summary>The wheel turned over the object.</summary>
public interface IScrollHandler { void OnScroll(PointerEventData e); }

/// <summary>The object became the selected one (it receives keys).</summary>
public interface ISelectHandler { void OnSelect(); }

/// <summary>The object stopped being the selected one.</summary>
public interface IDeselectHandler { void OnDeselect(); }

/// <summary>Receives typed text and special keys while its object is selected.</summary>
public interface IKeyboardHandler
{
    /// <summary>Called once per frame with typed text or keys; <paramref name="input"/> is the frame's input.</summary>
    void OnKeyboard(InputState input);
}

/// <summary>
/// Turns the frame's pointer input into events on the topmost raycast-target graphic under the
/// pointer (later siblings on top) and bubbles each to the nearest object up the chain with a
/// handler. Canvas groups without BlocksRaycasts let touches through; a group that is not
/// Interactable swallows them. Moving beyond <see cref="DragThreshold"/> starts a drag and
/// cancels the click. A press selects the nearest <see cref="ISelectHandler"/> (or clears the
/// selection); the selected object gets the frame's keys through <see cref="IKeyboardHandler"/>.
/// </summary>
public sealed class EventSystem
{
    private readonly EngineHost _host;
    private PointerEventData? _gesture;
    private GameObject? _clickTarget;
    private Vector2 _lastPosition;

    internal EventSystem(EngineHost host) => _host = host;

    /// <summary>Movement in canvas units after which a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The object receiving keys (null: none).</summary>
    public GameObject? Selected { get; private set; }

    /// <summary>The gesture in progress (null while the pointer is up).</summary>
    public PointerEventData? CurrentGesture => _gesture;

    /// <summary>Makes <paramref name="obj"/> the selected object (deselecting the previous one).</summary>
    public void SetSelected(GameObject? obj)
    {
        if (Selected == obj) return;
        var old = Selected;
        Selected = obj;
        if (old is not null && !old.IsDestroyed) Send<IDeselectHandler>(old, h => h.OnDeselect());
        if (obj is not null) Send<ISelectHandler>(obj, h => h.OnSelect());
    }

    /// <summary>The topmost graphic under <paramref name="canvasPoint"/> that takes touches, or null.</summary>
    public Graphic? Raycast(Vector2 canvasPoint)
    {
        Graphic? hit = null;
        var roots = _host.Scene.RootList;
        for (var i = 0; i < roots.Count; i++) Cast(roots[i], canvasPoint, false, ref hit);
        return hit;
    }

    /// <summary>The object of the topmost graphic under <paramref name="canvasPoint"/>, or null.</summary>
    public GameObject? RaycastObject(Vector2 canvasPoint) => Raycast(canvasPoint)?.GameObject;

    // "passThrough": a canvas group above lets touches through (a group ignoring its parents decides anew).
    private static void Cast(GameObject go, Vector2 p, bool passThrough, ref Graphic? hit)
    {
        if (!go.ActiveInHierarchy) return;
        // Nothing below can be hit where no rectangle of the subtree is (graphics hit inside their rectangles).
        var bounds = go.Rect.SubtreeBounds;
        if (!bounds.IsEmpty && !bounds.Contains(p)) return;
        var comps = go.ComponentList;
        var clips = false;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup { Enabled: true } cg:
                    passThrough = cg.IgnoreParentGroups ? !cg.BlocksRaycasts : passThrough || !cg.BlocksRaycasts;
                    break;
                case IClipper { ClipsChildren: true }:
                    clips = true;
                    break;
            }
        }
        if (!passThrough)
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is Graphic { IsActiveAndEnabled: true, RaycastTarget: true } g && g.IsRaycastHit(p)) hit = g;
        if (clips && !go.Rect.WorldRect.Contains(p)) return;
        var kids = go.ChildList;
        for (var i = 0; i < kids.Count; i++) Cast(kids[i], p, passThrough, ref hit);
    }

    /// <summary>The nearest object from <paramref name="start"/> upward with an active handler <typeparamref name="T"/>.</summary>
    public static GameObject? FindHandler<T>(GameObject? start) where T : class
    {
        for (var g = start; g is not null; g = g.Parent)
            if (HasHandler<T>(g)) return g;
        return null;
    }

    private static bool HasHandler<T>(GameObject g) where T : class
    {
        foreach (var c in g.ComponentList)
            if (c is T && c is not Behaviour { IsActiveAndEnabled: false } && !c.IsDestroyed) return true;
        return false;
    }

    private static bool Interactable(GameObject? hit)
    {
        for (var g = hit; g is not null; g = g.Parent)
            foreach (var c in g.ComponentList)
                if (c is CanvasGroup { Enabled: true } cg)
                {
                    if (!cg.Interactable) return false;
                    if (cg.IgnoreParentGroups) return true;
                }
        return true;
    }

    private void Send<T>(GameObject? target, Action<T> call) where T : class
    {
        if (target is null || target.IsDestroyed || !target.ActiveInHierarchy) return;
        foreach (var c in target.ComponentList.ToArray())
        {
            if (c is not T h || c.IsDestroyed || c is Behaviour { IsActiveAndEnabled: false }) continue;
            try { call(h); }
            catch (Exception e) { _host.ReportError(e); }
        }
    }

    internal void Process(InputState input)
    {
        var pos = input.PointerPosition;
        if (input.PointerDown) Press(pos);
        else if (_gesture is not null && (input.PointerHeld || input.PointerUp)) Move(pos);

        if (input.PointerUp && _gesture is not null) Release(pos);

        if (input.WheelDelta != 0)
        {
            var hit = Raycast(pos)?.GameObject;
            if (Interactable(hit))
            {
                var target = FindHandler<IScrollHandler>(hit);
                var e = new PointerEventData { Position = pos, PressPosition = pos, ScrollDelta = input.WheelDelta, RaycastTarget = hit };
                Send<IScrollHandler>(target, h => h.OnScroll(e));
            }
        }

        if (Selected is { } sel)
        {
            if (sel.IsDestroyed) Selected = null;
            else if (input.TypedText.Length > 0 || input.KeysPressed != Keys.None) SendKeys(sel, input);
        }
        _lastPosition = pos;
    }

    // Apart from Process so that its closure is made only when keys are sent.
    private void SendKeys(GameObject selected, InputState input) => Send<IKeyboardHandler>(selected, h => h.OnKeyboard(input));

    private void Press(Vector2 pos)
    {
        if (_gesture is not null) Release(_lastPosition);
        var hit = Raycast(pos)?.GameObject;
        var e = new PointerEventData { Position = pos, PressPosition = pos, RaycastTarget = hit, EligibleForClick = true };
        _gesture = e;
        _lastPosition = pos;
        if (!Interactable(hit))
        {
            _clickTarget = null;
            e.EligibleForClick = false;
            return;
        }
        e.PointerPress = FindHandler<IPointerDownHandler>(hit) ?? FindHandler<IPointerUpHandler>(hit);
        _clickTarget = FindHandler<IPointerClickHandler>(hit);
        e.PointerDrag = FindHandler<IDragHandler>(hit) ?? FindHandler<IBeginDragHandler>(hit);
        var selectable = FindHandler<ISelectHandler>(hit);
        SetSelected(selectable);
        Send<IPointerDownHandler>(e.PointerPress, h => h.OnPointerDown(e));
    }

    private void Move(Vector2 pos)
    {
        var e = _gesture!;
        var delta = pos - e.Position;
        e.Delta = delta;
        e.Position = pos;
        if (!e.Dragging && e.EligibleForClick && Vector2.Distance(pos, e.PressPosition) > DragThreshold)
        {
            e.EligibleForClick = false;
            if (e.PointerDrag is not null)
            {
                // The pressed control (a row's button) lets go when the drag (its list) takes over.
                if (e.PointerPress is { } press && press != e.PointerDrag)
                {
                    e.PointerPress = null;
                    Send<IPointerUpHandler>(press, h => h.OnPointerUp(e));
                }
                e.Dragging = true;
                Send<IBeginDragHandler>(e.PointerDrag, h => h.OnBeginDrag(e));
            }
        }
        if (e.Dragging && delta != Vector2.Zero) Send<IDragHandler>(e.PointerDrag, h => h.OnDrag(e));
    }

    private void Release(Vector2 pos)
    {
        var e = _gesture!;
        _gesture = null;
        e.Delta = pos - e.Position;
        e.Position = pos;
        Send<IPointerUpHandler>(e.PointerPress, h => h.OnPointerUp(e));
        if (e.EligibleForClick && _clickTarget is not null)
        {
            var hit = Raycast(pos)?.GameObject;
            if (FindHandler<IPointerClickHandler>(hit) == _clickTarget && Interactable(hit))
                Send<IPointerClickHandler>(_clickTarget, h => h.OnPointerClick(e));
        }
        if (e.Dragging) Send<IEndDragHandler>(e.PointerDrag, h => h.OnEndDrag(e));
        _clickTarget = null;
    }
}
