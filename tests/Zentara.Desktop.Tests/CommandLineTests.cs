/*
 * Checks how the desktop program turns its arguments and environment into options, a data
 * directory and a log folder. Parsing goes straight through CommandLine.Parse, while the two
 * folder rules receive the environment as a lookup function, so these cases don't depend on the
 * variables of the machine running them.
 */
namespace Zentara.Desktop.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void All_options_are_read_in_both_forms()
    {
        var c = CommandLine.Parse(["--data-dir", "/tmp/d", "--offline", "--script=s.txt", "--settings", "x.json", "--verbose"]);
        Assert.Equal(("/tmp/d", "s.txt", "x.json", true, false, true, false),
            (c.DataDirectory, c.ScriptFile, c.SettingsFile, c.Offline, c.Help, c.Verbose, c.Version));
        Assert.True(CommandLine.Parse(["--help"]).Help);
        Assert.True(CommandLine.Parse(["--version"]).Version);
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--script")]
    [InlineData("--data-dir", "--offline")]
    [InlineData("--offline=yes")]
    [InlineData("--settings=")]
    [InlineData("--verbose=1")]
    public void Bad_command_lines_are_refused(params string[] args) =>
        Assert.Throws<CommandLineException>(() => CommandLine.Parse(args));

    [Theory]
    [InlineData("/given", null, "/home/p", "/given")]
    [InlineData(null, "/xdg", "/home/p", "/xdg/zentara")]
    [InlineData(null, "relative/xdg", "/home/p", "/home/p/.local/share/zentara")]
    [InlineData(null, null, "/home/p", "/home/p/.local/share/zentara")]
    public void The_data_directory_follows_the_option_then_xdg_then_home(string? given, string? xdg, string home, string expected)
    {
        // The lookup gives null for a null entry just as for a missing key, so a null here acts as
        // an unset variable. XDG_DATA_HOME counts when absolute: relative/xdg is passed over and
        // /home/p yields /home/p/.local/share/zentara.
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, DataDirectory.Resolve(given, k => env.GetValueOrDefault(k), "/work"));
    }

    [Theory]
    [InlineData(true, "/state", "/given/logs")]
    [InlineData(false, "/state", "/state/zentara/logs")]
    [InlineData(false, "relative/state", "/given/logs")]
    [InlineData(false, null, "/given/logs")]
    public void The_log_folder_follows_the_data_directory_option_then_xdg_state(bool given, string? state, string expected)
    {
        // An explicit data directory wins over XDG_STATE_HOME, and a relative or unset state
        // folder falls back to logs under the data directory.
        var env = new Dictionary<string, string?> { ["XDG_STATE_HOME"] = state };
        Assert.Equal(expected, Logging.DesktopLogging.ResolveDirectory(given, "/given", k => env.GetValueOrDefault(k)));
    }
}
