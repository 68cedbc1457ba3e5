using System.Numerics;

namespace Zentara.Engine;

/// <summary>Keys beyond typed text that the UI reacts to.</summary>
[Flags]
public enum Keys
{
    None = 0,
    Enter = 1,
    Backspace = 2,
    Tab = 4,
    Left = 8,
    Right = 16,
    Delete = 32,
    /// <summary>Ctrl+V.</summary>
    Paste = 64,
    Home = 128,
    End = 256,
    /// <summary>A Shift key was held with the other keys of this frame (Shift+Tab).</summary>
    Shift = 512,
}

/// <summary>What the player did during one frame. Positions are in reference units.</summary>
public sealed class InputState
{
    /// <summary>A frame in which nothing happened, pointer at the origin.</summary>
    public static readonly InputState Idle = new();

    /// <summary>Where the pointer is.</summary>
    public Vector2 PointerPosition { get; init; }

    /// <summary>The pointer went down in this frame.</summary>
    public bool PointerDown { get; init; }

    /// <summary>The pointer is down (including the frame it went down).</summary>
    public bool PointerHeld { get; init; }

    /// <summary>The pointer went up in this frame.</summary>
    public bool PointerUp { get; init; }

    /// <summary>Wheel movement in notches; positive = away from the user (scroll up).</summary>
    public float WheelDelta { get; init; }

    /// <summary>The device's back key (Escape) went down in this frame.</summary>
    public bool BackPressed { get; init; }

    /// <summary>Characters typed in this frame ("" when none).</summary>
    public string TypedText { get; init; } = "";

    /// <summary>Special keys that went down (or repeated) in this frame.</summary>
    public Keys KeysPressed { get; init; }

    /// <summary>True when <paramref name="key"/> went down in this frame.</summary>
    public bool IsKeyPressed(Keys key) => (KeysPressed & key) == key && key != Keys.None;

    /// <summary>The same frame at another pointer position.</summary>
    public InputState WithPointer(Vector2 position) => Copy(position, PointerDown, PointerHeld, PointerUp);

    internal InputState Copy(Vector2 pos, bool down, bool held, bool up) => new()
    {
        PointerPosition = pos, PointerDown = down, PointerHeld = held, PointerUp = up, WheelDelta = WheelDelta,
        BackPressed = BackPressed, TypedText = TypedText, KeysPressed = KeysPressed,
    };
}

/// <summary>Where the frame loop reads input from, once per frame.</summary>
public interface IInputSource
{
    /// <summary>Returns what happened since the previous poll.</summary>
    InputState Poll();
}
