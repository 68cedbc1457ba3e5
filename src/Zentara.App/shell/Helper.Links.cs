using Zentara.App.Platform;

namespace Zentara.App.Shell;

public static partial class Helper
{
    /// <summary>Opens an advert's address in the system browser.</summary>
    public static void AdClick(string adUrl) => AdClick(adUrl, AppPlatform.UrlOpener);

    /// <summary>Opens an advert's address with the given opener.</summary>
    public static void AdClick(string adUrl, IUrlOpener opener)
    {
        ArgumentNullException.ThrowIfNull(opener);
        opener.Open(AdAddress(adUrl));
    }
}
