using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Filters;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.NoEmit;
using Morvale.Bench;

// "window ...": measurements in the real window (under Xvfb), see WindowProbe.
if (args.Length > 0 && args[0] == "window")
    return WindowProbe.Run(args[1..]);

if (args.Length > 0 && args[0] == "loss-latency")
{
    // A real-time measurement over loopback, not a benchmark of code speed.
    LossLatency.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1000, args.Length > 2 ? args[2] : null);
    return 0;
}

// "cluster ...": node processes and the single process measured in real time, see ClusterProbe.
// Like the two above it is no BenchmarkDotNet class, so the dry pass never picks it up.
if (args.Length > 0 && args[0] == "cluster")
    return ClusterProbe.Run(args[1..]);

var switcher = BenchmarkSwitcher.FromAssembly(typeof(ProtocolBench).Assembly);

// "dry": every benchmark once, in this process, in the dry job whatever job its class asks for,
// so CI learns that each still builds and runs; no timing is judged.
if (args.Length > 0 && args[0] == "dry")
{
    // A class's own job attribute is added beside this one, so the filter keeps the dry runs only.
    var dry = DefaultConfig.Instance
        .AddJob(Job.Dry.WithWarmupCount(0).WithToolchain(InProcessNoEmitToolchain.Instance))
        .AddFilter(new SimpleFilter(b => b.Job.Infrastructure.Toolchain is InProcessNoEmitToolchain))
        .WithOptions(ConfigOptions.JoinSummary);
    return Failed(switcher.Run(["--filter", "*", .. args[1..]], dry)) ? 1 : 0;
}

// Every benchmark class in this assembly; pick with --filter, e.g. --filter '*GameRnd*'.
return Failed(switcher.Run(args)) ? 1 : 0;

// A benchmark that could not be built, set up or run fails the run that asked for it.
static bool Failed(IEnumerable<Summary> summaries) =>
    summaries.Any(s => s.HasCriticalValidationErrors || s.Reports.Any(r => !r.Success) || s.Reports.Length == 0);
