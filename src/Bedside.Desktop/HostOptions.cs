/*
 * Turns the argument list into one options object, or into a message that names the first fault
 * met. TryParse walks the list once, splits "--name=value" where needed, and handles the plain
 * switches itself; two tables map the options that take a text or a count to the property they
 * set. The helpers that fetch values share the loop's index by reference, so a value taken from
 * the next argument is not read again as an option. Checks across options run after the loop, when
 * the order on the command line no longer matters. Nothing here touches the disk or the display,
 * so paths and names are handed on unchecked.
 */
using System.Globalization;

namespace Bedside.Desktop;

/// <summary>
/// The host's command line. Parsing is pure so that it can be tested without a window.
/// </summary>
public sealed class HostOptions
{
    /// <summary>The usage text printed by <c>--help</c> and after a bad argument.</summary>
    public const string Usage =
        """
        Usage: Bedside [options]

          --data-dir DIR         where the saved game, the log and screenshots go
                                 (default: the user's data folder, Bedside)
          --scene NAME           open this scene directly: a hospital or a showcase (listed below)
          --content-dir DIR      read the designer data from DIR (default: content beside the game)
          --screenshot FILE      render the frames given by --frames, save a PNG to FILE, exit
          --frames N             number of frames to render before exiting (default 1 with --screenshot)
          --windowed WxH         open a window of exactly W by H pixels (for example 540x960)
          --bench-frames N       run uncapped for N frames after a warm-up and print timings
                                 (for the ward: --scene Clinic --autoplay --fully-upgraded)
          --autoplay             a scripted player taps the waiting patients and buys
                                 (it stays in the hospital it starts in)
          --fully-upgraded       start every hospital with all its upgrades bought (saved into
                                 the store of --data-dir: use a fresh folder)
          --msaa, --no-msaa      ask for multisampling, or for none (default: on when the
                                 display has a GPU, off when GL renders in software)
          --dump-sprites DIR     write the generated icon atlas to DIR/sprites.png and exit (no window)
          --write-icon FILE      write the game's icon to FILE as a PNG and exit (no window)
          --export-save FILE     write the saved game to FILE (works while the game runs) and exit
          --import-save FILE     check FILE and, if it is a good save, make it the saved game
                                 (the current one is backed up first) and exit
          --list-backups         list the backups taken at each start (the last 5 are kept) and exit
          --restore-backup N     make backup N of --list-backups the saved game and exit
          --help                 show this text

        Keys: F11 fullscreen, F12 screenshot into the data folder.
        """;

    /// <summary>Smallest and largest window edge accepted by <c>--windowed</c>.</summary>
    public const int MinWindowEdge = 160;
    public const int MaxWindowEdge = 16384;

    /// <summary>
    /// Null when the option was not given, as with the other text options; an empty text is refused
    /// by the parser and never stored here.
    /// </summary>
    public string? DataDir { get; private set; }

    public string? Scene { get; private set; }

    public string? ContentDir { get; private set; }

    /// <summary>
    /// Setting this also makes Frames at least 1 once parsing ends, and rules out a bench run.
    /// </summary>
    public string? ScreenshotPath { get; private set; }

    /// <summary>Frames to render before exiting; 0 means run until the window closes.</summary>
    public int Frames { get; private set; }

    /// <summary>Exact window width from <c>--windowed</c>, or 0 to fit the monitor.</summary>
    public int WindowWidth { get; private set; }

    /// <summary>
    /// Set together with WindowWidth from the same argument, so both are 0 or both are in range.
    /// </summary>
    public int WindowHeight { get; private set; }

    /// <summary>
    /// 0 when no bench run was asked for; a given value is at least 1.
    /// </summary>
    public int BenchFrames { get; private set; }

    /// <summary>A scripted player taps the waiting patients and buys.</summary>
    public bool Autoplay { get; private set; }

    /// <summary>Every upgrade of every hospital is bought before the scene is built.</summary>
    public bool FullyUpgraded { get; private set; }

