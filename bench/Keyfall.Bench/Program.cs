/*
 * Picks a measurement by the first argument and exits with its result; the chosen one gets the
 * arguments after its name, while "bare-window", which StartupBenchmark starts as a child process,
 * takes just the picture's path.
 */
using BenchmarkDotNet.Running;
using Keyfall.Bench;

// These names are measurements of their own; anything else goes to BenchmarkDotNet.
return args.FirstOrDefault() switch
{
    "compare" => FluidsynthComparison.Run(args.Skip(1).ToArray()),
    "compare-once" => FluidsynthComparison.RunOnce(args.Skip(1).ToArray()),
    "latency" => LatencyCheck.Run(args.Skip(1).ToArray()),
    "frames" => FrameBenchmark.Run(args.Skip(1).ToArray()),
    "listen" => ListenChoiceBenchmark.Run(args.Skip(1).ToArray()),
    "window" => WindowBenchmark.Run(args.Skip(1).ToArray()),
    "startup" => StartupBenchmark.Run(args.Skip(1).ToArray()),
    "memory" => MemoryBenchmark.Run(args.Skip(1).ToArray()),
    "convert" => ConversionBenchmark.Run(args.Skip(1).ToArray()),
    "bare-window" => BareWindow.Run(args[1]),
    _ => Run(args),
};

// With no arguments the switch sees null and lands here too, with an empty array.
static int Run(string[] args)
{
    // BenchContent only marks the assembly to search for benchmark classes.
    BenchmarkSwitcher.FromAssembly(typeof(BenchContent).Assembly).Run(args);
    return 0;
}
