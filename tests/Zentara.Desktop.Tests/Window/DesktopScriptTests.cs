/*
 * Starts the built program as a process of its own and judges it from outside, by exit code,
 * output and the files it leaves. Scripted tests go through RunScript, which writes the steps into
 * the test's temporary folder and lets DesktopProcess run the program to its end. The signal test
 * starts the process itself, because it has to act while the program is still running. Each test
 * has its own folder as working directory, with the data directory inside it, and Dispose deletes
 * both.
 */
using Zentara.Engine.Raylib;

namespace Zentara.Desktop.Tests.Window;

/// <summary>The real program in its real window (under Xvfb via ./scripts/test), driven by --script.</summary>
public sealed class DesktopScriptTests : IDisposable
{
    /// <summary>
    /// Applies to each wait by itself: in the signal test the first frame, the database and the
    /// exit may each take this long.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);
    private readonly string _dir = Directory.CreateTempSubdirectory("zentara-exe-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The script is named relative to the working directory, which is the folder it was just
    /// written to.
    /// </summary>
    private Task<DesktopRun> RunScript(string steps, params string[] extra)
    {
        File.WriteAllText(Path.Combine(_dir, "steps.txt"), steps);
        return DesktopProcess.RunAsync(_dir, Limit, ["--data-dir", Path.Combine(_dir, "data"), "--script", "steps.txt", .. extra]);
    }

    [Fact]
    public async Task The_splash_is_captured_as_png_relative_to_the_working_directory_and_the_app_follows()
    {
        var run = await RunScript("""
            wait-for SplashTitle 30
            screenshot shots/window.png
            wait-for MainCanvas 60
            quit
            """);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Error}");
        Assert.DoesNotContain("script line", run.Error);

        var file = Path.Combine(_dir, "shots", "window.png");
        Assert.True(File.Exists(file));
        var image = PngFile.Read(file);
        Assert.Equal((RaylibWindow.DefaultWidth, RaylibWindow.DefaultHeight), (image.Width, image.Height));
        var colours = new HashSet<(byte, byte, byte)>();
        // Every fourth pixel in both directions, one in sixteen, is enough to count colours.
        for (var y = 0; y < image.Height; y += 4)
        for (var x = 0; x < image.Width; x += 4)
        {
            var c = image.Pixel(x, y);
            colours.Add((c.R, c.G, c.B));
        }
        // Background, chip, title and spinner, with anti-aliased edges between them.
        Assert.True(colours.Count > 20, $"only {colours.Count} colours");
    }

    [Theory]
    [InlineData("wait 0.1\n\nwait-for NoSuchPanel 0.5\nquit\n", 3, "\"NoSuchPanel\" did not appear within 0.5 s")]
    [InlineData("# taps\ntap NoSuchButton\nquit\n", 2, "there is no element named \"NoSuchButton\"")]
    public async Task A_failing_step_exits_non_zero_naming_its_line(string steps, int line, string reason)
    {
        var run = await RunScript(steps);
        Assert.Equal(Launch.ExitScriptFailed, run.ExitCode);
        Assert.Contains($"script line {line}: ", run.Error);
        Assert.Contains(reason, run.Error);
    }

    [Fact]
    public async Task A_script_that_cannot_be_parsed_stops_before_the_window_opens()
    {
        // The step lacks the name to wait for, which is found while parsing, hence the exit code
        // for a bad setup and not the one for a failed script.
        var run = await RunScript("wait-for\n");
        Assert.Equal(Launch.ExitBadSetup, run.ExitCode);
        Assert.Contains("script line 1: ", run.Error);
        Assert.DoesNotContain("first frame", run.Output);
    }

    [Fact]
    public async Task Without_a_display_the_program_says_so_and_stops()
    {
        // A null value removes DISPLAY from the child's environment.
        var run = await DesktopProcess.RunAsync(_dir, Limit, new Dictionary<string, string?> { ["DISPLAY"] = null },
            "--data-dir", Path.Combine(_dir, "data"));
        Assert.Equal(Launch.ExitNoWindow, run.ExitCode);
        Assert.Contains("The window cannot be opened: there is no X display", run.Error);
        // Without a window, the launch must end before the services' folder has been made.
        Assert.False(Directory.Exists(Path.Combine(_dir, "data", ServiceConnection.ServicesFolder)));
    }

