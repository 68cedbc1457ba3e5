/*
 * Supplies the storage tests with a temporary directory, a clock moved by hand and a second
 * implementation of the protected-value format. ManualTimeProvider hands out timers that hold a
 * due time and fire inside Advance, on the caller's thread. OpenSsl builds small bash scripts and
 * passes them to Run, which feeds the input through stdin and the parameters through environment
 * variables. It needs bash and the OpenSSL 3 command line on the machine.
 */
using System.Diagnostics;
using System.Text;

namespace Zentara.App.Tests.Storage;

/// <summary>A fresh directory under the system temp folder, removed at dispose.</summary>
public sealed class TempDir : IDisposable
{
    public TempDir() => Path = Directory.CreateTempSubdirectory("zentara-storage-").FullName;
    public string Path { get; }
    /// <summary>
    /// Inside this class the name File means this method, and Path the property, hence the
    /// qualified System.IO.Path.
    /// </summary>
    public string File(string name) => System.IO.Path.Combine(Path, name);
    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}

/// <summary>A clock whose timers fire only when the test advances it.</summary>
public sealed class ManualTimeProvider : TimeProvider
{
    private readonly List<ManualTimer> _timers = [];
    private DateTimeOffset _now = new(2025, 3, 14, 9, 26, 53, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => _now;

    public int TimersCreated => _timers.Count;

    /// <summary>
    /// The due time is set from the current manual time before the timer joins the list. Timers are
    /// not removed on dispose, so TimersCreated counts all that were ever made.
    /// </summary>
    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var t = new ManualTimer(this, callback, state);
        t.Change(dueTime, period);
        _timers.Add(t);
        return t;
    }

    public void Advance(TimeSpan by)
    {
        DateTimeOffset end = _now + by;
        // Searches again after each callback, since a callback may rearm its timer or create
        // another that is due within the same advance. Timers fire in order of due time.
        while (true)
        {
            var next = _timers.Where(t => t.Due != null && t.Due <= end).OrderBy(t => t.Due).FirstOrDefault();
            if (next == null)
                break;
            // The clock stands at the timer's due time during its callback, so a timer armed there
            // counts from that moment and not from the end of the advance.
            _now = next.Due!.Value;
            next.Fire();
        }
        _now = end;
    }

    private sealed class ManualTimer(ManualTimeProvider owner, TimerCallback callback, object? state) : ITimer
    {
        private TimeSpan _period = Timeout.InfiniteTimeSpan;
        public DateTimeOffset? Due { get; private set; }

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            _period = period;
            Due = dueTime == Timeout.InfiniteTimeSpan ? null : owner._now + dueTime;
            return true;
        }

        public void Fire()
        {
            // The next due time is set before the callback runs, so a Change or Dispose made by
            // the callback takes effect instead of being overwritten.
            Due = _period == Timeout.InfiniteTimeSpan ? null : Due + _period;
            callback(state);
        }

        public void Dispose() => Due = null;
        public ValueTask DisposeAsync() { Dispose(); return ValueTask.CompletedTask; }
    }
}

/// <summary>
/// The protected-value layout done with the OpenSSL command line and coreutils only (PBKDF2 by
/// "openssl kdf", DES-CBC by "openssl enc", Base64 and MD5 by OpenSSL too), so the app's cipher
/// code is checked against a second implementation.
/// </summary>
public static class OpenSsl
{
    /// <summary>
    /// Checked once, on first use. OpenSSL 3 keeps single DES in its legacy provider, and naming a
    /// provider explicitly stops the default one from loading by itself, so both are listed.
    /// </summary>
    private static readonly Lazy<string> DesProviders = new(() =>
    {
        string version = Encoding.UTF8.GetString(Run("openssl version", [])).Trim();
        if (!version.StartsWith("OpenSSL 3", StringComparison.Ordinal))
            throw new InvalidOperationException("These tests need the OpenSSL 3 command line; found: " + version);
        return "-provider legacy -provider default";
    });

