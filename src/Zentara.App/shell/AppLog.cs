namespace Zentara.App.Shell;

/// <summary>
/// The console log of the app. Screens and calls write diagnostic lines here; the desktop
/// program decides where they go (console, a file in the data directory). Never pass a token,
/// password, e-mail address or deciphered answer.
/// </summary>
public static class AppLog
{
    /// <summary>Where lines go; replaced by the host (and by tests that read the log).</summary>
    public static Action<string> Sink { get; set; } = line => Console.WriteLine(line);

    public static void Log(string message) => Sink(message);

    public static void Error(string message) => Sink("ERROR " + message);

    public static void Exception(string where, Exception ex) => Sink("ERROR " + where + ": " + ex.GetType().Name + ": " + ex.Message);
}
