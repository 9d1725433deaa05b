using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using Townrush.Engine.Platform;

namespace Townrush.Bench;

/// <summary>
/// One atomic write of the preference store with a profile-sized value, in a data folder under the user's home
/// (or the folder given as the first argument): the cost of saving the profile at a session's end.
/// </summary>
public static class SaveBenchmark
{
    private const int WARMUP = 10;
    private const int SAVES = 200;

    public static int Run(string[] args)
    {
        string folder = args.Length > 0 ? args[0]
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache", "townrush-bench-save-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        try
        {
            PreferenceStore store = new(folder);
            store.SetString("save_game", "{\"level\":12,\"levelXp\":0.0,\"softCurrency\":48213,\"hardCurrency\":0,\"highScore\":0,\"name\":\"Player\",\"countryData\":null,\"gameIndex\":40,\"unitLevel\":9,\"towerLevel\":7,\"useHaptic\":true}");
            store.SetString("music_muted", "0");
            store.SetString("effects_muted", "0");
            for (int i = 0; i < WARMUP; i++)
            {
                store.Save();
            }
            List<double> samples = new(SAVES);
            for (int i = 0; i < SAVES; i++)
            {
                long start = Stopwatch.GetTimestamp();
                store.Save();
                samples.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
            new BenchReport("save").AddTimes(samples).Add("saves", SAVES).Add("folder", folder).Print();
            return 0;
        }
        finally
        {
            if (args.Length == 0)
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }
}
