using System.Security.Cryptography;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Zentara.Services.Hosting;

/// <summary>
/// Opens a data file; when it turns out damaged (and the deployment allows it) sets the file
/// aside under a ".damaged-…" name and opens it again, made anew.
/// </summary>
internal static class DamagedData
{
    internal static T OpenOrSetAside<T>(Func<T> open, bool recover, List<string> setAside, Action? release, params string[] paths)
    {
        try
        {
            return open();
        }
        catch (Exception e) when (recover && IsDamage(e))
        {
            release?.Invoke();
            string suffix = ".damaged-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
            foreach (string path in paths.Where(File.Exists))
            {
                File.Move(path, path + suffix, overwrite: true);
                setAside.Add(Path.GetFileName(path) + suffix);
            }
            return open();
        }
    }

    /// <summary>What a garbled file gives: text that is no JSON or not ours, no PKCS#12, no SQLite database.</summary>
    private static bool IsDamage(Exception e) => e is InvalidDataException or JsonException or CryptographicException
        or SqliteException { SqliteErrorCode: 11 or 26 };
}
