using BenchmarkDotNet.Running;
using Morvale.Bench;

if (args.Length > 0 && args[0] == "loss-latency")
{
    // A real-time measurement over loopback, not a benchmark of code speed.
    LossLatency.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1000);
    return;
}

// Every benchmark class in this assembly; pick with --filter, e.g. --filter '*GameRnd*'.
BenchmarkSwitcher.FromAssembly(typeof(ProtocolBench).Assembly).Run(args);
