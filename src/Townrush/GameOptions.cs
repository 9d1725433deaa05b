/*
 * Turns the command-line arguments into one object that start-up code reads, or into a one-line
 * reason why they were refused. Parse walks the array once, sets a property for each option it
 * recognises, and lets TakeText and TakeInt consume the argument after an option that needs a
 * value. Rules that involve two options are checked only after the walk, so they hold in whatever
 * order the options were typed. The setters are private, so a caller gets either a fully checked
 * object or null, never a half-valid one.
 */
using System;
using System.Globalization;

namespace Townrush;

/// <summary>What the command line asked for. <see cref="Parse"/> rejects anything it does not know.</summary>
public sealed class GameOptions
{
    /// <summary>
    /// Printed on standard output for --help and on standard error after a parse error. Nothing
    /// ties this text to the switch in Parse, so an option added, renamed or given another default
    /// there has to be changed here by hand. The indentation of the closing quotes is stripped from
    /// each line.
    /// </summary>
    public const string USAGE = """
        Usage: Townrush [options]

          --help             show this help and exit
          --version          print the version and exit
          --data-dir DIR     keep the profile, settings and analytics log in DIR
          --cohort TEXT      experiment cohort to play (default "Control")
          --seed N           seed every random generator the game does not reseed itself
          --headless         run without a window
          --frames N         quit after N frames
          --screenshot FILE  save the last frame as a PNG (window only)
          --no-ads           no rewarded sponsor breaks are available
          --simulate N       headless: play N whole sessions with the autopilot and print one JSON line each
          --autoplay         in the window: the autopilot plays, session after session
          --threads N        physics workers, the calling thread included (default: chosen from the cores)
          --replay FILE      play a recorded session again (in the window, or with --headless print its check)
          --levels A-B       with --simulate: N sessions at each level from A to B (or one level: --levels 7),
                             with the upgrades a player has by then, and a summary line per level
          --autopilot SKILL  how well the autopilot plays: skilled (default) or first-time
          --mirror           with --simulate: the autopilot meets one bot of its own upgrades on the mirror arena
          --first-frame-time print how long after launch the first frame was done, on standard error
        """;

    /// <summary>
    /// Help and Version do not cut parsing short: "--help --bogus" is still an error, because the
    /// caller sees these flags only once Parse has accepted the whole line.
    /// </summary>
    public bool Help { get; private set; }

    public bool Version { get; private set; }

    /// <summary>
    /// Null when not given. Program resolves it to lock the folder and GameBoot resolves it again
    /// to use it, so both must be handed this same value.
    /// </summary>
    public string? DataDir { get; private set; }

    public string Cohort { get; private set; } = "Control";

    /// <summary>
    /// Null makes GameBoot unseed the generator; zero and negative numbers are real seeds, which is
    /// why this is nullable rather than using a special number.
    /// </summary>
    public int? Seed { get; private set; }

    /// <summary>
    /// Also set by --simulate, so a true value does not prove that --headless was typed.
    /// </summary>
    public bool Headless { get; private set; }

    /// <summary>
    /// At least 1 when set; null lets Program run up to int.MaxValue frames.
    /// </summary>
    public int? Frames { get; private set; }

    public string? Screenshot { get; private set; }

    public bool NoAds { get; private set; }

    /// <summary>
    /// Sessions to play, at least 1. Null means this is no simulation, which the checks at the end
    /// of Parse rely on.
    /// </summary>
    public int? Simulate { get; private set; }

    public bool Autoplay { get; private set; }

    /// <summary>Physics workers asked for; null leaves the engine's default.</summary>
    public int? Threads { get; private set; }

    /// <summary>The replay file to play (--replay FILE); null when none.</summary>
    public string? Replay { get; private set; }

    /// <summary>First and last level of a balance run (--levels), or null.</summary>
    public (int First, int Last)? Levels { get; private set; }

    /// <summary>
    /// Accepted on its own: Parse does not demand --simulate or --autoplay beside --autopilot.
    /// </summary>
    public Townrush.AI.AutopilotSkill Skill { get; private set; } = Townrush.AI.AutopilotSkill.SKILLED;

    public bool Mirror { get; private set; }

    /// <summary>Whether to print <see cref="FIRST_FRAME_LINE"/> and the milliseconds since launch after the first frame.</summary>
    public bool FirstFrameTime { get; private set; }

    /// <summary>The start of the line that --first-frame-time prints; the startup benchmark waits for it.</summary>
    public const string FIRST_FRAME_LINE = "first frame after ";

