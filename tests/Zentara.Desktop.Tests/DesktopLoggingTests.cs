/*
 * Runs DesktopLogging against a temporary folder and checks what reaches the disk. xUnit creates a
 * new instance for each test, so no test sees another's _dir, and Dispose removes it with its
 * contents.
 */
using Microsoft.Extensions.Logging;
using Zentara.Desktop.Logging;

namespace Zentara.Desktop.Tests;

public sealed class DesktopLoggingTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("zentara-logging-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_file_takes_every_level_from_debug_with_its_category_and_the_text_as_written()
    {
        var logs = Path.Combine(_dir, "logs");
        // The block ends the logging before the file is read back, so the assertions see the
        // finished log.
        using (var logging = DesktopLogging.Create(logs, verbose: false))
        {
            Assert.Equal(logs, logging.Directory);
            var log = logging.Factory.CreateLogger("Zentara.App.Finder");
            log.LogTrace("trace line");
            log.LogDebug("debug line");
            log.LogWarning("warning {Count} line", 3);
            logging.Factory.CreateLogger("Microsoft.AspNetCore.Routing").LogDebug("framework chatter");
        }
        var file = Assert.Single(Directory.GetFiles(logs, DesktopLogging.FilePrefix + "*.log"));
        var text = File.ReadAllText(file);
        Assert.Contains(" DBG Zentara.App.Finder: debug line", text);
        Assert.Contains(" WRN Zentara.App.Finder: warning 3 line", text);
        Assert.DoesNotContain("trace line", text);
        Assert.DoesNotContain("framework chatter", text); // the framework's own categories from information up
        // Mode 700 keeps the logs to their owner; Windows has no Unix file mode to read, hence the
        // guard.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(logs));
    }

    [Fact]
    public void A_log_folder_that_cannot_be_made_leaves_the_file_out_and_the_program_going()
    {
        // A plain file stands where a parent folder is needed, so creating file/logs must fail.
        // Directory is then null, and logging must still not throw.
        File.WriteAllText(Path.Combine(_dir, "file"), "");
        using var logging = DesktopLogging.Create(Path.Combine(_dir, "file", "logs"), verbose: false);
        Assert.Null(logging.Directory);
        logging.Factory.CreateLogger("Zentara.Desktop").LogError("still logs");
    }
}
