using System.Numerics;

namespace Zentara.Engine;

/// <summary>
/// Plays queued gestures (taps held at least one frame, drags, typing, back presses) one frame
/// each, over another input source. While it has frames queued its pointer wins; keys and typed
/// text of both are combined. When the queue is empty the inner source passes through.
/// Thread-safe for queueing; <see cref="Poll"/> belongs to the frame loop.
/// </summary>
public sealed class InputInjector : IInputSource
{
    private readonly IInputSource? _inner;
    private readonly Queue<InputState> _frames = new();
    private readonly object _gate = new();
    private Vector2 _lastPosition;

    /// <summary>Creates an injector over <paramref name="inner"/> (none: only injected input).</summary>
    public InputInjector(IInputSource? inner = null) => _inner = inner;

    /// <summary>Number of frames still queued.</summary>
    public int PendingFrames { get { lock (_gate) return _frames.Count; } }

    /// <summary>True when nothing is queued.</summary>
    public bool IsIdle => PendingFrames == 0;

    /// <summary>Presses at <paramref name="position"/>, holds for <paramref name="holdFrames"/> frames (at least 1), releases.</summary>
    public InputInjector Tap(Vector2 position, int holdFrames = 1)
    {
        holdFrames = Math.Max(1, holdFrames);
        Enqueue(new InputState { PointerPosition = position, PointerDown = true, PointerHeld = true });
        for (var i = 1; i < holdFrames; i++) Enqueue(new InputState { PointerPosition = position, PointerHeld = true });
        Enqueue(new InputState { PointerPosition = position, PointerUp = true });
        return this;
    }

    /// <summary>Taps the centre of <paramref name="obj"/>'s world rectangle (as it is now).</summary>
    public InputInjector TapObject(GameObject obj, int holdFrames = 1) => Tap(obj.Rect.WorldRect.Center, holdFrames);

    /// <summary>Presses Enter in one frame.</summary>
    public InputInjector PressEnter() => Key(Keys.Enter);

    /// <summary>Presses at <paramref name="from"/>, moves in <paramref name="steps"/> frames to <paramref name="to"/>, holds there <paramref name="holdFramesAtEnd"/> frames, releases.</summary>
    public InputInjector Drag(Vector2 from, Vector2 to, int steps = 10, int holdFramesAtEnd = 0)
    {
        steps = Math.Max(1, steps);
        Enqueue(new InputState { PointerPosition = from, PointerDown = true, PointerHeld = true });
        for (var i = 1; i <= steps; i++)
            Enqueue(new InputState { PointerPosition = Vector2.Lerp(from, to, i / (float)steps), PointerHeld = true });
        for (var i = 0; i < holdFramesAtEnd; i++) Enqueue(new InputState { PointerPosition = to, PointerHeld = true });
        Enqueue(new InputState { PointerPosition = to, PointerUp = true });
        return this;
    }

    /// <summary>Moves the pointer without pressing.</summary>
    public InputInjector MoveTo(Vector2 position) => Enqueue(new InputState { PointerPosition = position });

    /// <summary>Turns the wheel by <paramref name="notches"/> (positive = scroll up) with the pointer at <paramref name="position"/>.</summary>
    public InputInjector Wheel(Vector2 position, float notches) =>
        Enqueue(new InputState { PointerPosition = position, WheelDelta = notches });

    /// <summary>Types <paramref name="text"/> in one frame.</summary>
    public InputInjector Type(string text) => Enqueue(new InputState { PointerPosition = _lastPosition, TypedText = text });

    /// <summary>Presses special keys in one frame.</summary>
    public InputInjector Key(Keys keys) => Enqueue(new InputState { PointerPosition = _lastPosition, KeysPressed = keys });

    /// <summary>Presses the device's back key.</summary>
    public InputInjector Back() => Enqueue(new InputState { PointerPosition = _lastPosition, BackPressed = true });

    /// <summary>Queues <paramref name="frames"/> frames in which nothing happens.</summary>
    public InputInjector Idle(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Enqueue(new InputState { PointerPosition = _lastPosition });
        return this;
    }

    /// <summary>Queues one raw frame.</summary>
    public InputInjector Enqueue(InputState frame)
    {
        lock (_gate)
        {
            _frames.Enqueue(frame);
            _lastPosition = frame.PointerPosition;
        }
        return this;
    }

    /// <summary>Drops everything queued.</summary>
    public void Clear() { lock (_gate) _frames.Clear(); }

    /// <inheritdoc />
    public InputState Poll()
    {
        var inner = _inner?.Poll() ?? InputState.Idle;
        InputState? mine;
        lock (_gate) _frames.TryDequeue(out mine);
        if (mine is null) return inner;
        if (_inner is null) return mine;
        return new InputState
        {
            PointerPosition = mine.PointerPosition, PointerDown = mine.PointerDown, PointerHeld = mine.PointerHeld,
            PointerUp = mine.PointerUp, WheelDelta = mine.WheelDelta + inner.WheelDelta,
            BackPressed = mine.BackPressed || inner.BackPressed, TypedText = inner.TypedText + mine.TypedText,
            KeysPressed = mine.KeysPressed | inner.KeysPressed,
        };
    }
}
