using Zentara.App.Shell;
using Zentara.App.Tests.Support;
using Zentara.Engine;
using Zentara.Engine.Headless;
using static Zentara.App.Tests.Finder.ListHarness;

namespace Zentara.App.Tests.Finder;

/// <summary>
/// The list left alone costs nothing: once it has settled, the app asks the window's loop for no
/// frame at the full rate and no frame is drawn, until the player does something.
/// </summary>
public sealed class IdleListTests : IDisposable
{
    private const string ListPath = "/service/getcasinolistbylocation";
    private readonly ScriptedHttpServer _server = new();

    public void Dispose() => _server.Dispose();

    [Fact]
    public void A_list_left_alone_asks_for_no_frame_and_draws_none_until_a_tap()
    {
        _server.On(ListPath, 200, CasinosJson(Enumerable.Range(1, 40).Select(i => Casino(i.ToString(), "Room " + i)).ToArray()));
        using var app = StartWithList(_server.BaseUrl);
        var host = app.Host;
        var clock = host.ManualClock();
        var renderer = new HeadlessRenderer { Record = false };
        host.DrawOnlyChanges = true;
        void Frame(double seconds)
        {
            clock.Advance(seconds);
            host.RunFrame(renderer);
        }

        // Fades and the work after the answer end within a few seconds of frames.
        int settling = 0;
        while (host.SecondsUntilNextFrame() == 0 && settling < 600)
        {
            Frame(1 / 60.0);
            settling++;
        }
        Assert.True(host.SecondsUntilNextFrame() > 0, "still running frame by frame after 10 s: " + settling + " frames");

        // The window's loop would sleep until the next due time (at most a second) and run one frame.
        int drawn = host.FramesDrawn, frames = 0;
        for (double slept = 0; slept < 30; frames++)
        {
            double due = Math.Min(1.0, host.SecondsUntilNextFrame());
            Assert.True(due > 0, $"a frame at the full rate asked for after {slept:0.0} s idle");
            Frame(due);
            slept += due;
        }
        Assert.InRange(frames, 30, 45);
        Assert.Equal(drawn, host.FramesDrawn);

        // A tap is drawn at once: the row opens its room.
        var row = app.Rows()[0];
        host.Injector.Tap(row.CasinoNameText!.Rect.WorldRect.Center);
        Assert.Equal(0, host.SecondsUntilNextFrame());
        for (int i = 0; i < 5; i++)
            Frame(1 / 60.0);
        Assert.Equal(Screens.CasinoDetail, Helper.ScreenName);
        Assert.True(host.FramesDrawn > drawn);
    }
}