    /// <summary>Multisampling: true or false when asked for, null to decide by the display.</summary>
    public bool? Msaa { get; private set; }

    public string? DumpSpritesDir { get; private set; }

    /// <summary>Where <c>--write-icon</c> writes the game's icon.</summary>
    public string? WriteIconPath { get; private set; }

    /// <summary>
    /// Parsing goes on after this is set, so a bad argument later in the list still makes TryParse
    /// fail.
    /// </summary>
    public bool Help { get; private set; }

    public string? ExportSave { get; private set; }

    public string? ImportSave { get; private set; }

    public bool ListBackups { get; private set; }

    /// <summary>The backup to restore, 1 for the newest; null when not asked.</summary>
    public int? RestoreBackup { get; private set; }

    /// <summary>One of the saved-game tools, which run without a window.</summary>
    public bool IsSaveCommand => ExportSave is not null || ImportSave is not null || ListBackups || RestoreBackup is not null;

    /// <summary>
    /// Testing the width alone is enough, because the parser sets both edges together and accepts
    /// none below MinWindowEdge.
    /// </summary>
    public bool IsWindowed => WindowWidth > 0;

    public bool IsBench => BenchFrames > 0;

    // The options that take a text (a path or a name) or a whole number of at least 1.
    private static readonly Dictionary<string, Action<HostOptions, string>> TextOptions = new(StringComparer.Ordinal)
    {
        ["--data-dir"] = static (o, v) => o.DataDir = v,
        ["--scene"] = static (o, v) => o.Scene = v,
        ["--content-dir"] = static (o, v) => o.ContentDir = v,
        ["--screenshot"] = static (o, v) => o.ScreenshotPath = v,
        ["--dump-sprites"] = static (o, v) => o.DumpSpritesDir = v,
        ["--export-save"] = static (o, v) => o.ExportSave = v,
        ["--import-save"] = static (o, v) => o.ImportSave = v,
        ["--write-icon"] = static (o, v) => o.WriteIconPath = v,
    };

    /// <summary>
    /// Values reach these setters through TakeCount, so they are at least 1. That leaves 0 (or null
    /// for the backup) free to mean "not given". Names match by exact case, as in the table above.
    /// </summary>
    private static readonly Dictionary<string, Action<HostOptions, int>> CountOptions = new(StringComparer.Ordinal)
    {
        ["--frames"] = static (o, v) => o.Frames = v,
        ["--bench-frames"] = static (o, v) => o.BenchFrames = v,
        ["--restore-backup"] = static (o, v) => o.RestoreBackup = v,
    };

    /// <summary>Parses the arguments; on failure <paramref name="error"/> names the fault.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out HostOptions options, out string error)
    {
        // The out object exists even on failure, but then holds just what was read before the
        // fault; use it only when the result is true.
        options = new HostOptions();
        error = "";
        // TakeValue and TakeCount may move i forward by one, past a value that stands as its own
        // argument. When an option is repeated, the later value replaces the earlier one.
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inlineValue = null;
            // The position must be above 2 so that a name remains after the dashes: "--frames=5"
            // has it at 8 and is split, while "--=5" has it at 2, stays whole and ends as an
            // unknown argument.
            var eq = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                // Only the first equals sign splits, so "--data-dir=a=b" gives the value "a=b".
                inlineValue = arg[(eq + 1)..];
                arg = arg[..eq];
            }

