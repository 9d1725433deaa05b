using System;

namespace Townrush.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        string name = args.Length > 0 ? args[0] : string.Empty;
        switch (name)
        {
            case "render":
                return RenderBenchmark.Run(args);
            default:
                Console.Error.WriteLine("Usage: Townrush.Bench NAME [options]; benchmarks: render");
                return 2;
        }
    }
}
