using System.Net;

namespace Morvale.Server.Tests;

public class CommandLineTests
{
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
