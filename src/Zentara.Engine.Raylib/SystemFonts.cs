using System.Diagnostics;

namespace Zentara.Engine.Raylib;

/// <summary>Finds font files through fontconfig.</summary>
public static class SystemFonts
{
    public const string Family = "DejaVu Sans";

    /// <summary>
    /// The file fontconfig picks for <paramref name="pattern"/> (e.g. "DejaVu Sans:bold"), or null
    /// when fc-match is missing, fails, or names no readable TrueType/OpenType file.
    /// </summary>
    public static string? Match(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add(pattern);
            using var process = Process.Start(start);
            if (process == null)
                return null;
            var output = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(5000))
            {
                process.Kill();
                return null;
            }
            var file = output.Trim();
            if (process.ExitCode != 0 || file.Length == 0 || !File.Exists(file))
                return null;
            var ext = Path.GetExtension(file).ToLowerInvariant();
            return ext is ".ttf" or ".otf" ? file : null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            return null;
        }
    }
}
