/*
 * Turns a script's text into a list of typed steps that ScriptRunner later carries out one by one.
 * Script.Load reads the file and hands its text to Parse, which gives each line that is neither
 * blank nor a "#" comment to ParseLine; that picks the step type by the line's first word and
 * checks its arguments. Syntax and ranges are checked here, before a step runs, while an element's
 * existence is only known when the runner looks it up. Parsing and running report failures through
 * the same ScriptException, built from the line number and text each step carries.
 */
using System.Globalization;
using System.Numerics;

namespace Zentara.Desktop.Scripting;

/// <summary>One step of a script, with the line it came from (1-based) and its text.</summary>
public abstract record ScriptStep(int Line, string Source);

/// <summary>Tap the centre of the shown element of that name.</summary>
public sealed record TapElementStep(int Line, string Source, string Name) : ScriptStep(Line, Source);

/// <summary>Tap a point of the 1080 x 1920 reference canvas.</summary>
public sealed record TapPointStep(int Line, string Source, Vector2 Point) : ScriptStep(Line, Source);

/// <summary>A press at <c>From</c>, moved to <c>To</c> over a few frames, released there (a swipe).</summary>
public sealed record DragStep(int Line, string Source, Vector2 From, Vector2 To) : ScriptStep(Line, Source);

/// <summary>
/// Text is never empty when the step comes from the parser.
/// </summary>
public sealed record TypeStep(int Line, string Source, string Text) : ScriptStep(Line, Source);

public sealed record BackStep(int Line, string Source) : ScriptStep(Line, Source);

/// <summary>
/// Seconds may be 0, in which case the runner finds the wait over at its next check.
/// </summary>
public sealed record WaitStep(int Line, string Source, double Seconds) : ScriptStep(Line, Source);

/// <summary>Wait until an element of that name is active and visible; fail after the time-out.</summary>
public sealed record WaitForStep(int Line, string Source, string Name, double TimeoutSeconds) : ScriptStep(Line, Source);

/// <summary>
/// Path is kept as written; the runner resolves a relative one against its working directory.
/// </summary>
public sealed record ScreenshotStep(int Line, string Source, string Path) : ScriptStep(Line, Source);

public sealed record QuitStep(int Line, string Source) : ScriptStep(Line, Source);

/// <summary>A script line that cannot be parsed or a step that failed; the message is the one printed.</summary>
public sealed class ScriptException(int line, string source, string reason)
    : Exception($"script line {line}: {source}: {reason}")
{
    public int Line { get; } = line;
    public string StepText { get; } = source;
    public string Reason { get; } = reason;
}

/// <summary>
/// A script: a plain text file of steps, one per line. Blank lines and lines starting with
/// "#" are skipped. A name, text or path may be put in double quotes to keep spaces at its
/// ends or to tell a name apart from a number.
/// </summary>
public sealed class Script
{
    /// <summary>
    /// Seconds a wait-for step gets when its line gives no time-out.
    /// </summary>
    public const double DefaultWaitForTimeout = 10;
    /// <summary>
    /// Upper bounds for tap and drag points, both inclusive: 1080 1920 is accepted, 1080.5 0 is
    /// refused.
    /// </summary>
    public const float CanvasWidth = 1080, CanvasHeight = 1920;

    /// <summary>
    /// In file order; may be empty, and the runner then counts as finished from the start.
    /// </summary>
    public IReadOnlyList<ScriptStep> Steps { get; }

    private Script(IReadOnlyList<ScriptStep> steps) => Steps = steps;

    /// <summary>
    /// Read failures, including denied access, come out as an IOException naming the script file;
    /// parse errors pass through as ScriptException.
    /// </summary>
    public static Script Load(string file)
    {
        string text;
        try
        {
            text = File.ReadAllText(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"Script {file} cannot be read: {ex.Message}", ex);
        }
        return Parse(text);
    }

