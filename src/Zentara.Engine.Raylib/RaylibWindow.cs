using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Zentara.Engine.Raylib;

/// <summary>
/// The one native window (raylib keeps a single window per process) with the parts the engine
/// draws and reads through: renderer, text measurer, texture loader, input and clipboard.
/// </summary>
public sealed class RaylibWindow : IDisposable
{
    public const string DefaultTitle = "Zentara";
    public const int DefaultWidth = 540, DefaultHeight = 960;

    private static int _open;
    private static int _ownerThread;

    /// <summary>
    /// Throws unless called on the thread that opened the window: GL resources (atlases,
    /// textures) can only be made there, and raylib crashes the process otherwise.
    /// </summary>
    internal static void RequireWindowThread(string what)
    {
        var owner = Volatile.Read(ref _ownerThread);
        if (owner != 0 && owner != Environment.CurrentManagedThreadId)
            throw new InvalidOperationException($"{what} must run on the window's thread (the frame loop), not on a worker thread.");
    }
    private bool _disposed;

    public CanvasTransform Transform { get; } = new();
    public FontAtlases Fonts { get; }
    public RaylibRenderer Renderer { get; }
    public RaylibTextMeasurer Measurer { get; }
    public RaylibTextureLoader Textures { get; } = new();
    public RaylibInput Input { get; }
    public RaylibClipboard Clipboard { get; } = new();

    private RaylibWindow(FontAtlases fonts)
    {
        Fonts = fonts;
        Renderer = new RaylibRenderer(Transform, fonts);
        Measurer = new RaylibTextMeasurer(fonts, Transform);
        Input = new RaylibInput(Transform);
    }

    /// <summary>
    /// Opens the window: resizable, high-DPI, <paramref name="width"/> x <paramref name="height"/>
    /// screen units. Throws when one is open already or no display can be opened.
    /// </summary>
    public static RaylibWindow Open(int width = DefaultWidth, int height = DefaultHeight, string title = DefaultTitle,
        bool quiet = true)
    {
        if (Interlocked.Exchange(ref _open, 1) == 1)
            throw new InvalidOperationException("A window is open already; raylib has one per process.");
        try
        {
            if (DisplayCheck.Problem() is { } problem)
                throw new InvalidOperationException(problem);
            RL.SetTraceLogLevel(quiet ? TraceLogLevel.Error : TraceLogLevel.Info);
            RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
            RL.InitWindow(width, height, title);
            if (!RL.IsWindowReady())
                throw new InvalidOperationException("The window could not be opened (is there a display? DISPLAY=" +
                                                    (Environment.GetEnvironmentVariable("DISPLAY") ?? "unset") + ")");
            Volatile.Write(ref _ownerThread, Environment.CurrentManagedThreadId);
            // Escape is the device's back key, not a way to close the window.
            RL.SetExitKey(KeyboardKey.Null);
            RL.SetWindowMinSize(180, 320);
        }
        catch
        {
            Interlocked.Exchange(ref _open, 0);
            throw;
        }
        // Looked up once the window is made: the lookups start processes, better not forked off in
        // the middle of the window system's and GL's set-up.
        var window = new RaylibWindow(FontAtlases.FromSystem());
        RaylibRenderer.UpdateTransform(window.Transform);
        return window;
    }

    /// <summary>True when the user closed the window.</summary>
    public bool ShouldClose => RL.WindowShouldClose();

    /// <summary>True while the window is minimised (the app is then paused).</summary>
    public bool IsMinimized => RL.IsWindowMinimized();

    /// <summary>True while the window has the keyboard focus.</summary>
    public bool IsFocused => RL.IsWindowFocused();

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        RaylibTextureLoader.FlushReleased();
        Fonts.Dispose();
        RL.CloseWindow();
        Volatile.Write(ref _ownerThread, 0);
        Interlocked.Exchange(ref _open, 0);
    }
}
