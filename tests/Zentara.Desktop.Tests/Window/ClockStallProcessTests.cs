/*
 * Runs the services inside the test and the desktop program as a child process, joined by a
 * settings file that names the services and a script that opens a tournament clock. Once the
 * child's log shows a refresh, the child is stopped for a while and resumed. From then on only
 * newly written log lines count: the time left by the services is compared with the countdown
 * shown, and the reported catch-up with the measured stop. InitializeAsync has to start the
 * services first, since both the search for a room and the child's settings need their address.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;
using System.Text.RegularExpressions;
using Zentara.App.Platform;
using Zentara.Services.Hosting;

namespace Zentara.Desktop.Tests.Window;

/// <summary>
/// The real program with a tournament clock on screen, stopped with SIGSTOP and let go on with
/// SIGCONT while its services (here, in the test's own process) go on: the countdown it shows
/// must be right at once, not after its next refresh.
/// </summary>
public sealed partial class ClockStallProcessTests : IAsyncLifetime
{
    /// <summary>
    /// In seconds. It also goes into the choice of the room, whose level must have more than 20 +
    /// 100 = 120 s left.
    /// </summary>
    const int Stall = 20;
    readonly string _dir = Directory.CreateTempSubdirectory("zentara-stall-").FullName;
    EmbeddedServicesHandle _services = null!;

    /// <summary>The real clock moved to a Wednesday evening (UTC), when the demo rooms run tournaments.</summary>
    sealed class ShiftedTime(TimeSpan by) : TimeProvider
    {
        /// <summary>
        /// System is the inherited TimeProvider.System here, not the namespace. Adding a fixed
        /// offset moves the clock but lets it run at real speed, as a comparison in seconds needs.
        /// </summary>
        public override DateTimeOffset GetUtcNow() => System.GetUtcNow() + by;
    }

    /// <summary>
    /// The offset is worked out once, at the start. The services keep their data in a subfolder,
    /// apart from the child's "app" folder.
    /// </summary>
    public async Task InitializeAsync() =>
        _services = await EmbeddedServices.StartAsync(new EmbeddedServicesOptions
        {
            DataDirectory = Path.Combine(_dir, "services"),
            Https = false,
            Clock = new ShiftedTime(new DateTimeOffset(2026, 3, 11, 21, 0, 0, TimeSpan.Zero) - DateTimeOffset.UtcNow),
        });

    public async Task DisposeAsync()
    {
        // The services are ended first, so that they no longer use the folder when it is deleted.
        await _services.DisposeAsync();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Returns 0 on success. SIGSTOP cannot be caught or ignored, so the child gets no chance to
    /// prepare for the stall.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);
    /// <summary>
    /// The numbers are those of Linux on x86 and ARM; other systems number these signals
    /// differently.
    /// </summary>
    const int SigStop = 19, SigCont = 18;

    /// <summary>
    /// Posts the pairs as a form and throws on a status that is not a success. Clone makes the
    /// returned element independent of the document it was parsed from.
    /// </summary>
    static async Task<JsonElement> Ask(HttpClient http, string path, params (string, string)[] form)
    {
        using var answer = await http.PostAsync(path, new FormUrlEncodedContent(form.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2))));
        answer.EnsureSuccessStatusCode();
        return JsonDocument.Parse(await answer.Content.ReadAsStringAsync()).RootElement.Clone();
    }

    /// <summary>
    /// Takes the whole seconds between WebTime and CurrentTime off the remaining time. With 900 s
    /// remaining and the two times 12.7 s apart, 12 are taken off and 888 are left.
    /// </summary>
    static double LeftNow(JsonElement clock)
    {
        double remaining = double.Parse(clock.GetProperty("LevelRemainingSecs").GetString()!, CultureInfo.InvariantCulture);
        var elapsed = DateTime.Parse(clock.GetProperty("CurrentTime").GetString()!, CultureInfo.InvariantCulture)
            - DateTime.Parse(clock.GetProperty("WebTime").GetString()!, CultureInfo.InvariantCulture);
        return remaining - Math.Truncate(elapsed.TotalSeconds);
    }

    /// <summary>
    /// The patterns expect a log line whose prefix has been cut off. The first must match the whole
    /// line, the second only its start, and the third may match anywhere in it.
    /// </summary>
    [GeneratedRegex(@"^iAdjustedTime (\d+)$")] private static partial Regex Adjusted();
    [GeneratedRegex(@"^cTimer clsCTimer (\d+) s")] private static partial Regex Counted();
    [GeneratedRegex(@"countdown caught up (\d+) s after a stall")] private static partial Regex CaughtUp();

    [Fact]
    public async Task A_clock_on_screen_is_right_on_the_first_refresh_after_the_process_was_stopped()
    {
        using var http = new HttpClient { BaseAddress = _services.BaseAddress };
        // A room whose first clock plays a level with time enough for the whole test.
        JsonElement? room = null;
        // The search stops at the first room that fits. Rooms without clocks are passed over, and
        // only the first clock of each room is looked at.
        foreach (var r in (await Ask(http, "service/getcasinolistbylocation", ("lat", "36.1"), ("lon", "-115.2"), ("mile", "10000"))).EnumerateArray())
        {
            var clocks = await Ask(http, "service/getclocksbycasinoid", ("casinoid", r.GetProperty("casinoID").GetString()!));
            if (clocks.GetArrayLength() == 0) continue;
            var first = clocks[0];
            if (first.GetProperty("ClockState").GetString() == "R" && first.GetProperty("LevelType").GetString() == "A" && LeftNow(first) > Stall + 100)
            {
                room = r;
                break;
            }
        }
        Assert.NotNull(room);

        var settings = ServiceConnection.FromEmbedded(new DeploymentSettings(), _services.BaseAddress, _services.Secrets, _services.CertificateSha256);
        // The settings go to the child as JSON. The key indexes are turned into ints because
        // System.Text.Json writes a byte array as a Base64 string, while the loader is to get a
        // list of numbers.
        var file = new Dictionary<string, object?>
        {
            ["GCloudURL"] = settings.GCloudURL, ["LoginURL"] = settings.LoginURL, ["BannerAdURL"] = settings.BannerAdURL,
            ["AWSServerEastURL"] = settings.AWSServerEastURL, ["CloudBridgeURL"] = settings.CloudBridgeURL, ["TestServerURL"] = settings.TestServerURL,
            ["ServiceToken"] = settings.ServiceToken, ["ClientToken"] = settings.ClientToken, ["StaffEmailDomain"] = settings.StaffEmailDomain,
            ["SharedResponsePassword"] = settings.SharedResponsePassword, ["LiveGamesKeyIndexes"] = settings.LiveGamesKeyIndexes.Select(b => (int)b).ToArray(),
            ["LiveGamesAlphabet"] = settings.LiveGamesAlphabet, ["Analytics"] = false,
            // Standing on the room: it is the first of the list.
            ["Latitude"] = room.Value.GetProperty("lat").GetDouble(), ["Longitude"] = room.Value.GetProperty("lng").GetDouble(),
        };
        var settingsFile = Path.Combine(_dir, "zentara.settings.json");
        File.WriteAllText(settingsFile, JsonSerializer.Serialize(file));
        var script = Path.Combine(_dir, "clock.txt");
        // The tap at 400 240 names a position and not an element, so it depends on what the list
        // shows there. The closing wait of 90 s keeps the clock open through the 20 s stop and the
        // up to 15 s of watching after it.
        File.WriteAllText(script, """
            wait-for NextButtonOnCloseAds 30
            tap NextButtonOnCloseAds
            wait-for PolicyNextButton 10
            tap PolicyNextButton
            tap EulaAcceptButton
            wait-for SkipTutorialButton 10
            tap SkipTutorialButton
            wait-for YesButtonFirst 30
            tap YesButtonFirst
            wait-for PermissionAllow 10
            tap PermissionAllow
            wait 6
            tap 400 240
            wait-for ClockButton 10
            tap ClockButton
            wait-for ClockListItemButton 10
            tap ClockListItemButton
            wait-for ClockTimeUpdate 10
            wait 2
            screenshot /tmp/beyond-clock.png
            wait 90
            quit
            """);

        var data = Path.Combine(_dir, "app");
        var dll = Path.Combine(AppContext.BaseDirectory, "Zentara.Desktop.dll");
        var start = new ProcessStartInfo("dotnet") { WorkingDirectory = _dir, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { dll, "--data-dir", data, "--settings", settingsFile, "--script", script }) start.ArgumentList.Add(a);
        // Inherited variables with this prefix would win over the settings file. ToList copies the
        // keys, since the collection is changed during the loop.
        foreach (var key in start.Environment.Keys.Where(k => k.StartsWith("ZENTARA_", StringComparison.OrdinalIgnoreCase)).ToList())
            start.Environment.Remove(key);
        using var process = Process.Start(start)!;
        // Both streams are read from the start; otherwise a full pipe would block the child.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        try
        {
            // Gives the whole log so far, or an empty string while there is none. Single expects
            // exactly one log file, and the sharing flags allow reading while the child still has
            // it open for writing.
            string Log()
            {
                var logs = Path.Combine(data, "logs");
                if (!Directory.Exists(logs) || Directory.GetFiles(logs).Length == 0) return "";
                using var stream = new FileStream(Directory.GetFiles(logs).Single(), FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                return new StreamReader(stream).ReadToEnd();
            }
            // The clock is open and has had one refresh.
            var wait = Stopwatch.StartNew();
            while (!Log().Contains(": iAdjustedTime ", StringComparison.Ordinal))
            {
                if (process.HasExited) Assert.Fail("the program ended: " + await stderr);
                Assert.True(wait.Elapsed < TimeSpan.FromSeconds(120), "no clock refresh in the log:\n" + Log());
                await Task.Delay(200);
            }
            // The pause lets the remaining lines of this refresh reach the log before its length
            // is noted. Lines before that length belong to the time before the stall.
            await Task.Delay(1500);
            int seen = Log().Length;

            Assert.Equal(0, kill(process.Id, SigStop));
            var stopped = Stopwatch.StartNew();
            await Task.Delay(TimeSpan.FromSeconds(Stall));
            Assert.Equal(0, kill(process.Id, SigCont));
            var resumed = DateTimeOffset.Now;
            // Measured and not taken from Stall, because the delay can run longer than asked.
            double stalled = stopped.Elapsed.TotalSeconds;

            // The first refresh after the stall: what the countdown showed against what the services say.
            int? adjusted = null, counted = null, caughtUp = null;
            wait.Restart();
            while (counted == null && wait.Elapsed < TimeSpan.FromSeconds(15))
            {
                await Task.Delay(250);
                // Each pass reads again from the noted length, so a line caught half written is
                // complete the next time. The pattern cuts up to the first ": ", which turns "x:
                // iAdjustedTime 870" into "iAdjustedTime 870".
                var lines = Log()[seen..].Split('\n').Select(l => Regex.Replace(l.TrimEnd('\r'), @"^.*?: ", "")).ToList();
                foreach (var line in lines)
                {
                    // The ??= keeps the first match, although later passes meet the same lines
                    // again.
                    if (CaughtUp().Match(line) is { Success: true } c) caughtUp ??= int.Parse(c.Groups[1].Value, CultureInfo.InvariantCulture);
                    // A countdown line counts only after an iAdjustedTime line, so one written
                    // between the resume and the refresh is not compared.
                    if (Adjusted().Match(line) is { Success: true } a) adjusted ??= int.Parse(a.Groups[1].Value, CultureInfo.InvariantCulture);
                    else if (adjusted != null && Counted().Match(line) is { Success: true } k) counted ??= int.Parse(k.Groups[1].Value, CultureInfo.InvariantCulture);
                }
            }
            Assert.True(counted != null, "no refresh after the stall:\n" + Log()[seen..]);
            string seenAfter = $"services {adjusted} s left, the countdown {counted} s, caught up {caughtUp} s after {stalled:0.0} s stopped";
            // One second of difference is allowed, as both numbers are whole seconds.
            Assert.True(Math.Abs(adjusted!.Value - counted.Value) <= 1, seenAfter);
            // After 20.1 s stopped, a reported catch-up of 19 to 22 s passes.
            Assert.True(caughtUp != null && caughtUp >= stalled - 2 && caughtUp <= stalled + 2, seenAfter);
        }
        finally
        {
            if (!process.HasExited) { process.Kill(entireProcessTree: true); await process.WaitForExitAsync(); }
        }
    }
}
