namespace Zentara.App.Platform;

public static partial class AppPlatform
{
    /// <summary>The shared HTTP clients of the service calls.</summary>
    public static HttpClients Http
    {
        get => AppScope.Current.Http;
        set => AppScope.Current.Http = value;
    }
}
