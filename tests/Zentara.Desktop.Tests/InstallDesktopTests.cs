/*
 * Runs the real install script against a temporary prefix, then checks what it left there and that
 * uninstalling takes it away again. The script is found by walking up from the test binaries to
 * the solution file, and the binaries themselves serve as the program to install. Icons read back
 * from disk are compared with what IconArt draws in memory, and a separate test checks the drawing
 * itself by sampling pixels.
 */
using System.Diagnostics;
using Zentara.App.Shell;
using Zentara.Desktop.Icon;
using Zentara.Desktop.Tests.Window;

namespace Zentara.Desktop.Tests;

/// <summary>scripts/install-desktop, run for real into a folder of its own.</summary>
public sealed class InstallDesktopTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("zentara-install-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Climbs from the test output folder until a folder holds Zentara.sln. At the file system root
    /// Parent is null, which ends the loop and leads to the exception.
    /// </summary>
    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Zentara.sln")))
            dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("no Zentara.sln above " + AppContext.BaseDirectory);
    }

    private static (int Code, string Output) Run(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        // ArgumentList passes each argument separately, so paths with spaces need no quoting.
        foreach (var a in args)
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Both streams are read while the process runs: a child that fills a pipe nobody reads
        // would block and never exit. The results are joined afterwards, output first and errors
        // second, not in the order they were written.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(120)), file + " did not end");
        return (process.ExitCode, output.Result + error.Result);
    }

    [Fact]
    public void Installs_the_program_its_menu_entry_and_drawn_icons_then_removes_them()
    {
        // The program as built for these tests, linked rather than copied.
        var from = Directory.CreateDirectory(Path.Combine(_dir, "from")).FullName;
        foreach (var entry in Directory.EnumerateFileSystemEntries(AppContext.BaseDirectory))
            File.CreateSymbolicLink(Path.Combine(from, Path.GetFileName(entry)), entry);
        var prefix = Path.Combine(_dir, "prefix");

        var install = Run(Path.Combine(RepositoryRoot(), "scripts", "install-desktop"), "--from", from, "--prefix", prefix);
        Assert.True(install.Code == 0, install.Output);

        var entryFile = File.ReadAllLines(Path.Combine(prefix, "share", "applications", "zentara.desktop"));
        Assert.Equal("[Desktop Entry]", entryFile[0]);
        Assert.Contains("Icon=" + IconImages.Name, entryFile);
        Assert.Contains("Type=Application", entryFile);
        // Single demands exactly one Exec line. Quotes around the path are trimmed so that it can
        // be compared and started directly.
        var exec = entryFile.Single(l => l.StartsWith("Exec=", StringComparison.Ordinal))["Exec=".Length..].Trim('"');
        Assert.Equal(Path.Combine(prefix, "lib", "zentara", "Zentara.Desktop"), exec);

        // The command on the path and the menu's program both answer.
        foreach (var program in new[] { exec, Path.Combine(prefix, "bin", "zentara") })
        {
            // Starting both proves more than that the files exist: the installed program must find
            // its libraries from its new place, and the bin command must lead to a working
            // program.
            var version = Run(program, "--version");
            Assert.Equal((0, "Zentara " + AppVersion.Display), (version.Code, version.Output.Trim()));
        }

        foreach (var size in IconArt.ThemeSizes)
        {
            var png = PngFile.Read(Path.Combine(prefix, "share", "icons", "hicolor", $"{size}x{size}", "apps", "zentara.png"));
            Assert.Equal((size, size), (png.Width, png.Height));
            var drawn = IconArt.Rgba(size);
            // Four samples per size: the corner, the centre, and points a fifth in from the top
            // and from the left. At size 64 these are (0,0), (32,32), (32,12) and (12,32).
            foreach (var (x, y) in new[] { (0, 0), (size / 2, size / 2), (size / 2, size / 5), (size / 5, size / 2) })
            {
                // Pixels lie row by row with four bytes each, in the order R, G, B, A. At size 64
                // the centre (32,32) starts at (32 * 64 + 32) * 4 = 8320.
                var i = (y * size + x) * 4;
                Assert.Equal((drawn[i], drawn[i + 1], drawn[i + 2], drawn[i + 3]), png.Pixel(x, y));
            }
        }

        var uninstall = Run(Path.Combine(RepositoryRoot(), "scripts", "install-desktop"), "--uninstall", "--prefix", prefix);
        Assert.True(uninstall.Code == 0, uninstall.Output);
        // The caches of the icon theme and of the menu entries (made by the desktop's own tools,
        // where they exist) are shared by every program; they stay.
        string[] sharedCaches = ["icon-theme.cache", "mimeinfo.cache"];
        // Only files are searched, so empty folders left under the prefix don't fail the test.
        Assert.DoesNotContain(Directory.EnumerateFiles(prefix, "*", SearchOption.AllDirectories), f => !sharedCaches.Contains(Path.GetFileName(f)));
    }

    [Fact]
    public void The_icon_is_a_chip_on_a_rounded_tile()
    {
        const int size = 64;
        var px = IconArt.Rgba(size);
        (byte R, byte G, byte B, byte A) At(int x, int y)
        {
            var i = (y * size + x) * 4;
            return (px[i], px[i + 1], px[i + 2], px[i + 3]);
        }
        Assert.Equal(0, At(0, 0).A); // rounded corner: transparent
        Assert.Equal(255, At(size / 2, 3).A); // the tile's top edge is solid
        // Colours are checked by relation or by range rather than by exact value, which leaves
        // room for small changes in shade.
        var felt = At(4, size / 2);
        Assert.True(felt.G > felt.R && felt.G > felt.B, $"felt {felt}");
        var rim = At(size / 2 + 20, size / 2); // on the chip's red rim, between two inserts
        Assert.True(rim.R > 150 && rim.G < 80, $"rim {rim}");
        var spade = At(size / 2, size / 2); // the middle of the spade is white
        Assert.True(spade.R > 230 && spade.G > 230 && spade.B > 220, $"spade {spade}");
    }
}
