/*
 * Turns a JSON text and a set of environment variables into a checked settings object, using a
 * name table built by reflection over the two option classes. A caller can locate the file with
 * FindFile and pass its result to Load, which applies the file, then the variables, and validates
 * the merged result. Both sources look names up in the same table but convert values differently:
 * FromJson insists on JSON types, FromText parses strings. Unknown names only add a warning, while
 * unusable values end in a SettingsException.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text.RegularExpressions;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Zentara.Desktop.Settings;

/// <summary>
/// Reads "zentara.settings.json" (one flat JSON object whose keys are the setting names) and
/// then the environment variables "ZENTARA_&lt;name&gt;", which win over the file. Names match
/// without regard to case. Every setting of <see cref="Zentara.App.Platform.DeploymentSettings"/>
/// and of <see cref="DesktopOptions"/> can be given either way.
/// </summary>
public static partial class SettingsLoader
{
    public const string FileName = "zentara.settings.json";
    public const string EnvironmentPrefix = "ZENTARA_";

    /// <summary>
    /// Target picks the object inside DesktopSettings that owns Property. The two must belong
    /// together, because SetValue fails on an object of another type.
    /// </summary>
    private sealed record Setting(string Name, PropertyInfo Property, Func<DesktopSettings, object> Target);

    /// <summary>
    /// Built once when the class is initialised and only read afterwards. An exception in
    /// BuildTable would surface as a TypeInitializationException at the first use of the table.
    /// </summary>
    private static readonly Dictionary<string, Setting> Settings = BuildTable();

    /// <summary>The names every source may use, for the help text and tests.</summary>
    public static IEnumerable<string> Names => Settings.Values.Select(s => s.Name).Order(StringComparer.Ordinal);

    /// <summary>
    /// The file to read: the one given (which must exist), else the one next to the executable,
    /// else the one in the working directory, else the one in the user's configuration folder
    /// (<paramref name="userConfigDirectory"/>), else none.
    /// </summary>
    public static string? FindFile(string? givenPath, string executableDirectory, string workingDirectory,
        string? userConfigDirectory = null)
    {
        if (givenPath != null)
        {
            // A relative path is resolved against the workingDirectory argument, not the process's
            // current directory, so that argument must be fully qualified. The error below then
            // shows the full path that was tried.
            var full = Path.GetFullPath(givenPath, workingDirectory);
            if (!File.Exists(full))
                throw new SettingsException($"Settings file {full} does not exist.");
            return full;
        }
        foreach (var dir in new[] { executableDirectory, workingDirectory, userConfigDirectory })
        {
            if (dir == null)
                continue;
            var candidate = Path.Combine(dir, FileName);
            // The first hit wins and files are not merged: one beside the executable hides the one
            // in the user's folder completely.
            if (File.Exists(candidate))
                return Path.GetFullPath(candidate);
        }
        return null;
    }

    /// <summary>$XDG_CONFIG_HOME/zentara when that is an absolute path, else ~/.config/zentara.</summary>
    public static string UserConfigDirectory(Func<string, string?> environment)
    {
        var xdg = environment("XDG_CONFIG_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
            return Path.Combine(xdg, DataDirectory.AppFolder);
        // A blank HOME counts as unset, and the profile folder reported by the system takes its
        // place.
        var home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home))
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".config", DataDirectory.AppFolder);
    }

    /// <summary>Reads the file (when there is one), then applies the environment.</summary>
    public static DesktopSettings Load(string? file, IDictionary environment)
    {
        string? text = null;
        if (file != null)
        {
            // A file that vanishes or gets locked after FindFile saw it ends here as a readable
            // message; FileNotFoundException is an IOException too. Other exception types pass
            // through unchanged.
            try
            {
                text = File.ReadAllText(file);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                throw new SettingsException($"Settings file {file} cannot be read: {ex.Message}");
            }
        }
        return Load(text, file, environment);
    }

    /// <summary>Applies the text of a settings file (null: no file) named <paramref name="file"/>, then the environment.</summary>
    public static DesktopSettings Load(string? text, string? file, IDictionary environment)
    {
        var settings = new DesktopSettings { SourceFile = file };
        // Null text skips the file step, whereas empty text is an error in ApplyFile. The default
        // name serves only the messages; SourceFile stays null.
        if (text != null)
            ApplyFile(settings, text, file ?? FileName);
        ApplyEnvironment(settings, environment);
        // Must come last, since rules across settings hold for the merged result: Latitude may
        // come from the file and Longitude from a variable.
        Validate(settings);
        return settings;
    }

    private static void ApplyFile(DesktopSettings settings, string text, string file)
    {
        if (string.IsNullOrWhiteSpace(text))
            throw new SettingsException($"Settings file {file} is empty; it must hold one JSON object {{ \"Name\": value, ... }}.");
        JObject root;
        try
        {
            using var reader = new JsonTextReader(new StringReader(text));
            // Line info has to be loaded here, or At and LineOf have no positions to report. The
            // duplicate check compares names exactly, so "TargetFps" twice is an error, but
            // "TargetFps" and "targetfps" both pass and the later one wins in the loop below.
            var token = JToken.ReadFrom(reader, new JsonLoadSettings
            {
                CommentHandling = CommentHandling.Ignore,
                LineInfoHandling = LineInfoHandling.Load,
                DuplicatePropertyNameHandling = DuplicatePropertyNameHandling.Error,
            });
            // Anything after the object is a fault too (a second object, a stray brace).
            if (reader.Read())
                throw new JsonReaderException("Unexpected content after the settings object.", reader.Path, reader.LineNumber, reader.LinePosition, null);
            // This exception is not a JsonReaderException, so the catch below does not rewrap it.
            if (token is not JObject obj)
                throw new SettingsException(At(file, token, "the settings file must hold one JSON object { \"Name\": value, ... }"));
            root = obj;
        }
        catch (JsonReaderException ex)
        {
            throw new SettingsException($"Settings file {file} does not parse at line {ex.LineNumber}, position {ex.LinePosition}: {Reason(ex.Message)}");
        }

        foreach (var property in root.Properties())
        {
            // The value of an unknown key is never converted, so it may have any JSON type.
            if (!Settings.TryGetValue(property.Name, out var setting))
            {
                settings.Warnings.Add($"{file}: line {LineOf(property)}: \"{property.Name}\" is not a setting; ignored.");
                continue;
            }
            object value;
            try
            {
                value = FromJson(property.Value, setting.Property.PropertyType);
            }
            catch (FormatException ex)
            {
                // The converters' messages are fragments such as "must be a whole number", without
                // subject or full stop, so that they read on after the name given here.
                throw new SettingsException(At(file, property.Value, $"\"{property.Name}\" {ex.Message}"));
            }
            setting.Property.SetValue(setting.Target(settings), value);
        }
    }

    private static void ApplyEnvironment(DesktopSettings settings, IDictionary environment)
    {
        // Sorted so that the outcome and the first error do not depend on the dictionary's order.
        var variables = environment.Keys.OfType<string>()
            .Where(k => k.StartsWith(EnvironmentPrefix, StringComparison.OrdinalIgnoreCase))
            .Order(StringComparer.Ordinal);
        // Names differing only in case reach the same setting, and the last one in ordinal order
        // wins: ZENTARA_TargetFps is applied after ZENTARA_TARGETFPS because capitals sort first.
        foreach (var variable in variables)
        {
            var name = variable[EnvironmentPrefix.Length..];
            if (!Settings.TryGetValue(name, out var setting))
            {
                settings.Warnings.Add($"environment variable {variable} names no setting; ignored.");
                continue;
            }
            // An empty variable still overrides the file: it blanks a string, sets a bool to
            // false, unsets a coordinate and empties a byte list. For an int it is an error.
            var raw = environment[variable] as string ?? "";
            object value;
            try
            {
                value = FromText(raw, setting.Property.PropertyType);
            }
            catch (FormatException ex)
            {
                throw new SettingsException($"Environment variable {variable}: {ex.Message}");
            }
            setting.Property.SetValue(setting.Target(settings), value);
        }
    }

    private static void Validate(DesktopSettings settings)
    {
        var d = settings.Desktop;
        var where = settings.SourceFile ?? "settings";
        // The limits themselves are allowed: 100 and 16384 pass, 99 and 16385 do not.
        if (d.WindowWidth is < 100 or > 16384 || d.WindowHeight is < 100 or > 16384)
            throw new SettingsException($"{where}: WindowWidth and WindowHeight must lie between 100 and 16384 pixels.");
        if (d.TargetFps is < 1 or > 1000)
            throw new SettingsException($"{where}: TargetFps must lie between 1 and 1000.");
        if (d.Latitude.HasValue != d.Longitude.HasValue)
            throw new SettingsException($"{where}: Latitude and Longitude go together; give both or neither.");
        // Comparisons with null are false, so unset coordinates pass.
        if (d.Latitude is < -90 or > 90 || d.Longitude is < -180 or > 180)
            throw new SettingsException($"{where}: Latitude must lie in -90..90 and Longitude in -180..180.");

        var dep = settings.Deployment;
        // Addresses are checked only if listed here; a new address setting needs its own entry.
        foreach (var (name, url) in new[]
                 {
                     ("GCloudURL", dep.GCloudURL), ("LoginURL", dep.LoginURL), ("BannerAdURL", dep.BannerAdURL),
                     ("AWSServerEastURL", dep.AWSServerEastURL), ("CloudBridgeURL", dep.CloudBridgeURL),
                     ("SqlServerURL", dep.SqlServerURL), ("TestServerURL", dep.TestServerURL),
                     ("MapsBaseURL", dep.MapsBaseURL), ("LinkToRemoveUserAccount", dep.LinkToRemoveUserAccount),
                 })
        {
            // An empty address means not configured and is accepted; one made of blanks goes on to
            // the check and fails.
            if (url.Length == 0)
                continue;
            // Being absolute is not enough: "localhost:8080" parses with "localhost" as its
            // scheme, and only the scheme test turns it away.
            if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
                throw new SettingsException($"{where}: {name} must be an absolute http or https address.");
        }
        // Empty means no pin is set. Digits of either case are accepted, but separators such as
        // colons are not.
        if (dep.PinnedCertificateSha256.Length != 0 && !Sha256Hex().IsMatch(dep.PinnedCertificateSha256))
            throw new SettingsException($"{where}: PinnedCertificateSha256 must be 64 hexadecimal digits.");
    }

    /// <summary>
    /// Converts by the property's declared type without coercion: "60" in quotes is no int and 1 is
    /// no bool. Bad values raise FormatException, which ApplyFile turns into a message with a
    /// position.
    /// </summary>
    private static object FromJson(JToken token, Type type)
    {
        if (type == typeof(string))
            return token.Type == JTokenType.String ? (string)token! : throw new FormatException("must be a string");
        if (type == typeof(int))
        {
            // Read as long first so the range can be tested before narrowing: 3000000000 is
            // refused instead of wrapping. 60.0 is a Float token and is refused as well.
            if (token.Type == JTokenType.Integer && (long)token is >= int.MinValue and <= int.MaxValue)
                return (int)token;
            throw new FormatException("must be a whole number");
        }
        if (type == typeof(bool))
            return token.Type == JTokenType.Boolean ? (bool)token : throw new FormatException("must be true or false");
        if (type == typeof(double?))
        {
            // JSON null unsets the coordinate, even one that has a default.
            return token.Type switch
            {
                JTokenType.Null => null!,
                JTokenType.Integer or JTokenType.Float => (double)token,
                _ => throw new FormatException("must be a number"),
            };
        }
        if (type == typeof(byte[]))
        {
            if (token.Type == JTokenType.String)
                return FromText((string)token!, type);
            if (token is JArray array)
            {
                // ToArray runs the checks at once, so a bad item such as 256 throws inside
                // ApplyFile's try. An empty list gives an empty array.
                return array.Select(item => item.Type == JTokenType.Integer && (long)item is >= 0 and <= 255
                    ? (byte)(long)item
                    : throw new FormatException("must be a list of numbers 0..255")).ToArray();
            }
            throw new FormatException("must be a list of numbers 0..255");
        }
        // Reached when an option class gains a property of a type not handled above. It is not a
        // FormatException, so it escapes as a programming error; a new type needs a branch here
        // and in FromText.
        throw new InvalidOperationException($"no conversion for {type}");
    }

    /// <summary>
    /// Parses with the invariant culture, so "52.5" means the same under every system locale.
    /// Strings are kept exactly as given, blanks included; the other types ignore surrounding
    /// blanks.
    /// </summary>
    private static object FromText(string text, Type type)
    {
        var inv = CultureInfo.InvariantCulture;
        if (type == typeof(string))
            return text;
        if (type == typeof(int))
            return int.TryParse(text.Trim(), NumberStyles.Integer, inv, out var i) ? i : throw new FormatException("must be a whole number");
        if (type == typeof(bool))
        {
            return text.Trim().ToLowerInvariant() switch
            {
                "true" or "1" or "yes" => true,
                "false" or "0" or "no" or "" => false,
                _ => throw new FormatException("must be true or false"),
            };
        }
        if (type == typeof(double?))
        {
            if (text.Trim().Length == 0)
                return null!;
            // TryParse also accepts "NaN" and "Infinity". NaN would slip through the range
            // comparisons in Validate, so IsFinite stops it here.
            return double.TryParse(text.Trim(), NumberStyles.Float, inv, out var d) && double.IsFinite(d) ? d : throw new FormatException("must be a number");
        }
        if (type == typeof(byte[]))
        {
            // Comma-separated numbers, "3,1,4,1,5,9,2".
            if (text.Trim().Length == 0)
                return Array.Empty<byte>();
            // An empty part fails, so "3,,1" and a trailing comma are errors, while "3, 1" is
            // fine.
            return text.Split(',').Select(part => byte.TryParse(part.Trim(), NumberStyles.Integer, inv, out var b)
                ? b
                : throw new FormatException("must be a comma-separated list of numbers 0..255")).ToArray();
        }
        throw new InvalidOperationException($"no conversion for {type}");
    }

    private static Dictionary<string, Setting> BuildTable()
    {
        var table = new Dictionary<string, Setting>(StringComparer.OrdinalIgnoreCase);
        void Add(Type type, Func<DesktopSettings, object> target)
        {
            // Get-only properties are left out. Add throws on a name already present, ignoring
            // case, so the two option classes must not share a property name.
            foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.CanWrite))
                table.Add(p.Name, new Setting(p.Name, p, target));
        }
        Add(typeof(Zentara.App.Platform.DeploymentSettings), s => s.Deployment);
        Add(typeof(DesktopOptions), s => s.Desktop);
        return table;
    }

    /// <summary>
    /// Adds the closing full stop itself, so the reason must come without one.
    /// </summary>
    private static string At(string file, JToken token, string why) =>
        token is IJsonLineInfo info && info.HasLineInfo()
            ? $"Settings file {file}: line {info.LineNumber}, position {info.LinePosition}: {why}."
            : $"Settings file {file}: {why}.";

    private static int LineOf(JToken token) => token is IJsonLineInfo info && info.HasLineInfo() ? info.LineNumber : 0;

    // Newtonsoft appends "Path 'x', line 2, position 8." to its messages; we give the position ourselves.
    private static string Reason(string message) => TrailingPosition().Replace(message, "").TrimEnd(' ', '.');

    [GeneratedRegex(@"\s*Path '[^']*'(, line \d+, position \d+)?\.?\s*$|\s*line \d+, position \d+\.?\s*$")]
    private static partial Regex TrailingPosition();

    [GeneratedRegex("^[0-9A-Fa-f]{64}$")]
    private static partial Regex Sha256Hex();
}
