/*
 * Writes files by way of a temporary neighbour and keeps them to their owner through Unix modes, a
 * step that is skipped on Windows.
 */
namespace Zentara.Services;

/// <summary>Files only the owner may read: secrets, the certificate's key, the database, the outbox.</summary>
internal static class SecureFiles
{
    internal const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    internal static void WriteAllText(string path, string text) => WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    internal static void WriteAllBytes(string path, byte[] bytes)
    {
        string temp = path + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        // The mode holds from the file's creation, before any content is in it. Setting this
        // property on Windows throws, hence the check.
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerOnly;
        using (var stream = new FileStream(temp, options)) stream.Write(bytes);
        // Moving the finished file over the target keeps a failed write from leaving the target
        // half written.
        File.Move(temp, path, overwrite: true);
        Restrict(path);
    }

    internal static DirectoryInfo OwnerOnlyFolder(string path) => OperatingSystem.IsWindows()
        ? Directory.CreateDirectory(path)
        : Directory.CreateDirectory(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

    internal static void Restrict(string path)
    {
        if (!OperatingSystem.IsWindows() && File.Exists(path)) File.SetUnixFileMode(path, OwnerOnly);
    }
}
