/*
 * Tests StaticCoroutine, the scene object that runs jobs frame by frame, and the TopCasinos view
 * counter. The job tests start endless iterators, run frames by hand and compare tick counts to
 * see whether a job is still alive. Jobs end here through Stop or through the destruction of their
 * host, after which the next Start builds a new one.
 */
using System.Collections;
using Zentara.App.Platform;
using Zentara.App.Shell;
using Zentara.App.Storage;
using Zentara.App.Tests.Storage;
using Zentara.App.Tests.Support;
using Zentara.Engine.Headless;

namespace Zentara.App.Tests.Service;

/// <summary>
/// Classes in the same xUnit collection do not run in parallel with each other.
/// </summary>
[Collection(AppCollection.Name)]
public sealed class JobHostTests : IDisposable
{
    private readonly RestCallFixture _app = new();

    public void Dispose() => _app.Dispose();

    /// <summary>
    /// Never finishes by itself, so IsRunning can turn false only because the job was stopped or
    /// its host went away.
    /// </summary>
    private static IEnumerator Count(List<int> ticks)
    {
        for (int i = 0; ; i++)
        {
            ticks.Add(i);
            yield return null;
        }
    }

    [Fact]
    public void The_host_is_made_once_on_demand_and_stops_its_jobs_when_destroyed()
    {
        Assert.Null(_app.Host.Scene.Find(StaticCoroutine.ObjectName));
        var ticks = new List<int>();
        var job = StaticCoroutine.Start(Count(ticks));
        var again = StaticCoroutine.Start(Count([]));
        _app.Host.RunFrames(3);

        var hosts = _app.Host.Scene.FindObjectsOfType<StaticCoroutine>();
        Assert.Single(hosts);
        Assert.Equal(StaticCoroutine.ObjectName, hosts[0].GameObject.Name);
        Assert.True(job!.IsRunning && again!.IsRunning);
        Assert.True(ticks.Count >= 3);

        StaticCoroutine.Stop(again);
        Assert.False(again.IsRunning);
        Assert.True(job.IsRunning);

        _app.Host.Scene.Destroy(hosts[0].GameObject);
        // One frame lets the destruction take effect before the count is noted, so a last tick in
        // that frame cannot spoil the comparison.
        _app.Host.RunFrame();
        int seen = ticks.Count;
        _app.Host.RunFrames(3);
        Assert.False(job.IsRunning);
        Assert.Equal(seen, ticks.Count);

        // The next start makes a new host.
        Assert.NotNull(StaticCoroutine.Start(Count([])));
        Assert.Single(_app.Host.Scene.FindObjectsOfType<StaticCoroutine>());
    }

    [Fact]
    public void Stopping_by_name_reaches_only_jobs_started_by_that_name()
    {
        var ticks = new List<int>();
        var byObject = StaticCoroutine.Start(Count(ticks));
        // The name is that of the very iterator method running, yet the job goes on, because it
        // was started from an enumerator and not by name.
        StaticCoroutine.Stop(nameof(Count));
        _app.Host.RunFrame();
        Assert.True(byObject!.IsRunning);
        StaticCoroutine.Stop(byObject);
        Assert.False(byObject.IsRunning);
    }

    [Fact]
    public void Without_an_engine_the_host_cannot_be_built_and_says_so()
    {
        _app.Host.Dispose();
        Assert.Null(StaticCoroutine.Build());
        Assert.Contains("Build did not generate a replacement instance. Method Failed!", _app.Log);
    }

    [Fact]
    public void The_view_counter_keeps_one_row_per_casino_with_the_last_name_and_address()
    {
        using var data = new TempDir();
        var previous = AppPlatform.Paths;
        // Swapped before the component exists and gets its first frame, so the counter works in
        // the temporary directory.
        AppPlatform.Paths = new AppPaths(data.Path, data.File("no-assets"));
        try
        {
            var counter = _app.Host.Scene.CreateObject("TopCasinos").AddComponent<TopCasinos>();
            _app.Host.RunFrame();
            for (int i = 1; i <= 3; i++)
                counter.AddToDatabase("42", "Room " + i, i + " Main St");

            var row = Assert.Single(counter.Database.Cnt.Table<Ranked>().ToList());
            // Three calls for casino 42 leave one row: Average holds the number of calls, 3, and
            // the name and address come from the last one.
            Assert.Equal((3, "Room 3", "3 Main St"), (row.Average, row.CasinoName, row.CasinoAddress));
            Assert.Same(counter, TopCasinos.Instance);
        }
        finally
        {
            AppPlatform.Paths = previous;
            // Closes the pooled database connections before the temporary directory is disposed,
            // since an open file can block its deletion.
            SQLite.SQLiteAsyncConnection.ResetPool();
        }
    }
}
