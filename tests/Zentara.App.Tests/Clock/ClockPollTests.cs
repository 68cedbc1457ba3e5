using Zentara.App.Platform;
using Zentara.App.Tests.Detail;
using Zentara.App.Tests.Support;
using static Zentara.App.Service.clsWebShared;

namespace Zentara.App.Tests.Clock;

/// <summary>The clock's poll against a scripted clock service, with the frames' time in the test's hands.</summary>
public sealed class ClockPollTests
{
    const string Running = "[{\"TName\":\"T\",\"TGSAKey\":\"K\",\"ClockState\":\"R\",\"LevelType\":\"A\",\"LevelCurrent\":\"3\","
        + "\"LevelRemainingSecs\":\"900\",\"OffsetSecs\":0,\"CurrentTime\":\"2026-01-01T10:00:00\",\"WebTime\":\"2026-01-01T10:00:00\","
        + "\"SmallBlind\":\"100\",\"BigBlind\":\"200\"}]";

    [Fact]
    public void The_next_poll_goes_five_seconds_after_each_answer()
    {
        using var timers = new ManualPlatformTimers();
        using var server = new ScriptedHttpServer();
        server.On("/service/getclocksbycasinoid", 200, Running);
        using var scene = DetailScene.Create(online: true, new DeploymentSettings { GCloudURL = server.BaseUrl });
        scene.Detail.CasinoID = "1";
        scene.Detail.ManagementID = "x";
        var clock = scene.Clock;
        clock.AddClockButton(new ReturnObject { TName = "T", TGSAKey = "K" });
        Assert.True(scene.RunUntil(() => clock.cTimer != null && clock.RequestsInFlight == 0));

        // Frames of 0.1 s; each answer is waited for with the frames' clock standing still, so the
        // answer takes no time on it and every gap between two requests is the poll's own wait.
        const double Step = 0.1;
        double now = 0;
        int seen = server.Requests.Count;
        var sentAt = new List<double>();
        for (int frame = 0; frame < 400; frame++)
        {
            scene.Host.AdvanceSeconds(Step, Step);
            now += Step;
            Assert.True(scene.RunUntil(() => clock.RequestsInFlight == 0));
            if (server.Requests.Count > seen)
            {
                seen = server.Requests.Count;
                sentAt.Add(now);
            }
        }

        var gaps = sentAt.Zip(sentAt.Skip(1), (a, b) => Math.Round(b - a, 1)).ToList();
        Assert.True(gaps.Count >= 6, "polls " + sentAt.Count);
        Assert.All(gaps, gap => Assert.InRange(gap, 5.0, 5.0 + 2 * Step));
    }
}
