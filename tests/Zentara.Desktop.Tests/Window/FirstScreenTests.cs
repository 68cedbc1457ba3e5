namespace Zentara.Desktop.Tests.Window;

/// <summary>The first screen after the splash, as the real window draws it.</summary>
public sealed class FirstScreenTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("zentara-first-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>Pixels in a box (fractions of the picture) warm like the splash's red chip and gold indicator.</summary>
    private static int WarmPixels(PngFile png, float centreX, float centreY, float halfWidth, float halfHeight)
    {
        var count = 0;
        for (var y = (int)((centreY - halfHeight) * png.Height); y < (centreY + halfHeight) * png.Height; y++)
        for (var x = (int)((centreX - halfWidth) * png.Width); x < (centreX + halfWidth) * png.Width; x++)
        {
            var (r, _, b, _) = png.Pixel(x, y);
            if (r > 70 && r - b > 35)
                count++;
        }
        return count;
    }

    [Fact]
    public async Task No_mark_of_the_splash_shows_through_the_first_screen_or_the_location_card()
    {
        // "app1…3.png": the frames after the one in which the app's scene first shows under the
        // splash, while the splash goes.
        File.WriteAllText(Path.Combine(_dir, "steps.txt"), """
            wait-for MainCanvas 60
            screenshot app1.png
            screenshot app2.png
            screenshot app3.png
            wait-for NextButtonOnCloseAds 60
            tap NextButtonOnCloseAds
            wait-for PolicyNextButton 10
            tap PolicyNextButton
            tap EulaAcceptButton
            wait-for SkipTutorialButton 10
            tap SkipTutorialButton
            wait-for YesButtonFirst 60
            screenshot first.png
            wait 1
            screenshot settled.png
            quit
            """);
        var run = await DesktopProcess.RunAsync(_dir, TimeSpan.FromSeconds(90),
            "--data-dir", Path.Combine(_dir, "data"), "--script", "steps.txt");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Error}");

        var settled = PngFile.Read(Path.Combine(_dir, "settled.png"));
        // The card is really there: its green Allow button in the lower right.
        var green = 0;
        for (var y = (int)(0.79f * settled.Height); y < 0.82f * settled.Height; y++)
        for (var x = (int)(0.55f * settled.Width); x < 0.85f * settled.Width; x++)
        {
            var (r, g, b, _) = settled.Pixel(x, y);
            if (g > 120 && g > r + 60 && g > b + 30)
                green++;
        }
        Assert.True(green > 100, $"no Allow button ({green} green pixels)");

        // Where the splash has its chip and its indicator, neither the first screen nor the card
        // has red or gold.
        foreach (var shot in new[] { "app1.png", "app2.png", "app3.png", "first.png", "settled.png" })
        {
            var png = PngFile.Read(Path.Combine(_dir, shot));
            Assert.True(WarmPixels(png, 0.5f, 0.34f, 0.07f, 0.035f) == 0, shot + ": the splash's chip shows");
            Assert.True(WarmPixels(png, 0.5f, 0.74f, 0.085f, 0.045f) == 0, shot + ": the splash's indicator shows");
        }
    }
}
