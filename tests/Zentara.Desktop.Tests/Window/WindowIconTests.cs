/*
 * Starts a private X server, runs the desktop program on it and compares the icon read from its
 * window, pixel by pixel, with the one IconArt draws. The program and the polling run side by
 * side, because the icon can be read only while the window exists. The program's exit code is
 * judged before the icon, so a crash is reported as a crash and not as a missing icon.
 */
using System.Diagnostics;
using Zentara.Desktop.Icon;

namespace Zentara.Desktop.Tests.Window;

/// <summary>The icon the real window hands to the window manager.</summary>
public sealed class WindowIconTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("zentara-icon-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public async Task The_window_carries_the_drawn_icon()
    {
        if (!File.Exists("/usr/bin/Xvfb"))
            Assert.Fail("Xvfb is needed (.ci/run installs it)");
        // A display of its own, so the only window on it is the program's.
        using var xvfb = Process.Start(new ProcessStartInfo("/usr/bin/Xvfb")
        {
            ArgumentList = { "-displayfd", "1", "-nolisten", "tcp", "-screen", "0", "1280x1024x24" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        try
        {
            // With -displayfd 1 the server picks a free display number and writes it to standard
            // output when it is ready. Reading that line therefore gives the number and also waits
            // for the start; after 20 seconds without it a TimeoutException ends the test.
            var number = int.Parse((await xvfb.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20)))!.Trim());
            // The wait before quit holds the window open for the polling below, which asks about
            // every 100 ms.
            File.WriteAllText(Path.Combine(_dir, "steps.txt"), "wait-for SplashTitle 30\nwait 3\nquit\n");
            // Not awaited yet: the icon has to be fetched while the program is running.
            var run = DesktopProcess.RunAsync(_dir, TimeSpan.FromSeconds(90),
                new Dictionary<string, string?> { ["DISPLAY"] = ":" + number },
                "--data-dir", Path.Combine(_dir, "data"), "--script", "steps.txt");

            uint[]? icon = null;
            Exception? lastProblem = null;
            var clock = Stopwatch.StartNew();
            // The program's exit also ends the loop, so an early crash does not cost the whole
            // minute.
            while (icon == null && !run.IsCompleted && clock.Elapsed < TimeSpan.FromSeconds(60))
            {
                try
                {
                    icon = X11Wire.TopLevelIcon(number);
                }
                catch (Exception ex) when (ex is InvalidOperationException or IOException or System.Net.Sockets.SocketException)
                {
                    // A window may go between listing and asking (the program's helper windows): ask again.
                    lastProblem = ex;
                }
                if (icon == null)
                    await Task.Delay(100);
            }
            var result = await run;
            Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Error}");
            Assert.True(icon != null, $"no icon within {clock.Elapsed.TotalSeconds:0.0} s; last X problem: {lastProblem?.Message ?? "none"}");

            const int size = IconImages.WindowIconSize;
            Assert.Equal((size, size), ((int)icon[0], (int)icon[1]));
            // The property is width, height, then the pixels, so a 2 x 2 icon would be 6 values.
            // An icon of a second size appended to it would fail here.
            Assert.Equal(2 + size * size, icon.Length);
            var drawn = IconArt.Rgba(size);
            for (var p = 0; p < size * size; p++)
            {
                var argb = icon[2 + p];
                // The drawing has its bytes in the order R, G, B, A, the window property has
                // packed ARGB: bytes 10 20 30 FF (hex) become FF102030.
                var expected = ((uint)drawn[p * 4 + 3] << 24) | ((uint)drawn[p * 4] << 16) | ((uint)drawn[p * 4 + 1] << 8) | drawn[p * 4 + 2];
                // Fully transparent pixels may come through with any colour.
                if (drawn[p * 4 + 3] == 0)
                    Assert.Equal(0u, argb >> 24);
                else
                    Assert.Equal(expected.ToString("X8"), argb.ToString("X8"));
            }
        }
        finally
        {
            // In the finally block, so a failed assertion does not leave the server running.
            xvfb.Kill();
            await xvfb.WaitForExitAsync();
        }
    }
}
