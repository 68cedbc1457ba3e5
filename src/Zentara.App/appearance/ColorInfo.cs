using Newtonsoft.Json.Linq;
using Zentara.App.Shell;
using Zentara.Engine.Backend;

namespace Zentara.App.Appearance;

/// <summary>The colours of the four themes: primary, secondary, text and secondary text of each.</summary>
public sealed record ThemeColors(Color Primary, Color Secondary, Color Text, Color TextSecondary);

/// <summary>
/// The sixteen colours of the "ThemeColors" file, read into the themes' colour set. A file that
/// is missing or damaged gives the built-in colours (the packaged file's own values) and a log line.
/// </summary>
public sealed class ColorDataSet
{
    public const string ResourceName = "ThemeColors";

    /// <summary>The file's keys, in the order of the four themes (primary, secondary, text, secondary text).</summary>
    public static readonly string[] Keys =
    [
        "dark", "dark2", "darktext", "darktext2",
        "light", "light2", "lighttext", "lighttext2",
        "redgold", "redgold2", "redgoldtext", "redgoldtext2",
        "redwhite", "redwhite2", "redwhitetext", "redwhitetext2",
    ];

    private static readonly Color[] BuiltIn =
    [
        new(14, 17, 22), new(23, 28, 36), new(241, 244, 248), new(163, 173, 187),
        new(243, 245, 248), new(255, 255, 255), new(21, 26, 33), new(75, 85, 99),
        new(91, 15, 22), new(122, 22, 32), new(242, 193, 78), new(246, 227, 180),
        new(139, 26, 31), new(110, 18, 24), new(255, 255, 255), new(255, 225, 227),
    ];

    private readonly Color[] _colors;

    private ColorDataSet(Color[] colors)
    {
        _colors = colors;
        // The flip set as it stands before any theme was applied.
        FlippedPrimaryColor = DarkSecondaryColor;
        FlippedSecondaryColor = DarkPrimaryColor;
        FlippedTextColor = DarkTextSecondaryColor;
        FlippedSecondaryTextColor = DarkTextSecondaryColor;
    }

    /// <summary>True when the colours came from the file rather than the built-in set.</summary>
    public bool FromFile { get; private init; }

    public Color DarkPrimaryColor => _colors[0];
    public Color DarkSecondaryColor => _colors[1];
    public Color DarkTextColor => _colors[2];
    public Color DarkTextSecondaryColor => _colors[3];
    public Color LightPrimaryColor => _colors[4];
    public Color LightSecondaryColor => _colors[5];
    public Color LightTextColor => _colors[6];
    public Color LightTextSecondaryColor => _colors[7];
    public Color RedGoldPrimaryColor => _colors[8];
    public Color RedGoldSecondaryColor => _colors[9];
    public Color RedGoldTextColor => _colors[10];
    public Color RedGoldTextSecondaryColor => _colors[11];
    public Color RedGoldTextColorFlipped => _colors[11];
    public Color RedWhitePrimaryColor => _colors[12];
    public Color RedWhiteSecondaryColor => _colors[13];
    public Color RedWhiteTextColor => _colors[14];
    public Color RedWhiteTextSecondaryColor => _colors[15];
    public Color RedWhiteTextColorFlipped => _colors[15];

    public Color FlippedPrimaryColor { get; set; }
    public Color FlippedSecondaryColor { get; set; }
    public Color FlippedTextColor { get; set; }
    public Color FlippedSecondaryTextColor { get; set; }

    /// <summary>The four colours of a theme.</summary>
    public ThemeColors Of(ColorTheme theme)
    {
        int i = (int)theme * 4;
        return new ThemeColors(_colors[i], _colors[i + 1], _colors[i + 2], _colors[i + 3]);
    }

    /// <summary>The built-in colours.</summary>
    public static ColorDataSet Default() => new((Color[])BuiltIn.Clone());

    /// <summary>The packaged file.</summary>
    public static ColorDataSet LoadPackaged()
    {
        using var stream = typeof(ColorDataSet).Assembly.GetManifestResourceStream(ResourceName);
        if (stream == null)
        {
            AppLog.Error("ThemeColors: the packaged colour file is missing; the built-in colours are used");
            return Default();
        }
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd());
    }

    /// <summary>
    /// Reads a colour file: one object with the sixteen keys, each four integers 0-255. Anything
    /// else (bad JSON, a missing key, a value out of range) gives the built-in colours and a log line.
    /// </summary>
    public static ColorDataSet Parse(string json)
    {
        try
        {
            var root = JObject.Parse(json);
            var colors = new Color[Keys.Length];
            for (int k = 0; k < Keys.Length; k++)
            {
                if (root[Keys[k]] is not JArray values || values.Count < 4)
                    throw new FormatException("key \"" + Keys[k] + "\" is missing or has fewer than four numbers");
                var bytes = new byte[4];
                for (int c = 0; c < 4; c++)
                {
                    if (values[c].Type != JTokenType.Integer || values[c].Value<long>() is < 0 or > 255)
                        throw new FormatException("key \"" + Keys[k] + "\" holds a value outside 0-255");
                    bytes[c] = (byte)values[c].Value<long>();
                }
                colors[k] = new Color(bytes[0], bytes[1], bytes[2], bytes[3]);
            }
            return new ColorDataSet(colors) { FromFile = true };
        }
        catch (Exception ex) when (ex is FormatException or Newtonsoft.Json.JsonException or InvalidCastException or OverflowException)
        {
            AppLog.Error("ThemeColors: the colour file cannot be used (" + ex.Message + "); the built-in colours are used");
            return Default();
        }
    }
}
