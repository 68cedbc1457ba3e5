/*
 * Runs the desktop program through a scripted session and checks what it prints and what it writes
 * to its log file. Each test puts a steps.txt into a temporary directory, passes it to
 * DesktopProcess.RunAsync together with a data directory below it, and looks at the results only
 * once the exit code is known to be 0. One test compares the short console with the full log and
 * searches both for secrets; the other checks what --verbose adds. The log is read from the data
 * directory after the run has been awaited, so it holds the closing lines too.
 */
using System.Text.Json;
using Zentara.App.Shell;

namespace Zentara.Desktop.Tests.Window;

/// <summary>What a whole session leaves on the console and in the log file.</summary>
public sealed class SessionLogTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each run starts with an empty directory. The
    /// checks for exactly one log file depend on that.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("zentara-log-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public async Task A_session_through_list_and_detail_keeps_the_console_short_and_the_file_full_and_both_free_of_secrets()
    {
        File.WriteAllText(Path.Combine(_dir, "steps.txt"), """
            wait-for NextButtonOnCloseAds 30
            tap NextButtonOnCloseAds
            wait-for PolicyNextButton 10
            tap PolicyNextButton
            tap EulaAcceptButton
            wait-for SkipTutorialButton 10
            tap SkipTutorialButton
            wait-for YesButtonFirst 30
            tap YesButtonFirst
            wait-for PermissionAllow 10
            tap PermissionAllow
            wait 6
            tap 400 240
            wait-for ShrinkWaitingList 20
            wait 1.5
            tap ListItemCurrentWaitingListToggleHeader
            wait-for ExpandWaitingList 10
            wait 1
            quit
            """);
        var data = Path.Combine(_dir, "data");
        var run = await DesktopProcess.RunAsync(_dir, TimeSpan.FromSeconds(120),
            new Dictionary<string, string?> { ["ZENTARA_Latitude"] = "36.1147", ["ZENTARA_Longitude"] = "-115.1728", ["XDG_STATE_HOME"] = null },
            "--data-dir", data, "--script", "steps.txt");
        // Checked before anything is read from disk, so a failed run shows its own output instead
        // of an error about a missing log file.
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");

        // The newline between the two streams keeps the last line of one from merging with the
        // first of the other. Blank lines and surrounding whitespace are dropped, so the limit of
        // four counts only lines with text.
        var console = (run.Output + "\n" + run.Error).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.True(console.Length <= 4, "console:\n" + string.Join("\n", console));
        // A normal session warns of nothing: only the program's own lines.
        Assert.All(console, line => Assert.StartsWith("Zentara: ", line));
        // Fails on two files as well as on none: one session writes one log.
        var file = Assert.Single(Directory.GetFiles(Path.Combine(data, "logs"), "zentara-*.log"));
        var logged = File.ReadAllText(file);

        // The session is in the file: the start, the services, the list and the room's calls.
        foreach (var expected in new[]
                 {
                     "INF Zentara.Desktop: Zentara " + AppVersion.Number, "INF Microsoft.Hosting.Lifetime: Now listening on",
                     "Zentara.App.Service: req: /service/getcasinolistbylocation", "Zentara.App.Service: req: /service/getcasinodetailbyid",
                     "Zentara.App.Detail: PopulateCurrentLiveGames", "INF Zentara.Desktop: Zentara stopped (exit code 0)",
                 })
            Assert.Contains(expected, logged);
        Assert.DoesNotContain("Error loading file", string.Join("\n", console));

        // Nothing the player or the installation must keep to itself, at any level.
        using var secrets = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, ServiceConnection.ServicesFolder, "secrets.json")));
        // The coordinates are those passed in the environment above. The longitude stands without
        // its minus sign, so it is found whichever way the sign is written. The quotes around
        // casinoID limit the match to a JSON key; the bare word in a log line is allowed.
        var forbidden = new List<string> { "36.1147", "115.1728", "poker room in Las Vegas", "\"casinoID\"" };
        // GetProperty throws when a key is absent, so renaming one in secrets.json fails the test
        // here rather than quietly shortening the search.
        foreach (var key in new[] { "ServiceToken", "ClientToken", "SharedResponsePassword", "LiveGamesAlphabet", "SigningKey" })
            forbidden.Add(secrets.RootElement.GetProperty(key).GetString()!);
        foreach (var text in forbidden)
        {
            Assert.DoesNotContain(text, logged);
            Assert.DoesNotContain(text, run.Output + run.Error);
        }
    }

    [Fact]
    public async Task Verbose_adds_the_information_lines_to_the_console_and_no_debug_line()
    {
        File.WriteAllText(Path.Combine(_dir, "steps.txt"), "wait-for MainCanvas 60\nquit\n");
        var run = await DesktopProcess.RunAsync(_dir, TimeSpan.FromSeconds(90),
            "--data-dir", Path.Combine(_dir, "data"), "--script", "steps.txt", "--verbose");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Error}");
        // The console writes "info: category[0] message" on one line, whereas the file writes "INF
        // category: message", so the two tests look for different forms of the same start line.
        Assert.Contains("info: Zentara.Desktop[0] Zentara " + AppVersion.Number, run.Output);
        Assert.Contains("info: Microsoft.Hosting.Lifetime", run.Output);
        Assert.DoesNotContain("dbug:", run.Output + run.Error);
        // The file has the debug lines all the same.
        var file = Assert.Single(Directory.GetFiles(Path.Combine(_dir, "data", "logs"), "zentara-*.log"));
        Assert.Contains(" DBG Zentara.App.", File.ReadAllText(file));
    }
}
