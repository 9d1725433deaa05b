/*
 * Parses the options, gets results by playing or by reading a saved folder, then writes the table
 * and chart. Exit code 2 means bad arguments or a missing directory, 0 success.
 */
using System;
using System.Collections.Generic;
using System.IO;
using Townrush.Balance;

// Balance runs over a range of levels for both autopilot settings: a markdown table and a chart.
Options? options = Options.Parse(args, out string error);
if (options == null)
{
    Console.Error.WriteLine("Townrush.Balance: " + error);
    Console.Error.WriteLine(Options.USAGE);
    return 2;
}
List<LevelResult> results;
try
{
    results = options.RedrawOnly ? GameRuns.ReadFolder(options.Output) : GameRuns.Play(options);
}
catch (DirectoryNotFoundException e)
{
    Console.Error.WriteLine("Townrush.Balance: " + e.Message);
    return 2;
}
// Does nothing if the folder exists; both writes below need it.
Directory.CreateDirectory(options.Output);
string table = BalanceTable.Markdown(results, options.Cohort);
File.WriteAllText(Path.Combine(options.Output, "balance.md"), table);
BalanceChart.Save(results, options.Cohort, Path.Combine(options.Output, "balance.png"));
// Only the table goes to standard output, so it can be piped without messages.
Console.Out.Write(table);
Console.Error.WriteLine("Townrush.Balance: wrote " + Path.Combine(options.Output, "balance.md") + " and balance.png");
return 0;
