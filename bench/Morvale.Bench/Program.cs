using BenchmarkDotNet.Running;
using Morvale.Bench;

// "window ...": measurements in the real window (under Xvfb), see WindowProbe.
if (args.Length > 0 && args[0] == "window")
    return WindowProbe.Run(args[1..]);

// Every benchmark class in this assembly; pick with --filter, e.g. --filter '*GameRnd*'.
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
