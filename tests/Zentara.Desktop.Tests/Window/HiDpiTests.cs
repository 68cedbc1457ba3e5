using System.Diagnostics;

namespace Zentara.Desktop.Tests.Window;

/// <summary>
/// The real program on a screen of twice the usual DPI (its own Xvfb with "Xft.dpi: 192", as a
/// HiDPI desktop sets it): the window keeps its size in screen units and draws at twice the pixels.
/// </summary>
public sealed class HiDpiTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("zentara-hidpi-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public async Task On_a_double_dpi_screen_the_canvas_is_drawn_at_twice_the_pixels()
    {
        if (!File.Exists("/usr/bin/Xvfb"))
            Assert.Fail("Xvfb is needed (.ci/run installs it)");
        using var xvfb = Process.Start(new ProcessStartInfo("/usr/bin/Xvfb")
        {
            // -noreset: the resources set below must outlive our short connection.
            ArgumentList = { "-displayfd", "1", "-nolisten", "tcp", "-noreset", "-screen", "0", "1600x2400x24" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        try
        {
            var number = await xvfb.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20));
            var display = ":" + number!.Trim();
            X11Wire.SetRootResources(int.Parse(number.Trim()), "Xft.dpi:\t192\n");

            File.WriteAllText(Path.Combine(_dir, "steps.txt"), "wait-for SplashTitle 30\nscreenshot hidpi.png\nquit\n");
            var run = await DesktopProcess.RunAsync(_dir, TimeSpan.FromSeconds(90),
                new Dictionary<string, string?> { ["DISPLAY"] = display },
                "--data-dir", Path.Combine(_dir, "data"), "--script", "steps.txt");
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Error}");

            var image = PngFile.Read(Path.Combine(_dir, "hidpi.png"));
            Assert.Equal((1080, 1920), (image.Width, image.Height));
        }
        finally
        {
            xvfb.Kill();
            await xvfb.WaitForExitAsync();
        }
    }
}