    /// <summary>Parses the whole text; the first bad line throws a <see cref="ScriptException"/>.</summary>
    public static Script Parse(string text)
    {
        var steps = new List<ScriptStep>();
        var lines = text.ReplaceLineEndings("\n").Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var source = lines[i].Trim();
            if (source.Length == 0 || source.StartsWith('#'))
                continue;
            // Numbering starts at 1 and skipped lines still count, so a reported line matches what
            // an editor shows.
            steps.Add(ParseLine(i + 1, source));
        }
        return new Script(steps);
    }

    /// <summary>
    /// Expects a trimmed, non-empty line. The verb ends at the first space or tab and is matched
    /// case-sensitively, so "Tap" is an unknown step.
    /// </summary>
    private static ScriptStep ParseLine(int line, string source)
    {
        var space = source.IndexOfAny([' ', '\t']);
        var verb = space < 0 ? source : source[..space];
        var rest = space < 0 ? "" : source[(space + 1)..].Trim();
        // Only builds the exception; the caller throws it, which also lets Unquote take this as
        // its error factory.
        ScriptException Bad(string why) => new(line, source, why);

        switch (verb)
        {
            case "tap":
            {
                if (rest.Length == 0)
                    throw Bad("tap needs an element name or X Y");
                // Quotes are tested before numbers, so tap "12 34" means an element of that name,
                // not a point.
                if (IsQuoted(rest))
                    return new TapElementStep(line, source, Unquote(rest, Bad));
                var words = Words(rest);
                // Only a line made wholly of numbers is read as a point: "tap Level 5" names an
                // element, while "tap 5" is an error rather than a name.
                if (words.All(w => TryNumber(w, out _)))
                {
                    if (words.Length != 2)
                        throw Bad("tap needs X and Y (reference units), or an element name");
                    TryNumber(words[0], out var x);
                    TryNumber(words[1], out var y);
                    if (x is < 0 or > CanvasWidth || y is < 0 or > CanvasHeight)
                        throw Bad($"the point lies outside the {CanvasWidth} x {CanvasHeight} canvas");
                    return new TapPointStep(line, source, new Vector2((float)x, (float)y));
                }
                return new TapElementStep(line, source, rest);
            }
            case "drag":
            {
                var words = Words(rest);
                var numbers = new double[4];
                // The length test must come first, as the lambda indexes four words; it also fills
                // the numbers array as a side effect of checking.
                if (words.Length != 4 || Enumerable.Range(0, 4).Any(i => !TryNumber(words[i], out numbers[i])))
                    throw Bad("drag needs four numbers: from X Y to X Y");
                // Even indexes hold X values and odd ones Y, so each is held to its own bound.
                if (numbers.Where((_, i) => i % 2 == 0).Any(x => x is < 0 or > CanvasWidth) || numbers.Where((_, i) => i % 2 == 1).Any(y => y is < 0 or > CanvasHeight))
                    throw Bad($"the points lie outside the {CanvasWidth} x {CanvasHeight} canvas");
                return new DragStep(line, source, new Vector2((float)numbers[0], (float)numbers[1]), new Vector2((float)numbers[2], (float)numbers[3]));
            }
            case "type":
            {
                // Unquoted text has already lost its outer spaces; quoted text keeps them.
                var typed = IsQuoted(rest) ? Unquote(rest, Bad) : rest;
                if (typed.Length == 0)
                    throw Bad("type needs the text to type");
                return new TypeStep(line, source, typed);
            }
            case "back":
                return rest.Length == 0 ? new BackStep(line, source) : throw Bad("back takes no argument");
            case "quit":
                return rest.Length == 0 ? new QuitStep(line, source) : throw Bad("quit takes no argument");
            case "wait":
            {
                var words = Words(rest);
                if (words.Length != 1 || !TryNumber(words[0], out var seconds) || seconds < 0)
                    throw Bad("wait needs a number of seconds (0 or more)");
                return new WaitStep(line, source, seconds);
            }
            case "wait-for":
            {
                if (rest.Length == 0)
                    throw Bad("wait-for needs an element name");
                string name;
                var timeout = DefaultWaitForTimeout;
                string? timeoutWord = null;
                if (rest.StartsWith('"'))
                {
                    // The name ends at the next quote, so it cannot contain one; whatever follows
                    // is taken as the time-out, as in wait-for "Level 5" 20.
                    var close = rest.IndexOf('"', 1);
                    if (close < 0)
                        throw Bad("the name's closing quote is missing");
                    name = rest[1..close];
                    var after = rest[(close + 1)..].Trim();
                    if (after.Length > 0)
                        timeoutWord = after;
                }
                else
                {
                    var words = Words(rest);
                    // A trailing number counts as the time-out only when a word precedes it:
                    // "wait-for Shop Panel 2.5" waits 2.5 s for "Shop Panel", but "wait-for 5"
                    // waits the default time for "5".
                    if (words.Length > 1 && TryNumber(words[^1], out _))
                    {
                        timeoutWord = words[^1];
                        // Cuts at the last occurrence, which is the end of the line, so "5 5"
                        // gives the name "5"; spacing inside the name is kept.
                        name = rest[..rest.LastIndexOf(timeoutWord, StringComparison.Ordinal)].TrimEnd();
                    }
                    else
                    {
                        name = rest;
                    }
                }
                // With no time-out word the parse is skipped and the default stands; otherwise
                // TryNumber overwrites it. Unlike wait, 0 is refused.
                if (timeoutWord != null && (!TryNumber(timeoutWord, out timeout) || timeout <= 0))
                    throw Bad("the time-out must be a number of seconds above 0");
                // Reached by an empty pair of quotes, which passes the earlier length test.
                if (name.Length == 0)
                    throw Bad("wait-for needs an element name");
                return new WaitForStep(line, source, name, timeout);
            }
            case "screenshot":
            {
                var path = IsQuoted(rest) ? Unquote(rest, Bad) : rest;
                if (path.Length == 0)
                    throw Bad("screenshot needs a file name");
                if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    throw Bad("the screenshot is written as PNG; its file name must end in .png");
                return new ScreenshotStep(line, source, path);
            }
            default:
                throw Bad($"unknown step \"{verb}\" (known: tap, drag, type, back, wait, wait-for, screenshot, quit)");
        }
    }

    /// <summary>
    /// Runs of spaces and tabs count as one separator, so no empty words come back.
    /// </summary>
    private static string[] Words(string text) => text.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Invariant culture makes "2.5" parse alike on every machine. NaN must be refused because it
    /// compares false with both bounds and would slip through the range checks.
    /// </summary>
    private static bool TryNumber(string word, out double value) =>
        double.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);

    /// <summary>
    /// Looks at the opening quote only; Unquote then insists on the closing one.
    /// </summary>
    private static bool IsQuoted(string text) => text.StartsWith('"');

    /// <summary>
    /// The length test stops a lone quote from serving as both ends. Quotes inside the text are
    /// kept as they are.
    /// </summary>
    private static string Unquote(string text, Func<string, ScriptException> bad) =>
        text.Length >= 2 && text.EndsWith('"') ? text[1..^1] : throw bad("the closing quote is missing");
}
