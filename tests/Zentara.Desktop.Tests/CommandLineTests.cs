namespace Zentara.Desktop.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void All_options_are_read_in_both_forms()
    {
        var c = CommandLine.Parse(["--data-dir", "/tmp/d", "--offline", "--script=s.txt", "--settings", "x.json"]);
        Assert.Equal(("/tmp/d", "s.txt", "x.json", true, false), (c.DataDirectory, c.ScriptFile, c.SettingsFile, c.Offline, c.Help));
        Assert.True(CommandLine.Parse(["--help"]).Help);
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--script")]
    [InlineData("--data-dir", "--offline")]
    [InlineData("--offline=yes")]
    [InlineData("--settings=")]
    public void Bad_command_lines_are_refused(params string[] args) =>
        Assert.Throws<CommandLineException>(() => CommandLine.Parse(args));

    [Theory]
    [InlineData("/given", null, "/home/p", "/given")]
    [InlineData(null, "/xdg", "/home/p", "/xdg/zentara")]
    [InlineData(null, "relative/xdg", "/home/p", "/home/p/.local/share/zentara")]
    [InlineData(null, null, "/home/p", "/home/p/.local/share/zentara")]
    public void The_data_directory_follows_the_option_then_xdg_then_home(string? given, string? xdg, string home, string expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, DataDirectory.Resolve(given, k => env.GetValueOrDefault(k), "/work"));
    }
}
