namespace Zentara.Engine;

/// <summary>The frame loop's view of time. Game time stands still while the host is paused.</summary>
public sealed class EngineTime
{
    /// <summary>The physics step length in seconds.</summary>
    public const float DefaultFixedDeltaTime = 0.02f;

    internal double TimeD;
    internal double DeltaD;
    internal double FixedTimeD;
    internal bool InFixedStep;
    private readonly IClock _clock;
    private readonly double _origin;

    // A float of seconds as the decimal number it was written as (0.1f -> 0.1), so that waits
    // written in floats end on the frame a person expects.
    internal static double Seconds(float s) =>
        float.IsFinite(s) && Math.Abs(s) < 7.9e27f ? (double)(decimal)s : s;

    /// <summary>The clock reading at which real time since startup is zero.</summary>
    internal double Origin => _origin;

    internal EngineTime(IClock clock)
    {
        _clock = clock;
        _origin = clock.Now;
    }

    /// <summary>Seconds of game time at the start of this frame (inside a physics step: the step's time).</summary>
    public float Time => (float)(InFixedStep ? FixedTimeD : TimeD);

    /// <summary><see cref="Time"/> in double precision.</summary>
    public double TimeAsDouble => InFixedStep ? FixedTimeD : TimeD;

    /// <summary>Seconds since the previous frame (inside a physics step: <see cref="FixedDeltaTime"/>).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : (float)DeltaD;

    /// <summary>Game time of the last physics step.</summary>
    public float FixedTime => (float)FixedTimeD;

    /// <summary>Length of one physics step, 0.02 s.</summary>
    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>Number of frames run so far (1 during the first frame).</summary>
    public int FrameCount { get; internal set; }

    /// <summary>Real seconds since the host was made (same as <see cref="RealtimeSinceStartup"/>).</summary>
    public float UnscaledTime => RealtimeSinceStartup;

    /// <summary>Real seconds since the host was made, paused time included.</summary>
    public float RealtimeSinceStartup => (float)(_clock.Now - _origin);

    /// <summary><see cref="RealtimeSinceStartup"/> in double precision.</summary>
    public double RealtimeSinceStartupAsDouble => _clock.Now - _origin;
}
