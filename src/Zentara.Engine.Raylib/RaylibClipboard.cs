/*
 * Reads and writes clipboard text through raylib, and does neither unless the window is ready.
 */
using Zentara.Engine.Backend;
using RL = Raylib_cs.Raylib;

namespace Zentara.Engine.Raylib;

/// <summary>The desktop's clipboard through the window.</summary>
public sealed class RaylibClipboard : IClipboard
{
    public string GetText() => RL.IsWindowReady() ? RL.GetClipboardText_() ?? "" : "";

    public void SetText(string text)
    {
        // Without a window the text is silently dropped.
        if (RL.IsWindowReady())
            RL.SetClipboardText(text ?? "");
    }
}
