using Zentara.App.Shell;
using Zentara.App.Storage;

namespace Zentara.App.Finder;

/// <summary>
/// The steps of the list's sequences that reach other screens. Those this build does not have
/// yet (themes, token service) keep the chain going in the smallest way and are
/// replaced by the real call when that screen exists.
/// </summary>
internal static class ListStandIns
{
    /// <summary>Colours new rows with the current theme.</summary>
    public static void Colorize() => Appearance.ThemeBase.ColorizeScene();

    /// <summary>The terms prompt after a list, while the terms are not accepted.</summary>
    public static void StartPolicy() => Navigator.Current?.TermsPrompt?.Invoke();

    /// <summary>Stores the device identifier again and hides the loading indicator.</summary>
    public static void GetId()
    {
        PlayerData.Store.SetString(PlayerData.UUID, PlayerData.DeviceUniqueIdentifier);
        PlayerData.Store.Save();
        Helper.ShowLoading(false, "");
    }
}
