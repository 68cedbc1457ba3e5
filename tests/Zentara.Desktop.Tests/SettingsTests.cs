/*
 * Checks how settings come out of a JSON file and ZENTARA_ environment variables, where the file
 * is looked for, and what a launch does with bad input. The parsing tests hand text and a made-up
 * environment straight to SettingsLoader.Load, so variables of the machine cannot change the
 * result. The launch tests pass the same kind of environment to Launch.Prepare with command-line
 * arguments and writers, and read back a context, or null with an exit code. xUnit makes a new
 * instance per test case, so each case works in its own temporary folder, which Dispose deletes.
 */
using System.Collections;
using Zentara.Desktop.Settings;

namespace Zentara.Desktop.Tests;

public sealed class SettingsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("zentara-settings-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Called without pairs it gives an environment with nothing set. Hashtable compares string
    /// keys with case, so a match that ignores case has to come from the loader.
    /// </summary>
    private static Hashtable Env(params (string Key, string Value)[] pairs)
    {
        var env = new Hashtable();
        foreach (var (k, v) in pairs)
            env[k] = v;
        return env;
    }

    [Fact]
    public void A_good_file_fills_deployment_and_desktop_settings()
    {
        // The text leans on two freedoms of the loader: a comment, which strict JSON forbids, and
        // a name in other case, serviceToken for ServiceToken.
        const string text = """
            {
              // comments are allowed
              "GCloudURL": "https://rest.example.test/",
              "serviceToken": "t0k",
              "LiveGamesKeyIndexes": [3, 1, 4, 1, 5, 9, 2],
              "WindowWidth": 600, "WindowHeight": 1000, "TargetFps": 30,
              "ForceOffline": true,
              "Latitude": 36.1, "Longitude": -115.2
            }
            """;
        var s = SettingsLoader.Load(text, "zentara.settings.json", Env());
        Assert.Equal("https://rest.example.test/", s.Deployment.GCloudURL);
        Assert.Equal("t0k", s.Deployment.ServiceToken);
        // Order and repeats must survive: the value 1 stands twice in the list and is kept twice.
        Assert.Equal(new byte[] { 3, 1, 4, 1, 5, 9, 2 }, s.Deployment.LiveGamesKeyIndexes);
        Assert.Equal((600, 1000, 30), (s.Desktop.WindowWidth, s.Desktop.WindowHeight, s.Desktop.TargetFps));
        Assert.True(s.Desktop.ForceOffline);
        Assert.Equal((36.1, -115.2), (s.Desktop.Latitude!.Value, s.Desktop.Longitude!.Value));
        Assert.False(s.NamesNoHosts);
        // No warning means that serviceToken was matched and not taken for an unknown name.
        Assert.Empty(s.Warnings);
    }

    [Fact]
    public void Without_file_or_environment_the_defaults_hold_and_no_host_is_named()
    {
        var s = SettingsLoader.Load(text: null, file: null, Env());
        Assert.Equal((540, 960, 60), (s.Desktop.WindowWidth, s.Desktop.WindowHeight, s.Desktop.TargetFps));
        Assert.False(s.Desktop.ForceOffline);
        // Null means that no position was given; 0 would be a real latitude.
        Assert.Null(s.Desktop.Latitude);
        Assert.True(s.NamesNoHosts);
    }

    [Fact]
    public void Environment_variables_win_over_the_file_and_match_without_case()
    {
        const string text = """{ "GCloudURL": "https://file.example.test/", "TargetFps": 30 }""";
        // The file's 30 loses to 120 although TARGETFPS is in capitals, the list allows a space
        // after a comma, and "yes" counts as true. OTHER_TargetFps lacks the prefix, so its 5 must
        // not get through.
        var s = SettingsLoader.Load(text, "f.json", Env(
            ("ZENTARA_GCloudURL", "https://env.example.test/"),
            ("ZENTARA_TARGETFPS", "120"),
            ("ZENTARA_LiveGamesKeyIndexes", "7, 8,9"),
            ("ZENTARA_ForceOffline", "yes"),
            ("ZENTARA_NoSuchThing", "x"),
            ("OTHER_TargetFps", "5")));
        Assert.Equal("https://env.example.test/", s.Deployment.GCloudURL);
        Assert.Equal(120, s.Desktop.TargetFps);
        Assert.Equal(new byte[] { 7, 8, 9 }, s.Deployment.LiveGamesKeyIndexes);
        Assert.True(s.Desktop.ForceOffline);
        // An unknown name with the ZENTARA_ prefix gives a warning and does not stop the load.
        Assert.Contains(s.Warnings, w => w.Contains("ZENTARA_NoSuchThing"));
    }

    [Theory]
    // A missing comma: the fault is reported where the parser stops, line 3.
    [InlineData("{\n  \"GCloudURL\": \"https://a.test/\"\n  \"LoginURL\": \"https://b.test/\"\n}", "line 3, position")]
    [InlineData("{ \"TargetFps\": 30,, }", "line 1, position")]
    [InlineData("{ \"TargetFps\": 30 } }", "line 1, position")]
    [InlineData("{\n\"TargetFps\": 1,\n\"TargetFps\": 2\n}", "line 3, position")]
    // Well-formed JSON with a value of the wrong kind, pointed at by its position.
    [InlineData("{\n  \"WindowWidth\": \"wide\"\n}", "line 2, position")]
    [InlineData("[1, 2]", "line 1, position")]
    public void A_file_that_does_not_parse_names_the_file_and_the_position(string text, string position)
    {
        // The path need not exist: the text is passed in, and the path is only expected back in
        // the message.
        var ex = Assert.Throws<SettingsException>(() => SettingsLoader.Load(text, "/etc/zentara.settings.json", Env()));
        Assert.Contains("/etc/zentara.settings.json", ex.Message);
        Assert.Contains(position, ex.Message);
    }

    /// <summary>
    /// Each case breaks one rule: not a number, 300 too large for a byte, a scheme other than http
    /// or https, a zero frame rate, a latitude without its longitude, and 3 characters where 64 are
    /// needed.
    /// </summary>
    [Theory]
    [InlineData("ZENTARA_WindowWidth", "wide", "whole number")]
    [InlineData("ZENTARA_LiveGamesKeyIndexes", "1,300", "0..255")]
    [InlineData("ZENTARA_GCloudURL", "ftp://x.test/", "http or https")]
    [InlineData("ZENTARA_TargetFps", "0", "TargetFps")]
    [InlineData("ZENTARA_Latitude", "36.1", "give both")]
    [InlineData("ZENTARA_PinnedCertificateSha256", "abc", "64 hexadecimal")]
    public void Bad_values_are_refused_with_the_setting_named_and_the_value_not_echoed(string variable, string value, string expected)
    {
        var ex = Assert.Throws<SettingsException>(() => SettingsLoader.Load(null, null, Env((variable, value))));
        Assert.Contains(expected, ex.Message);
        // Values of up to three characters, "0" and "abc" here, could stand in a message by
        // chance, so only longer ones such as "wide" or "36.1" are looked for.
        if (value.Length > 3)
            Assert.DoesNotContain(value, ex.Message);
    }

    [Fact]
    public void The_file_is_found_where_given_else_next_to_the_program_else_in_the_working_directory_else_the_user_config()
    {
        // The folders get their files from the last place searched to the first, so each new file
        // must take over from the one found before.
        var exeDir = Directory.CreateDirectory(Path.Combine(_dir, "bin")).FullName;
        var workDir = Directory.CreateDirectory(Path.Combine(_dir, "work")).FullName;
        var configDir = Directory.CreateDirectory(Path.Combine(_dir, "config", "zentara")).FullName;
        Assert.Null(SettingsLoader.FindFile(null, exeDir, workDir, configDir));

        File.WriteAllText(Path.Combine(configDir, SettingsLoader.FileName), "{}");
        Assert.Equal(Path.Combine(configDir, SettingsLoader.FileName), SettingsLoader.FindFile(null, exeDir, workDir, configDir));

        File.WriteAllText(Path.Combine(workDir, SettingsLoader.FileName), "{}");
        Assert.Equal(Path.Combine(workDir, SettingsLoader.FileName), SettingsLoader.FindFile(null, exeDir, workDir));

        File.WriteAllText(Path.Combine(exeDir, SettingsLoader.FileName), "{}");
        Assert.Equal(Path.Combine(exeDir, SettingsLoader.FileName), SettingsLoader.FindFile(null, exeDir, workDir));

        File.WriteAllText(Path.Combine(workDir, "mine.json"), "{}");
        // A given name is taken relative to the working folder and beats the default files that
        // now exist in all three folders.
        Assert.Equal(Path.Combine(workDir, "mine.json"), SettingsLoader.FindFile("mine.json", exeDir, workDir));
        // A given file that is missing is an error; the search does not fall back to the default
        // files.
        Assert.Throws<SettingsException>(() => SettingsLoader.FindFile("absent.json", exeDir, workDir));
    }

    /// <summary>
    /// A relative XDG_CONFIG_HOME is ignored just like an unset one, and .config under HOME is used
    /// instead.
    /// </summary>
    [Theory]
    [InlineData("/cfg", "/home/p", "/cfg/zentara")]
    [InlineData("relative", "/home/p", "/home/p/.config/zentara")]
    [InlineData(null, "/home/p", "/home/p/.config/zentara")]
    public void The_user_config_folder_follows_xdg_then_home(string? xdg, string home, string expected)
    {
        // The variables are read through a delegate, so the test leaves the environment of its own
        // process alone.
        var env = new Dictionary<string, string?> { ["XDG_CONFIG_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, SettingsLoader.UserConfigDirectory(k => env.GetValueOrDefault(k)));
    }

    [Fact]
    public void A_broken_settings_file_stops_the_launch_with_exit_code_2_and_the_position()
    {
        var file = Path.Combine(_dir, "broken.json");
        File.WriteAllText(file, "{\n  \"TargetFps\": 30\n  \"Offline\": true\n}");
        var err = new StringWriter();
        var ctx = Launch.Prepare(["--settings", file, "--data-dir", Path.Combine(_dir, "data")], Env(), _dir, _dir,
            TextWriter.Null, err, out var code);
        Assert.Null(ctx);
        Assert.Equal(Launch.ExitBadSetup, code);
        Assert.Contains(file, err.ToString());
        Assert.Contains("line 3, position", err.ToString());
        // The settings must be read before the data directory is made, so that a failed launch
        // leaves no folder behind.
        Assert.False(Directory.Exists(Path.Combine(_dir, "data")));
    }

    [Fact]
    public void A_good_launch_makes_the_data_directory_and_applies_offline()
    {
        // Neither "data" nor "nested" exists yet, so both levels have to be made.
        var data = Path.Combine(_dir, "data", "nested");
        var script = Path.Combine(_dir, "s.txt");
        File.WriteAllText(script, "wait 1\nquit\n");
        var ctx = Launch.Prepare(["--data-dir", data, "--offline", "--script", script], Env(), _dir, _dir,
            TextWriter.Null, TextWriter.Null, out var code);
        Assert.NotNull(ctx);
        Assert.Equal(Launch.ExitOk, code);
        Assert.Equal(data, ctx.DataDirectory);
        Assert.True(Directory.Exists(data));
        // No settings file or variable asks for offline here; the --offline argument alone sets
        // it.
        Assert.True(ctx.Settings.Desktop.ForceOffline);
        Assert.Equal(2, ctx.Script!.Steps.Count);
    }

    /// <summary>
    /// "file" and "file/below" land in the temporary folder, where "file" is a plain file and so
    /// can have nothing below it. "/proc" is already absolute, and GetFullPath leaves it as it is.
    /// </summary>
    [Theory]
    [InlineData("file", "is a file, not a folder")]
    [InlineData("file/below", "cannot be made")]
    [InlineData("/proc", "cannot be written")] // exists, but takes no files, even for root
    public void An_unusable_data_directory_stops_the_launch_with_exit_code_2_naming_the_option(string dir, string reason)
    {
        File.WriteAllText(Path.Combine(_dir, "file"), "not a folder");
        var path = Path.GetFullPath(dir, _dir);
        var err = new StringWriter();
        var ctx = Launch.Prepare(["--data-dir", path], Env(), _dir, _dir, TextWriter.Null, err, out var code);
        Assert.Null(ctx);
        Assert.Equal(Launch.ExitBadSetup, code);
        Assert.Contains($"The data directory {path} {reason}", err.ToString());
        Assert.Contains("--data-dir DIR", err.ToString());
    }
}
