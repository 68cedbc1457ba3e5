/*
 * Opens one data directory twice, as two runs of the app would, and checks that a plain and a
 * protected preference come back. The static platform state is saved first and restored before the
 * directory is deleted.
 */
using Zentara.App.Platform;
using Zentara.App.Storage;
using Zentara.App.Tests.Support;

namespace Zentara.App.Tests.Storage;

public sealed class DataDirectoryTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly PlatformState _saved = PlatformState.Save();

    public void Dispose()
    {
        _saved.Restore();
        _dir.Dispose();
    }

    [Fact]
    public void A_restart_on_the_same_data_directory_keeps_plain_and_protected_entries()
    {
        string data = _dir.File("data");
        using (AppPlatform.UseDataDirectory(data))
        {
            AppPlatform.Preferences.SetInt(PlayerData.ZIPCODE, 89104);
            PlayerData.SetSecurePrefs(PlayerData.c64, "player@example.com");
        }
        // The first scope has ended, so the file must be on disk by now.
        Assert.True(File.Exists(Path.Combine(data, "prefs.json")));
        Assert.Equal(Path.Combine(data, "zentara.db"), AppPlatform.Paths.DatabaseFile);

        using (AppPlatform.UseDataDirectory(data))
        {
            Assert.Equal(89104, AppPlatform.Preferences.GetInt(PlayerData.ZIPCODE));
            Assert.Equal("player@example.com", PlayerData.GetSecurePrefs(PlayerData.c64));
        }
        // The protected entry was read back above, yet its plain text must not appear in the file.
        Assert.DoesNotContain("player@example.com", File.ReadAllText(Path.Combine(data, "prefs.json")));
    }
}
