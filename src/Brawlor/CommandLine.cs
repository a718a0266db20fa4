/*
 * Turns the argument array into a RunOptions object that GameHost reads and later adjusts. Parse
 * looks up an argument's name in the Options table, finds its value, and hands that to the entry's
 * Apply, which checks and stores it; rules that span several options run after the loop. A broken
 * rule raises UsageException, so the caller gets either a complete result or none. Fields that
 * were not asked for stay null, false or 0, and GameHost picks the defaults. Usage prints from the
 * same table, and a replay sends its recorded arguments through Parse again.
 */
using System.Globalization;

namespace Brawlor;

/// <summary>Options of one run, as given on the command line.</summary>
internal sealed class RunOptions
{
    public bool LayoutCheck;
    public bool Headless;
    public int Frames;              // 0 = until the window closes
    public int? Seed;
    /// <summary>
    /// Null is settled in GameHost: a bot run or a replay gets a temporary folder that is deleted
    /// afterwards, other runs the default data folder.
    /// </summary>
    public string? DataDir;
    public string? Screenshot;
    /// <summary>
    /// Null lets GameHost choose: 30 for a plain screenshot, the showcase's own ShotFrame for
    /// --gallery, --models and --items.
    /// </summary>
    public int? AtFrame;
    public string? Report;
    public string? CaptureWav;
    /// <summary>
    /// Acted on only after the whole line has parsed, so "--help --bogus" is still a usage error.
    /// </summary>
    public bool Help;
    public string? DumpTable;
    public string? Gallery;
    public bool UiGallery;
    public string? Models;
    public string? Items;
    public bool Console;
    public string? Map;
    public int WindowWidth, WindowHeight; // 0: fit the screen
    public bool Autoplay;
    public bool QuickMatch;
    public bool Ui;                 // with --autoplay: the bot also presses the buttons of the screens
    public string? AutoplaySkill;   // novice, average (default) or expert
    public int? Level;
    public int Matches;             // 0 = as many as the run lasts
    public int? Msaa;               // antialiasing samples for this run; null: the remembered setting
    public DateTime? Date;          // the calendar's start in a game-time run; null: the fixed default
    public string? Record;          // write a recording of the run here
    public string? Replay;          // play this recording back
    public bool ReplayInWindow;     // --replay FILE --window: in the window instead of headless
    /// <summary>Headless, bot and recorded runs wait on game time and read a virtual calendar, so a seed replays exactly.</summary>
    public bool GameTime => Headless || Autoplay || Record != null || Replay != null;
}

/// <summary>
/// The command line: one table of options, so that adding one is a single entry.
/// Unknown or malformed options are errors (exit code 2 with the usage).
/// </summary>
internal static class CommandLine
{
    /// <summary>
    /// A null Value marks a flag, whose Apply receives "" and ignores it. Otherwise Value is the
    /// placeholder shown in the usage and in the "needs a value" errors.
    /// </summary>
    private sealed record Option(string Name, string? Value, string Help, Action<RunOptions, string> Apply);

