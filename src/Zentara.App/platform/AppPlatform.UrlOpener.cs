namespace Zentara.App.Platform;

public static partial class AppPlatform
{
    /// <summary>Opens web, telephone and mail addresses with the system.</summary>
    public static IUrlOpener UrlOpener { get; set; } = new DesktopUrlOpener();
}
