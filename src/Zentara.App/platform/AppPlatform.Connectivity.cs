namespace Zentara.App.Platform;

public static partial class AppPlatform
{
    /// <summary>Whether the internet is reachable now; asked before every service call.</summary>
    public static IConnectivity Connectivity
    {
        get => AppScope.Current.Connectivity;
        set => AppScope.Current.Connectivity = value;
    }
}