            switch (arg)
            {
                case "--help" or "-h" or "-?":
                    options.Help = true;
                    break;
                case "--no-msaa":
                    options.Msaa = false;
                    break;
                case "--msaa":
                    options.Msaa = true;
                    break;
                case "--autoplay":
                    options.Autoplay = true;
                    break;
                case "--fully-upgraded":
                    options.FullyUpgraded = true;
                    break;
                case "--list-backups":
                    options.ListBackups = true;
                    break;
                case "--windowed":
                    if (!TakeValue(args, ref i, inlineValue, arg, out var size, out error))
                        return false;
                    if (!TryParseSize(size, out var w, out var h))
                    {
                        error = $"--windowed expects WxH with both edges between {MinWindowEdge} and {MaxWindowEdge}, got \"{size}\"";
                        return false;
                    }
                    options.WindowWidth = w;
                    options.WindowHeight = h;
                    break;
                default:
                    if (TextOptions.TryGetValue(arg, out var setText))
                    {
                        if (!TakeValue(args, ref i, inlineValue, arg, out var text, out error))
                            return false;
                        setText(options, text);
                    }
                    else if (CountOptions.TryGetValue(arg, out var setCount))
                    {
                        if (!TakeCount(args, ref i, inlineValue, arg, out var count, out error))
                            return false;
                        setCount(options, count);
                    }
                    else
                    {
                        // Quotes args[i] rather than arg, which may have lost its "=value" part; i
                        // has not moved on this path, so it still points at the faulty argument.
                        error = $"unknown argument \"{args[i]}\"";
                        return false;
                    }
                    break;
            }
        }

        // --frames takes at least 1, so 0 means it was not given.
        if (options.ScreenshotPath is not null && options.Frames == 0)
            options.Frames = 1;
        if (options.ScreenshotPath is not null && options.IsBench)
        {
            error = "--screenshot and --bench-frames cannot be combined";
            return false;
        }
        // Counts the different save tools asked for, not their appearances: --list-backups given
        // twice still counts as 1.
        var tools = (options.ExportSave is null ? 0 : 1) + (options.ImportSave is null ? 0 : 1) + (options.ListBackups ? 1 : 0) + (options.RestoreBackup is null ? 0 : 1);
        if (tools > 1)
        {
            error = "--export-save, --import-save, --list-backups and --restore-backup are used one at a time";
            return false;
        }
        return true;
    }

    /// <summary>Parses "WxH" (also with an upper-case X) into two edges within the accepted range.</summary>
    public static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        // Takes the first x as the separator. For "540x960" it is at 3, giving "540" and "960"; in
        // "540x960x2" the second part is "960x2", which fails to parse.
        var x = text.IndexOfAny(['x', 'X']);
        if (x <= 0 || x == text.Length - 1)
            return false;
        // NumberStyles.None admits digits alone, so signs, spaces and separators are refused, and
        // a number too large for an int fails here as well.
        if (!int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            || !int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var h))
            return false;
        // Both limits are themselves accepted. The out values stay 0 until this check has passed,
        // so a refused size never leaks out.
        if (w < MinWindowEdge || h < MinWindowEdge || w > MaxWindowEdge || h > MaxWindowEdge)
            return false;
        width = w;
        height = h;
        return true;
    }

    /// <summary>
    /// Gets an option's value from the inline part or else from the next argument, moving i only in
    /// the second case. A next argument starting with "--" is taken as another option, so such a
    /// value has to be written inline. A single dash does not stop it: "--frames -5" takes "-5",
    /// which TakeCount then refuses.
    /// </summary>
    private static bool TakeValue(IReadOnlyList<string> args, ref int i, string? inlineValue, string name, out string value, out string error)
    {
        error = "";
        // An inline value wins even when empty: "--scene=" fails below instead of swallowing the
        // argument after it.
        if (inlineValue is not null)
            value = inlineValue;
        else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
            value = args[++i];
        else
            value = "";
        if (value.Length == 0)
        {
            error = $"{name} needs a value";
            return false;
        }
        return true;
    }

    /// <summary>
    /// Builds on TakeValue, so a missing value is reported there and this method adds just the
    /// number check.
    /// </summary>
    private static bool TakeCount(IReadOnlyList<string> args, ref int i, string? inlineValue, string name, out int count, out string error)
    {
        count = 0;
        if (!TakeValue(args, ref i, inlineValue, name, out var text, out error))
            return false;
        // A failed parse leaves count at 0; "0" itself parses and is caught by the second test.
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out count) || count < 1)
        {
            error = $"{name} expects a whole number of at least 1, got \"{text}\"";
            return false;
        }
        return true;
    }
}
