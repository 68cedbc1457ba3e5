using Zentara.Engine;

namespace Zentara.App.Platform;

public static partial class AppPlatform
{
    /// <summary>
    /// The device's location service. Until the program sets its own, a service without any
    /// source: it initialises and then fails, like a device that cannot get a fix.
    /// </summary>
    public static ILocationService Location
    {
        get => AppScope.Current.Location;
        set => AppScope.Current.Location = value;
    }
}
