/*
 * Takes the splash through its life on a headless host: built, turning, dismissed, faded, removed.
 * Time moves only when the test advances the host or runs a frame, so the order of the calls
 * decides what each check sees.
 */
using Zentara.Engine.Headless;
using Zentara.Engine.UI;

namespace Zentara.Desktop.Tests;

public sealed class SplashTests
{
    [Fact]
    public void The_indicator_turns_with_time_and_dismissing_fades_the_splash_out_and_removes_it()
    {
        var host = HeadlessHost.Create();
        var splash = Splash.Build(host.Scene);
        var dot = host.Scene.Find("SpinnerDot")!;
        var before = dot.Rect.AnchoredPosition;

        host.AdvanceSeconds(0.5);
        // At 288 a second, half a second gives 144; 134 to 145 leaves room for frame steps.
        Assert.InRange(splash.SpinnerAngle, 0.5f * 288 - 10, 0.5f * 288 + 1);
        Assert.NotEqual(before, dot.Rect.AnchoredPosition);
        Assert.True(host.Scene.Find(Splash.TitleName)!.IsShownOnScreen);

        // Drawn: the title text, the chip and the dots.
        var renderer = new HeadlessRenderer();
        host.RunFrame(renderer);
        Assert.Contains("Zentara", renderer.Texts);
        Assert.True(renderer.DrawCount > 20);

        var group = splash.GetComponent<CanvasGroup>()!;
        splash.Dismiss();
        // The marks of the splash are gone in the very frame the scene under it first shows.
        renderer = new HeadlessRenderer();
        // A fresh renderer, so that texts recorded before the dismissal do not count.
        host.RunFrame(renderer);
        Assert.DoesNotContain("Zentara", renderer.Texts);
        Assert.False(host.Scene.Find(Splash.TitleName)!.IsShownOnScreen);
        host.AdvanceSeconds(0.15);
        Assert.InRange(group.Alpha, 0.2f, 0.8f);
        Assert.False(group.BlocksRaycasts);
        host.AdvanceSeconds(0.3);
        // The two advances make 0.45 s, by which time the root itself is gone.
        Assert.Null(host.Scene.Find(Splash.RootName));
    }
}
