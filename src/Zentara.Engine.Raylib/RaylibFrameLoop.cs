using System.Diagnostics;
using RL = Raylib_cs.Raylib;

namespace Zentara.Engine.Raylib;

/// <summary>
/// Runs an engine host in the window, drawing on demand: a frame is drawn only when its picture
/// changed or the window asks (resize, focus, restore); between frames with nothing to do the loop
/// sleeps, looking at the window's events every <see cref="IdlePollSeconds"/> until input, a due
/// job or a wake request (<see cref="EngineHost.RequestFrames"/>, any thread) brings work.
/// </summary>
/// <remarks>
/// raylib reads input once per poll and compares it with the poll before, so every poll must be
/// followed by a frame before the next one when it brought something: the idle wait stops at the
/// first poll with news. The bundled raylib exports no GLFW wait with a time-out (its event waiting
/// blocks until the next X event, with nothing to wake it from another thread), so the idle loop
/// sleeps on its own wake handle and polls.
/// </remarks>
public sealed class RaylibFrameLoop : IDisposable
{
    private readonly RaylibWindow _window;
    private readonly EngineHost _host;
    private readonly AutoResetEvent _wake = new(false);
    private bool _wasMinimized;
    private bool _wasFocused = true;
    private bool _first = true;

    public RaylibFrameLoop(RaylibWindow window, EngineHost host)
    {
        _window = window;
        _host = host;
        host.DrawOnlyChanges = true;
        host.WakeRequested += Wake;
    }

    /// <summary>How often the window's events are looked at while nothing runs (a frame's time at 60 per second).</summary>
    public double IdlePollSeconds { get; set; } = 1 / 60.0;

    /// <summary>The longest wait without a frame, so a hook that polls state set elsewhere still gets to look.</summary>
    public double LongestIdleSeconds { get; set; } = 1.0;

    /// <summary>Frames run (drawn or not).</summary>
    public int Frames { get; private set; }

    /// <summary>Frames drawn.</summary>
    public int FramesDrawn => _host.FramesDrawn;

    /// <summary>Window polls made while idle.</summary>
    public long IdlePolls { get; private set; }

    /// <summary>Runs one frame; returns whether it was drawn.</summary>
    public bool RunFrame()
    {
        var minimized = _window.IsMinimized;
        var focused = _window.IsFocused;
        // A resize, a restore or a change of focus may have left the window's picture stale.
        if (_first || minimized != _wasMinimized || focused != _wasFocused || RL.IsWindowResized() || _window.Renderer.CapturePending)
            _host.RequestRedraw();
        _first = false;
        _wasMinimized = minimized;
        _wasFocused = focused;
        _host.SetPaused(minimized);
        _host.SetFocus(focused);
        // The window's scale before the frame, so its layout measures text as it will be drawn.
        RaylibRenderer.UpdateTransform(_window.Transform);
        _host.RunFrame(_window.Renderer);
        Frames++;
        // A drawn frame polls the events as it is presented; one not drawn polls here.
        if (!_host.LastFrameDrawn)
            RL.PollInputEvents();
        return _host.LastFrameDrawn;
    }

    /// <summary>
    /// Waits until the next frame has work: not at all while the host runs frame by frame (the
    /// pacer keeps the rate); else until input arrives, a wake request, the host's next due job,
    /// <paramref name="dueSeconds"/> (another deadline, such as a script's wait) or
    /// <see cref="LongestIdleSeconds"/>, whichever comes first.
    /// </summary>
    public void WaitForWork(double dueSeconds = double.PositiveInfinity)
    {
        var start = Stopwatch.GetTimestamp();
        var limit = Math.Min(LongestIdleSeconds, dueSeconds);
        // The poll that ended the last frame may have brought input already; another poll would lose it.
        if (HasNews())
            return;
        while (true)
        {
            var left = Math.Min(limit - Stopwatch.GetElapsedTime(start).TotalSeconds, _host.SecondsUntilNextFrame());
            if (left <= 0)
                return;
            if (_wake.WaitOne(TimeSpan.FromSeconds(Math.Min(left, IdlePollSeconds))))
                return;
            RL.PollInputEvents();
            IdlePolls++;
            if (HasNews())
                return;
        }
    }

    private bool HasNews() => RaylibInput.HasNews() || _window.IsMinimized != _wasMinimized || _window.IsFocused != _wasFocused;

    // Any thread, at any time: a wake request racing the loop's end finds the handle gone.
    private void Wake()
    {
        try
        {
            _wake.Set();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    public void Dispose()
    {
        _host.WakeRequested -= Wake;
        _wake.Dispose();
    }
}
