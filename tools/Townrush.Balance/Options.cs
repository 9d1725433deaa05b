/*
 * Turns the argument array into one settings object. Parse starts from the property defaults and
 * walks the array as name and value pairs, each pair overwriting its setting, so a repeated option
 * keeps its last value. It stops at the first bad pair and returns null with the reason in error;
 * on success error is empty.
 */
using System;
using System.Collections.Generic;
using System.Globalization;

namespace Townrush.Balance;

/// <summary>The tool's command line; <see cref="Parse"/> names the argument it cannot read.</summary>
public sealed class Options
{
    /// <summary>
    /// The defaults here are written by hand and must be changed together with the property
    /// initialisers below.
    /// </summary>
    public const string USAGE = """
        Usage: Townrush.Balance [options]

          --levels A-B       levels to play (default 1-40)
          --sessions N       sessions per level and setting (default 10)
          --skills LIST      autopilot settings, comma separated (default skilled,first-time)
          --cohort TEXT      experiment cohort, which picks the mode (default Control)
          --parallel N       game processes at once (default 6)
          --seed N           first seed; level L plays with seed N + L (default 1)
          --out DIR          run folder: raw outputs, balance.md, balance.png (default balance-run)
          --from DIR         only redraw the table and chart from a run folder's saved outputs
        """;

    public int First { get; private set; } = 1;
    public int Last { get; private set; } = 40;
    public int Sessions { get; private set; } = 10;
    public List<string> Skills { get; private set; } = new() { "skilled", "first-time" };
    public string Cohort { get; private set; } = "Control";
    public int Parallel { get; private set; } = 6;
    public int Seed { get; private set; } = 1;
    public string Output { get; private set; } = "balance-run";
    public bool RedrawOnly { get; private set; }

    public static Options? Parse(string[] args, out string error)
    {
        Options o = new();
        error = string.Empty;
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            // Each option takes a value, so a last argument standing alone fails here, before its
            // name is even looked at.
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            if (value == null)
            {
                error = arg + " needs a value";
                return null;
            }
            // Steps over the value, so that the next turn of the loop starts on an option name.
            i++;
            switch (arg)
            {
                case "--levels":
                    string[] parts = value.Split('-');
                    // A single level has one part, which is both first and last: "7" gives a = 7
                    // and b = 7, "5-12" gives 5 and 12. "12-5" fails on b < a, and "-3" fails
                    // because the part before the dash is empty.
                    if (parts.Length > 2 || !Whole(parts[0], out int a) || !Whole(parts[^1], out int b) || a < 1 || b < a)
                    {
                        error = $"--levels needs a level or a range such as 1-40, not '{value}'";
                        return null;
                    }
                    (o.First, o.Last) = (a, b);
                    break;
                case "--sessions":
                case "--parallel":
                case "--seed":
                    // Only the seed may be zero or negative; the two counts must be 1 or more.
                    if (!Whole(value, out int n) || (arg != "--seed" && n < 1))
                    {
                        error = $"{arg} needs a whole number of at least 1, not '{value}'";
                        return null;
                    }
                    if (arg == "--sessions")
                    {
                        o.Sessions = n;
                    }
                    else if (arg == "--parallel")
                    {
                        o.Parallel = n;
                    }
                    else
                    {
                        o.Seed = n;
                    }
                    break;
                case "--skills":
                    // Empty entries are dropped but spaces are not trimmed, so
                    // "skilled,,first-time" passes while "skilled, first-time" is refused for "
                    // first-time".
                    o.Skills = new List<string>(value.Split(',', StringSplitOptions.RemoveEmptyEntries));
                    foreach (string skill in o.Skills)
                    {
                        if (skill != "skilled" && skill != "first-time")
                        {
                            error = $"--skills takes skilled and first-time, not '{skill}'";
                            return null;
                        }
                    }
                    break;
                case "--cohort":
                    o.Cohort = value;
                    break;
                case "--out":
                    o.Output = value;
                    break;
                case "--from":
                    // Shares Output with --out, so the redrawn table and chart land in the folder
                    // that is read.
                    o.Output = value;
                    o.RedrawOnly = true;
                    break;
                default:
                    error = $"unknown argument '{arg}'";
                    return null;
            }
        }
        return o;
    }

    /// <summary>
    /// Accepts digits with an optional sign, but no spaces or group separators; text beyond the int
    /// range gives false, not an exception.
    /// </summary>
    private static bool Whole(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
}
