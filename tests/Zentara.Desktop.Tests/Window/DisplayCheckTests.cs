/*
 * Checks how an X display name splits into host and number, and how the program ends when no
 * server answers on its display. The name cases call the parser directly; the other test runs the
 * real program with its own DISPLAY and data folder, then reads the exit code, the error text and
 * what was left on disk.
 */
using Zentara.Engine.Raylib;

namespace Zentara.Desktop.Tests.Window;

/// <summary>The X display check made before raylib is asked for a window (raylib crashes without one).</summary>
public sealed class DisplayCheckTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("zentara-display-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// In ":12.0" the part after the dot is accepted but not returned, while ":1." with nothing
    /// after the dot is refused. The last case is all digits, yet too large for an int.
    /// </summary>
    [Theory]
    [InlineData(":0", true, "", 0)]
    [InlineData(":12.0", true, "", 12)]
    [InlineData("unix:3", true, "unix", 3)]
    [InlineData("localhost:10.1", true, "localhost", 10)]
    [InlineData("/tmp/launch-x/org.xquartz:0", true, "/tmp/launch-x/org.xquartz", 0)]
    [InlineData("nodisplay", false, "", 0)]
    [InlineData(":", false, "", 0)]
    [InlineData(":x", false, "", 0)]
    [InlineData(":1.", false, "", 0)]
    [InlineData(":99999999999", false, "", 0)]
    public void Display_names_are_read_as_host_and_number(string display, bool read, string host, int number)
    {
        Assert.Equal(read, DisplayCheck.TryParse(display, out var h, out var n));
        if (read)
            Assert.Equal((host, number), (h, n));
    }

    [Fact]
    public async Task A_display_no_server_answers_on_is_named_and_nothing_is_started()
    {
        // A display number no server here listens on.
        var number = Enumerable.Range(700, 200).First(n => !File.Exists($"/tmp/.X11-unix/X{n}"));
        var run = await DesktopProcess.RunAsync(_dir, TimeSpan.FromSeconds(60),
            new Dictionary<string, string?> { ["DISPLAY"] = ":" + number }, "--data-dir", Path.Combine(_dir, "data"));
        Assert.Equal(Launch.ExitNoWindow, run.ExitCode);
        Assert.Contains($"The window cannot be opened: the X display :{number} cannot be reached", run.Error);
        // With no services folder made, the start ended before it got that far.
        Assert.False(Directory.Exists(Path.Combine(_dir, "data", ServiceConnection.ServicesFolder)));
    }
}
