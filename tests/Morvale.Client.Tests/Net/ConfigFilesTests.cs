using System.Runtime.Versioning;
using Morvale.Client.Net;
using Morvale.Data;
using Morvale.Testing;

namespace Morvale.Client.Tests.Net;

public class ConfigFilesTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly TestWorld world = new();

    private string Folder => Path.Combine(temp.Path, "morvale");

    public void Dispose()
    {
        world.Dispose();
        temp.Dispose();
    }

    [Fact]
    [UnsupportedOSPlatform("windows")]
    public void The_device_identifier_is_made_once_url_safe_of_at_least_128_bits_and_readable_by_the_user_alone()
    {
        string token = DeviceToken.LoadOrCreate(Folder);
        string path = Path.Combine(Folder, DeviceToken.FileName);
        // 43 characters of a 64-symbol alphabet hold up to 258 bits, which is the length 32 bytes
        // take in unpadded URL-safe base64.
        Assert.Matches("^[A-Za-z0-9_-]{43}$", token);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Folder));
        // A second load from the same folder must return the stored token, while another folder
        // gets a different one.
        Assert.Equal(token, DeviceToken.LoadOrCreate(Folder));
        Assert.NotEqual(token, DeviceToken.LoadOrCreate(Path.Combine(temp.Path, "other")));
        Assert.Empty(world.log.Lines);
    }

    [Fact]
    [UnsupportedOSPlatform("windows")]
    public void A_widened_file_mode_is_narrowed_and_a_damaged_identifier_is_set_aside_and_replaced()
    {
        string token = DeviceToken.LoadOrCreate(Folder);
        string path = Path.Combine(Folder, DeviceToken.FileName);
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.OtherRead);
        Assert.Equal(token, DeviceToken.LoadOrCreate(Folder));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));

        File.WriteAllText(path, "short");
        string fresh = DeviceToken.LoadOrCreate(Folder);
        Assert.NotEqual(token, fresh);
        Assert.Equal("short", File.ReadAllText(path + ".invalid"));
        var error = Assert.Single(world.log.Errors);
        Assert.Contains("moved to " + path + ".invalid", error);
        Assert.DoesNotContain(fresh, error);
    }

    [Fact]
    public void Missing_settings_are_written_with_the_defaults()
    {
        var s = ClientSettings.Load(Folder);
        Assert.Null(s.server);
        Assert.Contains("\"server\": null", File.ReadAllText(Path.Combine(Folder, ClientSettings.FileName)));
        Assert.Empty(world.log.Errors);
    }

    /// <summary>
    /// A missing port falls back on GameConst.port, brackets are stripped from an IPv6 host, an
    /// unknown member such as adUnit causes no error, and an empty string counts as no server. In
    /// that last case the expected port 0 is a filler that is not compared.
    /// </summary>
    [Theory]
    [InlineData("{\"server\":\"play.example:5000\"}", "play.example", 5000)]
    [InlineData("{\"server\":\"10.0.0.2\"}", "10.0.0.2", GameConst.port)]
    [InlineData("{\"server\":\"[::1]:7000\",\"adUnit\":\"x\"}", "::1", 7000)]
    [InlineData("{\"server\":\"\"}", null, 0)]
    public void The_server_setting_is_read(string json, string? host, int port)
    {
        Directory.CreateDirectory(Folder);
        File.WriteAllText(Path.Combine(Folder, ClientSettings.FileName), json);
        var s = ClientSettings.Load(Folder);
        Assert.Equal(host, s.server?.Host);
        if (host != null)
            Assert.Equal(port, s.server!.Port);
        Assert.Empty(world.log.Errors);
    }

    [Theory]
    [InlineData("{\"server\":")]
    [InlineData("[1,2]")]
    [InlineData("{\"server\":5}")]
    [InlineData("{\"server\":\"host:99999\"}")]
    [InlineData("\u0000\u0001")]
    public void Invalid_settings_are_logged_set_aside_and_replaced_by_the_defaults(string content)
    {
        Directory.CreateDirectory(Folder);
        string path = Path.Combine(Folder, ClientSettings.FileName);
        File.WriteAllText(path, content);
        var s = ClientSettings.Load(Folder);
        Assert.Null(s.server);
        Assert.Contains("is invalid", Assert.Single(world.log.Errors));
        Assert.Equal(content, File.ReadAllText(path + ".invalid"));
        // The defaults written in its place read back without a word.
        world.log.Clear();
        Assert.Null(ClientSettings.Load(Folder).server);
        Assert.Empty(world.log.Errors);
        Assert.Empty(Directory.GetFiles(Folder, "*.tmp"));
    }

    [Fact]
    public void Writing_back_keeps_the_members_other_parts_of_the_client_own()
    {
        Directory.CreateDirectory(Folder);
        File.WriteAllText(Path.Combine(Folder, ClientSettings.FileName), "{\"adUnit\":\"abc\",\"server\":\"a.example\"}");
        var s = ClientSettings.Load(Folder);
        s.server = new ServerAddress("b.example", 9);
        s.Save(Folder);
        string text = File.ReadAllText(Path.Combine(Folder, ClientSettings.FileName));
        // ClientSettings has to carry members it does not interpret through a load and save, or
        // saving a new server would erase them.
        Assert.Contains("\"adUnit\": \"abc\"", text);
        Assert.Equal(("b.example", 9), (ClientSettings.Load(Folder).server!.Host, ClientSettings.Load(Folder).server!.Port));
    }

    /// <summary>
    /// Refused are an empty host, an empty port, ports below 1, an unclosed bracket, text after the
    /// bracket that is not a port, and a space in the host.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(":5")]
    [InlineData("host:")]
    [InlineData("host:0")]
    [InlineData("host:-1")]
    [InlineData("[::1")]
    [InlineData("[::1]x")]
    [InlineData("a b")]
    public void A_bad_address_is_refused(string text) => Assert.Throws<FormatException>(() => ServerAddress.Parse(text));

    [Fact]
    public void The_command_line_takes_a_server_and_the_viewer_under_both_names()
    {
        var o = ClientOptions.Parse(new[] { "--server", "play.example:4000", "--headless" });
        Assert.Equal(new ServerAddress("play.example", 4000), o.server);
        Assert.False(o.hasMap);
        foreach (var flag in new[] { "--viewer", "--map" })
        {
            // The three numbers after the flag are width, height and seed, in that order.
            var v = ClientOptions.Parse(new[] { flag, "30", "20", "5" });
            Assert.True(v.hasMap);
            Assert.Equal((30, 20, 5), (v.mapWidth, v.mapHeight, v.mapSeed!.Value));
        }
        Assert.Throws<FormatException>(() => ClientOptions.Parse(new[] { "--server", "x:y" }));
    }
}
