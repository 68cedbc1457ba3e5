using System.Runtime.InteropServices;

namespace Zentara.App.Platform;

/// <summary>
/// Milliseconds from an arbitrary start that go on counting while the process is stopped and
/// while the machine sleeps (the boot-time clock on Linux), and never move with the wall clock
/// or the time zone. Elsewhere the tick count, which counts sleep on the systems that have it.
/// </summary>
public static class MonotonicTime
{
    const int ClockBootTime = 7;

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int clock_gettime(int clock, out TimeSpec time);

    static readonly bool bootClock = OperatingSystem.IsLinux() && Probe();

    static bool Probe()
    {
        try { return clock_gettime(ClockBootTime, out _) == 0; }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    public static long NowMs()
    {
        if (bootClock && clock_gettime(ClockBootTime, out var t) == 0)
            return t.Seconds * 1000 + t.Nanoseconds / 1_000_000;
        return Environment.TickCount64;
    }
}
