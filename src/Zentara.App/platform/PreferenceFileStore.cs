using System.Globalization;
using System.Text.Json;
using Zentara.App.Shell;

namespace Zentara.App.Platform;

/// <summary>
/// The preference store kept as a JSON file ("prefs.json" in the data directory):
/// <c>{ "key": { "int": 1 }, "lat": { "float": 36.114647 }, "UUID": { "string": "..." } }</c>.
/// Writes are batched in memory and written by <see cref="Save"/> or, at the latest,
/// <see cref="FlushDelay"/> after the first unsaved change. A save writes a temporary file,
/// syncs it and renames it over the old one, so a crash leaves either the old or the new file.
/// A file that cannot be read as preferences is moved aside and the store starts empty.
/// </summary>
public sealed class JsonPreferenceStore : PreferenceMap, IDisposable
{
    public static readonly TimeSpan DefaultFlushDelay = TimeSpan.FromSeconds(1);

    private readonly TimeProvider _time;
    private ITimer? _timer;
    private bool _dirty;
    private bool _timerArmed;
    private bool _disposed;

    /// <param name="path">The preference file.</param>
    /// <param name="flushDelay">Longest time an unsaved change waits; zero or negative: only explicit saves.</param>
    /// <param name="time">Clock for the delayed save (tests pass a manual one).</param>
    public JsonPreferenceStore(string path, TimeSpan? flushDelay = null, TimeProvider? time = null)
    {
        FilePath = Path.GetFullPath(path);
        FlushDelay = flushDelay ?? DefaultFlushDelay;
        _time = time ?? TimeProvider.System;
        Load();
    }

    public string FilePath { get; }
    public TimeSpan FlushDelay { get; }

    /// <summary>Where a damaged file was moved at load, if it was.</summary>
    public string? DamagedFileMovedTo { get; private set; }

    /// <summary>
    /// True when a preference file was there at load but could not be read (damaged, or the read
    /// failed): the store starts empty, yet this is no first start.
    /// </summary>
    public bool StartedFromUnreadableFile { get; private set; }

    /// <summary>Whether changes are waiting to be written.</summary>
    public bool IsDirty
    {
        get { lock (Gate) return _dirty; }
    }

    public override void Save()
    {
        lock (Gate)
        {
            _timerArmed = false;
            if (!_dirty)
                return;
            try
            {
                WriteAtomically(Serialize(Snapshot()));
                _dirty = false;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Kept in memory; the next save tries again.
                AppLog.Error("Could not write the preference file " + FilePath + ": " + ex.Message);
            }
        }
    }

    public void Dispose()
    {
        lock (Gate)
        {
            if (_disposed)
                return;
            _disposed = true;
            _timer?.Dispose();
            _timer = null;
        }
        Save();
    }

    protected override void Changed()
    {
        _dirty = true;
        if (_timerArmed || _disposed || FlushDelay <= TimeSpan.Zero)
            return;
        _timer ??= _time.CreateTimer(static s => ((JsonPreferenceStore)s!).Save(), this, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        _timer.Change(FlushDelay, Timeout.InfiniteTimeSpan);
        _timerArmed = true;
    }

    private void Load()
    {
        string tmp = FilePath + ".tmp";
        if (File.Exists(tmp))
            TryDelete(tmp); // left by a save that never reached its rename; the real file is intact
        if (!File.Exists(FilePath))
            return;

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            AppLog.Error("Could not read the preference file " + FilePath + ": " + ex.Message + "; starting with empty preferences");
            StartedFromUnreadableFile = true;
            return;
        }

        try
        {
            LoadEntries(Parse(bytes));
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidDataException)
        {
            StartedFromUnreadableFile = true;
            string aside = AppPaths.DamagedName(FilePath, _time.GetUtcNow());
            try
            {
                File.Move(FilePath, aside);
                DamagedFileMovedTo = aside;
                AppLog.Error("The preference file " + FilePath + " is damaged (" + ex.Message + "); moved it to " + aside + " and started with empty preferences");
            }
            catch (Exception moveEx) when (moveEx is IOException or UnauthorizedAccessException)
            {
                AppLog.Error("The preference file " + FilePath + " is damaged (" + ex.Message + ") and could not be moved aside (" + moveEx.Message + "); starting with empty preferences");
            }
        }
    }

    private static List<KeyValuePair<string, PreferenceValue>> Parse(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException("the top level is not an object");
        var result = new List<KeyValuePair<string, PreferenceValue>>();
        foreach (var entry in doc.RootElement.EnumerateObject())
        {
            if (TryReadValue(entry.Value, out var value))
                result.Add(new(entry.Name, value));
            else
                AppLog.Error("Preference \"" + entry.Name + "\" has no readable value; dropped");
        }
        return result;
    }

    private static bool TryReadValue(JsonElement e, out PreferenceValue value)
    {
        value = default;
        if (e.ValueKind != JsonValueKind.Object)
            return false;
        using var props = e.EnumerateObject();
        if (!props.MoveNext())
            return false;
        var p = props.Current;
        if (props.MoveNext())
            return false;
        switch (p.Name)
        {
            case "int" when p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int i):
                value = PreferenceValue.Of(i);
                return true;
            case "float" when p.Value.ValueKind == JsonValueKind.Number:
            case "float" when p.Value.ValueKind == JsonValueKind.String:
                string text = p.Value.ValueKind == JsonValueKind.Number ? p.Value.GetRawText() : p.Value.GetString()!;
                if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f))
                    return false;
                value = PreferenceValue.Of(f);
                return true;
            case "string" when p.Value.ValueKind == JsonValueKind.String:
                value = PreferenceValue.Of(p.Value.GetString()!);
                return true;
            default:
                return false;
        }
    }

    private static byte[] Serialize(IReadOnlyList<KeyValuePair<string, PreferenceValue>> entries)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (key, v) in entries)
            {
                w.WritePropertyName(key);
                w.WriteStartObject();
                switch (v.Kind)
                {
                    case PreferenceKind.Int:
                        w.WriteNumber("int", v.Int);
                        break;
                    case PreferenceKind.Float:
                        w.WritePropertyName("float");
                        // Shortest text that reads back as the same float; JSON has no NaN or infinity.
                        string text = v.Float.ToString("R", CultureInfo.InvariantCulture);
                        if (float.IsFinite(v.Float))
                            w.WriteRawValue(text);
                        else
                            w.WriteStringValue(text);
                        break;
                    default:
                        w.WriteString("string", v.Text ?? "");
                        break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private void WriteAtomically(byte[] content)
    {
        string? dir = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(dir))
            Directory.CreateDirectory(dir);
        string tmp = FilePath + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(content);
            fs.Flush(flushToDisk: true);
        }
        File.Move(tmp, FilePath, overwrite: true);
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}
