using System.Diagnostics;

namespace Zentara.Desktop.Tests.Window;

/// <summary>The real program, started as its own process (the window needs an X display).</summary>
public sealed record DesktopRun(int ExitCode, string Output, string Error, TimeSpan Took);

public static class DesktopProcess
{
    /// <summary>
    /// Runs Zentara.Desktop with <paramref name="args"/> in <paramref name="workingDirectory"/>
    /// and waits for it to end; kills it after <paramref name="timeout"/> and fails.
    /// </summary>
    public static Task<DesktopRun> RunAsync(string workingDirectory, TimeSpan timeout, params string[] args) =>
        RunAsync(workingDirectory, timeout, null, args);

    /// <summary>
    /// As above; <paramref name="environment"/> sets (or, with a null value, removes) variables.
    /// Mesa's software GL now and then fails inside raylib's window creation on a heavily loaded
    /// machine (a segmentation fault before the first frame, with or without this program's code
    /// around it): such a start is made once more.
    /// </summary>
    public static async Task<DesktopRun> RunAsync(string workingDirectory, TimeSpan timeout,
        IReadOnlyDictionary<string, string?>? environment, params string[] args)
    {
        var run = await RunOnceAsync(workingDirectory, timeout, environment, args);
        if (run.ExitCode != SegmentationFault || run.Output.Contains("first frame", StringComparison.Ordinal))
            return run;
        var again = await RunOnceAsync(workingDirectory, timeout, environment, args);
        return again with { Error = "(the first start crashed in the window's creation and was made again)\n" + again.Error };
    }

    private const int SegmentationFault = 128 + 11;

    private static async Task<DesktopRun> RunOnceAsync(string workingDirectory, TimeSpan timeout,
        IReadOnlyDictionary<string, string?>? environment, string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Zentara.Desktop.dll");
        Assert.True(File.Exists(dll), $"{dll} is missing");
        var start = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = workingDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(dll);
        foreach (var a in args)
            start.ArgumentList.Add(a);
        // No settings or data of the user's leak in.
        foreach (var key in start.Environment.Keys.Where(k => k.StartsWith("ZENTARA_", StringComparison.OrdinalIgnoreCase)).ToList())
            start.Environment.Remove(key);
        start.Environment["XDG_DATA_HOME"] = Path.Combine(workingDirectory, "xdg");
        foreach (var (key, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value == null)
                start.Environment.Remove(key);
            else
                start.Environment[key] = value;
        }

        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            await process.WaitForExitAsync(cts.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
            Assert.Fail($"Zentara.Desktop did not end within {timeout.TotalSeconds} s.\nstdout:\n{await output}\nstderr:\n{await error}");
        }
        return new DesktopRun(process.ExitCode, await output, await error, clock.Elapsed);
    }
}
