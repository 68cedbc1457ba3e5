using System.Numerics;
using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Zentara.Engine.Raylib;

/// <summary>
/// The window's mouse as the touch screen (positions in reference units), the wheel for
/// scrolling, Escape as the device's back key, typed characters and the editing keys.
/// </summary>
public sealed class RaylibInput(CanvasTransform transform) : IInputSource
{
    private readonly StringBuilder _typed = new();

    /// <inheritdoc />
    public InputState Poll()
    {
        _typed.Clear();
        for (var cp = RL.GetCharPressed(); cp != 0; cp = RL.GetCharPressed())
        {
            if (cp >= 32 && Rune.IsValid(cp))
                _typed.Append(char.ConvertFromUtf32(cp));
        }

        var keys = Keys.None;
        if (Pressed(KeyboardKey.Enter) || Pressed(KeyboardKey.KpEnter)) keys |= Keys.Enter;
        if (Pressed(KeyboardKey.Backspace)) keys |= Keys.Backspace;
        if (Pressed(KeyboardKey.Tab))
        {
            keys |= Keys.Tab;
            if (RL.IsKeyDown(KeyboardKey.LeftShift) || RL.IsKeyDown(KeyboardKey.RightShift)) keys |= Keys.Shift;
        }
        if (Pressed(KeyboardKey.Left)) keys |= Keys.Left;
        if (Pressed(KeyboardKey.Right)) keys |= Keys.Right;
        if (Pressed(KeyboardKey.Delete)) keys |= Keys.Delete;
        if (Pressed(KeyboardKey.Home)) keys |= Keys.Home;
        if (Pressed(KeyboardKey.End)) keys |= Keys.End;
        var ctrl = RL.IsKeyDown(KeyboardKey.LeftControl) || RL.IsKeyDown(KeyboardKey.RightControl);
        if (ctrl && RL.IsKeyPressed(KeyboardKey.V)) keys |= Keys.Paste;

        return new InputState
        {
            PointerPosition = transform.ToCanvas(RL.GetMousePosition()),
            PointerDown = RL.IsMouseButtonPressed(MouseButton.Left),
            PointerHeld = RL.IsMouseButtonDown(MouseButton.Left),
            PointerUp = RL.IsMouseButtonReleased(MouseButton.Left),
            WheelDelta = RL.GetMouseWheelMove(),
            BackPressed = RL.IsKeyPressed(KeyboardKey.Escape),
            TypedText = _typed.Length == 0 ? "" : _typed.ToString(),
            KeysPressed = keys,
        };
    }

    /// <summary>
    /// Whether the last poll of the window's events brought anything a frame must see: the mouse
    /// moved, a button or the wheel, a key going down (or a held editing key), a resize or a
    /// request to close. The idle loop asks this after each poll; it takes the pressed-keys queue,
    /// which nothing else reads (typed text has its own).
    /// </summary>
    public static bool HasNews()
    {
        if (RL.GetMouseDelta() != Vector2.Zero || RL.GetMouseWheelMove() != 0)
            return true;
        foreach (var b in Buttons)
            if (RL.IsMouseButtonDown(b) || RL.IsMouseButtonReleased(b))
                return true;
        var news = false;
        while (RL.GetKeyPressed() != 0)
            news = true;
        if (news || RL.IsWindowResized() || RL.WindowShouldClose())
            return true;
        foreach (var k in HeldKeys)
            if (RL.IsKeyDown(k))
                return true;
        return false;
    }

    private static readonly MouseButton[] Buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];

    private static readonly KeyboardKey[] HeldKeys =
    [
        KeyboardKey.Backspace, KeyboardKey.Delete, KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.Enter,
        KeyboardKey.Escape, KeyboardKey.LeftControl, KeyboardKey.RightControl,
    ];

    // Held editing keys repeat, as in any text field.
    private static bool Pressed(KeyboardKey key) => RL.IsKeyPressed(key) || RL.IsKeyPressedRepeat(key);
}
