/*
 * Checks how CommandLine.Parse turns arguments into ServerOptions. Settings that are not given
 * come from the defaults passed in; a bad argument gives null and a reason in the out parameter.
 */
using System.Net;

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
        Assert.Equal((45678, IPAddress.Any, "/default"), (o.Port, o.Bind, o.DataDir));
    }

    [Fact]
    public void Every_setting_can_be_given()
    {
        // Port 0 is accepted as the lower bound, and ::1 shows that IPv6 addresses are parsed too.
        var o = CommandLine.Parse(["--port", "0", "--bind", "::1", "--data", "/srv/morvale", "--round-limit", "40"], defaults, out _)!;
        Assert.Equal((0, IPAddress.IPv6Loopback, "/srv/morvale", 40), (o.Port, o.Bind, o.DataDir, o.RoundLimit));
    }

    /// <summary>
    /// 65536 is one past the highest port. The single-argument rows cover a missing value and
    /// --help, which also returns null with text in error.
    /// </summary>
    [Theory]
    [InlineData("--port", "65536")]
    [InlineData("--port", "-1")]
    [InlineData("--port", "12ab")]
    [InlineData("--bind", "example")]
    [InlineData("--data", "")]
    [InlineData("--round-limit", "0")]
    [InlineData("--colour", "red")]
    [InlineData("--port")]
    [InlineData("--help")]
    public void Bad_arguments_are_refused_with_a_reason(params string[] args)
    {
        Assert.Null(CommandLine.Parse(args, defaults, out var error));
        Assert.NotEqual("", error);
    }
}
