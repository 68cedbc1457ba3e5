using Zentara.App.Shell;

namespace Zentara.App.Storage;

/// <summary>
/// Writes the offline cache of the casino list on a worker thread, one whole list per write,
/// each write after the one before. It belongs to the list, not to a job of the list, so leaving
/// or refreshing the list never cuts a write short.
/// </summary>
public sealed class CasinoCacheWriter
{
    private readonly string _databasePath;
    private readonly object _gate = new();
    private Task _last = Task.CompletedTask;

    public CasinoCacheWriter(string databasePath) => _databasePath = databasePath;

    /// <summary>The write started last (completed when none is under way); it never faults.</summary>
    public Task Pending
    {
        get { lock (_gate) return _last; }
    }

    /// <summary>Writes the rows (which nobody changes afterwards) as the whole cache, in this order, off the caller's thread.</summary>
    public Task Save(IReadOnlyList<Casinos> rows)
    {
        lock (_gate)
        {
            _last = _last.ContinueWith(_ => Write(rows), CancellationToken.None,
                TaskContinuationOptions.None, TaskScheduler.Default);
            return _last;
        }
    }

    /// <summary>Waits up to <paramref name="timeout"/> for the writes under way; false when they are still running.</summary>
    public bool WaitForPending(TimeSpan timeout) => Pending.Wait(timeout);

    private void Write(IReadOnlyList<Casinos> rows)
    {
        try
        {
            DB_Func.ReplaceCasinos(_databasePath, rows);
            AppLog.Log("Offline cache written: " + rows.Count + " casinos");
        }
        catch (Exception ex)
        {
            // The transaction was rolled back: the previous cache stays whole.
            AppLog.Exception("Offline cache not written", ex);
        }
    }
}