    /// <summary>
    /// Table order is the order of the usage text. The lambdas run inside Parse, so an exception
    /// from one ends the parsing.
    /// </summary>
    private static readonly Option[] Options =
    {
        new("--headless", null, "run without a window (fixed 1/60 s steps)", (o, _) => o.Headless = true),
        new("--frames", "N", "stop after N frames", (o, v) => o.Frames = PositiveInt("--frames", v)),
        new("--seed", "S", "seed of the one random source (same seed, same headless run)", (o, v) => o.Seed = Int("--seed", v)),
        new("--data-dir", "DIR", "where progress and settings are stored (default $XDG_DATA_HOME/brawlor)", (o, v) =>
        {
            // A name that is not valid UTF-8 arrives with replacement characters: it would name another folder.
            if (v.Contains('\uFFFD')) throw new UsageException("--data-dir: the folder name is not valid UTF-8; rename the folder or give another");
            o.DataDir = v;
        }),
        new("--screenshot", "FILE", "save frame --at-frame (default 30) as a PNG, then exit (needs a window)", (o, v) => o.Screenshot = v),
        new("--at-frame", "N", "the frame that --screenshot saves", (o, v) => o.AtFrame = PositiveInt("--at-frame", v)),
        new("--report", "FILE", "write a JSON summary of the run when it ends", (o, v) => o.Report = v),
        new("--capture-wav", "FILE", "write the final sound mix of the run (in game time) to a 16-bit stereo WAV file", (o, v) => o.CaptureWav = v),
        new("--dump-table", "NAME", "print every record of a design table as JSON lines, then exit", (o, v) => o.DumpTable = v),
        new("--gallery", "FILE", "render the engine test scene into a PNG, then exit", (o, v) => o.Gallery = v),
        new("--models", "FILE", "render every fighter model and icon into a PNG, then exit", (o, v) => o.Models = v),
        new("--items", "FILE", "render the arena's pick-ups, traps and markers into a PNG, then exit", (o, v) => o.Items = v),
        new("--ui-gallery", null, "show every UI widget and a line in each language", (o, _) => o.UiGallery = true),
        new("--map", "NAME", "show one arena map (Map_Meadow, Map_Harbor …) from above", (o, v) => o.Map = v),
        new("--layout-check", null, "open every screen in every state at the usual window sizes (headless) and list what cannot be used; exit 1 on any problem", (o, _) => o.LayoutCheck = true),
        new("--window", "WxH", "open the window at this size, for example 720x1280 (default: fits the screen)", (o, v) =>
        {
            // The option fields are themselves the out targets. A width above 0 later tells a
            // given size from a bare --window.
            if (!WindowPlacement.TryParseSize(v, out o.WindowWidth, out o.WindowHeight))
                throw new UsageException($"--window needs a size like 720x1280 (at least {WindowPlacement.MinWidth}x{WindowPlacement.MinHeight}), not '{v}'");
        }),
        new("--autoplay", null, "a bot plays the local player through the joystick", (o, _) => o.Autoplay = true),
        new("--autoplay-skill", "S", "with --autoplay: how well the bot plays: novice, average (default) or expert", (o, v) =>
        {
            // Only checks the word and drops the parsed skill; GameHost.MatchSetup parses the kept
            // text again.
            if (!AutoPilot.TryParseSkill(v, out _)) throw new UsageException($"--autoplay-skill is novice, average or expert, not '{v}'");
            o.AutoplaySkill = v;
        }),
        new("--ui", null, "with --autoplay: the bot also plays the screens around the match through their buttons", (o, _) => o.Ui = true),
        new("--quick-match", null, "skip the home screen: straight into matches, one after another", (o, _) => o.QuickMatch = true),
        new("--level", "N", "start on level N (1 = the first)", (o, v) => o.Level = PositiveInt("--level", v)),
        new("--matches", "N", "stop after N matches", (o, v) => o.Matches = PositiveInt("--matches", v)),
        new("--msaa", "0|2|4", "antialiasing samples of the 3D picture for this run (default: the setting; off on software GL)", (o, v) =>
        {
            // Int and not PositiveInt, because 0 is a valid choice here and differs from null,
            // which leaves the remembered setting in force.
            int n = Int("--msaa", v);
            o.Msaa = n is 0 or 2 or 4 ? n : throw new UsageException($"--msaa takes 0, 2 or 4, not '{v}'");
        }),
        new("--date", "yyyy-MM-dd", "with --headless or --autoplay: the calendar starts on this day (default 2026-03-02) and moves with game time", (o, v) =>
        {
            // The exact format wants two-digit months and days, so 2026-3-2 is refused, as is a
            // day that does not exist, such as 2026-02-30. The invariant culture keeps the user's
            // locale from changing the calendar.
            if (!DateTime.TryParseExact(v, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d))
                throw new UsageException($"--date needs a day like 2026-03-02, not '{v}'");
            o.Date = d;
        }),
        new("--record", "FILE", "write a recording of the run (seed, options, every input by frame) as JSON lines, as it goes", (o, v) => o.Record = v),
        new("--replay", "FILE", "play a recording back (headless; add --window to watch it) and end with the same report", (o, v) => o.Replay = v),
        new("--console", null, "open the development console on 127.0.0.1 (port 10086)", (o, _) => o.Console = true),
        new("--help", null, "show this text", (o, _) => o.Help = true),
    };

    /// <summary>
    /// Its message is shown to the user after "brawlor: ". GameHost adds the usage text when the
    /// command line itself fails; BuildScene also throws it for a level beyond the table, and then
    /// only the message appears. Both end with exit code 2.
    /// </summary>
    public sealed class UsageException : Exception
    {
        public UsageException(string message) : base(message) { }
    }

    /// <summary>
    /// For callers with no use for the warnings, such as GameHost.ReplayOptions when it parses a
    /// recording's arguments.
    /// </summary>
    public static RunOptions Parse(string[] args) => Parse(args, out _);

