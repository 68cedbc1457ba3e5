namespace Zentara.App.Platform;

public static partial class AppPlatform
{
    /// <summary>
    /// Makes the periodic timers whose callbacks run on a worker thread (the clock's one-second
    /// countdown): interval in milliseconds and the callback. Tests put in timers they fire themselves.
    /// </summary>
    public static Func<int, Action, IPlatformTimer> Timers
    {
        get => PlatformTimer.Factory;
        set => PlatformTimer.Factory = value ?? throw new ArgumentNullException(nameof(value));
    }
}
