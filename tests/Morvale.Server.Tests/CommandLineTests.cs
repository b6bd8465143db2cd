using System.Net;
using Morvale.Server.Cluster;

namespace Morvale.Server.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Shared by the tests, so Parse must not write into it. Only DataDir is set here; port and
    /// address are those ServerOptions starts with.
    /// </summary>
    private static readonly ServerOptions defaults = new() { DataDir = "/default" };

    [Fact]
    public void No_arguments_keep_the_defaults()
    {
        var o = CommandLine.Parse([], defaults, out _)!;
        Assert.Equal((45678, IPAddress.Any, "/default", 60f), (o.Port, o.Bind, o.DataDir, o.RejoinGrace));
    }

    [Fact]
    public void Every_setting_can_be_given()
    {
        var o = CommandLine.Parse(["--port", "0", "--bind", "::1", "--data", "/srv/morvale", "--round-limit", "40", "--rejoin-grace", "2.5"], defaults, out _)!;
        Assert.Equal((0, IPAddress.IPv6Loopback, "/srv/morvale", 40, 2.5f), (o.Port, o.Bind, o.DataDir, o.RoundLimit, o.RejoinGrace));
    }

    [Fact]
    public void Db_picks_postgres_and_the_environment_may_give_it_instead()
    {
        const string secret = "Host=db.example;Port=5433;Database=morvale;Username=game;Password=hunter2";
        var fromArgs = CommandLine.Parse(["--db", secret], defaults, out _)!;
        Assert.Equal("db.example:5433/morvale", fromArgs.Database!.Description);
        var fromEnv = CommandLine.Parse([], defaults, out _, databaseFromEnvironment: secret)!;
        Assert.Equal("db.example:5433/morvale", fromEnv.Database!.Description);
        var both = CommandLine.Parse(["--db", "Host=other;Database=x"], defaults, out _, "Bogus")!;
        Assert.Equal("other:5432/x", both.Database!.Description);
        Assert.Null(CommandLine.Parse([], defaults, out _)!.Database);
        // However the options are printed, the password does not show.
        Assert.DoesNotContain("hunter2", fromArgs.ToString());
        Assert.DoesNotContain("hunter2", fromArgs.Database.ToString());
    }

    [Theory]
    [InlineData("Password=hunter2;Bogus Key=1")]
    [InlineData("Password=hunter2;Database=x")]
    [InlineData("Host=h;Password=hunter2")]
    public void A_bad_connection_string_is_refused_without_repeating_it(string text)
    {
        Assert.Null(CommandLine.Parse(["--db", text], defaults, out var error));
        Assert.StartsWith("--db: ", error);
        Assert.DoesNotContain("hunter2", error);
        Assert.Null(CommandLine.Parse([], defaults, out error, text));
        Assert.StartsWith("MORVALE_DB: ", error);
        Assert.DoesNotContain("hunter2", error);
    }

    [Theory]
    [InlineData(new[] { "--cluster", Cluster }, 11111, 30000, "127.0.0.1", ClusterTiming.Default)]
    [InlineData(new[] { "--silo-port", "2001", "--cluster", Cluster, "--gateway-port", "2002" }, 2001, 2002, "127.0.0.1", ClusterTiming.Default)]
    [InlineData(new[] { "--cluster", Cluster, "--advertise", "10.0.0.7", "--cluster-timing", "fast" }, 11111, 30000, "10.0.0.7", ClusterTiming.Fast)]
    public void Cluster_makes_a_node_with_default_ports(string[] args, int silo, int gateway, string advertised, ClusterTiming timing)
    {
        var o = CommandLine.Parse(args, defaults, out _)!;
        var c = o.Cluster!;
        Assert.Equal(("db.example:5433/morvale", silo, gateway, IPAddress.Parse(advertised), timing),
            (c.Database.Description, c.SiloPort, c.GatewayPort, c.AdvertisedAddress, c.Timing));
        // The accounts stay where --db puts them; the options print without the password.
        Assert.Null(o.Database);
        Assert.DoesNotContain("hunter2", o.ToString());
        Assert.Null(CommandLine.Parse([], defaults, out _)!.Cluster);
    }

    private const string Cluster = "Host=db.example;Port=5433;Database=morvale;Username=game;Password=hunter2";

    [Fact]
    public void The_cluster_connection_may_come_from_the_environment_and_the_command_line_wins()
    {
        var fromEnvironment = CommandLine.Parse(["--silo-port", "2001"], defaults, out _, clusterFromEnvironment: Cluster)!.Cluster!;
        Assert.Equal(("db.example:5433/morvale", 2001), (fromEnvironment.Database.Description, fromEnvironment.SiloPort));
        var both = CommandLine.Parse(["--cluster", "Host=cli.example;Database=c;Username=u"], defaults, out _, clusterFromEnvironment: Cluster)!;
        Assert.Equal("cli.example:5432/c", both.Cluster!.Database.Description);
        Assert.Null(CommandLine.Parse([], defaults, out var error, clusterFromEnvironment: "Password=hunter2;Database=x"));
        Assert.StartsWith("MORVALE_CLUSTER: ", error);
        Assert.DoesNotContain("hunter2", error);
    }

    [Theory]
    [InlineData("only applies to a cluster node", "--silo-port", "2001")]
    [InlineData("only applies to a cluster node", "--gateway-port", "2002", "--db", Cluster)]
    [InlineData("only applies to a cluster node", "--advertise", "10.0.0.7")]
    [InlineData("only applies to a cluster node", "--cluster-timing", "fast")]
    [InlineData("must differ", "--cluster", Cluster, "--silo-port", "2001", "--gateway-port", "2001")]
    [InlineData("TCP port", "--cluster", Cluster, "--silo-port", "0")]
    [InlineData("TCP port", "--cluster", Cluster, "--gateway-port", "65536")]
    [InlineData("reach this one at", "--cluster", Cluster, "--advertise", "0.0.0.0")]
    [InlineData("reach this one at", "--cluster", Cluster, "--advertise", "node-b")]
    [InlineData("default or fast", "--cluster", Cluster, "--cluster-timing", "slow")]
    [InlineData("--cluster: ", "--cluster", "Password=hunter2;Database=x")]
    [InlineData("needs a value", "--cluster")]
    public void Bad_cluster_arguments_are_refused_with_a_reason(string reason, params string[] args)
    {
        Assert.Null(CommandLine.Parse(args, defaults, out var error));
        Assert.Contains(reason, error);
        Assert.DoesNotContain("hunter2", error);
    }

    [Theory]
    [InlineData("--port", "65536")]
    [InlineData("--port", "-1")]
    [InlineData("--port", "12ab")]
    [InlineData("--bind", "example")]
    [InlineData("--data", "")]
    [InlineData("--round-limit", "0")]
    [InlineData("--rejoin-grace", "-1")]
    [InlineData("--rejoin-grace", "NaN")]
    [InlineData("--rejoin-grace", "1e9")]
    [InlineData("--colour", "red")]
    [InlineData("--port")]
    [InlineData("--db")]
    [InlineData("--help")]
    public void Bad_arguments_are_refused_with_a_reason(params string[] args)
    {
        Assert.Null(CommandLine.Parse(args, defaults, out var error));
        Assert.NotEqual("", error);
    }
}
