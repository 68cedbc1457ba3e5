namespace Zentara.App.Platform;

public static partial class AppPlatform
{
    /// <summary>The runtime permissions; in memory until the program gives it its data directory.</summary>
    public static IPermissionService Permissions
    {
        get => AppScope.Current.Permissions;
        set => AppScope.Current.Permissions = value;
    }
}
