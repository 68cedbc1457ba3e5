namespace Zentara.Desktop.Settings;

/// <summary>A settings source that cannot be used; the message is ready for the user and
/// names the file and position (or the variable) at fault, never the value.</summary>
public sealed class SettingsException(string message) : Exception(message);
