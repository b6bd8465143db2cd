using System.Net;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Server.Cluster;
using Morvale.Server.Storage;
using Morvale.Server.Tests.Database;
using Morvale.Testing.ServerHarness;

namespace Morvale.Server.Tests.Cluster;

/// <summary>The grains and the front of one node in this process, playing whole games over real UDP.</summary>
public class LocalClusterGameTests : IClassFixture<PostgresCluster>
{
    private readonly PostgresCluster cluster;

    public LocalClusterGameTests(PostgresCluster cluster) => this.cluster = cluster;

    private static int FreePort()
    {
        using var l = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }

    private async Task<(ClusterNode node, List<string> log)> StartNode()
    {
        var lines = new List<string>();
        var options = new ServerOptions { Port = 0, Bind = IPAddress.Loopback, Log = l => { lock (lines) lines.Add($"{Environment.TickCount64 % 100000} {l}"); }, RejoinGrace = 0 };
        var store = new PostgresAccountStore(PostgresTarget.TryParse(cluster.NewDatabase(), out _)!, options.Log);
        int siloPort = FreePort(), gatewayPort = FreePort();
        var node = await ClusterNode.StartAsync(options, store, (log, add) =>
        {
            var b = Host.CreateApplicationBuilder(new HostApplicationBuilderSettings { DisableDefaults = true });
            b.Logging.ClearProviders();
            b.Logging.AddSimpleConsole();
            b.Logging.SetMinimumLevel(LogLevel.Warning);
            b.UseOrleans(silo => silo.UseLocalhostClustering(siloPort, gatewayPort));
            add(b.Services);
            return b.Build();
        });
        return (node, lines);
    }

    private static bool MyTurn(TestClient c) => c.Last<MsgServerBool>(MsgType.TurnActive)?.val == true;

    [PostgresFact]
    public async Task A_player_plays_a_normal_battle_against_bots_to_its_end_and_it_counts()
    {
        var (node, log) = await StartNode();
        using (node)
        {
            using var c = new TestClient(node.Port);
            void Until(Func<bool> done)
            {
                var clock = System.Diagnostics.Stopwatch.StartNew();
                var last = 0.0;
                while (!done())
                {
                    if (clock.Elapsed > TimeSpan.FromSeconds(30))
                        throw new TimeoutException(string.Join("\n", log.TakeLast(40)));
                    var now = clock.Elapsed.TotalSeconds;
                    node.Step((float)(now - last));
                    last = now;
                    c.Poll();
                    Thread.Yield();
                }
            }
            Until(() => c.IsConnected);
            c.Send(MsgType.Login, new MsgClientName { name = "cluster-device" });
            Until(() => c.OfType(MsgType.Items).Any());
            c.Send(MsgType.SetName, new MsgClientName { name = "Node" });
            Until(() => c.Last<User>(MsgType.User)?.name == "Node");
            c.Send(MsgType.StartBattleNormal, null);
            Until(() => c.OfType(MsgType.PrepareBattle).Any());
            Until(() => c.OfType(MsgType.Map).Any());
            var turnsSeen = 0;
            Until(() =>
            {
                var turns = c.OfType(MsgType.TurnActive).Count();
                if (turns != turnsSeen)
                {
                    turnsSeen = turns;
                    if (MyTurn(c))
                        c.Send(MsgType.EndTurn, null);
                }
                return c.OfType(MsgType.BattleResult).Any();
            });
            var result = c.Last<MsgServerBattleResult>(MsgType.BattleResult)!;
            Until(() => c.OfType(MsgType.ExitBattle).Any());
            Until(() => c.OfType(MsgType.User).Count() >= 3);
            var after = c.Last<User>(MsgType.User)!;
            Assert.Equal(1, after.countBattles);
            Assert.Equal(result.isWin ? (1, 0) : (0, 1), (after.countWin, after.countLose));
        }
    }
}
