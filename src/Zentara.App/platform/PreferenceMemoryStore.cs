namespace Zentara.App.Platform;

/// <summary>A preference store that lives in memory only; for tests and tools.</summary>
public sealed class MemoryPreferenceStore : PreferenceMap
{
    /// <summary>How often <see cref="Save"/> ran.</summary>
    public int SaveCount { get; private set; }

    /// <summary>Changes made since the last save.</summary>
    public bool IsDirty { get; private set; }

    public override void Save()
    {
        lock (Gate)
        {
            SaveCount++;
            IsDirty = false;
        }
    }

    protected override void Changed() => IsDirty = true;
}
