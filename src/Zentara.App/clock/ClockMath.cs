using System.Globalization;

namespace Zentara.App.Clock;

/// <summary>
/// The countdown arithmetic of a clock snapshot. Only the service's two timestamps take part,
/// never the device's clock, so a phone with a wrong clock still shows the right time left.
/// </summary>
public static class ClockMath
{
    /// <summary>Whole seconds from <paramref name="webTime"/> to <paramref name="currentTime"/>, toward zero.</summary>
    public static long ElapsedSeconds(DateTime currentTime, DateTime webTime)
    {
        long millis = (long)(currentTime - webTime).TotalMilliseconds;
        return millis / 1000;
    }

    /// <summary>Seconds left in the level: a running clock loses the elapsed time and gains the offset.</summary>
    public static double TimeLeft(DateTime currentTime, DateTime webTime, double levelRemainingSecs, string? clockState, double offsetSecs)
        => clockState == clsCasinoClock.R
            ? levelRemainingSecs - ElapsedSeconds(currentTime, webTime) + offsetSecs
            : levelRemainingSecs;

    /// <summary>Whole minutes and seconds of a non-negative time left.</summary>
    public static (double Minutes, double Seconds) Split(double timeLeft)
    {
        double minutes = Math.Floor(timeLeft / 60);
        double seconds = Math.Floor(timeLeft - minutes * 60);
        return (minutes, seconds);
    }

    /// <summary>"mm : ss", each part at least two digits (7200 s gives "120 : 00").</summary>
    public static string FormatDisplay(double minutes, double seconds)
        => Pad((long)minutes) + " : " + Pad((long)seconds);

    public static string FormatDisplay(int minutes, int seconds) => Pad(minutes) + " : " + Pad(seconds);

    static string Pad(long value) => value.ToString(CultureInfo.InvariantCulture).PadLeft(2, '0');

    /// <summary>Seconds the countdown is loaded with: never negative, halves to the even neighbour.</summary>
    public static int AdjustedSeconds(double timeLeft)
        => (int)Math.Round(Math.Max(0, timeLeft), MidpointRounding.ToEven);
}

/// <summary>What a refresh does to the countdown, and the status it shows (null: unchanged).</summary>
public readonly record struct ClockRefreshAction(bool Pause, bool Unpause, bool Start, string? Status);

/// <summary>The refresh table: the service's state against the local countdown's.</summary>
public static class ClockRefreshRules
{
    public static ClockRefreshAction Decide(string? clockState, bool paused, bool running, int adjustedSeconds, string? levelType,
        string statusRunning, string statusPaused, string statusBreak, string statusLevelComplete)
    {
        if (clockState == clsCasinoClock.P && !paused)
            return levelType == clsCasinoClock.C
                ? new(Pause: true, Unpause: false, Start: false, statusLevelComplete)
                : new(Pause: true, Unpause: false, Start: false, statusPaused);
        if (clockState != clsCasinoClock.R)
            return default;
        if (paused)
        {
            if (levelType == clsCasinoClock.B) return new(false, Unpause: true, false, statusBreak);
            if (levelType == clsCasinoClock.C) return new(false, Unpause: true, false, statusLevelComplete);
            return new(false, false, Start: true, statusRunning);
        }
        if (!running && adjustedSeconds > 0)
        {
            if (levelType == clsCasinoClock.A) return new(false, false, Start: true, statusRunning);
            if (levelType == clsCasinoClock.B) return new(false, false, Start: true, statusBreak);
            return new(false, false, Start: true, null);
        }
        if (levelType == clsCasinoClock.B) return new(false, false, false, statusBreak);
        if (levelType == clsCasinoClock.A) return new(false, Unpause: true, false, statusRunning);
        return default;
    }
}
