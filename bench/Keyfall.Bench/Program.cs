using BenchmarkDotNet.Running;
using Keyfall.Bench;

// "compare", "latency", "frames" and "listen" are measurements of their own; anything else goes to BenchmarkDotNet.
return args.FirstOrDefault() switch
{
    "compare" => FluidsynthComparison.Run(args.Skip(1).ToArray()),
    "compare-once" => FluidsynthComparison.RunOnce(args.Skip(1).ToArray()),
    "latency" => LatencyCheck.Run(args.Skip(1).ToArray()),
    "frames" => FrameBenchmark.Run(args.Skip(1).ToArray()),
    "listen" => ListenChoiceBenchmark.Run(args.Skip(1).ToArray()),
    _ => Run(args),
};

static int Run(string[] args)
{
    BenchmarkSwitcher.FromAssembly(typeof(BenchContent).Assembly).Run(args);
    return 0;
}
