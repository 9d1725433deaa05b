/*
 * Collects key and value pairs in a list and writes them to standard output as one JSON object, in
 * the order they were added. The adding methods return the report itself, so a benchmark chains
 * them and ends with the print call. Printing appends the peak memory figure to the same list, so
 * it belongs last and once per report.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Text.Json;

namespace Townrush.Bench;

/// <summary>The one JSON line a benchmark prints, with the common keys filled in.</summary>
public sealed class BenchReport
{
    private readonly List<(string key, object value)> fields = new();

    public BenchReport(string benchmark)
    {
        fields.Add(("benchmark", benchmark));
    }

    public BenchReport Add(string key, object value)
    {
        fields.Add((key, value));
        return this;
    }

    /// <summary>Adds medianMs and p95Ms of the samples (milliseconds).</summary>
    public BenchReport AddTimes(List<double> samplesMs, string prefix = "")
    {
        // Sorts a copy, so the caller's list keeps its samples in the order they were measured.
        double[] sorted = samplesMs.ToArray();
        Array.Sort(sorted);
        Add(prefix == "" ? "medianMs" : prefix + "MedianMs", Math.Round(Percentile(sorted, 0.5), 4));
        // Only an unprefixed set gets a 95th percentile; a prefix such as "singleThread" yields
        // singleThreadMedianMs alone.
        if (prefix == "")
        {
            Add("p95Ms", Math.Round(Percentile(sorted, 0.95), 4));
        }
        return this;
    }

    /// <summary>
    /// Expects ascending input and interpolates between neighbours: for four samples and p = 0.5
    /// the index is 1.5, halfway between sorted[1] and sorted[2]. Empty input gives 0.
    /// </summary>
    public static double Percentile(double[] sorted, double p)
    {
        if (sorted.Length == 0)
        {
            return 0;
        }
        double index = p * (sorted.Length - 1);
        int lo = (int)Math.Floor(index);
        int hi = Math.Min(lo + 1, sorted.Length - 1);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (index - lo);
    }

    public void Print()
    {
        Add("peakMB", Math.Round(Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0), 1));
        using MemoryStream stream = new();
        // The writer buffers its output, so its block must close and flush it before the stream is
        // read below.
        using (Utf8JsonWriter writer = new(stream))
        {
            writer.WriteStartObject();
            foreach ((string key, object value) in fields)
            {
                writer.WritePropertyName(key);
                switch (value)
                {
                    case string s: writer.WriteStringValue(s); break;
                    case int i: writer.WriteNumberValue(i); break;
                    case long l: writer.WriteNumberValue(l); break;
                    case double d: writer.WriteNumberValue(d); break;
                    case float f: writer.WriteNumberValue(f); break;
                    case bool b: writer.WriteBooleanValue(b); break;
                    default: writer.WriteStringValue(value.ToString()); break;
                }
            }
            writer.WriteEndObject();
        }
        Console.Out.WriteLine(System.Text.Encoding.UTF8.GetString(stream.ToArray()));
    }
}
