using BenchmarkDotNet.Running;
using Morvale.Bench;

// "window ...": measurements in the real window (under Xvfb), see WindowProbe.
if (args.Length > 0 && args[0] == "window")
    return WindowProbe.Run(args[1..]);

if (args.Length > 0 && args[0] == "loss-latency")
{
    // A real-time measurement over loopback, not a benchmark of code speed.
    LossLatency.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1000);
    return 0;
}

// Every benchmark class in this assembly; pick with --filter, e.g. --filter '*GameRnd*'.
BenchmarkSwitcher.FromAssembly(typeof(ProtocolBench).Assembly).Run(args);
return 0;
