/*
 * Turns the command line into an AppOptions object and builds the help text. Parse walks the
 * arguments once from left to right; its local functions Value and Int take the following argument
 * and move the shared index past it. The first argument that does not fit ends parsing with a
 * UsageException whose message names the option. Parse checks only the form of the values: whether
 * a file, folder or scene exists, or whether two options go together, is not looked at here.
 */
using System.Globalization;

namespace Menagerie.App;

/// <summary>A command line the app cannot run; the message says which option and why.</summary>
public sealed class UsageException(string message) : Exception(message);

/// <summary>The app's command line.</summary>
public sealed class AppOptions
{
    /// <summary>
    /// Null in this and the other nullable fields means that the option was not given, which keeps
    /// a given value such as seed 0 distinct from none.
    /// </summary>
    public string? DataDir;
    /// <summary>
    /// Parse sets both together from --size, so either both have a value or neither has.
    /// </summary>
    public int? Width, Height;
    public int? Seed;
    public bool Headless;
    public int? Frames;
    public string? Screenshot;
    public string? Script;
    public string? Scene;
    public bool CheckData;
    public string? ExportSounds;
    public bool Dev;
    public bool ConsentForm;
    public bool Help;

    /// <summary>
    /// Built once, when the static fields are initialised, and then kept.
    /// </summary>
    public static string Usage { get; } = BuildUsage();

    static string BuildUsage()
    {
        var s = new System.Text.StringBuilder("""
            usage: Menagerie [options]
              --data-dir DIR       keep save, preferences, log and caches in DIR (default: the desktop's own folders)
              --size WxH           window (or headless view) size in pixels, e.g. 540x960
              --seed N             seed of the game's random numbers (same seed, same battle)
              --headless           no window, no audio device, fixed frame time, as fast as possible
              --frames N           quit after N frames
              --screenshot FILE    write the last frame to FILE (PNG) before quitting
              --script FILE        play an input script (commands below)
              --scene NAME         start in the named scene instead of the start scene (e.g. Gallery, PhysicsDemo)
              --check-data         check the shipped data files, print a summary or every problem, and exit
              --export-sounds DIR  write every sound and music clip of the game to DIR as 16-bit WAV files, and exit
              --dev                development mode for this run (online tables, development keys)
              --consent-form       ask the advertising consent form as in a consent region (until it is answered)
              --help               this text

            exit status: 0 done, 1 a script expectation or the data check failed, 2 bad command line
            (unknown option, bad value, unusable file), 3 no window can be opened (no display), 4 the data
            folder cannot be used or the progress could not be saved at the end

            script commands (one a line, '#' starts a comment; TARGET is an object path, a name, NAME#N or x,y):

            """);
        // The script commands come from the input script's own table, so the help follows when a
        // command is added there. Verb and arguments are padded to 36 characters; a longer pair
        // would run straight into its meaning.
        foreach (var (verb, args, meaning) in Engine.InputScript.Commands)
            s.Append("  ").Append($"{verb} {args}".PadRight(36)).Append(meaning).Append('\n');
        return s.ToString();
    }

    /// <summary>
    /// An option given twice keeps its last value. --help does not stop the parsing, so an unknown
    /// option after it still throws.
    /// </summary>
    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var o = new AppOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            // A following argument that starts with "--" counts as a missing value, so "--script
            // --headless" is reported instead of taking "--headless" as the file. A single dash
            // passes, which lets "--seed -5" through.
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) throw new UsageException($"{a} needs a value");
                return args[++i];
            }
            // Text, numbers too large for an int and numbers below min all end in the same
            // message; "--frames 0" fails because its minimum is 1.
            int Int(int min)
            {
                var v = Value();
                if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < min)
                    throw new UsageException($"{a} needs a whole number of at least {min}, not '{v}'");
                return n;
            }
            switch (a)
            {
                case "--data-dir": o.DataDir = Value(); break;
                case "--size":
                {
                    var v = Value();
                    // Lower-casing lets 540X960 through as well. NumberStyles.None refuses signs
                    // and spaces, and "540x960x2" fails because it splits into three parts.
                    var parts = v.ToLowerInvariant().Split('x');
                    if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) || w < 64 || h < 64 || w > 8192 || h > 8192)
                        throw new UsageException($"--size needs WIDTHxHEIGHT between 64 and 8192, not '{v}'");
                    o.Width = w; o.Height = h;
                    break;
                }
                case "--seed":
                {
                    var v = Value();
                    // Any 32-bit whole number will do, negative ones included, so there is no
                    // lower bound as in Int.
                    if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var s)) throw new UsageException($"--seed needs a whole number, not '{v}'");
                    o.Seed = s;
                    break;
                }
                case "--headless": o.Headless = true; break;
                case "--frames": o.Frames = Int(1); break;
                case "--screenshot": o.Screenshot = Value(); break;
                case "--script": o.Script = Value(); break;
                case "--scene": o.Scene = Value(); break;
                case "--check-data": o.CheckData = true; break;
                case "--export-sounds": o.ExportSounds = Value(); break;
                case "--dev": o.Dev = true; break;
                case "--consent-form": o.ConsentForm = true; break;
                case "--help" or "-h": o.Help = true; break;
                // Also reached by a stray word that belongs to no option, since the options with
                // values have already consumed theirs.
                default: throw new UsageException($"unknown option '{a}'");
            }
        }
        return o;
    }
}
