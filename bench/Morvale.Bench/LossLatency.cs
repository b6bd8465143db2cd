using System.Diagnostics;
using System.Globalization;
using System.Net;
using LiteNetLib;
using LiteNetLib.Utils;
using Morvale.Client.Net;
using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Server;
using Morvale.Server.Net;
using ClientNetManager = Morvale.Client.Net.NetManager;
using LibNetManager = LiteNetLib.NetManager;

// A benchmark measures the machine's time: it reads the machine's clock.
#pragma warning disable RS0030

namespace Morvale.Bench;

/// <summary>
/// Request → answer times of a real server on loopback, with a share of datagrams lost on the
/// client's side of the link both ways: a plain library peer with the library's resend delay and
/// with <see cref="SteadyResend"/> on the server only, then the game client's own network layer
/// (<see cref="LiteNetClient"/> with the game's peer settings) without and with its steady resend.
/// Not a BenchmarkDotNet benchmark: it runs for real time.
/// <c>dotnet run -c Release --project bench/Morvale.Bench -- loss-latency [requests] [setting]</c>
/// </summary>
internal static class LossLatency
{
    // A setting whose delay lost pings have inflated answers in seconds: its row ends here.
    private static readonly TimeSpan MeasureBound = TimeSpan.FromSeconds(120);

    private enum Peer
    {
        Plain,
        GameClientLibraryResend,
        GameClient,
    }

    /// <param name="requests">timed requests per row (fewer when a row runs past two minutes)</param>
    /// <param name="only">the settings whose name contains this, or all</param>
    public static void Run(int requests, string? only = null)
    {
        Console.WriteLine($"{"setting",-30} {"loss",5} {"requests",9} {"p50 ms",8} {"p95 ms",8} {"p99 ms",8} {"max ms",8} {"datagrams/request",18}");
        var settings = new (string name, bool server, Peer client)[]
        {
            ("plain peer, library default", false, Peer.Plain),
            ("plain peer, server steady", true, Peer.Plain),
            ("game client, library resend", true, Peer.GameClientLibraryResend),
            ("game client", true, Peer.GameClient),
        };
        foreach (var (name, server, client) in settings.Where(s => only is null || s.name.Contains(only, StringComparison.Ordinal)))
        {
            foreach (var loss in new[] { 0.0, 0.1 })
            {
                var (times, datagrams) = Measure(loss, server, client, requests);
                times.Sort();
                string P(double q) => times[Math.Min(times.Count - 1, (int)(q * times.Count))].ToString("0.0", CultureInfo.InvariantCulture);
                Console.WriteLine($"{name,-30} {loss,5:P0} {times.Count,9} {P(0.5),8} {P(0.95),8} {P(0.99),8} {times[^1],8:0.0} {datagrams,18:0.00}");
            }
        }
    }

    // One request is a repeated "login" on the open connection; its answer ends with "items".
    private static (List<double> times, double datagrams) Measure(double loss, bool steadyServer, Peer kind, int requests)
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
        ILink link = kind == Peer.Plain
            ? new PlainLink(layer)
            : new GameClientLink(ClientNetManager.PeerSettings(GameConst.serverName) with { Layer = layer, SteadyResend = kind == Peer.GameClient });
        try
        {
            link.Connect(server.Port);
            Await(link, () => link.IsConnected);
            var login = new NetDataWriter();
            new MsgClient(MsgType.Login, new MsgClientName { name = "loss-bench" }).Write(login);
            link.Send(login);
            Await(link, () => link.Items == 1);
            // A few seconds of play before the first timed request, as after a login in the game.
            var settle = Stopwatch.StartNew();
            Await(link, () => settle.Elapsed > TimeSpan.FromSeconds(3));

            var times = new List<double>(requests);
            var before = layer.Sent + layer.Received;
            var watch = new Stopwatch();
            var run = Stopwatch.StartNew();
            for (var i = 0; i < requests && run.Elapsed < MeasureBound; i++)
            {
                var answered = link.Items + 1;
                watch.Restart();
                link.Send(login);
                Await(link, () => link.Items >= answered);
                times.Add(watch.Elapsed.TotalMilliseconds);
            }
            return (times, (layer.Sent + layer.Received - before) / (double)requests);
        }
        finally
        {
            link.Stop();
            server.Stop();
            dir.Delete(true);
        }
    }

    private static void Await(ILink link, Func<bool> done)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(60))
                throw new TimeoutException("No answer within 60 s.");
            link.Poll();
            // A real-time probe: it measures latency on a real socket, so it waits for real time.
            Thread.Sleep(1);
        }
    }

    // The client end being measured: connects, sends one envelope's bytes, counts "items" answers.
    private interface ILink
    {
        bool IsConnected { get; }

        int Items { get; }

        void Connect(int port);

        void Send(NetDataWriter envelope);

        void Poll();

        void Stop();
    }

    // A bare library peer with the library's own settings (ping every second).
    private sealed class PlainLink : ILink
    {
        private readonly EventBasedNetListener listener = new();
        private readonly LibNetManager manager;
        private NetPeer? peer;

        public PlainLink(DroppingLayer layer)
        {
            manager = new LibNetManager(listener, layer);
            listener.PeerConnectedEvent += _ => IsConnected = true;
            listener.NetworkReceiveEvent += (_, reader, _, _) =>
            {
                var msg = new MsgServer();
                msg.Read(reader);
                if (msg.type == MsgType.Items)
                    Items++;
                reader.Recycle();
            };
        }

        public bool IsConnected { get; private set; }

        public int Items { get; private set; }

        public void Connect(int port)
        {
            manager.Start(IPAddress.Loopback, IPAddress.IPv6None, 0);
            var hail = new NetDataWriter();
            hail.Put(GameConst.serverName);
            peer = manager.Connect(new IPEndPoint(IPAddress.Loopback, port), hail);
        }

        public void Send(NetDataWriter envelope) => peer!.Send(envelope, DeliveryMethod.ReliableOrdered);

        public void Poll() => manager.PollEvents();

        public void Stop() => manager.Stop();
    }

    // The game client's network layer, read and sent as the network manager does every frame.
    private sealed class GameClientLink : ILink
    {
        private readonly LiteNetClient client;

        public GameClientLink(PeerConfig config) => client = new LiteNetClient(config);

        public bool IsConnected { get; private set; }

        public int Items { get; private set; }

        public void Connect(int port)
        {
            client.Start();
            client.Connect("127.0.0.1", port, ClientNetManager.HailText);
        }

        public void Send(NetDataWriter envelope)
        {
            client.Send(envelope);
            client.Flush();
        }

        public void Poll()
        {
            while (client.ReadMessage() is { } m)
            {
                if (m.kind == NetIncomingKind.StatusChanged)
                {
                    IsConnected = m.status == NetConnectionStatus.Connected;
                }
                else if (m.kind == NetIncomingKind.Data && m.data is not null)
                {
                    var msg = new MsgServer();
                    msg.Read(m.data);
                    if (msg.type == MsgType.Items)
                        Items++;
                }
            }
        }

        public void Stop() => client.Shutdown("Bye");
    }
}