    /// <summary>
    /// unhex turns hex pairs into raw bytes, and derive prints the key as hex without the colons
    /// openssl kdf puts between bytes. The password travels as hex, so "hi" is passed as 6869 and
    /// non-ASCII text needs no shell quoting. pipefail makes a failure anywhere in a pipe fail the
    /// script.
    /// </summary>
    private const string Prelude = """
        set -euo pipefail
        unhex() { printf '%b' "$(printf '%s' "$1" | sed 's/../\\x&/g')"; }
        derive() { openssl kdf -keylen 8 -kdfopt digest:SHA1 -kdfopt hexpass:"$PASS" -kdfopt hexsalt:"$1" -kdfopt iter:1000 PBKDF2 | tr -d ':'; }
        """;

    /// <summary>Base64(IV || DES-CBC(UTF-8 plain)) with the key from PBKDF2-HMAC-SHA1(password, IV, 1000).</summary>
    public static string Encrypt(string plain, string password, string ivHex)
    {
        // The braces group two commands into one stream: the IV bytes first, then the ciphertext
        // of what arrives on stdin.
        string script = Prelude + $"""

            key=$(derive "$IV")
            {"{"} unhex "$IV"; openssl enc -des-cbc {DesProviders.Value} -K "$key" -iv "$IV"; {"}"} | openssl base64 -A
            """;
        return Encoding.ASCII.GetString(Run(script, Encoding.UTF8.GetBytes(plain), ("PASS", Hex(password)), ("IV", ivHex))).Trim();
    }

    /// <summary>Deciphers a protected value; throws when OpenSSL cannot.</summary>
    public static string Decrypt(string cipherText, string password)
    {
        // The decoded bytes go to a temporary file because they are read twice: the first 8 as the
        // IV, and from the ninth on as ciphertext. The trap removes the file even when a step
        // fails.
        string script = Prelude + $"""

            raw=$(mktemp); trap 'rm -f "$raw"' EXIT
            openssl base64 -d -A > "$raw"
            iv=$(head -c 8 "$raw" | od -An -v -tx1 | tr -d ' \n')
            key=$(derive "$iv")
            tail -c +9 "$raw" | openssl enc -d -des-cbc {DesProviders.Value} -K "$key" -iv "$iv"
            """;
        return Encoding.UTF8.GetString(Run(script, Encoding.ASCII.GetBytes(cipherText), ("PASS", Hex(password))));
    }

    /// <summary>MD5 of the UTF-8 text, upper-case hex.</summary>
    public static string Md5(string text) =>
        Encoding.ASCII.GetString(Run("set -euo pipefail; openssl dgst -md5 -r | cut -d' ' -f1 | tr a-f A-F", Encoding.UTF8.GetBytes(text))).Trim();

    private static string Hex(string s) => Convert.ToHexString(Encoding.UTF8.GetBytes(s));

    private static byte[] Run(string script, byte[] stdin, params (string Name, string Value)[] env)
    {
        var psi = new ProcessStartInfo("bash", ["-c", script])
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var (name, value) in env)
            psi.Environment[name] = value;
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("bash did not start");
        // Both outputs are being drained before stdin is written; otherwise a full pipe could
        // block the child and this method on each other.
        var stderr = p.StandardError.ReadToEndAsync();
        using var stdout = new MemoryStream();
        var copy = p.StandardOutput.BaseStream.CopyToAsync(stdout);
        p.StandardInput.BaseStream.Write(stdin);
        // Closing stdin signals the end of input, without which the commands reading it would not
        // finish.
        p.StandardInput.Close();
        copy.Wait();
        p.WaitForExit();
        // A failed script throws with its stderr text, so a test never compares against partial
        // output.
        if (p.ExitCode != 0)
            throw new InvalidOperationException("openssl failed (" + p.ExitCode + "): " + stderr.Result);
        return stdout.ToArray();
    }
}
