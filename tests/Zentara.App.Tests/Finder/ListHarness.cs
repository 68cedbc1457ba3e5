using System.Text.Json;
using Zentara.App.Finder;
using Zentara.App.Platform;
using Zentara.App.Scene;
using Zentara.App.Shell;
using Zentara.App.Storage;
using Zentara.App.Tests.Support;
using Zentara.Engine;
using Zentara.Engine.Headless;
using Zentara.Engine.UI;

namespace Zentara.App.Tests.Finder;

/// <summary>
/// The whole app on the app's test platform (<see cref="AppHarness"/>: headless host with a
/// manual clock, own data directory and preferences), pointed at one base address (the
/// embedded services or a scripted server). The launch step is off: tests start the list
/// themselves.
/// </summary>
public sealed class ListHarness : IDisposable
{
    public const float DefaultLat = 36.114647f;
    public const float DefaultLon = -115.17281f;

    private readonly AppHarness _app;

    private ListHarness(string baseUrl, string serviceToken, bool online, Action<IPreferenceStore>? seed,
        string? dataDirectory, MemoryPreferenceStore? prefs, bool analytics)
    {
        _app = new AppHarness("test-device-0001", online, dataDirectory, prefs);
        Prefs.SetFloat(PlayerData.LAT, DefaultLat);
        Prefs.SetFloat(PlayerData.LON, DefaultLon);
        Prefs.SetInt(PlayerData.USER_SET_ZIP, 0);
        // A player who accepted the terms; the terms' own tests seed 0.
        Prefs.SetInt(PlayerData.EULA_READ, 1);
        seed?.Invoke(Prefs);
        PlayerData.UserLoggin = false;
        ZentaraApp.Build(Host, new AppEnvironment(DataDirectory, AppHarness.ServicesAt(baseUrl, serviceToken, analytics: analytics))
        {
            Preferences = Prefs,
            DeviceIdentity = _app.Device,
            Connectivity = Net,
            RunLaunchStep = false,
        });
        Host.RunFrame();
    }

    public EngineHost Host => _app.Host;
    public MemoryPreferenceStore Prefs => _app.Prefs;
    public FixedConnectivity Net => _app.Connectivity;
    public string DataDirectory => _app.DataDirectory;

    /// <summary>The app's log lines so far.</summary>
    public IReadOnlyList<string> Log => _app.Log;

    /// <summary>
    /// Starts the app. Pass a data directory and a preference store to start again on what an
    /// earlier run left (the directory is then the caller's to remove).
    /// </summary>
    public static ListHarness Start(string baseUrl, string serviceToken = "test-service-token", bool online = true,
        Action<IPreferenceStore>? seed = null, string? dataDirectory = null, MemoryPreferenceStore? prefs = null, bool analytics = false) =>
        new(baseUrl, serviceToken, online, seed, dataDirectory, prefs, analytics);

    public clsCasinoList List => clsCasinoList.Instance ?? throw new InvalidOperationException("no main controller");

    /// <summary>One frame of 1/60 s.</summary>
    public void Frame() => Host.AdvanceSeconds(1 / 60.0);

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
            Frame();
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; answers come from other threads, so wall time bounds the wait.</summary>
    public void RunUntil(Func<bool> condition, double wallSeconds = 20, string what = "condition")
    {
        if (!_app.RunUntil(condition, wallSeconds, Frame, pauseMs: 1))
            throw new TimeoutException("Timed out waiting for " + what);
    }

    /// <summary>The rows of the current list bound now (those on or near the screen), top to bottom.</summary>
    public List<CasinoRowView> Rows() =>
        List.GetTempCasinoObjects()
            .Where(e => e?.casinoObj != null && !e.casinoObj.IsDestroyed)
            .Select(e => e.casinoObj!.GetComponent<CasinoRowView>()!)
            .OrderBy(v => v.Rect.WorldRect.Y)
            .ToList();

    /// <summary>
    /// What every row a player can scroll to shows, top to bottom: rows are recycled, so a list
    /// longer than the screen is scrolled half a screen at a time and each row read while it is
    /// bound to its record; the panel is put back where it was.
    /// </summary>
    public List<(string Name, string Games)> ScrolledRows()
    {
        var entries = List.GetTempCasinoObjects();
        int records = entries.Count(e => e != null);
        var seen = new SortedDictionary<int, (string, string)>();
        void Read()
        {
            for (int n = 0; n < entries.Length; n++)
            {
                if (entries[n]?.casinoObj is { IsDestroyed: false } row && row.ActiveInHierarchy
                    && row.GetComponent<CasinoRowView>() is { } view)
                    seen[n] = (view.CasinoNameText?.Content ?? "", view.OpenGamesText?.Content ?? "");
            }
        }
        Read();
        var panel = List.CasinoListPanel;
        if (seen.Count < records && panel != null)
        {
            var start = panel.Rect.AnchoredPosition;
            float step = ConstantsValues.ScreenHeight / 2;
            for (float moved = step; seen.Count < records && moved <= panel.Rect.SizeDelta.Y + step; moved += step)
            {
                panel.Rect.AnchoredPosition = start - new System.Numerics.Vector2(0, moved);
                Frame();
                Read();
            }
            panel.Rect.AnchoredPosition = start;
            Frame();
        }
        // Row 0 is at the bottom.
        return seen.OrderByDescending(kv => kv.Key).Select(kv => kv.Value).ToList();
    }

    /// <summary>The first line (the casino's name) of every row, top to bottom (see <see cref="ScrolledRows"/>).</summary>
    public List<string> RowNames() => ScrolledRows().Select(r => r.Name.Split(" \n")[0]).ToList();

    public bool LoadingShown => Helper.IsPanelOn(Helper.Panel("LoadingPanel"));

    public bool AlertShown => Helper.IsPanelOn(Helper.Panel("AlertPopup"));

    public string AlertText => Helper.AlertText;

    /// <summary>Runs frames until the list's work has ended: its call answered, its rows built.</summary>
    public void WaitForListSettled(double wallSeconds = 20)
    {
        RunUntil(() => List.IsSettled, wallSeconds, "the list to settle");
        Frame();
    }

    /// <summary>Opens a new list and waits until it has settled.</summary>
    public void OpenNewList()
    {
        List.OpenNewCasinoList();
        WaitForListSettled();
    }

    /// <summary>Starts the app and opens its first list, as most list tests begin.</summary>
    public static ListHarness StartWithList(string baseUrl, Action<IPreferenceStore>? seed = null)
    {
        var app = Start(baseUrl, seed: seed);
        try
        {
            app.OpenNewList();
            return app;
        }
        catch
        {
            app.Dispose();
            throw;
        }
    }

    public void Dispose() => _app.Dispose();

    public static void DeleteDirectory(string dir) => AppHarness.DeleteDirectory(dir);

    /// <summary>A list answer in the wire's member names.</summary>
    public static string CasinosJson(params object[] casinos) => JsonSerializer.Serialize(casinos);

    public static object Casino(string id, string name, float distance = 1f, int? games = 3, string? managementId = "m1",
        bool tourn = false, bool wait = false) =>
        new Dictionary<string, object?>
        {
            ["casinoID"] = id,
            ["managementID"] = managementId,
            ["shortName"] = name,
            ["distance"] = distance,
            ["gameCount"] = games,
            ["lat"] = 36.1f,
            ["lng"] = -115.1f,
            ["smallURL"] = "",
            ["enableTournRegistration"] = tourn,
            ["enableWaitListRegistration"] = wait,
        }.Where(kv => kv.Value != null).ToDictionary(kv => kv.Key, kv => kv.Value);
}
