using System.Collections.Concurrent;
using Zentara.Engine.Backend;
using Zentara.Engine.Raylib;
using RL = Raylib_cs.Raylib;

namespace Zentara.Desktop.Tests.Window;

/// <summary>The in-process window tests share one window (raylib has one per process) and run one at a time.</summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>;

/// <summary>
/// One real window for the whole test run, owned by one thread: the GL context belongs to the
/// thread that made it, and opening and closing windows again and again in one process makes
/// Mesa crash at exit now and then. Tests run their body on that thread through <see cref="Run"/>.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    private readonly BlockingCollection<Action> _work = new();
    private readonly Thread _thread;
    private RaylibWindow? _window;

    public WindowFixture()
    {
        _thread = new Thread(() =>
        {
            foreach (var item in _work.GetConsumingEnumerable())
                item();
        }) { IsBackground = true, Name = "window" };
        _thread.Start();
    }

    /// <summary>Runs <paramref name="body"/> on the window's thread with the window back at its default size and colours.</summary>
    public void Run(Action<RaylibWindow> body)
    {
        var done = new TaskCompletionSource();
        _work.Add(() =>
        {
            try
            {
                _window ??= RaylibWindow.Open();
                Reset(_window);
                body(_window);
                done.SetResult();
            }
            catch (Exception ex)
            {
                done.SetException(ex);
            }
        });
        done.Task.GetAwaiter().GetResult();
    }

    private static void Reset(RaylibWindow window)
    {
        window.Renderer.ClearColor = new Color(16, 18, 24);
        window.Renderer.LetterboxColor = Color.Black;
        if (RL.GetScreenWidth() == RaylibWindow.DefaultWidth && RL.GetScreenHeight() == RaylibWindow.DefaultHeight)
            return;
        RL.SetWindowSize(RaylibWindow.DefaultWidth, RaylibWindow.DefaultHeight);
        // The new size reaches raylib's viewport through the window system's events, polled per frame.
        for (var i = 0; i < 5; i++)
        {
            window.Renderer.BeginFrame();
            window.Renderer.EndFrame();
        }
    }

    public void Dispose()
    {
        _work.Add(() => _window?.Dispose());
        _work.CompleteAdding();
        _thread.Join(TimeSpan.FromSeconds(10));
    }
}
