/*
 * Turns the command line into one run of the process and its exit code. Version and probe requests
 * are answered before any options are parsed; otherwise the options start either a cluster node or
 * a standalone server, whose Run call holds the main thread. Ctrl+C and SIGTERM cancel one shared
 * token, hooked up before either host starts, so a signal during start-up is still seen by Run.
 */
using System.Runtime.InteropServices;
using Morvale.Server;
using Morvale.Server.Cluster;
using Morvale.Server.Net;

string version = "Morvale server " + ProgramVersion.Of(typeof(GameServer).Assembly);
if (args is ["--version"])
{
    Console.WriteLine(version);
    return 0;
}

// A health check: 0 when the game at HOST:PORT answers, 1 when it does not.
if (args is ["--probe", ..])
{
    string why = "usage: Morvale.Server --probe HOST:PORT";
    // A wrong argument count keeps the usage text in why; otherwise Target overwrites it. Exit
    // code 2 keeps bad usage apart from 1, an unhealthy game.
    var target = args.Length == 2 ? ServerProbe.Target(args[1], out why) : null;
    if (target is null)
    {
        Console.Error.WriteLine(why);
        return 2;
    }
    bool healthy = ServerProbe.Check(target, ServerProbe.DefaultBound, out var what);
    Console.WriteLine($"{target}: {what}");
    return healthy ? 0 : 1;
}

var options = CommandLine.Parse(args, new ServerOptions(), out var error,
    Environment.GetEnvironmentVariable(CommandLine.DatabaseVariable), Environment.GetEnvironmentVariable(CommandLine.ClusterVariable));
if (options is null)
{
    Console.Error.WriteLine(error);
    return args.Contains("--help") || args.Contains("-h") ? 0 : 2;
}

// The log says which build runs, for whoever reads it after an upgrade.
options.Log(version);

using var stop = new CancellationTokenSource();
Console.CancelKeyPress += (_, e) =>
{
    // Let the loop finish and save instead of dying mid-write.
    e.Cancel = true;
    stop.Cancel();
};
using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, ctx =>
{
    // Suppresses the default handling, which would end the process before Run could return.
    ctx.Cancel = true;
    stop.Cancel();
});

if (options.Cluster is { } cluster)
{
    ClusterNode node;
    try
    {
#pragma warning disable RS0030 // start-up: the one place the node's clock is the machine's
        node = ClusterNode.Start(options, cluster, TimeProvider.System);
#pragma warning restore RS0030
    }
    catch (Exception e)
    {
        Console.Error.WriteLine($"Cannot start the node: {e.Message}");
        return 1;
    }
    // Run stays outside the try, so its exceptions are not reported as a failed start.
    using (node)
        node.Run(stop.Token);
    return 0;
}

// Declared outside the try so the catch can dispose a server that opened but failed in Start; if
// Open threw, it is still null.
GameServer? server = null;
try
{
    server = GameServer.Open(options);
    server.Start();
}
catch (Exception e)
{
    server?.Dispose();
    Console.Error.WriteLine($"Cannot start the server: {e.Message}");
    return 1;
}
using (server)
#pragma warning disable RS0030 // start-up: the one place the server's clock is the machine's
    server.Run(TimeProvider.System, stop.Token);
#pragma warning restore RS0030
return 0;
