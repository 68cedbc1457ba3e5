using Zentara.App.Platform;

namespace Zentara.App.Tests.Location;

/// <summary>
/// A location source the test answers by hand. Its answers complete on the test's thread, so
/// the service sees them before the next frame, exactly when the test says.
/// </summary>
public sealed class ScriptedLocationSource : ILocationSource
{
    private TaskCompletionSource<LocationInfo?>? _pending;
    private Action<LocationInfo>? _update;

    public string Name => "scripted";

    public int Calls { get; private set; }
    public double LastAccuracy { get; private set; }
    public bool Cancelled { get; private set; }

    /// <summary>When set, every request is answered at once with this fix (null: no position).</summary>
    public (double Lat, double Lon)? Immediate { get; set; }
    public bool ImmediateNone { get; set; }

    public Task<LocationInfo?> LocateAsync(double desiredAccuracyInMeters, Action<LocationInfo> update, CancellationToken cancel)
    {
        Calls++;
        LastAccuracy = desiredAccuracyInMeters;
        if (ImmediateNone)
            return Task.FromResult<LocationInfo?>(null);
        if (Immediate is { } fix)
            return Task.FromResult<LocationInfo?>(Fix(fix.Lat, fix.Lon));
        var pending = new TaskCompletionSource<LocationInfo?>();
        _pending = pending;
        _update = update;
        cancel.Register(() =>
        {
            Cancelled = true;
            pending.TrySetCanceled();
        });
        return pending.Task;
    }

    /// <summary>The service this source serves; its answers are waited for until the service has taken them.</summary>
    public DesktopLocationService? Service { get; set; }

    public void Answer(double lat, double lon)
    {
        Pending().SetResult(Fix(lat, lon));
        Settle(LocationServiceStatus.Running);
    }

    public void AnswerNone()
    {
        Pending().SetResult(null);
        Settle(null);
    }

    public void Throw(Exception ex)
    {
        Pending().SetException(ex);
        Settle(null);
    }

    public void Update(double lat, double lon)
    {
        var fix = Fix(lat, lon);
        (_update ?? throw new InvalidOperationException("not running"))(fix);
    }

    // The service takes the answer on a worker thread; wait for it so frames that follow see it.
    private void Settle(LocationServiceStatus? expected)
    {
        if (Service == null)
            return;
        var ok = SpinWait.SpinUntil(() => expected == null ? Service.HasGivenUp : Service.Status == expected, 5000);
        if (!ok)
            throw new TimeoutException("the location service did not take the answer");
    }

    private TaskCompletionSource<LocationInfo?> Pending() => _pending ?? throw new InvalidOperationException("nothing asked");

    private static LocationInfo Fix(double lat, double lon) => new(lat, lon, 25, DateTimeOffset.UtcNow);
}