    [Fact]
    public async Task Offline_reaches_the_app_as_no_connectivity_and_its_banner_shows()
    {
        // The script is the check: if the banner does not appear within 30 s, its wait-for fails
        // and the exit code is not 0.
        var run = await RunScript("wait-for MainCanvas 60\nwait-for OffLineSensor 30\nquit\n", "--offline");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Error}");
    }

    [Fact]
    public async Task Every_file_of_the_app_goes_into_the_data_directory()
    {
        var home = Directory.CreateDirectory(Path.Combine(_dir, "home")).FullName;
        File.WriteAllText(Path.Combine(_dir, "steps.txt"), "wait-for MainCanvas 60\nwait 1\nquit\n");
        // These variables are applied after the XDG_DATA_HOME that DesktopProcess sets itself, so
        // they win. Both point into the empty "home" folder, where a file written outside the data
        // directory would show up.
        var run = await DesktopProcess.RunAsync(_dir, Limit,
            new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = Path.Combine(home, "xdg") },
            "--data-dir", "data", "--script", "steps.txt");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Error}");

        Assert.Empty(Directory.EnumerateFileSystemEntries(home));
        // The list must match exactly, so a stray file in the working directory fails the test as
        // well.
        Assert.Equal(["data", "home", "steps.txt"], Directory.EnumerateFileSystemEntries(_dir).Select(Path.GetFileName).Order());
        var data = Path.Combine(_dir, "data");
        foreach (var file in new[] { "prefs.json", "zentara.db" })
            Assert.True(File.Exists(Path.Combine(data, file)), file);
        Assert.NotEmpty(Directory.EnumerateFiles(Path.Combine(data, ServiceConnection.ServicesFolder)));
    }

    [Fact]
    public async Task A_terminate_signal_ends_the_program_in_order()
    {
        var start = new System.Diagnostics.ProcessStartInfo("dotnet")
        {
            WorkingDirectory = _dir,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Zentara.Desktop.dll"));
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(Path.Combine(_dir, "data"));
        using var process = System.Diagnostics.Process.Start(start)!;
        try
        {
            await TerminateAndCheck(process);
        }
        finally
        {
            if (!process.HasExited)
                process.Kill(entireProcessTree: true);
        }
    }

    private async Task TerminateAndCheck(System.Diagnostics.Process process)
    {
        // Read from the start, so that a full pipe cannot block the program; the text is used only
        // if the exit code is wrong.
        var error = process.StandardError.ReadToEndAsync();
        var output = new System.Text.StringBuilder();
        var built = new TaskCompletionSource();
        // Reads on in the background until the output ends, and completes the task at the
        // first-frame line. The lock is needed because the test reads the builder while this loop
        // may still be adding to it.
        _ = Task.Run(async () =>
        {
            while (await process.StandardOutput.ReadLineAsync() is { } line)
            {
                lock (output) output.AppendLine(line);
                if (line.StartsWith("Zentara: first frame", StringComparison.Ordinal))
                    built.TrySetResult();
            }
        });
        await built.Task.WaitAsync(Limit);
        // The app's scene opens its database once the services answer; on a loaded machine that
        // can take longer than any fixed pause.
        var database = Path.Combine(_dir, "data", "zentara.db");
        var waited = System.Diagnostics.Stopwatch.StartNew();
        // Also ends when the program exits early; the assertion below then fails at once instead
        // of after the full limit.
        while (!File.Exists(database) && waited.Elapsed < Limit && !process.HasExited)
            await Task.Delay(50);
        Assert.True(File.Exists(database), "the app was not built in time");
        await Task.Delay(300);

        // 15 is SIGTERM, which a program can handle. Ending through the signal would give 128 + 15
        // = 143, so exit code 0 means that the program shut itself down.
        Assert.Equal(0, Kill(process.Id, 15));
        using var cts = new CancellationTokenSource(Limit);
        await process.WaitForExitAsync(cts.Token);
        Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}\n{await error}");
        lock (output)
            Assert.Contains("frames; frame work median", output.ToString()); // the loop ended, not the process
        Assert.True(File.Exists(Path.Combine(_dir, "data", "prefs.json")));
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);
}
