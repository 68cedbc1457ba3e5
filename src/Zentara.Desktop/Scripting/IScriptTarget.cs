using System.Numerics;
using Zentara.Engine.Backend;

namespace Zentara.Desktop.Scripting;

/// <summary>How an element of the scene looks to a script at a frame boundary.</summary>
public readonly record struct ElementState(bool Exists, bool ActiveInHierarchy, bool ShownOnScreen, RectF WorldRect)
{
    public static readonly ElementState Missing = new(false, false, false, RectF.Empty);

    /// <summary>True when a player could see it (and so tap it).</summary>
    public bool Visible => Exists && ActiveInHierarchy && ShownOnScreen;

    /// <summary>Why it is not visible, for a failure message.</summary>
    public string Why(string name) =>
        !Exists ? $"there is no element named \"{name}\""
        : !ActiveInHierarchy ? $"\"{name}\" is not active"
        : !ShownOnScreen ? $"\"{name}\" is not shown (hidden panel or off the canvas)"
        : $"\"{name}\" is shown";
}

/// <summary>What a script acts on: the live scene, the input it injects, the clock and the screen.</summary>
public interface IScriptTarget
{
    /// <summary>The first element of that name in the scene, as it is now.</summary>
    ElementState Find(string name);

    /// <summary>Seconds of real time (not paused, not scaled).</summary>
    double Now { get; }

    /// <summary>True when every queued input frame has been played.</summary>
    bool InputIdle { get; }

    /// <summary>Queues a press at <paramref name="canvasPoint"/> held for one frame, then the release.</summary>
    void Tap(Vector2 canvasPoint);

    /// <summary>Queues a press at <paramref name="from"/>, a move to <paramref name="to"/> over a few frames and the release there.</summary>
    void Drag(Vector2 from, Vector2 to);

    void Type(string text);

    void Back();

    /// <summary>Asks for the next finished frame to be written as PNG to <paramref name="path"/>;
    /// <paramref name="done"/> gets null on success or the reason it failed.</summary>
    void Screenshot(string path, Action<string?> done);

    /// <summary>Asks the app to quit.</summary>
    void Quit();
}
