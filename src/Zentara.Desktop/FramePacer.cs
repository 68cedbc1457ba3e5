using System.Diagnostics;

namespace Zentara.Desktop;

/// <summary>
/// Keeps the loop at or under a target frame rate by sleeping out what is left of each frame
/// (never spinning), and records how long each drawn frame's work took (input, hooks, jobs,
/// drawing, presenting).
/// </summary>
public sealed class FramePacer
{
    private const int KeepSamples = 1 << 16;
    private readonly List<float> _workMs = [];
    private readonly List<float> _drawMs = [];
    private readonly List<float> _presentMs = [];
    private long _frameStart = Stopwatch.GetTimestamp();

    /// <summary>Frames per second aimed at; 0 or less: as fast as possible.</summary>
    public int TargetFps { get; set; } = 60;

    /// <summary>Drawn frames measured so far.</summary>
    public int Frames => _workMs.Count;

    /// <summary>Frames run, drawn or not.</summary>
    public int FramesRun { get; private set; }

    /// <summary>Marks the start of a frame's work.</summary>
    public void BeginFrame() => _frameStart = Stopwatch.GetTimestamp();

    /// <summary>
    /// Marks the end of a frame's work (of which <paramref name="drawMs"/> went into draw calls
    /// and <paramref name="presentMs"/> into presenting; only a <paramref name="drawn"/> frame is
    /// measured) and sleeps until the frame's time is up.
    /// </summary>
    public void EndFrame(double drawMs = 0, double presentMs = 0, bool drawn = true)
    {
        var work = Stopwatch.GetElapsedTime(_frameStart);
        FramesRun++;
        if (drawn && _workMs.Count < KeepSamples)
        {
            _workMs.Add((float)work.TotalMilliseconds);
            _drawMs.Add((float)drawMs);
            _presentMs.Add((float)presentMs);
        }
        if (TargetFps <= 0)
            return;
        var left = 1.0 / TargetFps - work.TotalSeconds;
        if (left <= 0)
            return;
        Thread.Sleep(TimeSpan.FromSeconds(left));
    }

    /// <summary>The <paramref name="quantile"/> (0..1) of the frame work times in milliseconds, skipping the first frames (fonts and scene being made).</summary>
    public double WorkQuantileMs(double quantile, int skipFirst = 10) => Quantile(_workMs, quantile, skipFirst);

    /// <summary>The same for the time spent in draw calls.</summary>
    public double DrawQuantileMs(double quantile, int skipFirst = 10) => Quantile(_drawMs, quantile, skipFirst);

    /// <summary>The same for the time spent presenting.</summary>
    public double PresentQuantileMs(double quantile, int skipFirst = 10) => Quantile(_presentMs, quantile, skipFirst);

    private static double Quantile(List<float> all, double quantile, int skipFirst)
    {
        var samples = all.Skip(Math.Min(skipFirst, Math.Max(0, all.Count - 1))).Order().ToArray();
        if (samples.Length == 0)
            return 0;
        var index = (int)Math.Clamp(Math.Round(quantile * (samples.Length - 1)), 0, samples.Length - 1);
        return samples[index];
    }
}
