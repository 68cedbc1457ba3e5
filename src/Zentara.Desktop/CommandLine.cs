/*
 * Turns the program's arguments into a CommandLine object in one pass from left to right, or
 * throws a CommandLineException at the first argument it cannot use. Parse splits an inline
 * "=value" off each long option, then a switch stores a path or sets a flag through two local
 * functions that share the loop's index and current option. Only the form is checked here: paths
 * are kept as typed, and options that contradict each other are all recorded for the caller to
 * sort out.
 */
namespace Zentara.Desktop;

/// <summary>A command line that cannot be used; the message says why.</summary>
public sealed class CommandLineException(string message) : Exception(message);

/// <summary>The program's options.</summary>
public sealed class CommandLine
{
    /// <summary>
    /// Null as long as the option was not given, as for the other string options.
    /// </summary>
    public string? DataDirectory { get; private set; }
    public string? ScriptFile { get; private set; }
    public string? SettingsFile { get; private set; }
    public bool Offline { get; private set; }
    public bool Help { get; private set; }
    public bool Verbose { get; private set; }
    public bool Version { get; private set; }
    public string? WriteIconsDirectory { get; private set; }

    /// <summary>
    /// Nothing ties this text to the switch in Parse, so a new option has to be added to both.
    /// </summary>
    public const string Usage =
        """
        Usage: Zentara.Desktop [options]

          --data-dir DIR     keep all of the app's files in DIR
                             (default: $XDG_DATA_HOME/zentara, else ~/.local/share/zentara)
          --offline          report the network as unreachable
          --script FILE      run the steps in FILE against the window, one per line:
                               tap NAME | tap X Y | type TEXT | back | wait SECONDS |
                               wait-for NAME [TIMEOUT] | screenshot FILE.png | quit
          --settings FILE    read the settings from FILE
                             (default: zentara.settings.json next to the program, else in the
                             working directory, else in $XDG_CONFIG_HOME/zentara or
                             ~/.config/zentara; ZENTARA_<Name> environment variables win)
          --verbose          also show information lines on the console (the log file
                             always has them, with the debug lines)
          --version          show the program's version
          --write-icons DIR  write the program's icon as DIR/NxN/apps/zentara.png (the
                             sizes of an icon theme) and stop
          --help             show this text
        """;

    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var result = new CommandLine();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inlineValue = null;
            var eq = arg.IndexOf('=');
            // Splits at the first "=", so "--script=a=b" gives "--script" and "a=b". A bare "--=x"
            // has no name, stays whole and ends as an unknown option.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inlineValue = arg[(eq + 1)..];
                arg = arg[..eq];
            }

            string Value()
            {
                if (inlineValue != null)
                    return inlineValue.Length > 0 ? inlineValue : throw new CommandLineException($"{arg} needs a value.");
                // "--script --offline" therefore fails instead of taking "--offline" as the file;
                // a value that starts with two dashes has to be written inline.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new CommandLineException($"{arg} needs a value.");
                // Moves the loop's index too, so the value is not read again as an option.
                return args[++i];
            }

            void NoValue()
            {
                // Refuses "--offline=false", which would otherwise switch offline on.
                if (inlineValue != null)
                    throw new CommandLineException($"{arg} takes no value.");
            }

            // A repeated option overwrites the earlier one, so the last value counts.
            switch (arg)
            {
                case "--data-dir": result.DataDirectory = Value(); break;
                case "--script": result.ScriptFile = Value(); break;
                case "--settings": result.SettingsFile = Value(); break;
                case "--offline": NoValue(); result.Offline = true; break;
                case "--write-icons": result.WriteIconsDirectory = Value(); break;
                case "--verbose": NoValue(); result.Verbose = true; break;
                case "--version": NoValue(); result.Version = true; break;
                case "--help" or "-h": NoValue(); result.Help = true; break;
                // Quotes args[i] rather than arg, so the message shows any "=value" as typed.
                default: throw new CommandLineException($"Unknown option {args[i]}.");
            }
        }
        return result;
    }
}