    /// <param name="warnings">One line for each option given more than once (the last value counts).</param>
    public static RunOptions Parse(string[] args, out List<string> warnings)
    {
        var o = new RunOptions();
        warnings = new List<string>();
        // Holds names without their values, so "--seed=1 --seed 2" counts as a repeat.
        var seen = new HashSet<string>();
        for (int i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            string? inline = null;
            // The first '=' splits name from value, so a value may contain more of them:
            // "--report=a=b" gives "a=b".
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }
            // Names match exactly, case included. The message quotes the argument as typed, with
            // any "=value" part.
            var opt = Array.Find(Options, x => x.Name == arg) ?? throw new UsageException($"unknown option '{args[i]}'");
            string value = "";
            // "--replay FILE --window" alone asks for the window; everywhere else --window takes a size.
            if (opt.Name == "--window" && inline == null && (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal)))
            {
                // Whether --replay is present can't be known yet, as it may come later on the
                // line, so this only notes the request and the check after the loop decides. The
                // continue also skips Apply, which would refuse an empty size.
                o.ReplayInWindow = true;
                continue;
            }
            if (opt.Value != null)
            {
                // Without "=", the next argument is taken whatever it starts with, so "--seed -5"
                // works. Moving i past it keeps the loop from reading the value as an option.
                if (inline != null) value = inline;
                else if (i + 1 < args.Length) value = args[++i];
                else throw new UsageException($"{opt.Name} needs a value ({opt.Value})");
                // Stops "--report=" as well as a quoted empty argument, so an Apply that takes a
                // value never sees an empty one.
                if (value.Length == 0) throw new UsageException($"{opt.Name} needs a non-empty value ({opt.Value})");
            }
            else if (inline != null) throw new UsageException($"{opt.Name} takes no value");
            if (!seen.Add(opt.Name)) warnings.Add(opt.Value != null ? $"{opt.Name} is given more than once; the last one, '{value}', counts" : $"{opt.Name} is given more than once");
            // A later value overwrites an earlier one, but both are checked: "--seed x --seed 5"
            // fails at the x.
            opt.Apply(o, value);
        }
        // From here on the checks compare options with one another. They wait until the loop is
        // done so that the order on the command line doesn't matter; the first one broken is the
        // one reported.
        if (o.AtFrame != null && o.Screenshot == null) throw new UsageException("--at-frame needs --screenshot");
        if (o.Screenshot != null && o.Headless) throw new UsageException("--screenshot needs a window; drop --headless");
        if (o.Map != null && Array.IndexOf(Maps.Names, o.Map) < 0) throw new UsageException($"--map: no map named '{o.Map}' (maps: {string.Join(", ", Maps.Names)})");
        // GameHost turns --gallery, --models and --items into screenshots only after parsing, so
        // the --screenshot check above can't cover them.
        if (o.Gallery != null && o.Headless) throw new UsageException("--gallery needs a window; drop --headless");
        if (o.Models != null && o.Headless) throw new UsageException("--models needs a window; drop --headless");
        if (o.WindowWidth > 0 && o.Headless) throw new UsageException("--window needs a window; drop --headless");
        if (o.Msaa != null && o.Headless) throw new UsageException("--msaa needs a window; drop --headless");
        if (o.Items != null && o.Headless) throw new UsageException("--items needs a window; drop --headless");
        // Catches the bare --window noted in the loop when no --replay came with it, and reports
        // it as a missing size.
        if (o.ReplayInWindow && o.Replay == null) throw new UsageException($"--window needs a size like 720x1280 (at least {WindowPlacement.MinWidth}x{WindowPlacement.MinHeight})");
        if (o.Replay != null && o.Record != null) throw new UsageException("--replay plays a recording; drop --record");
        // --headless alone passes with --replay, since a replay runs without a window anyway.
        if (o.Replay != null && o.Headless && o.ReplayInWindow) throw new UsageException("--replay: --window and --headless exclude each other");
        // GameTime is also true with --record or --replay, so --date passes there too; a replay
        // then drops it for the recorded date.
        if (o.Date != null && !o.GameTime) throw new UsageException("--date needs --headless or --autoplay (a person's run keeps the real calendar)");
        if (o.Ui && !o.Autoplay) throw new UsageException("--ui needs --autoplay");
        if (o.AutoplaySkill != null && !o.Autoplay) throw new UsageException("--autoplay-skill needs --autoplay");
        // GameHost.MatchSetup tests Ui first, so the match-after-match flow of --quick-match would
        // never be set up.
        if (o.Ui && o.QuickMatch) throw new UsageException("--ui plays through the home screen; drop --quick-match");
        // The level's upper limit is still unchecked, as it depends on the game's data;
        // GameHost.BuildScene tests it.
        return o;
    }

    public static string Usage()
    {
        var w = new StringWriter();
        w.WriteLine("Usage: brawlor [options]");
        w.WriteLine();
        foreach (var o in Options)
        {
            var left = o.Value == null ? o.Name : $"{o.Name} {o.Value}";
            // Pads the left part to 22 columns: "--seed S" has 8 characters and gets 14 spaces
            // more. A longer one is not cut but pushes its help text to the right.
            w.WriteLine($"  {left,-22} {o.Help}");
        }
        return w.ToString();
    }

    private static int Int(string name, string v)
    {
        // Accepts a leading sign and surrounding spaces, but no decimals or digit grouping.
        // "3000000000" fails here yet parses as a BigInteger, so it is called out of range; "1.5"
        // fails both and gets the last message.
        if (int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) return n;
        // A whole number too large for the option is one: say what is wrong with it.
        if (System.Numerics.BigInteger.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
            throw new UsageException($"{name}: {v} is out of range (at most {int.MaxValue})");
        throw new UsageException($"{name} needs a whole number, not '{v}'");
    }

    /// <summary>
    /// Refuses 0 because Frames and Matches use it for "no limit", which is asked for by leaving
    /// the option out.
    /// </summary>
    private static int PositiveInt(string name, string v)
    {
        int n = Int(name, v);
        return n > 0 ? n : throw new UsageException($"{name} needs a number above 0, not '{v}'");
    }
}
