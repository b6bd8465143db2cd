using System.Diagnostics;
using System.Globalization;
using System.Net;
using LiteNetLib;
using LiteNetLib.Utils;
using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Server;
using Morvale.Server.Net;

// A benchmark measures the machine's time: it reads the machine's clock.
#pragma warning disable RS0030

namespace Morvale.Bench;

/// <summary>
/// Request → answer times of a real server on loopback, with a share of datagrams lost on the
/// client's side of the link both ways: with the library's resend delay, with
/// <see cref="SteadyResend"/> on the server only and on both ends. Not a BenchmarkDotNet benchmark: it runs for real
/// time. <c>dotnet run -c Release --project bench/Morvale.Bench -- loss-latency [requests]</c>
/// </summary>
internal static class LossLatency
{
    public static void Run(int requests)
    {
        Console.WriteLine($"{"setting",-16} {"loss",5} {"p50 ms",8} {"p95 ms",8} {"p99 ms",8} {"max ms",8} {"datagrams/request",18}");
        var settings = new (string name, bool server, bool client)[]
        {
            ("library default", false, false),
            ("server steady", true, false),
            ("both steady", true, true),
        };
        foreach (var (name, server, client) in settings)
        {
            foreach (var loss in new[] { 0.0, 0.1 })
            {
                var (times, datagrams) = Measure(loss, server, client, requests);
                times.Sort();
                string P(double q) => times[Math.Min(times.Count - 1, (int)(q * times.Count))].ToString("0.0", CultureInfo.InvariantCulture);
                Console.WriteLine($"{name,-16} {loss,5:P0} {P(0.5),8} {P(0.95),8} {P(0.99),8} {times[^1],8:0.0} {datagrams,18:0.00}");
            }
        }
    }

    // One request is a repeated "login" on the open connection; its answer ends with "items".
    private static (List<double> times, double datagrams) Measure(double loss, bool steadyServer, bool steadyClient, int requests)
    {
        var dir = Directory.CreateTempSubdirectory("morvale-loss-");
        using var server = EmbeddedServer.Start(new ServerOptions
        {
            Port = 0,
            Bind = IPAddress.Loopback,
            DataDir = dir.FullName,
            Limits = new ServerLimits { SteadyResend = steadyServer, Budget = new BudgetLimits { MessagesPerSecond = 1000 } },
            Log = _ => { },
        });
        var layer = new DroppingLayer(loss, seed: 42);
        var listener = new EventBasedNetListener();
        var client = new NetManager(listener, layer);
        var resend = new SteadyResend();
        var items = 0;
        var connected = false;
        listener.PeerConnectedEvent += _ => connected = true;
        listener.NetworkReceiveEvent += (_, reader, _, _) =>
        {
            var msg = new MsgServer();
            msg.Read(reader);
            if (msg.type == MsgType.Items)
                items++;
            reader.Recycle();
        };
        if (steadyClient)
            listener.NetworkLatencyUpdateEvent += (peer, latency) => resend.Sample(peer, latency);
        client.Start(IPAddress.Loopback, IPAddress.IPv6None, 0);
        var hail = new NetDataWriter();
        hail.Put(GameConst.serverName);
        var peer = client.Connect(new IPEndPoint(IPAddress.Loopback, server.Port), hail);
        try
        {
            Await(client, () => connected);
            var login = new NetDataWriter();
            new MsgClient(MsgType.Login, new MsgClientName { name = "loss-bench" }).Write(login);
            peer.Send(login, DeliveryMethod.ReliableOrdered);
            Await(client, () => items == 1);
            // A few seconds of pings, so the round-trip average has settled as it would in play.
            var settle = Stopwatch.StartNew();
            Await(client, () => settle.Elapsed > TimeSpan.FromSeconds(3));

            var times = new List<double>(requests);
            var before = layer.Sent + layer.Received;
            var watch = new Stopwatch();
            for (var i = 0; i < requests; i++)
            {
                var answered = items + 1;
                watch.Restart();
                peer.Send(login, DeliveryMethod.ReliableOrdered);
                Await(client, () => items >= answered);
                times.Add(watch.Elapsed.TotalMilliseconds);
            }
            return (times, (layer.Sent + layer.Received - before) / (double)requests);
        }
        finally
        {
            client.Stop();
            server.Stop();
            dir.Delete(true);
        }
    }

    private static void Await(NetManager client, Func<bool> done)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(30))
                throw new TimeoutException("No answer within 30 s.");
            client.PollEvents();
            // A real-time probe: it measures latency on a real socket, so it waits for real time.
            Thread.Sleep(1);
        }
    }
}
