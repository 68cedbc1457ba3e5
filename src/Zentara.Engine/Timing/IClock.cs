using System.Diagnostics;

namespace Zentara.Engine;

/// <summary>A monotonic source of time for the frame loop.</summary>
public interface IClock
{
    /// <summary>Seconds since an arbitrary, fixed origin. Never goes backwards.</summary>
    double Now { get; }
}

/// <summary>Real time from the system's high-resolution timer.</summary>
public sealed class SystemClock : IClock
{
    private readonly long _origin = Stopwatch.GetTimestamp();

    /// <inheritdoc />
    public double Now => (Stopwatch.GetTimestamp() - _origin) / (double)Stopwatch.Frequency;
}

/// <summary>Time that moves only when told to; tests use it to seek exactly.</summary>
public sealed class ManualClock : IClock
{
    /// <summary>Creates a clock reading <paramref name="start"/> seconds.</summary>
    public ManualClock(double start = 0) => Now = start;

    /// <inheritdoc />
    public double Now { get; private set; }

    /// <summary>Moves the clock forward.</summary>
    public void Advance(double seconds)
    {
        if (seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds), "A clock does not go backwards.");
        Now += seconds;
    }
}
