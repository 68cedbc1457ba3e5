namespace Zentara.App.Platform;

public static partial class AppPlatform
{
    /// <summary>Opens web, telephone and mail addresses with the system.</summary>
    public static IUrlOpener UrlOpener
    {
        get => AppScope.Current.UrlOpener;
        set => AppScope.Current.UrlOpener = value;
    }
}