    /// <summary>Parses the arguments; a bad one gives null and the reason in <paramref name="error"/>.</summary>
    public static GameOptions? Parse(string[] args, out string error)
    {
        GameOptions options = new();
        error = string.Empty;
        // The helpers move i onto the value they take, so the loop's own step then lands on the
        // next option. A repeated option overwrites the earlier one: "--frames 5 --frames 9" gives
        // 9.
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            switch (arg)
            {
                case "--help":
                case "-h":
                    options.Help = true;
                    break;
                case "--version":
                    options.Version = true;
                    break;
                case "--headless":
                    options.Headless = true;
                    break;
                case "--no-ads":
                    options.NoAds = true;
                    break;
                case "--autoplay":
                    options.Autoplay = true;
                    break;
                case "--mirror":
                    options.Mirror = true;
                    break;
                case "--first-frame-time":
                    options.FirstFrameTime = true;
                    break;
                case "--levels":
                    if (!TakeText(args, ref i, arg, out string range, out error))
                    {
                        return null;
                    }
                    if (!TryParseLevels(range, out (int, int) levels))
                    {
                        error = $"--levels needs a level or a range of levels such as 1-10, not '{range}'";
                        return null;
                    }
                    options.Levels = levels;
                    break;
                case "--autopilot":
                    if (!TakeText(args, ref i, arg, out string skill, out error))
                    {
                        return null;
                    }
                    // Names are matched exactly, including case, and an unknown one is refused
                    // instead of falling back to the default skill.
                    switch (skill)
                    {
                        case "skilled":
                            options.Skill = Townrush.AI.AutopilotSkill.SKILLED;
                            break;
                        case "first-time":
                            options.Skill = Townrush.AI.AutopilotSkill.FIRST_TIME;
                            break;
                        default:
                            error = $"--autopilot needs skilled or first-time, not '{skill}'";
                            return null;
                    }
                    break;
                case "--data-dir":
                    if (!TakeText(args, ref i, arg, out string dir, out error))
                    {
                        return null;
                    }
                    options.DataDir = dir;
                    break;
                case "--cohort":
                    if (!TakeText(args, ref i, arg, out string cohort, out error))
                    {
                        return null;
                    }
                    options.Cohort = cohort;
                    break;
                case "--screenshot":
                    if (!TakeText(args, ref i, arg, out string shot, out error))
                    {
                        return null;
                    }
                    options.Screenshot = shot;
                    break;
                case "--replay":
                    if (!TakeText(args, ref i, arg, out string replay, out error))
                    {
                        return null;
                    }
                    options.Replay = replay;
                    break;
                case "--seed":
                    // int.MinValue as the minimum lets the whole int range through, so "--seed -5"
                    // works.
                    if (!TakeInt(args, ref i, arg, int.MinValue, out int seed, out error))
                    {
                        return null;
                    }
                    options.Seed = seed;
                    break;
                case "--frames":
                    if (!TakeInt(args, ref i, arg, 1, out int frames, out error))
                    {
                        return null;
                    }
                    options.Frames = frames;
                    break;
                case "--threads":
                    if (!TakeInt(args, ref i, arg, 1, out int threads, out error))
                    {
                        return null;
                    }
                    options.Threads = threads;
                    break;
                case "--simulate":
                    if (!TakeInt(args, ref i, arg, 1, out int sessions, out error))
                    {
                        return null;
                    }
                    options.Simulate = sessions;
                    // Set here so that Program skips the display check, and so that the screenshot
                    // rule after the loop also covers --simulate.
                    options.Headless = true;
                    break;
                // Also reached by a stray word, since wanted values were already consumed, and by
                // the joined form "--frames=5", because options are compared whole.
                default:
                    error = $"unknown argument '{arg}'";
                    return null;
            }
        }
        if (options.Simulate.HasValue && options.Autoplay)
        {
            error = "--simulate and --autoplay cannot be used together";
            return null;
        }
        if (options.Replay != null && (options.Simulate.HasValue || options.Autoplay))
        {
            error = "--replay cannot be used with --simulate or --autoplay";
            return null;
        }
        // With both --mirror and --levels present but no --simulate, the message names only
        // --mirror.
        if ((options.Levels.HasValue || options.Mirror) && !options.Simulate.HasValue)
        {
            error = (options.Mirror ? "--mirror" : "--levels") + " needs --simulate";
            return null;
        }
        if (options.Headless && options.Screenshot != null)
        {
            error = "--screenshot needs a window; it cannot be used with --headless or --simulate";
            return null;
        }
        return options;
    }

    // "7" or "3-12": whole numbers of at least 1, the first no greater than the last.
    private static bool TryParseLevels(string text, out (int First, int Last) levels)
    {
        levels = (0, 0);
        // The search starts at index 1, so a leading minus is not taken for the separator; this
        // needs a non-empty text, which TakeText guarantees. "3-12" splits at index 1 into "3" and
        // "12", while "7" has no dash and serves as both ends.
        int dash = text.IndexOf('-', 1);
        string first = dash < 0 ? text : text[..dash];
        string last = dash < 0 ? text : text[(dash + 1)..];
        // NumberStyles.None accepts digits only, so "-3", "3-" and "1-2-3" all fail here. Testing
        // a against 1 and b against a is enough to keep b at 1 or more too.
        if (!int.TryParse(first, NumberStyles.None, CultureInfo.InvariantCulture, out int a)
            || !int.TryParse(last, NumberStyles.None, CultureInfo.InvariantCulture, out int b) || a < 1 || b < a)
        {
            return false;
        }
        levels = (a, b);
        return true;
    }

    /// <summary>
    /// Takes the argument after the option and moves i onto it; on failure i stays where it was.
    /// </summary>
    private static bool TakeText(string[] args, ref int i, string name, out string value, out string error)
    {
        value = string.Empty;
        error = string.Empty;
        // A following "--" means the value was forgotten: "--data-dir --headless" is an error, not
        // a folder called "--headless". A single dash passes, which negative seeds need. The
        // bounds test must come first, as the others read args[i + 1].
        if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0)
        {
            error = $"{name} needs a value";
            return false;
        }
        value = args[++i];
        return true;
    }

    /// <summary>
    /// Builds on TakeText, then parses independently of the system's culture. Fractions, spaces,
    /// digit separators and numbers too large for an int are refused.
    /// </summary>
    private static bool TakeInt(string[] args, ref int i, string name, int min, out int value, out string error)
    {
        value = 0;
        if (!TakeText(args, ref i, name, out string text, out error))
        {
            return false;
        }
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value) || value < min)
        {
            // Only a minimum of 1 is spelled out in the message; an option with another lower
            // limit would need its own wording.
            error = min == 1 ? $"{name} needs a whole number of at least 1, not '{text}'" : $"{name} needs a whole number, not '{text}'";
            return false;
        }
        return true;
    }
}
