using System.Security.Cryptography;
using System.Text;
using Zentara.App.Shell;

namespace Zentara.App.Platform;

/// <summary>The device's unique identifier (what the app stores under "UUID").</summary>
public interface IDeviceIdentity
{
    string DeviceUniqueIdentifier { get; }
}

/// <summary>
/// The identifier of this machine for this app: an app-specific hash of the machine's
/// identifier (/etc/machine-id), so the raw machine id never leaves the machine; where there is
/// none, a random identifier generated once and kept in the data directory.
/// </summary>
public sealed class DeviceIdentity : IDeviceIdentity
{
    // Fixed per app, so other apps that hash the machine id get other identifiers.
    private static readonly byte[] AppKey = Encoding.ASCII.GetBytes("zentara.device-identity.v1");

    private static readonly string[] MachineIdFiles = ["/etc/machine-id", "/var/lib/dbus/machine-id"];

    public DeviceIdentity(string deviceUniqueIdentifier) => DeviceUniqueIdentifier = deviceUniqueIdentifier;

    public string DeviceUniqueIdentifier { get; }

    /// <summary>
    /// The identity of this machine. <paramref name="idFile"/> keeps a generated identifier where
    /// the machine has no id of its own (null: one that lasts only for this run).
    /// </summary>
    public static DeviceIdentity Create(string? idFile, IEnumerable<string>? machineIdFiles = null)
    {
        foreach (string file in machineIdFiles ?? MachineIdFiles)
        {
            string? machineId = ReadMachineId(file);
            if (machineId != null)
                return new DeviceIdentity(FromMachineId(machineId));
        }
        return new DeviceIdentity(idFile == null ? NewId() : LoadOrCreate(idFile));
    }

    /// <summary>The app-specific identifier for a machine id: 32 lower-case hex digits.</summary>
    public static string FromMachineId(string machineId)
    {
        byte[] mac = HMACSHA256.HashData(Encoding.ASCII.GetBytes(machineId.Trim().ToLowerInvariant()), AppKey);
        return Convert.ToHexStringLower(mac, 0, 16);
    }

    private static string? ReadMachineId(string file)
    {
        try
        {
            if (!File.Exists(file))
                return null;
            string text = File.ReadAllText(file).Trim();
            // 32 hex digits; an empty or "uninitialized" file means the system has not set it.
            return text.Length == 32 && text.All(Uri.IsHexDigit) ? text : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static string LoadOrCreate(string idFile)
    {
        try
        {
            if (File.Exists(idFile))
            {
                string text = File.ReadAllText(idFile).Trim();
                if (text.Length == 32 && text.All(Uri.IsHexDigit))
                    return text.ToLowerInvariant();
                AppLog.Error("The device identifier file " + idFile + " is not readable; a new identifier is made");
            }
            string id = NewId();
            string? dir = Path.GetDirectoryName(Path.GetFullPath(idFile));
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
            string tmp = idFile + ".tmp";
            File.WriteAllText(tmp, id + "\n");
            File.Move(tmp, idFile, overwrite: true);
            return id;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            AppLog.Error("Could not keep the device identifier in " + idFile + ": " + ex.Message);
            return NewId();
        }
    }

    private static string NewId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
}
