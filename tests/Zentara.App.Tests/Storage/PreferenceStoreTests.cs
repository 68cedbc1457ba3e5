/*
 * Exercises JsonPreferenceStore against a real file in a temporary directory: typed round trips,
 * explicit and timed saves, and recovery from files it cannot read. A test usually opens a store,
 * changes it, disposes it and opens a second one on the same path, so that what it asserts came
 * from disk and not from memory. Timed saves run on a ManualTimeProvider, which makes the flush
 * delay exact without waiting.
 */
using Zentara.App.Tests.Support;
using System.Text.Json;
using Zentara.App.Platform;

namespace Zentara.App.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempDir _dir = new();
    private string PrefsPath => _dir.File("prefs.json");

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// The delay defaults to zero, under which a change stays in memory until Save is called; tests
    /// of the timed flush pass a delay and a manual clock.
    /// </summary>
    private JsonPreferenceStore Open(TimeProvider? time = null, TimeSpan? delay = null) =>
        new(PrefsPath, delay ?? TimeSpan.Zero, time);

    [Fact]
    public void Values_survive_a_restart_with_their_types()
    {
        using (var store = Open())
        {
            store.SetInt("ZIPCODE", 89104);
            store.SetInt("neg", int.MinValue);
            store.SetFloat("lat", 36.114647f);
            store.SetFloat("lon", -115.17281f);
            // JSON has no number literal for NaN or the infinities, and float.Epsilon is the
            // smallest positive float, so these values show that the file format neither rejects
            // nor rounds them.
            store.SetFloat("tiny", float.Epsilon);
            store.SetFloat("nan", float.NaN);
            store.SetFloat("inf", float.NegativeInfinity);
            store.SetString("UUID", "Jürgen \"♠\" \\ 🂡\n");
            // A null string is kept as an empty one: the key exists after the restart and reads as
            // "".
            store.SetString("nullText", null!);
            store.Save();
        }

        using var again = Open();
        Assert.Equal(89104, again.GetInt("ZIPCODE"));
        Assert.Equal(int.MinValue, again.GetInt("neg"));
        Assert.Equal(36.114647f, again.GetFloat("lat"));
        Assert.Equal(-115.17281f, again.GetFloat("lon"));
        Assert.Equal(float.Epsilon, again.GetFloat("tiny"));
        Assert.True(float.IsNaN(again.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, again.GetFloat("inf"));
        Assert.Equal("Jürgen \"♠\" \\ 🂡\n", again.GetString("UUID"));
        Assert.True(again.HasKey("nullText"));
        Assert.Equal("", again.GetString("nullText"));
        // The file is plain JSON that another tool can read.
        using var doc = JsonDocument.Parse(File.ReadAllText(PrefsPath));
        // Each entry is an object whose single property names the type, as in "ZIPCODE": { "int":
        // 89104 }. The type tag is what lets a reader tell an int from a float.
        Assert.Equal(89104, doc.RootElement.GetProperty("ZIPCODE").GetProperty("int").GetInt32());
    }

    [Fact]
    public void Absent_keys_and_other_types_read_as_the_default()
    {
        using var store = Open();
        store.SetString("s", "text");
        store.SetInt("i", 5);

        Assert.Equal(0, store.GetInt("MAXDISTANCE"));
        Assert.Equal(0f, store.GetFloat("lat"));
        Assert.Equal("", store.GetString("c64"));
        // No conversion takes place between types: a string entry read as an int gives the
        // caller's default, 7, just as an absent key would.
        Assert.Equal(7, store.GetInt("s", 7));
        Assert.Equal(0f, store.GetFloat("i"));
        Assert.Equal("", store.GetString("i"));
        Assert.False(store.HasKey("MAXDISTANCE"));
    }

    [Fact]
    public void Nothing_reaches_disk_before_a_save_and_deletes_persist()
    {
        using (var store = Open())
        {
            store.SetInt("a", 1);
            store.SetInt("b", 2);
            Assert.False(File.Exists(PrefsPath));
            Assert.True(store.IsDirty);
            store.Save();
            Assert.False(store.IsDirty);
            // A finished save must leave no temporary file beside the preferences.
            Assert.Empty(Directory.GetFiles(_dir.Path, "*.tmp"));

            store.DeleteKey("a");
            store.Save();
        }
        using (var store = Open())
        {
            Assert.False(store.HasKey("a"));
            Assert.Equal(2, store.GetInt("b"));
            store.DeleteAll();
            store.Save();
        }
        using (var store = Open())
            Assert.Empty(store.Keys());
    }

    /// <summary>
    /// The delay counts from the first unsaved change and is not restarted by later ones. "a" is
    /// set at 0 ms and "b" at 600 ms; at 999 ms there is no file, and at 1000 ms one write holds
    /// both.
    /// </summary>
    [Fact]
    public void Changes_are_written_once_when_the_flush_delay_has_passed()
    {
        var time = new ManualTimeProvider();
        using var store = Open(time, TimeSpan.FromSeconds(1));

        store.SetInt("a", 1);
        time.Advance(TimeSpan.FromMilliseconds(600));
        store.SetInt("b", 2);
        time.Advance(TimeSpan.FromMilliseconds(399));
        Assert.False(File.Exists(PrefsPath));

        time.Advance(TimeSpan.FromMilliseconds(1));
        Assert.True(File.Exists(PrefsPath));
        Assert.False(store.IsDirty);
        using (var reader = Open())
            Assert.Equal(2, reader.GetInt("b"));

        // A later change arms the delay again.
        store.SetInt("c", 3);
        time.Advance(TimeSpan.FromSeconds(1));
        using (var reader = Open())
            Assert.Equal(3, reader.GetInt("c"));
        // The second flush reused the first timer by rearming it, so only one was ever created.
        Assert.Equal(1, time.TimersCreated);
    }

    [Fact]
    public void Dispose_writes_what_is_pending()
    {
        // The clock is never advanced, so the one-second flush cannot fire and only Dispose can
        // have written the value.
        using (var store = Open(new ManualTimeProvider(), TimeSpan.FromSeconds(1)))
            store.SetString("k", "v");
        using var again = Open();
        Assert.Equal("v", again.GetString("k"));
    }

    /// <summary>
    /// Covers an empty file, truncated JSON, well-formed JSON whose root is not an object, and
    /// binary content; all must take the same recovery path.
    /// </summary>
    public static TheoryData<string> DamagedFiles => new()
    {
        "",
        "{ \"ZIPCODE\": { \"int\": 89104 ",
        "[1, 2, 3]",
        "\"just a string\"",
        "\u0000\u0001PK\u0003\u0004 garbage",
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_moved_aside_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(PrefsPath, content);
        using var log = new AppLogCapture();

        using var store = Open(new ManualTimeProvider());

        Assert.Empty(store.Keys());
        // The damaged file is moved, not copied, so nothing remains at the normal path until the
        // next save.
        Assert.False(File.Exists(PrefsPath));
        string aside = Assert.Single(Directory.GetFiles(_dir.Path, "prefs.json.damaged-*"));
        Assert.Equal(aside, store.DamagedFileMovedTo);
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(log.Lines, l => l.Contains("damaged") && l.Contains(aside) && l.Contains("empty preferences"));

        // The store works on: the next save writes a good file.
        store.SetInt("ZIPCODE", 89104);
        store.Save();
        using var again = Open();
        Assert.Equal(89104, again.GetInt("ZIPCODE"));
    }

    [Fact]
    public void Unreadable_entries_are_dropped_and_the_rest_kept()
    {
        // Only "good" and "zip" are valid. The other five break one rule each: 4294967296 is 2^32
        // and beyond int.MaxValue, a quoted number is not an int, two type tags are ambiguous,
        // "double" is not a known tag, and a bare value has no tag.
        File.WriteAllText(PrefsPath, """
            {
              "good": { "string": "kept" },
              "zip": { "int": 89104 },
              "tooBig": { "int": 4294967296 },
              "wrongType": { "int": "12" },
              "twoValues": { "int": 1, "string": "x" },
              "unknown": { "double": 1.5 },
              "bare": 5
            }
            """);
        using var log = new AppLogCapture();

        using var store = Open();

        Assert.Equal(["good", "zip"], store.Keys());
        Assert.Equal("kept", store.GetString("good"));
        // One bad entry does not condemn the file, so it stays in place instead of being moved
        // aside.
        Assert.True(File.Exists(PrefsPath));
        Assert.Equal(5, log.Lines.Count(l => l.Contains("dropped")));
    }

    [Fact]
    public void A_temporary_file_left_by_an_interrupted_save_is_ignored()
    {
        using (var store = Open())
        {
            store.SetInt("a", 1);
            store.Save();
        }
        // Stands for a save that stopped halfway: the half-written text is in the .tmp file while
        // the real file is still whole. Opening reads the real file and removes the leftover.
        File.WriteAllText(PrefsPath + ".tmp", "{ \"a\": { \"int\"");

        using var again = Open();
        Assert.Equal(1, again.GetInt("a"));
        Assert.False(File.Exists(PrefsPath + ".tmp"));
    }

    [Fact]
    public void A_save_that_cannot_write_keeps_the_changes_for_the_next_save()
    {
        using var log = new AppLogCapture();
        string blocked = _dir.File("blocked");
        File.WriteAllText(blocked, "a file where the directory should be");
        // A regular file occupies the directory's name, so the write fails on any platform without
        // touching permissions.
        using var store = new JsonPreferenceStore(Path.Combine(blocked, "prefs.json"), TimeSpan.Zero);

        store.SetInt("a", 1);
        store.Save();

        // Save reports the failure in the log and does not throw; the store stays dirty so that a
        // later save tries again.
        Assert.True(store.IsDirty);
        Assert.Equal(1, store.GetInt("a"));
        Assert.Contains(log.Lines, l => l.Contains("Could not write the preference file"));
    }
}
