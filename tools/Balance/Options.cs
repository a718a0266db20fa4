/*
 * Turns the balancing tool's command line into one Options object, whose field initialisers are
 * the defaults. Parse walks the arguments once from left to right; an option with a value pulls it
 * through the local function Next, and numbers pass through Int or Positive. A bad argument
 * surfaces as an ArgumentException that names it, which Program.Main prints together with Usage. A
 * repeated option overwrites the earlier value.
 */
using System.Globalization;

namespace Balance;

/// <summary>What one balancing run plays, as given on the command line.</summary>
internal sealed class Options
{
    public int FirstLevel = 1, LastLevel = 36;
    public int Seeds = 3;
    /// <summary>Matches per level and seed (headless), each its own process.</summary>
    public int Matches = 4;
    /// <summary>
    /// Null when --skill is not given: the game then gets no skill argument, and the chart title
    /// says "average".
    /// </summary>
    public string? Skill;
    public bool Ui;
    /// <summary>With --ui: the most matches one seed's run may take.</summary>
    public int UiMatches = 400;
    public int Jobs = 3;
    public string Out = ".";
    public string? Game;
    /// <summary>Game seconds after which a headless match is cut short and counted as unfinished.</summary>
    public int MatchSeconds = 300;
    /// <summary>Headless: the level of all three attribute upgrades the player starts with (1 = none bought).</summary>
    public int Upgrades = 1;
    public bool Help;

    public static readonly string[] Skills = { "novice", "average", "expert" };

    /// <summary>
    /// The defaults quoted here are plain text, not taken from the fields above, so a changed
    /// initialiser needs the same change here.
    /// </summary>
    public const string Usage = """
        Usage: dotnet run --project tools/Balance -- [options]

          --levels A-B      levels to play (default 1-36; a single N plays one level)
          --seeds N         seeds 1..N (default 3)
          --matches K       matches per level and seed, each in its own process (default 4)
          --skill S         bot skill: novice, average (default) or expert
          --ui              play whole runs through the screens instead (one process per seed;
                            the bot upgrades, buys and revives) and chart the level reached
          --ui-matches N    with --ui: stop a seed's run after N matches (default 400)
          --jobs J          game processes at once (default 3; the machine is shared, keep it small)
          --out DIR         where balance.md and balance.png go (default: the current folder)
          --game PATH       the built game (Brawlor.dll or its launcher); default: this checkout's build
          --match-seconds S cut a headless match short after S game seconds (default 300)
          --upgrades N      headless: the player has all three attributes at upgrade level N
                            (default 1, none bought), to see a level as a player who got that far does
        """;

    public static Options Parse(string[] args)
    {
        var o = new Options();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Moves the loop's own i forward, so the value is not read again as an option. The
            // name in the message is still the option's, because a was copied before the move.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{a} needs a value");
            switch (a)
            {
                case "--levels":
                {
                    var v = Next();
                    // At most two parts: "5" gives one, so only level 5 is played, and "3-7" gives
                    // 3 and 7. "1-2-3" leaves "2-3" and "5-" leaves an empty second part, both of
                    // which Int refuses.
                    var parts = v.Split('-', 2);
                    o.FirstLevel = Int(a, parts[0]);
                    o.LastLevel = parts.Length > 1 ? Int(a, parts[1]) : o.FirstLevel;
                    // Only the lower end and the order are checked here; Main compares the upper
                    // end with the game's level table once that is read.
                    if (o.FirstLevel < 1 || o.LastLevel < o.FirstLevel)
                        throw new ArgumentException($"--levels needs A-B with 1 <= A <= B, not '{v}'");
                    break;
                }
                case "--seeds": o.Seeds = Positive(a, Next()); break;
                case "--matches": o.Matches = Positive(a, Next()); break;
                case "--ui-matches": o.UiMatches = Positive(a, Next()); break;
                case "--jobs": o.Jobs = Positive(a, Next()); break;
                case "--match-seconds": o.MatchSeconds = Positive(a, Next()); break;
                case "--upgrades": o.Upgrades = Positive(a, Next()); break;
                case "--skill":
                    o.Skill = Next();
                    // The comparison is exact, so "Expert" is refused.
                    if (Array.IndexOf(Skills, o.Skill) < 0)
                        throw new ArgumentException($"--skill is one of {string.Join(", ", Skills)}, not '{o.Skill}'");
                    break;
                case "--ui": o.Ui = true; break;
                case "--out": o.Out = Next(); break;
                case "--game": o.Game = Next(); break;
                // Parsing goes on after this, so a bad argument later in the line still throws
                // instead of showing the help.
                case "--help" or "-h": o.Help = true; break;
                default: throw new ArgumentException($"unknown option '{a}'");
            }
        }
        return o;
    }

    /// <summary>
    /// Accepts a leading sign and surrounding spaces, so "-3" gets through and it is up to the
    /// caller to check the range. A number too large for an int fails with the same message as
    /// text.
    /// </summary>
    private static int Int(string name, string v)
        => int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n
            : throw new ArgumentException($"{name} needs a whole number, not '{v}'");

    private static int Positive(string name, string v)
    {
        int n = Int(name, v);
        return n > 0 ? n : throw new ArgumentException($"{name} needs a number above 0, not '{v}'");
    }
}
